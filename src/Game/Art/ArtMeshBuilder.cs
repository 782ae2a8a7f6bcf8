using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Art;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// Puts a model together from simple parts (copies of meshes, ellipsoids), each placed by a matrix into a chosen
/// submesh, and gives the result blend shapes whose offsets are worked out from every vertex's rest position and
/// the part it came from.
/// </summary>
public sealed class ArtMeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _parts = new();
    private readonly List<int>[] _submeshes;
    private int _partCount;

    public ArtMeshBuilder(int submeshCount = 1)
    {
        _submeshes = Enumerable.Range(0, Math.Max(1, submeshCount)).Select(_ => new List<int>()).ToArray();
    }

    /// <summary>Adds every triangle of <paramref name="source"/>, placed by <paramref name="transform"/>, into <paramref name="submesh"/>; returns the part's number.</summary>
    public int Add(Mesh source, Matrix4x4 transform, int submesh = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        var part = _partCount++;
        var first = _vertices.Count;
        var sourceVertices = source.VertexData;
        var sourceNormals = source.NormalData;
        var sourceUvs = source.UvData;
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        for (var i = 0; i < sourceVertices.Length; i++)
        {
            _vertices.Add(Vector3.Transform(sourceVertices[i], transform));
            var normal = i < sourceNormals.Length ? Vector3.TransformNormal(sourceNormals[i], normalMatrix) : Vector3.UnitY;
            _normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
            _uvs.Add(i < sourceUvs.Length ? sourceUvs[i] : Vector2.Zero);
            _parts.Add(part);
        }

        var flip = transform.GetDeterminant() < 0f;
        for (var s = 0; s < source.SubMeshCount; s++)
        {
            var indices = source.GetTriangleData(s);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                _submeshes[submesh].Add(first + indices[i]);
                _submeshes[submesh].Add(first + indices[flip ? i + 2 : i + 1]);
                _submeshes[submesh].Add(first + indices[flip ? i + 1 : i + 2]);
            }
        }

        return part;
    }

    /// <summary>Adds a mesh at a position, turned and scaled.</summary>
    public int Add(Mesh source, Vector3 position, Quaternion rotation, Vector3 scale, int submesh = 0) =>
        Add(source, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), submesh);

    /// <summary>Adds an ellipsoid with the given radii, turned by <paramref name="rotation"/>.</summary>
    public int Ellipsoid(Vector3 centre, Vector3 radii, int submesh = 0, Quaternion? rotation = null, int segments = 16) =>
        Add(UnitSphere(segments), centre, rotation ?? Quaternion.Identity, radii, submesh);

    /// <summary>The model as one mesh, its submeshes in order; call <see cref="AddBlendShape"/> on the result for shapes.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        if (_vertices.Count > Mesh.MaxUInt16Vertices) mesh.IndexFormat = IndexFormat.UInt32;
        mesh.SetVertices(_vertices);
        mesh.SetNormals(_normals);
        mesh.SetUVs(_uvs);
        mesh.SubMeshCount = _submeshes.Length;
        for (var s = 0; s < _submeshes.Length; s++) mesh.SetTriangles(_submeshes[s], s);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Adds a blend shape to a mesh this builder made: each vertex moves by <paramref name="offset"/>(rest position, part) at weight 100.</summary>
    public void AddBlendShape(Mesh mesh, string name, Func<Vector3, int, Vector3> offset)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var deltas = new Vector3[_vertices.Count];
        for (var i = 0; i < deltas.Length; i++) deltas[i] = offset(_vertices[i], _parts[i]);
        mesh.AddBlendShapeFrame(name, deltas, null);
    }

    /// <summary>A sphere of radius 1: rings of latitude and longitude, with normals and wrapped UVs.</summary>
    public static Mesh UnitSphere(int segments = 16)
    {
        var rings = Math.Max(3, segments / 2);
        var sides = Math.Max(3, segments);
        var points = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var (sinT, cosT) = MathF.SinCos(v * MathF.PI);
            for (var s = 0; s <= sides; s++)
            {
                var u = s / (float)sides;
                var (sinP, cosP) = MathF.SinCos(u * 2f * MathF.PI);
                points.Add(new Vector3(sinT * cosP, cosT, sinT * sinP));
                uv.Add(new Vector2(u, 1f - v));
            }
        }

        var indices = new List<int>();
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < sides; s++)
            {
                var a = (r * (sides + 1)) + s;
                var b = a + sides + 1;
                // Clockwise seen from outside: the front faces of the engine's left-handed space.
                indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }

        var mesh = new Mesh("Sphere");
        mesh.SetVertices(points);
        mesh.SetNormals(points);
        mesh.SetUVs(uv);
        mesh.SetTriangles(indices, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
