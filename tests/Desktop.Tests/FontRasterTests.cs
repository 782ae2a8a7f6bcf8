using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Which sizes the UI's faces are rasterised at, and what a loaded raster keeps.</summary>
public sealed class FontRasterSizeTests
{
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
        for (var px = 6f; px <= 256f; px += 0.25f)
        {
            var raster = UiFontSet.Quantize(px);
            used.Add(raster);
            var scale = px / raster;
            Assert.InRange(scale, 1f / 1.16f, 1.16f);
        }

        Assert.Equal(UiFontSet.RasterSizes.Length, used.Count);
        // A label popping from 10 to 84 pixels passes through only these.
        var popping = Enumerable.Range(40, 300).Select(q => UiFontSet.Quantize(q / 4f)).Distinct().Count();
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
        Assert.True(font.Glyphs[a].AdvanceX > 10 && font.Recs[a].Width > 10);
    }
}
