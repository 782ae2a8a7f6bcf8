using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>
/// The visibility rays traced side by side in vector lanes against the same rays traced one by one: every ray
/// must stop at the same cell and the ray grid must end with the same marks, over boards of every shape, views
/// along an axis (where a direction's inverse stands in for infinity) and across cell corners (where the steps
/// tie), and lattices whose rows do not divide into groups.
/// </summary>
public sealed class VisibilityLanesTests
{
    public enum View
    {
        Oblique,
        AlongAxis,
        Diagonal,

        /// <summary>Along (1, 1, 1) from lattice points a quarter cell apart: rays whose x and y stand alike reach cell faces at once.</summary>
        Ties,
    }

    public static TheoryData<int, Vector3Int, double, View, int, int> Cases => new()
    {
        // seed, grid size, share of the inner cells filled, view, lattice columns, rays
        { 1, new Vector3Int(15, 15, 15), 0.9, View.Oblique, 150, 150 * 150 },
        { 2, new Vector3Int(20, 20, 8), 0.6, View.Oblique, 150, 150 * 150 },
        { 3, new Vector3Int(40, 40, 40), 0.4, View.Oblique, 150, 150 * 150 },
        { 4, new Vector3Int(1, 1, 1), 1.0, View.Oblique, 150, 150 * 150 },
        { 5, new Vector3Int(9, 1, 30), 0.5, View.Oblique, 13, 13 * 11 },
        { 6, new Vector3Int(12, 7, 5), 0.7, View.AlongAxis, 150, 150 * 150 },
        { 7, new Vector3Int(10, 10, 10), 0.3, View.Diagonal, 150, 150 * 150 },
        { 8, new Vector3Int(6, 6, 6), 0.0, View.Oblique, 5, 5 * 7 },
        { 9, new Vector3Int(25, 3, 18), 1.0, View.Oblique, 150, 150 * 150 - 3 },
        { 10, new Vector3Int(12, 12, 12), 0.2, View.Ties, 150, 150 * 150 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rays_in_lanes_stop_and_mark_where_rays_alone_do(int seed, Vector3Int size, double fill, View view, int columns, int rays)
    {
        var random = new Random(seed);
        var occupancy = Occupancy(random, size, fill);
        var alone = Lattice(random, size, occupancy, view, columns, rays, lanes: false);
        var sideBySide = Copy(alone, lanes: true);

        Run(alone);
        Run(sideBySide);

        Assert.Contains(alone.FirstHits, hit => hit >= 0 || fill == 0.0);
        Assert.Equal(alone.FirstHits, sideBySide.FirstHits);
        Assert.Equal(alone.Grid, sideBySide.Grid);
    }

    private static void Run(FindVisibleGridCellsJob job)
    {
        for (var group = 0; group < job.GroupCount; group++) job.Execute(group);
    }

    /// <summary>A blob of cells inside the grid's inscribed ellipsoid, each filled with chance <paramref name="fill"/>.</summary>
    private static int[] Occupancy(Random random, Vector3Int size, double fill)
    {
        var cells = new int[size.X * size.Y * size.Z];
        for (var z = 0; z < size.Z; z++)
        {
            for (var y = 0; y < size.Y; y++)
            {
                for (var x = 0; x < size.X; x++)
                {
                    double dx = (x + 0.5) / size.X - 0.5, dy = (y + 0.5) / size.Y - 0.5, dz = (z + 0.5) / size.Z - 0.5;
                    var inside = dx * dx + dy * dy + dz * dz < 0.22;
                    cells[x + size.X * (y + z * size.Y)] = inside && random.NextDouble() < fill ? FindVisibleGridCellsJob.Occupied : FindVisibleGridCellsJob.Empty;
                }
            }
        }

        return cells;
    }

    /// <summary>A lattice of parallel rays that covers the grid's bounding sphere as seen along the view.</summary>
    private static FindVisibleGridCellsJob Lattice(Random random, Vector3Int size, int[] occupancy, View view, int columns, int rays, bool lanes)
    {
        var forward = view switch
        {
            View.AlongAxis => new Vector3(0f, 0f, 1f),
            View.Diagonal => Vector3.Normalize(new Vector3(1f, -1f, 1f)),
            _ => Vector3.Normalize(new Vector3(Next(random), Next(random), Next(random))),
        };
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var radius = MathF.Sqrt((size.X * size.X) + (size.Y * size.Y) + (size.Z * size.Z)) / 2f;
        var rows = (rays + columns - 1) / columns;
        var gridMin = new Vector3(-size.X / 2f - 0.5f, -size.Y / 2f - 0.5f, -size.Z / 2f - 0.5f);
        var bottomLeft = (-forward * radius * 2f) - (right * radius) - (up * radius);
        var horizontal = right * (2f * radius / Math.Max(1, columns - 1));
        var vertical = up * (2f * radius / Math.Max(1, rows - 1));
        if (view == View.Ties)
        {
            forward = Vector3.Normalize(Vector3.One);
            bottomLeft = gridMin - (2f * new Vector3(size.X, size.Y, size.Z));
            horizontal = new Vector3(0.25f, 0f, 0f);
            vertical = new Vector3(0f, 0.25f, 0f);
        }

        return new FindVisibleGridCellsJob
        {
            Grid = (int[])occupancy.Clone(),
            GridMinPosition = gridMin,
            GridSize = size,
            RayDirection = forward,
            InverseRayDirection = new Vector3(Inverse(forward.X), Inverse(forward.Y), Inverse(forward.Z)),
            ViewportBottomLeft = bottomLeft,
            HorizontalStep = horizontal,
            VerticalStep = vertical,
            HorizontalStepCount = columns,
            RayCount = rays,
            FirstHits = new int[rays],
            UsesVectorLanes = lanes,
        };
    }

    private static FindVisibleGridCellsJob Copy(FindVisibleGridCellsJob job, bool lanes) => new()
    {
        Grid = (int[])job.Grid.Clone(),
        GridMinPosition = job.GridMinPosition,
        GridSize = job.GridSize,
        RayDirection = job.RayDirection,
        InverseRayDirection = job.InverseRayDirection,
        ViewportBottomLeft = job.ViewportBottomLeft,
        HorizontalStep = job.HorizontalStep,
        VerticalStep = job.VerticalStep,
        HorizontalStepCount = job.HorizontalStepCount,
        RayCount = job.RayCount,
        FirstHits = new int[job.RayCount],
        UsesVectorLanes = lanes,
    };

    private static float Next(Random random) => (float)((random.NextDouble() * 2.0) - 1.0);

    // As the visibility pass inverts its direction: an exactly zero component becomes a huge finite value.
    private static float Inverse(float d) => Mathf.Approximately(d, 0f) ? 1e8f : 1f / d;
}
