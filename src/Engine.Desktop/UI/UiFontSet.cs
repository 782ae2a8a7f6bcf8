using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// The UI's fonts: DejaVu Sans (the system font the rest of the desktop layer uses) and its bold face,
/// rasterised once per pixel size so texts are sharp at every canvas scale. Without the bold file the regular
/// face stands in; without any TTF, raylib's own font.
/// </summary>
public sealed class UiFontSet : IDisposable
{
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<(int Size, FontStyle Style), Raylib_cs.Font> _fonts = new();
    private readonly int[] _codepoints = BuildCodepoints();
    private bool _disposed;

    public UiFontSet(FontLibrary library)
    {
        _regularPath = library.FontPath;
        if (_regularPath is null) return;
        var bold = Path.Combine(Path.GetDirectoryName(_regularPath) ?? string.Empty, "DejaVuSans-Bold.ttf");
        _boldPath = File.Exists(bold) ? bold : null;
        if (_boldPath is null) Log.Info("UI: no DejaVu Sans Bold beside the regular face; bold texts use the regular one.");
    }

    public bool UsesFallback => _regularPath is null;

    /// <summary>The font at a pixel size (rounded, 6..256).</summary>
    internal Raylib_cs.Font Get(float pixelSize, FontStyle style)
    {
        var size = Quantize(pixelSize);
        var path = style == FontStyle.Bold ? _boldPath ?? _regularPath : _regularPath;
        if (path is null) return Raylib.GetFontDefault();
        var key = (size, path == _regularPath ? FontStyle.Normal : FontStyle.Bold);
        if (_fonts.TryGetValue(key, out var font)) return font;
        font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Error($"UI: could not read the font \"{path}\"; using raylib's built-in font.");
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = font;
        return font;
    }

    /// <summary>
    /// The raster size for a pixel size: exact when small, in coarser steps when large, so texts that pulse or
    /// scale do not rasterise the font at every size they pass through (the glyphs are scaled the last bit).
    /// </summary>
    internal static int Quantize(float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        var step = size <= 24 ? 1 : size <= 48 ? 2 : size <= 96 ? 4 : 8;
        return Math.Clamp((size + step / 2) / step * step, 6, 256);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var font in _fonts.Values) Raylib.UnloadFont(font);
        _fonts.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }
}
