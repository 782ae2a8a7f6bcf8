using BenchmarkDotNet.Attributes;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Bench.Grid;

/// <summary>
/// Parts of the grid visibility pass over the <see cref="GridBenchBoard"/>, each measured call one call, set up
/// before it: <see cref="Rays"/> is the 22,500 rays alone, from a freshly refilled ray grid;
/// <see cref="MainThreadShare"/> is one frame whose previous rays have already finished (the hand-out of their
/// results, the refill, the start of the next pass: what the main thread pays). The "AfterIdle" forms first
/// leave the machine idle for 3 ms, so that the job workers have gone to sleep and the caches have cooled, as
/// between the passes of a game that runs one every third frame; <see cref="WholePassAfterIdle"/> is such a
/// frame and then the wait for the rays it started. Passes that follow each other closely are
/// <see cref="GridPassBenchmarks"/>.
/// </summary>
[Config(typeof(SingleCallConfig))]
[MemoryDiagnoser]
public class GridVisibilityBenchmarks
{
    private const int RayCount = GridVisibilityController.ResolutionX * GridVisibilityController.ResolutionY;

    private GridBenchBoard _board = null!;
    private HeadlessHost _host = null!;
    private GridVisibilityController _visibility = null!;
    private FindVisibleGridCellsJob _rays = null!;
    private int[] _occupancy = null!;
    private readonly NoWork _wakeUp = new();

    [GlobalSetup]
    public void Setup()
    {
        _board = new GridBenchBoard();
        _host = _board.Host;
        _visibility = _board.Visibility;
        var grid = _board.Grid;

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
            RayCount = RayCount,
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

    /// <summary>The rays of one pass, in groups of eight, two groups a batch, as the pass schedules them.</summary>
    [Benchmark]
    public void Rays() => Jobs.ScheduleParallelFor(_rays, _rays.GroupCount, 2).Complete();

    [Benchmark]
    public void RaysAfterIdle() => Rays();

    [IterationSetup(Target = nameof(MainThreadShare))]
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

    /// <summary>One frame after idling and then the wait for the rays it started.</summary>
    [Benchmark]
    public void WholePassAfterIdle()
    {
        _host.Step();
        _visibility.CompleteJobOnly();
    }

    [GlobalCleanup]
    public void Cleanup() => _board.Dispose();

    private sealed class NoWork : IJobParallelFor
    {
        public void Execute(int index)
        {
        }
    }
}
