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
            // Exactly as many bullets per colour as that colour has voxels, and a stored way through the queue.
            var targets = level.LayerData.Where(l => l.colorType != ColorType.None).GroupBy(l => l.colorType).ToDictionary(g => g.Key, g => g.Sum(l => l.VoxelPositions.Length));
            var bullets = level.BlasterData!.SelectMany(c => c).GroupBy(b => b.color).ToDictionary(g => g.Key, g => g.Sum(b => b.bulletCount));
            Assert.Equal(targets.OrderBy(p => p.Key), bullets.OrderBy(p => p.Key));
            Assert.Equal(level.BlasterData!.Sum(c => c.Length), level.SolutionColumns!.Length);
            Assert.All(level.BlasterData!.SelectMany(c => c), b => Assert.Equal(BlasterType.Normal, b.Type));
            colours.UnionWith(targets.Keys);
        }

        Assert.InRange(list.Levels[0].Asset!.SolutionColumns!.Length, 2, 3);
        Assert.True(colours.Count >= 5);
        Assert.True(list.Levels.Take(3).Sum(r => r.Asset!.LayerData.Sum(l => l.VoxelPositions.Length)) < list.Levels[^1].Asset!.LayerData.Sum(l => l.VoxelPositions.Length));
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

        Assert.Equal(2, good);
        Assert.Equal("broken: Level broken is not playable: dock count 0 is outside 1 to 10.", Assert.Single(problems));
    }
}
