using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace VoxelVolley.Bench.Grid;

/// <summary>Short runs on all cores and pinned to one core (the last, which other work on the machine uses least).</summary>
public sealed class CoresConfig : ManualConfig
{
    public CoresConfig()
    {
        var shortRun = Job.ShortRun.WithIterationCount(10);
        AddJob(shortRun.WithId("AllCores"));
        AddJob(shortRun.WithAffinity((IntPtr)(1L << (Environment.ProcessorCount - 1))).WithId("OneCore"));
    }
}
