/*
 * Feeds JSON text to SoLevelData.ParseJson and checks its three outcomes: good text fills the
 * record, a bad chain or solution is dropped with a warning while the rest is kept, and a missing
 * or malformed required value throws and leaves the record as it was. Most cases take
 * LevelJsonFixtures.Full, change one value in its JObject tree and parse the resulting text.
 * Warnings are read back from the log of the host fixture that lives as long as the test.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

public sealed class LevelJsonFormatTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every theory row gets its own host, released
    /// again in Dispose.
    /// </summary>
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The three preset values have no counterpart in the JSON, so a test can see that parsing
    /// leaves them alone.
    /// </summary>
    private static SoLevelData Parse(string text) => new SoLevelData { name = "authored", dockCount = 6, Difficulty = LevelDifficulty.Hard }.ParseJson(text);

    /// <summary>
    /// Looks through the columns and, for a generator, its inner blasters too, so uid 12 is found
    /// although it is in no column. Single throws on a missing or repeated uid, so uids must be
    /// unique across both scopes.
    /// </summary>
    private static BlasterData Placeable(SoLevelData level, int uid) =>
        level.BlasterData!.SelectMany(c => c).SelectMany(p => p.InnerBlasters is { } inner ? inner.Prepend(p) : new[] { p }).Single(p => p.id == uid);

    /// <summary>
    /// Filtered afresh on each read, so read it after the parse. Entries of other levels, errors
    /// included, are not counted.
    /// </summary>
    private List<string> Warnings => _game.Logged.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    [Fact]
    public void Every_section_of_the_format_fills_its_part_of_the_record()
    {
        var level = Parse(LevelJsonFixtures.Full);

        Assert.Equal("abc123", level.contentHash);
        Assert.Equal(new[] { ColorType.Red, ColorType.Blue, ColorType.None }, level.LayerData.Select(l => l.colorType));
        Assert.Equal(new[] { 0, 1, 0 }, level.LayerData.Select(l => l.depth));
        Assert.Equal(new[] { new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0) }, level.LayerData[0].VoxelPositions);

        var large = Assert.Single(level.LargeVoxelData);
        // Extents are half the size in the text: [2, 2, 2] becomes (1, 1, 1).
        Assert.Equal((new Vector3(1, 1, 1), new Vector3(1, 1, 1), 4, ColorType.Green), (large.Bounds.Center, large.Bounds.Extents, large.hp, large.colorType));
        // The text's direction [0, 1, 0] is negated to give the forward axis, while up is taken
        // over unchanged.
        Assert.Equal(Quat.LookRotation(new Vector3(0, -1, 0), new Vector3(0, 0, 1)), Assert.Single(large.hpTexts).Rotation);
        var pair = Assert.Single(level.DoubleLargeVoxelData);
        // The second group names no colour and becomes White, whereas a layer without one becomes
        // None.
        Assert.Equal((2, ColorType.Blue, 3, ColorType.White), (pair.group1.hp, pair.group1.colorType, pair.group2.hp, pair.group2.colorType));
        Assert.Equal(2, Assert.Single(level.IceWrapperData).hp);
        Assert.Empty(Assert.Single(level.GiftWrapperData).hpTexts);
        // An unknown name keeps its place as None, so the number of screws still matches the text.
        Assert.Equal(new[] { ColorType.Yellow, ColorType.None }, Assert.Single(level.PlaypenData).screwColors);
        Assert.Equal(new Vector3(0.5f, 0.5f, 2.5f), Assert.Single(level.ShrinkingCoverData).position);
        Assert.Equal(ColorType.Orange, Assert.Single(level.BombData).colorType);
        Assert.Equal(ColorType.Pink, Assert.Single(level.ColorBoxData).colorType);
        Assert.Equal(3, Assert.Single(level.ShieldData).hp);
        // One Piggy entry with count 2 expands into two records, each taking its hp from the same
        // position in hps.
        Assert.Equal(new[] { 5, 7 }, level.FlyingPiggyData.Select(p => p.hp));
        Assert.Equal(ColorType.White, Assert.Single(level.HiddenChestData).colorType);

        // The third column counts 11, 14, 15 and 16; the generator's children 12 and 13 are found
        // only in its InnerBlasters.
        Assert.Equal(new[] { 2, 2, 4 }, level.BlasterData!.Select(c => c.Length));
        Assert.Equal(BlasterType.Key, Placeable(level, 7).Type);
        Assert.Equal(BlasterType.Machete, Placeable(level, 10).Type);
        Assert.True(level.HasIvyLock());
        var generator = Placeable(level, 11);
        Assert.Equal(BlasterType.Generator, generator.Type);
        Assert.Equal(new[] { 12, 13 }, generator.InnerBlasters!.Select(b => b.id));
        Assert.Null(Placeable(level, 4).InnerBlasters);
        var dressed = Placeable(level, 14);
        Assert.True(dressed is { isChained: true, isHidden: true, iceHp: 2, secondaryColor: ColorType.Pink, hasTrap: true, isTrapOpen: true, hasColorBarrel: true, colorBarrelHp: 3, colorBarrelColor: ColorType.Orange });
        Assert.True(Placeable(level, 16).isPilot);
        Assert.Equal(new[] { 0, 2, 1 }, level.SolutionColumns);

        // What the text does not cover keeps its value.
        Assert.Equal(("authored", 6, LevelDifficulty.Hard), (level.name, level.dockCount, level.Difficulty));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Chains_link_neighbours_only_by_kind_and_inside_one_scope()
    {
        var level = Parse(LevelJsonFixtures.Full);
        BlasterData P(int uid) => Placeable(level, uid);

        // Only neighbours in [4, 7, 9] are linked: 7 gets both 4 and 9, while 4 and 9 are not
        // linked to each other.
        Assert.Equal(new[] { P(7) }, P(4).ConnectedBlasters);
        Assert.Equal(new[] { P(4), P(9) }, P(7).ConnectedBlasters);
        Assert.DoesNotContain(P(9), P(4).ConnectedBlasters);
        // Uid 14 has the "chained" prop, so its link to 15 goes into ChainedBlasters and its
        // ConnectedBlasters stays empty.
        Assert.Equal(new[] { P(15) }, P(14).ChainedBlasters);
        Assert.Empty(P(14).ConnectedBlasters);
        Assert.Equal(new[] { P(12) }, P(13).ConnectedBlasters);
    }

    [Theory]
    [InlineData("red")]
    [InlineData("RED")]
    [InlineData("Red")]
    [InlineData("10")]
    [InlineData(10)]
    public void A_colour_is_a_name_in_any_case_or_its_number(object color)
    {
        // FromObject keeps the type, so "10" is tried as a JSON string and 10 as a JSON number.
        var level = Parse(WithLayerColor(JToken.FromObject(color)));

        Assert.Equal(ColorType.Red, level.LayerData[0].colorType);
    }

    [Theory]
    [InlineData("Crimson")]
    [InlineData("-")]
    [InlineData("1-2")]
    [InlineData("10-")]
    [InlineData("--10")]
    [InlineData("")]
    public void An_unknown_colour_name_falls_back_to_the_default(string color)
    {
        // Text such as "10-" or "1-2" counts as an unknown name and gets the default, unlike "-1",
        // which is read as a number and fails the parse. The default depends on the section: None
        // for a layer, White for a bomb.
        Assert.Equal(ColorType.None, Parse(WithLayerColor(color)).LayerData[0].colorType);
        Assert.Equal(ColorType.White, Parse(WithSpecialObjectColor(color)).BombData[0].colorType);
    }

    [Theory]
    [InlineData("groups")]
    [InlineData("turrets")]
    [InlineData("turrets.columns")]
    [InlineData("groups[0].layerIndex")]
    [InlineData("groups[1].voxels")]
    [InlineData("specialObjects[0].hp")]
    [InlineData("specialObjects[0].center")]
    [InlineData("specialObjects[4].colors")]
    [InlineData("specialObjects[9].hps")]
    [InlineData("turrets.columns[0][0].uid")]
    [InlineData("turrets.columns[1][0].count")]
    public void A_missing_required_value_fails_the_parse_and_leaves_the_record_as_it_was(string path)
    {
        var root = JObject.Parse(LevelJsonFixtures.Full);
        // SelectToken returns the value and its Parent is the JProperty, so name and value go
        // together. Each path must therefore end in a property name; for an array element the
        // parent would be the whole array.
        root.SelectToken(path)!.Parent!.Remove();
        AssertRejected(root.ToString());
    }

    [Theory]
    [InlineData("turrets.columns[0]", "5")]
    [InlineData("groups[0].color", "99")]
    [InlineData("groups[0].color", "\"-1\"")]
    [InlineData("groups[0].voxels[0]", "[0, 0.5, 0]")]
    [InlineData("turrets.columns[0][0].color", "33")]
    public void A_malformed_value_or_a_number_outside_the_colours_fails_the_parse(string path, string json)
    {
        var root = JObject.Parse(LevelJsonFixtures.Full);
        root.SelectToken(path)!.Replace(JToken.Parse(json));
        AssertRejected(root.ToString());
    }

    [Theory]
    [InlineData("[[4, 99]]", "Connection chain dropped: uid 99 not found in blaster data.")]
    [InlineData("[[99, 4]]", "Connection chain dropped: uid 99 not found in blaster data.")]
    [InlineData("[[4, 12]]", "Connection chain dropped: uid 4 (scope outer) linked to uid 12 (scope inner of 11).")]
    [InlineData("[[4, 9, 16, 15]]", "Connection chain dropped: uid 16 is a pilot blaster and cannot be part of a chain.")]
    public void A_bad_link_is_dropped_with_a_warning_and_the_rest_is_kept(string chains, string warning)
    {
        var root = JObject.Parse(LevelJsonFixtures.Full);
        root.SelectToken("turrets.connectionChains")!.Replace(JToken.Parse(chains));

        var level = Parse(root.ToString());

        // One bad link costs the whole chain and gives one warning: in [4, 9, 16, 15] even the
        // valid pair 4 and 9 stays unlinked. The replaced value held all of the fixture's chains,
        // so no other links are expected.
        Assert.Equal(warning, Assert.Single(Warnings));
        Assert.All(level.BlasterData!.SelectMany(c => c), p => Assert.Empty(p.ConnectedBlasters));
        Assert.Equal(8, level.BlasterData!.Sum(c => c.Length));
    }

    [Fact]
    public void A_solution_step_outside_the_queue_drops_the_whole_solution()
    {
        var root = JObject.Parse(LevelJsonFixtures.Full);
        root.SelectToken("turrets.solution")!.Replace(JToken.Parse("[0, 3]"));

        var level = Parse(root.ToString());

        // Steps and columns both count from zero: step 0 is valid, step 1 asks for column 3 where
        // only 0 to 2 exist, and the valid step is dropped as well.
        Assert.Equal("Level solution dropped: step 1 targets column 3, outside the 3-column queue.", Assert.Single(Warnings));
        Assert.Empty(level.SolutionColumns!);
        Assert.Equal(2, level.LargeVoxelData[0].InnerVoxelPositions.Length);
    }

    [Fact]
    public void A_text_without_meta_or_special_objects_gives_empty_ones()
    {
        var level = Parse("""{ "groups": [], "turrets": { "columns": [[{ "uid": 1, "count": 2 }]] } }""");

        Assert.Equal(string.Empty, level.contentHash);
        // Assert.Empty also fails on null, so an absent section has to give an empty array.
        Assert.All(new Array[]
        {
            level.LargeVoxelData, level.DoubleLargeVoxelData, level.IceWrapperData, level.GiftWrapperData, level.PlaypenData, level.ShrinkingCoverData,
            level.BombData, level.ColorBoxData, level.ShieldData, level.FlyingPiggyData, level.HiddenChestData,
        }, array => Assert.Empty(array));
        Assert.Empty(level.SolutionColumns!);
        var only = level.BlasterData![0][0];
        Assert.Equal((BlasterType.Normal, ColorType.None, 2), (only.Type, only.color, only.bulletCount));
        Assert.NotNull(only.ConnectedBlasters);
        Assert.NotNull(only.ChainedBlasters);
    }

    private static string WithLayerColor(JToken color)
    {
        var root = JObject.Parse(LevelJsonFixtures.Full);
        root.SelectToken("groups[0].color")!.Replace(color);
        return root.ToString();
    }

    /// <summary>The full fixture with its bomb's colour replaced; a bomb's colour defaults to white.</summary>
    private static string WithSpecialObjectColor(JToken color)
    {
        var root = JObject.Parse(LevelJsonFixtures.Full);
        // Found by type and not by index, so it survives reordering, but Single needs exactly one
        // bomb in the fixture.
        var bomb = root["specialObjects"]!.Children<JObject>().Single(o => (string?)o["type"] == "Bomb");
        bomb["color"] = color;
        return root.ToString();
    }

    private static void AssertRejected(string text)
    {
        // Only one value in the text is bad, so a parser that wrote sections as it read them would
        // already have replaced the hash or the layers before throwing. Assert.Same compares
        // references, so even an equal copy of the layers fails.
        var kept = new[] { new LayerData { colorType = ColorType.Green } };
        var level = new SoLevelData { contentHash = "kept", LayerData = kept };

        Assert.ThrowsAny<JsonException>(() => level.ParseJson(text));

        Assert.Equal("kept", level.contentHash);
        Assert.Same(kept, level.LayerData);
        Assert.Null(level.BlasterData);
        Assert.Empty(level.LargeVoxelData);
    }
}
