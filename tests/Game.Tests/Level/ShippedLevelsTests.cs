/*
 * Checks the game's own level content as data, without playing a level: the records must be valid,
 * hold exactly the bullets they need and be varied enough, and a faulty record must be named
 * clearly. LevelCatalogCheck.FindProblems does the validating in all the tests; it returns one
 * text per problem and hands back the number of good levels. The content tests start a HostFixture
 * first, then read SoLevelsData from AssetCatalog.Current and load its references, steps that
 * ShippedLevels bundles for two of them. The two fault tests fill a LevelCatalogFixture with a
 * small catalogue instead and compare the whole problem text.
 */
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Level.Catalog;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Tests.Level;

public sealed class ShippedLevelsTests
{
    [Fact]
    public void Every_shipped_level_passes_the_validator_and_can_be_cleared_with_its_bullets()
    {
        using var game = new HostFixture();

        var problems = LevelCatalogCheck.FindProblems(out var good);

        Assert.Empty(problems);
        var list = (SoLevelsData)AssetCatalog.Current.LoadAssetAsync(SoLevelsData.AssetKey).WaitForCompletion()!;
        Assert.True(list.Levels.Length >= 12);
        Assert.Equal(list.Levels.Length + 1, good); // the listed levels and the custom round level
        Assert.Contains(list.Levels, level => level.SupportsLoop);

        var colours = new HashSet<ColorType>();
        foreach (var reference in list.Levels)
        {
            var level = reference.LoadAsset()!;
            // Exactly as many bullets per colour as that colour has hits of targets (voxels and the special
            // targets' health), and a stored way through the queue.
            var targets = level.LayerData.Where(l => l.colorType != ColorType.None).Select(l => (l.colorType, l.VoxelPositions.Length))
                .Concat(level.LargeVoxelData.Select(o => (o.colorType, o.hp)))
                .Concat(level.DoubleLargeVoxelData.SelectMany(o => new[] { (o.group1.colorType, o.group1.hp), (o.group2.colorType, o.group2.hp) }))
                .Concat(level.BombData.Select(o => (o.colorType, o.hp)))
                .Concat(level.ShrinkingCoverData.Select(o => (o.colorType, o.hp)))
                .Concat(level.HiddenChestData.Select(o => (o.colorType, o.hp)))
                .Concat(level.PlaypenData.SelectMany(o => o.screwColors.Select(color => (color, o.hp))))
                .GroupBy(t => t.Item1).ToDictionary(g => g.Key, g => g.Sum(t => t.Item2));
            // The tools in the queue carry counts of their own (a hammer's walls, a stop sign's health), not bullets.
            var blasters = Blasters(level).Where(b => b.Type == BlasterType.Normal).ToArray();
            // Bullets are added up per colour over the generators' contents too, because Blasters
            // opens them. A layer of 20 red voxels and a red bomb with 5 hp, for instance, need
            // red blasters whose bulletCount values add up to 25.
            var bullets = blasters.GroupBy(b => b.color).ToDictionary(g => g.Key, g => g.Sum(b => b.bulletCount));
            // Both sides are sorted by colour because a dictionary promises no order. The equality
            // is strict both ways: a spare bullet, a missing one or a colour found on one side
            // alone fails.
            Assert.Equal(targets.OrderBy(p => p.Key), bullets.OrderBy(p => p.Key));
            // One tap per blaster, a rope pair leaving on one tap; a bomb's blast or a propeller may empty queued
            // blasters, which then leave untapped.
            var taps = blasters.Length - (blasters.Sum(b => b.ConnectedBlasters.Count) / 2);
            var emptiesBlasters = level.BombData.Length > 0 || level.BlasterData!.Any(c => c.Any(b => b.Type == BlasterType.Propeller));
            // Roped blasters list each other, so the counts are halved: 10 normal blasters with
            // one roped pair give a sum of 2 and 10 - 1 = 9 taps. Without a bomb or propeller the
            // stored solution must then hold exactly 9 columns; with one, anything from 1 to 9.
            if (!emptiesBlasters) Assert.Equal(taps, level.SolutionColumns!.Length);
            else Assert.InRange(level.SolutionColumns!.Length, 1, taps);
            Assert.All(level.BlasterData!.SelectMany(c => c), b => Assert.Contains(b.Type, QueueKinds.Append(BlasterType.Generator)));
            // Blasters opens generators one level deep, so a generator nested inside another would
            // come out as itself, be neither tool nor Normal, and fail here.
            Assert.All(Blasters(level).Where(b => !ToolKinds.Contains(b.Type)), b => Assert.Equal(BlasterType.Normal, b.Type));
            colours.UnionWith(targets.Keys);
        }

        // Asset is read here without a load; the loop above has already called LoadAsset on each
        // reference.
        Assert.InRange(list.Levels[0].Asset!.SolutionColumns!.Length, 2, 3);
        Assert.True(colours.Count >= 5);
        // A rough check that boards grow: the first three levels together hold fewer layer voxels
        // than the last one alone.
        Assert.True(list.Levels.Take(3).Sum(r => r.Asset!.LayerData.Sum(l => l.VoxelPositions.Length)) < list.Levels[^1].Asset!.LayerData.Sum(l => l.VoxelPositions.Length));
    }

