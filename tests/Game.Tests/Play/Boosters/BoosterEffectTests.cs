/*
 * Plays whole booster uses on the headless game and checks what is used, when, and what it costs.
 * The constructor sets the stocks to 2 and records each use with its game time in _used, which the
 * tests compare with the times of other events. A typical test loads a level with Play, taps a bar
 * button, steps the host until the overlay is ready, taps a target and steps past the effect's
 * delay. It then checks the stock, the active and in-usage flags and the level's pause. Other
 * tests leave that path through a missed tap, a retry or the purchase popup.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.Boosters.BoosterKit;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>The magnet, shuffle, bounce and extra slot fired from the bar, the overlay's taps and the purchase path, on the headless game at level 14.</summary>
[CasesApart]
public sealed class BoosterEffectTests : GameFixture
{
    /// <summary>
    /// Length of one frame at 60 frames a second, used to correct a time read just after a tap.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Uses in the order they were announced, with the game time of each.
    /// </summary>
    private readonly List<(CurrencyType Type, float At)> _used = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so each starts with an empty list and a stock of
    /// 2: one use leaves 1, a cancelled booster leaves 2.
    /// </summary>
    public BoosterEffectTests()
    {
        SetStocks(2);
        EventManager.OnBoosterUsed += type => _used.Add((type, Time.TimeSinceStart));
    }

    private static DockManager Docks => DockManager.Instance!;

    private static PlaceableManager Queue => PlaceableManager.Instance!;

    /// <summary>
    /// Row 0 is the front of a column. Single throws when the cell is empty, so a wrong assumption
    /// about the queue fails right here.
    /// </summary>
    private static BlasterController At(int column, int row) => (BlasterController)Queue.PlaceablesInQueue.Single(p => p.Column == column && p.Row == row);

    /// <summary>Level 14 of the progress, playing a record of <paramref name="docks"/> docks over a board of forty red voxels.</summary>
    private void Play(int docks, params BlasterData[][] columns)
    {
        // Past the last unlock at 13, so the bar has no locked button.
        LevelManager.LevelNumber.Value = 14;
        PlayKit.LoadExternally(Host, WithBoard(Queue(docks, columns), (ColorType.Red, 40)));
        Host.StepSeconds(1.2f);
    }

    /// <summary>
    /// Blaster() runs once per cell, so each cell holds a record of its own, which lookups by
    /// record depend on.
    /// </summary>
    private static BlasterData[][] Columns(int count, int rows) => Enumerable.Range(0, count).Select(_ => Enumerable.Range(0, rows).Select(_ => Blaster()).ToArray()).ToArray();

    /// <summary>
    /// Ropes a to b and b to c, so a and c belong together only through b. All three stand in the
    /// second row, behind a free blaster, and five docks leave room for the group.
    /// </summary>
    [Fact]
    public void The_magnet_pulls_a_roped_group_of_three_for_one_unit_used_four_tenths_after_the_first_leaves()
    {
        var a = Blaster();
        var b = Blaster();
        var c = Blaster();
        Rope(a, b);
        Rope(b, c);
        Play(5, [Blaster(), a], [Blaster(), b], [Blaster(), c]);
        var left = new List<(BasePlaceableController Placeable, float At)>();
        Queue.OnPlaceableLeftQueue += p => left.Add((p, Time.TimeSinceStart));
        // Starts at a time no event can have, so a completion that never fires fails the
        // comparison below.
        var hiddenAt = -1f;
        EventManager.OnMagnetAnimationCompleted += () => hiddenAt = Time.TimeSinceStart;

        TapButton(Host, CurrencyType.Booster1);
        Host.StepSeconds(0.5f);
        PlayKit.Tap(Host, Queue.FindPlaceableByData(a)!);
        // Picking the target moves the magnet from active to in usage and shuts the overlay's
        // input, so a second tap cannot pick another group.
        Assert.True(MagnetBoosterController.IsMagnetInUsage);
        Assert.False(Overlay.inputAllowed);
        // The placement delay and the use delay run one after the other; the extra 0.2 s is
        // margin.
        Host.StepSeconds(DockManager.MagnetPlacementDelay + MagnetBoosterController.UseDelay + 0.2f);

        Assert.Equal(3, left.Count);
        var used = Assert.Single(_used);
        Assert.Equal(CurrencyType.Booster1, used.Type);
        // Measured from the first blaster to leave, not from the tap, and compared to two
        // decimals.
        Assert.Equal(MagnetBoosterController.UseDelay, used.At - left[0].At, 2);
        // Exact equality holds because both events are raised at the same game time.
        Assert.Equal(used.At, hiddenAt);
        // Three blasters moved, but the stock went only from 2 to 1.
        Assert.Equal(1, Stock(CurrencyType.Booster1));
        Assert.False(MagnetBoosterController.IsMagnetInUsage);
        Assert.False(BaseBoosterController.IsAnyBoosterActive());
        Assert.False(LevelStateManager.Instance!.IsPaused);
        Assert.All([a, b, c], r => Assert.Contains(Docks.BlasterDocks, d => d.DockedPlaceable?.Data == r));
    }

    /// <summary>
    /// Remembers the cell of each of the 12 blasters, then checks that each has a new cell and that
    /// the set of cells is unchanged. Without the second check, two blasters in one cell would
    /// pass.
    /// </summary>
    [Fact]
    public void The_shuffle_is_used_a_second_and_a_half_after_its_start_with_every_free_front_blaster_in_another_cell()
    {
        Play(5, Columns(4, 3));
        var moved = Queue.PlaceablesInQueue.ToDictionary(p => p, p => p.Index);

        TapButton(Host, CurrencyType.Booster2);
        Assert.True(Overlay.shuffleButton!.GameObject.ActiveSelf);
        Host.StepSeconds(0.3f);
        PlayKit.Tap(Host, (RectTransform)Overlay.shuffleButton.Transform);
        // The clock is read only after Tap returns, so one frame is taken off; comparing to one
        // decimal absorbs what remains.
        var start = Time.TimeSinceStart - Frame;
        Assert.False(Overlay.popup!.GameObject.ActiveSelf);
        Host.StepSeconds(MagicWand3DController.ShuffleLength + 0.2f);

        var used = Assert.Single(_used);
        Assert.Equal(MagicWand3DController.ShuffleLength, used.At - start, 1);
        Assert.All(Queue.PlaceablesInQueue, p => Assert.NotEqual(moved[p], p.Index));
        // Sorted by column and then row, as the queue's own order may differ after the shuffle.
        Assert.Equal(moved.Values.OrderBy(i => i.X).ThenBy(i => i.Y), Queue.PlaceablesInQueue.Select(p => p.Index).OrderBy(i => i.X).ThenBy(i => i.Y));
        Assert.False(ShuffleBoosterController.IsActive);
        Assert.Equal(1, Stock(CurrencyType.Booster2));
    }

    /// <summary>
    /// The use is tied to the completion event rather than to a fixed delay, so the move's length
    /// can change without breaking the test.
    /// </summary>
    [Fact]
    public void The_bounce_lifts_a_docked_blaster_to_a_ghost_dock_and_is_used_when_the_move_completes()
    {
        Play(5, Columns(3, 4));
        // Docked directly instead of by a tap; the short wait after it leaves the blaster still in
        // its dock when the bounce starts.
        Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(At(0, 0))));
        Host.StepSeconds(0.2f);
        var docked = Docks.BlasterDocks[0].DockedPlaceable!;
        var completedAt = -1f;
        EventManager.OnBounceAnimationCompleted += () => completedAt = Time.TimeSinceStart;

        TapButton(Host, CurrencyType.Booster3);
        Host.StepSeconds(0.4f);
        PlayKit.Tap(Host, docked);
        Assert.True(BounceBoosterController.IsBounceInUsage);
        Assert.False(Overlay.inputAllowed);
        Host.StepSeconds(1.5f);

        Assert.IsType<BlasterGhostDockController>(docked.CurrentDock);
        var used = Assert.Single(_used);
        Assert.Equal(completedAt, used.At);
        Assert.False(BounceBoosterController.IsBounceInUsage);
        Assert.False(BounceBoosterController.IsActive);
        Assert.Equal(1, Stock(CurrencyType.Booster3));
    }

    /// <summary>
    /// The extra slot needs no target, so one tap starts it, uses it and ends it. The cancel event
    /// closes the flow here and refunds nothing: the stock still falls to 1.
    /// </summary>
    [Fact]
    public void The_extra_slot_is_used_and_cancelled_in_one_call_adds_one_dock_a_level_and_never_leaves_the_level_paused()
    {
        Play(4, Columns(3, 4));
        var cancelled = new List<CurrencyType>();
        EventManager.OnBoosterCancelled += cancelled.Add;

        TapButton(Host, CurrencyType.Booster5);

        Assert.Equal([CurrencyType.Booster5], _used.Select(u => u.Type));
        Assert.Equal([CurrencyType.Booster5], cancelled);
        // Four docks at load plus the new one.
        Assert.Equal(5, Docks.BlasterDocks.Length);
        Assert.False(LevelStateManager.Instance!.IsPaused);
        Assert.False(BaseBoosterController.IsAnyBoosterActive());
        Assert.False(Overlay.IsShown);
        Assert.Equal(1, Stock(CurrencyType.Booster5));
        Assert.False(Button(CurrencyType.Booster5).IsInteractable);

        // A use of the fifth type that no extra-slot component announces, and a second announced use: no more docks.
        Host.RunOnMainThread(() => EventManager.OnBoosterUsed.Raise(CurrencyType.Booster5));
        Host.RunOnMainThread(() => EventManager.OnBoosterStarted.Raise(CurrencyType.Booster5));
        Assert.Equal(5, Docks.BlasterDocks.Length);
        Host.RunOnMainThread(() => LevelManager.Instance!.LevelRetried());
        // Read after the retry, so the check below is about the event adding a dock and not about
        // how many docks a retry restores.
        var retried = Docks.BlasterDocks.Length;
        Host.RunOnMainThread(() => EventManager.OnBoosterUsed.Raise(CurrencyType.Booster5));
        Assert.Equal(retried, Docks.BlasterDocks.Length);
        Assert.False(Docks.IsExtraSlotUsed);
    }

    /// <summary>
    /// Each booster keeps going on its own kind of target: the magnet on a queued blaster, the
    /// bounce on a docked one, the vacuum on the board. The shuffle aims at nothing, so tapping a
    /// blaster leaves it open. A drag is no tap and does not cancel.
    /// </summary>
    public static TheoryData<CurrencyType, string, bool> Taps => new()
    {
        // booster, what the tap lands on → the booster is cancelled
        { CurrencyType.Booster1, "nothing", true },
        { CurrencyType.Booster1, "board", true },
        { CurrencyType.Booster1, "docked", true },
        { CurrencyType.Booster1, "queued", false },
        { CurrencyType.Booster1, "drag", false },
        { CurrencyType.Booster2, "nothing", true },
        { CurrencyType.Booster2, "queued", false },
        { CurrencyType.Booster2, "docked", false },
        { CurrencyType.Booster3, "nothing", true },
        { CurrencyType.Booster3, "queued", true },
        { CurrencyType.Booster3, "ghost", true },
        { CurrencyType.Booster3, "docked", false },
        { CurrencyType.Booster4, "nothing", true },
        { CurrencyType.Booster4, "board", false },
    };

    /// <summary>
    /// Sets up the same level for each row, performs one gesture, then expects either a single
    /// cancel with the stock untouched or a booster that is still active, in use or already used.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_that_picks_no_target_cancels_the_booster_and_takes_no_stock(CurrencyType type, string target, bool cancels)
    {
        // Two long columns in the middle: the docked blaster at the row's left end is in the clear, and has
        // nothing to shoot at, so it stays.
        var columns = Columns(2, 8);
        // Blue has no match on the all-red board, which is what keeps this blaster docked.
        columns[0][0] = Blaster(ColorType.Blue);
        Play(5, columns);
        Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(At(0, 0))));
        Host.StepSeconds(0.3f);
        var docked = Docks.BlasterDocks[0].DockedPlaceable!;
        if (target == "ghost")
        {
            // The bounce needs a blaster in the row too.
            Host.RunOnMainThread(() => docked.Place(Docks.ghostDocks[0]));
            Host.StepSeconds(0.5f);
            Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(At(1, 0))));
            Host.StepSeconds(0.3f);
        }

        var cancelled = new List<CurrencyType>();
        EventManager.OnBoosterCancelled += cancelled.Add;
        TapButton(Host, type);
        Host.StepSeconds(0.4f);
        // The first voxel's screen position, needed only by the "board" case.
        var board = Camera.Main!.WorldToScreenPoint(ObjectManager.Instance!.Targetables[0].Transform.Position);
        switch (target)
        {
            case "nothing": PlayKit.Tap(Host, new Vector2(20f, 900f)); break;
            case "board": PlayKit.Tap(Host, new Vector2(board.X, board.Y)); break;
            case "docked" or "ghost": PlayKit.Tap(Host, docked); break;
            // The second blaster of the other column, so the tap lands behind the front row.
            case "queued": PlayKit.Tap(Host, At(1, 1)); break;
            case "drag":
                var pointer = Host.Runtime.GetService<PointerInput>();
                // Starts where the "nothing" tap lands, which does cancel; only the movement makes
                // the difference. Each state gets its own step so that press, move and release are
                // seen in separate frames.
                pointer.Feed(new Vector2(20f, 900f), pressed: true);
                Host.Step();
                pointer.Feed(new Vector2(200f, 700f), pressed: true);
                Host.Step();
                pointer.Feed(new Vector2(200f, 700f), pressed: false);
                Host.Step();
                break;
        }

        Assert.Equal(cancels ? [type] : [], cancelled);
        // A picked target can move a booster out of its active state at once, so being in usage or
        // already used also counts as not cancelled.
        Assert.Equal(!cancels, BaseBoosterController.IsBoosterActive(type) || _used.Count > 0 || MagnetBoosterController.IsMagnetInUsage || BounceBoosterController.IsBounceInUsage);
        // Voxels carry no collider: a tap on one is the vacuum's aim, not a miss.
        if (type == CurrencyType.Booster4 && !cancels) Assert.True(SceneManager.FindObjectOfType<VacuumBoosterController>()!.hasVacuumStarted);
        if (cancels)
        {
            Assert.False(Overlay.IsShown);
            // The overlay must be gone at once, but the level gets half a second to resume.
            Host.StepSeconds(0.5f);
            Assert.False(LevelStateManager.Instance!.IsPaused);
            Assert.Equal(2, Stock(type));
        }
    }

    /// <summary>
    /// Retries in the gap between the pull and the use, when the magnet has moved blasters but has
    /// not yet taken its unit.
    /// </summary>
    [Fact]
    public void Retrying_while_the_magnet_pulls_leaves_nothing_active_and_the_next_level_plays()
    {
        Play(5, Columns(3, 3));
        TapButton(Host, CurrencyType.Booster1);
        Host.StepSeconds(0.4f);
        PlayKit.Tap(Host, At(1, 2));
        Host.StepSeconds(DockManager.MagnetPlacementDelay + 0.1f);
        Assert.True(MagnetBoosterController.IsMagnetInUsage);

        Host.RunOnMainThread(() => LevelManager.Instance!.LevelRetried());

        Assert.False(BaseBoosterController.IsAnyBoosterActive());
        Assert.False(MagnetBoosterController.IsMagnetInUsage);
        Assert.False(Overlay.IsShown);
        // Longer than the rest of the use delay, so a use left over from the old level would have
        // shown up in _used.
        Host.StepSeconds(1.2f);
        Assert.False(LevelStateManager.Instance!.IsPaused);
        // Counts shots after the retry; one is enough to show that the new level is not left
        // paused or blocked.
        var fired = 0;
        BlasterController.OnBulletFired += () => fired++;
        PlayKit.Tap(Host, At(0, 0));
        Host.StepSeconds(1f);
        Assert.True(fired > 0, "the next level's blaster never shot");
        Assert.Empty(_used);
        Assert.Equal(2, Stock(CurrencyType.Booster1));
    }

    /// <summary>
    /// The purchase starts the booster without going through the bar's tap rule, so it can begin
    /// with no free dock. The overlay's cancel must then work, or the player would be stuck in a
    /// paused level.
    /// </summary>
    [Fact]
    public void A_magnet_bought_with_every_dock_full_fires_at_once_and_the_overlays_cancel_gets_the_player_out()
    {
        // Two docks, both filled by the two taps below.
        Play(2, Columns(3, 3));
        PlayKit.Tap(Host, At(0, 0));
        PlayKit.Tap(Host, At(1, 0));
        Host.StepSeconds(0.5f);
        CurrencyManager.Instance!.GetCurrency(CurrencyType.Booster1).Value = 0;
        CloudSaveData.Instance.Coins.Value = 1000;
        Assert.False(Button(CurrencyType.Booster1).IsInteractable);
        var popup = UIManager.Instance!.BoosterPurchasePopup!;
        // Shown from code, as the button cannot be tapped while the row is full.
        Host.RunOnMainThread(() => popup.Show(Button(CurrencyType.Booster1).Data!));
        Host.StepSeconds(0.8f);
        Assert.True(popup.IsVisible);

        PlayKit.Tap(Host, (RectTransform)popup.buyWithCurrencyButton!.Transform);

        // The magnet's pack costs 300: 1000 - 300 = 700.
        Assert.Equal(700, CloudSaveData.Instance.Coins.Value);
        Assert.True(MagnetBoosterController.IsActive);
        Assert.True(Overlay.IsShown);
        Host.StepSeconds(0.6f);
        PlayKit.Tap(Host, (RectTransform)Overlay.cancelButton!.Transform);
        Assert.False(MagnetBoosterController.IsActive);
        Host.StepSeconds(0.5f);
        Assert.False(LevelStateManager.Instance!.IsPaused);
        // The whole pack of 3 is kept, as cancelling takes no unit.
        Assert.Equal(3, Stock(CurrencyType.Booster1));
    }

    /// <summary>
    /// Covers the way to the shop and back: nothing is bought or charged, the popup gives way to
    /// the shop and returns when it closes.
    /// </summary>
    [Fact]
    public void Short_of_coins_the_purchase_opens_the_shop_and_the_popup_comes_back_when_the_shop_closes()
    {
        Play(5, Columns(3, 3));
        CurrencyManager.Instance!.GetCurrency(CurrencyType.Booster2).Value = 0;
        // 10 coins against a price of 240, so the purchase cannot go through.
        CloudSaveData.Instance.Coins.Value = 10;
        var popup = UIManager.Instance!.BoosterPurchasePopup!;
        TapButton(Host, CurrencyType.Booster2);
        Host.StepSeconds(0.8f);
        Assert.True(popup.IsVisible);
        Assert.Equal("240", popup.currencyCostText!.Value);
        Assert.Equal("x3", popup.purchaseAmountWithCurrencyText!.Value);

        PlayKit.Tap(Host, (RectTransform)popup.buyWithCurrencyButton!.Transform);
        Host.StepSeconds(0.8f);

        Assert.Equal(10, CloudSaveData.Instance.Coins.Value);
        Assert.Equal(0, Stock(CurrencyType.Booster2));
        Assert.True(ShopPanelController.Instance!.IsVisible);
        Assert.False(popup.IsVisible);
        // Only the shop is told to close; the popup has to come back without being shown again by
        // the test.
        Host.RunOnMainThread(ShopPanelController.Instance.Hide);
        Host.StepSeconds(1f);
        Assert.True(popup.IsVisible);
    }
}
