/*
 * Measures the meshes that Image builds for filled and sliced drawing, then checks how
 * SpriteLibrary looks sprites up. The geometry tests take an image from MakeImage, set its
 * properties and read image.Mesh straight away, with no canvas update between. Mesh positions are
 * relative to the middle of the rectangle, so an image 200 wide runs from -100 to 100. The library
 * tests use the service held by Runtime and also read the fixture's Logged list, because an
 * unknown name shows up both as a fallback sprite and as an error entry.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class ImageGeometryTests : UiFixture
{
    /// <summary>
    /// Puts the image on a canvas of its own at the given size. Sprite, type and fill settings stay
    /// at their defaults until the test sets them.
    /// </summary>
    private Image MakeImage(float w, float h)
    {
        var canvas = MakeCanvas();
        return Box("Image", canvas.Transform, w, h).GameObject.AddComponent<Image>();
    }

    /// <summary>
    /// A 200 by 200 square has an area of 40000, so 0.3 must leave 12000. Half of a Radial90 sweep
    /// is 45 degrees from a corner, which cuts along the diagonal and leaves exactly half.
    /// Precision 0 compares the areas as whole square units.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.7f)]
    [InlineData(FillMethod.Radial90, 2, 0.5f)]
    [InlineData(FillMethod.Radial180, 1, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, 1f)]
    // Radial fills sweep an angle, so only sweeps symmetric in the square cover exactly their fraction of it.
    public void A_filled_square_covers_the_filled_fraction_of_its_area(FillMethod method, int origin, float amount)
    {
        var image = MakeImage(200f, 200f);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Assert.Equal(200f * 200f * amount, image.Mesh.Area(), 0);
        // Turning the other way mirrors a radial shape, so its area must stay the same; for the
        // linear methods the flag must not alter the area either.
        image.FillClockwise = !image.FillClockwise;
        Assert.Equal(200f * 200f * amount, image.Mesh.Area(), 0);
    }

    [Fact]
    public void Linear_fills_grow_from_their_origin()
    {
        var image = MakeImage(200f, 100f);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = 1;
        image.FillAmount = 0.25f;
        // Origin 1 is the right edge for a horizontal fill. A quarter of 200 is 50, so the shape
        // spans 50 to 100 in a rectangle that runs from -100 to 100.
        var xs = image.Mesh.Vertices.Select(v => v.Position.X).ToList();
        Assert.Equal(50f, xs.Min(), 3);
        Assert.Equal(100f, xs.Max(), 3);
        // The texture is cut with the shape: the right quarter of the sprite.
        Assert.Equal(0.75f, image.Mesh.Vertices.Min(v => v.Uv.X), 3);
    }

    [Fact]
    public void A_radial_fill_from_the_bottom_turning_clockwise_first_covers_the_lower_left()
    {
        var image = MakeImage(200f, 200f);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 0;
        image.FillClockwise = true;
        // An eighth of a turn is 45 degrees: from the middle of the bottom edge the sweep reaches
        // exactly the lower left corner. Contains compares vectors exactly, so the corner needs a
        // vertex precisely at (-100, -100), while the quadrant check allows for rounding.
        image.FillAmount = 0.125f;
        var points = image.Mesh.Vertices.Select(v => v.Position).ToList();
        Assert.Contains(new Vector2(-100f, -100f), points);
        Assert.All(points, p => Assert.True(p.X <= 1e-3f && p.Y <= 1e-3f));
    }

    [Fact]
    public void Fill_amount_is_clamped_and_an_unchanged_value_rebuilds_nothing()
    {
        var image = MakeImage(100f, 100f);
        image.FillAmount = 1.4f;
        Assert.Equal(1f, image.FillAmount);
        // Version stands for the state of the built geometry here: writing the value already held
        // must leave it alone, or idle setters would cause rebuilds.
        var version = image.Version;
        image.FillAmount = 1f;
        Assert.Equal(version, image.Version);
        image.FillAmount = -3f;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var sprite = Runtime.GetService<SpriteLibrary>().Get("panel");
        var image = MakeImage(500f, 300f);
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        var border = sprite.Border.X;
        // Neighbouring patches must share exactly equal x values, since Distinct merges no near
        // misses. Four columns of vertices remain: both outer edges and one border width in from
        // each.
        var xs = image.Mesh.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToList();
        Assert.Equal(new[] { -250f, -250f + border, 250f - border, 250f }, xs);
        // Three by three patches of two triangles make 18; without the centre patch 16 remain.
        Assert.Equal(9 * 2, image.Mesh.TriangleCount);
        Assert.Equal(500f * 300f, image.Mesh.Area(), 0);
        image.FillCenter = false;
        Assert.Equal(8 * 2, image.Mesh.TriangleCount);

        // Smaller than both borders together: the corners shrink in proportion.
        image.FillCenter = true;
        // With a side of one border, each corner can have only half its normal width and height.
        // The area must still equal the rectangle's; four full-size corners alone would cover four
        // times as much.
        image.RectTransform.SizeDelta = new Vector2(border, border);
        Assert.Equal(border * border, image.Mesh.Area(), 1);
    }

    [Fact]
    public void The_sprite_library_draws_named_sprites_once_and_falls_back_for_unknown_names()
    {
        var library = Runtime.GetService<SpriteLibrary>();
        var coin = library.Get("coin");
        // Same compares references, so a second lookup has to return the stored sprite and not an
        // equal new one.
        Assert.Same(coin, library.Get("coin"));
        var tex = (Texture2D)coin.Texture;
        Assert.True(tex.GetPixel(64, 64).A > 0.99f);
        Assert.Equal(0f, tex.GetPixel(1, 1).A);
        foreach (var name in library.Names) Assert.NotNull(library.Get(name));
        Assert.True(library.Get("panel").HasBorder);

        var missing = library.Get("no-such-sprite");
        // An unknown name gives a usable sprite named "missing" instead of null or an exception,
        // and the error entry carries the name that was asked for.
        Assert.Equal("missing", missing.Name);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("no-such-sprite", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_sprite_name_is_reported_once_however_often_it_is_asked_for()
    {
        var library = Runtime.GetService<SpriteLibrary>();
        // The two names alternate on purpose: a library that remembered just the last unknown name
        // would log four errors for this sequence instead of two.
        var asked = new[] { "no-such-sprite", "no-such-sprite", "other-unknown", "no-such-sprite", "other-unknown" };
        // Select is lazy, so ToList is what makes the lookups happen, once and in order, before
        // the log is read.
        var sprites = asked.Select(library.Get).ToList();

        Assert.All(sprites, s => Assert.Same(sprites[0], s));
        Assert.Equal("missing", sprites[0].Name);
        var errors = Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("\"no-such-sprite\"", errors[0], StringComparison.Ordinal);
        Assert.Contains("\"other-unknown\"", errors[1], StringComparison.Ordinal);
    }
}
