/*
 * Builds sets of integer cells to which level recipes then give colours. Box, Sphere, Diamond,
 * Torus and Cross hand a size and an inside test to Fill, which scans a box about the origin and
 * keeps the cells that pass, while Pyramid, Heart and Mushroom run their own loops. Each call
 * returns new sets, so a caller may change its result freely.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Tools.LevelGenerator;

/// <summary>Voxel shapes, as sets of cells centred near the origin.</summary>
internal static class Shapes
{
    /// <summary>The six face neighbours' offsets.</summary>
    public static readonly Vector3Int[] Faces =
    {
        Vector3Int.Right, Vector3Int.Left, Vector3Int.Up, Vector3Int.Down, Vector3Int.Forward, Vector3Int.Back,
    };

    public static HashSet<Vector3Int> Box(int sx, int sy, int sz) => Fill(sx, sy, sz, (_, _, _) => true);

    /// <summary>
    /// The added radius puts the limit just under (radius + 0.5) squared, so the axes don't end in
    /// single-cell tips. For radius 4 the limit is 20: (4, 2, 0) is in, (4, 2, 1) is out.
    /// </summary>
    public static HashSet<Vector3Int> Sphere(int radius) =>
        Fill(2 * radius + 1, 2 * radius + 1, 2 * radius + 1, (x, y, z) => (x * x) + (y * y) + (z * z) <= (radius * radius) + radius);

    /// <summary>A stepped pyramid: each layer one cell narrower on every side.</summary>
    public static HashSet<Vector3Int> Pyramid(int baseSize)
    {
        var cells = new HashSet<Vector3Int>();
        // Halving drops the remainder, so sizes 6 and 7 both give layers 7, 5, 3 and 1 wide, at y
        // -1 to 2.
        var half = baseSize / 2;
        for (var level = 0; level <= half; level++)
        {
            for (var x = -half + level; x <= half - level; x++)
            {
                for (var z = -half + level; z <= half - level; z++) cells.Add(new Vector3Int(x, level - (half / 2), z));
            }
        }

        return cells;
    }

    /// <summary>A heart in the x–y plane, a few cells thick.</summary>
    public static HashSet<Vector3Int> Heart(int size, int thickness)
    {
        var cells = new HashSet<Vector3Int>();
        for (var ix = -size; ix <= size; ix++)
        {
            for (var iy = -size; iy <= size; iy++)
            {
                var x = ix / (float)size * 1.3f;
                // The grid spans 1.3 units each way; the 0.25 shift makes y run from -1.05 to
                // 1.55, as the heart's lobes reach higher than its point reaches down.
                var y = (iy / (float)size * 1.3f) + 0.25f;
                var a = (x * x) + (y * y) - 1f;
                if ((a * a * a) - (x * x * y * y * y) > 0f) continue;
                for (var z = 0; z < thickness; z++) cells.Add(new Vector3Int(ix, iy, z - (thickness / 2)));
            }
        }

        return cells;
    }

    /// <summary>A domed cap on a stem; the cap cells are returned apart so they can take their own colour.</summary>
    public static (HashSet<Vector3Int> Cap, HashSet<Vector3Int> Stem) Mushroom(int capRadius, int stemRadius, int stemHeight)
    {
        var cap = new HashSet<Vector3Int>();
        var stem = new HashSet<Vector3Int>();
        for (var x = -capRadius; x <= capRadius; x++)
        {
            for (var z = -capRadius; z <= capRadius; z++)
            {
                for (var y = 0; y <= capRadius; y++)
                {
                    // Doubling y squared flattens the dome: radius 4 rises only to y 3 (18 <= 20).
                    // Adding stemHeight starts the cap right above the stem, so the two sets share
                    // no cell.
                    if ((x * x) + (y * y * 2) + (z * z) <= (capRadius * capRadius) + capRadius) cap.Add(new Vector3Int(x, y + stemHeight, z));
                }

                for (var y = 0; y < stemHeight; y++)
                {
                    if ((x * x) + (z * z) <= (stemRadius * stemRadius) + stemRadius) stem.Add(new Vector3Int(x, y, z));
                }
            }
        }

        return (cap, stem);
    }

    /// <summary>An octahedron: |x| + |y| + |z| ≤ r.</summary>
    public static HashSet<Vector3Int> Diamond(int radius) =>
        Fill(2 * radius + 1, 2 * radius + 1, 2 * radius + 1, (x, y, z) => Math.Abs(x) + Math.Abs(y) + Math.Abs(z) <= radius);

    /// <summary>A ring lying in the x–z plane.</summary>
    public static HashSet<Vector3Int> Torus(int major, int minor) =>
        Fill(2 * (major + minor) + 1, 2 * minor + 1, 2 * (major + minor) + 1, (x, y, z) =>
        {
            // Signed distance, in the x–z plane, from the circle that runs through the middle of
            // the tube.
            var q = MathF.Sqrt((x * x) + (z * z)) - major;
            return (q * q) + (y * y) <= (minor * minor) + 0.5f;
        });

    /// <summary>Three bars crossing at the centre.</summary>
    public static HashSet<Vector3Int> Cross(int arm, int width)
    {
        // Bars are 2 * half + 1 thick, so widths 2 and 3 both give 3.
        var half = width / 2;
        return Fill(2 * arm + 1, 2 * arm + 1, 2 * arm + 1, (x, y, z) =>
        {
            var inX = Math.Abs(y) <= half && Math.Abs(z) <= half;
            var inY = Math.Abs(x) <= half && Math.Abs(z) <= half;
            var inZ = Math.Abs(x) <= half && Math.Abs(y) <= half;
            return inX || inY || inZ;
        });
    }

    private static HashSet<Vector3Int> Fill(int sx, int sy, int sz, Func<int, int, int, bool> inside)
    {
        var cells = new HashSet<Vector3Int>();
        for (var x = 0; x < sx; x++)
        {
            for (var y = 0; y < sy; y++)
            {
                for (var z = 0; z < sz; z++)
                {
                    // An even side reaches one cell further to the negative: 4 gives -2 to 1.
                    // ToolLevels picks colours and places its garden wall by these coordinates, so
                    // another centring would shift them.
                    int cx = x - (sx / 2), cy = y - (sy / 2), cz = z - (sz / 2);
                    if (inside(cx, cy, cz)) cells.Add(new Vector3Int(cx, cy, cz));
                }
            }
        }

        return cells;
    }
}
