using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A mesh as a <see cref="ChunkedBatch"/> places it in a cell under one quarter-turn rotation: its vertices and
/// normals turned, and which of its triangles lie flat on one of the cell's six faces.
/// <para>
/// A mesh fills its cell when its vertices span the unit box round the cell's centre and it is closed (every edge,
/// by position, used once in each direction). Its triangles that lie in the plane of one of the box's faces, facing
/// out, make up that face's flat part; the face's signature is the sorted set of their corners and their total
/// area. Where two cell-filling solids meet and the flat parts of the faces they turn to each other have the same
/// signature, both flat parts cover the same area of the same plane, inside the two solids: neither can be seen,
/// from anywhere, and both are left out.
/// </para>
/// </summary>
internal sealed class CellShape
{
    private const float BoxTolerance = 1e-3f;
    private const float PlaneTolerance = 1e-4f;
    private const float Quantum = 1e-5f;

    private readonly long[]?[] _faces;

    private CellShape(Vector3[] positions, Vector3[] normals, int[] indices, sbyte[] faceOf, long[]?[] faces, bool fillsCell)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        FaceOf = faceOf;
        _faces = faces;
        FillsCell = fillsCell;
    }

    /// <summary>The six faces of a cell, in this order: +x, -x, +y, -y, +z, -z.</summary>
    public static readonly Vector3Int[] FaceDirections =
    [
        new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
    ];

    /// <summary>The vertices turned into the cell's frame (the cell's centre at the origin).</summary>
    public Vector3[] Positions { get; }

    /// <summary>The normals turned likewise; empty when the mesh has none.</summary>
    public Vector3[] Normals { get; }

    /// <summary>The triangles of the mesh's first submesh.</summary>
    public int[] Indices { get; }

    /// <summary>Per triangle, the face (an index into <see cref="FaceDirections"/>) whose flat part it belongs to, or -1.</summary>
    public sbyte[] FaceOf { get; }

    /// <summary>True when the mesh fills its cell (so it hides what lies flat against it, and may itself be hidden).</summary>
    public bool FillsCell { get; }

    /// <summary>The face opposite face <paramref name="face"/>.</summary>
    public static int Opposite(int face) => face ^ 1;

    /// <summary>
    /// Whether face <paramref name="face"/> of this shape and the opposite face of <paramref name="neighbour"/> (in the
    /// next cell that way) have flat parts with the same corners and area.
    /// </summary>
    public bool MeetsFlat(int face, CellShape neighbour)
    {
        var mine = _faces[face];
        var theirs = neighbour._faces[Opposite(face)];
        return mine is not null && theirs is not null && mine.AsSpan().SequenceEqual(theirs);
    }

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
        var faceOf = new sbyte[indices.Length / 3];
        Array.Fill(faceOf, (sbyte)-1);
        var faces = new long[]?[6];
        var fills = SpansCell(positions) && IsClosed(positions, indices);
        if (fills)
        {
            var corners = new List<(long, long)>[6];
            var areas = new double[6];
            for (var t = 0; t < faceOf.Length; t++)
            {
                var a = positions[indices[3 * t]];
                var b = positions[indices[3 * t + 1]];
                var c = positions[indices[3 * t + 2]];
                var face = FlatFace(a, b, c);
                if (face < 0) continue;
                faceOf[t] = (sbyte)face;
                var list = corners[face] ??= new List<(long, long)>();
                foreach (var p in new[] { a, b, c }) list.Add(InPlane(p, face));
                areas[face] += Vector3.Cross(b - a, c - a).Length() * 0.5;
            }

            for (var face = 0; face < 6; face++) faces[face] = Signature(corners[face], areas[face]);
        }

        return new CellShape(positions, normals, indices, faceOf, faces, fills);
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

    /// <summary>The face whose plane the triangle lies in, facing out of the cell, or -1.</summary>
    private static int FlatFace(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() <= 1e-14f) return -1;
        for (var face = 0; face < 6; face++)
        {
            var axis = FaceDirections[face].ToVector3();
            var plane = 0.5f;
            if (MathF.Abs(Vector3.Dot(a, axis) - plane) > PlaneTolerance || MathF.Abs(Vector3.Dot(b, axis) - plane) > PlaneTolerance
                || MathF.Abs(Vector3.Dot(c, axis) - plane) > PlaneTolerance) continue;
            return Vector3.Dot(normal, axis) > 0f ? face : -1;
        }

        return -1;
    }

    /// <summary>A corner's two coordinates within the plane of a face, in quanta; the same point for the cells on both sides.</summary>
    private static (long, long) InPlane(Vector3 p, int face)
    {
        var (u, v) = (face >> 1) switch
        {
            0 => (p.Y, p.Z),
            1 => (p.X, p.Z),
            _ => (p.X, p.Y),
        };
        return ((long)MathF.Round(u / Quantum), (long)MathF.Round(v / Quantum));
    }

    private static long[]? Signature(List<(long, long)>? corners, double area)
    {
        if (corners is null) return null;
        var distinct = corners.Distinct().OrderBy(c => c.Item1).ThenBy(c => c.Item2).ToList();
        var signature = new long[distinct.Count * 2 + 1];
        for (var i = 0; i < distinct.Count; i++)
        {
            signature[2 * i] = distinct[i].Item1;
            signature[2 * i + 1] = distinct[i].Item2;
        }

        // The area in millionths of a cell face: coarse enough that a quad cut along either diagonal comes out the same.
        signature[^1] = (long)Math.Round(area * 1e6);
        return signature;
    }
}
