namespace VoxelVolley.Engine;

/// <summary>
/// An RGBA32 image in memory. Row 0 is the bottom row (y up, as screen coordinates). Pixel edits stay in
/// memory until <see cref="Apply"/>, which bumps the version so the renderer uploads them. A painted picture
/// (<see cref="SpritePainter.ToTexture"/>) is painted when its pixels are first read: a game without a window
/// never pays for the pictures of screens it only builds.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly object _paintGate = new();
    private byte[]? _pixels;
    private Func<byte[]>? _paint;

    /// <summary>A transparent black image.</summary>
    public Texture2D(int width, int height, string name = "Texture2D")
        : base(name, width, height) => _pixels = new byte[Width * Height * 4];

    /// <summary>An image whose pixels <paramref name="paint"/> makes (width × height × 4 bytes) when they are first read.</summary>
    internal Texture2D(int width, int height, string name, Func<byte[]> paint)
        : base(name, width, height) => _paint = paint;

    /// <summary>Four bytes per pixel (R, G, B, A), rows bottom to top.</summary>
    public ReadOnlySpan<byte> PixelData => Pixels;

    /// <summary>Whether the pixels exist yet (a painted picture nobody has read is not painted).</summary>
    public bool IsPainted => Volatile.Read(ref _pixels) is not null;

    private byte[] Pixels => Volatile.Read(ref _pixels) ?? PaintNow();

    public void SetPixel(int x, int y, Color color)
    {
        if (!InRange(x, y)) return;
        var (r, g, b, a) = color.ToBytes();
        var i = (y * Width + x) * 4;
        var pixels = Pixels;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    /// <summary>Outside the image: clear black, and logged.</summary>
    public Color GetPixel(int x, int y)
    {
        if (!InRange(x, y)) return Color.Clear;
        var i = (y * Width + x) * 4;
        var pixels = Pixels;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Width × height colours, rows bottom to top. A wrong count is refused with a logged error.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            Log.Error($"Texture {Name}: {colors.Length} colours for {Width} x {Height} pixels. Ignored.");
            return;
        }

        var pixels = Pixels;
        for (var p = 0; p < colors.Length; p++)
        {
            var (r, g, b, a) = colors[p].ToBytes();
            pixels[p * 4] = r;
            pixels[p * 4 + 1] = g;
            pixels[p * 4 + 2] = b;
            pixels[p * 4 + 3] = a;
        }
    }

    public Color[] GetPixels()
    {
        var pixels = Pixels;
        var result = new Color[Width * Height];
        for (var p = 0; p < result.Length; p++)
            result[p] = Color.FromBytes(pixels[p * 4], pixels[p * 4 + 1], pixels[p * 4 + 2], pixels[p * 4 + 3]);
        return result;
    }

    /// <summary>Replaces every byte (width × height × 4, RGBA rows bottom to top). A wrong length is refused.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> rgba)
    {
        var pixels = Pixels;
        if (rgba.Length != pixels.Length)
        {
            Log.Error($"Texture {Name}: {rgba.Length} bytes for {Width} x {Height} RGBA32 pixels ({pixels.Length}). Ignored.");
            return;
        }

        rgba.CopyTo(pixels);
    }

    /// <summary>Makes the pixel edits so far visible to the renderer.</summary>
    public void Apply() => Version++;

    // Textures are shared by games on other threads: the first reader paints, the others wait for it.
    private byte[] PaintNow()
    {
        lock (_paintGate)
        {
            if (_pixels is { } painted) return painted;
            var pixels = _paint!();
            if (pixels.Length != Width * Height * 4) throw new InvalidOperationException($"Texture {Name}: painted {pixels.Length} bytes for {Width} x {Height} RGBA32 pixels.");
            Volatile.Write(ref _pixels, pixels);
            _paint = null;
            return pixels;
        }
    }

    private bool InRange(int x, int y)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) return true;
        Log.Error($"Texture {Name}: pixel ({x}, {y}) is outside {Width} x {Height}.");
        return false;
    }
}
