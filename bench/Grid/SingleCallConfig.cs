using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace VoxelVolley.Bench.Grid;

/// <summary>
/// One call per iteration, so that an iteration setup can put the state in place before each measured call,
/// many iterations for a steady median; on all cores and pinned to one core (the last, which other work on the
/// machine uses least). A thousand warm-up calls first: with one call per iteration the methods that run once a
/// call would otherwise still be waiting for their optimised code well into the measured iterations.
/// </summary>
public sealed class SingleCallConfig : ManualConfig
{
    public SingleCallConfig()
    {
        // No forced collection between iterations: with one call per iteration it would leave every call to run
        // in caches the collector has just swept.
        var single = Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(1000).WithIterationCount(500).WithGcForce(false);
        AddJob(single.WithId("AllCores"));
        // The processor count is fixed when the runtime starts and the affinity is set after that: the variable makes
        // the process see the one core it is given, as on a one-core machine.
        AddJob(single.WithAffinity((IntPtr)(1L << (Environment.ProcessorCount - 1)))
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_PROCESSOR_COUNT", "1")).WithId("OneCore"));
        AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90);
    }
}
