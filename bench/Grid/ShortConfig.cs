using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace VoxelVolley.Bench.Grid;

/// <summary>Short runs on the main thread as it is (mesh generation is single-threaded).</summary>
public sealed class ShortConfig : ManualConfig
{
    public ShortConfig() => AddJob(Job.ShortRun.WithIterationCount(10));
}
