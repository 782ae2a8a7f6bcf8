/*
 * Covers the life of a board's grid: objects are registered while it collects, finalising builds a
 * fixed array, and reads, removals and reveals then work on that array. TestBoard.Begin opens a
 * board, its Add methods register objects, and Finish finalises. What is added after Finish goes
 * straight into the array, so its position must lie inside the finished bounds. A cell has one
 * slot for a target and one for an obstacle, and several tests fill both to show that they don't
 * disturb each other. The last tests turn to the cells under a renderer, the reused collector and
 * the attached visibility controller.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class GridManagerTests : HostFixture
{
    /// <summary>
    /// The occupied cells run from (-2, -1, 3) to (1, 1, 5), both ends included, which gives 4 by 3
    /// by 3, or 36 cells. Array positions count from that minimum corner, so the voxel at (1, -1,
    /// 5) has the offset (3, 0, 2) and the index 3 + 0 + 24 = 27.
    /// </summary>
    [Fact]
    public void Finalising_sizes_the_grid_to_the_occupied_cells_and_places_every_registration()
    {
        var board = TestBoard.Begin();
        var a = board.AddVoxel(new Vector3Int(-2, 1, 3));
        var b = board.AddVoxel(new Vector3Int(1, -1, 5));
        var wall = board.AddWall(new Vector3Int(0, 0, 4));
        board.Finish();

        var grid = board.Grid;
        Assert.Equal((4, 3, 3), (grid.Width, grid.Height, grid.Depth));
        Assert.Equal(new GridBounds(new Vector3Int(-2, -1, 3), new Vector3Int(4, 3, 3)), grid.Bounds);
        Assert.Equal(36, grid.GetFlattenedGrid().Length);
        Assert.False(grid.IsCollecting);
        Assert.Same(a, grid.GetGridCell(new Vector3Int(-2, 1, 3)).Targetable);
        Assert.Same(b, grid.GetGridCell(new Vector3Int(1, -1, 5)).Targetable);
        Assert.Same(wall, grid.GetGridCell(new Vector3Int(0, 0, 4)).Obstacle);
        // x fastest, then y, then z.
        Assert.Same(b, grid.GetFlattenedGrid()[3 + 4 * 0 + 12 * 2].Targetable);
        // Cells without a registration must have both slots null, so just three of the 36 count as
        // occupied.
        var occupied = grid.GetFlattenedGrid().Count(c => c.Targetable is not null || c.Obstacle is not null);
        Assert.Equal(3, occupied);
    }

    /// <summary>
    /// The second voxel replaces the first without an error, so the first is no longer reachable
    /// through the grid. The obstacle registered between them stays, because it sits in the other
    /// slot.
    /// </summary>
    [Fact]
    public void A_later_registration_takes_its_slot_and_an_obstacle_keeps_its_own_beside_a_target()
    {
        var board = TestBoard.Begin();
        var first = board.AddVoxel(Vector3Int.Zero);
        var obstacle = board.AddObstacle(Vector3Int.Zero);
        var second = board.AddVoxel(Vector3Int.Zero);
        board.Finish();

        var cell = board.Grid.GetGridCell(Vector3Int.Zero);
        Assert.Same(second, cell.Targetable);
        Assert.Same(obstacle, cell.Obstacle);
        Assert.NotSame(first, cell.Targetable);
    }

    /// <summary>
    /// Finish fixes the array at x = 0 to 2, which leaves the middle cell empty and inside the
    /// bounds, ready for the late additions.
    /// </summary>
    [Fact]
    public void After_finalising_registrations_and_removals_go_straight_into_the_array()
    {
        var board = TestBoard.Begin();
        board.AddVoxel(Vector3Int.Zero);
        board.AddVoxel(new Vector3Int(2, 0, 0));
        board.Finish();
        var grid = board.Grid;
        var late = board.AddVoxel(new Vector3Int(1, 0, 0));
        var ice = board.AddObstacle(new Vector3Int(1, 0, 0));
        Assert.Same(late, grid.GetGridCell(new Vector3Int(1, 0, 0)).Targetable);

        grid.RemoveFromGrid(ice, new Vector3Int(2, 0, 0)); // not there: the cell is left alone
        Assert.NotNull(grid.GetGridCell(new Vector3Int(2, 0, 0)).Targetable);
        // Removal clears only the slot that holds the given object, so taking the voxel out leaves
        // the ice in the same cell.
        grid.RemoveFromGrid(late, new Vector3Int(1, 0, 0));
        Assert.Null(grid.GetGridCell(new Vector3Int(1, 0, 0)).Targetable);
        Assert.Same(ice, grid.GetGridCell(new Vector3Int(1, 0, 0)).Obstacle);
        grid.RemoveFromGrid(ice, new[] { new Vector3Int(1, 0, 0) });
        Assert.Null(grid.GetGridCell(new Vector3Int(1, 0, 0)).Obstacle);
    }

    /// <summary>
    /// The grid under test is 3 by 2 by 1 from the origin, so 3, 2 and 1 are the first invalid
    /// positions on their axes. The row with int.MinValue makes sure that an extreme value doesn't
    /// wrap round into the valid range.
    /// </summary>
    public static TheoryData<int, int, int> OutsidePositions => new()
    {
        { -1, 0, 0 },
        { 3, 0, 0 },
        { 0, -1, 0 },
        { 0, 2, 0 },
        { 0, 0, 1 },
        { int.MinValue, 0, 0 },
    };

    /// <summary>
    /// Direct access treats an outside position as a caller's error and throws, while the content
    /// queries answer null or false. Code that probes neighbours at the border can therefore use
    /// the queries without a bounds check of its own. After finalising, adding outside throws as
    /// well, since the array doesn't grow.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutsidePositions))]
    public void A_position_outside_the_grid_throws_from_cell_access_and_gives_nothing_from_content_queries(int x, int y, int z)
    {
        var board = TestBoard.Begin();
        board.AddVoxel(Vector3Int.Zero);
        board.AddVoxel(new Vector3Int(2, 1, 0));
        var ghost = board.AddVoxel(new Vector3Int(1, 1, 0));
        board.Finish();
        var grid = board.Grid;
        var p = new Vector3Int(x, y, z);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => grid.GetGridCell(p));
        Assert.StartsWith($"{p} is outside of 3x2x1 grid.", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.RemoveFromGrid(ghost, p));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.AddToGrid(ghost, p));
        Assert.Null(grid.GetGridCellContent<BaseTargetableController>(p));
        Assert.False(grid.TryGetGridCellContent<TestTargetable>(p, out _));
    }

    /// <summary>
    /// The type argument picks the slot, and the object found there must then be of that type.
    /// Behaviour is not a target type, so at cell zero it gives the wall although a voxel is there
    /// too. TestObstacle reads the same slot, finds a wall and gives null.
    /// </summary>
    [Fact]
    public void Content_queries_read_the_target_slot_for_target_types_and_the_obstacle_slot_otherwise()
    {
        var board = TestBoard.Begin();
        var voxel = board.AddVoxel(Vector3Int.Zero);
        var wall = board.AddWall(Vector3Int.Zero);
        board.AddObstacle(Vector3Int.Right);
        board.Finish();
        var grid = board.Grid;

        Assert.Same(voxel, grid.GetGridCellContent<BaseTargetableController>(Vector3Int.Zero));
        Assert.Same(voxel, grid.GetGridCellContent<TestTargetable>(Vector3Int.Zero));
        Assert.Same(wall, grid.GetGridCellContent<WallController>(Vector3Int.Zero));
        Assert.Same(wall, grid.GetGridCellContent<Behaviour>(Vector3Int.Zero));
        Assert.Null(grid.GetGridCellContent<TestObstacle>(Vector3Int.Zero));
        Assert.Null(grid.GetGridCellContent<WallController>(Vector3Int.Right));
        Assert.True(grid.TryGetGridCellContent<TestObstacle>(Vector3Int.Right, out var obstacle));
        Assert.NotNull(obstacle);
        Assert.False(grid.TryGetGridCellContent<BaseTargetableController>(Vector3Int.Right, out _));
    }

    [Fact]
    public void Finding_all_targets_lists_each_once_in_cell_order_without_clearing_the_result()
    {
        var board = TestBoard.Begin();
        var large = board.AddTargetable(new[] { new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0), new Vector3Int(0, 1, 0), new Vector3Int(1, 1, 0) });
        var voxel = board.AddVoxel(new Vector3Int(2, 0, 0));
        var last = board.AddVoxel(new Vector3Int(0, 0, 1));
        board.AddWall(new Vector3Int(2, 1, 1));
        board.Finish();
        // The sentinel is taken out of the grid again, so its place in the result can only come
        // from the list passed in. It proves that the method appends; a caller who reuses a list
        // has to clear it.
        var sentinel = board.AddTargetable(new[] { new Vector3Int(2, 1, 0) });
        board.Grid.RemoveFromGrid(sentinel, new Vector3Int(2, 1, 0));
        var result = new List<BaseTargetableController> { sentinel };

        board.Grid.FindAllTargetables(result);

        // The large target fills four cells but appears once, at its first cell. The voxel follows
        // at index 2 and the last one at index 6, in the next z layer; the wall is not a target
        // and is left out.
        Assert.Equal(new BaseTargetableController[] { sentinel, large, voxel, last }, result);
    }

    [Fact]
    public void Freeing_a_cell_reveals_the_targets_and_walls_of_its_six_neighbours_and_nothing_else()
    {
        var board = TestBoard.Begin();
        var centre = new Vector3Int(1, 1, 1);
        var removed = board.AddVoxel(centre, visible: false);
        var neighbours = new List<Vector3Int>();
        foreach (var d in GridManager.NeighbourGridDirections) neighbours.Add(centre + d);
        // Five sides get hidden voxels and the sixth a hidden wall, so the reveal is tested for
        // both slots. The diagonal and far voxels touch the centre only at a corner and must stay
        // hidden.
        foreach (var n in neighbours.Take(5)) board.AddVoxel(n, visible: false);
        var wall = board.AddWall(neighbours[5], visible: false);
        var diagonal = board.AddVoxel(new Vector3Int(0, 0, 0), visible: false);
        var far = board.AddVoxel(new Vector3Int(2, 2, 2), visible: false);
        board.Finish();
        // A destroyed target beside the freed cell stays hidden.
        var beside = board.AddVoxel(new Vector3Int(2, 1, 1), visible: false);
        // This target is still registered in its cell when its health runs out, so the reveal has
        // to look at its state and not just at whether the slot is filled.
        beside.OnHealthDepleted();
        board.Grid.RemoveFromGrid(removed, centre);

        board.Grid.ShowTargetablesAdjacentToCells(new[] { centre });

        foreach (var n in neighbours.Take(5).Where(n => n != new Vector3Int(2, 1, 1)))
        {
            Assert.True(board.Voxels[n].GameObject.ActiveSelf, $"{n} shown");
            Assert.False(board.Voxels[n].IsTargetable); // revealed, but not yet seen by the camera
        }

        Assert.True(wall.GameObject.ActiveSelf);
        Assert.False(beside.GameObject.ActiveSelf);
        Assert.False(removed.GameObject.ActiveSelf);
        Assert.False(diagonal.GameObject.ActiveSelf);
        Assert.False(far.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both cells of the large target border a freed cell, so the reveal meets it twice and must
    /// cope with that. The voxels in the listed cells are still registered: the method works from
    /// the positions it is given.
    /// </summary>
    [Fact]
    public void A_revealed_multi_cell_target_is_shown_once_and_a_breaking_wall_stays_shown()
    {
        var board = TestBoard.Begin();
        var large = board.AddTargetable(new[] { new Vector3Int(1, 0, 0), new Vector3Int(1, 1, 0) }, visible: false);
        var wall = board.AddWall(new Vector3Int(-1, 0, 0), visible: true);
        board.AddVoxel(Vector3Int.Zero);
        board.AddVoxel(new Vector3Int(0, 1, 0));
        board.Finish();
        // The order matters: once the wall is marked as breaking, the request to hide it has no
        // effect.
        wall.SetAsBreakingWall();
        wall.SetVisibility(false);
        Assert.True(wall.GameObject.ActiveSelf);

        board.Grid.ShowTargetablesAdjacentToCells(new List<Vector3Int> { Vector3Int.Zero, new(0, 1, 0) });

        Assert.True(large.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The expected ranges agree with rounding the box minimum plus 0.5 and the maximum minus 0.5,
    /// ends included. A box from -0.5 to 1.5 gives 0 to 1, two cells; one from 0.3 to 0.5 gives 1
    /// to 0, a range with nothing in it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3Int[]> RendererBoxes => new()
    {
        // centre, size of the renderer's box in board space, expected cells
        { Vector3.Zero, Vector3.One, new[] { Vector3Int.Zero } },
        { new Vector3(0.5f, 0f, 0f), Vector3.One, new[] { Vector3Int.Zero } },     // 0..1 on x: half rounds to even, 0
        { new Vector3(1.5f, 0f, 0f), Vector3.One, new[] { new Vector3Int(2, 0, 0) } }, // 1..2 on x: 1.5 rounds to 2
        {
            new Vector3(0.5f, 0f, 0.5f), new Vector3(2f, 1f, 2f),
            new[] { new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0), new Vector3Int(0, 0, 1), new Vector3Int(1, 0, 1) }
        },
        { new Vector3(0.4f, 0f, 0f), new Vector3(0.2f, 1f, 1f), Array.Empty<Vector3Int>() }, // 0.3..0.5 holds no centre
    };

    [Theory]
    [MemberData(nameof(RendererBoxes))]
    public void A_renderer_box_covers_the_cells_whose_centres_lie_inside_it_z_outermost(Vector3 centre, Vector3 size, Vector3Int[] expected)
    {
        var board = TestBoard.Begin();
        board.AddVoxel(Vector3Int.Zero);
        board.Finish();
        // Put the board somewhere else and scaled (exactly, in binary): the cells are measured in its own space.
        board.Object.Transform.Position = new Vector3(3f, -2f, 7f);
        board.Object.Transform.LocalScale = new Vector3(0.25f);
        var child = new GameObject("Screw");
        // Without keeping the world position, the child takes on the board's offset and scale, so
        // the centre set next is in board space, where one unit is one cell.
        child.Transform.SetParent(board.Object.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = centre;
        var mesh = new VoxelVolley.Engine.Mesh("Box");
        mesh.Bounds = new Bounds(Vector3.Zero, size);
        child.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = child.AddComponent<MeshRenderer>();

        Assert.Equal(expected, board.Grid.GetCellsEncapsulatedByRenderer(renderer));
    }

    /// <summary>
    /// Nothing was registered, so the array has length zero and queries, rays and three frames of
    /// updates must all cope with that.
    /// </summary>
    [Fact]
    public void A_board_without_content_builds_an_empty_grid_and_the_collector_is_reused_empty()
    {
        var board = TestBoard.Begin();
        board.Finish();
        Assert.Empty(board.Grid.GetFlattenedGrid());
        Assert.Null(board.Grid.GetGridCellContent<BaseTargetableController>(Vector3Int.Zero));
        Assert.False(board.Grid.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out _, calculateHitPoint: true));
        Host.Step(3);

        // Get hands out one shared collector and empties it each time. A reference kept from an
        // earlier call loses its content at the next Get, so its entries must be used up before
        // then.
        var collector = DynamicGrid.Get();
        collector.AddToGrid(board.Grid, Vector3Int.One);
        Assert.Equal(1, collector.Count);
        Assert.Same(collector, DynamicGrid.Get());
        Assert.Equal(0, collector.Count);
    }

    /// <summary>
    /// Begin alone is enough for this: the controller and the static Instance are in place before
    /// Finish is called.
    /// </summary>
    [Fact]
    public void Attaching_the_grid_attaches_its_visibility_controller()
    {
        var board = TestBoard.Begin();
        Assert.NotNull(board.Object.GetComponent<GridVisibilityController>());
        Assert.Same(board.Grid, GridManager.Instance);
    }
}
