using System.Diagnostics;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Desktop;

/// <summary>
/// The level tools of the command line: the level check (--validate-levels), the auto-player (--autoplay) and the
/// careless-play statistics (--autoplay-stats). The headless ones run whole games on headless hosts, as fast as
/// the machine runs, and keep preferences in memory.
/// </summary>
public static class LevelTools
{
    /// <summary>
    /// The static checks of the catalogue, then the proof of every record by its stored solution; prints one line
    /// per problem, or the count of good levels. 0 when all are good, 1 otherwise, 2 without the content folder.
    /// </summary>
    public static int ValidateLevels(string? contentDir)
    {
        using var quiet = new QuietLog();
        if (!ContentExists(contentDir)) return 2;
        List<string> problems;
        bool catalogueRead;
        using (var host = new HeadlessHost(new RuntimeOptions { IsHeadless = true, ContentRoot = contentDir }))
        {
            problems = LevelCatalogCheck.FindProblems(out _);
            catalogueRead = AssetCatalog.Current.IsInitialized;
        }

        var levels = 0;
        // Without its catalogue the game has no level to play: the catalogue's own problems are the whole story.
        if (catalogueRead)
        {
            try
            {
                using var progress = new ProgressReport("levels played");
                // Every game of the proof loads the catalogue again: a record the check above refused would be
                // reported once per game. The proof's own findings come back as its problem lines.
                using var silent = new SilentLog();
                problems.AddRange(LevelProof.FindProblems(contentDir, Environment.ProcessorCount, out levels, (level, done, total) => progress.Report(level.Label, done, total)));
            }
            catch (InvalidOperationException e)
            {
                problems.Add("The game could not start over this content, so no level was played: " + e.Message.ReplaceLineEndings(" "));
            }
        }

        foreach (var problem in problems) Console.WriteLine(problem);
        if (problems.Count == 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{levels} levels are good: each passed the checks and was won by replaying its stored solution."));
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// The auto-player on a headless game: the range run of --levels, or without it the level the save in the
    /// data folder is at (<see cref="AutoplaySavedLevel"/>); prints each report line. 0 when every level came to
    /// an end, 1 when one did not, 2 without the content folder.
    /// </summary>
    public static int Autoplay(CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.WholeGame) return WholeGame(options);
        var greediness = options.Greediness ?? 1f;
        if (options.Levels is not { } levels) return AutoplaySavedLevel(options.DataDir, greediness, options.Seed, options.ContentDir);
        using var quiet = new QuietLog();
        if (!ContentExists(options.ContentDir)) return 2;
        var watch = Stopwatch.StartNew();
        using var runner = LevelRunner.Start(options.ContentDir, options.Seed ?? Environment.TickCount);
        var count = levels.Last - levels.First + 1;
        var finished = runner.PlayRange(levels.First, count, greediness, Console.WriteLine);
        watch.Stop();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Played {count} level(s) from {levels.First} in {runner.GameSeconds:0.0} s of game time ({watch.Elapsed.TotalSeconds:0.0} s)."));
        return finished ? 0 : 1;
    }

    /// <summary>The file a whole-game run writes its report into, in its data folder.</summary>
    public const string WholeGameReportFile = "whole-game-report.json";

    /// <summary>
    /// The whole game, headless, on the save of --data-dir (a new folder is a new install): the auto-player plays
    /// from the save's level to the last of --levels and taps through every screen between levels, on the sped-up
    /// clock of --days-per-level, against the game server of --server (or the folder's settings file) or offline.
    /// Prints a line per level as it is left, then the totals, and writes the report into the data folder. 0 when
    /// every level was played and every coin accounted for, 1 otherwise, 2 when the run could not start.
    /// </summary>
    public static int WholeGame(CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var (first, last) = options.Levels ?? throw new ArgumentException("A whole-game run needs --levels.", nameof(options));
        using var quiet = new QuietLog();
        if (!ContentExists(options.ContentDir)) return 2;
        var folder = DataFolders.ResolveUserDataFolder(options.DataDir);
        using var held = DataFolderLock.Acquire(folder);
        GameServerEndpoint? server;
        try
        {
            server = Program.GameServer(options, folder);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        WholeGameReport report;
        double gameSeconds, realSeconds;
        try
        {
            using var run = WholeGameRun.Start(new WholeGameRunOptions
            {
                DataFolder = folder,
                ContentRoot = options.ContentDir,
                Seed = options.Seed ?? Environment.TickCount,
                FirstLevel = first,
                LastLevel = last,
                DaysPerLevel = options.DaysPerLevel,
                ClockStart = options.ClockStart,
                Server = server,
                MaxSpeed = server is null ? null : WholeGameRun.ServerSpeedLimit,
            });
            report = run.PlayToEnd(Console.WriteLine);
            gameSeconds = run.GameSeconds;
            realSeconds = run.RealSeconds;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        foreach (var line in report.Lines().Skip(report.Levels.Count)) Console.WriteLine(line);
        File.WriteAllText(Path.Combine(folder, WholeGameReportFile), report.ToJson());
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Played to level {last} in {gameSeconds:0.0} s of game time ({realSeconds:0.0} s, {gameSeconds / Math.Max(realSeconds, 1e-3):0.0} x game time); the report is in {Path.Combine(folder, WholeGameReportFile)}."));
        return report.Finished && report.Stuck is null && report.Mismatches.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// The auto-player plays, on a headless game, the level the player's save is at, and prints its report line.
    /// The save in <paramref name="dataDir"/> (resolved as the game resolves --data-dir; null: the player's own)
    /// is copied to a folder of its own first and the game runs on the copy, so the player's save stays as it was.
    /// 0 when the level came to an end, 1 when it did not, 2 without the content folder.
    /// </summary>
    public static int AutoplaySavedLevel(string? dataDir, float greediness = 1f, int? seed = null, string? contentDir = null)
    {
        using var quiet = new QuietLog();
        if (!ContentExists(contentDir)) return 2;
        using var copy = SaveCopy.Of(DataFolders.ResolveUserDataFolder(dataDir));
        using var runner = LevelRunner.Start(contentDir, seed ?? Environment.TickCount, copy.Path);
        return runner.PlaySavedLevel(greediness, Console.WriteLine) ? 0 : 1;
    }

    /// <summary>
    /// Careless play of every shipped record with seeds 1 to <paramref name="seeds"/>; the win rates are printed
    /// with the difficulty rule's verdict and, when <paramref name="write"/> asks, written into the README of the
    /// content's level folder. 0 when the rule holds, 1 when it does not, 2 without the level folder to write.
    /// </summary>
    public static int AutoplayStats(string? contentDir, int seeds, bool write = false)
    {
        using var quiet = new QuietLog();
        var levelsFolder = Path.Combine(contentDir ?? "content", "levels");
        if (write && !Directory.Exists(levelsFolder))
        {
            Console.Error.WriteLine($"There is no level folder \"{levelsFolder}\" to write the win rates into: run from the repository's root or give --content DIR.");
            return 2;
        }

        if (!ContentExists(contentDir)) return 2;
        var watch = Stopwatch.StartNew();
        List<LevelWinRate> rates;
        using (var progress = new ProgressReport("levels played " + seeds.ToString(CultureInfo.InvariantCulture) + " times"))
        {
            rates = CarelessPlayStats.Measure(contentDir, seeds, Environment.ProcessorCount, (level, done, total) => progress.Report(level.Label, done, total));
        }

        watch.Stop();
        var table = CarelessPlayStats.Table(rates, seeds);
        var verdict = CarelessPlayStats.CheckRules(rates).Count == 0 ? 0 : 1;
        if (!write)
        {
            Console.WriteLine(table);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Played {rates.Count} levels x {seeds} seeds in {watch.Elapsed.TotalSeconds:0.0} s; give --write to put the table into {Path.GetFullPath(Path.Combine(levelsFolder, "README.md"))}."));
            return verdict;
        }

        var readme = Path.Combine(levelsFolder, "README.md");
        var text = File.Exists(readme) ? File.ReadAllText(readme) : "# Levels" + Environment.NewLine;
        try
        {
            text = CarelessPlayStats.WithTable(text, table);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"{readme}: {e.Message} Nothing was written.");
            return 1;
        }

        File.WriteAllText(readme, text);
        Console.WriteLine(table);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Wrote {Path.GetFullPath(readme)}: {rates.Count} levels x {seeds} seeds in {watch.Elapsed.TotalSeconds:0.0} s."));
        return verdict;
    }

    /// <summary>
    /// One line when --level or --levels names a level past the shipped catalogue's last (which the game would
    /// otherwise play as a level of its round loop); null when every level named is shipped, or none is named.
    /// </summary>
    public static string? CheckLevelNumbers(CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var highest = Math.Max(options.Level ?? 0, options.Levels?.Last ?? 0);
        if (highest == 0 || (options.ContentDir is not null && !Directory.Exists(options.ContentDir))) return null;
        // Read from the files: a game started only to count its levels doubled the start-up of every run.
        if (AssetCatalogueManager.ReadShippedLevelCount(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content")) is not { } count || highest <= count) return null;
        var named = options.Level is { } level && level > count
            ? string.Create(CultureInfo.InvariantCulture, $"--level {level}")
            : string.Create(CultureInfo.InvariantCulture, $"--levels {options.Levels!.Value.First}-{options.Levels!.Value.Last}");
        return string.Create(CultureInfo.InvariantCulture, $"{named}: there is no such level; the shipped catalogue has levels 1 to {count}.");
    }

    /// <summary>
    /// Before a window's game with --whole-game is installed: the sped-up clock of --days-per-level goes on the
    /// platform (null without one), and the player notes what the last session left for the start to credit.
    /// </summary>
    public static RunClock? PrepareWholeGame(EngineRuntime runtime, GameBootOptions boot, CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(boot);
        ArgumentNullException.ThrowIfNull(options);
        if (!options.WholeGame) return null;
        runtime.MakeCurrent();
        WholeGamePlayer.NoteBeforeStart();
        if (options.DaysPerLevel is not { } days) return null;
        var clock = new RunClock(options.ClockStart ?? DateTime.UtcNow, days);
        clock.Follow(runtime);
        boot.WithPlatform(p => p with { Clock = clock });
        runtime.Clock.WallClock = clock;
        return clock;
    }

    /// <summary>In a window: once the game scene is active, the auto-player starts (the range run of --levels, else on the level in play), and its report lines are printed.</summary>
    public static void StartAutoplay(EngineRuntime runtime, CommandLine options, RunClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        runtime.MainThread.Post(
            _ =>
            {
                // The auto-player plays alone: no tutorial may wait for a person before it takes over.
                TutorialManager.SuppressTutorials();
                StartWhenReadyAsync(runtime, options, clock).Forget();
            },
            null);
    }

    private static async Task StartWhenReadyAsync(EngineRuntime runtime, CommandLine options, RunClock? clock)
    {
        try
        {
            while (!LoaderSceneManager.IsHandedOver(runtime) || LevelManager.Instance is not { IsInitialized: true })
            {
                if (runtime.App.IsQuitting) return;
                await GameTask.NextFrame(runtime.App.QuitToken);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (options.WholeGame)
        {
            StartWholeGame(runtime, options, clock);
            return;
        }

        if (CreativeCanvasController.Instance is { } panel) panel.MessageLogged += Console.WriteLine;
        AutoPlayerBot.Start(bot =>
        {
            bot.greediness = options.Greediness ?? 1f;
            if (options.Levels is not { } levels) return;
            bot.rangeStartLevel = levels.First;
            bot.rangeLevelCount = levels.Last - levels.First + 1;
        });
    }

    /// <summary>
    /// The whole-game player in the window: it plays from the save's level to the last of --levels (clicking with
    /// the operating system's mouse under --os-mouse), its report lines go to the log, and the game quits once it
    /// has finished or is stuck.
    /// </summary>
    private static void StartWholeGame(EngineRuntime runtime, CommandLine options, RunClock? clock)
    {
        var (first, last) = options.Levels!.Value;
        if (LevelManager.LevelNumber.Value < first)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The save is at level {LevelManager.LevelNumber.Value}: a whole-game run plays on from the save, so its first level must be {LevelManager.LevelNumber.Value} or below."));
            runtime.App.RequestQuit();
            return;
        }

        var player = WholeGamePlayer.Start(player =>
        {
            player.seed = options.Seed ?? Environment.TickCount;
            player.lastLevel = last;
            player.clock = clock;
            if (options.OsMouse) player.tapper = new OsMouseTapper();
        });
        player.Finished += () => runtime.App.RequestQuit();
        // A report with nothing left to play ends the player within its start, before anyone listens.
        if (player.IsFinished) runtime.App.RequestQuit();
    }

    /// <summary>
    /// While a tool runs many games, only errors reach the console: every game's start would repeat the same
    /// warnings. The level set before comes back afterwards.
    /// </summary>
    private sealed class QuietLog : IDisposable
    {
        private readonly LogLevel _previous = Log.ConsoleLevel;

        public QuietLog() => Log.ConsoleLevel = LogLevel.Error;

        public void Dispose() => Log.ConsoleLevel = _previous;
    }

    /// <summary>No log line reaches the console while it lasts; the setting before comes back afterwards.</summary>
    private sealed class SilentLog : IDisposable
    {
        private readonly bool _previous = Log.ConsoleEnabled;

        public SilentLog() => Log.ConsoleEnabled = false;

        public void Dispose() => Log.ConsoleEnabled = _previous;
    }

    private static bool ContentExists(string? contentDir)
    {
        if (contentDir is null || Directory.Exists(contentDir)) return true;
        Console.Error.WriteLine($"There is no content folder \"{contentDir}\".");
        return false;
    }
}
