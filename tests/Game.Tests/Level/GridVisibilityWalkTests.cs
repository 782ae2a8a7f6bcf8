using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>
/// The hand-out of a pass's results while the board changes between passes: targets moving, leaving and coming
/// back, blockers coming and going, the board turning. Each completed pass is checked against the plain walk
/// over every cell (tell each cell's target whether the pass saw it, highest index first, and list it while it
/// is on screen), replayed on a copy of every target's on-screen state.
/// </summary>
public sealed class GridVisibilityWalkTests : GameFixture
{
    // The test boards stand in for the level the game started with.
    public GridVisibilityWalkTests() => ClearLevel();

    /// <summary>A target at (0,0,1) hidden behind a wall at (0,0,0), seen by a camera looking along +z; (1,0,1) is open.</summary>
    private (TestBoard Board, TestTargetable Target) HiddenBehindAWall()
    {
        var board = TestBoard.Begin();
        board.AddWall(new Vector3Int(0, 0, 0));
        var target = board.AddVoxel(new Vector3Int(0, 0, 1));
        board.AddVoxel(new Vector3Int(1, 0, 2));
        board.Finish();
        TestBoard.MainCamera(Vector3.Zero, new Vector3(0.5f, 0f, 1f), orthographicSize: 2f);
        return (board, target);
    }

    private static void Move(TestBoard board, TestTargetable target, Vector3Int to)
    {
        board.Grid.RemoveFromGrid(target, target.Cells);
        target.Cells = new[] { to };
        board.Grid.AddToGrid(target, target.Cells);
    }

    [Fact]
    public void A_target_that_moves_back_into_a_cell_where_it_was_last_unseen_leaves_the_screen()
    {
        var (board, target) = HiddenBehindAWall();
        Host.Step(5);
        Assert.False(target.IsVisibleOnScreen);

        Move(board, target, new Vector3Int(1, 0, 1));
        Host.Step(6);
        Assert.True(target.IsVisibleOnScreen);

        Move(board, target, new Vector3Int(0, 0, 1));
        Host.Step(12);
        Assert.False(target.IsVisibleOnScreen);
        Assert.DoesNotContain(target, board.Grid.VisibleTargetables);
    }

    [Fact]
    public void Cells_answer_from_the_last_completed_pass_while_the_next_one_runs()
    {
        var (board, target) = HiddenBehindAWall();
        var wall = board.Obstacles[new Vector3Int(0, 0, 0)];
        var cell = target.Cells[0];
        Host.Step(5);
        StepToNextPass(board);

        // The pass started in this frame lets rays through the freed cell; until it is completed the cell reads
        // as the pass before saw it, however far the rays have got.
        board.Grid.RemoveFromGrid(wall, new Vector3Int(0, 0, 0));
        StepToNextPass(board);
        Thread.Sleep(50);
        Assert.False(board.Grid.GetGridCell(cell).IsVisible);
        StepToNextPass(board);
        Assert.True(board.Grid.GetGridCell(cell).IsVisible);
    }

    [Fact]
    public void After_the_win_sequence_starts_cells_keep_what_the_last_completed_pass_saw()
    {
        var (board, target) = HiddenBehindAWall();
        Host.Step(5);
        board.Grid.RemoveFromGrid(board.Obstacles[new Vector3Int(0, 0, 0)], new Vector3Int(0, 0, 0));
        StepToNextPass(board);

        EventManager.OnWinSequenceStarted.Raise();
        Host.Step(10);

        Assert.False(board.Grid.GetGridCell(target.Cells[0]).IsVisible);
    }

    [Fact]
    public void A_target_of_several_cells_seen_through_one_is_listed_from_that_cell_on_and_then_for_every_cell()
    {
        // Seen along +z through (0,0,1) only: its other cell, (1,0,1), lies behind a wall and comes first in the walk.
        var board = TestBoard.Begin();
        board.AddWall(new Vector3Int(1, 0, 0));
        var large = board.AddTargetable(new[] { new Vector3Int(0, 0, 1), new Vector3Int(1, 0, 1) });
        board.Finish();
        TestBoard.MainCamera(Vector3.Zero, new Vector3(0.5f, 0f, 0.5f), orthographicSize: 2f);
        Host.Step();
        StepToNextPass(board);
        Assert.Equal(new BaseTargetableController[] { large }, board.Grid.VisibleTargetables);

        StepToNextPass(board);
        Assert.Equal(new BaseTargetableController[] { large, large }, board.Grid.VisibleTargetables);
    }

    /// <summary>Steps until a frame in which a pass was completed (and the next one started).</summary>
    private void StepToNextPass(TestBoard board)
    {
        ref var before = ref FinishedGrid(board);
        for (var frame = 0; frame < GridVisibilityController.FrameIntervals + 1; frame++)
        {
            Host.Step();
            if (!Unsafe.AreSame(ref before, ref FinishedGrid(board))) return;
        }

        Assert.Fail("no pass was completed");
    }

