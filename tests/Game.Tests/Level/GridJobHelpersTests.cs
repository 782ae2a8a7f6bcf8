/*
 * Exercises the cell-by-cell ray traversal (DDA) on plain grid data, without a board. Traverse
 * makes the calls in the order they need: InitializeDDAData yields the entry cell and the stepping
 * state per axis, then ExecuteDDAStep advances that state until the ray leaves the grid.
 * Hand-written cell lists pin down axes, edges and corners, and random rays are compared with the
 * cells RayMarcher finds. Cells here fill whole units from the grid's minimum corner, so with a
 * minimum of zero cell (1, 1, 2) spans 1 to 2 in x.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Tests.Level;

public sealed class GridJobHelpersTests
{
    /// <summary>
    /// The three extents differ, so a mix-up of two axes changes the result.
    /// </summary>
    private static readonly Vector3Int Size = new(4, 3, 5);

    /// <summary>
    /// Returns the visited cells in order, or an empty list when the ray misses the box. The
    /// inverse is taken after normalising, which keeps tDelta and tMax in grid units along the ray.
    /// </summary>
    private static List<Vector3Int> Traverse(Vector3 origin, Vector3 direction, Vector3Int? gridSize = null, Vector3 gridMin = default)
    {
        var size = gridSize ?? Size;
        direction = Vector3.Normalize(direction);
        var inverse = new Vector3(Inv(direction.X), Inv(direction.Y), Inv(direction.Z));
        var cells = new List<Vector3Int>();
        if (!GridJobHelpers.InitializeDDAData(gridMin, size, origin, direction, inverse, out var cell, out var step, out var tDelta, out var tMax))
        {
            return cells;
        }

        // The entry cell is recorded before the first step, hence the do-while. The step that
        // leaves the grid returns false, so the cell it would reach is not added.
        do
        {
            cells.Add(cell);
            // A walk moves one cell at a time and never turns back on an axis, so even a 7 by 5 by
            // 6 grid gives at most 16 cells. The limit only stops an endless loop.
            Assert.True(cells.Count < 1000, "the traversal does not end");
        }
        while (GridJobHelpers.ExecuteDDAStep(ref tMax, tDelta, ref cell, step, size));

        return cells;

        // A zero component gets a large finite inverse, not infinity: an origin exactly on a cell
        // plane has distance 0, and 0 times infinity is NaN, which would spoil the comparisons,
        // while 0 times 1e8 is 0.
        static float Inv(float d) => d == 0f ? 1e8f : 1f / d;
    }

    private static Vector3Int[] Cells(params (int X, int Y, int Z)[] cells) => cells.Select(c => new Vector3Int(c.X, c.Y, c.Z)).ToArray();

    /// <summary>
    /// Each row lists the complete walk. The ray from x = 9 towards -x enters at x = 4, the outer
    /// face, and must still begin in cell 3, the last valid index.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3Int[]> AxisAlignedRays => new()
    {
        { new Vector3(-2f, 1.5f, 2.5f), Vector3.UnitX, Cells((0, 1, 2), (1, 1, 2), (2, 1, 2), (3, 1, 2)) },
        { new Vector3(9f, 0.5f, 0.5f), -Vector3.UnitX, Cells((3, 0, 0), (2, 0, 0), (1, 0, 0), (0, 0, 0)) },
        { new Vector3(3.5f, 7f, 4.5f), -Vector3.UnitY, Cells((3, 2, 4), (3, 1, 4), (3, 0, 4)) },
        { new Vector3(0.5f, 2.5f, -0.25f), Vector3.UnitZ, Cells((0, 2, 0), (0, 2, 1), (0, 2, 2), (0, 2, 3), (0, 2, 4)) },
        // Starting inside the box: the ray begins in its own cell.
        { new Vector3(1.5f, 1.5f, 2.5f), Vector3.UnitZ, Cells((1, 1, 2), (1, 1, 3), (1, 1, 4)) },
        // In the plane between two rows: it starts in the upper one and, with no y component (which steps
        // downward) and no distance left to that plane, drops into the lower one at once.
        { new Vector3(-1f, 1f, 0.5f), Vector3.UnitX, Cells((0, 1, 0), (0, 0, 0), (1, 0, 0), (2, 0, 0), (3, 0, 0)) },
        // Misses: beside the box, and the box behind the ray.
        { new Vector3(-1f, 3.5f, 0.5f), Vector3.UnitX, Array.Empty<Vector3Int>() },
        { new Vector3(6f, 1.5f, 0.5f), Vector3.UnitX, Array.Empty<Vector3Int>() },
    };

    [Theory]
    [MemberData(nameof(AxisAlignedRays))]
    public void Axis_aligned_rays_visit_one_row_of_cells(Vector3 origin, Vector3 direction, Vector3Int[] expected)
    {
        Assert.Equal(expected, Traverse(origin, direction));
    }

    /// <summary>
    /// A walk ends with the first step that leaves the box, whatever room the other axes have. The
    /// corner row stops at (2, 2, 3) because the next step in the z, y, x order takes y to 3,
    /// outside a height of 3.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3Int[]> GrazingRays => new()
    {
        // Through the edges where cells meet in x and y: a tie steps y before x.
        { new Vector3(-1f, -1f, 0.5f), new Vector3(1f, 1f, 0f), Cells((0, 0, 0), (0, 1, 0), (1, 1, 0), (1, 2, 0), (2, 2, 0)) },
        // Through edges between x and z: z before x.
        { new Vector3(0f, 0.5f, 0f), new Vector3(1f, 0f, 1f), Cells((0, 0, 0), (0, 0, 1), (1, 0, 1), (1, 0, 2), (2, 0, 2), (2, 0, 3), (3, 0, 3), (3, 0, 4)) },
        // Through the corners where eight cells meet: z, then y, then x.
        { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(1f, 1f, 1f), Cells((0, 0, 0), (0, 0, 1), (0, 1, 1), (1, 1, 1), (1, 1, 2), (1, 2, 2), (2, 2, 2), (2, 2, 3)) },
        // Along the face between two columns (x = 1 exactly): it enters the upper one and drops to the lower.
        { new Vector3(1f, -1f, 0.5f), new Vector3(0f, 1f, 0f), Cells((1, 0, 0), (0, 0, 0), (0, 1, 0), (0, 2, 0)) },
        // Touching the box only along its outer edge misses it.
        { new Vector3(-1f, 3f, 5f), Vector3.UnitX, Array.Empty<Vector3Int>() },
    };

    [Theory]
    [MemberData(nameof(GrazingRays))]
    public void Rays_through_edges_and_corners_break_ties_z_then_y_then_x_and_step_one_face_at_a_time(Vector3 origin, Vector3 direction, Vector3Int[] expected)
    {
        var cells = Traverse(origin, direction);
        Assert.Equal(expected, cells);
        for (var i = 1; i < cells.Count; i++)
        {
            var d = cells[i] - cells[i - 1];
            // A repeated cell would give a sum of 0 and a diagonal jump 2 or 3, so only a move
            // through one face passes.
            Assert.Equal(1, Math.Abs(d.X) + Math.Abs(d.Y) + Math.Abs(d.Z));
        }
    }

    [Fact]
    public void Diagonal_rays_visit_exactly_the_cells_a_fine_march_along_them_finds()
    {
        // The fixed seed gives the same 300 rays on each run, so a failure can be repeated.
        var random = new Random(1234);
        var size = new Vector3Int(7, 5, 6);
        var gridMin = new Vector3(-3.5f, 2.5f, -0.5f);
        var hits = 0;
        for (var i = 0; i < 300; i++)
        {
            // The origin lies 12 units from the box centre, and the farthest corner is only about
            // 5.2 away, so the ray starts outside. Its target is a point inside, so it must hit.
            var origin = gridMin + new Vector3(size.X, size.Y, size.Z) * 0.5f + RandomUnit(random) * 12f;
            var target = gridMin + new Vector3((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y, (float)random.NextDouble() * size.Z);
            var direction = Vector3.Normalize(target - origin);
            var expected = RayMarcher.Cells(gridMin, size, origin, direction);
            Assert.Equal(expected, Traverse(origin, direction, size, gridMin));
            hits += expected.Count > 0 ? 1 : 0;
        }

        // Two empty lists would also compare as equal; this count rules out agreement by missing.
        Assert.Equal(300, hits);
    }

    [Fact]
    public void A_missing_ray_reports_false_with_every_output_zero()
    {
        // The ray starts at y = 10, above the box top of 3, and climbs further, so it can't meet
        // the box.
        var direction = Vector3.Normalize(new Vector3(1f, 0.2f, 0f));
        var inverse = Vector3.One / direction with { Z = 1e8f };
        Assert.False(GridJobHelpers.InitializeDDAData(Vector3.Zero, Size, new Vector3(-3f, 10f, 1f), direction, inverse,
            out var cell, out var step, out var tDelta, out var tMax));
        Assert.Equal((Vector3Int.Zero, Vector3Int.Zero, Vector3.Zero, Vector3.Zero), (cell, step, tDelta, tMax));
    }

    [Fact]
    public void A_zero_direction_component_steps_backwards_only_after_a_hundred_million_units()
    {
        var direction = Vector3.UnitZ;
        Assert.True(GridJobHelpers.InitializeDDAData(Vector3.Zero, Size, new Vector3(1.25f, 2.5f, -1f), direction, new Vector3(1e8f, 1e8f, 1f),
            out var cell, out var step, out var tDelta, out var tMax));
        Assert.Equal(new Vector3Int(1, 2, 0), cell);
        Assert.Equal(new Vector3Int(-1, -1, 1), step);
        Assert.Equal(new Vector3(1e8f, 1e8f, 1f), tDelta);
        // The x plane behind the origin is 0.25 away, and 0.25 times 1e8 gives this value. On z,
        // tMax counts from the point of entry: the ray enters at z = 0 and the next plane is 1
        // away, although it is 2 from the origin.
        Assert.Equal(0.25e8f, tMax.X, 1f);
        Assert.Equal(0.5e8f, tMax.Y, 1f);
        Assert.Equal(1f, tMax.Z, 1e-5f);
    }

    /// <summary>
    /// With extents 4, 3 and 5 the index is x + 4y + 12z, so (1, 1, 4) gives 1 + 4 + 48 = 53.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, 0, 0, 3)]
    [InlineData(0, 2, 0, 8)]
    [InlineData(1, 1, 4, 53)]
    public void Flattened_indices_run_x_fastest_then_y_then_z(int x, int y, int z, int expected)
    {
        Assert.Equal(expected, GridJobHelpers.GetFlattenedGridCellIndex(new Vector3Int(x, y, z), Size));
    }

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit sphere, since the cube's corners
    /// would favour diagonal directions. The lower bound rejects vectors too short to normalise
    /// well.
    /// </summary>
    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() is > 0.01f and <= 1f) return Vector3.Normalize(v);
        }
    }
}
