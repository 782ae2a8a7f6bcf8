using System.Globalization;

namespace VoxelVolley.Desktop;

/// <summary>The executable's options.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    public string? DataDir { get; private set; }

    public string? Scene { get; private set; }

    public string? Screenshot { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>The window's size in pixels; null keeps the default portrait window.</summary>
    public (int Width, int Height)? Size { get; private set; }

    /// <summary>The shipped level (1-based) whose board is shown once the game has started; null leaves the game to choose.</summary>
    public int? Level { get; private set; }

    /// <summary>Play the scene's walk-through script, print whether it passed and exit (failing when it did not).</summary>
    public bool Script { get; private set; }

    /// <summary>Run without the frame cap and print frame-time percentiles and the main thread's allocations per frame.</summary>
    public bool Stats { get; private set; }

    /// <summary>Frame statistics count from the first frame in which the level takes taps, leaving the start-up out.</summary>
    public bool StatsInLevel { get; private set; }

    /// <summary>Print when the first frame showed and when the level first took taps, counted from the process start (in the window).</summary>
    public bool StartupTimes { get; private set; }

    /// <summary>Check the shipped level catalogue, print one line per problem (or the count of good levels) and exit.</summary>
    public bool ValidateLevels { get; private set; }

    /// <summary>These options with another data folder.</summary>
    public CommandLine WithDataDir(string dataDir)
    {
        var copy = (CommandLine)MemberwiseClone();
        copy.DataDir = dataDir;
        return copy;
    }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    result.Headless = true;
                    break;
                case "--frames":
                    var text = Value(args, ref i, arg);
                    if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 0)
                    {
                        throw new ArgumentException($"--frames takes a whole number of frames, not \"{text}\".");
                    }

                    result.Frames = frames;
                    break;
                case "--data-dir":
                    result.DataDir = Value(args, ref i, arg);
                    break;
                case "--scene":
                    result.Scene = Value(args, ref i, arg);
                    break;
                case "--screenshot":
                    result.Screenshot = Value(args, ref i, arg);
                    break;
                case "--size":
                    result.Size = ParseSize(Value(args, ref i, arg));
                    break;
                case "--level":
                    var levelText = Value(args, ref i, arg);
                    if (!int.TryParse(levelText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 1)
                    {
                        throw new ArgumentException($"--level takes a level number from 1, not \"{levelText}\".");
                    }

                    result.Level = level;
                    break;
                case "--script":
                    result.Script = true;
                    break;
                case "--stats":
                    result.Stats = true;
                    break;
                case "--stats-in-level":
                    result.Stats = true;
                    result.StatsInLevel = true;
                    break;
                case "--startup-times":
                    result.StartupTimes = true;
                    break;
                case "--validate-levels":
                    result.ValidateLevels = true;
                    break;
                case "-h":
                case "--help":
                    result.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option \"{arg}\". Try --help.");
            }
        }

        return result;
    }

    public const string Usage = """
        VoxelVolley [options]
          --headless          run without a window or sound
          --frames N          run N frames, then exit
          --data-dir DIR      keep preferences and saves in DIR
          --scene NAME        start in the named scene (Boot, showcase, ...)
          --screenshot FILE   write a PNG of frame N (needs --frames N and a window)
          --size WxH          open the window W x H pixels (540x960 by default)
          --level N           show shipped level N's board once the game has started (with level-play: the level it plays)
          --script            play the scene's walk-through (ui-showcase has one), print the outcome and exit
          --stats             lift the frame cap; at the end print frame-time percentiles and allocations per frame
          --stats-in-level    --stats counted from the first frame in which the level takes taps
          --startup-times     print how long after the process start the first frame showed and the level took taps
          --validate-levels   check every shipped level, print each problem or the count of good levels
        """;

    private static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var height)
            && width is >= 100 and <= 8192 && height is >= 100 and <= 8192)
        {
            return (width, height);
        }

        throw new ArgumentException($"--size takes the window's width and height in pixels, such as 540x960, not \"{text}\".");
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{option} needs a value.");
        return args[++i];
    }
}
