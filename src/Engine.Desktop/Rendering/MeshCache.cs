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

    private static void Build(Mesh mesh, Entry entry)
    {
        entry.Version = mesh.Version;
        var vertices = mesh.VertexData;
        // The submeshes of a 16-bit mesh use all its vertices: they are interleaved once for all of them.
        float[]? whole = null;
        entry.ShortIndices = new ushort[mesh.SubMeshCount][];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var chunks = new List<GpuChunk>();
            var indices = mesh.GetTriangleData(s);
            if (indices.Length >= 3)
            {
                if (vertices.Length <= Mesh.MaxUInt16Vertices)
                {
                    whole ??= GpuChunk.Interleave(vertices, mesh.UvData, mesh.NormalData, mesh.ColorData);
                    var shortIndices = new ushort[indices.Length];
                    for (var i = 0; i < indices.Length; i++) shortIndices[i] = (ushort)indices[i];
                    var chunk = new GpuChunk(dynamic: false);
                    chunk.Upload(whole, shortIndices);
                    chunks.Add(chunk);
                    entry.ShortIndices[s] = shortIndices;
                }
                else
                {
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

        entry.Whole = whole;
    }

    /// <summary>
    /// A changed 16-bit mesh whose vertex and index counts are those already on the GPU (a blend-shape face, a
    /// moving trail) is written into the buffers it has: no new arrays or buffers each frame. False when the
    /// shape of the data changed, for a rebuild.
    /// </summary>
    private static bool Refresh(Mesh mesh, Entry entry)
    {
        var vertices = mesh.VertexData;
        if (entry.Whole is not { } whole || whole.Length != vertices.Length * GpuChunk.FloatsPerVertex) return false;
        if (vertices.Length > Mesh.MaxUInt16Vertices || mesh.SubMeshCount != entry.Submeshes.Count) return false;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var count = mesh.GetTriangleData(s).Length;
            var kept = entry.ShortIndices[s];
            if (count >= 3 ? kept is null || kept.Length != count || entry.Submeshes[s].Count != 1 : entry.Submeshes[s].Count != 0) return false;
        }

        GpuChunk.Interleave(vertices, mesh.UvData, mesh.NormalData, mesh.ColorData, whole);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (entry.Submeshes[s].Count == 0) continue;
            var indices = mesh.GetTriangleData(s);
            var shortIndices = entry.ShortIndices[s]!;
            for (var i = 0; i < indices.Length; i++) shortIndices[i] = (ushort)indices[i];
            entry.Submeshes[s][0].Upload(whole, shortIndices);
        }

        entry.Version = mesh.Version;
        return true;
    }

    private sealed class Entry
    {
        public readonly List<List<GpuChunk>> Submeshes = new();
        public int Version = -1;

        /// <summary>The interleaved vertices of a 16-bit mesh, shared by its submeshes; null for a split one.</summary>
        public float[]? Whole;

        /// <summary>Per submesh, its 16-bit indices as uploaded (null for none or a split mesh).</summary>
        public ushort[]?[] ShortIndices = [];
        public int LastUsed;

        public void Free()
        {
            foreach (var chunks in Submeshes)
            {
                foreach (var chunk in chunks) chunk.Dispose();
            }

            Submeshes.Clear();
            Whole = null;
            ShortIndices = [];
            Version = -1;
        }
    }
}
