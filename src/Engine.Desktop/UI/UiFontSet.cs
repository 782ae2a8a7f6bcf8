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

    /// <summary>The TTF file of a style (the regular face stands in for a missing bold), or null when raylib's own font does.</summary>
    internal string? PathFor(FontStyle style) => style == FontStyle.Bold ? _boldPath ?? _regularPath : _regularPath;

    /// <summary>The font rasterised at the size <see cref="Quantize"/> gives for <paramref name="pixelSize"/>, with its texture.</summary>
    internal Raylib_cs.Font Get(float pixelSize, FontStyle style) => Raster(pixelSize, style, withTexture: true);

    /// <summary>
    /// The glyph metrics of <see cref="Get"/>'s font, without making its texture when no one has drawn from it
    /// (<see cref="FontLibrary.TryLoadMetrics"/>): enough to lay text out and to rasterise glyphs into the UI's atlas.
    /// </summary>
    internal Raylib_cs.Font Metrics(float pixelSize, FontStyle style) => Raster(pixelSize, style, withTexture: false);

    private Raylib_cs.Font Raster(float pixelSize, FontStyle style, bool withTexture)
    {
        var size = Quantize(pixelSize);
        var path = PathFor(style);
        if (path is null) return Raylib.GetFontDefault();
        Raylib_cs.Font font;
        if (withTexture) _library.TryLoad(path, size, out font);
        else _library.TryLoadMetrics(path, size, out font);
        return font;
    }

    /// <summary>
    /// The sizes the UI's faces are rasterised at: every pixel up to 12, then steps of a sixth to a third, so
    /// texts that pulse, scale or sit on canvases of any scale share a few rasters (each large one is megabytes
    /// and takes a frame's time to make) and glyphs are scaled by at most about 15 %.
    /// </summary>
    internal static readonly int[] RasterSizes = [6, 7, 8, 9, 10, 11, 12, 14, 16, 20, 24, 28, 32, 40, 48, 64, 80, 96, 128, 160, 192, 256];

    /// <summary>The raster size for a pixel size: the nearest of <see cref="RasterSizes"/>, compared by ratio.</summary>
    internal static int Quantize(float pixelSize)
    {
        if (!(pixelSize > RasterSizes[0])) return RasterSizes[0];
        var last = RasterSizes[^1];
        if (pixelSize >= last) return last;
        var above = 1;
        while (RasterSizes[above] < pixelSize) above++;
        var below = RasterSizes[above - 1];
        var upper = RasterSizes[above];
        // Nearest by ratio: pixelSize / below against upper / pixelSize.
        return pixelSize * pixelSize < below * (float)upper ? below : upper;
    }
}
