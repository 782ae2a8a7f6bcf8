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

    /// <summary>The content folder to read levels and settings from; null is the shipped one beside the executable.</summary>
    public string? ContentDir { get; private set; }

    /// <summary>Let the auto-player play levels by itself and print each of its report lines.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>The auto-player's levels, first and last (1-based); null plays the level the save is at.</summary>
    public (int First, int Last)? Levels { get; private set; }

    /// <summary>The auto-player's chance of its best pick over a random one, 0 to 1.</summary>
    public float? Greediness { get; private set; }

    /// <summary>The seed of the game's random draws in a headless run; null draws a fresh one.</summary>
    public int? Seed { get; private set; }

    /// <summary>Play every shipped level carelessly once per seed and write the win rates into the level folder's README.</summary>
    public bool AutoplayStats { get; private set; }

    /// <summary>The game server to connect to; null: the settings file's, else none (offline).</summary>
    public string? Server { get; private set; }

    public string? ServerKey { get; private set; }

    public string? LiveOpsKey { get; private set; }

    /// <summary>How many seeds the careless-play statistics use.</summary>
    public int? Seeds { get; private set; }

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
                    result.Frames = WholeNumber(args, ref i, arg, 0, "a whole number of frames");
                    break;
                case "--data-dir":
                    result.DataDir = Value(args, ref i, arg);
                    break;
                case "--server":
                    result.Server = Value(args, ref i, arg);
                    break;
                case "--server-key":
                    result.ServerKey = Value(args, ref i, arg);
                    break;
                case "--liveops-key":
                    result.LiveOpsKey = Value(args, ref i, arg);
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
                case "--content":
                    result.ContentDir = Value(args, ref i, arg);
                    break;
                case "--autoplay":
                    result.Autoplay = true;
                    break;
                case "--levels":
                    result.Levels = ParseLevels(Value(args, ref i, arg));
                    break;
                case "--greediness":
                    var greedText = Value(args, ref i, arg);
                    if (!float.TryParse(greedText, NumberStyles.Float, CultureInfo.InvariantCulture, out var greed) || !(greed is >= 0f and <= 1f))
                    {
                        throw new ArgumentException($"--greediness takes a number from 0 to 1, not \"{greedText}\".");
                    }

                    result.Greediness = greed;
                    break;
                case "--seed":
                    result.Seed = WholeNumber(args, ref i, arg, int.MinValue, "a whole number");
                    break;
                case "--autoplay-stats":
                    result.AutoplayStats = true;
                    break;
                case "--seeds":
                    result.Seeds = WholeNumber(args, ref i, arg, 1, "a number of seeds from 1");
                    break;
                case "-h":
                case "--help":
                    result.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option \"{arg}\". Try --help.");
            }
        }

        if ((result.ServerKey is not null || result.LiveOpsKey is not null) && result.Server is null) throw new ArgumentException("--server-key and --liveops-key go with --server URL.");
        if ((result.Levels is not null || result.Greediness is not null) && !result.Autoplay) throw new ArgumentException("--levels and --greediness set up the auto-player: give --autoplay too.");
        if (result.Seeds is not null && !result.AutoplayStats) throw new ArgumentException("--seeds sets up the careless-play statistics: give --autoplay-stats too.");
        if (result.Seed is not null && !result.Headless) throw new ArgumentException("--seed seeds a headless run: give --headless too.");
        if (result.AutoplayStats && !result.Headless) throw new ArgumentException("--autoplay-stats runs many games without a window: give --headless too.");
        if (result.ContentDir is not null && !(result.ValidateLevels || result.Autoplay || result.AutoplayStats))
        {
            throw new ArgumentException("--content names the levels to check or play: give --validate-levels, --autoplay or --autoplay-stats too.");
        }

        return result;
    }

    public const string Usage = """
        VoxelVolley [options]
          --headless          run without a window or sound
          --frames N          run N frames, then exit
          --data-dir DIR      keep preferences and saves in DIR
          --server URL        play against the game server at URL (plain http only to this machine) with its
                              --server-key KEY and --liveops-key KEY; without it the settings file server.json
                              in the data folder names one, and without that the game plays offline
          --scene NAME        start in the named scene (Boot, showcase, ...)
          --screenshot FILE   write a PNG of frame N (needs --frames N and a window)
          --size WxH          open the window W x H pixels (540x960 by default)
          --level N           show shipped level N's board once the game has started (with level-play: the level it plays)
          --script            play the scene's walk-through (ui-showcase has one), print the outcome and exit
          --stats             lift the frame cap; at the end print frame-time percentiles and allocations per frame
          --stats-in-level    --stats counted from the first frame in which the level takes taps
          --startup-times     print how long after the process start the first frame showed and the level took taps
          --validate-levels   check every shipped level and win each by replaying its stored solution;
                              print each problem or the count of good levels
          --content DIR       read the levels from content folder DIR (for --validate-levels, --autoplay
                              and --autoplay-stats)
          --autoplay          let the auto-player play levels and print each of its report lines
          --levels A-B        the auto-player plays levels A to B (by default the level the save is at,
                              played headless on a copy of the save)
          --greediness G      the auto-player's chance, 0 to 1, of its best pick over a random one (1)
          --seed N            seed the game's random draws of a headless run
          --autoplay-stats    play every shipped level carelessly once per seed (needs --headless) and write
                              the win rates into the levels' README.md (DIR/levels, else content/levels)
          --seeds N           the seeds of --autoplay-stats: 1 to N (100)
        """;

    /// <summary>The option's value as a whole number of at least <paramref name="min"/>; otherwise an error saying it takes <paramref name="meaning"/>.</summary>
    private static int WholeNumber(IReadOnlyList<string> args, ref int i, string arg, int min, string meaning)
    {
        var text = Value(args, ref i, arg);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number < min)
        {
            throw new ArgumentException($"{arg} takes {meaning}, not \"{text}\".");
        }

        return number;
    }

    private static (int First, int Last) ParseLevels(string text)
    {
        var parts = text.Split('-');
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var last)
            && first >= 1 && last >= first)
        {
            return (first, last);
        }

        throw new ArgumentException($"--levels takes a level or a range of levels from 1, such as 8-10, not \"{text}\".");
    }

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
