/*
 * Runs docked blasters against a real board and checks the shots, the waits between them and the
 * end of a blaster. Load builds the level and Place docks the blaster made from a given record;
 * the tests then step frames and watch the blaster's state, its static events and the targets
 * left. Several tests step a few frames between loading and placing. A two-coloured blaster fires
 * its record's secondaryColor first and then color, with bulletCount bullets of each, which the
 * expected values here depend on.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>Docked blasters shooting at a real board: the shot's order, the waits, running out, bullets taken from outside and death.</summary>
public sealed class ShootingTests : GameFixture
{
    private static PlaceableManager Queue => PlaceableManager.Instance!;

    private void Load(SoLevelData level) => Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));

    /// <summary>
    /// Needs a loaded level that contains this same record, since the blaster is looked up by it. A
    /// refused placement fails the test here and not later as a missing shot.
    /// </summary>
    private BlasterController Place(BlasterData record)
    {
        var blaster = Queue.FindPlaceableByData(record)!;
        Host.RunOnMainThread(() => Assert.True(DockManager.Instance!.TryPlaceBlaster(blaster)));
        return blaster;
    }

    [Fact]
    public void Five_bullets_make_five_shots_each_spent_then_fired_and_the_blaster_goes_four_tenths_of_a_second_after_its_death_starts()
    {
        var record = Blaster(ColorType.Red, 5);
        Load(WithBoard(Queue(5, [record]), (ColorType.Red, 8)));
        var log = new List<string>();
        // Both events write to one log, so the order between spending a bullet and firing it can
        // be checked as well as the counts.
        BlasterController.OnBulletsConsumed += (color, n) => log.Add($"consumed {color} {n}");
        BlasterController.OnBulletFired += () => log.Add("fired");
        Host.Step(6);
        var blaster = Place(record);
        double? diedAt = null, goneAt = null;

        Host.StepUntil(() =>
        {
            // Keeps the first frame in which each state was seen. The blaster is first marked
            // destroyed and stops being alive later, and the difference between the two times is
            // the length of its death.
            if (blaster.IsDestroyed) diedAt ??= Time.TimeAsDouble;
            if (!blaster.IsAlive()) goneAt ??= Time.TimeAsDouble;
            return goneAt is not null;
        }, 60 * 10);

        Assert.Equal(Enumerable.Repeat(new[] { "consumed Red 1", "fired" }, 5).SelectMany(pair => pair), log);
        Assert.NotNull(diedAt);
        // The death starts during a frame's routines; its wait counts that frame's step, so it ends within a frame of 0.4 s.
        Assert.InRange(goneAt!.Value - diedAt.Value, BlasterController.DestructionDuration - Host.DeltaTime - 0.001, BlasterController.DestructionDuration + Host.DeltaTime + 0.001);
        // The dock has to be free again once the blaster is gone.
        Assert.DoesNotContain(DockManager.Instance!.BlasterDocks, d => d.DockedPlaceable is not null);
        // Leaves time for bullets still in the air to hit. Five shots at 8 targets leave 3.
        Host.StepSeconds(1f);
        Assert.Equal(3, ObjectManagerTargets(ColorType.Red));
    }

    /// <summary>
    /// Counts the targets of one colour that are still standing; destroyed ones may still be in the
    /// list and are skipped.
    /// </summary>
    private static int ObjectManagerTargets(ColorType color) =>
        VoxelVolley.Game.Level.Board.ObjectManager.Instance!.Targetables.Count(t => t.ColorType == color && !t.IsDestroyed);

    /// <summary>
    /// A ratio of 2 halves the normal delay. During the win sequence a fixed delay applies, and the
    /// same ratio has no effect on it.
    /// </summary>
    public static TheoryData<string, float, bool, float> Waits => new()
    {
        { "no speed-up", 1f, false, BlasterController.ShootingDelay },
        { "speed-up x2", 2f, false, BlasterController.ShootingDelay / 2f },
        { "win sequence with speed-up x2", 2f, true, BlasterController.WinSequenceShootingDelay },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void The_wait_between_shots_follows_the_speed_up_outside_the_win_sequence(string what, float speedUp, bool winSequence, float wait)
    {
        var record = Blaster(ColorType.Red, 8);
        Load(WithBoard(Queue(5, [record]), (ColorType.Red, 12)));
        var speed = SpeedUpManager.Instance!;
        // The ratio is set before the button changes state, so that the pressed state finds it in
        // place.
        RemoteConfigManager.Instance!.SpeedUpConfig.blasterSpeedUpRatio = speedUp;
        Host.RunOnMainThread(() => speed.ChangeButtonState(speedUp > 1f ? SpeedUpButtonState.Pressed : SpeedUpButtonState.Unpressed, false));
        Host.Step(6);
        var blaster = Place(record);
        if (winSequence) Host.RunOnMainThread(LevelStateManager.Instance!.TriggerWinSequence);
        var shots = new List<double>();
        BlasterController.OnBulletFired += () => shots.Add(Time.TimeAsDouble);
        // Frames of one millisecond keep the rounding to whole frames small beside the delays
        // being measured. The limit of 5000 frames below is therefore five seconds of game time,
        // the move into the dock included.
        Host.DeltaTime = 0.001f;

        // Six shots give five gaps. The blaster holds 8 bullets and the board 12 targets, so
        // neither runs out while the gaps are measured.
        Host.StepUntil(() => shots.Count >= 6, 5000);
        if (!winSequence) Assert.Equal(wait, blaster.GetShootingDelay(), 5);

        var gaps = shots.Zip(shots.Skip(1), (a, b) => b - a).ToList();
        // A wait ends on the first frame after it is due, so the range allows more time above the
        // expected value than below it.
        Assert.All(gaps, gap => Assert.InRange(gap, wait - 0.0005, wait + 0.0025));
        _ = what;
    }

    /// <summary>
    /// The board holds only red voxels, so a blue blaster finds nothing to hit. It stays docked
    /// with its 3 bullets unspent and does not count as shooting.
    /// </summary>
    [Fact]
    public void Without_a_visible_target_a_docked_blaster_rests_and_searches_again_every_quarter_second()
    {
        var record = Blaster(ColorType.Blue, 3);
        Load(WithBoard(Queue(5, [record]), (ColorType.Red, 4)));
        Host.Step(6);
        var blaster = Place(record);
        Host.StepSeconds(1.1f);

        Assert.True(blaster.IsPlacedToDock);
        Assert.False(blaster.IsShooting);
        Assert.Equal(3, blaster.CurrentBulletCount);
        Assert.Equal(BlasterController.AnimationState.DockIdle, blaster.CurrentAnimationState);
        Assert.False(blaster.HasShootableTarget());
        Assert.Equal(0, DockManager.Instance!.ShootingBlasterCount);
    }

    /// <summary>
    /// One and four bullets match the five red voxels, so both blasters can run out. The pair is
    /// roped before the load, and docking the first also takes the second out of the queue, which
    /// is why it is looked up among the placeables outside it.
    /// </summary>
    [Fact]
    public void A_rope_pair_waits_for_its_last_member_to_run_out_and_then_dies_together()
    {
        var quick = Blaster(ColorType.Red, 1);
        var slow = Blaster(ColorType.Red, 4);
        Rope(quick, slow);
        Load(WithBoard(Queue(5, [quick], [slow]), (ColorType.Red, 5)));
        Host.Step(6);
        var first = Place(quick);
        var second = Queue.placeablesOutsideQueue.OfType<BlasterController>().Single(b => ReferenceEquals(b.Data, slow));
        Assert.True(Host.StepUntil(() => first.CurrentBulletCount == 0 && !first.IsShooting && first.IsPlacedToDock, 600));
        // A few more frames in which an empty blaster without a partner could start to die. This
        // one only rests.
        Host.Step(5);
        Assert.False(first.IsDestroyed);
        Assert.Equal(BlasterController.AnimationState.DockIdle, first.CurrentAnimationState);

        Assert.True(Host.StepUntil(() => second.IsDestroyed, 600));
        // Checked without a further step: both deaths have started by the same frame.
        Assert.True(first.IsDestroyed);
    }

    /// <summary>
    /// Starts in red, the record's secondaryColor, and turns blue after two shots. At the change it
    /// holds a full 2 bullets again and is not shooting, which is the pause.
    /// </summary>
    [Fact]
    public void A_two_coloured_blaster_pauses_and_goes_on_in_its_second_colour()
    {
        var record = new BlasterData { color = ColorType.Blue, secondaryColor = ColorType.Red, bulletCount = 2 };
        Load(WithBoard(Queue(5, [record]), (ColorType.Red, 2), (ColorType.Blue, 2)));
        Host.Step(6);
        var blaster = Place(record);
        Assert.True(Host.StepUntil(() => blaster.ColorType == ColorType.Blue, 600));
        Assert.Equal(2, blaster.CurrentBulletCount);
        Assert.False(blaster.IsShooting);

        Assert.True(Host.StepUntil(() => !blaster.IsAlive(), 600));
        Assert.Equal(0, ObjectManagerTargets(ColorType.Blue));
    }

    /// <summary>
    /// Taking both red bullets in mid-flight forces the change to blue before the blaster has
    /// landed. The change must not break off the move into the dock, and the board has only blue
    /// voxels, so clearing it proves that the second colour fired.
    /// </summary>
    [Fact]
    public void A_two_coloured_blaster_emptied_of_its_first_colour_in_flight_still_lands_and_fires()
    {
        var record = new BlasterData { color = ColorType.Blue, secondaryColor = ColorType.Red, bulletCount = 2 };
        Load(WithBoard(Queue(5, [record]), (ColorType.Blue, 2)));
        Host.Step(6);
        var blaster = Place(record);
        Host.Step(3);
        Assert.True(blaster.IsBeingPlacedToDock);

        Host.RunOnMainThread(() => Assert.Equal(2, blaster.ConsumeBulletsExternally(ColorType.Red, 2)));

        Assert.True(Host.StepUntil(() => blaster.IsPlacedToDock, 60), "the blaster never finished its turn into the dock");
        Assert.True(Host.StepUntil(() => ObjectManagerTargets(ColorType.Blue) == 0, 600), "the blaster never fired its second colour");
    }

    /// <summary>
    /// Two hits on red voxels take two bullets from the waiting red blaster, 3 - 2 = 1. The queue's
    /// red bullets thus shrink along with the red targets.
    /// </summary>
    [Fact]
    public void Each_hit_of_a_rainbow_blaster_takes_a_bullet_of_the_targets_colour_from_the_queue()
    {
        var rainbow = Blaster(ColorType.Rainbow, 2);
        var red = Blaster(ColorType.Red, 3);
        Load(WithBoard(Queue(5, [rainbow], [red]), (ColorType.Red, 2)));
        Host.Step(6);
        Place(rainbow);

        Assert.True(Host.StepUntil(() => ObjectManagerTargets(ColorType.Red) == 0, 600));
        Assert.Equal(1, Queue.FindPlaceableByData(red)!.CurrentBulletCount);
    }

    /// <summary>
    /// The last column reads as current colour and count, then coming colour and count. Taking all
    /// 3 coming blue bullets leaves Red 3 / None 0, while taking all 3 current red ones moves blue
    /// up to Blue 3 / None 0. Asking for 7 of 5 yields 5 and starts the death.
    /// </summary>
    public static TheoryData<string, BlasterData, ColorType, int, int, string> Consumptions => new()
    {
        { "part of the current colour", Blaster(ColorType.Red, 5), ColorType.Red, 3, 3, "Red 2 / None 0" },
        { "more than the current colour holds", Blaster(ColorType.Red, 5), ColorType.Red, 7, 5, "Red 0 / None 0 dying" },
        { "all of the coming colour", new BlasterData { color = ColorType.Blue, secondaryColor = ColorType.Red, bulletCount = 3 }, ColorType.Blue, 3, 3, "Red 3 / None 0" },
        { "part of the coming colour", new BlasterData { color = ColorType.Blue, secondaryColor = ColorType.Red, bulletCount = 3 }, ColorType.Blue, 2, 2, "Red 3 / Blue 1" },
        { "the current colour of a two-coloured blaster", new BlasterData { color = ColorType.Blue, secondaryColor = ColorType.Red, bulletCount = 3 }, ColorType.Red, 3, 3, "Blue 3 / None 0" },
        { "a colour it does not hold", Blaster(ColorType.Red, 5), ColorType.Green, 2, 0, "Red 5 / None 0" },
    };

    [Theory]
    [MemberData(nameof(Consumptions))]
    public void Bullets_taken_from_outside_come_from_the_colour_asked_for(string what, BlasterData record, ColorType color, int asked, int taken, string after)
    {
        // The blaster is not placed here: bullets can be taken while it still stands in the queue.
        Load(Queue(5, [record]));
        var blaster = Queue.FindPlaceableByData(record)!;
        var events = new List<string>();
        BlasterController.OnBulletsConsumed += (c, n) => events.Add($"{c} {n}");
        var took = 0;

        Host.RunOnMainThread(() => took = blaster.ConsumeBulletsExternally(color, asked));

        Assert.Equal(taken, took);
        Assert.Equal(after, $"{blaster.ColorType} {blaster.CurrentBulletCount} / {blaster.SecondaryColorType} {blaster.SecondaryBulletCount}" + (blaster.IsDestroyed ? " dying" : string.Empty));
        // The event reports only bullets of the current colour; those taken from the coming colour
        // go without one. The current colour is the record's secondaryColor, or color when there
        // is no second.
        var spentCurrent = taken > 0 && color == (record.secondaryColor != ColorType.None ? record.secondaryColor : record.color);
        Assert.Equal(spentCurrent ? [$"{color} {taken}"] : [], events);
        // Only the row that asks for a colour the blaster does not hold takes 0, and that row has
        // to log this error exactly once. The others must not log it.
        var error = $"ConsumeBulletsExternally is called with different color ({color}). Expected {record.color} or None.";
        Assert.Equal(taken == 0 ? 1 : 0, Logged.Count(e => e.Level == LogLevel.Error && e.Message == error));
        _ = what;
    }
}
