using System.Diagnostics;
using System.Globalization;
using VoxelVolley.Engine;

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

        if (!options.Headless)
        {
            Console.Error.WriteLine("This build has no window yet: run it with --headless.");
            return 2;
        }

        return RunHeadless(options);
    }

    private static int RunHeadless(CommandLine options)
    {
        var dataDir = DataFolders.ResolveUserDataFolder(options.DataDir);
        using var host = new HeadlessHost(new RuntimeOptions { UserDataPath = dataDir, IsHeadless = true });
        Scenes.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadScene(options.Scene ?? Scenes.Boot);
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
}
