namespace VoxelVolley.Engine;

/// <summary>
/// An RGBA32 image in memory. Row 0 is the bottom row (y up, as screen coordinates). Pixel edits stay in
/// memory until <see cref="Apply"/>, which bumps the version so the renderer uploads them.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] _pixels;

    /// <summary>A transparent black image.</summary>
    public Texture2D(int width, int height, string name = "Texture2D")
        : base(name, width, height) => _pixels = new byte[Width * Height * 4];

    /// <summary>Four bytes per pixel (R, G, B, A), rows bottom to top.</summary>
    public ReadOnlySpan<byte> PixelData => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        if (!InRange(x, y)) return;
        var (r, g, b, a) = color.ToBytes();
        var i = (y * Width + x) * 4;
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    /// <summary>Outside the image: clear black, and logged.</summary>
    public Color GetPixel(int x, int y)
    {
        if (!InRange(x, y)) return Color.Clear;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Width × height colours, rows bottom to top. A wrong count is refused with a logged error.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            Log.Error($"Texture {Name}: {colors.Length} colours for {Width} x {Height} pixels. Ignored.");
            return;
        }

        for (var p = 0; p < colors.Length; p++)
        {
            var (r, g, b, a) = colors[p].ToBytes();
            _pixels[p * 4] = r;
            _pixels[p * 4 + 1] = g;
            _pixels[p * 4 + 2] = b;
            _pixels[p * 4 + 3] = a;
        }
    }

    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (var p = 0; p < result.Length; p++)
            result[p] = Color.FromBytes(_pixels[p * 4], _pixels[p * 4 + 1], _pixels[p * 4 + 2], _pixels[p * 4 + 3]);
        return result;
    }

    /// <summary>Replaces every byte (width × height × 4, RGBA rows bottom to top). A wrong length is refused.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            Log.Error($"Texture {Name}: {rgba.Length} bytes for {Width} x {Height} RGBA32 pixels ({_pixels.Length}). Ignored.");
            return;
        }

        rgba.CopyTo(_pixels);
    }

    /// <summary>Makes the pixel edits so far visible to the renderer.</summary>
    public void Apply() => Version++;

    private bool InRange(int x, int y)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) return true;
        Log.Error($"Texture {Name}: pixel ({x}, {y}) is outside {Width} x {Height}.");
        return false;
    }
}
