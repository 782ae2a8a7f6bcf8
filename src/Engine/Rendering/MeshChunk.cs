namespace VoxelVolley.Engine;

/// <summary>
/// A piece of one submesh small enough for 16-bit indices: the source vertices it uses (local vertex i is
/// source vertex <see cref="SourceVertices"/>[i]) and its triangles as local 16-bit indices.
/// </summary>
public sealed class MeshChunk
{
    internal MeshChunk(int[] sourceVertices, ushort[] indices)
    {
        SourceVertices = sourceVertices;
        Indices = indices;
    }

    public int[] SourceVertices { get; }

    public ushort[] Indices { get; }

    public int VertexCount => SourceVertices.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Copies one per-vertex attribute of the source mesh into chunk order (empty stays empty).</summary>
    public T[] Gather<T>(ReadOnlySpan<T> source)
    {
        if (source.IsEmpty) return Array.Empty<T>();
        var result = new T[SourceVertices.Length];
        for (var i = 0; i < result.Length; i++) result[i] = source[SourceVertices[i]];
        return result;
    }
}
