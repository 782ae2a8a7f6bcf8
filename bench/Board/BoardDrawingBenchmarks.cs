using BenchmarkDotNet.Attributes;
using VoxelVolley.Desktop;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Bench.Board;

/// <summary>
/// The main thread's frame on the headless host with the <see cref="BoardStress"/> board of 5,040 voxels (2,128
/// shown), its popping stopped: <see cref="PopOneVoxel"/> is the frame in which one shown voxel pops (it leaves its
/// chunk, the voxels behind it are revealed into theirs, and those chunks are rebuilt), <see cref="StillFrame"/> a
/// frame in which nothing changes. Each pop starts from a still board (the pops before it have played out). With
/// <see cref="ChunkSize"/> 64 one chunk holds the whole board, so every change rebuilds all of it: that is the
/// whole rebuild the chunks are measured against.
/// </summary>
[Config(typeof(MainThreadConfig))]
[MemoryDiagnoser]
public class BoardDrawingBenchmarks
{
    private readonly Random _random = new(17);
    private readonly List<VoxelController> _shown = new();
    private HeadlessHost _host = null!;
    private ObjectManager _board = null!;
    private VoxelController _voxel = null!;

    [Params(ObjectManager.BoardChunkSize, 64)]
    public int ChunkSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { IsHeadless = true });
        Scenes.RegisterAll(_host.Runtime);
        _host.Runtime.Scenes.LoadScene(BoardStress.Name);
        _host.Step();
        foreach (var behaviour in _host.Runtime.Scenes.FindObjectsOfType<Behaviour>())
        {
            if (behaviour.GameObject.Name == BoardStress.PopperName) behaviour.GameObject.SetActive(false);
        }

        _board = ObjectManager.Instance!;
        _board.BatchBoardDrawing(_board.CurrentObject!, ChunkSize);
        _host.Step(ChunkedBatch.StillFramesToRejoin + 2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(PopOneVoxel))]
    public void PickVoxel()
    {
        // The last pop plays out and the voxels it revealed settle into their chunks.
        _host.Step(20);
        _shown.Clear();
        foreach (var target in _board.Targetables)
        {
            if (target is VoxelController { IsDestroyed: false } voxel && voxel.GameObject.ActiveSelf) _shown.Add(voxel);
        }

        _voxel = _shown[_random.Next(_shown.Count)];
    }

    [Benchmark]
    public void PopOneVoxel()
    {
        _voxel.DestroyExternally();
        _host.Step();
    }

    [Benchmark]
    public void StillFrame() => _host.Step();
}