    /// <summary>What the shipped queues hold besides generators: blasters and the tools that act by themselves.</summary>
    private static readonly BlasterType[] QueueKinds =
        [BlasterType.Normal, BlasterType.Key, BlasterType.Lock, BlasterType.Scissors, BlasterType.Hammer, BlasterType.Sword, BlasterType.Propeller, BlasterType.StopSign, BlasterType.Machete];

    /// <summary>
    /// Drops the first entry, so Normal must stay at the front of QueueKinds. Static fields are
    /// initialised in the order they are written, so this one must also stay below QueueKinds.
    /// </summary>
    private static readonly BlasterType[] ToolKinds = QueueKinds[1..];

    /// <summary>Every placeable of the queue, the blasters inside generators included.</summary>
    private static IEnumerable<BlasterData> Blasters(SoLevelData level) =>
        level.BlasterData!.SelectMany(c => c).SelectMany(b => b.Type == BlasterType.Generator ? b.InnerBlasters ?? [] : [b]);

    [Fact]
    public void A_listed_level_shows_one_of_each_special_target_and_blocker_and_the_catalogue_every_tool()
    {
        using var game = new HostFixture();
        var (_, levels) = ShippedLevels();

        Assert.True(levels.Length >= 40);
        // The queue is filtered to ToolKinds before the comparison, so this can fail only when a
        // tool is missing. It reads the top level of the queues: a tool found solely inside a
        // generator would not count.
        Assert.Equal(ToolKinds.Order(), levels.SelectMany(l => l.BlasterData!.SelectMany(c => c)).Select(b => b.Type).Where(ToolKinds.Contains).Distinct().Order());
        // Assert.Single both finds the showcase level and demands that it is the only one with all
        // four of these kinds; a second such level in the list would fail the test.
        var showcase = Assert.Single(levels, level => level.LargeVoxelData.Length > 0 && level.DoubleLargeVoxelData.Length > 0 && level.ColorBoxData.Length > 0 && level.GiftWrapperData.Length > 0);
        Assert.Equal(
            [1, 1, 1, 1, 1, 1, 1, 1, 1],
            [showcase.LargeVoxelData.Length, showcase.DoubleLargeVoxelData.Length, showcase.BombData.Length, showcase.FlyingPiggyData.Length, showcase.HiddenChestData.Length,
                showcase.ShrinkingCoverData.Length, showcase.ColorBoxData.Length, showcase.GiftWrapperData.Length, showcase.IceWrapperData.Length]);
        Assert.NotEmpty(showcase.SolutionColumns!);
    }

    [Fact]
    public void Hard_levels_have_a_replacement_with_more_docks_and_the_heaviest_board_holds_about_five_thousand_voxels()
    {
        using var game = new HostFixture();
        var (list, levels) = ShippedLevels();

        var hard = levels.Where(level => level.StoredDifficulty != LevelDifficulty.Normal).ToArray();
        Assert.True(hard.Length >= 5);
        Assert.All(hard, level =>
        {
            // A hard level must carry exactly one adjustment. Its replacement points back to the
            // very same record object, which Assert.Same checks by reference, and keeps the number
            // of layer voxels, so the extra docks are not paid for with a smaller board.
            var easier = Assert.Single(level.DifficultyAdjustments).Level!;
            Assert.Same(level, easier.BaseLevel);
            Assert.True(easier.dockCount > level.dockCount, $"{level}: the replacement has {easier.dockCount} docks for the level's {level.dockCount}");
            Assert.Equal(level.LayerData.Sum(l => l.VoxelPositions.Length), easier.LayerData.Sum(l => l.VoxelPositions.Length));
        });
        Assert.All(levels.Take(6), level => Assert.Equal(LevelDifficulty.Normal, level.StoredDifficulty));
        Assert.InRange(levels.Max(level => level.LayerData.Sum(l => l.VoxelPositions.Length)), 4_500, 5_500);
        // levels[i] was loaded from list.Levels[i], so a record's index leads back to its
        // reference, which is where SupportsLoop is kept.
        Assert.True(levels.Count(level => list.Levels[Array.IndexOf(levels, level)].SupportsLoop) >= 5);
    }

    /// <summary>The shipped level list, checked, and its records in play order.</summary>
    private static (SoLevelsData List, SoLevelData[] Levels) ShippedLevels()
    {
        // Validation comes first, so a broken record shows up as a readable problem and not as a
        // failure in a later assertion. The caller must have a HostFixture running.
        Assert.Empty(LevelCatalogCheck.FindProblems(out _));
        var list = (SoLevelsData)AssetCatalog.Current.LoadAssetAsync(SoLevelsData.AssetKey).WaitForCompletion()!;
        return (list, list.Levels.Select(reference => reference.LoadAsset()!).ToArray());
    }

