using System.Numerics;
using System.Runtime.InteropServices;

namespace VoxelVolley.Engine;

/// <summary>
/// Triangle mesh data for the renderer: positions plus optional per-vertex normals, UVs and colours (each
/// either empty or one per vertex), one index list per submesh (submesh i is drawn with material i), and
/// blend shapes. Every edit bumps <see cref="Version"/> so the renderer knows when to upload again.
/// Array properties hand out copies; the renderer reads the live data through the <c>…Data</c> spans. A dynamic
/// mesh (<see cref="MarkDynamic"/>) keeps its arrays with some room to spare and writes new data into them, so a
/// mesh rewritten often (a board's merged chunk) allocates nothing once it has grown to its size.
/// </summary>
public sealed class Mesh : EngineObject
{
    public const int MaxUInt16Vertices = 65535;

    private Stream<Vector3> _vertices;
    private Stream<Vector3> _normals;
    private Stream<Vector2> _uv;
    private Stream<Color> _colors;
    private List<Stream<int>> _submeshes = new() { default };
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

    public int VertexCount => _vertices.Count;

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
            if (value == IndexFormat.UInt16 && _vertices.Count > MaxUInt16Vertices)
            {
                Log.Error($"Mesh {Name}: {_vertices.Count} vertices need 32-bit indices; the index format stays UInt32.");
                return;
            }

