/*
 * Small levels are loaded, blasters or tools are sent to the docks, and the tests check which dock
 * holds what, both at once and after the flight. A dock is taken as soon as a placement is
 * accepted, whereas arriving takes time, so many tests check the booking first and then step the
 * clock. Placing goes through TryPlaceBlaster, which answers whether the tap was accepted. The
 * second class starts the game with a remote flag and an unlocked booster, so that an extra-slot
 * placeholder joins the row.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Play.Tools;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Haptics;
using VoxelVolley.Platform.LiveOps;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The dock row: its layout, placing a tapped group (refusals, closing up, the magnet's pull), pilot and utility docks, the ivy lock and the teardown.</summary>
public sealed class DockTests : GameFixture
{
    private static DockManager Docks => DockManager.Instance!;

    private static PlaceableManager Queue => PlaceableManager.Instance!;

    private void Load(SoLevelData level) => Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));

    /// <summary>
    /// Dock positions in units of the dock spacing, rounded so that they compare exactly and do not
    /// depend on how wide the spacing is.
    /// </summary>
    private static float[] DockXs => Docks.BlasterDocks.Select(d => MathF.Round(d.Transform.LocalPosition.X / Docks.blasterDocksSpacing, 3)).ToArray();

    [Fact]
    public void Four_docks_without_a_placeholder_are_centred_on_the_row()
    {
        Load(Queue(4, [Blaster()]));
        // Centred means the middle of the row is at 0: dock i of four sits at i - 1.5.
        Assert.Equal([-1.5f, -0.5f, 0.5f, 1.5f], DockXs);
        Assert.Null(Docks.ExtraSlotPlaceholderDock);
        Assert.False(Docks.IsExtraSlotOnDock);
        Assert.All(Docks.BlasterDocks, d => Assert.Equal(BlasterDockController.AnimationState.Idle, d.State));
        Assert.Equal(PlayLayoutArtZ, Docks.BlasterDocks[0].Transform.LocalPosition.Z);
    }

    private static float PlayLayoutArtZ => VoxelVolley.Game.Art.PlayLayoutArt.DockRowZ;

    [Fact]
    public void A_refused_tap_warns_and_shakes_the_whole_group_and_a_docked_blaster_is_refused_quietly()
    {
        var a = Blaster();
        var b = Blaster();
        var c = Blaster();
        Rope(a, b);
        Rope(b, c);
        // Three blasters roped across three columns with only two docks: the group cannot fit, and
        // it may not be split.
        Load(Queue(2, [a], [b], [c]));
        var haptics = (RecordingHapticsService)VibrationManager.Service;
        var first = Queue.FindPlaceableByData(a)!;
        var placed = true;

        Host.RunOnMainThread(() => placed = Docks.TryPlaceBlaster(first));

        Assert.False(placed);
        // One buzz for the whole group, although all three members shake.
        Assert.Equal(1, haptics.Count(HapticPreset.Warning));
        Assert.All(first.AllConnectedBlasters, member => Assert.True(member.IsWarningAnimationPlaying));
        Assert.Equal(3, Queue.PlaceablesInQueue.Count);

        Load(Queue(2, [Blaster()]));
        var lone = (BlasterController)Queue.PlaceablesInQueue[0];
        Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(lone)));
        // The second tap on a blaster already docked is refused, yet the warning count stays at 1
        // from the first half of the test.
        Host.RunOnMainThread(() => placed = Docks.TryPlaceBlaster(lone));
        Assert.False(placed);
        Assert.Equal(1, haptics.Count(HapticPreset.Warning));
    }

    [Fact]
    public void A_roped_group_first_closes_the_row_up_then_fills_it_in_column_then_row_order()
    {
        var x = Blaster(ColorType.Blue);
        var y = Blaster(ColorType.Green);
        var left = Blaster();
        var right = Blaster();
        Rope(left, right);
        // The columns become a to d, so the ids below read column letter, then row counted from 1.
        Load(Queue(5, [x], [left], [right], [y]));
        var docked = new[] { x, y }.Select(r => Queue.FindPlaceableByData(r)!).ToArray();
        Host.RunOnMainThread(() =>
        {
            // Docks 0 and 2 are taken, leaving a gap at 1, so the row has three free docks but not
            // in one run.
            docked[0].Place(Docks.BlasterDocks[0]);
            docked[1].Place(Docks.BlasterDocks[2]);
            // Place only fills the dock; here the blaster is taken out of the queue by hand, which
            // a tap would otherwise see to.
            Queue.RemovePlaceableFromQueue(docked[0]);
            Queue.RemovePlaceableFromQueue(docked[1]);
        });
        Host.StepSeconds(0.5f);

        // The right-hand member is tapped on purpose: the group must still be placed from the
        // left, not from the one that was touched.
        Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(Queue.FindPlaceableByData(right)!)));

        // d1 has moved from dock 2 to dock 1, and b1 and c1 follow it. This is settled at once,
        // before any blaster has arrived.
        Assert.Equal(["a1", "d1", "b1", "c1", "-"], Docks.BlasterDocks.Select(d => d.DockedPlaceable?.Id ?? "-"));
        Host.StepSeconds(0.5f);
        Assert.All(Docks.BlasterDocks.Take(4), d => Assert.True(d.DockedPlaceable!.IsPlacedToDock));
        // The link must hold both ways: the dock names its blaster and the blaster names the same
        // dock, also after the move.
        Assert.All(Docks.BlasterDocks.Take(4), d => Assert.Same(d, d.DockedPlaceable!.CurrentDock));
    }

    [Fact]
    public void A_rope_stack_of_one_column_leaves_as_a_whole_from_the_front()
    {
        var front = Blaster();
        var middle = Blaster();
        var back = Blaster();
        Rope(front, middle);
        Rope(middle, back);
        // The ropes tie the first three of the column; the fourth is not tied, so it must stay
        // behind and move up to the front row.
        Load(Queue(5, [front, middle, back, Blaster(ColorType.Blue)]));

        Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(Queue.FindPlaceableByData(front)!)));

        Assert.Equal(["a1", "a2", "a3", "-", "-"], Docks.BlasterDocks.Select(d => d.DockedPlaceable?.Id ?? "-"));
        Assert.Equal("a4", Assert.Single(Queue.PlaceablesInQueue).Id);
        Assert.Equal(0, Queue.PlaceablesInQueue[0].Row);
    }

    [Fact]
    public void With_the_magnet_active_any_row_may_be_picked_and_the_group_is_placed_after_the_pull()
    {
        Load(Queue(5, [Blaster(), Blaster(ColorType.Blue)]));
        var booster = new GameObject("magnet").AddComponent<TestBooster>();
        // From here a blaster in the back row may be tapped, which would be refused without the
        // magnet.
        booster.Activate(CurrencyType.Booster1);
        var pulled = new List<BlasterController>();
        EventManager.OnMagnetAnimationStarted += pulled.Add;
        var rear = (BlasterController)Queue.PlaceablesInQueue[1];

        Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(rear)));

        Assert.Equal([rear], pulled);
        Assert.True(MagnetBoosterController.IsMagnetInUsage);
        // While the magnet is pulling one blaster, even the one in the front row cannot be placed
        // by itself.
        Assert.False(((BlasterController)Queue.PlaceablesInQueue[0]).IsSelfPlaceable());
        // The tap is accepted at once but the dock is given only after the pull; the two steps
        // look 0.05 s before and after that moment.
        Host.StepSeconds(DockManager.MagnetPlacementDelay - 0.05f);
        Assert.Null(rear.CurrentDock);
        Host.StepSeconds(0.1f);
        Assert.Same(Docks.BlasterDocks[0], rear.CurrentDock);
        booster.Deactivate();
        // A static flag that would carry over into later tests, so it is cleared by hand.
        MagnetBoosterController.IsMagnetInUsage = false;
    }

    [Fact]
    public void A_pilot_blaster_goes_only_into_a_pilot_dock()
    {
        var pilot = new BlasterData { color = ColorType.Red, bulletCount = 2, isPilot = true };
        Load(Queue(5, [pilot], [Blaster()]));
        var blaster = Queue.FindPlaceableByData(pilot)!;
        Assert.Same(Docks.PilotBlasterDocks, Docks.GetTargetDocksForBlaster(blaster));
        // Asked by type alone, with no blaster to look at, the choice falls on the ordinary row.
        Assert.Same(Docks.BlasterDocks, Docks.GetTargetDocksForBlaster(typeof(BlasterController)));

        Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(blaster)));

        Assert.Same(Docks.PilotBlasterDocks[0], blaster.CurrentDock);
        // The ordinary docks are untouched, so a pilot takes up no room in the row.
        Assert.All(Docks.BlasterDocks, d => Assert.True(d.IsUsable));
        Assert.Same(blaster, Docks.PilotBlasterDocks[0].DockedPlaceable);
    }

    [Fact]
    public void A_level_with_a_machete_locks_its_last_dock_with_ivy_until_the_lock_is_cut()
    {
        // The machete in the queue is what brings the ivy; of the three docks only the last is
        // locked.
        Load(Queue(3, [Blaster()], [Of(BlasterType.Machete)]));
        var last = Docks.BlasterDocks[^1];
        Assert.True(last.HasIvyLock);
        Assert.False(last.IsUsable);
        // A locked dock is not counted as empty, although no blaster stands in it.
        Assert.Equal(2, Docks.BlasterDocks.EmptyDockCount());
        Host.StepSeconds(IvyLockController.OpenDelay + 0.05f);
        Assert.Equal(IvyLockController.AnimationState.Open, last.CurrentIvyLock!.State);

        // The call is bound to the lock itself, so it does not matter that the dock lets go of it
        // later. From the hit on, the fail search is held off.
        Host.RunOnMainThread(last.CurrentIvyLock.AnimateHit);
        Assert.True(LevelStateManager.Instance!.IsFailSearchPrevented);
        // Once the closing is over the lock is gone, the dock counts again and the fail search is
        // released, as the checks below show.
        Host.StepSeconds(IvyLockController.CloseDuration + 0.05f);

        Assert.False(last.HasIvyLock);
        Assert.True(last.IsUsable);
        Assert.False(LevelStateManager.Instance.IsFailSearchPrevented);
    }

    [Fact]
    public void Tools_wait_in_utility_docks_made_as_needed_and_close_up_when_one_empties()
    {
        Load(Queue(3, [Of(BlasterType.Hammer), Of(BlasterType.Hammer), Of(BlasterType.Hammer)]));
        var tools = Queue.PlaceablesInQueue.Cast<HammerController>().ToList();
        Host.RunOnMainThread(() =>
        {
            foreach (var tool in tools) Docks.PlaceUtility(tool);
        });
        Host.StepSeconds(1f);

        // Three tools wait at once, so three docks had to be made, one for each.
        Assert.Equal(3, Docks.UtilityDocks.Count);
        Assert.Empty(Queue.PlaceablesInQueue);
        // The list holds the newest dock first, so reversing it gives the docks in the order the
        // tools came.
        var byAge = Docks.UtilityDocks.Reverse().ToList();
        var start = Docks.utilityDocksStartPosition!.LocalPosition;
        for (var k = 0; k < 3; k++)
        {
            // The oldest dock sits at the start position and each later one is a further offset
            // along.
            Assert.Equal(start + Docks.utilityDocksPositionOffset * k, byAge[k].Transform.LocalPosition);
            Assert.Same(tools[k], byAge[k].DockedPlaceable);
        }

        // Emptying the middle dock must pull the tool behind it forward. The docks themselves stay
        // where they are, and the free one ends up last.
        Host.RunOnMainThread(() => byAge[1].Empty(tools[1]));

        Assert.Same(tools[2], byAge[1].DockedPlaceable);
        Assert.Null(byAge[2].DockedPlaceable);
        Assert.Same(byAge[1], tools[2].CurrentDock);

        Host.RunOnMainThread(LevelManager.Instance!.ClearCurrentLevel);
        // Clearing a level empties the utility docks but keeps them for reuse, whereas the blaster
        // docks are removed.
        Assert.Equal(3, Docks.UtilityDocks.Count);
        Assert.All(Docks.UtilityDocks, d => Assert.Null(d.DockedPlaceable));
        Assert.Empty(Docks.BlasterDocks);
        Assert.Empty(Docks.AllBlasterDocks);
        Assert.False(Docks.IsExtraSlotUsed);
    }

    [Fact]
    public void The_slots_take_the_light_look_in_light_mode_and_the_fail_search_makes_them_throb()
    {
        Load(Queue(3, [Blaster()]));
        var dock = Docks.BlasterDocks[0];
        var dark = dock.slotRenderer!.SharedMaterial;
        VoxelVolley.Game.Level.Board.EnvironmentManager.IsLightModeEnabled.Value = true;
        // Setting the switch is not enough for the slots; the refresh is what hands them the new
        // material and animator.
        Host.RunOnMainThread(() => VoxelVolley.Game.Level.Board.EnvironmentManager.Instance!.RefreshLightMode());

        Assert.Same(dock.lightSlotMaterial, dock.slotRenderer.SharedMaterial);
        Assert.Same(dock.lightAnimatorController, dock.animator!.Controller);
        Assert.Equal(BlasterDockController.AnimationState.Idle, dock.State);

        Host.RunOnMainThread(() => LevelStateManager.Instance!.SetFailSearchState(true));
        Assert.Equal(BlasterDockController.AnimationState.Max, dock.State);
        // The state is checked on the animator as well, so the dock's own record and what is
        // playing cannot drift apart.
        Assert.True(dock.animator.GetCurrentAnimatorStateInfo(0).IsName("Slot_AboutToBeMaxed"));
        Host.RunOnMainThread(() => LevelStateManager.Instance!.SetFailSearchState(false));
        Assert.Equal(BlasterDockController.AnimationState.Idle, dock.State);
        // Back at idle the animator is switched off after a few frames, so a resting slot costs no
        // animation.
        Host.Step(10);
        Assert.False(dock.animator.Enabled);

        // The switch is static, so it is turned back for later tests. This also checks that the
        // very same dark material returns.
        VoxelVolley.Game.Level.Board.EnvironmentManager.IsLightModeEnabled.Value = false;
        Host.RunOnMainThread(() => VoxelVolley.Game.Level.Board.EnvironmentManager.Instance!.RefreshLightMode());
        Assert.Same(dark, dock.slotRenderer.SharedMaterial);
    }

    [Fact]
    public void The_dock_row_buzzes_the_player_while_blasters_shoot()
    {
        var record = Blaster(ColorType.Red, 6);
        Load(WithBoard(Queue(5, [record]), (ColorType.Red, 6)));
        var haptics = (RecordingHapticsService)VibrationManager.Service;
        Host.Step(6);
        // Drops whatever loading the level and the first frames recorded, so the count starts with
        // the placement.
        haptics.Clear();
        Host.RunOnMainThread(() => Docks.TryPlaceBlaster(Queue.FindPlaceableByData(record)!));

        Host.StepSeconds(1f);

        Assert.True(haptics.Count(HapticPreset.Selection) > 0);
    }
}

/// <summary>The dock row with the extra-slot placeholder switched on remotely and the extra-slot booster unlocked.</summary>
public sealed class ExtraSlotDockTests : GameFixture
{
    private static DockManager Docks => DockManager.Instance!;

    /// <summary>
    /// Both are set up before the game starts: a local client that answers the remote flag with
    /// "true", and a booster table that unlocks the extra slot from level 1. The placeholder needs
    /// the flag and the unlock.
    /// </summary>
    public ExtraSlotDockTests()
        : base(new GameBootOptions()
            .Configure<RemoteConfigManager>(config => config.LiveOpsClient = new LocalLiveOpsFlagClient([new LiveOpsFlag("IsExtraSlotBoosterEnabledOnDock", "true")]))
            .Configure<SoHolder>(holder => holder.Configure(null, new BoosterSo { boosterData = [new BoosterBaseData { boosterType = CurrencyType.Booster5, unlockLevel = 1 }] }, null)))
    {
    }

    [Fact]
    public void Four_docks_and_the_placeholder_share_the_centred_row_and_the_placeholder_is_no_dock_yet()
    {
        // The flag arrives some frames after the start, so it is awaited, for 600 frames at most,
        // before the level lays out its row.
        Host.StepUntil(() => RemoteConfigManager.Instance!.HasSatoriFlag("IsExtraSlotBoosterEnabledOnDock"), 600);
        Assert.True(DockManager.IsExtraSlotBoosterUnlocked());
        Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(Queue(4, [Blaster()])));

        var placeholder = Docks.ExtraSlotPlaceholderDock!;
        // Five places share the row, so place i sits at i - 2: the docks move half a spacing to
        // the left of where four stand alone, and the placeholder takes the last place, at 2.
        Assert.Equal([-2f, -1f, 0f, 1f], Docks.BlasterDocks.Select(d => MathF.Round(d.Transform.LocalPosition.X / Docks.blasterDocksSpacing, 3)));
        Assert.Equal(2f, MathF.Round(placeholder.Transform.LocalPosition.X / Docks.blasterDocksSpacing, 3));
        // It is drawn in the row but kept out of the dock lists, so no blaster can be sent to it.
        Assert.DoesNotContain(placeholder, Docks.AllBlasterDocks);
        Assert.True(placeholder.IsExtraSlot);
        Assert.Equal(LevelDifficulty.VeryHard, placeholder.Style);
        Assert.True(placeholder.extraSlotPlus!.ActiveSelf);
        // The placeholder is recognised by its placement point, which is what gets passed in here;
        // an ordinary dock's transform must not match.
        Assert.True(Docks.IsExtraSlotPlaceholder(placeholder.PlacementPoint));
        Assert.False(Docks.IsExtraSlotPlaceholder(Docks.BlasterDocks[0].Transform));
    }
}
