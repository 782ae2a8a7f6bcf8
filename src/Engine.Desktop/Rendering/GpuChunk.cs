using System.Numerics;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Vertices and 16-bit indices of one drawable piece of a mesh on the GPU: one interleaved vertex buffer
/// (position, texture coordinate, normal, colour) and an index buffer, bound in a vertex array object.
/// </summary>
internal sealed unsafe class GpuChunk : IDisposable
{
    public const int FloatsPerVertex = 12;
    private const int Stride = FloatsPerVertex * sizeof(float);
    private const int GlFloat = 0x1406;

    private readonly bool _dynamic;
    private int _vertexCapacity;
    private int _indexCapacity;

    public GpuChunk(bool dynamic)
    {
        _dynamic = dynamic;
        Vao = Rlgl.LoadVertexArray();
    }

    public uint Vao { get; }

    public uint Vbo { get; private set; }

    public uint Ebo { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>The vertices the vertex buffer has room for.</summary>
    public int VertexCapacity => _vertexCapacity;

    /// <summary>Uploads interleaved vertices (12 floats each) and their indices, growing the buffers when needed.</summary>
    public void Upload(ReadOnlySpan<float> vertices, ReadOnlySpan<ushort> indices)
    {
        var vertexCount = vertices.Length / FloatsPerVertex;
        Rlgl.EnableVertexArray(Vao);
        fixed (float* v = vertices)
        {
            if (Vbo == 0 || vertexCount > _vertexCapacity)
            {
                if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
                _vertexCapacity = _dynamic ? Math.Max(vertexCount * 2, 64) : vertexCount;
                var bytes = _vertexCapacity * Stride;
                if (vertexCount == _vertexCapacity) Vbo = Rlgl.LoadVertexBuffer(v, bytes, _dynamic);
                else
                {
                    Vbo = Rlgl.LoadVertexBuffer(null, bytes, _dynamic);
                    Rlgl.UpdateVertexBuffer(Vbo, v, vertices.Length * sizeof(float), 0);
                }

                PointAttributes();
            }
            else if (vertices.Length > 0)
            {
                Rlgl.UpdateVertexBuffer(Vbo, v, vertices.Length * sizeof(float), 0);
            }
        }

        UploadIndices(indices);
        Rlgl.DisableVertexArray();
    }

    // With the vertex array bound, so the index buffer is the one it draws from.
    private void UploadIndices(ReadOnlySpan<ushort> indices)
    {
        IndexCount = indices.Length;
        fixed (ushort* i = indices)
        {
            if (Ebo == 0 || indices.Length > _indexCapacity)
            {
                if (Ebo != 0) Rlgl.UnloadVertexBuffer(Ebo);
                _indexCapacity = _dynamic ? Math.Max(indices.Length * 2, 96) : indices.Length;
                if (indices.Length == _indexCapacity) Ebo = Rlgl.LoadVertexBufferElement(i, _indexCapacity * sizeof(ushort), _dynamic);
                else
                {
                    Ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), _dynamic);
                    Rlgl.UpdateVertexBufferElements(Ebo, i, indices.Length * sizeof(ushort), 0);
                }
            }
            else if (indices.Length > 0)
            {
                Rlgl.EnableVertexBufferElement(Ebo);
                Rlgl.UpdateVertexBufferElements(Ebo, i, indices.Length * sizeof(ushort), 0);
            }
        }
    }

    /// <summary>
    /// Makes the vertex buffer hold at least <paramref name="vertexCapacity"/> vertices, to be written in parts by
    /// <see cref="WriteVertices"/>. True when the buffer was made anew, which loses what it held.
    /// </summary>
    public bool ReserveVertices(int vertexCapacity)
    {
        if (Vbo != 0 && vertexCapacity <= _vertexCapacity) return false;
        Rlgl.EnableVertexArray(Vao);
        if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
        _vertexCapacity = vertexCapacity;
        Vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * Stride, _dynamic);
        PointAttributes();
        Rlgl.DisableVertexArray();
        return true;
    }

    /// <summary>Writes interleaved vertices from <paramref name="firstVertex"/> on, inside the room <see cref="ReserveVertices"/> made.</summary>
    public void WriteVertices(int firstVertex, ReadOnlySpan<float> vertices)
    {
        var count = vertices.Length / FloatsPerVertex;
        if (vertices.Length == 0) return;
        if (Vbo == 0 || firstVertex < 0 || firstVertex + count > _vertexCapacity)
            throw new ArgumentOutOfRangeException(nameof(firstVertex), "The vertices do not fit the buffer's room.");
        fixed (float* v = vertices) Rlgl.UpdateVertexBuffer(Vbo, v, vertices.Length * sizeof(float), firstVertex * Stride);
    }

    /// <summary>Writes all the indices the chunk draws, growing the index buffer when needed.</summary>
    public void WriteIndices(ReadOnlySpan<ushort> indices)
    {
        Rlgl.EnableVertexArray(Vao);
        UploadIndices(indices);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="instances"/> copies; the caller has bound the program and the instance attributes.</summary>
    public void DrawInstanced(int instances)
    {
        if (IndexCount == 0 || instances <= 0) return;
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, instances);
    }

    /// <summary>Packs mesh attributes into the interleaved layout; missing attributes get neutral values.</summary>
    public static float[] Interleave(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors)
    {
        var data = new float[positions.Length * FloatsPerVertex];
        Interleave(positions, uvs, normals, colors, data);
        return data;
    }

    /// <summary>Packs mesh attributes into <paramref name="data"/>, which holds <see cref="FloatsPerVertex"/> floats per position.</summary>
    public static void Interleave(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors, Span<float> data)
    {
        if (data.Length != positions.Length * FloatsPerVertex) throw new ArgumentException("The interleaved buffer does not fit the vertices.", nameof(data));
        for (var v = 0; v < positions.Length; v++)
        {
            var o = v * FloatsPerVertex;
            var p = positions[v];
            var uv = uvs.Length == positions.Length ? uvs[v] : Vector2.Zero;
            var n = normals.Length == positions.Length ? normals[v] : Vector3.UnitY;
            var c = colors.Length == positions.Length ? colors[v] : Color.White;
            WriteVertex(data.Slice(o, FloatsPerVertex), p, uv, n, c);
        }
    }

    /// <summary>
    /// Numbers the vertices <paramref name="indices"/> use from 1 in the mesh's order, 0 for the rest, into
    /// <paramref name="remap"/> (one per vertex): the count used, or -1 when an index lies outside the vertices.
    /// </summary>
    public static int NumberUsedVertices(ReadOnlySpan<int> indices, Span<int> remap)
    {
        remap.Clear();
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)remap.Length) return -1;
            remap[index] = 1;
        }

        var used = 0;
        for (var v = 0; v < remap.Length; v++)
        {
            if (remap[v] != 0) remap[v] = ++used;
        }

        return used;
    }

    /// <summary>One vertex in the interleaved layout, into the <see cref="FloatsPerVertex"/> floats of <paramref name="data"/>.</summary>
    public static void WriteVertex(Span<float> data, Vector3 p, Vector2 uv, Vector3 n, Color c)
    {
        data[0] = p.X;
        data[1] = p.Y;
        data[2] = p.Z;
        data[3] = uv.X;
        data[4] = uv.Y;
        data[5] = n.X;
        data[6] = n.Y;
        data[7] = n.Z;
        data[8] = c.R;
        data[9] = c.G;
        data[10] = c.B;
        data[11] = c.A;
    }

    public void Dispose()
    {
        if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
        if (Ebo != 0) Rlgl.UnloadVertexBuffer(Ebo);
        Rlgl.UnloadVertexArray(Vao);
    }

    // With the vertex array and the vertex buffer bound.
    private static void PointAttributes()
    {
        Attribute(ShaderLibrary.PositionLocation, 3, 0);
        Attribute(ShaderLibrary.TexCoordLocation, 2, 3);
        Attribute(ShaderLibrary.NormalLocation, 3, 5);
        Attribute(ShaderLibrary.ColorLocation, 4, 8);
    }

    private static void Attribute(int location, int size, int offsetFloats)
    {
        Rlgl.SetVertexAttribute((uint)location, size, GlFloat, false, Stride, offsetFloats * sizeof(float));
        Rlgl.EnableVertexAttribute((uint)location);
    }
}
