/*
 * Checks how the booster settings are read, from the shipped content and from files written for
 * the test. The shipped lists are loaded inside a full GameFixture and compared with the expected
 * order, the unlock levels and the level catalogue. The theories build JSON text and pass it to
 * LoadSettings, which loads it in a bare headless host and returns the parsed settings with the
 * logged messages. The log counts as part of the result: bad input must show up as a message and a
 * fallback, not as an exception.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>The booster settings files: the shipped lists, and a damaged list read record by record.</summary>
public sealed class BoosterContentTests
{
    /// <summary>
    /// Pins the shipped values, so a change to the order or the unlock levels in the settings must
    /// be made here as well.
    /// </summary>
    [Fact]
    public void The_shipped_lists_hold_every_booster_once_in_bar_order_with_unlocks_between_the_mechanics()
    {
        // Created inside the test, so the theories, which run on a host of their own, do not start
        // the full game.
        using var game = new GameFixture();
        var boosters = SoHolder.Instance!.BoosterSo!.boosterData;
        PreBoosterSo? preBoosters = null;
        // Loading runs on the main thread, and the captured local carries the result out.
        game.Host.RunOnMainThread(() => preBoosters = Resources.Load<PreBoosterSo>(nameof(PreBoosterSo)));

        Assert.Equal(BoosterSo.InLevelBoosters, boosters.Select(b => b.boosterType));
        Assert.Equal([0, 1, 2, 3, 4], boosters.Select(b => b.index));
        Assert.Equal([5, 7, 9, 11, 13], boosters.Select(b => b.unlockLevel));
        Assert.Equal(BoosterEffect.ExtraSlot, SoHolder.Instance.BoosterSo.FifthBoosterEffect);
        Assert.Equal("booster_cannon", SoHolder.Instance.BoosterSo.CannonBooster!.icon);
        var mechanics = SoHolder.Instance.MechanicSo!.mechanicData.Select(m => m.unlockLevel).ToHashSet();
        // A mechanic and a booster may not unlock on the same level: a new mechanic at 5, 7, 9, 11
        // or 13 fails here.
        Assert.DoesNotContain(boosters, b => mechanics.Contains(b.unlockLevel));
        Assert.All(boosters, b => Assert.False(string.IsNullOrWhiteSpace(b.info)));
        Assert.Equal([CurrencyType.PreBooster1, CurrencyType.PreBooster2], preBoosters!.preBoosterData.Select(b => b.boosterType));
        // "ooster" matches both "Booster" and "booster" under the case-sensitive comparison.
        Assert.DoesNotContain(game.AllLogged, e => e.Level >= LogLevel.Warning && e.Message.Contains("ooster", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_cannon_levels_are_levels_of_the_catalogue_that_come_after_the_cannon_unlocks()
    {
        using var game = new GameFixture();
        var settings = SoHolder.Instance!.BoosterSo!;
        // Levels without a number are dropped, so a settings entry that names one fails below as
        // no shipped level.
        var numbers = ShippedLevels.All.Where(l => l.Number is not null).ToDictionary(l => l.Key, l => l.Number!.Value);

        // Assert.All passes on an empty collection, so this keeps the checks below from passing
        // without an entry.
        Assert.NotEmpty(settings.fifthBoosterEffectLevels);
        Assert.All(settings.fifthBoosterEffectLevels, entry =>
        {
            Assert.Equal(nameof(BoosterEffect.Cannon), entry.Value);
            Assert.True(numbers.TryGetValue(entry.Key, out var number), entry.Key + " is no shipped level");
            // Strictly later: a cannon level equal to the unlock level fails.
            Assert.True(number > settings.CannonBooster!.unlockLevel, entry.Key + " comes before the cannon unlocks");
        });
    }

    /// <summary>
    /// The first string is pasted into the settings object as its remaining members, and null means
    /// that no warning may be logged. The cannon needs both its name and a valid record; a missing
    /// record, an unknown effect or a record of another booster type falls back to the extra slot.
    /// The Replace changes only the type, as "Booster5" occurs once in the record.
    /// </summary>
    public static TheoryData<string, BoosterEffect, string?> Effects => new()
    {
        // the settings' effect members → the default effect, and what the one line names
        { "\"fifthBoosterEffect\": \"Cannon\", \"cannonBooster\": " + CannonRecord, BoosterEffect.Cannon, null },
        { "\"fifthBoosterEffect\": \"ExtraSlot\", \"cannonBooster\": " + CannonRecord, BoosterEffect.ExtraSlot, null },
        { "\"fifthBoosterEffect\": \"Cannon\"", BoosterEffect.ExtraSlot, "the cannon has no record" },
        { "\"fifthBoosterEffect\": \"Laser\", \"cannonBooster\": " + CannonRecord, BoosterEffect.ExtraSlot, "\"Laser\" is no effect" },
        { "\"fifthBoosterEffect\": \"Cannon\", \"cannonBooster\": " + CannonRecord.Replace("Booster5", "Booster1", StringComparison.Ordinal), BoosterEffect.ExtraSlot, "is not a booster of this list" },
        { "\"fifthBoosterEffectLevels\": { \"level-003\": \"Wand\" }", BoosterEffect.ExtraSlot, "fifthBoosterEffectLevels.level-003" },
    };

    /// <summary>
    /// Valid as it stands: the first two rows of Effects use it and expect an empty log.
    /// </summary>
    private const string CannonRecord = """{ "boosterType": "Booster5", "icon": "booster_cannon", "name": "Cannon", "info": "Fire.", "boosterCost": 120, "purchaseAmountWithCurrency": 3, "unlockLevel": 13 }""";

    [Theory]
    [MemberData(nameof(Effects))]
    public void The_fifth_boosters_effect_is_the_extra_slot_unless_the_settings_name_the_cannon_and_give_its_record(string members, BoosterEffect effect, string? named)
    {
        // With two dollar signs only double braces interpolate, so the single braces stay JSON.
        // The empty booster list logs nothing itself, or the null rows would fail.
        var (boosters, logged) = LoadSettings($$"""{ "boosterData": [], {{members}} }""");

        Assert.Equal(effect, boosters.FifthBoosterEffect);
        // Holds for the last row too: its entry names an unknown effect and is dropped, not
        // stored.
        Assert.Empty(boosters.fifthBoosterEffectLevels);
        var lines = logged.Where(e => e.Level >= LogLevel.Warning).ToList();
        if (named is null)
        {
            Assert.Empty(lines);
            return;
        }

        Assert.Contains(lines, e => e.Message.Contains(named, StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes the JSON as the only file of a temporary content root, loads it and returns the
    /// settings with the messages logged after the host was built. The random folder name keeps
    /// test runs from sharing a file.
    /// </summary>
    private static (BoosterSo Settings, List<LogEntry> Logged) LoadSettings(string json)
    {
        var content = Path.Combine(Path.GetTempPath(), "vv-boosters-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "settings"));
        File.WriteAllText(Path.Combine(content, "settings", "BoosterSo.json"), json);
        var logged = new List<LogEntry>();
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = content });
            // Attached before the load, since the reader logs its complaints while loading.
            host.Runtime.MessageLogged += logged.Add;
            BoosterSo? boosters = null;
            host.RunOnMainThread(() => boosters = Resources.Load<BoosterSo>(nameof(BoosterSo)));
            return (boosters!, logged);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before this runs and no
            // longer uses the folder being deleted.
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Each record breaks one rule and is otherwise valid, so the logged line can only come from
    /// that rule. The limits are inclusive: 1 is accepted for cost, pack and unlock level, 0 is
    /// not. "entry 1 of" counts from zero, as the damaged record is second in the file.
    /// </summary>
    public static TheoryData<string, string> DamagedEntries => new()
    {
        // a second record as the file has it → what the one line names
        { """{ "boosterType": "Booster9", "icon": "booster_shuffle", "name": "W", "info": "i", "boosterCost": 1, "purchaseAmountWithCurrency": 1, "unlockLevel": 1 }""", "entry 1 of" },
        { """{ "boosterType": "Booster2", "icon": "booster_shuffle", "name": "W", "info": "i", "boosterCost": "lots", "purchaseAmountWithCurrency": 1, "unlockLevel": 1 }""", "entry 1 of" },
        { "\"not a record\"", "entry 1 of" },
        { """{ "boosterType": "Booster1", "icon": "booster_magnet", "name": "M", "info": "i", "boosterCost": 1, "purchaseAmountWithCurrency": 1, "unlockLevel": 1 }""", "Booster1 is listed twice" },
        { """{ "boosterType": "PreBooster1", "icon": "booster_magnet", "name": "M", "info": "i", "boosterCost": 1, "purchaseAmountWithCurrency": 1, "unlockLevel": 1 }""", "\"PreBooster1\" is not a booster of this list" },
        { """{ "boosterType": "Booster2", "icon": "booster_shuffle", "name": " ", "info": "i", "boosterCost": 1, "purchaseAmountWithCurrency": 1, "unlockLevel": 1 }""", "it has no name" },
        { """{ "boosterType": "Booster2", "icon": "wand", "name": "W", "info": "i", "boosterCost": 1, "purchaseAmountWithCurrency": 1, "unlockLevel": 1 }""", "its icon \"wand\" is no sprite" },
        { """{ "boosterType": "Booster2", "icon": "booster_shuffle", "name": "W", "info": "i", "boosterCost": 0, "purchaseAmountWithCurrency": 1, "unlockLevel": 1 }""", "its cost 0 is below 1" },
        { """{ "boosterType": "Booster2", "icon": "booster_shuffle", "name": "W", "info": "i", "boosterCost": 1, "purchaseAmountWithCurrency": 0, "unlockLevel": 1 }""", "its pack of 0 is below 1" },
        { """{ "boosterType": "Booster2", "icon": "booster_shuffle", "name": "W", "info": "i", "boosterCost": 1, "purchaseAmountWithCurrency": 1, "unlockLevel": 0 }""", "its unlock level 0 is below 1" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_bad_record_is_one_line_naming_it_and_only_that_booster_is_left_out(string damaged, string named)
    {
        const string Magnet = """{ "boosterType": "Booster1", "icon": "booster_magnet", "name": "Magnet", "info": "Pull.", "boosterCost": 100, "purchaseAmountWithCurrency": 3, "unlockLevel": 5 }""";
        const string Vacuum = """{ "boosterType": "Booster4", "icon": "booster_vacuum", "name": "Vacuum", "info": "Suck.", "boosterCost": 150, "purchaseAmountWithCurrency": 3, "unlockLevel": 11 }""";

        // The damaged record sits between two good ones, which shows that reading goes on after
        // it.
        var (boosters, logged) = LoadSettings($$"""{ "boosterData": [ {{Magnet}}, {{damaged}}, {{Vacuum}} ] }""");

        Assert.Equal([CurrencyType.Booster1, CurrencyType.Booster4], boosters.boosterData.Select(b => b.boosterType));
        // Indexes follow the surviving records, not the file: the vacuum is third in the file but
        // gets index 1, so the bar has no gap.
        Assert.Equal([0, 1], boosters.boosterData.Select(b => b.index));
        // Exactly one line, so a record must not be reported again by a later check.
        var line = Assert.Single(logged, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(named, line.Message, StringComparison.Ordinal);
        Assert.Contains("left out", line.Message, StringComparison.Ordinal);
    }
}
