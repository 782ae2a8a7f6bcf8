using System.Numerics;
using BenchmarkDotNet.Attributes;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Mesh;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Bench.Grid;

/// <summary>
/// The grid visibility pass over a 40 x 40 x 40 board, 40 % of its cells filled, turned and scaled as a level's
/// board is, under an orthographic camera that sees it whole. The host runs with the fail search on, so every
/// frame completes the previous pass and starts the next one. Each measured call is one call, set up before it:
/// <see cref="Rays"/> is the 22,500 rays alone, from a freshly refilled ray grid; <see cref="MainThreadShare"/>
/// is one frame whose previous rays have already finished (the hand-out of their results, the refill, the start
/// of the next pass: what the main thread pays); <see cref="WholePass"/> is that frame and then the wait for the
/// rays it started, passes following each other as during the fail search. The "AfterIdle" forms first leave the
/// machine idle for 3 ms, so that the job workers have gone to sleep and the caches have cooled, as between the
/// passes of a game that runs one every third frame.
/// </summary>
[Config(typeof(SingleCallConfig))]
[MemoryDiagnoser]
public class GridVisibilityBenchmarks
{
    private const int RayCount = GridVisibilityController.ResolutionX * GridVisibilityController.ResolutionY;

    private HeadlessHost _host = null!;
    private GridVisibilityController _visibility = null!;
    private FindVisibleGridCellsJob _rays = null!;
    private int[] _occupancy = null!;
    private readonly NoWork _wakeUp = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
        var state = new GameObject("Level state").AddComponent<LevelStateManager>();
        state.SetFailSearchState(true);

        var board = new GameObject("Object");
        var grid = board.AddComponent<GridManager>();
        grid.Initialize();
        var random = new Random(40);
        for (var x = 0; x < 40; x++)
        {
            for (var y = 0; y < 40; y++)
            {
                for (var z = 0; z < 40; z++)
                {
                    if (random.NextDouble() >= 0.4) continue;
                    var cell = new Vector3Int(x, y, z);
                    var go = new GameObject("Voxel");
                    go.Transform.SetParent(board.Transform, worldPositionStays: false);
                    if (random.Next(10) == 0)
                    {
                        grid.AddToGrid(go.AddComponent<BenchWall>(), cell);
                        continue;
                    }

                    var voxel = go.AddComponent<BenchVoxel>();
                    voxel.Cell = cell;
                    voxel.OnInitialized(addToGrid: true);
                    voxel.SetVisibility(true);
                }
            }
        }

        grid.FinalizeGrid();
        board.Transform.LocalScale = new Vector3(0.23f);
        board.Transform.EulerAngles = new Vector3(15f, 30f, 0f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 7f;
        camera.Transform.EulerAngles = new Vector3(35f, 0f, 0f);
        camera.Transform.Position = board.Transform.TransformPoint(new Vector3(19.5f)) - camera.Transform.Forward * 30f;
        _host.Step(5);
        _visibility = grid.VisibilityController;

        // A copy of the lattice the controller casts, over a ray grid of its own.
        var lattice = _visibility.VisibilityJob;
        _occupancy = grid.GetFlattenedGrid().Select(c => c.Targetable is not null || c.Obstacle is not null ? 1 : 0).ToArray();
        _rays = new FindVisibleGridCellsJob
        {
            Grid = new int[_occupancy.Length],
            GridMinPosition = lattice.GridMinPosition,
            GridSize = lattice.GridSize,
            RayDirection = lattice.RayDirection,
            InverseRayDirection = lattice.InverseRayDirection,
            ViewportBottomLeft = lattice.ViewportBottomLeft,
            HorizontalStep = lattice.HorizontalStep,
            VerticalStep = lattice.VerticalStep,
            HorizontalStepCount = lattice.HorizontalStepCount,
            FirstHits = new int[RayCount],
        };
    }

    [IterationSetup(Target = nameof(Rays))]
    public void RefillRayGrid()
    {
        _occupancy.CopyTo(_rays.Grid, 0);
        // Workers that have just finished a job are still looking for the next.
        Jobs.ScheduleParallelFor(_wakeUp, Environment.ProcessorCount * 4, 1).Complete();
    }

    [IterationSetup(Target = nameof(RaysAfterIdle))]
    public void RefillRayGridAndIdle()
    {
        _occupancy.CopyTo(_rays.Grid, 0);
        Thread.Sleep(3);
    }

    /// <summary>The rays of one pass, in batches of 10 as the pass schedules them.</summary>
    [Benchmark]
    public void Rays() => Jobs.ScheduleParallelFor(_rays, RayCount, 10).Complete();

    [Benchmark]
    public void RaysAfterIdle() => Rays();

    [IterationSetup(Targets = new[] { nameof(MainThreadShare), nameof(WholePass) })]
    public void FinishRunningRays() => _visibility.CompleteJobOnly();

    [IterationSetup(Targets = new[] { nameof(MainThreadShareAfterIdle), nameof(WholePassAfterIdle) })]
    public void FinishRunningRaysAndIdle()
    {
        _visibility.CompleteJobOnly();
        Thread.Sleep(3);
    }

    [Benchmark]
    public void MainThreadShare() => _host.Step();

    [Benchmark]
    public void MainThreadShareAfterIdle() => _host.Step();

    [Benchmark]
    public void WholePass()
    {
        _host.Step();
        _visibility.CompleteJobOnly();
    }

    [Benchmark]
    public void WholePassAfterIdle() => WholePass();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();


    public sealed class BenchVoxel : BaseTargetableController
    {
        private readonly Vector3Int[] _cells = new Vector3Int[1];

        public Vector3Int Cell
        {
            get => _cells[0];
            set => _cells[0] = value;
        }

        public override Vector3Int[] GetGridPositions() => _cells;
    }

    public sealed class BenchWall : Behaviour
    {
    }

    private sealed class NoWork : IJobParallelFor
    {
        public void Execute(int index)
        {
        }
    }
}
