using BenchmarkDotNet.Attributes;
using VoxelVolley.Desktop;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Bench.Board;

/// <summary>
/// The main thread's frame on the headless host with the <see cref="BoardStress"/> board of 5,040 voxels (2,128
/// shown), its popping stopped: <see cref="PopOneVoxel"/> is the frame in which one shown voxel pops (it leaves its
/// chunk, the voxels behind it are revealed into theirs, and those chunks are rebuilt), <see cref="StillFrame"/> a
/// frame in which nothing changes. Each pop starts from a still board (the pops before it have played out).
/// <see cref="WholeBoardRebuild"/> is the board's whole drawing made again from its voxels (a new batch, every
/// chunk written), which is what a change would cost without chunks.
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

    /// <summary>The board's whole drawing made again: what a change would cost without chunks (far slower, so measured in fewer calls).</summary>
    [Benchmark]
    [WarmupCount(3)]
    [IterationCount(15)]
    public void WholeBoardRebuild() => _board.BatchBoardDrawing(_board.CurrentObject!);
}
