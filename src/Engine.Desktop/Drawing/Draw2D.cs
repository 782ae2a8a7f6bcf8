using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Flat drawing on the current target (the window, or a render texture while a camera draws into it), in the
/// engine's screen space: pixels, origin at the bottom-left corner, y up. Calls draw in order, later on top;
/// nothing is depth-tested. Shapes and text batch inside raylib, so a screen of widgets costs a few draw calls.
/// The renderer calls <see cref="Begin"/> before its 2D stage; user-interface code draws inside it.
/// </summary>
public sealed class Draw2D
{
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly Stack<Rect> _clips = new();
    private readonly UiVertexBuffer _own = new();
    private uint _runTexture;
    private bool _runOpen;
    private bool _runOwn;
    private Shader _ownShader;

    internal Draw2D(FontLibrary fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Pixel width of the target being drawn.</summary>
    public int Width { get; private set; } = 1;

    /// <summary>Pixel height of the target being drawn.</summary>
    public int Height { get; private set; } = 1;

    /// <summary>The clip in force (the whole target when none was pushed).</summary>
    public Rect Clip => _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, Width, Height);

    public FontLibrary Fonts => _fonts;

    /// <summary>Draw calls since <see cref="Begin"/>: each run of quads of one texture between two flushes is one.</summary>
    internal int DrawCalls { get; private set; }

    /// <summary>Glyphs drawn since <see cref="Begin"/>.</summary>
    internal int Glyphs { get; private set; }

    public void FillRect(Rect rect, Color color)
    {
        if (color.A <= 0f) return;
        UseShapes();
        Raylib.DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
    }

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels (capped at half the short side).</summary>
    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (color.A <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        var roundness = Roundness(rect, radius);
        if (roundness <= 0f) FillRect(rect, color);
        else
        {
            UseShapes();
            Raylib.DrawRectangleRounded(ToRaylib(rect), roundness, Segments(radius), ToRaylib(color));
        }
    }

    /// <summary>An outline drawn inside the rectangle's edge.</summary>
    public void StrokeRect(Rect rect, float thickness, Color color)
    {
        if (color.A <= 0f || thickness <= 0f) return;
        UseShapes();
        Raylib.DrawRectangleLinesEx(ToRaylib(rect), thickness, ToRaylib(color));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        if (color.A <= 0f || thickness <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        UseShapes();
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(rect), Roundness(rect, radius), Segments(radius), thickness, ToRaylib(color));
    }

    /// <summary>The whole texture stretched over <paramref name="rect"/>, multiplied by <paramref name="tint"/>.</summary>
    public void DrawTexture(Texture texture, Rect rect, Color tint) => DrawTexture(texture, rect, new Rect(0, 0, 1, 1), tint);