    [Fact]
    public void Shipped_levels_use_every_blaster_mechanic_and_keep_pilots_out_of_links()
    {
        using var game = new HostFixture();
        Assert.Empty(LevelCatalogCheck.FindProblems(out _));
        var list = (SoLevelsData)AssetCatalog.Current.LoadAssetAsync(SoLevelsData.AssetKey).WaitForCompletion()!;
        var all = list.Levels.Select(r => r.LoadAsset()!).ToList();
        // Flattened over the whole list: each mechanic has to occur somewhere, not in each level,
        // and a blaster inside a generator counts.
        var blasters = all.SelectMany(Blasters).ToList();

        Assert.Contains(blasters, b => b.ConnectedBlasters.Count > 0);
        Assert.Contains(blasters, b => b.ChainedBlasters.Count > 0 && b.isChained);
        Assert.Contains(blasters, b => b.iceHp > 0);
        Assert.Contains(blasters, b => b.hasColorBarrel && b.colorBarrelHp > 0 && b.colorBarrelColor != ColorType.None);
        Assert.Contains(blasters, b => b.hasTrap && b.isTrapOpen);
        Assert.Contains(blasters, b => b.hasTrap && !b.isTrapOpen);
        Assert.Contains(blasters, b => b.isHidden);
        Assert.Contains(blasters, b => b.isPilot);
        // Goes to the queues directly, because Blasters replaces a queued generator with its
        // contents.
        Assert.Contains(all.SelectMany(l => l.BlasterData!.SelectMany(c => c)), b => b.Type == BlasterType.Generator && b.InnerBlasters!.Count == 3);
        // The one rule here that holds for each blaster: a pilot has neither rope nor chain
        // partners.
        Assert.DoesNotContain(blasters, b => b.isPilot && (b.ConnectedBlasters.Count > 0 || b.ChainedBlasters.Count > 0));
    }

    [Fact]
    public void A_broken_level_is_reported_by_key_with_its_first_problem()
    {
        using var game = new LevelCatalogFixture();
        game.AddLevels(2, 1);
        var broken = LevelCatalogFixture.Level("broken");
        broken.dockCount = 0;
        game.AddLevel(broken);
        game.Start();

        var problems = LevelCatalogCheck.FindProblems(out var good);

        // The two sound levels are counted although a faulty one shares the catalogue, so one bad
        // record does not stop the check.
        Assert.Equal(2, good);
        // The first "broken" is the key the level is listed under, the second the name stored in
        // its record. They happen to be equal here; the "name" row of BadRecords tells them apart.
        Assert.Equal("broken: Level broken is not playable: dock count 0 is outside 1 to 10.", Assert.Single(problems));
    }

    /// <summary>
    /// The first value picks the fault in the test's switch, the second is the full text expected
    /// for it. The "name" row reaches the default arm, as would any unknown word, so a new row
    /// needs an arm of its own.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "difficulty", "broken: Level broken is not playable: [\"Normal\"] is not a level difficulty. (at difficulty)" },
        { "format", "broken: Level broken is not playable: The record is stored in format 7, newer than this game reads (1). (at format)" },
        { "replacement", "broken: Level broken is not playable: A difficulty adjustment is not an object. (at difficultyAdjustments[0])" },
        { "name", "broken: Level Line one Line two is not playable: dock count 0 is outside 1 to 10." },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_record_is_reported_on_one_line(string fault, string expected)
    {
        // Starts from a sound record in its stored form, so the one change made below is the only
        // cause of the problem. It is parsed anew for each case, which matters because With edits
        // it in place.
        var record = JObject.Parse(LevelRecordStore.Write(LevelCatalogFixture.Level("broken")));
        var text = fault switch
        {
            "difficulty" => With(record, ("difficulty", new JArray("Normal"))),
            "format" => With(record, ("format", 7)),
            "replacement" => With(record, ("difficultyAdjustments", new JArray(5))),
            // The stored name, which the problem quotes, holds a line break.
            _ => With(record, ("dockCount", 0), ("name", "Line one\r\nLine two")),
        };
        using var game = new LevelCatalogFixture();
        game.AddLevels(1, 0);
        // Added as raw text, since a difficulty that is an array or an adjustment that is the
        // number 5 can be written in JSON but not in a typed SoLevelData.
        game.AddLevelFile("broken", text);
        game.Start();

        var problems = LevelCatalogCheck.FindProblems(out var good);

        Assert.Equal(1, good);
        // In the "name" case the stored "\r\n" must come out as a single space, which keeps the
        // report to one line per problem.
        Assert.Equal(expected, Assert.Single(problems));
    }

    /// <summary>
    /// Sets each named property, adding it if the record lacks it, and returns the whole record as
    /// JSON text. The record passed in is changed as well.
    /// </summary>
    private static string With(JObject record, params (string Name, JToken Value)[] changes)
    {
        foreach (var (name, value) in changes) record[name] = value;
        return record.ToString();
    }
}
