/*
 * Compares two renderings of one texture through a UI image, first as a plain sprite and then as
 * one with padding. The padded image's mesh must shrink to the part inside the margin, while the
 * two captured frames must match pixel for pixel within a rounding step. Each drawing loads its
 * own scene and steps a frame before the mesh and pixels are read.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// A sprite that names its empty margin is drawn without it: the image's quad covers only the painted part, and
/// the picture on the screen is the one the whole sprite gives.
/// </summary>
[Collection(ProcessWindowCollection.Name)]
public sealed class SpritePaddingTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    // A 64 x 48 picture painted from (12, 4) to (49, 33), empty around; the padding leaves 10, 2, 12 and 12 texels out.
    private static readonly Vector4 Margin = new(10f, 2f, 12f, 12f);

    /// <summary>
    /// The picture is 4:3, so with the aspect kept 1400 x 900 is too wide for it and 700 x 1500 too
    /// tall.
    /// </summary>
    [Theory]
    [InlineData(false, 1400f, 1400f)]
    [InlineData(true, 1400f, 900f)]
    [InlineData(true, 700f, 1500f)]
    public void An_image_of_a_padded_sprite_draws_only_its_painted_part_and_looks_as_the_whole_sprite_does(bool preserveAspect, float width, float height)
    {
        var picture = Picture();
        var whole = Draw(new Sprite("whole", picture), preserveAspect, width, height, out _);
        var padded = Draw(new Sprite("padded", picture, padding: Margin), preserveAspect, width, height, out var image);

        var box = image.Mesh.Vertices.Aggregate((Min: new Vector2(float.MaxValue), Max: new Vector2(float.MinValue)), (b, v) => (Vector2.Min(b.Min, v.Position), Vector2.Max(b.Max, v.Position)));
        var rect = preserveAspect ? UIGeometry.PreserveAspect(image.RectTransform.Rect, image.Sprite!, image.RectTransform.Pivot) : image.RectTransform.Rect;
        // The margin takes 10 + 12 of 64 columns and 2 + 12 of 48 rows, so a 1400 x 1400 rect
        // leaves a quad of about 919 x 992, checked to within 2 units.
        Assert.Equal(rect.Width * (64f - 22f) / 64f, box.Max.X - box.Min.X, 2f);
        Assert.Equal(rect.Height * (48f - 14f) / 48f, box.Max.Y - box.Min.Y, 2f);

        var differing = 0;
        for (var y = 0; y < WindowFixture.Size; y++)
        {
            for (var x = 0; x < WindowFixture.Size; x++)
            {
                var (r, g, b, _) = whole.GetPixel(x, y).ToBytes();
                var (pr, pg, pb, _) = padded.GetPixel(x, y).ToBytes();
                // The channel that differs most decides, and a difference of 1 in 255 is let
                // through as rounding.
                if (Math.Max(Math.Abs(r - pr), Math.Max(Math.Abs(g - pg), Math.Abs(b - pb))) > 1) differing++;
            }
        }

        Assert.Equal(0, differing);
    }

    private static Texture2D Picture()
    {
        var picture = new Texture2D(64, 48, "Padded");
        var pixels = new Color[64 * 48];
        for (var y = 4; y <= 33; y++)
        {
            // Red follows x and green follows y, so a shifted or stretched picture changes colour;
            // every third diagonal is half transparent, which brings blending into the comparison.
            for (var x = 12; x <= 49; x++) pixels[y * 64 + x] = new Color(x / 64f, y / 48f, 0.5f, (x + y) % 3 == 0 ? 0.5f : 1f);
        }

        picture.SetPixels(pixels);
        picture.Apply();
        return picture;
    }

    private FrameCapture Draw(Sprite sprite, bool preserveAspect, float width, float height, out Image image)
    {
        // A lambda cannot assign an out parameter, so the image passes through this local.
        Image? made = null;
        window.Load(() =>
        {
            var canvas = RectTransform.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            var rect = RectTransform.Create("Picture", canvas);
            rect.SizeDelta = new Vector2(width, height);
            made = rect.GameObject.AddComponent<Image>();
            made.Sprite = sprite;
            made.PreserveAspect = preserveAspect;
        });
        image = made!;
        return window.Host.StepAndCapture();
    }
}
