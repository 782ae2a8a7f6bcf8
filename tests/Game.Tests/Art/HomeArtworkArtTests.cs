using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Art;

public sealed class HomeArtworkArtTests
{
    [Theory]
    [InlineData(HomeArtworkArt.Meadow, JourneyArt.CityMeadow)]
    [InlineData(HomeArtworkArt.Dunes, JourneyArt.CityDunes)]
    public void A_citys_journey_icon_and_its_home_artwork_are_one_picture(string scene, string city)
    {
        using var game = new HostFixture();
        var artwork = HomeArtworkArt.Paint(scene, "artwork-" + scene);
        var icon = JourneyArt.Get(city);

        Assert.Equal(city, icon.Name);
        Assert.Equal("artwork-" + scene, artwork.Name);
        Assert.Same(artwork.Texture, icon.Texture);
        Assert.Equal((HomeArtworkArt.Size, HomeArtworkArt.Size), (icon.Texture.Width, icon.Texture.Height));
    }

    public static TheoryData<string> Scenes => new(HomeArtworkArt.Scenes);

    /// <summary>
    /// The artworks' sprites leave a margin out of what is drawn (the rasteriser is spared it): nothing of any scene
    /// may reach into it or to its edge, or what filtering blends in from there would be cut off.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Nothing_of_an_artwork_lies_in_the_margin_its_sprite_leaves_undrawn(string scene)
    {
        using var game = new HostFixture();
        var sprite = HomeArtworkArt.Paint(scene, "artwork-" + scene);
        var picture = (Texture2D)sprite.Texture;
        var padding = sprite.Padding;
        Assert.NotEqual(System.Numerics.Vector4.Zero, padding);
        var (left, bottom, right, top) = (int.MaxValue, int.MaxValue, -1, -1);
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                if (picture.GetPixel(x, y).A <= 0f) continue;
                (left, bottom, right, top) = (Math.Min(left, x), Math.Min(bottom, y), Math.Max(right, x), Math.Max(top, y));
            }
        }

        var seen = $"{scene}: drawn from ({left}, {bottom}) to ({right}, {top})";
        // Empty texels from each edge to the painting against the margin left undrawn there (none: nothing left out).
        Assert.True(Clear(left, padding.X) && Clear(bottom, padding.Y), seen);
        Assert.True(Clear(picture.Width - 1 - right, padding.Z) && Clear(picture.Height - 1 - top, padding.W), seen);
    }

    private static bool Clear(int emptyTexels, float margin) => margin == 0f || emptyTexels > margin;
}
