using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A mesh as a <see cref="ChunkedBatch"/> places it in a cell under one quarter-turn rotation: its vertices and
/// normals turned, and for each triangle the neighbouring cells that close it in.
/// <para>
/// A mesh fills its cell when its vertices span the unit box round the cell's centre and it is closed (every edge,
/// by position, used once in each direction). A triangle of such a mesh lies against the cell's faces on the axes
/// where all its corners are in the outer quarter of the cell; the cells on those sides (and between them) are its
/// neighbourhood. When every cell of the neighbourhood holds another solid that fills its cell, the triangle faces
/// only into solids: a flat face against a neighbour's face, or the groove between rounded blocks that blocks on
/// every side close over. Such a triangle can be left out of the merged mesh.
/// </para>
/// </summary>
internal sealed class CellShape
{
    private const float BoxTolerance = 1e-3f;
    private const float OuterQuarter = 0.25f;

    private CellShape(Vector3[] positions, Vector3[] normals, int[] indices, int[] needs, bool fillsCell)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Needs = needs;
        FillsCell = fillsCell;
    }

    /// <summary>The vertices turned into the cell's frame (the cell's centre at the origin).</summary>
    public Vector3[] Positions { get; }

    /// <summary>The normals turned likewise; empty when the mesh has none.</summary>
    public Vector3[] Normals { get; }

    /// <summary>The triangles of the mesh's first submesh.</summary>
    public int[] Indices { get; }

    /// <summary>Per triangle, the neighbour cells (bits of <see cref="OffsetBit"/>) that must all be filled to hide it; 0 for never.</summary>
    public int[] Needs { get; }

    /// <summary>True when the mesh fills its cell (so it hides what lies against it, and may itself be hidden).</summary>
    public bool FillsCell { get; }

    /// <summary>The bit of a neighbour at offset (x, y, z), each -1, 0 or 1.</summary>
    public static int OffsetBit(int x, int y, int z) => 1 << ((x + 1) * 9 + (y + 1) * 3 + z + 1);

    /// <summary>Builds the shape of the first submesh of <paramref name="mesh"/> under <paramref name="rotation"/> (a quarter-turn matrix).</summary>
    public static CellShape Build(Mesh mesh, in Matrix4x4 rotation)
    {
        var source = mesh.VertexData;
        var positions = new Vector3[source.Length];
        for (var v = 0; v < positions.Length; v++) positions[v] = Snap(Vector3.Transform(source[v], rotation));
        var sourceNormals = mesh.NormalData;
        var normals = new Vector3[sourceNormals.Length];
        for (var v = 0; v < normals.Length; v++) normals[v] = Vector3.TransformNormal(sourceNormals[v], rotation);
        var indices = mesh.GetTriangleData(0).ToArray();
        var needs = new int[indices.Length / 3];
        var fills = SpansCell(positions) && IsClosed(positions, indices);
        if (fills)
        {
            for (var t = 0; t < needs.Length; t++) needs[t] = Neighbourhood(positions[indices[3 * t]], positions[indices[3 * t + 1]], positions[indices[3 * t + 2]]);
        }

        return new CellShape(positions, normals, indices, needs, fills);
    }

    /// <summary>
    /// The rotation's code when <paramref name="matrix"/>'s upper 3 x 3 is a quarter-turn rotation (every entry
    /// -1, 0 or 1, one per row, determinant 1), else -1. The code tells the 24 rotations apart.
    /// </summary>
    public static int QuarterTurnCode(in Matrix4x4 matrix, out Matrix4x4 rotation)
    {
        Span<float> entries = [matrix.M11, matrix.M12, matrix.M13, matrix.M21, matrix.M22, matrix.M23, matrix.M31, matrix.M32, matrix.M33];
        var code = 0;
        Span<int> rounded = stackalloc int[9];
        for (var i = 0; i < 9; i++)
        {
            var r = MathF.Round(entries[i]);
            if (MathF.Abs(entries[i] - r) > 1e-4f || r is < -1f or > 1f)
            {
                rotation = Matrix4x4.Identity;
                return -1;
            }

            rounded[i] = (int)r;
            code = code * 3 + rounded[i] + 1;
        }

        rotation = new Matrix4x4(
            rounded[0], rounded[1], rounded[2], 0,
            rounded[3], rounded[4], rounded[5], 0,
            rounded[6], rounded[7], rounded[8], 0,
            0, 0, 0, 1);
        return Math.Abs(rotation.GetDeterminant() - 1f) < 1e-3f ? code : -1;
    }

    private static Vector3 Snap(Vector3 v) => new(SnapComponent(v.X), SnapComponent(v.Y), SnapComponent(v.Z));

    // Quarter turns only swap and negate coordinates; rounding noise below a millionth is taken off so that
    // corners meet exactly where they met before the turn.
    private static float SnapComponent(float value)
    {
        var r = MathF.Round(value * 1e6f) / 1e6f;
        return MathF.Abs(r - value) < 1e-6f ? r : value;
    }

    private static bool SpansCell(Vector3[] positions)
    {
        if (positions.Length == 0) return false;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var expected = new Vector3(0.5f);
        return Vector3.Distance(max, expected) <= BoxTolerance && Vector3.Distance(min, -expected) <= BoxTolerance;
    }

    /// <summary>Every edge between two distinct corners (corners told apart by position) is used once in each direction.</summary>
    private static bool IsClosed(Vector3[] positions, int[] indices)
    {
        if (indices.Length == 0) return false;
        var corner = new Dictionary<Vector3, int>();
        var ids = new int[positions.Length];
        for (var v = 0; v < positions.Length; v++)
        {
            if (!corner.TryGetValue(positions[v], out var id))
            {
                id = corner.Count;
                corner[positions[v]] = id;
            }

            ids[v] = id;
        }

        var edges = new Dictionary<(int, int), int>();
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = ids[indices[i + k]];
                var b = ids[indices[i + (k + 1) % 3]];
                if (a == b) continue;
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }

        foreach (var ((a, b), count) in edges)
        {
            if (edges.GetValueOrDefault((b, a)) != count) return false;
        }

        return true;
    }

    private static int Neighbourhood(Vector3 a, Vector3 b, Vector3 c)
    {
        var sx = Side(a.X, b.X, c.X);
        var sy = Side(a.Y, b.Y, c.Y);
        var sz = Side(a.Z, b.Z, c.Z);
        if (sx == 0 && sy == 0 && sz == 0) return 0;
        var mask = 0;
        for (var x = Math.Min(0, sx); x <= Math.Max(0, sx); x++)
        for (var y = Math.Min(0, sy); y <= Math.Max(0, sy); y++)
        for (var z = Math.Min(0, sz); z <= Math.Max(0, sz); z++)
        {
            if (x != 0 || y != 0 || z != 0) mask |= OffsetBit(x, y, z);
        }

        return mask;
    }

    private static int Side(float a, float b, float c)
    {
        if (MathF.Min(a, MathF.Min(b, c)) >= OuterQuarter) return 1;
        if (MathF.Max(a, MathF.Max(b, c)) <= -OuterQuarter) return -1;
        return 0;
    }
}
