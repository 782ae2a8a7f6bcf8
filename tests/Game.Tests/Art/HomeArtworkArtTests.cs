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
}
