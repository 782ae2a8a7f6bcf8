/*
 * Runs the extra dock slot against a booted game host. The constructor switches the booster's flag
 * on, unlocks the booster at level 1 and waits for the flag, since a level loaded by a test relies
 * on both. Each test then loads a level with a given number of docks and takes hold of the
 * placeholder or its badge. After granting the slot or changing the stock, it checks what those
 * same objects became. State lives in the game's singletons and in the player's stock.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The extra slot on a row that shows its placeholder: the placeholder becomes the slot where it stands, and its badge follows the player's stock.</summary>
public sealed class ExtraSlotPlaceholderTests : GameFixture
{
    private static DockManager Docks => DockManager.Instance!;

    public ExtraSlotPlaceholderTests()
        : base(new GameBootOptions()
            .Configure<RemoteConfigManager>(config => config.LiveOpsClient = new LocalLiveOpsFlagClient([new LiveOpsFlag("IsExtraSlotBoosterEnabledOnDock", "true")]))
            .Configure<SoHolder>(holder => holder.Configure(null, new BoosterSo { boosterData = [new BoosterBaseData { boosterType = CurrencyType.Booster5, unlockLevel = 1 }] }, null)))
    {
        // The flag only shows up while the host steps, so the wait is bounded at 600 and ends as
        // soon as the flag can be read.
        Host.StepUntil(() => RemoteConfigManager.Instance!.HasSatoriFlag("IsExtraSlotBoosterEnabledOnDock"), 600);
    }

    private void Load(int docks) => Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(Queue(docks, [Blaster()])));

    /// <summary>
    /// Positions are divided by the dock spacing, so they read as slot steps from the centre: five
    /// centred docks give -2, -1, 0, 1, 2 whatever the spacing is.
    /// </summary>
    private static float[] Xs => Docks.BlasterDocks.Select(d => MathF.Round(d.Transform.LocalPosition.X / Docks.blasterDocksSpacing, 3)).ToArray();

    [Fact]
    public void The_placeholder_becomes_the_extra_slot_where_it_stands_and_punches_while_nothing_else_moves()
    {
        Load(4);
        // Must be read before the grant, because the property is null afterwards.
        var placeholder = Docks.ExtraSlotPlaceholderDock!;

        Host.RunOnMainThread(Docks.AddExtraSlot);

        Assert.True(Docks.IsExtraSlotUsed);
        Assert.Null(Docks.ExtraSlotPlaceholderDock);
        // Four docks were loaded, so index 4 is the new fifth one; the same object must also close
        // the full list.
        Assert.Same(placeholder, Docks.BlasterDocks[4]);
        Assert.Same(placeholder, Docks.AllBlasterDocks[^1]);
        Assert.False(placeholder.extraSlotPlus!.ActiveSelf);
        Assert.False(Docks.IsExtraSlotPlaceholder(placeholder.Transform));
        Assert.True(placeholder.IsUsable);
        // Samples the punch at 0.1 s, while the scale is off one, and again at 0.4 s, when it has
        // settled. The positions match both times because the row already left room for the fifth
        // dock.
        Host.StepSeconds(0.1f);
        Assert.NotEqual(System.Numerics.Vector3.One, placeholder.Transform.LocalScale);
        Assert.Equal([-2f, -1f, 0f, 1f, 2f], Xs);
        Host.StepSeconds(0.3f);
        Assert.Equal(System.Numerics.Vector3.One, placeholder.Transform.LocalScale);
        Assert.Equal([-2f, -1f, 0f, 1f, 2f], Xs);

        Host.RunOnMainThread(LevelManager.Instance!.ClearCurrentLevel);
        Assert.False(placeholder.IsAlive());
        Assert.False(Docks.IsExtraSlotUsed);
    }

    [Fact]
    public void A_play_on_that_grants_the_slot_takes_the_placeholder()
    {
        Load(3);
        var placeholder = Docks.ExtraSlotPlaceholderDock!;

        Host.RunOnMainThread(() => EventManager.OnPlayOnRequested.Raise(new PlayOnOffer(2900, 5, true)));
        Host.StepSeconds(0.5f);

        Assert.Same(placeholder, Docks.BlasterDocks[^1]);
        // Three loaded docks plus the converted placeholder.
        Assert.Equal(4, Docks.BlasterDocks.Length);
    }

    [Fact]
    public void The_badge_shows_exactly_while_the_player_holds_extra_slot_boosters()
    {
        CurrencyManager.ExtraSlot.Value = 0;
        Load(4);
        var plus = Docks.ExtraSlotPlaceholderDock!.extraSlotPlus!;
        var badge = plus.GetComponent<ExtraSlotCountBadge>()!.badge!;
        Assert.False(badge.ActiveSelf);

        Host.RunOnMainThread(() => CurrencyManager.ExtraSlot.Value = 2);
        Assert.True(badge.ActiveSelf);
        Host.RunOnMainThread(() => CurrencyManager.ExtraSlot.Value = 0);
        Assert.False(badge.ActiveSelf);

        // Here the stock is set before the load, so the badge has to read the current value when
        // it is created instead of waiting for a change. The placeholder is fetched anew because
        // the load builds a new row.
        Host.RunOnMainThread(() => CurrencyManager.ExtraSlot.Value = 1);
        Load(4);
        Assert.True(Docks.ExtraSlotPlaceholderDock!.extraSlotPlus!.GetComponent<ExtraSlotCountBadge>()!.badge!.ActiveSelf);
    }
}
