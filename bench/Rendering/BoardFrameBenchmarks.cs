using BenchmarkDotNet.Attributes;
using VoxelVolley.Desktop;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Bench;

/// <summary>
/// One whole desktop frame (engine step, drawing, present) of the <see cref="BoardStress"/> scene: a board of 5,040
/// voxels (2,128 shown at the start) turning under the board camera while 20 voxels a second pop, 540 x 960 under
/// xvfb-run with the software renderer. <see cref="Drawing"/> "Chunked" is the board as the game draws it (still
/// voxels merged per colour in chunks of 8 x 8 x 8 cells, popping ones instanced); "PerVoxel" takes the chunked
/// drawing away, so every shown voxel is one instance of its colour's instanced draw, as before the chunks.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public class BoardFrameBenchmarks
{
    private DesktopHost? _host;

    [Params("Chunked", "PerVoxel")]
    public string Drawing { get; set; } = "Chunked";

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchWindow.Open(BoardStress.Build);
        if (Drawing == "PerVoxel" && ObjectManager.Instance?.BoardDrawing is { } drawing) EngineObject.DestroyImmediate(drawing);
        _host.Step(ChunkedBatch.StillFramesToRejoin + 2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int Frame()
    {
        _host!.Step();
        return _host.Renderer.Stats.DrawCalls;
    }
}
