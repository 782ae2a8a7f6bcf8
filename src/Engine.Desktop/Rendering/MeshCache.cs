namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// The GPU copies of engine meshes: each submesh becomes one or more 16-bit chunks (meshes over 65,535 vertices
/// are split by <see cref="MeshChunker"/>), uploaded on first draw and again when the mesh's version changes.
/// Copies of destroyed meshes, and of meshes nothing drew for a while, are freed.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int IdleFramesBeforeFree = 600;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private float[] _vertexScratch = [];
    private ushort[] _indexScratch = [];
    private float[] _subsetScratch = [];
    private int[] _remap = [];
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>The chunks of one submesh, empty when it has no triangles.</summary>
    public IReadOnlyList<GpuChunk> Get(Mesh mesh, int submesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries[mesh] = entry;
        }

        entry.LastUsed = _frame;
        if (entry.Version != mesh.Version && !Refresh(mesh, entry))
        {
            entry.Free();
            Build(mesh, entry);
        }

        return (uint)submesh < (uint)entry.Submeshes.Count ? entry.Submeshes[submesh] : Array.Empty<GpuChunk>();
    }

    /// <summary>Ends a frame: frees the copies of meshes that were destroyed or not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (mesh, entry) in _entries)
        {
            if (mesh.IsDestroyed || _frame - entry.LastUsed > IdleFramesBeforeFree) _stale.Add(mesh);
        }

        foreach (var mesh in _stale)
        {
            _entries[mesh].Free();
            _entries.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) entry.Free();
        _entries.Clear();
    }

    private void Build(Mesh mesh, Entry entry)
    {
        entry.Version = mesh.Version;
        var vertices = mesh.VertexData;
        // The vertices of a 16-bit mesh are interleaved once for all its submeshes, into the cache's scratch buffer
        // (the GPU keeps the copy; the mesh keeps its own arrays); each submesh's chunk then takes only the vertices
        // its triangles use.
        var whole = Span<float>.Empty;
        entry.VertexCount = vertices.Length <= Mesh.MaxUInt16Vertices ? vertices.Length : -1;
        entry.IndexCounts = new int[mesh.SubMeshCount];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var chunks = new List<GpuChunk>();
            var indices = mesh.GetTriangleData(s);
            if (indices.Length >= 3)
            {
                if (vertices.Length <= Mesh.MaxUInt16Vertices)
                {
                    if (whole.IsEmpty)
                    {
                        whole = Vertices(vertices.Length);
                        GpuChunk.Interleave(vertices, mesh.UvData, mesh.NormalData, mesh.ColorData, whole);
                    }

                    var chunk = new GpuChunk(mesh.IsDynamic);
                    UploadSubmesh(chunk, whole, indices);
                    chunks.Add(chunk);
                    entry.IndexCounts[s] = indices.Length;
                }
                else
                {
                    entry.IndexCounts[s] = -1;
                    foreach (var piece in MeshChunker.Split(mesh, s))
                    {
                        var data = GpuChunk.Interleave(
                            piece.Gather(vertices), piece.Gather(mesh.UvData), piece.Gather(mesh.NormalData), piece.Gather(mesh.ColorData));
                        var chunk = new GpuChunk(dynamic: false);
                        chunk.Upload(data, piece.Indices);
                        chunks.Add(chunk);
                    }
                }
            }

            entry.Submeshes.Add(chunks);
        }
    }

    /// <summary>
    /// A changed 16-bit mesh is written into the buffers it has when its vertex and index counts are those already
    /// on the GPU (a blend-shape face, a moving trail), or, for a dynamic mesh, whatever its counts (a board's
    /// merged chunk after a pop): the buffers grow with room to spare and are never made anew for a smaller
    /// mesh. False when the shape of the data changed in a way only a rebuild handles.
    /// </summary>
    private bool Refresh(Mesh mesh, Entry entry)
    {
        var vertices = mesh.VertexData;
        var dynamic = mesh.IsDynamic && entry.VertexCount >= 0 && vertices.Length <= Mesh.MaxUInt16Vertices;
        // A split mesh's count is -1, so it never matches.
        if ((!dynamic && entry.VertexCount != vertices.Length) || mesh.SubMeshCount != entry.Submeshes.Count) return false;
        for (var s = 0; s < mesh.SubMeshCount && !dynamic; s++)
        {
            var count = mesh.GetTriangleData(s).Length;
            var kept = entry.IndexCounts[s];
            if (count >= 3 ? kept != count || entry.Submeshes[s].Count != 1 : entry.Submeshes[s].Count != 0) return false;
        }

        var whole = Vertices(vertices.Length);
        GpuChunk.Interleave(vertices, mesh.UvData, mesh.NormalData, mesh.ColorData, whole);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetTriangleData(s);
            var chunks = entry.Submeshes[s];
            if (indices.Length < 3)
            {
                // Nothing to draw: no chunk, so no draw call is made for it.
                foreach (var chunk in chunks) chunk.Dispose();
                chunks.Clear();
                entry.IndexCounts[s] = 0;
                continue;
            }

            if (chunks.Count == 0) chunks.Add(new GpuChunk(mesh.IsDynamic));
            UploadSubmesh(chunks[0], whole, indices);
            entry.IndexCounts[s] = indices.Length;
        }

        entry.VertexCount = vertices.Length;
        entry.Version = mesh.Version;
        return true;
    }

    /// <summary>The scratch buffer for <paramref name="vertexCount"/> interleaved vertices (grown when needed, kept for the next upload).</summary>
    private Span<float> Vertices(int vertexCount)
    {
        var length = vertexCount * GpuChunk.FloatsPerVertex;
        if (_vertexScratch.Length < length) _vertexScratch = new float[Math.Max(length, _vertexScratch.Length * 2)];
        return _vertexScratch.AsSpan(0, length);
    }

    /// <summary>
    /// Uploads one submesh: only the vertices its triangles use, in the mesh's order, with its indices renumbered
    /// to match. The driver transforms every vertex of the range a call's indices span, so a submesh that shares
    /// its mesh's buffer pays for the whole mesh at each draw (a blaster's eyes for its body), and a mesh deformed
    /// every frame would be written to the GPU once per submesh.
    /// </summary>
    private void UploadSubmesh(GpuChunk chunk, ReadOnlySpan<float> whole, ReadOnlySpan<int> indices)
    {
        var vertexCount = whole.Length / GpuChunk.FloatsPerVertex;
        if (_remap.Length < vertexCount) _remap = new int[Math.Max(vertexCount, _remap.Length * 2)];
        var remap = _remap.AsSpan(0, vertexCount);
        var used = GpuChunk.NumberUsedVertices(indices, remap);
        if (used < 0 || used == vertexCount)
        {
            chunk.Upload(whole, ShortIndices(indices));
            return;
        }

        var length = used * GpuChunk.FloatsPerVertex;
        if (_subsetScratch.Length < length) _subsetScratch = new float[Math.Max(length, _subsetScratch.Length * 2)];
        var subset = _subsetScratch.AsSpan(0, length);
        for (var v = 0; v < vertexCount; v++)
        {
            if (remap[v] == 0) continue;
            whole.Slice(v * GpuChunk.FloatsPerVertex, GpuChunk.FloatsPerVertex).CopyTo(subset.Slice((remap[v] - 1) * GpuChunk.FloatsPerVertex));
        }

        if (_indexScratch.Length < indices.Length) _indexScratch = new ushort[Math.Max(indices.Length, _indexScratch.Length * 2)];
        var shorts = _indexScratch.AsSpan(0, indices.Length);
        for (var i = 0; i < indices.Length; i++) shorts[i] = (ushort)(remap[indices[i]] - 1);
        chunk.Upload(subset, shorts);
    }

    /// <summary>The indices as 16-bit values, in the cache's scratch buffer.</summary>
    private ReadOnlySpan<ushort> ShortIndices(ReadOnlySpan<int> indices)
    {
        if (_indexScratch.Length < indices.Length) _indexScratch = new ushort[Math.Max(indices.Length, _indexScratch.Length * 2)];
        var shorts = _indexScratch.AsSpan(0, indices.Length);
        for (var i = 0; i < indices.Length; i++) shorts[i] = (ushort)indices[i];
        return shorts;
    }

    private sealed class Entry
    {
        public readonly List<List<GpuChunk>> Submeshes = new();
        public int Version = -1;

        /// <summary>The vertex count of a 16-bit mesh as uploaded; -1 for a split one.</summary>
        public int VertexCount = -1;

        /// <summary>Per submesh, the index count uploaded (0 for none, -1 for a split mesh).</summary>
        public int[] IndexCounts = [];
        public int LastUsed;

        public void Free()
        {
            foreach (var chunks in Submeshes)
            {
                foreach (var chunk in chunks) chunk.Dispose();
            }

            Submeshes.Clear();
            VertexCount = -1;
            IndexCounts = [];
            Version = -1;
        }
    }
}
