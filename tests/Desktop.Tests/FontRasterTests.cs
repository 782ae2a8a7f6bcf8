/*
 * Checks how text sizes map to a limited set of font rasters and what loading such a raster
 * creates and keeps. The first class is pure arithmetic on UiFontSet.Quantize and needs no window.
 * The second loads fonts through the shared window's host and watches its TexturesMade counter to
 * tell whether a texture was created. Loaded rasters are reused within that host, so several tests
 * depend on sizes that nothing else has loaded before them.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;
using static VoxelVolley.Desktop.Tests.SceneKit;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Which sizes the UI's faces are rasterised at, and what a loaded raster keeps.</summary>
public sealed class FontRasterSizeTests
{
    /// <summary>
    /// Results stay within 6 to 256, and zero, negative and NaN sizes fall to the smallest. In
    /// between the nearer size wins: 84 is 4 from 80 but 12 from 96, so it takes 80, while 90 is 10
    /// from 80 and 6 from 96 and takes 96.
    /// </summary>
    [Theory]
    [InlineData(0f, 6)]
    [InlineData(-3f, 6)]
    [InlineData(float.NaN, 6)]
    [InlineData(6.4f, 6)]
    [InlineData(11.4f, 11)]
    [InlineData(12f, 12)]
    [InlineData(12.9f, 12)]
    [InlineData(13.1f, 14)]
    [InlineData(33f, 32)]
    [InlineData(37f, 40)]
    [InlineData(84f, 80)]
    [InlineData(90f, 96)]
    [InlineData(1000f, 256)]
    [InlineData(float.PositiveInfinity, 256)]
    public void A_pixel_size_takes_the_nearest_raster_size(float pixels, int expected) =>
        Assert.Equal(expected, UiFontSet.Quantize(pixels));

    [Fact]
    public void Glyphs_are_scaled_little_and_a_scaling_text_shares_a_few_rasters()
    {
        var used = new HashSet<int>();
        // Quarter steps are exact in a float, so the loop does reach 256.
        for (var px = 6f; px <= 256f; px += 0.25f)
        {
            var raster = UiFontSet.Quantize(px);
            used.Add(raster);
            // How far the glyphs are stretched when drawn: 84 pixels from raster 80 is 1.05, 90
            // from raster 96 about 0.94.
            var scale = px / raster;
            Assert.InRange(scale, 1f / 1.16f, 1.16f);
        }

        // Equality means that the scan reaches every listed size, so none is listed twice or out
        // of reach.
        Assert.Equal(UiFontSet.RasterSizes.Length, used.Count);
        // A label popping from 10 to 84 pixels passes through only these.
        var popping = Enumerable.Range(40, 300).Select(q => UiFontSet.Quantize(q / 4f)).Distinct().Count();
        // Range(40, 300) runs q from 40 to 339, which is 10 to 84.75 pixels.
        Assert.True(popping <= 14, $"{popping} rasters");
    }
}

[Collection(ProcessWindowCollection.Name)]
public sealed class FontRasterTests(WindowFixture window) : IClassFixture<WindowFixture>
{
    [Fact]
    public unsafe void A_loaded_raster_keeps_its_atlas_and_metrics_but_not_the_glyph_bitmaps()
    {
        var path = window.Host.Fonts.FontPath;
        if (path is null) return; // raylib's own font stands in: nothing is rasterised.
        Assert.True(window.Host.Fonts.TryLoad(path, 37, out var font));

        Assert.NotEqual(0u, font.Texture.Id);
        Assert.True(font.GlyphCount > 300);
        for (var i = 0; i < font.GlyphCount; i++) Assert.True(font.Glyphs[i].Image.Data is null, $"glyph {i} kept its bitmap");
        var a = Raylib_cs.Raylib.GetGlyphIndex(font, 'A');
        // The bitmaps are gone, but layout still needs the advance and drawing the atlas
        // rectangle, so both must hold real values for a letter.
        Assert.True(font.Glyphs[a].AdvanceX > 10 && font.Recs[a].Width > 10);
    }

    [Theory]
    [InlineData(13)]
    [InlineData(51)]
    public unsafe void A_metrics_only_raster_makes_no_texture_and_measures_every_glyph_as_the_full_raster(int size)
    {
        var fonts = window.Host.Fonts;
        var path = fonts.FontPath;
        if (path is null) return;
        // The size must not have been loaded in full on this host yet: the metrics call would then
        // return the textured raster, and the check for texture id 0 would fail.
        var made = fonts.TexturesMade;
        Assert.True(fonts.TryLoadMetrics(path, size, out var metrics));
        Assert.Equal(0u, metrics.Texture.Id);
        Assert.Equal(made, fonts.TexturesMade);

        Assert.True(fonts.TryLoad(path, size, out var full));
        Assert.NotEqual(0u, full.Texture.Id);
        Assert.Equal(made + 1, fonts.TexturesMade);
        Assert.Equal((full.BaseSize, full.GlyphCount, full.GlyphPadding), (metrics.BaseSize, metrics.GlyphCount, metrics.GlyphPadding));
        for (var i = 0; i < full.GlyphCount; i++)
        {
            var (m, f) = (metrics.Glyphs[i], full.Glyphs[i]);
            Assert.True(metrics.Glyphs[i].Image.Data is null, $"glyph {i} kept its bitmap");
            Assert.Equal((f.Value, f.OffsetX, f.OffsetY, f.AdvanceX), (m.Value, m.OffsetX, m.OffsetY, m.AdvanceX));
            // Only width and height are compared. The position inside an atlas isn't part of
            // measuring.
            Assert.Equal((full.Recs[i].Width, full.Recs[i].Height), (metrics.Recs[i].Width, metrics.Recs[i].Height));
        }

        // Once the full raster is there, it is what both give.
        Assert.True(fonts.TryLoadMetrics(path, size, out var again));
        Assert.Equal(full.Texture.Id, again.Texture.Id);
    }

    [Fact]
    public void A_ui_text_drawn_from_the_atlas_makes_no_font_texture_and_one_drawn_without_it_does()
    {
        if (window.Host.Fonts.FontPath is null) return;
        // About 90 pixels on this small window's scaled canvas: a raster size no other test here loads.
        FrameCapture Draw() => window.Load(() =>
        {
            Camera();
            var canvas = RectTransform.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            var label = RectTransform.Create("Label", canvas);
            label.SizeDelta = new Vector2(2000f, 2000f);
            var text = label.GameObject.AddComponent<Text>();
            text.FontSize = 400f;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Color.White;
            text.Value = "Hg";
        });
        int Lit(FrameCapture frame)
        {
            var lit = 0;
            for (var y = 0; y < WindowFixture.Size; y += 2)
            {
                // Every second pixel in both directions is sampled, a quarter of the frame, which
                // is enough for comparing two drawings of the same text.
                for (var x = 0; x < WindowFixture.Size; x += 2) lit += frame.GetPixel(x, y).R > 0.5f ? 1 : 0;
            }

            return lit;
        }

        // Read once before both draws: the atlas draw must leave the counter alone and the font
        // draw must raise it by exactly one.
        var made = window.Host.Fonts.TexturesMade;
        var fromAtlas = Lit(Draw());
        Assert.Equal(made, window.Host.Fonts.TexturesMade);

        window.Host.Ui.UsesAtlas = false;
        try
        {
            var fromFont = Lit(Draw());
            Assert.Equal(made + 1, window.Host.Fonts.TexturesMade);
            Assert.True(fromAtlas > 100, $"{fromAtlas} lit pixels from the atlas, {fromFont} from the font");
            // The two paths may differ at soft glyph edges, so the lit counts need only agree
            // within a tenth.
            Assert.InRange(fromFont, fromAtlas * 0.9, fromAtlas * 1.1);
        }
        finally
        {
            // The host is shared with the other tests of the class, so the setting goes back even
            // when a check above fails.
            window.Host.Ui.UsesAtlas = true;
        }

        Assert.Empty(window.Errors);
    }
}
