using BenchmarkDotNet.Attributes;

namespace VoxelVolley.Bench.Grid;

/// <summary>
/// Whole grid visibility passes over the <see cref="GridBenchBoard"/>, one after the other as during the fail
/// search: each call is one frame, which waits for the rays the frame before started (joining in), hands out
/// their results and starts the next pass. On all cores and on one core.
/// </summary>
[Config(typeof(PassesConfig))]
[MemoryDiagnoser]
public class GridPassBenchmarks
{
    private GridBenchBoard _board = null!;

    [GlobalSetup]
    public void Setup() => _board = new GridBenchBoard();

    [GlobalCleanup]
    public void Cleanup() => _board.Dispose();

    [Benchmark]
    public void OnePass() => _board.Host.Step();
}
