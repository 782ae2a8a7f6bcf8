/*
 * Checks the mechanics' icons by their pixels and by how they enter the sprite library. The first
 * test turns each icon into a mask of solid texels, judges the mask alone, then compares the masks
 * in pairs. The second follows a name in the library from placeholder to registered icon, and
 * shows that a name already taken is not replaced.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Art;

public sealed class MechanicIconsTests
{
    [Fact]
    public void Every_icon_is_a_picture_of_its_own_on_a_clear_ground()
    {
        using var game = new HostFixture();
        var pictures = new List<(string Name, bool[] Mask)>();
        foreach (var name in MechanicIcons.Names)
        {
            var texture = (Texture2D)MechanicIcons.Get(name).Texture;
            Assert.Equal((MechanicIcons.Size, MechanicIcons.Size), (texture.Width, texture.Height));
            // Row by row: texel (x, y) is at y * width + x, which the corner indices below depend
            // on.
            var mask = new bool[texture.Width * texture.Height];
            for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++)
                mask[y * texture.Width + x] = texture.GetPixel(x, y).A > 0.5f;

            // Drawn, not a filled square or a speck, and the corners left clear for the panel's disc.
            var cover = mask.Count(solid => solid) / (float)mask.Length;
            Assert.True(cover is > 0.12f and < 0.8f, $"{name} covers {cover:P0} of its square.");
            // First and last texel of the first row, then of the last row.
            int[] corners = [0, texture.Width - 1, mask.Length - texture.Width, mask.Length - 1];
            Assert.All(corners, corner => Assert.False(mask[corner], $"{name} paints its corner."));
            pictures.Add((name, mask));
        }

        // A new mechanic's icon must raise this count.
        Assert.Equal(25, pictures.Count);
        // No two mechanics share a silhouette.
        for (var a = 0; a < pictures.Count; a++)
        for (var b = a + 1; b < pictures.Count; b++)
        {
            // The share of texels solid in just one of the two masks; in a 100 x 100 icon more
            // than 500 must differ.
            var differ = pictures[a].Mask.Zip(pictures[b].Mask).Count(pair => pair.First != pair.Second) / (float)pictures[a].Mask.Length;
            Assert.True(differ > 0.05f, $"{pictures[a].Name} and {pictures[b].Name} have nearly the same outline.");
        }
    }

    [Fact]
    public void A_registered_icon_replaces_the_placeholder_and_a_taken_name_keeps_its_sprite()
    {
        using var game = new HostFixture();
        var library = SpriteLibrary.Current;
        // Must come before RegisterIn, while the name still gives the placeholder.
        Assert.Equal("missing", library.Get(MechanicIcons.Bomb).Name);

        MechanicIcons.RegisterIn(library);
        Assert.Equal(MechanicIcons.Bomb, library.Get(MechanicIcons.Bomb).Name);
        Assert.Same(MechanicIcons.Get(MechanicIcons.Bomb), library.Get(MechanicIcons.Bomb));

        var coin = library.Get("coin");
        // The second registration is refused with a logged error, not an exception.
        library.Register("coin", () => MechanicIcons.Get(MechanicIcons.Bomb));
        Assert.Same(coin, library.Get("coin"));
        Assert.Contains(game.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("\"coin\" is already", StringComparison.Ordinal));
    }
}
