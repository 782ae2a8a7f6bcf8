using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Home;

/// <summary>
/// The home screen's sky: a vertical gradient with a soft round glow behind the artwork, painted into one picture
/// for the rectangle's own shape (again whenever that changes, so the glow stays round in any window). Drawn as a
/// glow picture over the gradient, the glow's square was blended over most of the screen every frame; painted in,
/// the sky is one opaque picture that hides everything under it.
/// </summary>
public sealed class GlowingBackdrop : Behaviour
{
    // The picture's longer side: small enough to share the interface's atlas pages; the sky is smooth, so a
    // filtered picture of this size shows no steps.
    private const int LongSide = 256;

    // The gradient's steps as a 64-texel strip would give them, filtered, so the sky keeps its exact shades.
    private const int GradientTexels = 64;

    private RawImage? _image;
    private Vector2 _paintedSize;

    public Color Bottom { get; set; }

    public Color Top { get; set; }

    /// <summary>The glow's colour; its alpha is the glow's strength at its centre.</summary>
    public Color GlowColor { get; set; }

    /// <summary>The glow's centre, from the rectangle's centre, in the rectangle's units.</summary>
    public Vector2 GlowCenter { get; set; }

    /// <summary>Where the glow has faded out, from its centre, in the rectangle's units.</summary>
    public float GlowRadius { get; set; } = 1f;

    /// <summary>The picture for a rectangle of <paramref name="size"/> units, the longer side <see cref="LongSide"/> texels.</summary>
    public Texture2D Paint(Vector2 size)
    {
        var aspect = size.X / MathF.Max(size.Y, 1e-3f);
        var width = aspect >= 1f ? LongSide : Math.Clamp((int)MathF.Round(LongSide * aspect), 1, LongSide);
        var height = aspect >= 1f ? Math.Clamp((int)MathF.Round(LongSide / aspect), 1, LongSide) : LongSide;
        var texture = new Texture2D(width, height, "home-backdrop");
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            var sky = Color.Lerp(Bottom, Top, Math.Clamp((v * GradientTexels - 0.5f) / (GradientTexels - 1), 0f, 1f));
            var unitsY = (v - 0.5f) * size.Y;
            for (var x = 0; x < width; x++)
            {
                var unitsX = ((x + 0.5f) / width - 0.5f) * size.X;
                var t = MathF.Min(Vector2.Distance(new Vector2(unitsX, unitsY), GlowCenter) / GlowRadius, 1f);
                var glow = (1f - t) * (1f - t) * GlowColor.A;
                pixels[y * width + x] = Color.Lerp(sky, GlowColor with { A = 1f }, glow) with { A = 1f };
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    protected override void Awake()
    {
        _image = GetComponent<RawImage>();
        if (Transform is RectTransform rt) rt.RectChanged += OnRectChanged;
    }

    protected override void Start()
    {
        if (Transform is RectTransform rt) OnRectChanged(rt);
    }

    protected override void OnDestroy()
    {
        if (Transform is RectTransform rt) rt.RectChanged -= OnRectChanged;
    }

    private void OnRectChanged(RectTransform rt)
    {
        var size = rt.Rect.Size;
        if (_image is null || size.X <= 0f || size.Y <= 0f) return;
        // A few units either way make no difference a texel could show.
        if (_image.Texture is not null && MathF.Abs(size.X - _paintedSize.X) < 2f && MathF.Abs(size.Y - _paintedSize.Y) < 2f) return;
        _paintedSize = size;
        _image.Texture = Paint(size);
    }
}
