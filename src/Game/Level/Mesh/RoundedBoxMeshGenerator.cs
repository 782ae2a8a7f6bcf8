using System.Numerics;
using System.Runtime.InteropServices;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Mesh;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// Box meshes with rounded edges and corners for blocks that fill their whole bounding box, or sharp boxes for
/// radius 0. Boxes are cached for the process by quantised size, radius and segment count, so every block of the
/// same shape shares one mesh; callers must not destroy what they get.
/// </summary>
public static class RoundedBoxMeshGenerator
{
    public const float NormalEpsilon = 1e-4f;
    public const int CachePrecision = 1000;

    // Shared by every game in the process (games on other threads included), hence the lock.
    private static readonly Dictionary<CacheKey, Mesh> MeshCache = new();

    /// <summary>Number of boxes made so far (cache misses); lets callers see that equal boxes are shared.</summary>
    public static int CachedMeshCount
    {
        get
        {
            lock (MeshCache) return MeshCache.Count;
        }
    }

    /// <summary>
    /// The shared box mesh of a size (cells), corner radius (clamped to 0..the smallest half extent) and
    /// segments per quarter circle (at least 1), centred on the origin.
    /// </summary>
    public static Mesh Generate(Vector3 size, float radius, int segments)
    {
        var half = size / 2f;
        radius = Math.Clamp(radius, 0f, MathF.Max(0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z))));
        segments = Math.Max(1, segments);
        var key = new CacheKey(size, radius, segments);
        lock (MeshCache)
        {
            if (MeshCache.TryGetValue(key, out var cached) && cached.IsAlive()) return cached;
            var mesh = radius <= 0f ? CreateSharpBoxMesh(half) : CreateRoundedBoxMesh(half, radius, segments);
            MeshCache[key] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// 2·segments + 2 coordinates along one axis: a quarter circle from -half to -inner, then one from inner to
    /// half; the flat middle of a face is the single step between them.
    /// </summary>
    public static float[] BuildAxis(float half, float inner, int segments)
    {
        var axis = new float[2 * segments + 2];
        var r = half - inner;
        for (var i = 0; i <= segments; i++)
        {
            var theta = (float)i / segments * MathF.PI / 2f;
            axis[i] = r * MathF.Sin(theta) - half;
            axis[segments + 1 + i] = r * (1f - MathF.Cos(theta)) + inner;
        }

        return axis;
    }

    public static int EstimateVertexCapacity(int nx, int ny, int nz) => 2 * (nx * ny + nz * (nx + ny));

    public static int EstimateTriangleIndexCapacity(int nx, int ny, int nz) =>
        12 * ((ny - 1) * (nx - 1) + (nz - 1) * (nx + ny - 2));

    private static Mesh CreateSharpBoxMesh(Vector3 half)
    {
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var indices = new List<int>(36);
        for (var face = 0; face < 6; face++)
        {
            var faceAxis = face / 2;
            var sign = face % 2 == 0 ? -1 : 1;
            AppendSharpFace(half, faceAxis, sign, vertices, normals, uvs, indices);
        }

        return BuildMesh("SharpBox", CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(normals), CollectionsMarshal.AsSpan(uvs), CollectionsMarshal.AsSpan(indices));
    }

    /// <summary>A mesh of one submesh from its vertices, normals, uvs and triangles, with its bounds worked out.</summary>
    internal static Mesh BuildMesh(string name, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices)
    {
        var mesh = new Mesh(name);
        if (vertices.Length > Mesh.MaxUInt16Vertices) mesh.IndexFormat = IndexFormat.UInt32;
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(indices, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AppendSharpFace(Vector3 half, int faceAxis, int sign, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> indices)
    {
        var axis0 = (faceAxis + 1) % 3;
        var axis1 = (faceAxis + 2) % 3;
        var normal = Vector3.Zero;
        normal[faceAxis] = sign;
        var s = vertices.Count;
        for (var i = 0; i < 2; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                var p = Vector3.Zero;
                p[faceAxis] = half[faceAxis] * sign;
                p[axis0] = i == 0 ? -half[axis0] : half[axis0];
                p[axis1] = j == 0 ? -half[axis1] : half[axis1];
                vertices.Add(p);
                normals.Add(normal);
                uvs.Add(new Vector2(j, i));
            }
        }

        RoundedMeshGenerator.AppendQuad(indices, s, sign);
    }

    private static Mesh CreateRoundedBoxMesh(Vector3 half, float radius, int segments)
    {
        var inner = new Vector3(half.X - radius, half.Y - radius, half.Z - radius);
        var axes = new[] { BuildAxis(half.X, inner.X, segments), BuildAxis(half.Y, inner.Y, segments), BuildAxis(half.Z, inner.Z, segments) };
        int nx = axes[0].Length, ny = axes[1].Length, nz = axes[2].Length;
        var vertexCapacity = EstimateVertexCapacity(nx, ny, nz);
        var vertices = new List<Vector3>(vertexCapacity);
        var normals = new List<Vector3>(vertexCapacity);
        var uvs = new List<Vector2>(vertexCapacity);
        var indices = new List<int>(EstimateTriangleIndexCapacity(nx, ny, nz));
        for (var face = 0; face < 6; face++)
        {
            var faceAxis = face / 2;
            var sign = face % 2 == 0 ? -1 : 1;
            AppendFace(faceAxis, sign, half, inner, radius, axes, vertices, normals, uvs, indices);
        }

        return BuildMesh("RoundedBox", CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(normals), CollectionsMarshal.AsSpan(uvs), CollectionsMarshal.AsSpan(indices));
    }

    /// <summary>
    /// One face as a grid over the two other axes' coordinate arrays: each grid point is pushed onto the
    /// rounded surface from the nearest point of the inner box, so edges and corners come out as arcs.
    /// </summary>
    private static void AppendFace(
        int faceAxis,
        int sign,
        Vector3 half,
        Vector3 inner,
        float radius,
        float[][] axes,
        List<Vector3> vertices,
        List<Vector3> normals,
        List<Vector2> uvs,
        List<int> indices)
    {
        var axis0 = (faceAxis + 1) % 3;
        var axis1 = (faceAxis + 2) % 3;
        var a0 = axes[axis0];
        var a1 = axes[axis1];
        int len0 = a0.Length, len1 = a1.Length;
        var outward = Vector3.Zero;
        outward[faceAxis] = sign;
        var first = vertices.Count;
        for (var a = 0; a < len0; a++)
        {
            for (var i = 0; i < len1; i++)
            {
                var p = Vector3.Zero;
                p[faceAxis] = half[faceAxis] * sign;
                p[axis0] = a0[a];
                p[axis1] = a1[i];
                var core = Vector3.Clamp(p, -inner, inner);
                var d = p - core;
                var length = d.Length();
                var n = length > NormalEpsilon ? d / length : outward;
                vertices.Add(core + n * radius);
                normals.Add(n);
                uvs.Add(new Vector2(len1 > 1 ? (float)i / (len1 - 1) : 0f, len0 > 1 ? (float)a / (len0 - 1) : 0f));
            }
        }

        for (var a = 0; a < len0 - 1; a++)
        {
            for (var j = 1; j < len1; j++) RoundedMeshGenerator.AppendQuad(indices, first + a * len1 + j - 1, sign, len1);
        }
    }

    /// <summary>Size and radius quantised to thousandths (halves to even) plus the segment count.</summary>
    private readonly record struct CacheKey(int Width, int Height, int Depth, int Radius, int Segments)
    {
        public CacheKey(Vector3 size, float radius, int segments)
            : this(Quantise(size.X), Quantise(size.Y), Quantise(size.Z), Quantise(radius), segments)
        {
        }

        private static int Quantise(float value) => Mathf.RoundToInt(value * CachePrecision);
    }
}