    private static ref int FinishedGrid(TestBoard board) => ref MemoryMarshal.GetReference(board.Visibility.FinishedRayGrid);

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_pass_hands_out_what_the_walk_over_every_cell_would_while_the_board_changes(int seed)
    {
        var random = new Random(seed);
        var board = TestBoard.Begin();
        var targets = new List<TestTargetable>();
        var size = new Vector3Int(6, 5, 4);
        var free = new List<Vector3Int>();
        for (var x = 0; x < size.X; x++)
        for (var y = 0; y < size.Y; y++)
        for (var z = 0; z < size.Z; z++)
        {
            var cell = new Vector3Int(x, y, z);
            if (x is 2 or 3 && y is 1 or 2 && z == 1 || x == 4 && y == 2 && z is 1 or 2) continue; // the two large targets
            var roll = random.NextDouble();
            if (roll < 0.35) targets.Add(board.AddVoxel(cell));
            else if (roll < 0.45) board.AddWall(cell);
            else free.Add(cell);
            if (roll < 0.35 && random.Next(8) == 0) board.AddObstacle(cell);
        }

        var large = board.AddTargetable(new[] { new Vector3Int(2, 1, 1), new Vector3Int(3, 1, 1), new Vector3Int(2, 2, 1), new Vector3Int(3, 2, 1) });
        var tall = board.AddTargetable(new[] { new Vector3Int(4, 2, 1), new Vector3Int(4, 2, 2) });
        targets.Add(large);
        targets.Add(tall);
        board.Finish();
        board.Object.Transform.EulerAngles = new Vector3(10f, 20f, 0f);
        TestBoard.MainCamera(new Vector3(25f, -30f, 0f), board.Object.Transform.TransformPoint(new Vector3(2.5f, 2f, 1.5f)), orthographicSize: 4f);

        var shadow = new Dictionary<BaseTargetableController, (bool On, int Last)>();
        var outside = new List<TestTargetable>();
        var passes = 0;
        ref var finished = ref FinishedGrid(board);
        for (var frame = 0; frame < 240; frame++)
        {
            Change(random, board, targets, outside, free);
            Host.Step();
            if (Unsafe.AreSame(ref finished, ref FinishedGrid(board))) continue;
            finished = ref FinishedGrid(board);
            passes++;
            var expected = Replay(board, shadow);
            Assert.Equal(expected, board.Grid.VisibleTargetables);
            foreach (var target in targets.Concat(outside))
            {
                Assert.True(shadow.GetValueOrDefault(target).On == target.IsVisibleOnScreen, $"pass {passes}: {target.Name}");
            }
        }

        Assert.True(passes >= 70, $"{passes} passes");
        Assert.Contains(shadow.Values, s => s.On);
    }

    /// <summary>The plain walk over every cell, applied to a copy of the targets' on-screen state.</summary>
    private static List<BaseTargetableController> Replay(TestBoard board, Dictionary<BaseTargetableController, (bool On, int Last)> shadow)
    {
        var cells = board.Grid.GetFlattenedGrid();
        var rays = board.Visibility.FinishedRayGrid;
        var frame = Time.FrameCount;
        var listed = new List<BaseTargetableController>();
        for (var i = cells.Length - 1; i >= 0; i--)
        {
            if (cells[i].Targetable is not { } target) continue;
            var state = shadow.GetValueOrDefault(target);
            if (rays[i] == FindVisibleGridCellsJob.Seen && cells[i].Obstacle is null) state = (true, frame);
            else if (state.On && frame - state.Last > BaseTargetableController.VisibleOnScreenGraceFrames) state.On = false;
            shadow[target] = state;
            if (state.On) listed.Add(target);
        }

        return listed;
    }

    /// <summary>One random change of the board, or none.</summary>
    private static void Change(Random random, TestBoard board, List<TestTargetable> targets, List<TestTargetable> outside, List<Vector3Int> free)
    {
        var grid = board.Grid;
        switch (random.Next(8))
        {
            case 0 when free.Count > 0:
            {
                // A one-cell target moves to a free cell.
                var target = targets[random.Next(targets.Count)];
                if (target.Cells.Length != 1) break;
                var to = Take(random, free);
                free.Add(target.Cells[0]);
                Move(board, target, to);
                break;
            }
            case 1 when targets.Count > 2:
            {
                // A target leaves the grid for a while, keeping what it was last told.
                var target = targets[random.Next(targets.Count)];
                grid.RemoveFromGrid(target, target.Cells);
                targets.Remove(target);
                outside.Add(target);
                if (target.Cells.Length == 1) free.Add(target.Cells[0]);
                break;
            }
            case 2 when outside.Count > 0:
            {
                // A target comes back: a large one into its own cells, a one-cell one into any free cell.
                var target = outside[random.Next(outside.Count)];
                if (target.Cells.Length == 1)
                {
                    if (free.Count == 0) break;
                    target.Cells = new[] { Take(random, free) };
                }
                else if (target.Cells.Any(c => grid.GetGridCell(c).Targetable is not null))
                {
                    break;
                }

                grid.AddToGrid(target, target.Cells);
                outside.Remove(target);
                targets.Add(target);
                break;
            }
            case 3:
            {
                // A blocker comes or goes somewhere.
                var cell = new Vector3Int(random.Next(grid.Width), random.Next(grid.Height), random.Next(grid.Depth)) + grid.Bounds.Position;
                if (grid.GetGridCellContent<Behaviour>(cell) is { } obstacle) grid.RemoveFromGrid(obstacle, cell);
                else board.AddObstacle(cell);
                break;
            }
            case 4:
                board.Object.Transform.Rotate(new Vector3(random.NextSingle() * 6f - 3f, random.NextSingle() * 8f - 4f, 0f));
                break;
        }
    }

    private static Vector3Int Take(Random random, List<Vector3Int> cells)
    {
        var index = random.Next(cells.Count);
        var cell = cells[index];
        cells.RemoveAt(index);
        return cell;
    }
}
