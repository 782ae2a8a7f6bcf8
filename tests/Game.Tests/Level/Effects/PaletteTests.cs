/*
 * Checks the colour palettes, reached through their shared Instance objects, and the rule that
 * decides which colours may meet in one level. The first tests compare entries, cached materials
 * and cached meshes with the palette's own data; the later ones load the level catalogue and
 * measure colour differences. Cached resources are compared by reference, so a palette that built
 * a new material or mesh per call would fail even if the colours were equal.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Tests.Level.Effects;

/// <summary>The four palettes, their per-colour render resources, and the rule that keeps a level's colours apart.</summary>
public sealed class PaletteTests : HostFixture
{
    /// <summary>
    /// Enum.GetValues returns the values in ascending numeric order and the sequences are compared
    /// position by position, so the entries must stand in enum order as well as be complete. A new
    /// ColorType member needs a new count here and an entry at the matching place in the three
    /// arrays.
    /// </summary>
    [Fact]
    public void Every_palette_has_one_entry_for_each_of_the_33_colours()
    {
        var all = Enum.GetValues<ColorType>();
        Assert.Equal(33, all.Length);
        Assert.Equal(all, VoxelColorDataSo.Instance.voxelColors.Select(e => e.colorType));
        Assert.Equal(all, BlasterColorDataSo.Instance.blasterColors.Select(e => e.colorType));
        Assert.Equal(all, ColorBoxColorDataSO.Instance.colors.Select(e => e.colorType));
        Assert.All(all, color => Assert.Equal(color.ToString(), VoxelColorDataSo.Instance.GetData(color)!.GetFoldoutTitle()));
        Assert.All(all, color => Assert.NotNull(ColorBoxColorDataSO.Instance.GetPlankBodyMaterial(color)));
    }

    /// <summary>
    /// Two things pick the cached material, the colour and the skinned flag: the same pair gives
    /// the same object, and changing either gives another. Base and shadow colour are read from the
    /// static material and specular from the skinned one, so both kinds are seen to be coloured.
    /// </summary>
    [Fact]
    public void A_body_material_is_made_once_per_colour_and_kind_from_its_base_with_the_three_body_colours()
    {
        var palette = BlasterColorDataSo.Instance;
        var stat = palette.GetBodyMaterialByType(ColorType.Red, isSkinned: false);
        var skinned = palette.GetBodyMaterialByType(ColorType.Red, isSkinned: true);

        Assert.Same(stat, palette.GetBodyMaterialByType(ColorType.Red, isSkinned: false));
        Assert.Same(skinned, palette.GetBodyMaterialByType(ColorType.Red, isSkinned: true));
        Assert.NotSame(stat, skinned);
        Assert.NotSame(stat, palette.GetBodyMaterialByType(ColorType.Blue, isSkinned: false));
        Assert.Equal(palette.GetColorByType(ColorType.Red), stat.GetColor("_BaseColor"));
        Assert.Equal(palette.GetShadowColorByType(ColorType.Red), stat.GetColor("_SColor"));
        Assert.Equal(palette.GetSpecularColorByType(ColorType.Red), skinned.GetColor("_SpecularColor"));
        Assert.Equal(palette.baseBlasterStaticBodyMaterial!.ShaderName, stat.ShaderName);
    }

    /// <summary>
    /// The hidden flag decides before the colour matters, so None and the cast number 99 need no
    /// entry of their own to get a connection colour.
    /// </summary>
    [Theory]
    [InlineData(ColorType.Red)]
    [InlineData(ColorType.None)]
    [InlineData((ColorType)99)]
    public void A_hidden_blaster_links_in_the_hidden_colour_whatever_its_own(ColorType color)
    {
        var palette = BlasterColorDataSo.Instance;
        Assert.Equal(palette.hiddenConnectionColor, palette.GetConnectionColorByType(color, isHidden: true));
    }

    /// <summary>
    /// The cast value 7 ends in the same 0.75 as High, so an unexpected value still yields a
    /// material instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(PropellerFadeAlpha.Low, 0.25f)]
    [InlineData(PropellerFadeAlpha.Medium, 0.5f)]
    [InlineData(PropellerFadeAlpha.High, 0.75f)]
    [InlineData((PropellerFadeAlpha)7, 0.75f)]
    public void The_propeller_fade_takes_the_most_opaque_blades_for_high_and_any_other_value(PropellerFadeAlpha fade, float alpha)
    {
        var material = BlasterColorDataSo.Instance.GetPropellerFadeMaterialByType(ColorType.Blue, fade);
        Assert.Equal(alpha, material.Color.A, 3);
    }

    /// <summary>
    /// Red, green and blue go from sRGB to linear before they are scaled to bytes, while alpha is
    /// only scaled. A channel of 0.5 is about 0.214 in linear light, times 255 is 54.6, stored as
    /// 55; an alpha of 0.5 gives 127.5, stored as 128.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f, 255, 255, 255, 128)]
    [InlineData(0.5f, 0f, 1f, 1f, 55, 0, 255, 255)]
    [InlineData(0.8f, 0.2f, 0f, 0.25f, 154, 8, 0, 64)]
    public void A_voxel_colour_reaches_the_mesh_in_linear_light_at_eight_bits_a_channel(float r, float g, float b, float a, byte er, byte eg, byte eb, byte ea)
    {
        Assert.Equal((er, eg, eb, ea), VoxelColorDataSo.ToVertexColor(new Color(r, g, b, a)).ToBytes());
    }

    [Fact]
    public void Every_voxel_of_a_colour_shares_one_mesh_whose_every_vertex_carries_that_colour()
    {
        var palette = VoxelColorDataSo.Instance;
        var entry = palette.GetData(ColorType.Turquoise)!;
        var mesh = palette.GetVoxelMesh(ColorType.Turquoise);

        Assert.Same(mesh, palette.GetVoxelMesh(ColorType.Turquoise));
        Assert.NotSame(mesh, palette.GetVoxelMesh(ColorType.Pink));
        Assert.Equal(palette.baseVoxelMesh!.VertexCount, mesh.VertexCount);
        Assert.All(mesh.Colors, c => Assert.Equal(VoxelColorDataSo.ToVertexColor(entry.color), c));
        // The base mesh must keep an empty colour list, because it is the very object handed out
        // for a colour without an entry. Writing colours into it instead of into a copy would tint
        // those voxels.
        Assert.Empty(palette.baseVoxelMesh.Colors);
    }

    [Fact]
    public void A_colour_without_an_entry_is_logged_once_and_drawn_uncoloured()
    {
        var palette = VoxelColorDataSo.Instance;
        var missing = (ColorType)77;

        Assert.Same(palette.baseVoxelMesh, palette.GetVoxelMesh(missing));
        Assert.Same(palette.baseVoxelMesh, palette.GetVoxelMesh(missing));
        // Assert.Single fails on no entry as well as on two, so the second lookup must stay
        // silent. An undefined enum value prints as its number, hence the search for 77.
        Assert.Single(Logged, e => e.Level >= LogLevel.Error && e.Message.Contains("77", StringComparison.Ordinal));
    }

    [Fact]
    public void A_jewel_palette_of_one_material_always_gives_it()
    {
        var palette = JewelHeistColorDataSo.Instance;
        var only = palette.jewelHeistColors[2];
        palette.jewelHeistColors = [only];
        for (var i = 0; i < 10; i++) Assert.Same(only, palette.GetRandomMaterial());
    }

    [Fact]
    public void Every_shipped_level_uses_only_colours_that_clearly_differ_and_every_colour_stands_off_both_themes()
    {
        Assert.Empty(LevelCatalogCheck.FindProblems(out _));
        var list = (SoLevelsData)AssetCatalog.Current.LoadAssetAsync(SoLevelsData.AssetKey).WaitForCompletion()!;
        // The custom round level has its own key and is appended here, so it is held to the same
        // colour rule as the listed levels.
        var levels = list.Levels.Select(r => r.LoadAsset()!).Append(((SoLevelData)AssetCatalog.Current.LoadAssetAsync(LevelManager.CustomRoundLevelKey).WaitForCompletion()!));
        foreach (var level in levels)
        {
            var clashes = ColorSetRule.FindClashes(ColorSetRule.ColorsOf(level));
            Assert.True(clashes.Count == 0, $"{level}: {string.Join(", ", clashes.Select(c => $"{c.A}/{c.B} {c.Difference:0.0}"))}");
        }

        // The limit is inclusive, so a colour exactly at the minimum difference from a backdrop
        // passes.
        foreach (var color in PaletteArt.AllColors)
        {
            Assert.True(ColorSetRule.BackdropDifference(color, isLightTheme: false) >= ColorSetRule.MinimumBackdropDifference, $"{color} on the dark theme");
            Assert.True(ColorSetRule.BackdropDifference(color, isLightTheme: true) >= ColorSetRule.MinimumBackdropDifference, $"{color} on the light theme");
        }
    }

    /// <summary>
    /// The number counts clashing pairs, not colours: four colours form six pairs, and in the last
    /// row three of them are too close.
    /// </summary>
    [Theory]
    [InlineData(new[] { ColorType.Red, ColorType.Blue, ColorType.Yellow }, 0)]
    [InlineData(new[] { ColorType.Green, ColorType.Greenish, ColorType.None }, 1)]
    [InlineData(new[] { ColorType.Purple, ColorType.IcyViolet, ColorType.Lilac, ColorType.IcyLavender }, 3)]
    public void Colours_too_alike_to_share_a_level_are_named_pair_by_pair(ColorType[] colors, int clashes)
    {
        var found = ColorSetRule.FindClashes(colors);
        Assert.Equal(clashes, found.Count);
        Assert.All(found, c => Assert.True(c.Difference < ColorSetRule.MinimumDifference));
    }
}
