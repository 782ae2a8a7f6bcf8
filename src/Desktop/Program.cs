using System.Diagnostics;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Device;
using VoxelVolley.Platform.Memory;

using VoxelVolley.Game.App.Shop.Store;

namespace VoxelVolley.Desktop;

using Platform = VoxelVolley.Game.App.Platform;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine(VersionLine);
            return 0;
        }

        // A run killed before it could remove its copy of the save leaves it behind; the next start removes it.
        SaveCopy.RemoveStale();
        try
        {
            return Run(options);
        }
        catch (DataFolderException e)
        {
            return Refuse(e.Message, 2, options);
        }
        catch (DataFolderInUseException e)
        {
            return Refuse(e.Message, 1, options);
        }
    }

    private static int Run(CommandLine options)
    {
        if (options.Server is { } server)
        {
            try
            {
                GameServerEndpoint.Parse(server, options.ServerKey, options.LiveOpsKey);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        if (options.ValidateLevels) return LevelTools.ValidateLevels(options.ContentDir);
        if (options.AutoplayStats) return LevelTools.AutoplayStats(options.ContentDir, options.Seeds ?? CarelessPlayStats.DefaultSeedCount, options.Write);

        var scene = Scenes.Find(options.Scene ?? Scenes.Boot);
        if (scene is null)
        {
            Console.Error.WriteLine($"There is no scene \"{options.Scene}\". Scenes: {string.Join(", ", Scenes.Names)}.");
            return 2;
        }

        if (options.Level is not null && scene != Scenes.Boot && !(scene == LevelPlay.Name && options.Script))
        {
            Console.Error.WriteLine($"--level shows a level of the game: it needs the {Scenes.Boot} scene, or {LevelPlay.Name} with --script, not \"{scene}\".");
            return 2;
        }

        var hasDisplay = options.Headless || DisplayCheck.HasDisplay();
        if (options.Size is not null && (options.Headless || !hasDisplay))
        {
            Console.Error.WriteLine(options.Headless
                ? "--size sets the window's size: leave out --headless."
                : "No display found: --size sets the window's size, and there is no window here (run under xvfb-run -a).");
            return 2;
        }

        if (LevelTools.CheckLevelNumbers(options) is { } outOfRange)
        {
            Console.Error.WriteLine(outOfRange);
            return 2;
        }

        if (options.Autoplay && (options.Headless || !hasDisplay))
        {
            if (!options.Headless) Console.WriteLine(DisplayCheck.NoDisplayLine);
            return LevelTools.Autoplay(options);
        }

        if (options.Headless)
        {
            if (options.Screenshot is not null)
            {
                Console.Error.WriteLine("--screenshot needs a window: leave out --headless (use xvfb-run where there is no display).");
                return 2;
            }

            if (options.StartupTimes)
            {
                Console.Error.WriteLine("--startup-times measures the window's frames: leave out --headless.");
                return 2;
            }

            return RunHeadless(options, scene);
        }

        if (!hasDisplay) return RunWithoutDisplay(options, scene);
        return RunWindowed(options, scene);
    }

    /// <summary>
    /// A start that cannot go on: its one line, and where a window would have opened, the same in a dialog the
    /// player closes before the game quits. <paramref name="code"/> is the exit code.
    /// </summary>
    private static int Refuse(string line, int code, CommandLine options)
    {
        Console.Error.WriteLine(line);
        var windowed = !options.Headless && !options.ValidateLevels && !options.AutoplayStats && !options.Autoplay && DisplayCheck.HasDisplay();
        if (windowed)
        {
            StartupDialog.Show(
                "VoxelVolley cannot start",
                line,
                options.Size?.Width ?? DesktopHostOptions.DefaultWidth,
                options.Size?.Height ?? DesktopHostOptions.DefaultHeight,
                options.Frames,
                options.Screenshot);
        }

        return code;
    }

    /// <summary>
    /// Where a run keeps its preferences and save. A run that shows or plays a chosen level (--level) or any scene
    /// but the game itself (the level-play walk-through, the tours, which set up players of their own) works on a
    /// copy, so the player's save never moves by surprise, and takes no lock on the player's folder; any other run
    /// locks the folder for as long as it lasts, so two games never write one save.
    /// </summary>
    private static (IDisposable Holder, string Path) OpenDataFolder(CommandLine options, string scene)
    {
        var playerFolder = DataFolders.ResolveUserDataFolder(options.DataDir);
        if (options.Level is not null || Scenes.OwnPlayerScenes.Contains(scene))
        {
            var copy = SaveCopy.Of(playerFolder);
            return (copy, copy.Path);
        }

        return (DataFolderLock.Acquire(playerFolder), playerFolder);
    }

    /// <summary>
    /// The log file of a run on the player's own data folder; a run on a copy (a tour, a chosen level) leaves the
    /// player's log as it was.
    /// </summary>
    private static GameLogFile? OpenLog(IDisposable? folder, string dataDir) => folder is DataFolderLock ? GameLogFile.Open(dataDir) : null;

    /// <summary>What --version prints: the game's name and the version the build stamped into it.</summary>
    public static string VersionLine =>
        "VoxelVolley " + (typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "unknown");

    private static int RunWithoutDisplay(CommandLine options, string scene)
    {
        if (options.Screenshot is not null || options.StartupTimes)
        {
            Console.Error.WriteLine("No display found: --screenshot and --startup-times need a window (run under xvfb-run -a).");
            return 2;
        }

        Console.WriteLine(DisplayCheck.NoDisplayLine);
        var plainStart = scene == Scenes.Boot && options is { Frames: null, Script: false, Level: null, Stats: false };
        if (plainStart) return LevelTools.AutoplaySavedLevel(options.DataDir, options.Greediness ?? 1f, options.Seed, options.ContentDir);
        using var copy = SaveCopy.Of(DataFolders.ResolveUserDataFolder(options.DataDir));
        return RunHeadless(options.WithDataDir(copy.Path), scene, onCopy: true);
    }

    /// <summary>
    /// What the front door chooses for the game: the platform (a window's, with the sound device its host opened,
    /// or a headless one), and on it the game server of --server, else of the settings file in the data folder,
    /// else none (the game plays offline). With a game server the connectivity probe asks that server's
    /// connectivity route, so a game on a local server needs no internet to count as online.
    /// </summary>
    public static GameBootOptions BootOptions(CommandLine options, string dataDir, Platform platform)
    {
        var server = GameServer(options, dataDir);
        var connectivity = server is null ? platform.Connectivity : Platform.ProbeAt(new Uri(server.Address, "connectivity"));
        var boot = new GameBootOptions { Platform = platform with { GameServer = server, DeviceIdentity = new MachineDeviceIdentity(), Connectivity = connectivity } };
        if (options.StoreHoldAfter is { } step) boot.Configure<StoreManager>(store => store.HoldAfter = step);
        return boot;
    }

    internal static GameServerEndpoint? GameServer(CommandLine options, string dataDir)
    {
        if (options.Server is { } url) return GameServerEndpoint.Parse(url, options.ServerKey, options.LiveOpsKey);
        try
        {
            return GameServerEndpoint.FromSettingsFile(dataDir);
        }
        catch (ArgumentException e)
        {
            // A settings file gone bad costs the connection, not the game.
            Console.Error.WriteLine(e.Message + " The game plays offline.");
            return null;
        }
    }

    private static int RunHeadless(CommandLine options, string scene, bool onCopy = false)
    {
        var (folder, dataDir) = onCopy ? (null, options.DataDir!) : OpenDataFolder(options, scene);
        using var held = folder;
        using var log = OpenLog(folder, dataDir);
        using var host = new HeadlessHost(new RuntimeOptions { UserDataPath = dataDir, IsHeadless = true });
        using var signals = QuitSignals.Install(host.Runtime);
        // Alone in its process, the headless game collects its garbage and spreads its jobs as a window's game does.
        Scenes.RegisterAll(host.Runtime, BootOptions(options, dataDir, Platform.Headless with { GarbageCollector = ProcessGarbageCollector.Instance, Jobs = JobThreads.Workers }));
        host.Runtime.Scenes.LoadScene(scene);
        if (options.Level is { } headlessLevel && scene == Scenes.Boot) LevelOption.Start(host.Runtime, headlessLevel);
        if (options.Buy is { } headlessProduct && scene == Scenes.Boot) BuyOption.Start(host.Runtime, headlessProduct);
        var script = StartScript(options, scene, host.Runtime);
        if (options.Script && script is null) return 2;
        var frames = options.Frames ?? (script is null ? 600 : 36_000);
        var stats = Statistics(options, host.Runtime);
        var watch = Stopwatch.StartNew();
        if (stats is not null)
        {
            // Headless frames are never capped; each one is measured on its own.
            stats.Mark();
            for (var i = 0; i < frames && !(script?.IsFinished ?? false) && !host.Runtime.QuitRequested; i++)
            {
                host.Step();
                stats.Mark();
            }
        }
        else if (script is null)
        {
            host.Step(frames);
        }
        else
        {
            host.StepUntil(() => script.IsFinished, frames);
        }

        host.Quit();
        watch.Stop();
        if (stats is not null) Console.WriteLine(stats.Report());
        if (script is not null) return ReportScript(script);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Ran {host.FramesRun} frames ({host.FramesRun * host.DeltaTime:0.00} s of game time) in {watch.Elapsed.TotalMilliseconds:0.0} ms."));
        return 0;
    }

    /// <summary>The scene's walk-through when --script asks for it; null (with a message) when the scene has none.</summary>
    private static SceneScriptRunner? StartScript(CommandLine options, string scene, EngineRuntime runtime)
    {
        if (!options.Script) return null;
        var script = Scenes.ScriptFor(scene, options.Level);
        if (script is null)
        {
            Console.Error.WriteLine($"The scene \"{scene}\" has no walk-through script.");
            return null;
        }

        return SceneScriptRunner.Start(runtime, script);
    }

    private static int ReportScript(SceneScriptRunner script)
    {
        Console.WriteLine(script.IsFinished ? script.ToString() : script + " It did not finish.");
        return script.Passed ? 0 : 1;
    }

    private static FrameStatistics? Statistics(CommandLine options, EngineRuntime runtime) => !options.Stats
        ? null
        : new FrameStatistics(options.Frames ?? 0)
        {
            StartWhen = options.StatsInLevel ? () => StartupTimes.LevelTakesTaps(runtime)
                : options.StatsOnHome ? () => HomeTour.HomePageIsSettled(runtime)
                : null,
        };

    private static void DelayedQuit(EngineRuntime runtime, float seconds) =>
        GameTask.Delay(seconds, unscaled: true).ContinueWith(_ => runtime.App.RequestQuit(), TaskScheduler.FromCurrentSynchronizationContext());

    private static int RunWindowed(CommandLine options, string scene)
    {
        if (options.Screenshot is not null && options.Frames is null)
        {
            Console.Error.WriteLine("--screenshot writes the last of --frames N frames: give --frames too.");
            return 2;
        }

        var (folder, dataDir) = OpenDataFolder(options, scene);
        using var held = folder;
        using var log = OpenLog(folder, dataDir);
        // Synthesising the sounds and readying the JSON code overlap with opening the window.
        StartupWarmUp.StartInBackground();
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                UserDataPath = dataDir,
                Width = options.Size?.Width ?? DesktopHostOptions.DefaultWidth,
                Height = options.Size?.Height ?? DesktopHostOptions.DefaultHeight,
                // A screenshot of frame N shows the same moment on every machine.
                FixedDeltaTime = options.Screenshot is null ? null : 1f / 60f,
                // Frame statistics are taken with the frame cap lifted, so that they show what a frame costs.
                TargetFrameRate = options.Stats ? -1 : null,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (host)
        using (QuitSignals.Install(host.Runtime))
        {
            var boot = BootOptions(options, dataDir, Platform.Window(host.Audio.System.Backend));
            var clock = LevelTools.PrepareWholeGame(host.Runtime, boot, options);
            Scenes.RegisterAll(host.Runtime, boot);
            host.Runtime.Scenes.LoadScene(scene);
            if (options.Level is { } level && scene == Scenes.Boot) LevelOption.Start(host.Runtime, level);
            if (options.Buy is { } product && scene == Scenes.Boot) BuyOption.Start(host.Runtime, product);
            if (options.Autoplay) LevelTools.StartAutoplay(host.Runtime, options, clock);
            var script = StartScript(options, scene, host.Runtime);
            if (options.Script && script is null) return 2;

            // The window stays a moment after the script ends, so a person watching sees the last step land.
            if (script is not null) script.Finished += _ => DelayedQuit(host.Runtime, 1.0f);
            var stats = Statistics(options, host.Runtime);
            if (stats is not null) host.FrameCompleted += () => stats.Mark(host.LastFrame);
            var startup = options.StartupTimes ? new StartupTimes(host.Runtime) : null;
            if (startup is not null) host.FrameCompleted += startup.Mark;
            var watch = Stopwatch.StartNew();
            stats?.Mark();
            var ok = host.Run(options.Frames, options.Screenshot);
            watch.Stop();
            if (stats is not null) Console.WriteLine(stats.Report());
            if (startup is not null) Console.WriteLine(startup.Report());
            if (script is not null) return ReportScript(script);
            if (options.Frames is not null)
            {
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"Ran {host.FramesRun} frames in {watch.Elapsed.TotalMilliseconds:0.0} ms."));
            }

            if (options.Screenshot is not null && ok) Console.WriteLine($"Wrote {Path.GetFullPath(options.Screenshot)}.");
            return ok ? 0 : 1;
        }
    }
}
