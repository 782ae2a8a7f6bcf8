using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// The text font: DejaVu Sans from the system's fonts, rasterised once per pixel size on first use so text stays
/// sharp at every size; raylib's built-in font when no DejaVu file can be read. It loads and owns every font
/// raster of the desktop layer, the UI's faces (<see cref="UiFontSet"/>) included.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const int MinSize = 6;
    public const int MaxSize = 200;

    // The space raylib leaves around each glyph of a TTF raster's atlas.
    private const int GlyphPadding = 4;

    private static readonly string[] SearchPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
    ];

    private readonly Dictionary<(string Path, int Size), Raylib_cs.Font> _bySize = new();
    private readonly Dictionary<(string Path, int Size), Raylib_cs.Font> _metricsBySize = new();
    private readonly HashSet<string> _unreadable = new();
    private readonly int[] _codepoints = BuildCodepoints();
    private bool _disposed;

    /// <param name="fontPath">A TTF file to use instead of searching for DejaVu Sans.</param>
    public FontLibrary(string? fontPath = null)
    {
        FontPath = fontPath ?? SearchPaths.FirstOrDefault(File.Exists);
        if (FontPath is null) Log.Warning("No DejaVu Sans font found on this system; text uses raylib's built-in font.");
        else if (!File.Exists(FontPath))
        {
            Log.Error($"Font file \"{FontPath}\" does not exist; text uses raylib's built-in font.");
            FontPath = null;
        }
    }

    /// <summary>The TTF file text is drawn with, or null when raylib's own font stands in.</summary>
    public string? FontPath { get; private set; }

    public bool UsesFallback => FontPath is null;

    /// <summary>The font rasterised at <paramref name="pixelSize"/> (rounded, clamped to 6..200).</summary>
    internal Raylib_cs.Font Get(float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        if (FontPath is null) return Raylib.GetFontDefault();
        if (TryLoad(FontPath, size, out var font)) return font;
        FontPath = null;
        return font;
    }

    /// <summary>
    /// The TTF file at <paramref name="path"/> rasterised at <paramref name="size"/> pixels, loaded once and kept
    /// until the library is disposed. A file that cannot be read is reported once and gives raylib's own font.
    /// </summary>
    internal bool TryLoad(string path, int size, out Raylib_cs.Font font)
    {
        if (_bySize.TryGetValue((path, size), out font)) return true;
        if (_unreadable.Contains(path))
        {
            font = Raylib.GetFontDefault();
            return false;
        }

        font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0) return Unreadable(path, null, out font);

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphBitmaps(font);
        _bySize[(path, size)] = font;
        return true;
    }

    /// <summary>Font textures made so far (rasters loaded by <see cref="TryLoad"/>; metrics-only ones have none).</summary>
    internal int TexturesMade => _bySize.Count;

    /// <summary>
    /// The glyph metrics of the TTF file at <paramref name="path"/> rasterised at <paramref name="size"/> pixels
    /// (advances, offsets, and each glyph's box in <see cref="Raylib_cs.Font.Recs"/> at its origin), with no
    /// texture: the UI draws its glyphs from its own atlas and needs only these. They are the metrics of
    /// <see cref="TryLoad"/>'s raster of the same size, which also makes the font's texture (several megabytes
    /// at the larger sizes) and is loaded when something draws from it. Kept until the library is disposed.
    /// </summary>
    internal unsafe bool TryLoadMetrics(string path, int size, out Raylib_cs.Font font)
    {
        if (_bySize.TryGetValue((path, size), out font) || _metricsBySize.TryGetValue((path, size), out font)) return true;
        if (_unreadable.Contains(path))
        {
            font = Raylib.GetFontDefault();
            return false;
        }

        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(path, e.Message, out font);
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = _codepoints)
        {
            glyphs = file.Length == 0 ? null : Raylib.LoadFontData(data, file.Length, size, codepoints, _codepoints.Length, FontType.Default);
        }

        if (glyphs is null) return Unreadable(path, null, out font);

        // As raylib's atlas packs them: each box as large as its glyph's bitmap, which is then let go.
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(_codepoints.Length * sizeof(Rectangle)));
        for (var i = 0; i < _codepoints.Length; i++)
        {
            ref var image = ref glyphs[i].Image;
            recs[i] = new Rectangle(0f, 0f, image.Width, image.Height);
            if (image.Data is null) continue;
            Raylib.UnloadImage(image);
            image = default;
        }

        font = new Raylib_cs.Font { BaseSize = size, GlyphCount = _codepoints.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs };
        _metricsBySize[(path, size)] = font;
        return true;
    }

    /// <summary>
    /// Frees the per-glyph bitmaps raylib keeps beside the atlas: drawing reads only the atlas and the glyph
    /// metrics, and those bitmaps are about as large again as the atlas. Unloading the font later frees the
    /// emptied images as nothing.
    /// </summary>
    private static unsafe void DropGlyphBitmaps(Raylib_cs.Font font)
    {
        if (font.Glyphs is null) return;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data is null) continue;
            Raylib.UnloadImage(image);
            image = default;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var font in _bySize.Values) Raylib.UnloadFont(font);
        _bySize.Clear();
        foreach (var font in _metricsBySize.Values) Raylib.UnloadFont(font);
        _metricsBySize.Clear();
    }

    /// <summary>Reports a font file that cannot be read, once: later asks for it give raylib's own font at once.</summary>
    private bool Unreadable(string path, string? why, out Raylib_cs.Font font)
    {
        Log.Error($"Could not read the font \"{path}\"{(why is null ? "" : $" ({why})")}; text in it uses raylib's built-in font.");
        _unreadable.Add(path);
        font = Raylib.GetFontDefault();
        return false;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        // Typographic punctuation and a few symbols game texts use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }
}
