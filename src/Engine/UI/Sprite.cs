using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A rectangle of a texture drawn by images: its pixel rectangle, a nine-slice border (left, bottom, right,
/// top in pixels), the transparent padding around the visible picture and its pixels per canvas unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? pixelRect = null, Vector4 border = default, Vector4 padding = default, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
        var full = new Rect(0f, 0f, texture.Width, texture.Height);
        var rect = pixelRect ?? full;
        if (rect.Width <= 0f || rect.Height <= 0f || rect.XMin < 0f || rect.YMin < 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            Log.Error($"Sprite {name}: rectangle {rect} is outside its {texture.Width} x {texture.Height} texture; using the whole texture.");
            rect = full;
        }

        PixelRect = rect;
        Border = ClampBorder(name, border, rect);
        Padding = Vector4.Max(padding, Vector4.Zero);
        PixelsPerUnit = pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 100f;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The sprite's pixels in its texture (rows from the bottom).</summary>
    public Rect PixelRect { get; }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    /// <summary>Transparent margin in pixels around the visible picture: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Padding { get; }

    public float PixelsPerUnit { get; }

    public float Width => PixelRect.Width;

    public float Height => PixelRect.Height;

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The texture coordinates (0..1, v up) of a pixel position in the texture.</summary>
    public Vector2 Uv(float px, float py) => new(px / Texture.Width, py / Texture.Height);

    /// <summary>The whole sprite's texture coordinates: min and max.</summary>
    public Rect UvRect => new(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height, PixelRect.Width / Texture.Width, PixelRect.Height / Texture.Height);

    /// <summary>
    /// The part of <paramref name="rect"/> (where the whole sprite shows) that the picture inside its padding covers,
    /// and that part's texture coordinates: drawn alone, it looks the same, and the rasteriser is spared the
    /// transparent margin.
    /// </summary>
    public (Rect Rect, Rect Uv) Visible(Rect rect)
    {
        var p = Padding;
        if (p == Vector4.Zero || p.X + p.Z >= Width || p.Y + p.W >= Height) return (rect, UvRect);
        var drawn = new Rect(
            rect.X + rect.Width * p.X / Width, rect.Y + rect.Height * p.Y / Height,
            rect.Width * (Width - p.X - p.Z) / Width, rect.Height * (Height - p.Y - p.W) / Height);
        var uv = new Rect(
            (PixelRect.X + p.X) / Texture.Width, (PixelRect.Y + p.Y) / Texture.Height,
            (Width - p.X - p.Z) / Texture.Width, (Height - p.Y - p.W) / Texture.Height);
        return (drawn, uv);
    }

    public override string ToString() => $"Sprite({Name})";

    private static Vector4 ClampBorder(string name, Vector4 border, Rect rect)
    {
        var b = Vector4.Max(border, Vector4.Zero);
        if (b.X + b.Z > rect.Width || b.Y + b.W > rect.Height)
        {
            Log.Error($"Sprite {name}: border {border} does not fit in {rect.Width} x {rect.Height}; drawing it unsliced.");
            return Vector4.Zero;
        }

        return b;
    }
}
