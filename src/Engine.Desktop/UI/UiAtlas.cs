using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Shared textures (pages) the UI draws from, so neighbouring images and texts sample one texture and go out in one
/// draw call instead of one per sprite and font size. A picture is copied in on its first draw (and again when its
/// version changes), its edge texels repeated around it so filtering at its border reads as it does in a texture
/// of its own; a glyph is rasterised once per face and size with a transparent margin; every page keeps a white
/// patch for untextured graphics. Pictures over <see cref="MaxSide"/> pixels, point-filtered or repeating ones, and
/// anything once the pages are full keep their own textures. A picture's place is given back when it is released.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxSide = 256;
    private const int MaxPages = 4;
    private const int Edge = 2;
    private const int GlyphMargin = 2;
    private const int WhiteSide = 4;

    private readonly List<Page> _pages = new();
    private const int FramesBetweenSweeps = 60;

    // Held weakly, as the texture cache holds textures: a picture nothing shows any more leaves its place.
    private readonly ConditionalWeakTable<Texture2D, Picture> _pictures = new();
    private readonly List<(WeakReference<Texture2D> Texture, Picture Picture)> _placed = new();
    private int _frame;
    private readonly Dictionary<GlyphKey, AtlasGlyph> _glyphs = new();
    private readonly Dictionary<string, byte[]?> _fontFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _faces = new(StringComparer.Ordinal);
    private byte[] _scratch = [];
    private bool _full;
    private bool _disposed;

    /// <summary>Pages made so far (for tests).</summary>
    internal int PageCount => _pages.Count;

    /// <summary>Pictures that have a place in the pages now.</summary>
    internal int PictureCount => _placed.Count;

    /// <summary>Whether <paramref name="texture"/> is one of the pages.</summary>
    public bool IsPage(uint texture)
    {
        foreach (var page in _pages)
        {
            if (page.Id == texture) return true;
        }

        return false;
    }

    /// <summary>Where an untextured graphic samples white: the open page's patch when <paramref name="openTexture"/> is a page.</summary>
    public bool TryWhite(uint openTexture, out AtlasRegion region)
    {
        region = default;
        Page? chosen = null;
        foreach (var page in _pages)
        {
            if (page.Id != openTexture) continue;
            chosen = page;
            break;
        }

        chosen ??= _pages.Count > 0 ? _pages[0] : NewPage();
        if (chosen is null) return false;
        var centre = new Vector2(chosen.WhiteX + WhiteSide * 0.5f, chosen.WhiteY + WhiteSide * 0.5f) / PageSize;
        region = new AtlasRegion(chosen.Id, centre, Vector2.Zero);
        return true;
    }

    /// <summary>
    /// The page and texture-coordinate transform a living picture is drawn with; false when it keeps its own texture.
    /// </summary>
    public bool TryPicture(Texture2D texture, out AtlasRegion region)
    {
        if (_pictures.TryGetValue(texture, out var known))
        {
            region = known.Region;
            if (known.Version == texture.Version) return known.Page is not null;
            known.Version = texture.Version;
            // A texture keeps its size, so a changed picture is written again into its own place.
            if (known.Page is { } page && Fits(texture))
            {
                Write(page, known.X, known.Y, texture);
                return true;
            }

            Forget(known);
        }
        else
        {
            known = new Picture { Version = texture.Version };
            _pictures.Add(texture, known);
            texture.Released += OnReleased;
        }

        region = default;
        if (!Fits(texture) || !TryAllocate(texture.Width + 2 * Edge, texture.Height + 2 * Edge, out var fresh, out var x, out var y)) return false;
        Write(fresh, x, y, texture);
        region = new AtlasRegion(fresh.Id, new Vector2(x + Edge, y + Edge) / PageSize, new Vector2(texture.Width, texture.Height) / PageSize);
        (known.Page, known.X, known.Y, known.Width, known.Height, known.Region) = (fresh, x, y, texture.Width + 2 * Edge, texture.Height + 2 * Edge, region);
        _placed.Add((new WeakReference<Texture2D>(texture), known));
        return true;
    }

    /// <summary>Ends a frame: now and then gives back the places of pictures nothing holds any more.</summary>
    public void EndFrame()
    {
        if (++_frame % FramesBetweenSweeps != 0) return;
        for (var i = _placed.Count - 1; i >= 0; i--)
        {
            if (_placed[i].Texture.TryGetTarget(out _)) continue;
            Forget(_placed[i].Picture);
        }
    }

    /// <summary>
    /// The face number of a TTF file (glyph keys carry a number, not the path, so a lookup per glyph hashes no string).
    /// </summary>
    public int Face(string path)
    {
        if (_faces.TryGetValue(path, out var face)) return face;
        face = _faces.Count;
        _faces[path] = face;
        return face;
    }

    /// <summary>
    /// A glyph of <paramref name="font"/> (the face <paramref name="path"/> rasterised at its base size) in a page,
    /// rasterised on first use as raylib rasterises it for the font's own atlas; false to draw it from the font's texture.
    /// </summary>
    public bool TryGlyph(string path, int face, Raylib_cs.Font font, int codepoint, out AtlasGlyph glyph)
    {
        var key = new GlyphKey(face, font.BaseSize, codepoint);
        if (!_glyphs.TryGetValue(key, out glyph))
        {
            glyph = Rasterise(path, font, codepoint);
            _glyphs[key] = glyph;
        }

        return glyph.Texture != 0 || glyph.Empty;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (weak, _) in _placed)
        {
            if (weak.TryGetTarget(out var texture)) texture.Released -= OnReleased;
        }

        _placed.Clear();
        _pictures.Clear();
        _glyphs.Clear();
        foreach (var page in _pages) Rlgl.UnloadTexture(page.Id);
        _pages.Clear();
    }

    private static bool Fits(Texture2D texture) =>
        texture.Width <= MaxSide && texture.Height <= MaxSide && texture.FilterMode != FilterMode.Point && texture.WrapMode != TextureWrapMode.Repeat;

    private void OnReleased(Texture texture)
    {
        if (texture is not Texture2D image || !_pictures.TryGetValue(image, out var picture)) return;
        _pictures.Remove(image);
        Forget(picture);
    }

    /// <summary>Gives a picture's place back to its page.</summary>
    private void Forget(Picture picture)
    {
        if (picture.Page is not { } page) return;
        page.Packer.Free(picture.X, picture.Y, picture.Width, picture.Height);
        picture.Page = null;
        picture.Region = default;
        _placed.RemoveAll(p => ReferenceEquals(p.Picture, picture));
    }

    private AtlasGlyph Rasterise(string path, Raylib_cs.Font font, int codepoint)
    {
        var file = FontFile(path);
        if (file is null || font.GlyphCount == 0) return default;
        // Codepoints the font lacks draw as the glyph raylib draws for them.
        var value = font.Glyphs[Raylib.GetGlyphIndex(font, codepoint)].Value;
        GlyphInfo* info;
        fixed (byte* data = file)
        {
            info = Raylib.LoadFontData(data, file.Length, font.BaseSize, &value, 1, FontType.Default);
        }

        if (info is null) return default;
        try
        {
            var image = info->Image;
            if (image.Data is null || image.Width <= 0 || image.Height <= 0) return new AtlasGlyph(0, default, default, 0f, 0f, 0f, 0f, Empty: true);
            var width = image.Width + 2 * GlyphMargin;
            var height = image.Height + 2 * GlyphMargin;
            if (!TryAllocate(width, height, out var page, out var x, out var y)) return default;
            // Transparent white, as raylib's own font atlas has around its glyphs: filtering at a glyph's edge blends its
            // white with white, where transparent black would darken the rim.
            var pixels = Scratch(width * height * 4);
            MemoryMarshal.Cast<byte, uint>(pixels).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
            var source = (byte*)image.Data;
            for (var row = 0; row < image.Height; row++)
            {
                // Image rows run from the top, page rows from the bottom.
                var target = ((height - 1 - GlyphMargin - row) * width + GlyphMargin) * 4;
                for (var column = 0; column < image.Width; column++)
                {
                    pixels[target + column * 4 + 3] = source[row * image.Width + column];
                }
            }

            Upload(page, x, y, width, height, pixels);
            var min = new Vector2(x, y) / PageSize;
            var max = new Vector2(x + width, y + height) / PageSize;
            return new AtlasGlyph(page.Id, min, max, info->OffsetX - GlyphMargin, info->OffsetY - GlyphMargin, width, height, Empty: false);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    private byte[]? FontFile(string path)
    {
        if (_fontFiles.TryGetValue(path, out var bytes)) return bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"UI atlas: could not read the font \"{path}\" ({e.Message}); its texts draw from the font's own texture.");
            bytes = null;
        }

        _fontFiles[path] = bytes;
        return bytes;
    }

    private bool TryAllocate(int width, int height, out Page page, out int x, out int y)
    {
        foreach (var existing in _pages)
        {
            if (!existing.Packer.TryPlace(width, height, out x, out y)) continue;
            page = existing;
            return true;
        }

        if (width <= PageSize && height <= PageSize && NewPage() is { } fresh && fresh.Packer.TryPlace(width, height, out x, out y))
        {
            page = fresh;
            return true;
        }

        page = null!;
        x = y = 0;
        if (!_full)
        {
            _full = true;
            Log.Warning($"UI atlas: {MaxPages} pages of {PageSize} x {PageSize} are full; further pictures and glyphs keep their own textures.");
        }

        return false;
    }

    private Page? NewPage()
    {
        if (_pages.Count >= MaxPages) return null;
        var empty = new byte[PageSize * PageSize * 4];
        uint id;
        fixed (byte* pixels = empty)
        {
            id = Rlgl.LoadTexture(pixels, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        if (id == 0)
        {
            Log.Error("UI atlas: the GPU refused a page; the UI draws from textures of their own.");
            return null;
        }

        TextureCache.ApplySampling(id, FilterMode.Bilinear, TextureWrapMode.Clamp);
        var packer = new AtlasPacker(PageSize, PageSize);
        packer.TryPlace(WhiteSide, WhiteSide, out var wx, out var wy);
        var page = new Page(id, packer, wx, wy);
        var white = Scratch(WhiteSide * WhiteSide * 4);
        white.Fill(255);
        Upload(page, wx, wy, WhiteSide, WhiteSide, white);
        _pages.Add(page);
        return page;
    }

    /// <summary>Copies a picture into its place with its edge texels repeated <see cref="Edge"/> deep around it.</summary>
    private void Write(Page page, int x, int y, Texture2D texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var width = w + 2 * Edge;
        var height = h + 2 * Edge;
        var pixels = MemoryMarshal.Cast<byte, uint>(Scratch(width * height * 4));
        var source = MemoryMarshal.Cast<byte, uint>(texture.PixelData);
        for (var row = 0; row < height; row++)
        {
            var from = Math.Clamp(row - Edge, 0, h - 1) * w;
            var line = pixels.Slice(row * width, width);
            source.Slice(from, w).CopyTo(line.Slice(Edge, w));
            line[..Edge].Fill(source[from]);
            line.Slice(Edge + w, Edge).Fill(source[from + w - 1]);
        }

        Upload(page, x, y, width, height, MemoryMarshal.AsBytes(pixels));
    }

    private static void Upload(Page page, int x, int y, int width, int height, Span<byte> pixels)
    {
        fixed (byte* data = pixels)
        {
            Rlgl.UpdateTexture(page.Id, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, data);
        }
    }

    private Span<byte> Scratch(int bytes)
    {
        if (_scratch.Length < bytes) _scratch = new byte[Math.Max(bytes, _scratch.Length * 2)];
        return _scratch.AsSpan(0, bytes);
    }

    private sealed record Page(uint Id, AtlasPacker Packer, int WhiteX, int WhiteY);

    /// <summary>A picture's place: a page and the corner of its box (edges included), or no page when it keeps its own texture.</summary>
    private sealed class Picture
    {
        public int Version;
        public AtlasRegion Region;
        public Page? Page;
        public int X;
        public int Y;
        public int Width;
        public int Height;
    }

    private readonly record struct GlyphKey(int Face, int Size, int Codepoint);
}
