using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace VoxelVolley.Bench.Grid;

/// <summary>
/// Many calls per iteration, one right after the other; on all cores and pinned to one core (which the process
/// is told it has, as on a one-core machine).
/// </summary>
public sealed class PassesConfig : ManualConfig
{
    public PassesConfig()
    {
        var job = Job.Default.WithWarmupCount(10).WithIterationCount(20);
        AddJob(job.WithId("AllCores"));
        AddJob(job.WithAffinity((IntPtr)(1L << (Environment.ProcessorCount - 1)))
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_PROCESSOR_COUNT", "1")).WithId("OneCore"));
        AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90);
    }
}