            _indexFormat = value;
            Version++;
        }
    }

    public Vector3[] Vertices
    {
        get => VertexData.ToArray();
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => NormalData.ToArray();
        set => SetNormals(value);
    }

    public Vector2[] Uv
    {
        get => UvData.ToArray();
        set => SetUVs(value);
    }

    public Color[] Colors
    {
        get => ColorData.ToArray();
        set => SetColors(value);
    }

    /// <summary>The indices of submesh 0; setting replaces every submesh by this one.</summary>
    public int[] Triangles
    {
        get => GetTriangles(0);
        set
        {
            if (!ValidIndices(value, 0)) return;
            var first = _submeshes[0];
            first.Set(value, IsDynamic);
            _submeshes = new List<Stream<int>> { first };
            Version++;
        }
    }

    public ReadOnlySpan<Vector3> VertexData => _vertices.Span;

    public ReadOnlySpan<Vector3> NormalData => _normals.Span;

    public ReadOnlySpan<Vector2> UvData => _uv.Span;

    public ReadOnlySpan<Color> ColorData => _colors.Span;

    public ReadOnlySpan<int> GetTriangleData(int submesh) =>
        submesh >= 0 && submesh < _submeshes.Count ? _submeshes[submesh].Span : ReadOnlySpan<int>.Empty;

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
            while (_submeshes.Count < value) _submeshes.Add(default);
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
        var countChanged = vertices.Length != _vertices.Count;
        _vertices.Set(vertices, IsDynamic);
        if (countChanged)
        {
            _normals.Drop(IsDynamic);
            _uv.Drop(IsDynamic);
            _colors.Drop(IsDynamic);
            for (var i = 0; i < _submeshes.Count; i++)
            {
                var indices = _submeshes[i];
                indices.Drop(IsDynamic);
                _submeshes[i] = indices;
            }

            _blendShapes.Clear();
        }

        if (_vertices.Count > MaxUInt16Vertices && _indexFormat == IndexFormat.UInt16)
        {
            Log.Warning($"Mesh {Name}: {_vertices.Count} vertices do not fit 16-bit indices; switched to UInt32.");
            _indexFormat = IndexFormat.UInt32;
        }

        RecalculateBounds();
    }

    public void SetVertices(List<Vector3> vertices) => SetVertices(CollectionsMarshal.AsSpan(vertices));

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        if (!MatchesVertexCount(normals.Length, "normals")) return;
        _normals.Set(normals, IsDynamic);
        Version++;
    }

    public void SetNormals(List<Vector3> normals) => SetNormals(CollectionsMarshal.AsSpan(normals));

    public void SetUVs(ReadOnlySpan<Vector2> uv)
    {
        if (!MatchesVertexCount(uv.Length, "UVs")) return;
        _uv.Set(uv, IsDynamic);
        Version++;
    }

    public void SetUVs(List<Vector2> uv) => SetUVs(CollectionsMarshal.AsSpan(uv));

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        if (!MatchesVertexCount(colors.Length, "colours")) return;
        _colors.Set(colors, IsDynamic);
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
        var stream = _submeshes[submesh];
        stream.Set(indices, IsDynamic);
        _submeshes[submesh] = stream;
        Version++;
    }

    public void SetTriangles(int[] indices, int submesh) => SetTriangles(indices.AsSpan(), submesh);

    public void SetTriangles(List<int> indices, int submesh) => SetTriangles(CollectionsMarshal.AsSpan(indices), submesh);

    /// <summary>A copy of the submesh's indices (empty for a submesh that does not exist).</summary>
    public int[] GetTriangles(int submesh) => GetTriangleData(submesh).ToArray();

    /// <summary>Removes all vertex data, indices and blend shapes; the index format and name stay (a dynamic mesh keeps its arrays for what comes next).</summary>
    public void Clear()
    {
        _vertices.Drop(IsDynamic);
        _normals.Drop(IsDynamic);
        _uv.Drop(IsDynamic);
        _colors.Drop(IsDynamic);
        var first = _submeshes[0];
        first.Drop(IsDynamic);
        _submeshes = new List<Stream<int>> { first };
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
        var vertices = VertexData;
        if (vertices.Length == 0)
        {
            _bounds = default;
        }
        else
        {
            var min = vertices[0];
            var max = vertices[0];
            for (var i = 1; i < vertices.Length; i++)
            {
                min = Vector3.Min(min, vertices[i]);
                max = Vector3.Max(max, vertices[i]);
            }

            _bounds = Bounds.FromMinMax(min, max);
        }

        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var vertices = VertexData;
        var normals = new Vector3[vertices.Length];
        foreach (var submesh in _submeshes)
        {
            var indices = submesh.Span;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = indices[i];
                var b = indices[i + 1];
                var c = indices[i + 2];
                // Clockwise triangles face the viewer in a left-handed system, so the face normal is (b-a)×(c-a).
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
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

        _normals = Stream<Vector3>.Of(normals);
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

        if (deltaVertices.Length != _vertices.Count || (deltaNormals is not null && deltaNormals.Length != _vertices.Count))
        {
            Log.Error($"Mesh {Name}: blend shape \"{name}\" needs one offset per vertex ({_vertices.Count}).");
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
            _vertices = Stream<Vector3>.Of(VertexData.ToArray()),
            _normals = Stream<Vector3>.Of(NormalData.ToArray()),
            _uv = Stream<Vector2>.Of(UvData.ToArray()),
            _colors = Stream<Color>.Of(ColorData.ToArray()),
            _submeshes = _submeshes.ConvertAll(s => Stream<int>.Of(s.Span.ToArray())),
            _indexFormat = _indexFormat,
            _bounds = _bounds,
            IsDynamic = IsDynamic,
        };
        copy._blendShapes.AddRange(_blendShapes);
        return copy;
    }

    /// <summary>
    /// Makes this mesh a deformed copy of <paramref name="source"/>: its own positions and normals (the arrays are
    /// this mesh's from then on), and the source's UVs, colours, indices and index format read from the source's own
    /// arrays rather than copied. A later edit of this mesh's borrowed data writes into arrays of its own.
    /// </summary>
    internal void BorrowLayoutOf(Mesh source, Vector3[] vertices, Vector3[] normals)
    {
        _indexFormat = source._indexFormat;
        _uv = source._uv.Borrow();
        _colors = source._colors.Borrow();
        _submeshes = source._submeshes.ConvertAll(s => s.Borrow());
        _blendShapes.Clear();
        OverwritePositions(vertices, normals);
    }

    /// <summary>
    /// Overwrites positions and normals in place, keeping indices and attributes; used for deformed copies
    /// whose vertex count never changes (the arrays are the mesh's from then on).
    /// </summary>
    internal void OverwritePositions(Vector3[] vertices, Vector3[]? normals)
    {
        _vertices = Stream<Vector3>.Of(vertices);
        if (normals is not null) _normals = Stream<Vector3>.Of(normals);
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
        if (length == 0 || length == _vertices.Count) return true;
        Log.Error($"Mesh {Name}: {length} {what} for {_vertices.Count} vertices; they must match (or be none). Ignored.");
        return false;
    }

    private bool ValidIndices(ReadOnlySpan<int> indices, int submesh)
    {
        if (indices.Length % 3 != 0)
        {
            Log.Error($"Mesh {Name}: submesh {submesh} got {indices.Length} indices, not a multiple of three. Ignored.");
            return false;
        }

        var count = (uint)_vertices.Count;
        foreach (var index in indices)
        {
            if ((uint)index >= count)
            {
                Log.Error($"Mesh {Name}: submesh {submesh} refers to vertex {index} of {count}. Ignored.");
                return false;
            }
        }

        return true;
    }

    /// <summary>One stream of the mesh: its values are the first <see cref="Count"/> of <see cref="Items"/>.</summary>
    private struct Stream<T>
    {
        private T[]? _items;

        // The array is another mesh's: never written in place.
        private bool _borrowed;

        public int Count { get; private set; }

        public readonly Span<T> Span => _items is null ? Span<T>.Empty : _items.AsSpan(0, Count);

        public static Stream<T> Of(T[] items) => new() { _items = items, Count = items.Length };

        /// <summary>This stream's values, read from the same array.</summary>
        public readonly Stream<T> Borrow() => new() { _items = _items, Count = Count, _borrowed = _items is not null };

        /// <summary>Copies <paramref name="values"/> in; a dynamic mesh keeps its array when it fits and grows it with room to spare.</summary>
        public void Set(ReadOnlySpan<T> values, bool dynamic)
        {
            if (_items is null || _borrowed || _items.Length < values.Length || (!dynamic && _items.Length != values.Length))
                _items = values.Length == 0 ? Array.Empty<T>() : new T[dynamic ? values.Length + values.Length / 4 : values.Length];
            values.CopyTo(_items);
            Count = values.Length;
            _borrowed = false;
        }

        /// <summary>Empties the stream; a dynamic mesh keeps the array for the next values.</summary>
        public void Drop(bool dynamic)
        {
            Count = 0;
            if (!dynamic || _borrowed) _items = null;
            _borrowed = false;
        }
    }

    private sealed record BlendShape(string Name, Vector3[] DeltaVertices, Vector3[]? DeltaNormals);
}
