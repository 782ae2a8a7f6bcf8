/*
 * Loads a shipped level into the headless host, spends four of the bar's boosters on it one after
 * another, then lets an automatic player finish it. The stages build on one another: the blaster
 * that the magnet pulls into a dock is the one the bounce then lifts out. Listeners attached
 * before the level loads count the wins and record the boosters used, and the closing checks
 * compare that record with the remaining stocks.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.Boosters.BoosterKit;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>A shipped level played with the boosters fired from the bar, every step a pointer tap.</summary>
public sealed class BoosterFlowTests : GameFixture
{
    /// <summary>
    /// One-based; the level lookup takes a zero-based index, so 14 is passed as 13.
    /// </summary>
    private const int LevelNumber = 14;

    [Fact]
    public void A_shipped_level_is_won_with_the_extra_slot_shuffle_magnet_and_bounce_fired_by_taps_on_the_bar()
    {
        var level = LevelManager.Instance!.GetLevelData(LevelNumber - 1, includeRemoteLevels: false)!;
        var succeeded = 0;
        EventManager.OnLevelSucceeded += () => succeeded++;
        var used = new List<CurrencyType>();
        EventManager.OnBoosterUsed += used.Add;
        SetStocks(1);
        PlayKit.LoadExternally(Host, level);
        Host.StepSeconds(1.5f);
        var docks = DockManager.Instance!;
        var queue = PlaceableManager.Instance!;
        Assert.True(Button(CurrencyType.Booster5).IsInteractable, "the bar did not open for the level");

        // The extra slot: one more dock, at once.
        var dockCount = docks.BlasterDocks.Length;
        TapButton(Host, CurrencyType.Booster5);
        Assert.Equal(dockCount + 1, docks.BlasterDocks.Length);
        Assert.False(BaseBoosterController.IsAnyBoosterActive());
        Host.StepSeconds(1f);

        // The shuffle: the overlay's shuffle button, and the wand's wave.
        var before = queue.PlaceablesInQueue.ToDictionary(p => p, p => p.Index);
        TapButton(Host, CurrencyType.Booster2);
        // The tap on the bar only opens this booster; it stays active until the overlay's own
        // button is tapped.
        Assert.True(ShuffleBoosterController.IsActive);
        Host.StepSeconds(0.6f);
        PlayKit.Tap(Host, (RectTransform)Overlay.shuffleButton!.Transform);
        Host.StepSeconds(2f);
        Assert.False(ShuffleBoosterController.IsActive);
        // The indices were recorded per placeable, so one changed index is enough to pass. A
        // placeable that was not queued before the shuffle would make the lookup throw.
        Assert.Contains(queue.PlaceablesInQueue, p => before[p] != p.Index);

        // The magnet: a blaster from the second row, pulled into a dock.
        TapButton(Host, CurrencyType.Booster1);
        Host.StepSeconds(0.5f);
        // Rows count from zero, so row 1 lies behind the front. First throws if no such blaster
        // fits a dock.
        var pulled = queue.PlaceablesInQueue.OfType<BlasterController>().First(b => b.Row == 1 && docks.CanPlaceBlaster(b));
        PlayKit.Tap(Host, pulled);
        Host.StepSeconds(1.5f);
        Assert.True(pulled.IsPlacedToDock);
        Assert.False(MagnetBoosterController.IsActive);

        // The bounce: that docked blaster goes up to a ghost dock.
        TapButton(Host, CurrencyType.Booster3);
        Host.StepSeconds(0.5f);
        PlayKit.Tap(Host, pulled);
        Host.StepSeconds(1.5f);
        Assert.IsType<BlasterGhostDockController>(pulled.CurrentDock);
        Assert.False(BounceBoosterController.IsActive);

        // The automatic player does not tap while a booster is active, so the bounce must have
        // ended before this call.
        Assert.True(PlayToTheEnd(Host, () => succeeded > 0), "the level was not won");
        Assert.Equal([CurrencyType.Booster5, CurrencyType.Booster2, CurrencyType.Booster1, CurrencyType.Booster3], used);
        Assert.All([CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster5], type => Assert.Equal(0, Stock(type)));
        // Stocked with one like the others but not fired, so its stock must still be one.
        Assert.Equal(1, Stock(CurrencyType.Booster4));
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Error);
    }
}
