/*
 * Checks where rainbow blasters enter the queue, how they fly in, and what becomes of waiting
 * requests when the board ends. The constructor boots the game with saved progress at its maximum,
 * and Load then builds a level from the columns a test chooses. Tests either spawn a blaster at
 * once with TrySpawnRainbowBlasterAtFront or file a request with QueueRainbowBlasterSpawn, which a
 * routine serves as frames are stepped. Loads, spawns and raised events run through
 * Host.RunOnMainThread, and Host.Step and Host.StepSeconds advance the game between the checks.
 * FakeMeter and MeterButton drive a separate special booster button, so its ring can be tested
 * without shots being fired.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>
/// Rainbow blasters on the headless game with the rainbow shooter's gate opened above level 10 and its progress at
/// the top, so a level of the player's level 14 has the special booster on its bar: where a rainbow blaster goes,
/// its flight, the requests that wait, the teardown with the board, and the special booster's meter.
/// </summary>
[CasesApart]
public sealed class RainbowBlasterTests : GameFixture
{
    public RainbowBlasterTests()
        : base(Options())
    {
    }

    /// <summary>
    /// Shares its name with the imported PlayLevels helper. Queue(5, columns) still reaches the
    /// helper, because C# skips a property that cannot be invoked when the name is used as a call;
    /// Queue without parentheses is this manager.
    /// </summary>
    private static PlaceableManager Queue => PlaceableManager.Instance!;

    private static QueueRainbowBlasters Rainbows => Queue.RainbowBlasters;

    /// <summary>
    /// Static because it runs as the argument of the base constructor, before the instance exists.
    /// The progress goes into the store before the options are handed over, so the game boots with
    /// it already saved.
    /// </summary>
    private static GameBootOptions Options()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("RainbowShooterCurrentProgress", RainbowShooterController.MaxProgression);
        return new GameBootOptions { FirstRainbowShooterLevel = 10, Preferences = store };
    }

    /// <summary>
    /// A level of these columns over 30 red voxels. Its watches are stopped: a queue that fits the docks would
    /// start the win sequence, which places the blasters these tests look at.
    /// </summary>
    private void Load(params BlasterData[][] columns)
    {
        // The number is set before the load, so the level is built for a player past the gate: 14
        // is above 10. The single step after the load lets the new level run a frame before its
        // watches are stopped.
        LevelManager.LevelNumber.Value = 14;
        Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(WithBoard(Queue(5, columns), (ColorType.Red, 30))));
        Host.Step();
        Host.RunOnMainThread(() => LevelStateManager.Instance!.StopCheckingLevelState());
    }

    /// <summary>
    /// Reads the queue afresh and copies the matches into a list, so the result is a snapshot that
    /// later spawns do not change.
    /// </summary>
    private static List<BlasterController> RainbowBlastersIn(int column) =>
        Queue.PlaceablesInQueue.OfType<BlasterController>().Where(b => b.Column == column && b.ColorType == ColorType.Rainbow).ToList();

    /// <summary>
    /// Each row gives the column under test and whether it may take a rainbow blaster. An array
    /// without cells is an empty column and is eligible, while a null first cell is a gap at the
    /// front of a filled column and is not.
    /// </summary>
    public static TheoryData<string, BlasterData?[], bool> Columns => new()
    {
        { "empty", [], true },
        { "a blaster in front", [Blaster(), Blaster()], true },
        { "a pilot blaster in front", [new BlasterData { Type = BlasterType.Normal, color = ColorType.Red, bulletCount = 3, isPilot = true }], true },
        { "a lock in front", [Of(BlasterType.Lock), Blaster()], false },
        { "a stop sign in front", [Of(BlasterType.StopSign, 2), Blaster()], false },
        { "an empty front cell", [null, Blaster()], false },
    };

    [Theory]
    [MemberData(nameof(Columns))]
    public void A_column_takes_a_rainbow_blaster_when_empty_or_led_by_a_blaster(string what, BlasterData?[] column, bool eligible)
    {
        _ = what;
        // The column under test goes in as column 1. Column 0 holds one plain blaster and serves
        // as the control: it has to stay eligible whatever stands beside it.
        Load([Blaster()], column!);

        Assert.Equal(eligible, Queue.IsColumnEligibleForRainbowBlaster(1));
        Assert.True(Queue.IsColumnEligibleForRainbowBlaster(0));
    }

    [Fact]
    public void Of_three_eligible_columns_holding_1_0_and_0_rainbow_blasters_each_empty_one_is_drawn_half_the_time()
    {
        // Column 0 already holds a rainbow blaster, so columns 1 and 2 tie for the fewest, with
        // none. The seeds 1 to 400 are fixed, which makes the counts repeatable from run to run.
        Load([Blaster(ColorType.Rainbow), Blaster()], [Blaster()], [Blaster()]);
        var drawn = new int[3];
        Host.RunOnMainThread(() =>
        {
            for (var seed = 1; seed <= 400; seed++)
            {
                // A new seed is set for each draw and released straight after it, so one draw does
                // not depend on how many numbers the one before used. ChooseColumn returns null
                // without an eligible column, and Value would then throw.
                using (GameRandom.Seeded(seed)) drawn[Rains().ChooseColumn()!.Value]++;
            }
        });

        Assert.Equal(0, drawn[0]);
        // A fair draw gives column 1 about 200 of the 400, with a standard deviation of 10, so the
        // range allows four deviations either way. The sum below then leaves the remainder to
        // column 2.
        Assert.InRange(drawn[1], 160, 240);
        Assert.Equal(400, drawn[1] + drawn[2]);
        // The same seed draws the same column.
        int? first = null, again = null;
        Host.RunOnMainThread(() =>
        {
            using (GameRandom.Seeded(77)) first = Rains().ChooseColumn();
            using (GameRandom.Seeded(77)) again = Rains().ChooseColumn();
        });
        Assert.Equal(first, again);

        static QueueRainbowBlasters Rains() => Queue.RainbowBlasters;
    }

    /// <summary>
    /// The two records are kept because they identify their blasters after the move: a goes from
    /// row 0 to row 1 and b from row 1 to row 2, while the rainbow blaster takes row 0.
    /// </summary>
    [Fact]
    public void A_rainbow_blaster_takes_the_front_cell_the_column_moves_back_a_row_and_its_bullets_join_the_charge()
    {
        var a = Blaster();
        var b = Blaster();
        Load([a, b]);
        // Read before the spawn, so the later check measures the increase alone, whatever charge
        // the two plain blasters bring.
        var charge = Queue.totalBlasterCharge;
        var spawned = 0;
        EventManager.OnRainbowBlasterSpawned += () => spawned++;

        Host.RunOnMainThread(() => Assert.True(Queue.TrySpawnRainbowBlasterAtFront()));
        // Thirty frames give the column time to finish moving back, since b's position is compared
        // exactly with that of cell (0, 2).
        Host.Step(30);

        var rainbow = Assert.Single(RainbowBlastersIn(0));
        Assert.Equal((0, "rb", QueueRainbowBlasters.RainbowBlasterBulletCount), (rainbow.Row, rainbow.Id, rainbow.CurrentBulletCount));
        Assert.Equal((1, 2), (Queue.FindPlaceableByData(a)!.Row, Queue.FindPlaceableByData(b)!.Row));
        Assert.Equal(Queue.GetPlaceableLocalPosition(new Vector2Int(0, 2)), Queue.FindPlaceableByData(b)!.Transform.LocalPosition);
        Assert.Equal(charge + QueueRainbowBlasters.RainbowBlasterBulletCount, Queue.totalBlasterCharge);
        Assert.Equal(1, spawned);
        // The queue and the list of spawned rainbow blasters have to hold the same object, not two
        // that look alike.
        Assert.Same(rainbow, Assert.Single(Rainbows.spawnedRainbowBlasters));
        Assert.Equal(1, Queue.GetRainbowBlasterCount(0));
    }

    [Fact]
    public void The_flight_starts_at_the_special_boosters_icon_above_the_interface_and_the_blaster_cannot_be_placed_until_it_lands()
    {
        Load([Blaster()]);
        // The flight starts at this button's icon, so its presence is checked before the spawn.
        Assert.NotNull(BoosterGenerator.Instance!.SpecialBooster);
        Host.RunOnMainThread(() => Queue.TrySpawnRainbowBlasterAtFront());
        var rainbow = Assert.Single(RainbowBlastersIn(0));
        var target = Queue.GetPlaceableLocalPosition(new Vector2Int(0, 0));

        // No frame has been stepped since the spawn, so these checks see the starting pose: scale
        // 0.4, drawn by the overlay, and more than one unit from the target cell.
        Assert.True(rainbow.IsEnteringQueue);
        Assert.Same(rainbow.GameObject, AboveUiOverlayRenderer.Instance!.Target);
        Assert.Equal(0.4f, rainbow.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(target, rainbow.Transform.LocalPosition) > 1f, "the flight started at its cell");
        Host.StepSeconds(0.5f);
        Assert.True(rainbow.IsEnteringQueue);
        // Brings the total to 0.95 seconds. The blaster is still entering at 0.5 and has landed by
        // now, so the flight's length lies between the two.
        Host.StepSeconds(0.45f);

        Assert.False(rainbow.IsEnteringQueue);
        Assert.Null(AboveUiOverlayRenderer.Instance.Target);
        Assert.True(Vector3.Distance(target, rainbow.Transform.LocalPosition) < 1e-3f);
        Assert.Equal(Quaternion.Identity, rainbow.Transform.LocalRotation);
        Assert.Equal(1f, rainbow.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The requests are counted, not merged: after one frame the first has become a blaster and the
    /// pending count falls from 2 to 1. The second stays pending while the first is in the air.
    /// </summary>
    [Fact]
    public void Two_quick_requests_make_two_rainbow_blasters_the_second_flying_only_once_the_first_has_landed()
    {
        Load([Blaster()], [Blaster()]);
        Host.RunOnMainThread(() =>
        {
            Queue.QueueRainbowBlasterSpawn();
            Queue.QueueRainbowBlasterSpawn();
        });
        Host.Step();
        Assert.Single(Rainbows.spawnedRainbowBlasters);
        Assert.Equal(1, Rainbows.pendingRainbowBlasterCount);

        Host.StepSeconds(0.8f);
        Assert.Single(Rainbows.spawnedRainbowBlasters);
        // One second after the first frame the first flight is over and the second blaster has
        // been spawned. At 0.8 seconds there was still one.
        Host.StepSeconds(0.2f);
        Assert.Equal(2, Rainbows.spawnedRainbowBlasters.Count);
        // Each column got one: the fewest rainbow blasters first.
        Assert.Equal([0, 1], Rainbows.spawnedRainbowBlasters.Select(b => b.Column).Order());
        Host.StepSeconds(1f);
        // With both requests served the routine ends and clears its own field, so a null field
        // means that nothing is waiting.
        Assert.Null(Rainbows.pendingRainbowBlasterRoutine);
        Assert.Equal(0, Rainbows.pendingRainbowBlasterCount);
    }

    /// <summary>
    /// The lock and the stop sign make both columns ineligible, so the request has nowhere to go.
    /// The lock's record is kept so that the test can remove that lock later and open column 0.
    /// </summary>
    [Fact]
    public void A_request_without_an_eligible_column_waits_and_the_last_voxel_ends_it_for_good()
    {
        var lockRecord = Of(BlasterType.Lock);
        Load([lockRecord, Blaster()], [Of(BlasterType.StopSign, 2), Blaster()]);
        Host.RunOnMainThread(() => Queue.QueueRainbowBlasterSpawn());
        Host.StepSeconds(1f);
        Assert.Equal(1, Rainbows.pendingRainbowBlasterCount);
        Assert.NotNull(Rainbows.pendingRainbowBlasterRoutine);
        Assert.Empty(Rainbows.spawnedRainbowBlasters);

        Host.RunOnMainThread(EventManager.OnLastVoxelDestroyed.Raise);
        // Checked without stepping a frame: the count and the routine are cleared while the event
        // is being raised.
        Assert.Equal(0, Rainbows.pendingRainbowBlasterCount);
        Assert.Null(Rainbows.pendingRainbowBlasterRoutine);

        // A column that turns eligible afterwards gets nothing: the request did not outlive the board.
        Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(Queue.PlaceablesInQueue.Single(p => ReferenceEquals(p.Data, lockRecord))));
        Host.StepSeconds(1f);
        // Shows that column 0 could take a rainbow blaster by now, so the empty result below comes
        // from the dropped request and not from a blocked column.
        Assert.True(Queue.IsColumnEligibleForRainbowBlaster(0));
        Assert.Empty(RainbowBlastersIn(0));
    }

    [Fact]
    public void The_last_voxel_destroys_a_rainbow_blaster_in_flight_and_drops_the_request_behind_it()
    {
        Load([Blaster()], [Blaster()]);
        Host.RunOnMainThread(() =>
        {
            Queue.QueueRainbowBlasterSpawn();
            Queue.QueueRainbowBlasterSpawn();
        });
        // At 0.3 seconds the first blaster is still in flight and the second request is still
        // pending, so the event meets both states at once.
        Host.StepSeconds(0.3f);
        var flying = Assert.Single(Rainbows.spawnedRainbowBlasters);
        Assert.True(flying.IsEnteringQueue);

        Host.RunOnMainThread(EventManager.OnLastVoxelDestroyed.Raise);

        Assert.True(flying.IsDestroyed);
        Assert.False(flying.IsEnteringQueue);
        Assert.Null(AboveUiOverlayRenderer.Instance!.Target);
        Assert.Empty(Rainbows.spawnedRainbowBlasters);
        Assert.Equal(0, Rainbows.pendingRainbowBlasterCount);
        // Two seconds are longer than the remaining flight and a second one together, so a spawn
        // or landing that had survived the teardown would show up here.
        Host.StepSeconds(2f);
        Assert.DoesNotContain(Queue.PlaceablesInQueue.OfType<BlasterController>(), b => b.ColorType == ColorType.Rainbow);
    }

    [Fact]
    public void A_waiting_request_ends_with_its_level_attempt()
    {
        Load([Of(BlasterType.Lock), Blaster()]);
        Host.RunOnMainThread(() => Queue.QueueRainbowBlasterSpawn());
        Host.StepSeconds(0.5f);
        // Kept in a local because the field is set to null when the level is cleared. The test can
        // then see that the routine itself has stopped, not merely that the reference to it is
        // gone.
        var routine = Rainbows.pendingRainbowBlasterRoutine;
        Assert.NotNull(routine);

        ClearLevel();

        Assert.False(routine!.IsRunning);
        Assert.Null(Rainbows.pendingRainbowBlasterRoutine);
        Assert.Equal(0, Rainbows.pendingRainbowBlasterCount);
    }

    /// <summary>
    /// At 0.5 the eased curve parameter is also 0.5, which gives 0.5 * (2,4,0) + 0.25 * (4,0,0) =
    /// (2,2,0). Angles and scale use another easing: 0.875, or 1 - 0.5 cubed, gives a tilt of
    /// 3.125, a turn of 945 degrees and a scale of 0.925. Progress 1.5 gives the same pose as 1, so
    /// the input is held at the end.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3, float> Poses => new()
    {
        // progress -> position, angles, scale (start (0,0,0), arc (2,4,0), target (4,0,0), from (25,0,0), 3 turns, scale from 0.4)
        { 0f, Vector3.Zero, new Vector3(25f, 0f, 0f), 0.4f },
        { 0.5f, new Vector3(2f, 2f, 0f), new Vector3(25f * 0.125f, 1080f * 0.875f, 0f), 0.4f + 0.6f * 0.875f },
        { 1f, new Vector3(4f, 0f, 0f), new Vector3(0f, 1080f, 0f), 1f },
        { 1.5f, new Vector3(4f, 0f, 0f), new Vector3(0f, 1080f, 0f), 1f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_flight_follows_a_quadratic_curve_eased_in_and_out_turning_three_times_and_growing(float t, Vector3 position, Vector3 angles, float scale)
    {
        // The second argument is the control point of the curve, not a point on it: the path rises
        // to y = 2, half of the control point's 4.
        var pose = QueueRainbowBlasters.EntrancePose(Vector3.Zero, new Vector3(2f, 4f, 0f), new Vector3(4f, 0f, 0f), new Vector3(25f, 0f, 0f), 3, 0.4f, t);

        Assert.True(Vector3.Distance(position, pose.Position) < 1e-4f, $"position {pose.Position}");
        Assert.True(Vector3.Distance(angles, pose.EulerAngles) < 1e-3f, $"angles {pose.EulerAngles}");
        Assert.Equal(scale, pose.Scale, 4);
    }

    /// <summary>A meter set by hand.</summary>
    private sealed class FakeMeter : IBulletFlowMeter
    {
        public float Bullets { get; set; }

        public float MaxBulletCount { get; set; } = 60f;

        public int Resets { get; private set; }

        /// <summary>
        /// Left empty so that MaxBulletCount keeps the value the test gave it, whatever count is
        /// passed in.
        /// </summary>
        public void Init(float maxBulletCount)
        {
        }

        /// <summary>
        /// Empties the meter as well as counting the call. Without that, a full ring would stay
        /// full and ask again.
        /// </summary>
        public void ResetState()
        {
            Resets++;
            Bullets = 0f;
        }
    }

    /// <summary>
    /// Adds a second button under the bar, next to the one the level made. The fake is assigned
    /// before Initialize, so the button starts with it.
    /// </summary>
    private SpecialBooster MeterButton(FakeMeter meter)
    {
        SpecialBooster? button = null;
        Host.RunOnMainThread(() =>
        {
            button = RainbowShooterArt.SpecialBoosterTemplate().Instantiate<SpecialBooster>(BoosterGenerator.Instance!.Transform);
            button.meter = meter;
            button.Initialize();
        });
        return button!;
    }

    [Fact]
    public void The_ring_follows_the_meter_and_a_full_ring_asks_for_one_rainbow_blaster_on_the_next_frame_and_starts_again()
    {
        Load([Blaster()]);
        var meter = new FakeMeter { Bullets = 30f };
        var button = MeterButton(meter);
        Host.Step();
        Assert.Equal(0.5f, button.progressImage!.FillAmount, 4);
        Assert.Equal(0.5f, button.iconFillImage!.FillAmount, 4);

        meter.Bullets = 60f;
        // 60 of 60 fills the ring in this frame, but the request and the reset come in the next
        // one. The player therefore gets to see a full ring for a frame.
        Host.Step();
        Assert.Equal(1f, button.progressImage.FillAmount, 4);
        Assert.Equal(0, meter.Resets);
        Host.Step();

        Assert.Equal(1, meter.Resets);
        Assert.Equal(0f, button.progressImage.FillAmount, 4);
        Assert.Single(Rainbows.spawnedRainbowBlasters);
        // Five more frames with an empty meter must not repeat the request.
        Host.Step(5);
        Assert.Equal(1, meter.Resets);
    }

    /// <summary>
    /// With 10 bullets in the meter, a plain division would give infinity for a requirement of 0
    /// and -2 for -5. The ring has to stay at 0 in both cases, without a reset or a spawn.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_meter_that_needs_no_shots_keeps_the_ring_empty_and_says_so_once(float required)
    {
        Load([Blaster()]);
        var meter = new FakeMeter { Bullets = 10f, MaxBulletCount = required };
        var button = MeterButton(meter);

        Host.Step(10);

        Assert.Equal(0f, button.progressImage!.FillAmount);
        Assert.False(float.IsNaN(button.iconFillImage!.FillAmount));
        Assert.Equal(0, meter.Resets);
        Assert.Empty(Rainbows.spawnedRainbowBlasters);
        // Ten frames have passed, so a single entry shows that the error is not logged again on
        // each frame.
        Assert.Single(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("rainbow shooter's meter", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_special_booster_in_front_every_card_of_the_bar_and_its_stock_badge_stay_on_the_screen()
    {
        Load([Blaster()]);
        var bar = BoosterGenerator.Instance!;
        Assert.NotNull(bar.SpecialBooster);
        // Brings the layout up to date first, because the rectangles are measured below without a
        // frame in between.
        Host.RunOnMainThread(Canvas.ForceUpdateCanvases);

        var parts = Descendants(bar.Transform).OfType<RectTransform>().Where(rect => rect.GameObject.Name is "Card" or "In Stock").ToList();
        // A card and a stock badge for each ordinary booster, plus one matching part for the
        // special booster. The count also keeps the loop below from passing on an empty list.
        Assert.Equal(2 * bar.generatedBoosters.Count + 1, parts.Count);
        foreach (var part in parts)
        {
            var area = RectTransformUtility.ScreenRect(part, null);
            Assert.True(area.X >= 0f && area.X + area.Width <= Screen.Width, $"{part.Parent?.Parent?.GameObject.Name}/{part.GameObject.Name} spans {area.X} to {area.X + area.Width} of {Screen.Width}");
        }
    }

    /// <summary>
    /// Walks depth first and yields a child before the objects below it. The root itself is not
    /// yielded.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform root)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            yield return child;
            foreach (var below in Descendants(child)) yield return below;
        }
    }

    [Fact]
    public void The_special_boosters_introduction_shows_the_rainbow_shooter_not_the_last_booster_shown()
    {
        Load([Blaster()]);
        var panel = SceneManager.FindObjectsOfType<ComplementaryBoosterTutorialController>(includeInactive: true).Single();
        var magnet = SoHolder.Instance!.BoosterSo!.boosterData.First(record => record.boosterType == CurrencyType.Booster1);
        // Shows and hides an ordinary booster first, so the panel holds that booster's icon and
        // texts. The later call passes no record, only the last flag, and has to replace all
        // three.
        Host.RunOnMainThread(() => EventManager.OnComplementaryBoosterTutorialShown.Raise(magnet, false, false));
        Host.RunOnMainThread(() => EventManager.OnComplementaryBoosterTutorialHide.Raise(false, false));
        Host.StepSeconds(0.5f);

        Host.RunOnMainThread(() => EventManager.OnComplementaryBoosterTutorialShown.Raise(null, false, true));

        Assert.Equal(RainbowShooterArt.Icon, panel.icons.Single().Sprite!.Name);
        Assert.Equal(TutorialArt.SpecialBoosterTitle, panel.tutorialHeader!.Value);
        Assert.Equal(RainbowShooterArt.SpecialBoosterInfo, panel.tutorialInfo!.Value);
    }

    [Fact]
    public void Rainbow_blasters_run_through_the_hues_while_the_other_colours_keep_theirs()
    {
        Load([Blaster()]);
        var palette = BlasterColorDataSo.Instance!;
        var rainbow = palette.GetBodyMaterialByType(ColorType.Rainbow, true);
        var red = palette.GetBodyMaterialByType(ColorType.Red, true).Color;
        // A set keeps equal colours once, so four entries mean that the four samples, half a
        // second apart, were all different. Red is read again at the end to show that it has not
        // moved with them.
        var seen = new HashSet<Color>();
        for (var i = 0; i < 4; i++)
        {
            Host.StepSeconds(0.5f);
            seen.Add(rainbow.Color);
        }

        Assert.Equal(4, seen.Count);
        Assert.Equal(red, palette.GetBodyMaterialByType(ColorType.Red, true).Color);
    }
}
