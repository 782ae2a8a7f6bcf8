/*
 * Checks the remote defaults file that ships with the game against the flags and config keys the
 * code knows, then checks how bad entries are handled. The first two tests read the manager of the
 * game that the fixture starts, which has loaded the shipped file. The theory starts another game
 * over a temporary content folder, so its defaults come from the row's JSON alone.
 */
using System.Reflection;
using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.RemoteConfig;

namespace VoxelVolley.Game.Tests.Backend;

public sealed class ShippedDefaultsTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_defaults_file_parses_into_every_flag_it_names_and_names_no_flag_the_game_lacks()
    {
        var defaults = ShippedRemoteDefaults.Load(Resources.ContentRoot);
        var manager = RemoteConfigManager.Instance!;
        // Collects the public instance fields whose value is a flag and keys them by RemoteKey.
        // Reflection reads the key because the flags differ in their type argument. Two fields
        // with the same key make ToDictionary throw, which fails the test.
        var flagFields = typeof(RemoteConfigManager).GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Select(field => field.GetValue(manager))
            .Where(value => value is not null && IsFlag(value.GetType()))
            .ToDictionary(value => (string)value!.GetType().GetProperty("RemoteKey")!.GetValue(value)!, value => value!);

        var named = defaults.Flags.Select(flag => flag.Name).ToList();
        // A name listed twice would make the distinct count smaller.
        Assert.Equal(named.Count, named.Distinct().Count());
        // Both lists are sorted the same way, so a flag missing from the file and a name unknown
        // to the game each break the equality.
        Assert.Equal(manager.KnownFlagNames.OrderBy(n => n, StringComparer.Ordinal), named.OrderBy(n => n, StringComparer.Ordinal));
        foreach (var shipped in defaults.Flags)
        {
            if (!flagFields.TryGetValue(shipped.Name, out var flag))
            {
                // Only the raw-text flags live outside the flag fields.
                Assert.Contains(shipped.Name, new[] { RemoteConfigManager.LevelOverridesFlag, RemoteConfigManager.LevelABTestsFlag });
                continue;
            }

            Assert.NotNull(shipped.Value);
            if (flag is SatoriObjectFlag)
            {
                // Strict: a misspelt member would otherwise be dropped without a word.
                var strict = new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error };
                // Object flags carry their settings as their own members, so the JSON is read into
                // the flag's type and not into a separate value type.
                Assert.NotNull(JsonConvert.DeserializeObject(shipped.Value!, flag.GetType(), strict));
            }
        }

        // The same two-way check for the plain remote config keys.
        Assert.Equal(manager.KnownRemoteConfigKeys.OrderBy(n => n, StringComparer.Ordinal), defaults.RemoteConfigValues.Keys.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Empty(_game.Logged.Warnings());
    }

    [Fact]
    public void The_shipped_values_become_the_defaults_of_the_flags()
    {
        var manager = RemoteConfigManager.Instance!;
        // The built-in value is 0, as the bad-entry test below shows, so 5 can only have come from
        // the file.
        Assert.Equal(5f, manager.FailCountdown.DefaultValue);
        Assert.Equal(1, manager.LevelVersion.DefaultValue);
        Assert.True(manager.IsOfflinePlayAllowed.DefaultValue);
        Assert.Equal(new[] { "Saturday", "Sunday" }, manager.MidGameLeaderboardConfig.pirateDays);
        Assert.Equal(20, manager.LevelUpCoinReward.normal);
        Assert.Equal("none", manager.AdOptimizerConfig.cohort);
        Assert.Equal(20, manager.AdOptimizerConfig.loopMinBaseEcpm);
        Assert.Equal(0, manager.AdBreakConfig.mod);
        Assert.Equal(1, manager.LevelUpDifficultyMultiplier.normal);
        Assert.Equal(4, manager.LevelUpDifficultyMultiplier.nightmare);
    }

    /// <summary>
    /// Each row pairs a file with text that a warning must contain. The last two rows demand the
    /// full path and reason, so NaN and -Infinity, which standard JSON lacks, must get past parsing
    /// and be refused as not finite.
    /// </summary>
    [Theory]
    [InlineData("""{"flags": {"FailCountdown": "soon"}}""", "FailCountdown")]
    [InlineData("""{"flags": {"Unheard": 1}}""", "Unheard")]
    [InlineData("""{"remoteConfig": {"shopPopularBadgeIndex": "first"}}""", "shopPopularBadgeIndex")]
    [InlineData("""{"flags": {"FailCountdown": NaN}}""", "remote/defaults.json: \"flags.FailCountdown\" is NaN, not a finite number")]
    [InlineData("""{"remoteConfig": {"shopPopularBadgeIndex": -Infinity}}""", "remote/defaults.json: \"remoteConfig.shopPopularBadgeIndex\" is -Infinity, not a finite number")]
    public void A_bad_entry_in_a_defaults_file_is_named_and_leaves_the_built_in_value(string json, string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vv-defaults-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "remote"));
        try
        {
            File.WriteAllText(Path.Combine(folder, ShippedRemoteDefaults.FileName), json);
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder it reads from.
            using var game = RemoteConfigTestSupport.StartGame(options: new() { ContentRoot = folder });
            var manager = RemoteConfigTestSupport.Config;
            Assert.Contains(game.AllLogged.Warnings(), e => e.Message.Contains(name, StringComparison.Ordinal));
            // Both values are checked for every row, including the one the row doesn't mention.
            // The shipped 5 must not appear either, since this folder replaces the shipped
            // content.
            Assert.Equal(0f, manager.FailCountdown.DefaultValue);
            Assert.Equal(0, manager.remoteShopPopularBadgeIndex.DefaultValue);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Climbs the base types, because a flag may derive from SatoriFlag&lt;&gt; instead of being
    /// one directly. A class derived from SatoriFlag&lt;float&gt; matches on the second step; a
    /// type with no such ancestor runs out at null and gives false.
    /// </summary>
    private static bool IsFlag(Type type)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (current.IsGenericType && current.GetGenericTypeDefinition() == typeof(SatoriFlag<>)) return true;
        }

        return false;
    }
}
