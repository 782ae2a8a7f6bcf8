using BenchmarkDotNet.Attributes;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;

namespace VoxelVolley.Bench.Game;

/// <summary>
/// A game started headless to its game scene, as a test's game is (level 1 loaded behind the loading screen, 71
/// frames), then closed; its jobs on the process's workers (the window, the headless executable) or on its own
/// thread (test games).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Grid.ShortConfig))]
public class GameStartBenchmarks
{
    private static readonly DateTime Start = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    [Params("Workers", "SchedulingThread")]
    public string Jobs { get; set; } = "SchedulingThread";

    [GlobalSetup]
    public void Setup() => Log.ConsoleEnabled = false;

    [Benchmark]
    public int StartToLevelOne()
    {
        var clock = new ManualWallClock(Start);
        var jobs = Jobs == nameof(JobThreads.Workers) ? JobThreads.Workers : JobThreads.SchedulingThread;
        var options = new GameBootOptions();
        options.WithPlatform(p => p with { Clock = clock, Jobs = jobs });
        options.RuntimeCreated = runtime =>
        {
            runtime.MakeCurrent();
            TutorialManager.SuppressTutorials();
        };
        using var host = GameBoot.StartHeadless(options);
        return host.FramesRun;
    }
}
