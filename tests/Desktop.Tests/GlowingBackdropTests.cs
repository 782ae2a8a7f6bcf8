using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using VoxelVolley.Game.App.Home;
using VoxelVolley.Game.Art;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The home screen's sky painted as one picture looks as the gradient with the glow picture blended over it did,
/// in rectangles of either shape (the glow stays round and in its place), and it hides the whole screen.
/// </summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class GlowingBackdropTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    private static readonly Color Bottom = Color.FromBytes(92, 150, 240);
    private static readonly Color Top = Color.FromBytes(160, 216, 255);
    private static readonly Color Glow = new(1f, 0.97f, 0.85f, 0.3f);

    // The canvas scales its units to the window: 8 units a pixel here.
    private const float UnitsPerPixel = 8f;

    [Theory]
    [InlineData(1200f, 1920f, 0f, 300f, 560f)]
    [InlineData(1920f, 1000f, -250f, 120f, 420f)]
    [InlineData(1920f, 1920f, 0f, 0f, 900f)]
    public void The_sky_painted_in_one_picture_looks_as_the_gradient_with_the_glow_over_it(float width, float height, float glowX, float glowY, float radius)
    {
        var glow = new Vector2(glowX, glowY);
        var layered = Draw(width, height, rect =>
        {
            ShellArt.Gradient(Stretched("Gradient", rect), Bottom, Top, "sky");
            // The glow picture fades out at 31/32 of its half size.
            ShellArt.Image(ShellArt.Centered("Glow", rect, radius * 2f * 32f / 31f, radius * 2f * 32f / 31f, glow.X, glow.Y), "glow", Glow);
        });
        var painted = Draw(width, height, rect =>
        {
            var sky = Stretched("Sky", rect);
            sky.GameObject.AddComponent<RawImage>();
            var backdrop = sky.GameObject.AddComponent<GlowingBackdrop>();
            backdrop.Bottom = Bottom;
            backdrop.Top = Top;
            backdrop.GlowColor = Glow;
            backdrop.GlowCenter = glow;
            backdrop.GlowRadius = radius;
        });
        if (width >= 1920f && height >= 1920f) Assert.True(window.Host.Ui.CoveredScreen, "the painted sky did not hide the screen");

        var (left, bottom) = ((int)((1920f - width) / 2f / UnitsPerPixel), (int)((1920f - height) / 2f / UnitsPerPixel));
        var worst = 0;
        for (var y = bottom + 1; y < bottom + (int)(height / UnitsPerPixel) - 1; y++)
        {
            for (var x = left + 1; x < left + (int)(width / UnitsPerPixel) - 1; x++)
            {
                var (r, g, b, _) = layered.GetPixel(x, y).ToBytes();
                var (pr, pg, pb, _) = painted.GetPixel(x, y).ToBytes();
                worst = Math.Max(worst, Math.Max(Math.Abs(r - pr), Math.Max(Math.Abs(g - pg), Math.Abs(b - pb))));
            }
        }

        Assert.True(worst <= 3, $"a pixel differs by {worst} of 255");
        // The glow is there: its centre is well lighter than the gradient alone would be.
        var centre = ((int)(WindowFixture.Size / 2 + glow.X / UnitsPerPixel), (int)(WindowFixture.Size / 2 + glow.Y / UnitsPerPixel));
        var plain = Color.Lerp(Bottom, Top, (centre.Item2 - bottom) * UnitsPerPixel / height);
        Assert.True(painted.GetPixel(centre.Item1, centre.Item2).ToBytes().R - plain.ToBytes().R >= 20, "no glow at its centre");
    }

    private FrameCapture Draw(float width, float height, Action<RectTransform> build)
    {
        window.Load(() =>
        {
            var canvas = RectTransform.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            var rect = RectTransform.Create("Area", canvas);
            rect.SizeDelta = new Vector2(width, height);
            build(rect);
        });
        return window.Host.StepAndCapture();
    }

    private static RectTransform Stretched(string name, RectTransform parent)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        return rect;
    }
}
