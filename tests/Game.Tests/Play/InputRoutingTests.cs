/*
 * Checks which taps place a blaster, by sending pointer input at a loaded queue. The main test is
 * table driven: each row picks a placeable, arranges a state that may block input, and states
 * whether the tap should dock a blaster. The outcome is read from the blaster's dock, the haptics
 * recorder and the move path recorder. Two further tests cover the bounce, where a tap on a docked
 * blaster counts instead, and a press and release fed before a single step.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Haptics;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>Taps through the real pointer path: what a press on each kind of placeable does, and when presses are ignored.</summary>
public sealed class InputRoutingTests : GameFixture
{
    private static PlaceableManager Queue => PlaceableManager.Instance!;

    private void Load(SoLevelData level)
    {
        Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));
        Host.Step(3);
    }

    /// <summary>Column 0: a blaster over a second one; column 1: a lock; column 2: a generator offering a blaster.</summary>
    private void LoadMixedQueue()
    {
        var generator = Of(BlasterType.Generator);
        generator.InnerBlasters = [Blaster(ColorType.Green, 2)];
        Load(Queue(5, [Blaster(ColorType.Red, 2), Blaster(ColorType.Blue, 2)], [Of(BlasterType.Lock)], [generator]));
    }

    /// <summary>
    /// Throws unless exactly one queued placeable stands there, so a wrong layout fails at the
    /// lookup and not in a later assertion.
    /// </summary>
    private BasePlaceableController At(int column, int row) => Queue.PlaceablesInQueue.Single(p => p.Column == column && p.Row == row);

    /// <summary>
    /// Rows hold delegates that take the test instance, because this table is static and has no
    /// host or loaded level of its own. The first two rows are the ones where a tap works; each
    /// later row changes the target or the state to block it.
    /// </summary>
    public static TheoryData<string, Action<InputRoutingTests>, Func<InputRoutingTests, BasePlaceableController>, bool> Routes => new()
    {
        { "a front blaster", _ => { }, t => t.At(0, 0), true },
        { "a generator offering a blaster", _ => { }, t => t.At(2, 0), true },
        { "a lock", _ => { }, t => t.At(1, 0), false },
        { "a blaster behind the front row", _ => { }, t => t.At(0, 1), false },
        { "a front blaster in the win sequence", t => t.Host.RunOnMainThread(LevelStateManager.Instance!.TriggerWinSequence), t => t.At(0, 0), false },
        { "a front blaster while the shuffle runs", t => t.Activate(CurrencyType.Booster2), t => t.At(0, 0), false },
        { "a front blaster during the manual-rotation tutorial", _ => TutorialManager.IsManualRotationTutorialActive = true, t => t.At(0, 0), false },
        { "a front blaster during the special-booster tutorial", _ => TutorialManager.IsSpecialBoosterTutorialActive = true, t => t.At(0, 0), false },
        { "a front blaster under a button", t => t.CoverTheScreen(), t => t.At(0, 0), false },
        { "a queued blaster while the bounce waits", t => t.Activate(CurrencyType.Booster3), t => t.At(0, 0), false },
    };

    /// <summary>
    /// Starts a booster without going through its button. In the table, Booster2 is the shuffle and
    /// Booster3 the bounce that waits for a docked blaster.
    /// </summary>
    private void Activate(CurrencyType type) => new GameObject("booster").AddComponent<TestBooster>().Activate(type);

    /// <summary>A full-screen button above every game canvas, as a popup's would be.</summary>
    private void CoverTheScreen()
    {
        var canvasRect = RectTransform.Create("Cover");
        canvasRect.GameObject.AddComponent<Canvas>().SortingOrder = 100;
        var button = RectTransform.Create("Button", canvasRect);
        button.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>();
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_press_places_the_blaster_behind_a_placeable_only_when_nothing_holds_taps_back(string what, Action<InputRoutingTests> arrange, Func<InputRoutingTests, BasePlaceableController> pick, bool places)
    {
        LoadMixedQueue();
        var haptics = (RecordingHapticsService)VibrationManager.Service;
        // Drops whatever was recorded during loading, so the count below belongs to the tap.
        haptics.Clear();
        // Picked before the state is arranged, because arranging can change the queue: the win
        // sequence takes placeables out of it.
        var placeable = pick(this);
        arrange(this);
        // Resolved before the tap, since a generator has nothing on offer right after its blaster
        // is taken. A placeable without a blaster leaves this null, which the check below reads as
        // not placed.
        PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster);

        PlayKit.Tap(Host, placeable);

        // In the win sequence the queue places itself; the tap itself must do nothing.
        if (LevelStateManager.Instance is not { IsWinSequenceStarted: true }) Assert.True(places == (blaster?.CurrentDock is not null), what);
        // These two checks also hold in the win sequence, where a docked blaster proves nothing
        // about the tap: a working tap gives one medium impact and records its column, so the
        // generator in column 2 leaves the token "2", while a blocked one leaves neither.
        Assert.Equal(places ? 1 : 0, haptics.Count(HapticPreset.MediumImpact));
        Assert.Equal(places ? [placeable.Column.ToString(System.Globalization.CultureInfo.InvariantCulture)] : [], LevelMovePathRecorder.Tokens);
    }

    [Fact]
    public void While_the_bounce_waits_a_press_on_a_docked_blaster_starts_its_move_to_a_ghost_dock()
    {
        LoadMixedQueue();
        var blaster = (BlasterController)At(0, 0);
        PlayKit.Tap(Host, blaster);
        // The bounce acts on blasters that have arrived in a dock, so the flight has to finish
        // first.
        Host.StepSeconds(0.5f);
        Assert.True(blaster.IsPlacedToDock);
        var started = 0;
        var completed = 0;
        EventManager.OnBounceAnimationStarted += () => started++;
        EventManager.OnBounceAnimationCompleted += () => completed++;
        Activate(CurrencyType.Booster3);

        PlayKit.Tap(Host, blaster);
        // The start is raised by the tap, while completion follows only after the move, hence the
        // 1.2 s step before it is counted.
        Assert.Equal(1, started);
        Host.StepSeconds(1.2f);

        Assert.Equal(1, completed);
        Assert.Same(DockManager.Instance!.BlasterGhostDocks[0], blaster.CurrentDock);
        // The blaster now stands in a ghost dock, so the one it left must be free again along with
        // the rest.
        Assert.True(DockManager.Instance.BlasterDocks.All(d => d.IsUsable));
    }

    [Fact]
    public void A_press_and_a_release_in_the_same_frame_still_place_the_blaster()
    {
        LoadMixedQueue();
        var blaster = (BlasterController)At(0, 0);
        var pointer = Host.Runtime.GetService<PointerInput>();
        var point = PlayKit.ScreenPointOf(blaster);

        // Both changes are fed before the one step, so reading only the pointer's final state in
        // that frame would lose the press.
        pointer.Feed(point, pressed: true);
        pointer.Feed(point, pressed: false);
        Host.Step();

        // Only one frame has run, so the blaster is still on its way and not yet docked.
        Assert.True(blaster.IsBeingPlacedToDock);
    }
}
