/*
 * Checks how level variants are drawn, saved and reused. OnLoaded fills EntryMap from the saved
 * list if the checksum at its end matches the catalogue, and otherwise draws from
 * GameRandom.Source and saves anew. Variant 0 is the level without an alternative, and variant n
 * is the alternative at n - 1. Level numbers count from 1, but map keys and level indexes count
 * from 0.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Tests.Level.Catalog;

public sealed class LevelABTestsTests : IDisposable
{
    private readonly LevelCatalogFixture _game = new();
    private readonly IRandomSource _previousRandom = GameRandom.Source;

    public void Dispose()
    {
        // The source is static, so a scripted one left in place would reach later tests.
        GameRandom.Source = _previousRandom;
        _game.Dispose();
    }

    private static SoLevelABTestsData Catalogue(params (int LevelNumber, string[] Alternatives)[] entries) => new()
    {
        Entries = entries.Select(e => new SoLevelABTestsData.Entry(e.LevelNumber, e.Alternatives.Select(key => new SoLevelDataAssetReference(key)).ToArray())).ToArray(),
    };

    [Fact]
    public void Variants_are_drawn_once_and_kept_under_LevelABs_with_the_checksum()
    {
        // Level 5 lies between the two entries, so 3 is behind the player and 20 still ahead.
        CloudSaveData.Instance.LevelNumber.Value = 5;
        var random = new ScriptedRandomSource(2);
        GameRandom.Source = random;
        var first = Catalogue((20, new[] { "l20-b", "l20-c" }), (3, new[] { "l3-b" }));

        first.OnLoaded(LevelManager.CurrentLevelIndex);

        // Level 20 is ahead: drawn from 0 to 2. Level 3 is reached already: not in force.
        Assert.Equal(new[] { (0, 3) }, random.Requests);
        var checksum = first.CalculateChecksum();
        // One value for each entry in catalogue order, -1 for the one not in force, then the
        // checksum.
        Assert.Equal($"[2,-1,{checksum}]", PlayerPrefs.GetString("LevelABs"));
        Assert.True(first.TryGetLevel(19, out var chosen));
        Assert.Equal("l20-c", chosen!.AssetGUID);
        Assert.False(first.TryGetLevel(2, out _));

        // The next start reads the same catalogue: nothing is drawn again.
        var again = Catalogue((20, new[] { "l20-b", "l20-c" }), (3, new[] { "l3-b" }));
        again.OnLoaded(LevelManager.CurrentLevelIndex);
        Assert.Single(random.Requests);
        Assert.Equal(2, again.EntryMap[19].Variant);
    }

    [Theory]
    [InlineData(20, new[] { "l20-b", "l20-c", "l20-d" })] // one more alternative
    [InlineData(21, new[] { "l20-b", "l20-c" })] // another level number
    [InlineData(20, new[] { "l20-b", "l20-x" })] // another alternative
    public void Any_change_to_the_catalogue_draws_every_variant_again(int levelNumber, string[] alternatives)
    {
        GameRandom.Source = new ScriptedRandomSource(1, 0);
        Catalogue((20, new[] { "l20-b", "l20-c" })).OnLoaded(0);
        // The first catalogue saved variant 1. This new source counts only the draws of the
        // changed one, and its answer of 0 shows whether the old variant was kept.
        var random = new ScriptedRandomSource(0);
        GameRandom.Source = random;

        var changed = Catalogue((levelNumber, alternatives));
        changed.OnLoaded(0);

        Assert.Single(random.Requests);
        Assert.Equal(0, changed.EntryMap[levelNumber - 1].Variant);
        Assert.Equal(changed.CalculateChecksum(), SoLevelABTestsData.selectedVariants[^1]);
    }

    [Fact]
    public void The_checksum_wraps_in_32_bits_over_numbers_counts_and_keys()
    {
        var catalogue = Catalogue((7, new[] { "a", "bb" }), (9, Array.Empty<string>()));
        unchecked
        {
            var c = 2 + 713;
            // 529 is 23 x 23, so two rounds are folded into one: ((c * 23) + 7) * 23 + 2 equals c
            // * 529 + 7 * 23 + 2.
            c = (c * 529) + (7 * 23) + 2;
            c = (c * 23) + Utilities.CalculateStableStringHashCode("a");
            c = (c * 23) + Utilities.CalculateStableStringHashCode("bb");
            // An entry without alternatives still adds its number and a count of 0.
            c = (c * 529) + (9 * 23) + 0;
            Assert.Equal(c, catalogue.CalculateChecksum());
        }
    }

    [Fact]
    public void A_saved_variant_above_the_alternatives_is_capped_and_the_letters_follow_the_record()
    {
        var catalogue = Catalogue((4, new[] { "l4-b" }));
        SoLevelABTestsData.selectedVariants.Clear(saveChanges: false);
        SoLevelABTestsData.selectedVariants.Add(5, saveChanges: false);
        // The matching checksum must come last, or the saved 5 would be discarded and a variant
        // drawn. Only this call saves, after the list is complete.
        SoLevelABTestsData.selectedVariants.Add(catalogue.CalculateChecksum());
        GameRandom.Source = new ScriptedRandomSource();

        catalogue.OnLoaded(0);

        // The saved 5 is cut to 1, the number of alternatives.
        Assert.Equal(1, catalogue.EntryMap[3].Variant);
        var other = LevelCatalogFixture.Level("other");
        // While variant 1 is in force, a record other than l4-b gets no letter; under variant 0
        // the same record gets "A".
        Assert.Equal(string.Empty, catalogue.GetLevelVariantValue(3, other));
        catalogue.OverrideLevelVariant(3, 0);
        Assert.Equal("A", catalogue.GetLevelVariantValue(3, other));
        Assert.Equal(0, SoLevelABTestsData.selectedVariants[0]);
        // Index 8 has no entry, so there is no letter either.
        Assert.Equal(string.Empty, catalogue.GetLevelVariantValue(8, other));
    }
}