    /// <summary>
    /// Part of a texture over <paramref name="rect"/>. <paramref name="uv"/> is in texture coordinates (0..1, origin
    /// at the image's bottom-left, as engine textures and render textures store their rows).
    /// </summary>
    public void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint)
    {
        if (tint.A <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        var id = _textures.Resolve(texture);
        var top = Height - rect.YMax;
        var bottom = Height - rect.Y;
        var c = ToRaylib(tint);
        UseTexture(id);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv.X, uv.YMax);
        Rlgl.Vertex2f(rect.X, top);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(rect.X, bottom);
        Rlgl.TexCoord2f(uv.XMax, uv.Y);
        Rlgl.Vertex2f(rect.XMax, bottom);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(rect.XMax, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/> pixels (lines split at '\n').</summary>
    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return Vector2.Zero;
        var font = _fonts.Get(size);
        Raylib.SetTextLineSpacing(LineSpacing(size));
        return Raylib.MeasureTextEx(font, text, size, Spacing(size));
    }

    /// <summary>Text whose box has its top-left corner at <paramref name="topLeft"/>.</summary>
    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f || color.A <= 0f) return;
        var font = _fonts.Get(size);
        UseTexture(font.Texture.Id);
        CountGlyphs(VisibleGlyphs(text));
        Raylib.SetTextLineSpacing(LineSpacing(size));
        Raylib.DrawTextEx(font, text, new Vector2(topLeft.X, Height - topLeft.Y), size, Spacing(size), ToRaylib(color));
    }

    /// <summary>Text centred vertically in <paramref name="rect"/> and placed across it by <paramref name="alignment"/>.</summary>
    public void DrawText(string text, Rect rect, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var measured = MeasureText(text, size);
        var x = alignment switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.XMax - measured.X,
            _ => rect.X + (rect.Width - measured.X) * 0.5f,
        };
        var top = rect.YMax - (rect.Height - measured.Y) * 0.5f;
        DrawText(text, new Vector2(x, top), size, color);
    }

    /// <summary>Limits drawing to <paramref name="rect"/> intersected with the clip already in force, until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        var current = Clip;
        var x0 = MathF.Max(current.X, rect.X);
        var y0 = MathF.Max(current.Y, rect.Y);
        var x1 = MathF.Min(current.XMax, rect.XMax);
        var y1 = MathF.Min(current.YMax, rect.YMax);
        var clip = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            Log.Error("Draw2D.PopClip without a matching PushClip; ignored.");
            return;
        }

        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else
        {
            Flush();
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>Hands what is batched to the driver (the next quad starts a new draw call).</summary>
    internal void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_own.Empty) _own.Draw(_runTexture, _ownShader, Width, Height);
        _runOpen = false;
    }

    /// <summary>Notes that the next quads, drawn through rlgl, use texture <paramref name="id"/>: a new draw call unless the open one has it.</summary>
    internal void UseTexture(uint id)
    {
        // What the own buffer holds goes first: it was drawn before these.
        if (_runOpen && _runOwn) Flush();
        if (_runOpen && id == _runTexture) return;
        _runOpen = true;
        _runOwn = false;
        _runTexture = id;
        DrawCalls++;
    }

    /// <summary>
    /// Room at the end of the open run of the 2D stage's own vertex buffer for triangles in texture <paramref name="id"/>:
    /// <paramref name="vertexCount"/> vertices, and <paramref name="indexCount"/> indices, which add
    /// <paramref name="first"/> to the vertex numbers they would have alone. A new run (and draw call) starts when
    /// the texture changes, rlgl holds shapes drawn before, or the run is full. False (and nothing drawn) for more
    /// vertices than a run holds.
    /// </summary>
    internal bool Triangles(uint id, int vertexCount, int indexCount, out Span<UiVertex> vertices, out Span<ushort> indices, out int first)
    {
        if (vertexCount > UiVertexBuffer.MaxVertices)
        {
            vertices = default;
            indices = default;
            first = 0;
            return false;
        }

        if (_runOpen && (!_runOwn || id != _runTexture || !_own.Fits(vertexCount))) Flush();
        if (!_runOpen)
        {
            _runOpen = true;
            _runOwn = true;
            _runTexture = id;
            DrawCalls++;
        }

        vertices = _own.Reserve(vertexCount, indexCount, out indices, out first);
        return true;
    }

    /// <summary>Draws the own vertex buffer's next runs through <paramref name="shader"/> (raylib's default when null); what it holds is handed over first.</summary>
    internal void UseShader(Shader? shader)
    {
        Flush();
        _ownShader = shader ?? default;
    }

    /// <summary>The texture of the open run of quads, 0 when none is open.</summary>
    internal uint RunTexture => _runOpen ? _runTexture : 0;

    internal void CountGlyphs(int glyphs) => Glyphs += glyphs;

    /// <summary>Changing the blend mode flushes the batch.</summary>
    internal void SetBlendMode(BlendMode mode)
    {
        Flush();
        Rlgl.SetBlendMode(mode);
    }

    /// <summary>
    /// Draws the next quads with blending off (each pixel simply replaced: only for quads opaque everywhere, which
    /// blend to the same colour) or on again; the batch so far is handed over first.
    /// </summary>
    internal void SetBlending(bool on)
    {
        Flush();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>Sets up flat drawing on a target of the given size: an orthographic pixel projection, no depth, no clip.</summary>
    internal void Begin(int width, int height)
    {
        Flush();
        DrawCalls = 0;
        Glyphs = 0;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _clips.Clear();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Width, Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, Height, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Flushes what was drawn and drops any clip left pushed.</summary>
    internal void End()
    {
        Flush();
        if (_clips.Count > 0)
        {
            Log.Warning($"Draw2D: {_clips.Count} clip(s) were pushed and never popped this frame.");
            _clips.Clear();
        }

        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the own vertex buffer's GPU objects (while the window's context is current).</summary>
    internal void Dispose() => _own.Dispose();

    internal Raylib_cs.Rectangle ToRaylib(Rect rect) => new(rect.X, Height - rect.YMax, rect.Width, rect.Height);

    internal static RColor ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RColor(r, g, b, a);
    }

    private void ApplyClip(Rect clip)
    {
        Flush();
        Rlgl.EnableScissorTest();
        // GL's scissor box is measured from the bottom-left, as engine screen space is.
        Rlgl.Scissor((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    private void UseShapes() => UseTexture(Raylib.GetShapesTexture().Id);

    private static int VisibleGlyphs(string text)
    {
        var count = 0;
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c) && !char.IsLowSurrogate(c)) count++;
        }

        return count;
    }

    private static float Roundness(Rect rect, float radius)
    {
        var shortSide = MathF.Min(rect.Width, rect.Height);
        return shortSide <= 0f ? 0f : Math.Clamp(radius * 2f / shortSide, 0f, 1f);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 24);

    private static float Spacing(float size) => MathF.Max(0f, size / 20f);

    private static int LineSpacing(float size) => (int)MathF.Round(size * 0.25f);
}
