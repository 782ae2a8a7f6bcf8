using System.Numerics;
using System.Runtime.InteropServices;

namespace VoxelVolley.Engine;

/// <summary>
/// Triangle mesh data for the renderer: positions plus optional per-vertex normals, UVs and colours (each
/// either empty or one per vertex), one index list per submesh (submesh i is drawn with material i), and
/// blend shapes. Every edit bumps <see cref="Version"/> so the renderer knows when to upload again.
/// Array properties hand out copies; the renderer reads the live data through the <c>…Data</c> spans.
/// </summary>
public sealed class Mesh : EngineObject
{
    public const int MaxUInt16Vertices = 65535;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private List<int[]> _submeshes = new() { Array.Empty<int>() };
    private readonly List<BlendShape> _blendShapes = new();
    private IndexFormat _indexFormat = IndexFormat.UInt16;
    private Bounds _bounds;

    public Mesh(string name = "Mesh")
        : base(name)
    {
    }

    /// <summary>Bumped on every change of vertices, attributes, indices, blend shapes or bounds.</summary>
    public int Version { get; private set; }

    /// <summary>A hint that the mesh changes often; the renderer may keep it in a streaming buffer.</summary>
    public bool IsDynamic { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>
    /// 16-bit meshes hold at most 65,535 vertices. Setting 16-bit on a bigger mesh is refused (logged).
    /// The renderer draws 32-bit meshes in 16-bit chunks (<see cref="MeshChunker"/>).
    /// </summary>
    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            if (value == _indexFormat) return;
            if (value == IndexFormat.UInt16 && _vertices.Length > MaxUInt16Vertices)
            {
                Log.Error($"Mesh {Name}: {_vertices.Length} vertices need 32-bit indices; the index format stays UInt32.");
                return;
            }

            _indexFormat = value;
            Version++;
        }
    }

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => SetNormals(value);
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => SetUVs(value);
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => SetColors(value);
    }

    /// <summary>The indices of submesh 0; setting replaces every submesh by this one.</summary>
    public int[] Triangles
    {
        get => GetTriangles(0);
        set
        {
            if (!ValidIndices(value, 0)) return;
            _submeshes = new List<int[]> { (int[])value.Clone() };
            Version++;
        }
    }

    public ReadOnlySpan<Vector3> VertexData => _vertices;

    public ReadOnlySpan<Vector3> NormalData => _normals;

    public ReadOnlySpan<Vector2> UvData => _uv;

    public ReadOnlySpan<Color> ColorData => _colors;

    public ReadOnlySpan<int> GetTriangleData(int submesh) =>
        submesh >= 0 && submesh < _submeshes.Count ? _submeshes[submesh] : ReadOnlySpan<int>.Empty;

    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            Version++;
        }
    }

    /// <summary>Growing adds empty submeshes; shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _submeshes.Count;
        set
        {
            if (value < 1)
            {
                Log.Error($"Mesh {Name}: a mesh has at least one submesh (asked for {value}).");
                return;
            }

            if (value == _submeshes.Count) return;
            while (_submeshes.Count < value) _submeshes.Add(Array.Empty<int>());
            if (_submeshes.Count > value) _submeshes.RemoveRange(value, _submeshes.Count - value);
            Version++;
        }
    }

    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>
    /// Replaces the positions. When the count changes, attributes of the old count and all indices and blend
    /// shapes are dropped, since they would point at the wrong vertices. Over 65,535 vertices switches a
    /// 16-bit mesh to 32-bit indices (logged) rather than lose vertices.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        var countChanged = vertices.Length != _vertices.Length;
        _vertices = vertices.ToArray();
        if (countChanged)
        {
            if (_normals.Length != 0) _normals = Array.Empty<Vector3>();
            if (_uv.Length != 0) _uv = Array.Empty<Vector2>();
            if (_colors.Length != 0) _colors = Array.Empty<Color>();
            for (var i = 0; i < _submeshes.Count; i++) _submeshes[i] = Array.Empty<int>();
            _blendShapes.Clear();
        }

        if (_vertices.Length > MaxUInt16Vertices && _indexFormat == IndexFormat.UInt16)
        {
            Log.Warning($"Mesh {Name}: {_vertices.Length} vertices do not fit 16-bit indices; switched to UInt32.");
            _indexFormat = IndexFormat.UInt32;
        }

        RecalculateBounds();
    }

    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        if (!MatchesVertexCount(normals.Length, "normals")) return;
        _normals = normals.ToArray();
        Version++;
    }

    public void SetNormals(List<Vector3> normals) => SetNormals(CollectionsMarshal.AsSpan(normals));

    public void SetUVs(ReadOnlySpan<Vector2> uv)
    {
        if (!MatchesVertexCount(uv.Length, "UVs")) return;
        _uv = uv.ToArray();
        Version++;
    }

    public void SetUVs(List<Vector2> uv) => SetUVs(CollectionsMarshal.AsSpan(uv));

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        if (!MatchesVertexCount(colors.Length, "colours")) return;
        _colors = colors.ToArray();
        Version++;
    }

    public void SetColors(List<Color> colors) => SetColors(CollectionsMarshal.AsSpan(colors));

    /// <summary>
    /// Sets the indices (three per triangle) of <paramref name="submesh"/>. Refused with a logged error when
    /// the submesh does not exist, the count is not a multiple of three or an index is outside the vertices.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int submesh)
    {
        if (submesh < 0 || submesh >= _submeshes.Count)
        {
            Log.Error($"Mesh {Name}: submesh {submesh} does not exist (the mesh has {_submeshes.Count}); set SubMeshCount first.");
            return;
        }

        if (!ValidIndices(indices, submesh)) return;
        _submeshes[submesh] = indices.ToArray();
        Version++;
    }

    public void SetTriangles(int[] indices, int submesh) => SetTriangles(indices.AsSpan(), submesh);

    public void SetTriangles(List<int> indices, int submesh) => SetTriangles(CollectionsMarshal.AsSpan(indices), submesh);

    /// <summary>A copy of the submesh's indices (empty for a submesh that does not exist).</summary>
    public int[] GetTriangles(int submesh) => GetTriangleData(submesh).ToArray();

    /// <summary>Removes all vertex data, indices and blend shapes; the index format and name stay.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _submeshes = new List<int[]> { Array.Empty<int>() };
        _blendShapes.Clear();
        _bounds = default;
        Version++;
    }

    public void MarkDynamic()
    {
        IsDynamic = true;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
        }
        else
        {
            var min = _vertices[0];
            var max = _vertices[0];
            for (var i = 1; i < _vertices.Length; i++)
            {
                min = Vector3.Min(min, _vertices[i]);
                max = Vector3.Max(max, _vertices[i]);
            }

            _bounds = Bounds.FromMinMax(min, max);
        }

        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var indices in _submeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = indices[i];
                var b = indices[i + 1];
                var c = indices[i + 2];
                // Clockwise triangles face the viewer in a left-handed system, so the face normal is (b-a)×(c-a).
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var lengthSquared = normals[i].LengthSquared();
            normals[i] = lengthSquared > 1e-20f ? normals[i] / MathF.Sqrt(lengthSquared) : Vector3.UnitY;
        }

        _normals = normals;
        Version++;
    }

    /// <summary>
    /// Adds a blend shape of one frame at full weight: the vertex offsets (one per vertex) and optional normal
    /// offsets. Refused with a logged error for a duplicate name or a wrong length.
    /// </summary>
    public void AddBlendShapeFrame(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals)
    {
        if (string.IsNullOrEmpty(name) || GetBlendShapeIndex(name) >= 0)
        {
            Log.Error($"Mesh {Name}: a blend shape needs a unique name (\"{name}\" is empty or taken).");
            return;
        }

        if (deltaVertices.Length != _vertices.Length || (deltaNormals is not null && deltaNormals.Length != _vertices.Length))
        {
            Log.Error($"Mesh {Name}: blend shape \"{name}\" needs one offset per vertex ({_vertices.Length}).");
            return;
        }

        _blendShapes.Add(new BlendShape(name, (Vector3[])deltaVertices.Clone(), (Vector3[]?)deltaNormals?.Clone()));
        Version++;
    }

    /// <summary>The index of the named blend shape, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < _blendShapes.Count; i++)
        {
            if (_blendShapes[i].Name == name) return i;
        }

        return -1;
    }

    public string GetBlendShapeName(int index) =>
        index >= 0 && index < _blendShapes.Count ? _blendShapes[index].Name : string.Empty;

    public ReadOnlySpan<Vector3> GetBlendShapeDeltaVertices(int index) =>
        index >= 0 && index < _blendShapes.Count ? _blendShapes[index].DeltaVertices : ReadOnlySpan<Vector3>.Empty;

    /// <summary>Empty when the shape has no normal offsets.</summary>
    public ReadOnlySpan<Vector3> GetBlendShapeDeltaNormals(int index) =>
        index >= 0 && index < _blendShapes.Count ? _blendShapes[index].DeltaNormals : ReadOnlySpan<Vector3>.Empty;

    public void ClearBlendShapes()
    {
        if (_blendShapes.Count == 0) return;
        _blendShapes.Clear();
        Version++;
    }

    /// <summary>A deep copy with its own identity (and so its own batch in the renderer).</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _submeshes = _submeshes.ConvertAll(s => (int[])s.Clone()),
            _indexFormat = _indexFormat,
            _bounds = _bounds,
            IsDynamic = IsDynamic,
        };
        copy._blendShapes.AddRange(_blendShapes);
        return copy;
    }

    /// <summary>
    /// Overwrites positions and normals in place, keeping indices and attributes; used for deformed copies
    /// whose vertex count never changes.
    /// </summary>
    internal void OverwritePositions(Vector3[] vertices, Vector3[]? normals)
    {
        _vertices = vertices;
        if (normals is not null) _normals = normals;
        RecalculateBounds();
    }

    private protected override void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Version++;
    }

    private bool MatchesVertexCount(int length, string what)
    {
        if (length == 0 || length == _vertices.Length) return true;
        Log.Error($"Mesh {Name}: {length} {what} for {_vertices.Length} vertices; they must match (or be none). Ignored.");
        return false;
    }

    private bool ValidIndices(ReadOnlySpan<int> indices, int submesh)
    {
        if (indices.Length % 3 != 0)
        {
            Log.Error($"Mesh {Name}: submesh {submesh} got {indices.Length} indices, not a multiple of three. Ignored.");
            return false;
        }

        var count = _vertices.Length;
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)count)
            {
                Log.Error($"Mesh {Name}: submesh {submesh} refers to vertex {index} of {count}. Ignored.");
                return false;
            }
        }

        return true;
    }

    private sealed record BlendShape(string Name, Vector3[] DeltaVertices, Vector3[]? DeltaNormals);
}
