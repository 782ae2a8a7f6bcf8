using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

using VoxelVolley.Game.App.Shop.Store;

namespace VoxelVolley.Desktop;

/// <summary>
/// The executable's options, read by System.CommandLine: each takes its value as <c>--opt value</c> or
/// <c>--opt=value</c>, never another option as its value, and a bad or missing value is one line.
/// </summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    public string? DataDir { get; private set; }

    public string? Scene { get; private set; }

    public string? Screenshot { get; private set; }

    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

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

    public bool StatsOnHome { get; private set; }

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

    /// <summary>The auto-player plays the whole game: between levels it taps through every screen the game shows.</summary>
    public bool WholeGame { get; private set; }

    /// <summary>In a window, the whole-game player clicks through the operating system's mouse (xdotool) instead of the game's pointer.</summary>
    public bool OsMouse { get; private set; }

    /// <summary>Days the whole-game run's sped-up clock moves on per level; null keeps the machine's clock.</summary>
    public double? DaysPerLevel { get; private set; }

    /// <summary>What the sped-up clock shows when level 1 starts (universal time); null: now.</summary>
    public DateTime? ClockStart { get; private set; }

    /// <summary>The seed of the game's random draws in a headless run; null draws a fresh one.</summary>
    public int? Seed { get; private set; }

    /// <summary>Play every shipped level carelessly once per seed and print the win rates.</summary>
    public bool AutoplayStats { get; private set; }

    /// <summary>The game server to connect to; null: the settings file's, else none (offline).</summary>
    public string? Server { get; private set; }

    public string? ServerKey { get; private set; }

    public string? LiveOpsKey { get; private set; }

    /// <summary>How many seeds the careless-play statistics use.</summary>
    public int? Seeds { get; private set; }

    /// <summary>The careless-play statistics also write their table into the level folder's README.</summary>
    public bool Write { get; private set; }

    /// <summary>A product to buy through the test store once the game has started, its test purchase confirmed.</summary>
    public string? Buy { get; private set; }

    /// <summary>With <see cref="Buy"/>: the delivery step after which the game stops for good (for a kill to land there).</summary>
    public DeliveryStep? StoreHoldAfter { get; private set; }

    /// <summary>These options with another data folder.</summary>
    public CommandLine WithDataDir(string dataDir)
    {
        var copy = (CommandLine)MemberwiseClone();
        copy.DataDir = dataDir;
        return copy;
    }

    /// <summary>The options of <paramref name="args"/>.</summary>
    /// <exception cref="ArgumentException">One line saying what is wrong with them.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new Options();
        // A leading "@" names a file of arguments to System.CommandLine; here it is only ever a value.
        var parsed = options.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            var message = parsed.Errors[0].Message.ReplaceLineEndings(" ");
            throw new ArgumentException(parsed.Errors[0].SymbolResult is ArgumentResult or OptionResult ? message : message + " Try --help.");
        }

        var result = new CommandLine
        {
            ShowHelp = parsed.GetResult(options.Help) is not null,
            ShowVersion = parsed.GetResult(options.Version) is not null,
            Headless = parsed.GetValue(options.Headless),
            Frames = parsed.GetValue(options.Frames),
            DataDir = parsed.GetValue(options.DataDir),
            Server = parsed.GetValue(options.Server),
            ServerKey = parsed.GetValue(options.ServerKey),
            LiveOpsKey = parsed.GetValue(options.LiveOpsKey),
            Scene = parsed.GetValue(options.Scene),
            Screenshot = parsed.GetValue(options.Screenshot),
            Size = parsed.GetValue(options.Size),
            Level = parsed.GetValue(options.Level),
            Script = parsed.GetValue(options.Script),
            Stats = parsed.GetValue(options.Stats) || parsed.GetValue(options.StatsInLevel) || parsed.GetValue(options.StatsOnHome),
            StatsInLevel = parsed.GetValue(options.StatsInLevel),
            StatsOnHome = parsed.GetValue(options.StatsOnHome),
            StartupTimes = parsed.GetValue(options.StartupTimes),
            ValidateLevels = parsed.GetValue(options.ValidateLevels),
            ContentDir = parsed.GetValue(options.Content),
            Autoplay = parsed.GetValue(options.Autoplay),
            Levels = parsed.GetValue(options.Levels),
            Greediness = parsed.GetValue(options.Greediness),
            WholeGame = parsed.GetValue(options.WholeGame),
            OsMouse = parsed.GetValue(options.OsMouse),
            DaysPerLevel = parsed.GetValue(options.DaysPerLevel),
            ClockStart = parsed.GetValue(options.ClockStart),
            Seed = parsed.GetValue(options.Seed),
            AutoplayStats = parsed.GetValue(options.AutoplayStats),
            Seeds = parsed.GetValue(options.Seeds),
            Write = parsed.GetValue(options.Write),
            Buy = parsed.GetValue(options.Buy),
            StoreHoldAfter = parsed.GetValue(options.StoreHoldAfter),
        };
        if (result.ShowHelp || result.ShowVersion) return result;

        if ((result.ServerKey is not null || result.LiveOpsKey is not null) && result.Server is null) throw new ArgumentException("--server-key and --liveops-key go with --server URL.");
        if ((result.Levels is not null || result.Greediness is not null) && !result.Autoplay) throw new ArgumentException("--levels and --greediness set up the auto-player: give --autoplay too.");
        if (result.WholeGame && !(result.Autoplay && result.Levels is not null)) throw new ArgumentException("--whole-game lets the auto-player play the whole game: give --autoplay and --levels A-B too.");
        if (result.WholeGame && result.DataDir is null) throw new ArgumentException("--whole-game plays on the save of the data folder it is given and changes it: give --data-dir DIR too (a new folder starts a new player).");
        if ((result.DaysPerLevel is not null || result.ClockStart is not null) && !result.WholeGame) throw new ArgumentException("--days-per-level and --clock-start set up the clock of a whole-game run: give --whole-game too.");
        if (result.ClockStart is not null && result.DaysPerLevel is null) throw new ArgumentException("--clock-start sets where the sped-up clock starts: give --days-per-level D too.");
        if ((result.Seeds is not null || result.Write) && !result.AutoplayStats) throw new ArgumentException("--seeds and --write set up the careless-play statistics: give --autoplay-stats too.");
        if (result.StoreHoldAfter is not null && result.Buy is null) throw new ArgumentException("--store-hold-after stops a purchase's delivery: give --buy PRODUCT too.");
        if (result.Seed is not null && !result.Headless && !result.WholeGame) throw new ArgumentException("--seed seeds a headless run: give --headless too.");
        if (result.OsMouse && (result.Headless || !result.WholeGame)) throw new ArgumentException("--os-mouse lets the whole-game player click in a window: give --whole-game and leave out --headless.");
        if (result.AutoplayStats && !result.Headless) throw new ArgumentException("--autoplay-stats runs many games without a window: give --headless too.");
        if (result.ContentDir is not null && !(result.ValidateLevels || result.Autoplay || result.AutoplayStats))
        {
            throw new ArgumentException("--content names the levels to check or play: give --validate-levels, --autoplay or --autoplay-stats too.");
        }

        if (string.IsNullOrWhiteSpace(result.DataDir) && result.DataDir is not null) throw new ArgumentException("--data-dir takes a folder, not an empty text.");
        return result;
    }

    /// <summary>What --help prints: every option with its default, then where the data and the log go.</summary>
    public static string Usage
    {
        get
        {
            var output = new StringWriter(CultureInfo.InvariantCulture);
            new Options().Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
            return output.ToString().TrimEnd() + Environment.NewLine + Environment.NewLine + Folders();
        }
    }

    /// <summary>The data folder this start would use, where its unreadable copies go, and where the log goes.</summary>
    private static string Folders()
    {
        var dataDir = DataFolders.Locate(null);
        return $"""
            Data folder: {dataDir}
              (--data-dir DIR, else ${DataFolders.EnvironmentVariable}, else $XDG_DATA_HOME/{DataFolders.GameFolderName} or ~/.local/share/{DataFolders.GameFolderName};
              the local application data folder on Windows and macOS). Unreadable files and saves are kept in its
              {DataFolders.CorruptSubfolderName}/ folder, dated.
            Log: {GameLogFile.PathIn(dataDir)}
              (this run's lines, information and above; the {GameLogFile.KeptRuns} runs before it as {System.IO.Path.GetFileNameWithoutExtension(GameLogFile.FileName)}.1.log to .{GameLogFile.KeptRuns}.log beside it;
              at most {GameLogFile.MaxBytes / (1024 * 1024)} MB a run; tokens and the device id taken out). Warnings and errors also go to
              standard error (the terminal).
            """;
    }

    /// <summary>The option declarations; one set per parse, as System.CommandLine's symbols belong to one command.</summary>
    private sealed class Options
    {
        public readonly Option<bool> Headless = Flag("--headless", "Run without a window or sound.");
        public readonly Option<int?> Frames = Number("--frames", "N", 0, "a whole number of frames", "Run N frames, then exit. Default: until the window closes (600 frames headless; a walk-through's own length with --script).");
        public readonly Option<string?> DataDir = Text("--data-dir", "DIR", "Keep preferences and saves in DIR. Default: the data folder below.");
        public readonly Option<string?> Server = Text("--server", "URL", "Play against the game server at URL (plain http only to this machine) with its --server-key and --liveops-key. Default: the server the settings file server.json in the data folder names, else none (the game plays offline).");
        public readonly Option<string?> ServerKey = Text("--server-key", "KEY", "The game server's key, with --server. Default: none.");
        public readonly Option<string?> LiveOpsKey = Text("--liveops-key", "KEY", "The live-ops service's key, with --server. Default: none.");
        public readonly Option<string?> Scene = Text("--scene", "NAME", $"Start in the named scene: {string.Join(", ", Scenes.Names)}. Default: {Scenes.Boot}, the game.");
        public readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "Write a PNG of the last frame (needs --frames N and a window). Default: none.");
        public readonly Option<(int Width, int Height)?> Size = Parsed<(int Width, int Height)?>("--size", "WxH", ParseSize, "Open the window W x H pixels. Default: 540x960.");
        public readonly Option<int?> Level = Number("--level", "N", 1, "a level number from 1", "Show shipped level N's board once the game has started (with level-play --script: the level it plays), on a copy of the save. Default: the level the save is at (level 4 for level-play).");
        public readonly Option<bool> Script = Flag("--script", "Play the scene's walk-through (the game, level-play and ui-showcase have one), print the outcome and exit.");
        public readonly Option<bool> Stats = Flag("--stats", "Lift the frame cap; at the end print frame-time percentiles and allocations per frame.");
        public readonly Option<bool> StatsInLevel = Flag("--stats-in-level", "--stats counted from the first frame in which the level takes taps.");
        public readonly Option<bool> StatsOnHome = Flag("--stats-on-home", "--stats counted from the first frame in which the home page shows with no transition, popup or dialog on it.");
        public readonly Option<bool> StartupTimes = Flag("--startup-times", "Print how long after the process start the first frame showed and the level took taps (in the window).");
        public readonly Option<bool> ValidateLevels = Flag("--validate-levels", "Check every shipped level and win each by replaying its stored solution; print each problem or the count of good levels.");
        public readonly Option<string?> Content = Text("--content", "DIR", "Read the levels from content folder DIR (for --validate-levels, --autoplay and --autoplay-stats). Default: the content beside the executable.");
        public readonly Option<bool> Autoplay = Flag("--autoplay", "Let the auto-player play levels and print each of its report lines.");
        public readonly Option<(int First, int Last)?> Levels = Parsed<(int First, int Last)?>("--levels", "A-B", ParseLevels, "The auto-player plays levels A to B. Default: the level the save is at, played headless on a copy of the save.");
        public readonly Option<float?> Greediness = Parsed<float?>("--greediness", "G", ParseGreediness, "The auto-player's chance, 0 to 1, of its best pick over a random one. Default: 1.");
        public readonly Option<bool> WholeGame = Flag("--whole-game", "With --autoplay and --levels A-B: play the whole game on the save of --data-dir, from the level it is at to B, tapping through every screen between levels; print a report line per level. A run stopped at any moment goes on where it stood when started again.");
        public readonly Option<bool> OsMouse = Flag("--os-mouse", "With --whole-game in a window: the player clicks through the operating system's mouse (needs xdotool) instead of the game's own pointer.");
        public readonly Option<double?> DaysPerLevel = Parsed<double?>("--days-per-level", "D", ParseDays, "With --whole-game: run the clock sped up, D days per level (at least; a longer level takes longer). Default: the machine's clock.");
        public readonly Option<DateTime?> ClockStart = Parsed<DateTime?>("--clock-start", "TIME", ParseClockStart, "With --days-per-level: the clock shows TIME (universal time, such as 2026-01-26 or 2026-01-26T09:00) at level 1. Default: now.");
        public readonly Option<int?> Seed = Number("--seed", "N", int.MinValue, "a whole number", "Seed the game's random draws of a headless run, and the whole-game player's choices. Default: a fresh seed each run.");
        public readonly Option<bool> AutoplayStats = Flag("--autoplay-stats", "Play every shipped level carelessly once per seed (needs --headless), print the win rates and check the difficulty rules.");
        public readonly Option<int?> Seeds = Number("--seeds", "N", 1, "a number of seeds from 1", "The seeds of --autoplay-stats: 1 to N. Default: 100.");
        public readonly Option<string?> Buy = Text("--buy", "PRODUCT", "Developer: once the game has started, buy PRODUCT (an id of content/store/products.json) through the test store, confirming its test purchase. Default: none.");
        public readonly Option<DeliveryStep?> StoreHoldAfter = Parsed<DeliveryStep?>("--store-hold-after", "STEP", ParseDeliveryStep, "Developer, with --buy: stop the game for good right after that step of the purchase's delivery (Paid, Granted, Saved or Finished), so a kill lands there. Default: none.");
        public readonly Option<bool> Write = Flag("--write", "With --autoplay-stats: also write the win rates into the levels' README.md (DIR/levels, else content/levels). Default: print only.");

        public Options()
        {
            Root = new RootCommand("VoxelVolley, a 3D voxel puzzle game. Without options it opens the game's window on the player's save.");
            foreach (var option in new Option[]
                     {
                         Headless, Frames, DataDir, Server, ServerKey, LiveOpsKey, Scene, Screenshot, Size, Level, Script, Stats, StatsInLevel, StatsOnHome, StartupTimes,
                         ValidateLevels, Content, Autoplay, Levels, Greediness, WholeGame, OsMouse, DaysPerLevel, ClockStart, Seed, AutoplayStats, Seeds, Write, Buy, StoreHoldAfter,
                     })
            {
                Root.Options.Add(option);
            }

            Help = Root.Options.OfType<System.CommandLine.Help.HelpOption>().Single();
            Version = Root.Options.OfType<VersionOption>().Single();
        }

        public RootCommand Root { get; }

        public Option Help { get; }

        public Option Version { get; }

        private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

        /// <summary>A text value; an option name in its place means the value was left out, never a folder named "--headless".</summary>
        private static Option<string?> Text(string name, string valueName, string description) => Parsed<string?>(name, valueName, text =>
            text.StartsWith("--", StringComparison.Ordinal) || text.Length == 0 || text is "-h" or "-?"
                ? throw new ArgumentException($"{name} needs a value{(text.Length == 0 ? string.Empty : $", not the option \"{text}\"")}.")
                : text, description);

        private static Option<int?> Number(string name, string valueName, int min, string meaning, string description) =>
            Parsed<int?>(name, valueName, text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) && number >= min
                ? number
                : throw new ArgumentException($"{name} takes {meaning}, not \"{text}\"."), description);

        /// <summary>An option whose value <paramref name="parse"/> reads; its ArgumentException is the one line of a bad value.</summary>
        private static Option<T> Parsed<T>(string name, string valueName, Func<string, T> parse, string description) => new(name)
        {
            Description = description,
            HelpName = valueName,
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
                try
                {
                    return parse(text);
                }
                catch (ArgumentException e)
                {
                    result.AddError(e.Message);
                    return default!;
                }
            },
        };
    }

    private static DeliveryStep? ParseDeliveryStep(string text) =>
        Enum.GetNames<DeliveryStep>().FirstOrDefault(name => string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) is { } name
            ? Enum.Parse<DeliveryStep>(name)
            : throw new ArgumentException($"--store-hold-after takes one of {string.Join(", ", Enum.GetNames<DeliveryStep>())}, not \"{text}\".");

    private static float? ParseGreediness(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var greed) && greed is >= 0f and <= 1f
            ? greed
            : throw new ArgumentException($"--greediness takes a number from 0 to 1, not \"{text}\".");

    private static double? ParseDays(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var days) && double.IsFinite(days) && days > 0 && days <= 365
            ? days
            : throw new ArgumentException($"--days-per-level takes a number of days above 0 and up to 365, such as 0.7, not \"{text}\".");

    private static DateTime? ParseClockStart(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
            ? DateTime.SpecifyKind(time, DateTimeKind.Utc)
            : throw new ArgumentException($"--clock-start takes a date and time in universal time, such as 2026-01-26 or 2026-01-26T09:00, not \"{text}\".");

    private static (int First, int Last)? ParseLevels(string text)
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

    private static (int Width, int Height)? ParseSize(string text)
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
}
