/*
 * Tests which cells and targets the camera is found to see. A visibility pass sends a raster of
 * rays through the board; its results reach the cells' IsVisible, the targets' IsVisibleOnScreen
 * and the grid's VisibleTargetables list some frames later, so tests change the board, step the
 * host and only then assert. FixtureBoard and Column build the boards, and TestBoard.MainCamera
 * must be set up before stepping. Further tests cover how often passes run, the delay before a
 * target leaves the screen, the win sequence and a target outside the grid.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class GridVisibilityTests : GameFixture
{
    /// <summary>Enough frames for the first pass over the content to start and be completed.</summary>
    private const int SettleFrames = 5;

    // The test boards stand in for the level the game started with.
    public GridVisibilityTests() => ClearLevel();

    /// <summary>A small board with two layers, a wall and a blocker: a cross of voxels over a hidden core.</summary>
    private static TestBoard FixtureBoard()
    {
        var board = TestBoard.Begin();
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                for (var z = 0; z < 3; z++)
                {
                    var cell = new Vector3Int(x, y, z);
                    // This skips 12 of the 36 cells, for example (0, 0, 0) and (1, 1, 1).
                    if ((x + y + z) % 3 == 0) continue; // holes, so some rays reach the inner cells
                    if (cell == new Vector3Int(2, 1, 0)) board.AddWall(cell);
                    else board.AddVoxel(cell);
                    if (cell == new Vector3Int(1, 2, 1)) board.AddObstacle(cell); // a voxel in an ice wrapper
                }
            }
        }

        return board.Finish();
    }

    public static TheoryData<Vector3, Vector3, Vector3, float> Views => new()
    {
        // camera Euler angles, board Euler angles, board position, board scale
        { new Vector3(31.7f, -38.3f, 0f), Vector3.Zero, Vector3.Zero, 1f },
        { new Vector3(-12.4f, 151.9f, 7.3f), new Vector3(10f, 25f, -5f), new Vector3(1.5f, -2f, 3f), 0.23f },
        { new Vector3(63.2f, 12.6f, 0f), new Vector3(0f, 200f, 0f), new Vector3(-4f, 0f, 0f), 1.7f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_visible_set_matches_a_fine_march_along_every_ray(Vector3 cameraEuler, Vector3 boardEuler, Vector3 boardPosition, float boardScale)
    {
        var board = FixtureBoard();
        board.Object.Transform.Position = boardPosition;
        board.Object.Transform.EulerAngles = boardEuler;
        board.Object.Transform.LocalScale = new Vector3(boardScale);
        // The camera looks at the middle of the cells, and its size grows with the board's scale,
        // so the board fills a similar share of the view in each row.
        TestBoard.MainCamera(cameraEuler, board.Object.Transform.TransformPoint(new Vector3(1.5f, 1f, 1f)), orthographicSize: 4f * boardScale);

        Host.Step(SettleFrames);

        var grid = board.Grid;
        var bounds = grid.Bounds;
        var cells = grid.GetFlattenedGrid();
        var job = board.Visibility.VisibilityJob;
        // Cells are centred on whole coordinates, so the grid's corner lies half a unit before the
        // first cell. The job's origins and direction are used with it directly, which makes them
        // board-space values.
        var gridMin = bounds.Position.ToVector3() - new Vector3(0.5f);
        var reached = new bool[cells.Length];
        // Rays may reach the same cell on different threads, but they only ever write true to it,
        // so their order has no effect.
        Parallel.For(0, VisibilityRays, ray =>
        {
            // The ray number splits into column and row: ray 151 is column 1 of row 1. The 150 has
            // to match ResolutionX, or the rays would start at the wrong points.
            var origin = job.ViewportBottomLeft + job.HorizontalStep * (ray % 150) + job.VerticalStep * (ray / 150);
            foreach (var cell in RayMarcher.Cells(gridMin, bounds.Size, origin, job.RayDirection, c => IsOccupied(cells[Index(c)])))
            {
                reached[Index(cell)] = true;
            }
        });

        var expectedVisible = new List<BaseTargetableController>();
        // Running from the last cell to the first gives the order in which a pass lists targets,
        // which the comparison below checks. A target that shares its cell with an obstacle is
        // left out even when the cell is reached.
        for (var i = cells.Length - 1; i >= 0; i--)
        {
            Assert.True(reached[i] == cells[i].IsVisible, $"cell {i}: reached by the march {reached[i]}, by the pass {cells[i].IsVisible}");
            if (reached[i] && cells[i].Targetable is { } target && cells[i].Obstacle is null) expectedVisible.Add(target);
        }

        // These two checks make sure that the view shows some targets and hides others; otherwise
        // the comparisons could pass without testing anything.
        Assert.NotEmpty(expectedVisible);
        Assert.Contains(cells, c => !c.IsVisible && c.Targetable is not null);
        Assert.Equal(expectedVisible, grid.VisibleTargetables);
        foreach (var cell in cells.Where(c => c.Targetable is not null))
        {
            Assert.Equal(expectedVisible.Contains(cell.Targetable!), cell.Targetable!.IsVisibleOnScreen);
        }

        int Index(Vector3Int c) => GridJobHelpers.GetFlattenedGridCellIndex(c, bounds.Size);
    }

    private const int VisibilityRays = GridVisibilityController.ResolutionX * GridVisibilityController.ResolutionY;

    private static bool IsOccupied(GridCell cell) => cell.Targetable is not null || cell.Obstacle is not null;

    /// <summary>A row seen straight down the z axis: what stands in front hides what is behind.</summary>
    private (TestBoard Board, TestTargetable Hidden, WallController Wall, TestTargetable Open, TestTargetable Wrapped, TestObstacle Ice) Column()
    {
        var board = TestBoard.Begin();
        var hidden = board.AddVoxel(new Vector3Int(0, 0, 1));
        var wall = board.AddWall(new Vector3Int(0, 0, 0));
        var open = board.AddVoxel(new Vector3Int(1, 0, 1));
        var wrapped = board.AddVoxel(new Vector3Int(2, 0, 1));
        var ice = board.AddObstacle(new Vector3Int(2, 0, 1));
        board.Finish();
        TestBoard.MainCamera(Vector3.Zero, new Vector3(1f, 0f, 0.5f), orthographicSize: 2f);
        return (board, hidden, wall, open, wrapped, ice);
    }

    /// <summary>
    /// Cell visibility and target visibility differ here: the rays reach the wrapped voxel's cell,
    /// but the obstacle in the same cell keeps the voxel off the list. The wall's own cell counts
    /// as visible, and only what lies behind it is hidden.
    /// </summary>
    [Fact]
    public void An_obstacle_hides_what_lies_behind_it_and_a_wrapped_voxel_is_never_on_screen()
    {
        var (board, hidden, wall, open, wrapped, _) = Column();
        Host.Step(SettleFrames);

        Assert.True(open.IsVisibleOnScreen);
        Assert.False(hidden.IsVisibleOnScreen);
        Assert.False(board.Grid.GetGridCell(hidden.Cells[0]).IsVisible);
        Assert.True(board.Grid.GetGridCell(wall.Position).IsVisible);
        Assert.True(board.Grid.GetGridCell(wrapped.Cells[0]).IsVisible);
        Assert.False(wrapped.IsVisibleOnScreen);
        Assert.Equal(new BaseTargetableController[] { open }, board.Grid.VisibleTargetables);
        Assert.True(open.IsTargetable);
    }

    [Fact]
    public void Freed_cells_let_the_rays_through_from_the_next_pass_on()
    {
        var (board, hidden, wall, open, wrapped, ice) = Column();
        Host.Step(SettleFrames);

        board.Grid.RemoveFromGrid(wall, wall.Position);
        board.Grid.RemoveFromGrid(ice, wrapped.Cells[0]);
        board.Grid.RemoveFromGrid(open, open.Cells[0]);
        // Six frames cover the wait for a new pass and for its completion when passes start every
        // third frame.
        Host.Step(6);

        Assert.True(hidden.IsVisibleOnScreen);
        Assert.True(wrapped.IsVisibleOnScreen);
        Assert.DoesNotContain(open, board.Grid.VisibleTargetables);
        // The list runs from the highest cell index down. In this 3 by 1 by 2 grid the wrapped
        // voxel has index 5 and the hidden one 3.
        Assert.Equal(new BaseTargetableController[] { wrapped, hidden }, board.Grid.VisibleTargetables);
    }

    /// <summary>
    /// A single pass that misses a target doesn't remove it at once. Seen in frame 0 and reported
    /// unseen from frame 1 on, it stays for frames 1 to 3 and goes in frame 4, so each report needs
    /// a host step before it.
    /// </summary>
    [Fact]
    public void A_target_reported_unseen_stays_on_screen_for_three_frames_and_leaves_on_the_fourth()
    {
        var go = new GameObject("Target");
        var target = go.AddComponent<TestTargetable>();
        Host.Step();
        target.SetVisibleOnScreen(true);
        for (var frame = 1; frame <= 3; frame++)
        {
            Host.Step();
            target.SetVisibleOnScreen(false);
            Assert.True(target.IsVisibleOnScreen, $"frame {frame}");
        }

        Host.Step();
        target.SetVisibleOnScreen(false);
        Assert.False(target.IsVisibleOnScreen);
    }

    public static TheoryData<bool, bool, bool> Cadences => new()
    {
        // fail search, paused, passes every frame
        { false, false, false },
        { true, false, true },
        { true, true, false },
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public void Passes_run_every_third_frame_and_every_frame_during_an_unpaused_fail_search(bool failSearch, bool paused, bool everyFrame)
    {
        var state = LevelStateManager.Instance!;
        state.SetFailSearchState(failSearch);
        state.TrySetGamePaused(paused, this);
        var worst = 0;
        // The three phases shift the wall's removal against the three-frame rhythm, so one of them
        // hits the longest wait. The limit of 20 frames lets a pass that never comes fail the
        // assertion instead of hanging.
        for (var phase = 0; phase < 3; phase++)
        {
            var (board, hidden, wall, _, _, _) = Column();
            Host.Step(SettleFrames + phase);
            board.Grid.RemoveFromGrid(wall, wall.Position);
            var frames = 0;
            while (!hidden.IsVisibleOnScreen && frames < 20)
            {
                Host.Step();
                frames++;
            }

            worst = Math.Max(worst, frames);
            // Board and camera go at once, so the next phase finds only its own camera as
            // Camera.Main.
            EngineObject.DestroyImmediate(board.Object);
            EngineObject.DestroyImmediate(Camera.Main!.GameObject);
        }

        // A change is seen once a pass has started after it and been completed by the next.
        Assert.Equal(everyFrame ? 2 : 6, worst);
    }

    /// <summary>
    /// Winning replaces the seen targets with all that remain: the voxel behind the wall, switched
    /// off beforehand, and the one in ice are both listed, shown and targetable, while the
    /// destroyed one is missing. The order is now ascending by cell, unlike that of a pass. This
    /// happens inside Raise, before another frame runs.
    /// </summary>
    [Fact]
    public void After_the_win_sequence_starts_every_remaining_target_is_listed_and_no_pass_runs()
    {
        var (board, hidden, _, open, wrapped, _) = Column();
        hidden.SetVisibility(false);
        Host.Step(SettleFrames);
        open.OnHealthDepleted();

        EventManager.OnWinSequenceStarted.Raise();

        Assert.False(board.Visibility.Enabled);
        Assert.Equal(new BaseTargetableController[] { hidden, wrapped }, board.Grid.VisibleTargetables);
        Assert.All(board.Grid.VisibleTargetables, t => Assert.True(t.IsVisibleOnScreen && t.IsTargetable));
        // Ten frames would hold several passes; an unchanged list shows that none has overwritten
        // it.
        Host.Step(10);
        Assert.Equal(new BaseTargetableController[] { hidden, wrapped }, board.Grid.VisibleTargetables);
        Assert.True(hidden.GameObject.ActiveSelf);

        // The next level's controller listens again; this one no longer does.
        EngineObject.DestroyImmediate(board.Object);
        EventManager.OnWinSequenceStarted.Raise();
    }

    /// <summary>
    /// The front target covers the four cells of its layer and hides the second one completely. Its
    /// four entries mean that users of this list must expect duplicates, in contrast to
    /// FindAllTargetables, which names a target once.
    /// </summary>
    [Fact]
    public void A_target_of_several_cells_is_listed_once_per_seen_cell()
    {
        var board = TestBoard.Begin();
        var large = board.AddTargetable(new[] { new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0), new Vector3Int(0, 1, 0), new Vector3Int(1, 1, 0) });
        board.AddTargetable(new[] { new Vector3Int(0, 0, 1), new Vector3Int(1, 0, 1), new Vector3Int(0, 1, 1), new Vector3Int(1, 1, 1) });
        board.Finish();
        TestBoard.MainCamera(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), orthographicSize: 2f);
        Host.Step(SettleFrames);

        Assert.Equal(Enumerable.Repeat<BaseTargetableController>(large, 4), board.Grid.VisibleTargetables);
    }

    [Fact]
    public void The_off_grid_target_is_listed_first_while_in_view_and_not_behind_the_board()
    {
        var (board, _, _, open, _, _) = Column();
        var piggy = new GameObject("Piggy").AddComponent<TestTargetable>();
        board.Grid.SetOffGridTargetable(piggy);
        piggy.Transform.Position = new Vector3(1f, 0f, -3f); // between the camera and the board
        Host.Step(SettleFrames);
        // The voxel at x = 1 is still listed although the off-grid target stands right in front of
        // it, so that target doesn't block rays.
        Assert.Equal(new BaseTargetableController[] { piggy, open }, board.Grid.VisibleTargetables);

        piggy.Transform.Position = new Vector3(1f, 0f, 4f); // behind the board, seen through no gap
        Host.Step(6);
        Assert.False(piggy.IsVisibleOnScreen);
        Assert.DoesNotContain(piggy, board.Grid.VisibleTargetables);

        piggy.Transform.Position = new Vector3(40f, 0f, -3f); // outside the view
        // Marking it as seen first makes the check meaningful: the final false has to come from a
        // later pass, not from the previous step.
        piggy.SetVisibleOnScreen(true);
        Host.Step(6);
        Assert.False(piggy.IsVisibleOnScreen);
    }
}
