namespace VoxelVolley.Engine;

/// <summary>
/// Splits a submesh into chunks the renderer can draw with 16-bit indices. Triangles keep their order and
/// each lands in exactly one chunk; a vertex shared across a chunk border is duplicated.
/// </summary>
public static class MeshChunker
{
    public static IReadOnlyList<MeshChunk> Split(Mesh mesh, int submesh, int maxVerticesPerChunk = Mesh.MaxUInt16Vertices) =>
        Split(mesh.GetTriangleData(submesh), mesh.VertexCount, maxVerticesPerChunk);

    /// <param name="indices">Three per triangle, each below <paramref name="vertexCount"/>.</param>
    /// <param name="vertexCount">The number of source vertices.</param>
    /// <param name="maxVerticesPerChunk">3 to 65,535.</param>
    public static IReadOnlyList<MeshChunk> Split(ReadOnlySpan<int> indices, int vertexCount, int maxVerticesPerChunk = Mesh.MaxUInt16Vertices)
    {
        if (maxVerticesPerChunk is < 3 or > Mesh.MaxUInt16Vertices)
            throw new ArgumentOutOfRangeException(nameof(maxVerticesPerChunk), maxVerticesPerChunk, "A chunk holds 3 to 65,535 vertices.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));

        var chunks = new List<MeshChunk>();
        if (indices.IsEmpty) return chunks;

        // local[v] is v's index in the current chunk, valid only when stamp[v] names the current chunk; this
        // avoids clearing a vertex-sized table for every chunk.
        var local = new int[vertexCount];
        var stamp = new int[vertexCount];
        var chunkId = 1;
        var sources = new List<int>();
        var chunkIndices = new List<ushort>();

        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = indices[t];
            var b = indices[t + 1];
            var c = indices[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
                throw new ArgumentException($"Triangle {t / 3} refers to a vertex outside 0..{vertexCount - 1}.", nameof(indices));

            var needed = 0;
            if (stamp[a] != chunkId) needed++;
            if (b != a && stamp[b] != chunkId) needed++;
            if (c != a && c != b && stamp[c] != chunkId) needed++;
            if (sources.Count + needed > maxVerticesPerChunk)
            {
                chunks.Add(new MeshChunk(sources.ToArray(), chunkIndices.ToArray()));
                sources.Clear();
                chunkIndices.Clear();
                chunkId++;
            }

            chunkIndices.Add(Local(a));
            chunkIndices.Add(Local(b));
            chunkIndices.Add(Local(c));
        }

        chunks.Add(new MeshChunk(sources.ToArray(), chunkIndices.ToArray()));
        return chunks;

        ushort Local(int v)
        {
            if (stamp[v] != chunkId)
            {
                stamp[v] = chunkId;
                local[v] = sources.Count;
                sources.Add(v);
            }

            return (ushort)local[v];
        }
    }
}
