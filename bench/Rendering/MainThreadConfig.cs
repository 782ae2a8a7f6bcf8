using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace VoxelVolley.Bench;

/// <summary>
/// One call per iteration (an iteration setup puts the state in place before each measured call), many
/// iterations for a steady median, for work that runs on the main thread alone.
/// </summary>
public sealed class MainThreadConfig : ManualConfig
{
    public MainThreadConfig()
    {
        AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(300).WithIterationCount(500).WithGcForce(false));
        AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90);
    }
}
