using System.Diagnostics;
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop;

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

        if (options.ValidateLevels) return ValidateLevels();

        var scene = Scenes.Find(options.Scene ?? Scenes.Boot);
        if (scene is null)
        {
            Console.Error.WriteLine($"There is no scene \"{options.Scene}\". Scenes: {string.Join(", ", Scenes.Names)}.");
            return 2;
        }

        if (options.Headless)
        {
            if (options.Screenshot is not null)
            {
                Console.Error.WriteLine("--screenshot needs a window: leave out --headless (use xvfb-run where there is no display).");
                return 2;
            }

            return RunHeadless(options, scene);
        }

        return RunWindowed(options, scene);
    }

    /// <summary>Needs no window and writes nothing: preferences stay in memory.</summary>
    private static int ValidateLevels()
    {
        using var host = new HeadlessHost(new RuntimeOptions { IsHeadless = true });
        var problems = VoxelVolley.Game.Level.LevelCatalogCheck.FindProblems(out var goodLevels);
        foreach (var problem in problems) Console.WriteLine(problem);
        if (problems.Count == 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{goodLevels} levels are good."));
        return problems.Count == 0 ? 0 : 1;
    }

    private static int RunHeadless(CommandLine options, string scene)
    {
        var dataDir = DataFolders.ResolveUserDataFolder(options.DataDir);
        using var host = new HeadlessHost(new RuntimeOptions { UserDataPath = dataDir, IsHeadless = true });
        Scenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.LoadScene(scene);
        var frames = options.Frames ?? 600;
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        host.Quit();
        watch.Stop();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Ran {host.FramesRun} frames ({host.FramesRun * host.DeltaTime:0.00} s of game time) in {watch.Elapsed.TotalMilliseconds:0.0} ms."));
        return 0;
    }

    private static int RunWindowed(CommandLine options, string scene)
    {
        if (options.Screenshot is not null && options.Frames is null)
        {
            Console.Error.WriteLine("--screenshot writes the last of --frames N frames: give --frames too.");
            return 2;
        }

        var dataDir = DataFolders.ResolveUserDataFolder(options.DataDir);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions { UserDataPath = dataDir });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (host)
        {
            Scenes.RegisterAll(host.Runtime);
            host.Runtime.Scenes.LoadScene(scene);
            var watch = Stopwatch.StartNew();
            var ok = host.Run(options.Frames, options.Screenshot);
            watch.Stop();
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
