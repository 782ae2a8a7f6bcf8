/*
 * Tests the typed remote variables against the preferences and the manager's remote values. A
 * variable that asks to be cached fixes the first value it gives and returns it from then on,
 * while the others follow the remote value. StartWith boots a game with chosen remote values and
 * returns once the manager is initialised. A restart is played by a second host or game over the
 * same folder or preference store.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Backend;

public sealed class RemoteVariableTests
{
    [Fact]
    public void A_cached_variable_keeps_its_first_value_across_a_restart()
    {
        // Both games use this one folder, so the second finds the first one's preferences; the
        // random name keeps test runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "vv-remote-" + Guid.NewGuid().ToString("N"));
        var variable = new RemoteIntegerSO("shopPopularBadgeIndex", 1, needToCache: true);
        using (StartWith(new() { UserDataPath = folder }, ("shopPopularBadgeIndex", "3")))
        {
            Assert.Equal(3, variable.value);
            // Caching leaves two entries, the value and a marker set to 1. The fallback of -1
            // would show that an entry is missing.
            Assert.Equal(3, PlayerPrefs.GetInt(variable.DefaultValuePrefKey, -1));
            Assert.Equal(1, PlayerPrefs.GetInt(variable.SecurityPrefKey, -1));
            Assert.True(RemoteConfigTestSupport.Config.IsInitialized);
        }

        try
        {
            // Killed without a save of its own, then started with a newer remote value.
            using var game = StartWith(new() { UserDataPath = folder }, ("shopPopularBadgeIndex", "5"));
            // The remote value is now 5, but the stored 3 wins.
            Assert.Equal(3, variable.GetValue());
            int implicitValue = variable;
            Assert.Equal(3, implicitValue);

            // Once fixed, the value stands even for an asset that no longer asks to be cached.
            Assert.Equal(3, new RemoteIntegerSO("shopPopularBadgeIndex", 1, needToCache: false).GetValue());
        }
        finally
        {
            // The game declared inside the try block is disposed before this runs, so it no longer
            // uses the folder being deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_cached_variable_read_before_activation_fixes_its_default()
    {
        // Carries the preferences from the bare host to the full game without a file.
        var store = new MemoryPreferenceStore();
        var variable = new RemoteBoolSO("earlySwitch", defaultValue: true, needToCache: true);
        using (new HeadlessHost(new RuntimeOptions { Preferences = store }))
        {
            // No remote value is active yet, so the read gives the default, and caching makes that
            // final.
            Assert.True(variable.GetValue());
        }

        using var game = StartWith(new() { Preferences = store }, ("earlySwitch", "false"));
        // The remote "false" comes too late to change the value already fixed.
        Assert.True(variable.GetValue());
        Assert.Equal("True", variable.ToString());
    }

    [Fact]
    public void A_live_variable_follows_the_remote_value_and_writes_nothing()
    {
        using var game = StartWith(new(), ("rate", "1.5"), ("text", "10, 20"));
        var absent = new RemoteFloatSO("absent", 0.25f);
        var rate = new RemoteFloatSO("rate", 0.25f);
        var text = new RemoteStringSO("text", "none");

        Assert.Equal(0.25f, absent.GetValue());
        // Read twice, as the first read of an uncached variable must not fix anything.
        Assert.Equal(0.25f, absent.GetValue());
        Assert.Equal(1.5f, rate.GetValue());
        Assert.Equal("10, 20", text.value);
        Assert.False(PlayerPrefs.HasKey(absent.SecurityPrefKey));
        Assert.False(PlayerPrefs.HasKey(rate.DefaultValuePrefKey));
    }

    [Fact]
    public void The_managers_variables_take_their_defaults_from_the_shipped_file()
    {
        using var game = new GameFixture();
        var manager = RemoteConfigManager.Instance!;
        Assert.Equal(1, manager.remoteShopPopularBadgeIndex.DefaultValue);
        Assert.Equal("20,45,90", manager.remoteRateUsAndroid.DefaultValue);
        Assert.False(manager.remoteIsComplementaryBoosterTutorialActive.DefaultValue);
        // The marker's key is the variable's own key with a fixed ending. Changing that ending
        // would orphan markers already stored on devices.
        Assert.Equal("isComplementaryBoosterTutorialActive_key_already_saved", manager.remoteIsComplementaryBoosterTutorialActive.SecurityPrefKey);
    }

    private static GameFixture StartWith(GameBootOptions options, params (string Key, string? Value)[] values)
    {
        var client = new FakeRemoteConfigClient();
        foreach (var (key, value) in values) client.Values[key] = value;
        var game = RemoteConfigTestSupport.StartGame(new FakeLiveOpsClient(), client, refreshOnStart: false, options: options);
        // Waits for the initialisation, so that reads in the tests see the given values and not
        // the defaults.
        Assert.True(game.Host.StepUntil(() => RemoteConfigTestSupport.Config.IsInitialized, 30));
        return game;
    }
}
