using System.Numerics;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// The 2D stage's triangles in a vertex and index buffer of our own, drawn with one glDrawElements per run (one
/// texture, one program, one GL state): a run's vertices are copied in whole, where rlgl's immediate mode takes
/// every vertex through three native calls and stores it field by field. Drawn through raylib's default program
/// (or another of its programs, which bind the same attribute places) with the same pixel projection as rlgl's
/// batch, so what it draws matches what rlgl would.
/// </summary>
internal sealed unsafe class UiVertexBuffer : IDisposable
{
    /// <summary>The most vertices one run may hold: its indices are 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private UiVertex[] _vertices = new UiVertex[1024];
    private ushort[] _indices = new ushort[1536];
    private int _vertexCount;
    private int _indexCount;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _vertexRoom;
    private int _indexRoom;

    /// <summary>Whether the run holds no triangle.</summary>
    public bool Empty => _indexCount == 0;

    /// <summary>Whether a further <paramref name="vertices"/> vertices still fit the run.</summary>
    public bool Fits(int vertices) => _vertexCount + vertices <= MaxVertices;

    /// <summary>
    /// Room for <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices at the run's end;
    /// <paramref name="first"/> is the number of the first vertex, which the indices add to their own.
    /// </summary>
    public Span<UiVertex> Reserve(int vertexCount, int indexCount, out Span<ushort> indices, out int first)
    {
        if (_vertexCount + vertexCount > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertexCount + vertexCount, _vertices.Length * 2));
        if (_indexCount + indexCount > _indices.Length) Array.Resize(ref _indices, Math.Max(_indexCount + indexCount, _indices.Length * 2));
        first = _vertexCount;
        indices = _indices.AsSpan(_indexCount, indexCount);
        var room = _vertices.AsSpan(_vertexCount, vertexCount);
        _vertexCount += vertexCount;
        _indexCount += indexCount;
        return room;
    }

    /// <summary>
    /// Hands the run to the GPU and empties it: its triangles in <paramref name="texture"/> through
    /// <paramref name="shader"/> (raylib's default when its id is 0) on a target of the given size.
    /// </summary>
    public void Draw(uint texture, Shader shader, int width, int height)
    {
        if (_indexCount == 0)
        {
            _vertexCount = 0;
            return;
        }

        Upload();
        var program = shader.Id != 0 ? shader.Id : Rlgl.GetShaderIdDefault();
        var locations = shader.Id != 0 ? shader.Locs : Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(program);
        var mvp = locations[(int)ShaderLocationIndex.MatrixMvp];
        if (mvp >= 0) Rlgl.SetUniformMatrix(mvp, PixelProjection(width, height));

        var diffuse = locations[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0)
        {
            float* white = stackalloc float[] { 1f, 1f, 1f, 1f };
            Rlgl.SetUniform(diffuse, white, (int)ShaderUniformDataType.Vec4, 1);
        }

        var sampler = locations[(int)ShaderLocationIndex.MapAlbedo];
        if (sampler >= 0)
        {
            var unit = 0;
            Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        (_vbo, _ebo, _vao) = (0, 0, 0);
    }

    private void Upload()
    {
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        var vertexBytes = _vertexCount * sizeof(UiVertex);
        fixed (UiVertex* v = _vertices)
        {
            if (_vertexCount > _vertexRoom)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _vertexRoom = Math.Max(_vertexCount, _vertices.Length);
                _vbo = Rlgl.LoadVertexBuffer(null, _vertexRoom * sizeof(UiVertex), true);
                Attribute(ShaderLibrary.PositionLocation, 2, GlFloat, false, 0);
                Attribute(ShaderLibrary.TexCoordLocation, 2, GlFloat, false, 8);
                Attribute(ShaderLibrary.ColorLocation, 4, GlUnsignedByte, true, 16);
            }

            Rlgl.UpdateVertexBuffer(_vbo, v, vertexBytes, 0);
        }

        fixed (ushort* i = _indices)
        {
            if (_indexCount > _indexRoom)
            {
                if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
                _indexRoom = Math.Max(_indexCount, _indices.Length);
                _ebo = Rlgl.LoadVertexBufferElement(null, _indexRoom * sizeof(ushort), true);
            }

            Rlgl.EnableVertexBufferElement(_ebo);
            Rlgl.UpdateVertexBufferElements(_ebo, i, _indexCount * sizeof(ushort), 0);
        }
    }

    // With the vertex array and the vertex buffer bound.
    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, sizeof(UiVertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>
    /// rlgl's 2D projection: x from 0 to the width and y from the top (0) to the height onto -1..1, z turned over (an
    /// orthographic box from -1 to 1), in floats as rlgl works it out. rlgl hands a matrix to GL in raylib's
    /// column-vector form, the transpose of System.Numerics' rows, so the translation stands in the last column.
    /// </summary>
    private static Matrix4x4 PixelProjection(int width, int height) => new(
        2f / width, 0f, 0f, -1f,
        0f, 2f / -height, 0f, 1f,
        0f, 0f, -1f, 0f,
        0f, 0f, 0f, 1f);
}
