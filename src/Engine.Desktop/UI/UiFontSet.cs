using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// The UI's fonts: DejaVu Sans (the system font the rest of the desktop layer uses) and its bold face,
/// rasterised once per pixel size so texts are sharp at every canvas scale. Without the bold file the regular
/// face stands in; without any TTF, raylib's own font. The rasters are loaded and owned by the
/// <see cref="FontLibrary"/>, which the scene's text shares.
/// </summary>
public sealed class UiFontSet
{
    private readonly FontLibrary _library;
    private readonly string? _regularPath;
    private readonly string? _boldPath;

    public UiFontSet(FontLibrary library)
    {
        _library = library;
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
        _library.TryLoad(path, size, out var font);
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
}
