using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Tests.Backend;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;
using static VoxelVolley.Game.Tests.Play.Boosters.BoosterKit;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>Which effect the fifth booster has: the shipped extra slot, switched by the remote configuration or by a level of the booster settings.</summary>
public sealed class FifthBoosterTests
{
    /// <summary>A game whose remote configuration serves <paramref name="remote"/> as the fifth booster's effect (and shows the extra-slot placeholder).</summary>
    private static GameFixture Game(string? remote)
    {
        var values = new FakeRemoteConfigClient();
        if (remote is not null) values.Values["fifthBoosterEffect"] = remote;
        var game = RemoteConfigTestSupport.StartGame(new LocalLiveOpsFlagClient([new LiveOpsFlag("IsExtraSlotBoosterEnabledOnDock", "true")]), values);
        Assert.True(game.Host.StepUntil(() => RemoteConfigTestSupport.Config.IsInitialized, 600));
        return game;
    }

    private static void Play(GameFixture game, string name)
    {
        LevelManager.LevelNumber.Value = 14;
        var level = WithBoard(Queue(5, [Blaster(), Blaster(), Blaster()], [Blaster(), Blaster(), Blaster()]), (ColorType.Red, 12));
        level.name = name;
        PlayKit.LoadExternally(game.Host, level);
        game.Host.StepSeconds(1.2f);
    }

    [Theory]
    [InlineData(null, null, BoosterEffect.ExtraSlot)]
    [InlineData("Cannon", null, BoosterEffect.Cannon)]
    [InlineData("ExtraSlot", null, BoosterEffect.ExtraSlot)]
    [InlineData("Cannon", "ExtraSlot", BoosterEffect.ExtraSlot)]
    [InlineData(null, "Cannon", BoosterEffect.Cannon)]
    public void The_level_beats_the_remote_configuration_which_beats_the_settings_default(string? remote, string? level, BoosterEffect effect)
    {
        using var game = Game(remote);
        if (level is not null) SoHolder.Instance!.BoosterSo!.fifthBoosterEffectLevels["switch-test"] = level;
        SetStocks(2);

        Play(game, "switch-test");
        // With the placeholder on the row the fifth button leaves the bar; it fires as the placeholder's tap does.
        Assert.Equal(effect == BoosterEffect.Cannon, Button(CurrencyType.Booster5).IsShownInBar);
        game.Host.RunOnMainThread(() => Button(CurrencyType.Booster5).TryActivate());
        game.Host.StepSeconds(0.5f);

        var docks = DockManager.Instance!;
        Assert.Equal(effect, FifthBooster.Current);
        Assert.Equal(effect == BoosterEffect.Cannon ? "Cannon" : "Extra Slot", Button(CurrencyType.Booster5).Data!.name);
        Assert.Equal(effect == BoosterEffect.Cannon, CannonBoosterController.IsActive);
        Assert.Equal(effect == BoosterEffect.ExtraSlot, docks.IsExtraSlotUsed);
        Assert.Equal(effect == BoosterEffect.ExtraSlot ? 1 : 2, Stock(CurrencyType.Booster5));
        // The placeholder on the row belongs to the extra slot: a cannon level has none.
        Assert.Equal(effect == BoosterEffect.ExtraSlot, docks.IsExtraSlotOnDock);
        Assert.DoesNotContain(game.Logged, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_remote_effect_of_no_known_name_is_one_line_and_the_settings_default_stands()
    {
        using var game = Game("Laser");
        Play(game, "switch-test");
        Assert.Equal(BoosterEffect.ExtraSlot, FifthBooster.Current);
        Assert.Equal(BoosterEffect.ExtraSlot, FifthBooster.Current);

        var line = Assert.Single(game.AllLogged, e => e.Level >= LogLevel.Error);
        Assert.Contains("\"Laser\" is no effect of the fifth booster", line.Message, StringComparison.Ordinal);
    }
}
