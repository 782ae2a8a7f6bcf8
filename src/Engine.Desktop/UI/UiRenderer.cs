using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Draws the runtime's canvases in the 2D stage of every frame, after the 3D passes: the UI system's draw
/// list in order (world and camera canvases, then overlays, each by sorting order), masks as scissor clips,
/// graphics as their triangles with their textures (render textures included), texts glyph by glyph with the
/// real TTF (which also becomes the UI's font metrics), drop shadows and outlines, and the caret of a focused
/// input field. A grey-scale material draws a grey copy of the texture; an additive one blends additively. Sprites,
/// glyphs and flat colour come from shared atlas pages (<see cref="UiAtlas"/>), so a run of them in draw order goes
/// out as one draw call; what is drawn over what stays as the draw list says.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly SceneRenderer _renderer;
    private readonly UiFontSet _fonts;
    private readonly UiFontMetrics _metrics;
    private readonly TextureCache _textures;
    private readonly UiAtlas _atlas = new();
    private readonly ScreenCover _cover = new();
    private readonly Dictionary<Texture2D, (int Version, Texture2D Grey)> _greyCopies = new();
    private readonly List<Shadow> _shadows = new();
    private readonly Dictionary<int, string> _glyphStrings = new();
    private readonly List<Graphic> _maskStack = new();
    private readonly List<Graphic> _maskChain = new();
    private readonly ConditionalWeakTable<Graphic, KeptGraphic> _graphics = new();
    private UiVertex[] _corners = new UiVertex[64];
    private Shader _maskShader;
    private bool _maskShaderLoaded;
    private Rect? _clip;
    private bool _clipPushed;
    private bool _prepared;
    private int _coverIndex = -1;
    private bool _disposed;
    private ScreenProjection _projection;
    private Camera? _projectionCamera;
    private bool _projectionRead;
    private long _listings;
    private string? _facePath;
    private int _face;

    public UiRenderer(EngineRuntime runtime, SceneRenderer renderer, FontLibrary fonts)
    {
        _runtime = runtime;
        _renderer = renderer;
        _textures = renderer.Textures;
        _fonts = new UiFontSet(fonts);
        _metrics = new UiFontMetrics(_fonts);
        runtime.GetService<UISystem>().FontMetrics = _metrics;
        renderer.DrawOverlay += Draw;
        renderer.PrepareOverlay = Prepare;
    }

    /// <summary>Draws the UI of a desktop host's runtime from now on, and feeds its keyboard to the focused text field.</summary>
    public static UiRenderer Install(DesktopHost host)
    {
        var existing = host.Runtime.TryGetService<UiRenderer>();
        if (existing is not null) return existing;
        var ui = new UiRenderer(host.Runtime, host.Renderer, host.Fonts);
        host.Runtime.SetService(ui);
        UiKeyboardFeed.Install(host.Runtime);
        return ui;
    }

    public IFontMetrics Metrics => _metrics;

    /// <summary>
    /// Whether a graphic keeps what is worked out for it (its corners as drawn, whether it lies off the screen, the masks
    /// above it) while nothing that is worked out from changes (off: every frame afresh).
    /// </summary>
    public bool KeepsVertices { get; set; } = true;

    /// <summary>Whether sprites and glyphs are drawn from the shared atlas pages (off: each from a texture of its own, one call per change).</summary>
    public bool UsesAtlas { get; set; } = true;

    /// <summary>
    /// Whether a graphic that hides the whole screen (an opaque full-screen page) spares the drawing of all under it:
    /// the 3D passes, world labels and the graphics before it (off: everything is drawn, for comparing pictures).
    /// </summary>
    public bool UsesCover { get; set; } = true;

    /// <summary>Whether the last frame's UI hid the whole screen under one opaque graphic.</summary>
    public bool CoveredScreen => _coverIndex >= 0;

    /// <summary>Atlas pages made so far.</summary>
    internal int AtlasPages => _atlas.PageCount;

    /// <summary>Pictures with a place in the atlas pages now.</summary>
    internal int AtlasPictures => _atlas.PictureCount;

    /// <summary>Graphics drawn in the last frame (for tests and statistics).</summary>
    public int GraphicsDrawn { get; private set; }

    /// <summary>Glyphs handed to the font drawing in the last frame (shadow and outline copies included).</summary>
    public int GlyphsDrawn { get; private set; }

    /// <summary>Grey copies kept of textures drawn with a grey-scale material.</summary>
    internal int GreyCopyCount => _greyCopies.Count;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer.DrawOverlay -= Draw;
        if (_renderer.PrepareOverlay == Prepare) _renderer.PrepareOverlay = null;
        foreach (var (source, (_, grey)) in _greyCopies)
        {
            source.Released -= OnGreySourceReleased;
            EngineObject.DestroyImmediate(grey);
        }

        _greyCopies.Clear();
        _atlas.Dispose();
        if (_maskShaderLoaded) Raylib.UnloadShader(_maskShader);
    }

    /// <summary>
    /// Lays the canvases out and builds their draw list before the 3D passes, and finds the last graphic that hides
    /// the whole screen: true when there is one, so that nothing under it is drawn.
    /// </summary>
    private bool Prepare(int width, int height)
    {
        var ui = _runtime.GetService<UISystem>();
        ui.UpdateCanvases();
        _prepared = true;
        _coverIndex = UsesCover ? _cover.FindLast(ui.DrawList, width, height) : -1;
        return _coverIndex >= 0;
    }

    private void Draw(Draw2D draw)
    {
        var ui = _runtime.GetService<UISystem>();
        if (!_prepared) Prepare(draw.Width, draw.Height);
        _prepared = false;
        GraphicsDrawn = 0;
        GlyphsDrawn = 0;
        _projectionRead = false;
        _clip = null;
        _clipPushed = false;
        _maskStack.Clear();
        _listings = ui.ListingsMade;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var items = ui.DrawList;
        for (var index = Math.Max(0, _coverIndex); index < items.Count; index++)
        {
            var item = items[index];
            if (item.Graphic.IsDestroyed || !item.Graphic.IsActiveAndEnabled) continue;
            if (!item.Visible || item.Alpha <= 0.002f) continue;
            var kept = _graphics.GetOrCreateValue(item.Graphic);
            // A graphic drawn nowhere on the screen (the labels of a long queue's back rows) needs no mask stamped for it either.
            if (OffScreen(draw, item, kept)) continue;
            try
            {
                SyncMasks(draw, item, kept);
            }
            catch (Exception e)
            {
                Log.Exception(e, item.Graphic);
            }

            if (item.Clip != _clip)
            {
                ResetClip(draw);
                _clip = item.Clip;
                if (_clip is { } c)
                {
                    draw.PushClip(c);
                    _clipPushed = true;
                }
            }

            if (_clip is { } active && (active.Width <= 0f || active.Height <= 0f)) continue;
            // The cover replaces every pixel: blending it with the clear under it would only cost a read of each.
            var cover = index == _coverIndex;
            if (cover) draw.SetBlending(false);
            try
            {
                DrawItem(draw, item);
                GraphicsDrawn++;
            }
            catch (Exception e)
            {
                Log.Exception(e, item.Graphic);
            }
            finally
            {
                if (cover) draw.SetBlending(true);
            }
        }

        ResetClip(draw);
        while (_maskStack.Count > 0) PopMask(draw);
        _atlas.EndFrame();
    }

    private void ResetClip(Draw2D draw)
    {
        if (_clipPushed) draw.PopClip();
        _clipPushed = false;
        _clip = null;
    }

    /// <summary>
    /// Shaped masks clip by the stencil: entering a masked subtree stamps the mask's sprite (its opaque
    /// pixels) one level deeper into the stencil, leaving it stamps it back out.
    /// </summary>
    private void SyncMasks(Draw2D draw, in UIDrawItem item, KeptGraphic kept)
    {
        // The masks above a graphic change only with its ancestors, their masks and their images: each such change lists
        // its canvas again.
        if (!KeepsVertices || kept.MasksListedAt != _listings)
        {
            _maskChain.Clear();
            for (var t = item.Graphic.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Mask>() is not { Enabled: true }) continue;
                if (t.GameObject.GetComponent<Image>() is { Enabled: true, Sprite: not null } shape) _maskChain.Add(shape);
                // Masks above the canvas the item was listed under clip nothing of it.
                if (ReferenceEquals(t, item.RootCanvas.Transform)) break;
            }

            _maskChain.Reverse();
            kept.KeepMasks(_maskChain, _listings);
        }

        var chain = kept.Masks;
        var keep = 0;
        while (keep < _maskStack.Count && keep < chain.Length && ReferenceEquals(_maskStack[keep], chain[keep])) keep++;
        if (keep == _maskStack.Count && keep == chain.Length) return;
        // Masks are stamped whole: no scissor of a previous graphic may cut them.
        ResetClip(draw);
        while (_maskStack.Count > keep) PopMask(draw);
        for (var i = keep; i < chain.Length; i++) PushMask(draw, chain[i], item.Camera);
    }

    private void PushMask(Draw2D draw, Graphic mask, Camera? camera)
    {
        var depth = _maskStack.Count;
        draw.Flush();
        if (depth == 0)
        {
            Gl.StencilMask(0xFF);
            Gl.ClearStencil(0);
            Gl.Clear(Gl.StencilBufferBit);
            Gl.Enable(Gl.StencilTest);
        }

        StampMask(draw, mask, camera, depth, Gl.Incr);
        _maskStack.Add(mask);
        Gl.StencilFunc(Gl.Equal, depth + 1, 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
    }

    private void PopMask(Draw2D draw)
    {
        var mask = _maskStack[^1];
        var depth = _maskStack.Count;
        draw.Flush();
        if (mask.IsAlive()) StampMask(draw, mask, RectTransformUtility.CameraFor(mask.Transform), depth, Gl.Decr);
        _maskStack.RemoveAt(_maskStack.Count - 1);
        if (_maskStack.Count == 0)
        {
            Gl.Disable(Gl.StencilTest);
            return;
        }

        Gl.StencilFunc(Gl.Equal, _maskStack.Count, 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
    }

    private void StampMask(Draw2D draw, Graphic mask, Camera? camera, int depth, uint operation)
    {
        Gl.StencilFunc(Gl.Equal, depth, 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, operation);
        Gl.ColorMask(0, 0, 0, 0);
        draw.UseShader(MaskShader());
        var stamp = new UIDrawItem(mask, mask.Canvas!, mask.Canvas!, camera, 1f, false, null, true);
        DrawMesh(draw, stamp, Vector2.Zero, Engine.Color.White);
        draw.UseShader(null);
        Gl.ColorMask(1, 1, 1, 1);
    }

    /// <summary>Draws only the texels that are mostly opaque, so the stencil takes the sprite's shape, not its quad's.</summary>
    private Shader MaskShader()
    {
        if (_maskShaderLoaded) return _maskShader;
        const string fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                if (c.a < 0.5) discard;
                finalColor = c;
            }
            """;
        _maskShader = Raylib.LoadShaderFromMemory(null, fragment);
        _maskShaderLoaded = true;
        return _maskShader;
    }

    /// <summary>Collects the graphic's enabled shadows into <see cref="_shadows"/>, which <see cref="DrawItem"/> then draws.</summary>
    private void CollectShadows(Graphic g)
    {
        _shadows.Clear();
        g.GameObject.GetComponents(_shadows);
        _shadows.RemoveAll(static s => !s.Enabled);
    }

    /// <summary>
    /// Whether all a graphic draws (its mesh or glyphs, with every shadow copy) lies beyond one edge of the screen.
    /// Collects its shadows for <see cref="DrawItem"/>.
    /// </summary>
    private bool OffScreen(Draw2D draw, in UIDrawItem item, KeptGraphic kept)
    {
        var g = item.Graphic;
        CollectShadows(g);
        if (!LocalBounds(g, kept, out var low, out var high)) return false;
        var (min, max) = (low, high);
        foreach (var shadow in _shadows)
        {
            for (var i = 0; i < shadow.OffsetCount; i++)
            {
                var o = shadow.GetOffset(i);
                min = Vector2.Min(min, low + o);
                max = Vector2.Max(max, high + o);
            }
        }

        // Read before the matrix: reading that brings the version up to date, and any later move changes it.
        var moved = g.Transform.Version;
        var camera = CameraProjection(item.Camera);
        var placement = new PlacementInputs(moved, min, max, camera, draw.Width, draw.Height);
        if (KeepsVertices && kept.Holds(placement)) return kept.Off;
        var off = OffScreen(draw, ToScreen(g, item.Camera), item.Camera is not null, min, max);
        kept.Keep(placement, off);
        return off;
    }

    /// <summary>The local box a graphic draws in: its mesh's points, or its glyphs' boxes with room for their bounce.</summary>
    private bool LocalBounds(Graphic g, KeptGraphic kept, out Vector2 min, out Vector2 max)
    {
        if (g is not Text text)
        {
            // A mesh is a function of the graphic's version and rectangle, and so is its box.
            var rect = g.RectTransform.Rect;
            if (kept.Version != g.Version || kept.Rect != rect || !kept.Known)
            {
                kept.Any = MeshBounds(g.Mesh, out kept.Min, out kept.Max);
                kept.Version = g.Version;
                kept.Rect = rect;
                kept.Known = true;
            }
        }
        else
        {
            // Read first: laying the text out again moves its revision.
            var glyphs = text.Layout.Glyphs;
            if (!kept.Known || kept.Version != text.LayoutRevision || kept.Bounce != text.BounceAmplitude)
            {
                min = new Vector2(float.MaxValue);
                max = new Vector2(float.MinValue);
                var sizes = 2f + MathF.Abs(text.BounceAmplitude);
                for (var i = 0; i < glyphs.Count; i++)
                {
                    var reach = new Vector2(sizes * glyphs[i].Size);
                    min = Vector2.Min(min, glyphs[i].Baseline - reach);
                    max = Vector2.Max(max, glyphs[i].Baseline + reach);
                }

                (kept.Known, kept.Version, kept.Bounce, kept.Min, kept.Max, kept.Any) = (true, text.LayoutRevision, text.BounceAmplitude, min, max, glyphs.Count > 0);
            }
        }

        min = kept.Min;
        max = kept.Max;
        return kept.Any;
    }

    private static bool MeshBounds(UIMesh mesh, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var vertices = mesh.Vertices;
        for (var v = 0; v < vertices.Count; v++)
        {
            min = Vector2.Min(min, vertices[v].Position);
            max = Vector2.Max(max, vertices[v].Position);
        }

        return vertices.Count > 0;
    }

    private void DrawItem(Draw2D draw, in UIDrawItem item)
    {
        var g = item.Graphic;
        foreach (var shadow in _shadows)
        {
            for (var i = 0; i < shadow.OffsetCount; i++) DrawGraphic(draw, item, shadow.GetOffset(i), shadow.EffectColor);
        }

        DrawGraphic(draw, item, Vector2.Zero, null);
        if (g is Text text && g.Transform.Parent?.GameObject.GetComponent<InputField>() is { } field && ReferenceEquals(field.TextComponent, text) && field.CaretVisible)
        {
            DrawCaret(draw, item, field);
        }
    }

    private void DrawGraphic(Draw2D draw, in UIDrawItem item, Vector2 offset, Engine.Color? colorOverride)
    {
        if (item.Graphic is Text text) DrawText(draw, item, text, offset, colorOverride);
        else DrawMesh(draw, item, offset, colorOverride);
    }

    /// <summary>
    /// A graphic's local points to screen pixels, its matrix read once for all its points and the camera's terms once
    /// a frame (nothing moves a camera while the UI draws).
    /// </summary>
    private ScreenProjection ToScreen(Graphic graphic, Camera? camera) => CameraProjection(camera).From(graphic.Transform.LocalToWorldMatrix);

    /// <summary>A camera's world-to-screen terms, worked out once a frame per camera (the screen's pixels when null).</summary>
    private ScreenProjection CameraProjection(Camera? camera)
    {
        if (!_projectionRead || !ReferenceEquals(camera, _projectionCamera))
        {
            _projection = ScreenProjection.Of(camera);
            _projectionCamera = camera;
            _projectionRead = true;
        }

        return _projection;
    }

    private void DrawMesh(Draw2D draw, in UIDrawItem item, Vector2 offset, Engine.Color? colorOverride)
    {
        var g = item.Graphic;
        var mesh = g.Mesh;
        var indices = mesh.Indices;
        if (indices.Count == 0) return;
        var vertices = mesh.Vertices;
        var m = ToScreen(g, item.Camera);
        var shader = g.Material?.ShaderName;
        var grey = shader == ShaderNames.Grayscale;
        var additive = shader == ShaderNames.Additive;
        var kept = _graphics.GetOrCreateValue(g);
        var packed = TryAtlas(draw, g.MainTexture, grey, mesh, kept, out var region);
        var texture = packed ? region.Texture : ResolveTexture(g.MainTexture, grey);
        var tint = g.Tint;
        // The graphic itself (not a shadow copy) keeps its corners while its mesh, placement on the screen, tint, alpha and
        // atlas place stay: most of the UI stands still from frame to frame.
        var own = offset == Vector2.Zero && colorOverride is null && KeepsVertices;
        Span<UiVertex> corners;
        bool seen;
        var inputs = new CornerInputs(mesh.Revision, m, tint, item.Alpha, grey, packed, region, draw.Height);
        if (own && kept.Holds(inputs))
        {
            corners = kept.Corners.AsSpan(0, vertices.Count);
            seen = kept.Seen;
        }
        else
        {
            if (own) corners = kept.Keep(inputs, vertices.Count);
            else
            {
                if (_corners.Length < vertices.Count) _corners = new UiVertex[Math.Max(vertices.Count, _corners.Length * 2)];
                corners = _corners.AsSpan(0, vertices.Count);
            }

            // Each vertex is placed and coloured once, however many triangles share it; neighbours mostly share a colour.
            var lastColor = default(Engine.Color);
            var lastRaylib = default(Raylib_cs.Color);
            var haveColor = false;
            seen = false;
            for (var v = 0; v < corners.Length; v++)
            {
                var vertex = vertices[v];
                var screen = m.ToScreen(vertex.Position + offset);
                if (!haveColor || vertex.Color != lastColor)
                {
                    var c = (colorOverride is { } over ? over.WithAlpha(over.A * vertex.Color.A) : vertex.Color) * tint;
                    if (grey) c = Grey(c);
                    lastRaylib = Draw2D.ToRaylib(c.WithAlpha(c.A * item.Alpha));
                    lastColor = vertex.Color;
                    haveColor = true;
                }

                var uv = packed ? region.Map(vertex.Uv) : vertex.Uv;
                corners[v] = new UiVertex(new Vector2(screen.X, draw.Height - screen.Y), uv, lastRaylib);
                seen |= lastRaylib.A != 0;
            }

            if (own) kept.Seen = seen;
        }

        // A graphic wholly transparent (a button's hit area, a panel faded out) blends nothing into the picture, in
        // either blend mode, and stamps nothing as a mask: its pixels would cost the rasteriser and show nothing.
        if (!seen) return;

        if (!kept.TryTriangles(g, mesh, out var triangles)) return;
        if (additive) draw.SetBlendMode(BlendMode.Additive);
        if (draw.Triangles(texture, corners.Length, triangles.Length, out var room, out var numbers, out var first))
        {
            corners.CopyTo(room);
            Renumber(triangles, numbers, first);
        }

        if (additive) draw.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>A graphic's vertex numbers as the run holds them: each moved on by the run's vertices before the graphic's.</summary>
    private static void Renumber(ReadOnlySpan<ushort> triangles, Span<ushort> numbers, int first)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && triangles.Length >= Vector<ushort>.Count)
        {
            var add = new Vector<ushort>((ushort)first);
            for (; i + Vector<ushort>.Count <= triangles.Length; i += Vector<ushort>.Count)
            {
                (new Vector<ushort>(triangles[i..]) + add).CopyTo(numbers[i..]);
            }
        }

        for (; i < triangles.Length; i++) numbers[i] = (ushort)(triangles[i] + first);
    }

    /// <summary>
    /// Where a mesh samples in the atlas: the white patch when it has no texture, its picture's place when the picture
    /// is packed and every texture coordinate stays inside it (coordinates beyond would read the neighbours).
    /// </summary>
    private bool TryAtlas(Draw2D draw, Texture? texture, bool grey, UIMesh mesh, KeptGraphic kept, out AtlasRegion region)
    {
        region = default;
        if (!UsesAtlas) return false;
        if (texture is null || !texture.IsAlive()) return _atlas.TryWhite(draw.RunTexture, out region);
        if (texture is not Texture2D image) return false;
        if (!_atlas.TryPicture(grey ? GreyCopy(image) : image, out region)) return false;
        if (kept.UvsCheckedAt == mesh.Revision) return kept.UvsInside;
        var inside = true;
        var vertices = mesh.Vertices;
        for (var v = 0; v < vertices.Count && inside; v++)
        {
            var uv = vertices[v].Uv;
            inside = uv.X >= -1e-4f && uv.Y >= -1e-4f && uv.X <= 1.0001f && uv.Y <= 1.0001f;
        }

        kept.UvsCheckedAt = mesh.Revision;
        kept.UvsInside = inside;
        return inside;
    }

    private void DrawText(Draw2D draw, in UIDrawItem item, Text text, Vector2 offset, Engine.Color? colorOverride)
    {
        var layout = text.Layout;
        if (layout.Glyphs.Count == 0) return;
        var m = ToScreen(text, item.Camera);
        // The label itself (not a shadow copy) keeps its glyph quads while its layout, placement on the screen, colours and
        // the screen stay, unless its glyphs bounce (they move with the clock) or one is drawn from a font's own texture.
        var tint = text.Tint;
        var grey = text.Material?.ShaderName == ShaderNames.Grayscale;
        var style = text.FontStyle;
        var kept = offset == Vector2.Zero && colorOverride is null && KeepsVertices && UsesAtlas ? _graphics.GetOrCreateValue(text) : null;
        var revision = text.LayoutRevision;
        var inputs = new GlyphInputs(revision, m, tint, item.Alpha, grey, style, draw.Width, draw.Height);
        if (kept is not null && kept.Holds(inputs))
        {
            ReplayGlyphs(draw, kept);
            return;
        }

        kept?.StartGlyphs();
        var origin = m.ToScreen(Vector2.Zero);
        var up = m.ToScreen(Vector2.UnitY);
        var pixelsPerUnit = Vector2.Distance(origin, up);
        if (pixelsPerUnit <= 1e-4f) return;
        // Twice the farthest a glyph reaches from the text's origin: the scale a perspective camera gives varies
        // across a label by far less than that. A label wholly off the screen costs nothing more.
        var reach = kept is not null ? kept.ReachOf(text, revision) : Reach(text, offset);
        if (OffScreen(draw, origin, 2f * reach * pixelsPerUnit))
        {
            kept?.KeepGlyphs(inputs);
            return;
        }

        // Glyphs turn with the label: the angle of its x axis on screen (raylib measures clockwise, y down).
        var right = m.ToScreen(Vector2.UnitX) - origin;
        var angle = MathF.Atan2(-right.Y, right.X) * 180f / MathF.PI;
        var rotated = MathF.Abs(angle) > 0.05f;
        var ascent = _metrics.FontAscent(style);
        var time = _runtime.GetService<UISystem>().AnimationTime;
        var path = UsesAtlas ? _fonts.PathFor(style) : null;
        var face = path is null ? -1 : FaceOf(path);
        var (sin, cos) = rotated ? MathF.SinCos(angle * MathF.PI / 180f) : (0f, 1f);
        Span<UiVertex> quad = stackalloc UiVertex[4];
        // By index: a foreach over the read-only list would box its enumerator for every label drawn.
        var glyphs = layout.Glyphs;
        for (var g = 0; g < glyphs.Count; g++)
        {
            var glyph = glyphs[g];
            if (glyph.BounceIndex >= 0) kept = null;
            if (glyph.Codepoint is ' ' or '\u00A0') continue;
            var px = glyph.Size * pixelsPerUnit;
            if (px < 1f) continue;
            var baseline = m.ToScreen(glyph.Baseline + text.GetBounceOffset(glyph, time) + offset);
            // A glyph reaches at most about its size from its baseline point, however it is turned.
            if (OffScreen(draw, baseline, 2f * px)) continue;
            // Metrics only: the font's own texture is made for the glyphs the atlas cannot take.
            var font = _fonts.Metrics(px, style);
            var c = (colorOverride is { } over ? over.WithAlpha(over.A * glyph.Color.A) : glyph.Color) * tint;
            if (grey) c = Grey(c);
            var rc = Draw2D.ToRaylib(c.WithAlpha(c.A * item.Alpha));
            if (rc.A == 0) continue;
            GlyphsDrawn++;
            draw.CountGlyphs(1);
            kept?.CountGlyph();
            if (path is not null && _atlas.TryGlyph(path, face, font, glyph.Codepoint, out var packed))
            {
                if (packed.Empty) continue;
                // The pen stands at the top of the line, ascent above the baseline point the glyph turns about.
                var scale = px / font.BaseSize;
                var pivot = new Vector2(baseline.X, draw.Height - baseline.Y);
                var left = packed.Left * scale;
                var top = packed.Top * scale - ascent * px;
                GlyphQuad(quad, packed, pivot, left, top, left + packed.Width * scale, top + packed.Height * scale, sin, cos, rc);
                EmitQuads(draw, packed.Texture, quad);
                kept?.AddGlyphQuad(packed.Texture, quad);
                continue;
            }

            kept = null;
            font = _fonts.Get(px, style);
            draw.UseTexture(font.Texture.Id);
            if (rotated)
            {
                // Turned about the glyph's baseline-left point.
                var pivot = new Vector2(baseline.X, draw.Height - baseline.Y);
                Raylib.DrawTextPro(font, GlyphString(glyph.Codepoint), pivot, new Vector2(0f, ascent * px), angle, px, 0f, rc);
            }
            else
            {
                Raylib.DrawTextCodepoint(font, glyph.Codepoint, new Vector2(baseline.X, draw.Height - baseline.Y - ascent * px), px, rc);
            }
        }

        kept?.KeepGlyphs(inputs);
    }

    /// <summary>Draws a label's kept glyph quads as drawn last, and counts its glyphs as drawing them counted them.</summary>
    private void ReplayGlyphs(Draw2D draw, KeptGraphic kept)
    {
        GlyphsDrawn += kept.GlyphCount;
        draw.CountGlyphs(kept.GlyphCount);
        var quads = kept.GlyphQuads;
        var textures = kept.GlyphTextures;
        for (var start = 0; start < textures.Length;)
        {
            var end = start + 1;
            while (end < textures.Length && textures[end] == textures[start]) end++;
            EmitQuads(draw, textures[start], quads[(start * 4)..(end * 4)]);
            start = end;
        }
    }

    /// <summary>Quads of four corners each, split as rlgl splits a quad: (a, b, c) and (a, c, d).</summary>
    private static void EmitQuads(Draw2D draw, uint texture, ReadOnlySpan<UiVertex> quads)
    {
        var count = quads.Length / 4;
        if (!draw.Triangles(texture, count * 4, count * 6, out var corners, out var numbers, out var first)) return;
        quads.CopyTo(corners);
        for (var q = 0; q < count; q++)
        {
            var a = first + q * 4;
            var n = numbers.Slice(q * 6, 6);
            n[0] = (ushort)a;
            n[1] = (ushort)(a + 1);
            n[2] = (ushort)(a + 2);
            n[3] = (ushort)a;
            n[4] = (ushort)(a + 2);
            n[5] = (ushort)(a + 3);
        }
    }

    /// <summary>A glyph's box (window pixels, y down, relative to <paramref name="pivot"/>) turned about the pivot, as one quad's corners.</summary>
    private static void GlyphQuad(Span<UiVertex> corners, in AtlasGlyph glyph, Vector2 pivot, float left, float top, float right, float bottom, float sin, float cos, Raylib_cs.Color color)
    {
        corners[0] = Corner(left, top, glyph.UvMin.X, glyph.UvMax.Y);
        corners[1] = Corner(left, bottom, glyph.UvMin.X, glyph.UvMin.Y);
        corners[2] = Corner(right, bottom, glyph.UvMax.X, glyph.UvMin.Y);
        corners[3] = Corner(right, top, glyph.UvMax.X, glyph.UvMax.Y);

        UiVertex Corner(float x, float y, float u, float v) =>
            new(new Vector2(pivot.X + x * cos - y * sin, pivot.Y + x * sin + y * cos), new Vector2(u, v), color);
    }

    /// <summary>
    /// Whether a local box lies wholly beyond one edge of the screen: its corners, all in front of the camera, do (a
    /// flat rectangle's picture is the four-sided shape of its corners' pictures). A screen overlay's points are its
    /// pixels already.
    /// </summary>
    private static bool OffScreen(Draw2D draw, ScreenProjection m, bool seenByCamera, Vector2 min, Vector2 max)
    {
        var left = 0;
        var right = 0;
        var below = 0;
        var above = 0;
        for (var k = 0; k < 4; k++)
        {
            var s = m.ToScreen(new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, 0f));
            if (seenByCamera && !(s.Z > 0f)) return false;
            if (s.X < 0f) left++;
            if (s.X > draw.Width) right++;
            if (s.Y < 0f) below++;
            if (s.Y > draw.Height) above++;
        }

        return left == 4 || right == 4 || below == 4 || above == 4;
    }

    /// <summary>Whether a point lies farther than <paramref name="margin"/> pixels outside the screen.</summary>
    private static bool OffScreen(Draw2D draw, Vector2 point, float margin) =>
        point.X < -margin || point.X > draw.Width + margin || point.Y < -margin || point.Y > draw.Height + margin;

    /// <summary>The farthest any glyph's box reaches from the text's origin, bounce included, in its local units.</summary>
    /// <summary>The atlas's face number of a TTF file, the last one asked for kept: a lookup by the path hashes all its characters.</summary>
    private int FaceOf(string path)
    {
        if (!ReferenceEquals(path, _facePath))
        {
            _face = _atlas.Face(path);
            _facePath = path;
        }

        return _face;
    }

    private static float Reach(Text text, Vector2 offset)
    {
        var reach = 0f;
        var glyphs = text.Layout.Glyphs;
        var sizes = 2f + MathF.Abs(text.BounceAmplitude);
        for (var g = 0; g < glyphs.Count; g++) reach = MathF.Max(reach, (glyphs[g].Baseline + offset).Length() + sizes * glyphs[g].Size);
        return reach;
    }

    private string GlyphString(int codepoint)
    {
        if (!_glyphStrings.TryGetValue(codepoint, out var text))
        {
            text = char.ConvertFromUtf32(codepoint);
            _glyphStrings[codepoint] = text;
        }

        return text;
    }

    private void DrawCaret(Draw2D draw, in UIDrawItem item, InputField field)
    {
        var text = field.TextComponent!;
        var (bottom, height) = field.CaretGeometry();
        var m = ToScreen(text, item.Camera);
        var a = m.ToScreen(bottom);
        var b = m.ToScreen(bottom + new Vector2(field.CaretWidth, height));
        var rect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        draw.FillRect(new Rect(rect.X, rect.Y, MathF.Max(1f, rect.Width), rect.Height), field.CaretColor.WithAlpha(field.CaretColor.A * item.Alpha));
    }

    private uint ResolveTexture(Texture? texture, bool grey)
    {
        if (grey && texture is Texture2D image) return _textures.Resolve(GreyCopy(image));
        return _textures.Resolve(texture);
    }

    private Texture2D GreyCopy(Texture2D source)
    {
        if (_greyCopies.TryGetValue(source, out var entry) && entry.Version == source.Version) return entry.Grey;
        // The copy lives as long as its source: when that is released or destroyed, the copy goes too.
        if (entry.Grey is null) source.Released += OnGreySourceReleased;
        var grey = entry.Grey ?? new Texture2D(source.Width, source.Height, source.Name + " (grey)");
        var pixels = source.GetPixels();
        for (var i = 0; i < pixels.Length; i++) pixels[i] = Grey(pixels[i]);
        grey.SetPixels(pixels);
        grey.FilterMode = source.FilterMode;
        grey.Apply();
        _greyCopies[source] = (source.Version, grey);
        return grey;
    }

    private void OnGreySourceReleased(Texture source)
    {
        if (source is Texture2D image && _greyCopies.Remove(image, out var entry)) EngineObject.DestroyImmediate(entry.Grey);
    }

    private static Engine.Color Grey(Engine.Color c)
    {
        var l = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return new Engine.Color(l, l, l, c.A);
    }

    /// <summary>
    /// What was last worked out for a graphic, with what it was worked out from: its mesh's local box (for its version and
    /// rectangle), whether its texture coordinates stay inside its picture, and its corners as drawn.
    /// </summary>
    private sealed class KeptGraphic
    {
        public bool Known;
        public int Version;
        public Rect Rect;
        public float Bounce;
        public bool Any;
        public Vector2 Min;
        public Vector2 Max;
        public int UvsCheckedAt = -1;
        public bool UvsInside;

        /// <summary>Whether any of the kept corners is not wholly transparent.</summary>
        public bool Seen;
        private UiVertex[] _glyphQuads = [];
        private uint[] _glyphTextures = [];
        private int _glyphQuadCount;
        private GlyphInputs? _glyphsFrom;
        private Graphic[] _masks = [];
        private int _maskCount;
        private PlacementInputs? _placedFrom;
        private int _trianglesAt = -1;
        private bool _trianglesDrawable;
        private ushort[] _triangles = [];
        private int _triangleCount;
        public UiVertex[] Corners = [];
        private CornerInputs? _cornersFrom;

        public bool Holds(in CornerInputs inputs) => _cornersFrom == inputs;

        private int _reachAt = -1;
        private float _reachBounce;
        private float _reach;

        /// <summary><see cref="Reach"/> of the label itself (no shadow offset), kept while its layout revision and bounce stay.</summary>
        public float ReachOf(Text text, int revision)
        {
            if (revision != _reachAt || text.BounceAmplitude != _reachBounce)
            {
                (_reach, _reachAt, _reachBounce) = (Reach(text, Vector2.Zero), revision, text.BounceAmplitude);
            }

            return _reach;
        }

        /// <summary>Glyphs counted when the kept quads were drawn (blank ones included).</summary>
        public int GlyphCount { get; private set; }

        public ReadOnlySpan<UiVertex> GlyphQuads => _glyphQuads.AsSpan(0, _glyphQuadCount * 4);

        public ReadOnlySpan<uint> GlyphTextures => _glyphTextures.AsSpan(0, _glyphQuadCount);

        public bool Holds(in GlyphInputs inputs) => _glyphsFrom == inputs;

        /// <summary>Forgets the kept quads, to gather them again as the label is drawn.</summary>
        public void StartGlyphs()
        {
            _glyphsFrom = null;
            _glyphQuadCount = 0;
            GlyphCount = 0;
        }

        public void CountGlyph() => GlyphCount++;

        public void AddGlyphQuad(uint texture, ReadOnlySpan<UiVertex> quad)
        {
            if (_glyphTextures.Length == _glyphQuadCount)
            {
                Array.Resize(ref _glyphTextures, Math.Max(8, _glyphQuadCount * 2));
                Array.Resize(ref _glyphQuads, _glyphTextures.Length * 4);
            }

            quad.CopyTo(_glyphQuads.AsSpan(_glyphQuadCount * 4, 4));
            _glyphTextures[_glyphQuadCount++] = texture;
        }

        /// <summary>Remembers the gathered quads as drawn from these inputs.</summary>
        public void KeepGlyphs(in GlyphInputs inputs) => _glyphsFrom = inputs;

        /// <summary>The listing count the kept mask chain was worked out at (-1: none kept).</summary>
        public long MasksListedAt { get; private set; } = -1;

        /// <summary>The shaped masks above the graphic, outermost first.</summary>
        public ReadOnlySpan<Graphic> Masks => _masks.AsSpan(0, _maskCount);

        /// <summary>Whether the graphic lay off the screen when its placement was last kept.</summary>
        public bool Off { get; private set; }

        public void KeepMasks(List<Graphic> chain, long listings)
        {
            if (_masks.Length < chain.Count) _masks = new Graphic[chain.Count];
            chain.CopyTo(_masks);
            for (var i = chain.Count; i < _maskCount; i++) _masks[i] = null!;
            _maskCount = chain.Count;
            MasksListedAt = listings;
        }

        /// <summary>Whether the off-screen answer was worked out for this transform version, local box, camera and screen.</summary>
        public bool Holds(in PlacementInputs inputs) => _placedFrom == inputs;

        public void Keep(in PlacementInputs inputs, bool off) => (_placedFrom, Off) = (inputs, off);

        /// <summary>
        /// The mesh's whole triangles as 16-bit vertex numbers, kept while its revision stays. False, logged once a
        /// revision, when a number points past the mesh's vertices (it would read another graphic's) or the mesh has
        /// more vertices than a run holds.
        /// </summary>
        public bool TryTriangles(Graphic graphic, UIMesh mesh, out ReadOnlySpan<ushort> triangles)
        {
            if (_trianglesAt != mesh.Revision)
            {
                var indices = mesh.Indices;
                var vertices = mesh.Vertices.Count;
                var whole = indices.Count - indices.Count % 3;
                if (_triangles.Length < whole) _triangles = new ushort[whole];
                var drawable = vertices <= UiVertexBuffer.MaxVertices;
                for (var i = 0; i < whole && drawable; i++)
                {
                    var n = indices[i];
                    drawable = (uint)n < (uint)vertices;
                    _triangles[i] = (ushort)n;
                }

                if (!drawable) Log.Error($"UI graphic '{graphic.GameObject.Name}': its mesh has a triangle beyond its {vertices} vertices or too many vertices; not drawn.");
                (_trianglesAt, _trianglesDrawable, _triangleCount) = (mesh.Revision, drawable, whole);
            }

            triangles = _triangles.AsSpan(0, _triangleCount);
            return _trianglesDrawable;
        }

        /// <summary>The corners to fill for these inputs, remembered as worked out from them.</summary>
        public Span<UiVertex> Keep(CornerInputs inputs, int count)
        {
            if (Corners.Length < count) Corners = new UiVertex[count];
            _cornersFrom = inputs;
            return Corners.AsSpan(0, count);
        }
    }

    /// <summary>What a graphic's corners are worked out from: its mesh's revision, its place on the screen, its look and its atlas place.</summary>
    private readonly record struct CornerInputs(int Revision, ScreenProjection Projection, Engine.Color Tint, float Alpha, bool Grey, bool Packed, AtlasRegion Region, float Height);

    /// <summary>What a label's glyph quads are worked out from.</summary>
    private readonly record struct GlyphInputs(int Revision, ScreenProjection Projection, Engine.Color Tint, float Alpha, bool Grey, FontStyle Style, int Width, int Height);

    /// <summary>What a graphic's off-screen answer is worked out from: its transform's version, its local box, the camera and the screen.</summary>
    private readonly record struct PlacementInputs(int Version, Vector2 Min, Vector2 Max, ScreenProjection Camera, int Width, int Height);
}
