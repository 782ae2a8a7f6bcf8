/*
 * Runs the queue inside a headless game and checks how it is built, closes up after a removal,
 * gives bullets and reacts to the shuffle, boosters and win sequence. A test builds a small level
 * from records, loads it, acts on the main thread through Host, then steps game time and compares
 * the outcome. Ids are a column letter plus the starting row counted from 1, so a1 begins at the
 * front of column 0 and keeps that id when it moves. PlaceablesInQueue lists column by column,
 * front to rear, and the tests rely on that order when they pick by index.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Play.Tools;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The queue: building a level's grid, removals and the rows moving up, taking bullets from outside, the shuffle and the win sequence.</summary>
[CasesApart]
public sealed class QueueTests : GameFixture
{
    /// <summary>
    /// Shared by the fixture and the twin game of the shuffle test; both must start from the same
    /// seed for their outcomes to be comparable.
    /// </summary>
    private const int ShuffleSeed = 7;

    /// <summary>
    /// Departures and finished shifts go into one list, so a comparison checks their relative order
    /// as well as their number.
    /// </summary>
    private readonly List<string> _log = new();

    public QueueTests()
        : base(new GameBootOptions { Random = new SystemRandomSource(ShuffleSeed) })
    {
    }

    /// <summary>
    /// Queue followed by a dot is this property, while Queue(...) with arguments is the imported
    /// level builder: C# passes over a member that can't be invoked when a name is called.
    /// </summary>
    private static PlaceableManager Queue => PlaceableManager.Instance!;

    /// <summary>
    /// The listeners are attached after the level is loaded, so nothing raised while it is being
    /// built reaches _log.
    /// </summary>
    private void Load(SoLevelData level)
    {
        Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));
        Queue.OnPlaceableLeftQueue += p => _log.Add("left " + p.Id);
        EventManager.OnBlasterShiftingFrontCompleted += () => _log.Add("shifted");
    }

    /// <summary>
    /// Gives id@row pairs from front to rear. The id says who it is and the row where it stands
    /// now: with a1 gone from a column of four, the result is "a2@0 a3@1 a4@2".
    /// </summary>
    private static string Rows(int column) =>
        string.Join(" ", Queue.PlaceablesInQueue.Where(p => p.Column == column).OrderBy(p => p.Row).Select(p => p.Id + "@" + p.Row));

    public static TheoryData<BlasterType, Type> Kinds => new()
    {
        { BlasterType.Normal, typeof(BlasterController) },
        { BlasterType.Key, typeof(KeyController) },
        { BlasterType.Lock, typeof(LockController) },
        { BlasterType.Scissors, typeof(ScissorsController) },
        { BlasterType.Generator, typeof(BlasterGeneratorController) },
        { BlasterType.Hammer, typeof(HammerController) },
        { BlasterType.Sword, typeof(SwordController) },
        { BlasterType.Propeller, typeof(PropellerController) },
        { BlasterType.StopSign, typeof(StopSignController) },
        { BlasterType.Machete, typeof(MacheteController) },
    };

    /// <summary>
    /// The record goes second in the middle one of three columns, which fixes its id as b2, its
    /// cell as (1, 1) and its local X as 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_record_becomes_its_placeable_at_its_centred_cell_with_its_label(BlasterType type, Type component)
    {
        var record = type == BlasterType.Normal ? Blaster() : Of(type, bullets: 2);
        // The inner blasters are set before the load because the generator takes them from its
        // record, and they are numbered under its id as b2.1 and b2.2.
        if (type == BlasterType.Generator) record.InnerBlasters = [Blaster(ColorType.Blue, 4), Blaster(ColorType.Green, 5)];
        Load(Queue(3, [Blaster()], [Blaster(), record], [Blaster()]));

        // The lookup by record is typed to blasters, so a placeable it doesn't return is sought in
        // the queue by the identity of its record; b1 and the others have records of their own and
        // can't match.
        var placeable = Queue.FindPlaceableByData(record) as BasePlaceableController ?? Queue.PlaceablesInQueue.Single(p => ReferenceEquals(p.Data, record));

        Assert.IsType(component, placeable);
        Assert.Equal(new Vector2Int(1, 1), placeable.Index);
        Assert.Equal("b2", placeable.Id);
        Assert.Equal(Queue.GetPlaceableLocalPosition(new Vector2Int(1, 1)), placeable.Transform.LocalPosition);
        Assert.Equal(0f, placeable.Transform.LocalPosition.X, 4);
        Assert.Equal(["a1", "b1", "b2", "c1"], Queue.PlaceablesInQueue.Select(p => p.Id));
        switch (placeable)
        {
            case HammerController hammer:
                Assert.Equal(2, hammer.wallCountToDestroy);
                break;
            case StopSignController sign:
                Assert.Equal(2, sign.Health);
                break;
            case BlasterGeneratorController generator:
                Assert.Equal(["b2.1", "b2.2"], generator.RemainingBlasters.Select(b => b.Id));
                // The generator stands behind b1 in row 1 and so exposes nothing yet; in row 0 it
                // would offer its first inner blaster right after loading.
                Assert.Null(generator.ExposedBlaster);
                break;
        }
    }

    [Fact]
    public void Columns_are_centred_and_an_unknown_kind_stops_the_build()
    {
        Load(Queue(3, [Blaster()], [Blaster()], [Blaster()]));
        // Three columns lie around X = 0, one spacing apart. The measured positions are rounded to
        // four decimals so that float noise doesn't break the equality.
        Assert.Equal([-Queue.queueSpacing.X, 0f, Queue.queueSpacing.X], Queue.PlaceablesInQueue.Select(p => MathF.Round(p.Transform.LocalPosition.X, 4)));
        Assert.Equal(9, Queue.totalBlasterCharge);

        // Kinds ends before the value 10, so the cast makes a type without a name. Such an enum
        // value prints as its number, hence the 10 in the message.
        var error = Assert.Throws<ArgumentException>(() => Queue.GeneratePlaceables([[Of((BlasterType)10)]]));
        Assert.Equal("Unknown blaster type: 10", error.Message);
    }

    /// <summary>
    /// A case is a name, a record and a condition on the finished blaster; the name becomes the
    /// failure message. In the two-colour case a record with blue first and red second gives a
    /// blaster that shows red and holds blue back, with the 3 bullets counted for both colours.
    /// </summary>
    public static TheoryData<string, BlasterData, Func<BlasterController, bool>> BlasterSetUps => new()
    {
        { "one colour", Blaster(ColorType.Red, 4), b => b.ColorType == ColorType.Red && b.SecondaryColorType == ColorType.None && b.CurrentBulletCount == 4 },
        { "two colours start in the second", new BlasterData { color = ColorType.Blue, secondaryColor = ColorType.Red, bulletCount = 3 }, b => b.ColorType == ColorType.Red && b.SecondaryColorType == ColorType.Blue && b.CurrentBulletCount == 3 && b.SecondaryBulletCount == 3 && b.IsDoubleColored },
        { "golden shines", Blaster(ColorType.Golden, 2), b => b.goldenShineObject!.ActiveSelf },
        { "iced", new BlasterData { color = ColorType.Red, bulletCount = 3, iceHp = 2 }, b => b.IsIced && b.IceHealth == 2 && b.iceObject!.ActiveSelf && !b.bulletCountText!.GameObject.ActiveSelf && b.CurrentAnimationState == BlasterController.AnimationState.QueueIdle },
        { "hidden", new BlasterData { color = ColorType.Red, bulletCount = 3, isHidden = true }, b => b.IsHidden && b.hiddenModeQuestionMarkText!.GameObject.ActiveSelf && !b.bulletCountText!.GameObject.ActiveSelf },
        { "trapped shut", new BlasterData { color = ColorType.Red, bulletCount = 3, hasTrap = true }, b => b.HasTrap && !b.IsTrapOpen && b.blasterVisual!.LocalScale.X == 0f },
        { "trapped open", new BlasterData { color = ColorType.Red, bulletCount = 3, hasTrap = true, isTrapOpen = true }, b => b.HasTrap && b.IsTrapOpen },
        { "barrelled", new BlasterData { color = ColorType.Red, bulletCount = 3, hasColorBarrel = true, colorBarrelHp = 2, colorBarrelColor = ColorType.Blue }, b => b.HasColorBarrel && !b.IsColorBarrelOpen && b.colorBarrelObject!.ColorType == ColorType.Blue },
        { "pilot", new BlasterData { color = ColorType.Red, bulletCount = 3, isPilot = true }, b => b is PilotBlasterController },
    };

    [Theory]
    [MemberData(nameof(BlasterSetUps))]
    public void A_blaster_takes_its_colours_bullets_and_mechanics_from_its_record(string what, BlasterData record, Func<BlasterController, bool> holds)
    {
        Load(Queue(3, [record]));
        var blaster = Queue.FindPlaceableByData(record)!;
        Assert.True(holds(blaster), what);
        Assert.Equal("a1", blaster.Id);
        // A record that the loaded level doesn't contain gives null, not an exception or some
        // other blaster.
        Assert.Null(Queue.FindPlaceableByData(new BlasterData()));
    }

    [Fact]
    public void Removing_the_front_moves_the_rows_behind_together_and_announces_the_leaver_once()
    {
        Load(Queue(3, [Blaster(), Blaster(), Blaster(), Blaster()], [Blaster()]));
        var front = Queue.PlaceablesInQueue[0];
        // The cell's position is worked out before the removal, as the place where a2 has to
        // arrive.
        var target = Queue.GetPlaceableLocalPosition(new Vector2Int(0, 0));

        Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(front));
        // Rows are renumbered as soon as the removal is made, although the placeables still have
        // to travel to their new cells.
        Assert.Equal("a2@0 a3@1 a4@2", Rows(0));
        Assert.Equal(["left a1"], _log);
        // The two steps bracket the end of the shift: first 0.05 seconds short of it, when nothing
        // may be announced, then 0.05 seconds beyond it. Three placeables move, yet "shifted"
        // appears once.
        Host.StepSeconds(PlaceableManager.ShiftDuration - 0.05f);
        Assert.Equal(["left a1"], _log);
        Host.StepSeconds(0.1f);

        Assert.Equal(["left a1", "shifted"], _log);
        Assert.Equal(target, Queue.PlaceablesInQueue[0].Transform.LocalPosition);
        Assert.Equal(BlasterController.AnimationState.ActiveIdle, ((BlasterController)Queue.PlaceablesInQueue[0]).CurrentAnimationState);
        // a1 is no longer in the queue, so asking again must neither announce it a second time nor
        // start another shift.
        Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(front));
        Assert.Equal(["left a1", "shifted"], _log);
    }

    [Fact]
    public void Removing_a_middle_placeable_moves_only_the_rows_behind_it()
    {
        Load(Queue(3, [Blaster(), Blaster(), Blaster(), Blaster()]));
        Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(Queue.PlaceablesInQueue[1]));
        Host.StepSeconds(0.5f);

        // a1 keeps row 0 because it stood in front of the gap; a3 and a4 each move up by one.
        Assert.Equal("a1@0 a3@1 a4@2", Rows(0));
        Assert.Equal(["left a2", "shifted"], _log);
    }

    [Fact]
    public void A_second_removal_while_a_shift_runs_snaps_that_shift_to_its_end_first()
    {
        Load(Queue(3, [Blaster(), Blaster(), Blaster()]));
        Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(Queue.PlaceablesInQueue[0]));
        // Five steps leave the shift under way, which the inequality below confirms; without it
        // the snap could not be told from a shift that had already ended.
        Host.Step(5);
        var a2 = (BlasterController)Queue.PlaceablesInQueue[0];
        Assert.NotEqual(Queue.GetPlaceableLocalPosition(new Vector2Int(0, 0)), a2.Transform.LocalPosition);

        Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(a2));

        // a2 has been removed, yet it stands exactly on the front cell, because the running shift
        // was completed before a2 was taken out. That is also why "shifted" comes before "left a2"
        // in the log.
        Assert.Equal(Queue.GetPlaceableLocalPosition(new Vector2Int(0, 0)), a2.Transform.LocalPosition);
        Assert.Equal(["left a1", "shifted", "left a2"], _log);
        Assert.Equal("a3@0", Rows(0));
        Host.StepSeconds(0.5f);
        Assert.Equal(["left a1", "shifted", "left a2", "shifted"], _log);
    }

    [Fact]
    public void A_placeable_destroyed_after_leaving_the_queue_is_let_go_and_the_others_stay_recorded()
    {
        Load(Queue(3, [Blaster(), Blaster()], [Blaster()]));
        // Both placeables are picked before any removal, since indices slide down once a1 leaves.
        // Column a holds two, so index 2 is b1.
        var a1 = Queue.PlaceablesInQueue[0];
        var b1 = Queue.PlaceablesInQueue[2];
        Host.RunOnMainThread(() =>
        {
            Queue.RemovePlaceableFromQueue(a1);
            Queue.RemovePlaceableFromQueue(b1);
        });

        Host.RunOnMainThread(() => EngineObject.DestroyImmediate(a1.GameObject));

        // Placeables that have left stay recorded in placeablesOutsideQueue until they are
        // destroyed. Destroying a1 drops only its own entry, and the log shows that it isn't
        // announced again.
        Assert.DoesNotContain(a1, Queue.placeablesOutsideQueue);
        Assert.Contains(b1, Queue.placeablesOutsideQueue);
        Assert.Equal(["left a1", "left b1"], _log);
    }

    [Fact]
    public void A_removal_asked_for_by_a_listener_waits_for_the_first_and_each_placeable_is_announced_once()
    {
        Load(Queue(3, [Blaster(), Blaster()], [Blaster()]));
        var a1 = Queue.PlaceablesInQueue[0];
        var b1 = Queue.PlaceablesInQueue[2];
        // This listener is added after the one in Load, so "left a1" is logged first. If the
        // nested removal ran at once, "left b1" would come before the "asked for b1" line; the
        // expected order shows that it waits until the announcement of a1 is over.
        Queue.OnPlaceableLeftQueue += p =>
        {
            if (ReferenceEquals(p, a1))
            {
                Queue.RemovePlaceableFromQueue(b1);
                _log.Add("asked for b1 while deferring " + Queue.IsDeferringRemovals);
            }
        };

        Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(a1));

        Assert.Equal(["left a1", "asked for b1 while deferring True", "left b1"], _log);
        Assert.False(Queue.IsDeferringRemovals);
        Assert.Contains(a1, Queue.placeablesOutsideQueue);
        Assert.Contains(b1, Queue.placeablesOutsideQueue);
        Assert.Equal("a2@0", Rows(0));
    }

    /// <summary>
    /// A generator in row 0 exposes its first inner blaster, a1.1. Docking that blaster counts as a
    /// departure, but the generator keeps its cell, so a2 stays in row 1 and no shift is logged.
    /// </summary>
    [Fact]
    public void An_exposed_inner_blaster_that_leaves_is_announced_without_moving_anything()
    {
        var generator = Of(BlasterType.Generator);
        generator.InnerBlasters = [Blaster(ColorType.Blue, 2), Blaster(ColorType.Green, 2)];
        Load(Queue(3, [generator, Blaster()]));
        var owner = (BlasterGeneratorController)Queue.PlaceablesInQueue[0];
        var inner = owner.ExposedBlaster!;
        Assert.Equal("a1.1", inner.Id);
        Assert.True(PlaceableManager.TryGetBlasterFromPlaceable(owner, out var offered) && ReferenceEquals(offered, inner));

        Host.RunOnMainThread(() => Assert.True(DockManager.Instance!.TryPlaceBlaster(inner)));

        Assert.Equal(["left a1.1"], _log);
        Assert.Equal("a1@0 a2@1", Rows(0));
        // The next inner blaster appears only after ExposeDelay, so the step goes slightly past
        // it.
        Host.StepSeconds(BlasterGeneratorController.ExposeDelay + 0.05f);
        Assert.Equal("a1.2", owner.ExposedBlaster!.Id);
    }

    /// <summary>
    /// Red bullets add up to 4 + 5 + 2 = 11. The blue b1 stands in front of a red blaster, so the
    /// colour has to be matched in rows further back too.
    /// </summary>
    private void LoadConsumptionLevel()
    {
        // Column 0: red 4 in front, red 5 behind; column 1: blue 3 over red 2.
        Load(Queue(3, [Blaster(ColorType.Red, 4), Blaster(ColorType.Red, 5)], [Blaster(ColorType.Blue, 3), Blaster(ColorType.Red, 2)]));
    }

    /// <summary>
    /// From the front, 5 bullets empty a1 (4) and take 1 from b2. From the rear, 5 empty a2, and a
    /// sixth comes from b2 before a1 is touched. Asking for 20 takes all 11 and leaves 9 to be
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(false, 5, "a1:0 a2:5 b2:1", 0)]
    [InlineData(true, 5, "a1:4 a2:0 b2:2", 0)]
    [InlineData(true, 6, "a1:4 a2:0 b2:1", 0)]
    [InlineData(false, 20, "a1:0 a2:0 b2:0", 9)]
    public void Bullets_taken_from_outside_come_from_the_front_or_the_rear_rows(bool startFromRearRows, int bullets, string left, int warned)
    {
        LoadConsumptionLevel();
        var consumed = new List<int>();
        BlasterController.OnBulletsConsumed += (_, n) => consumed.Add(n);
        // The list is fixed before any bullets are taken, so the counts can be read afterwards in
        // the order a1, a2, b2 whatever becomes of an emptied blaster.
        var blasters = Queue.PlaceablesInQueue.OfType<BlasterController>().Where(b => b.ColorType == ColorType.Red).ToList();

        Host.RunOnMainThread(() => Queue.ConsumeBulletsOfQueuedBlastersExternally(ColorType.Red, bullets, startFromRearRows));

        Assert.Equal(left, string.Join(" ", blasters.Select(b => b.Id + ":" + b.CurrentBulletCount)));
        // The amounts announced by the event must add up to what was really taken, which can't
        // exceed the 11 red bullets in the level.
        Assert.Equal(Math.Min(bullets, 11), consumed.Sum());
        var warning = $"ConsumeBulletsOfQueuedBlastersExternally couldn't decrement all bullets, Red {warned} remained! ";
        Assert.Equal(warned > 0 ? 1 : 0, Logged.Count(e => e.Level == LogLevel.Warning && e.Message == warning));
    }

    [Fact]
    public void A_docked_blaster_gives_its_bullets_first_unless_the_rear_rows_come_first()
    {
        LoadConsumptionLevel();
        // Index 2 is b1, which stays in the queue; the blaster that goes to the dock is a1, at
        // index 0. Its departure moves b1 to index 1, as the last assertion checks.
        var docked = (BlasterController)Queue.PlaceablesInQueue[2];
        Host.RunOnMainThread(() => DockManager.Instance!.TryPlaceBlaster((BlasterController)Queue.PlaceablesInQueue[0]));
        var holders = new List<BlasterController>();

        Queue.CollectHolders(ColorType.Red, holders);

        // With a1 docked, a2 has moved up to row 0 and b2 is still in row 1. The list thus runs
        // from the rear row to the front and ends with the docked blaster.
        Assert.Equal(["b2", "a2", "a1"], holders.Select(b => b.Id));
        Assert.Same(docked, Queue.PlaceablesInQueue[1]);
    }

    [Fact]
    public void The_shuffle_cycles_the_free_front_blasters_through_each_others_cells_the_same_way_for_the_same_seed()
    {
        var (before, after, fixedBefore, fixedAfter, settled) = ShuffleOutcome(this);

        // The same cells are in use before and after, and no blaster is left in its own, so the
        // four have only traded places. The roped pair must not move at all.
        Assert.Equal(before.Order(), after.Order());
        Assert.All(Enumerable.Range(0, before.Count), i => Assert.NotEqual(before[i], after[i]));
        Assert.Equal(fixedBefore, fixedAfter);
        Assert.Equal(4, settled);

        // The first outcome is complete, and held as plain strings, before the second game is
        // created, because the helper reaches the managers through static instances.
        using var twin = new GameFixture(new GameBootOptions { Random = new SystemRandomSource(ShuffleSeed) });
        Assert.Equal(after, ShuffleOutcome(twin).After);
    }

    /// <summary>A shuffle of four free front blasters beside a roped pair: the cells before and after, and how many settled.</summary>
    private static (List<string> Before, List<string> After, List<string> FixedBefore, List<string> FixedAfter, int Settled) ShuffleOutcome(GameFixture game)
    {
        var roped = Blaster();
        var partner = Blaster();
        Rope(roped, partner);
        var level = Queue(3, [Blaster(ColorType.Red), Blaster(ColorType.Blue)], [Blaster(ColorType.Green), Blaster(ColorType.Yellow)], [roped, partner]);
        List<BasePlaceableController> free = [];
        List<string> before = [], fixedBefore = [];
        game.Host.RunOnMainThread(() =>
        {
            LevelManager.Instance!.LoadLevel(level);
            // The first four entries are columns 0 and 1, two rows each; the roped pair in column
            // 2 makes up the rest. The four are kept as objects, so each can be followed to its
            // new cell even if the queue's list is reordered.
            free = PlaceableManager.Instance!.PlaceablesInQueue.Take(4).ToList();
            before = free.Select(p => p.Index.ToString()).ToList();
            fixedBefore = PlaceableManager.Instance.PlaceablesInQueue.Skip(4).Select(p => p.Index.ToString()).ToList();
            EventManager.OnShuffleAnimationStarted.Raise();
        });
        // The indices must still be the old ones 0.05 seconds before the delay ends. The later
        // step of 0.1 seconds plus the move's duration ends 0.05 seconds after the blasters should
        // have arrived.
        game.Host.StepSeconds(QueueBoosterReactions.ShuffleDelay - 0.05f);
        var early = free.Select(p => p.Index.ToString()).ToList();
        Assert.Equal(before, early);
        game.Host.StepSeconds(0.1f + QueueBoosterReactions.ShuffleMoveDuration);
        List<string> after = [], fixedAfter = [];
        var settled = 0;
        game.Host.RunOnMainThread(() =>
        {
            after = free.Select(p => p.Index.ToString()).ToList();
            fixedAfter = PlaceableManager.Instance!.PlaceablesInQueue.Skip(4).Select(p => p.Index.ToString()).ToList();
            // A blaster counts as settled only if its position equals that of its new cell
            // exactly, so one still on its way is left out.
            settled = free.Count(p => p.Transform.LocalPosition == PlaceableManager.Instance.GetPlaceableLocalPosition(p.Index));
        });
        return (before, after, fixedBefore, fixedAfter, settled);
    }

    [Fact]
    public void A_shuffle_whose_level_is_left_before_its_delay_does_nothing_to_the_next_level()
    {
        Load(Queue(3, [Blaster(), Blaster()], [Blaster(), Blaster()]));
        Host.RunOnMainThread(() => EventManager.OnShuffleAnimationStarted.Raise());
        // These steps must take less time than ShuffleDelay; otherwise the first level would
        // already be shuffled and nothing would be pending when the next one loads.
        Host.Step(10);
        Load(Queue(3, [Blaster(), Blaster()], [Blaster(), Blaster()]));
        // The cells are copied into a list right after the second load, so a late shuffle would
        // show up as a difference.
        var indices = Queue.PlaceablesInQueue.Select(p => p.Index).ToList();

        Host.StepSeconds(1f);

        Assert.Equal(indices, Queue.PlaceablesInQueue.Select(p => p.Index));
    }

    [Fact]
    public void The_win_sequence_opens_traps_for_good_breaks_chains_and_places_the_queue_every_fifth_of_a_second()
    {
        var trapped = new BlasterData { color = ColorType.Red, bulletCount = 2, hasTrap = true };
        var chainedA = Blaster();
        var chainedB = Blaster();
        Chain(chainedA, chainedB);
        LevelManager.LevelNumber.Value = 4;
        Load(Queue(5, [trapped, Blaster()], [chainedA], [chainedB]));
        var placedAt = new List<double>();
        EventManager.OnDockFilled += _ => placedAt.Add(Time.TimeAsDouble);

        // Nothing in the test starts the win sequence: it has to begin by itself within 0.2
        // seconds of the load.
        Host.StepSeconds(0.2f);
        Assert.True(LevelStateManager.Instance!.IsWinSequenceStarted);
        var trap = Queue.FindPlaceableByData(trapped)!.trapObject!;
        Assert.True(trap.IsOpenedPermanently);
        // An AllChainedBlasters count above 1 picks out the two chained blasters and passes over
        // the trapped one and the plain one behind it.
        var chained = Queue.PlaceablesInQueue.OfType<BlasterController>().Where(b => b.AllChainedBlasters.Count > 1).ToList();
        Assert.Equal(2, chained.Count);
        Assert.All(chained, b => Assert.All(b.ChainConnections, c => Assert.True(c.IsBreaking)));
        Host.StepSeconds(0.2f);
        // After 0.4 seconds the chains are breaking, but no blaster may have been placed yet.
        Assert.Empty(placedAt);
        Host.StepSeconds(BlasterLinks.ChainReleaseDelay);
        Assert.All(Queue.PlaceablesInQueue.OfType<BlasterController>(), b => Assert.False(b.IsChainConnected));
        Host.StepSeconds(1.7f);

        Assert.Empty(Queue.PlaceablesInQueue);
        Assert.Equal(4, placedAt.Count);
        // The gaps are measured in game time. The range around 0.2 seconds leaves room for a
        // placement that falls on a slightly earlier or later step.
        for (var i = 1; i < placedAt.Count; i++) Assert.InRange(placedAt[i] - placedAt[i - 1], 0.19, 0.26);
    }

    /// <summary>
    /// x, y and z are where the queue root must stand while the booster is active, and back is the
    /// time it may take to return. The first two boosters lift the queue a little, whereas Booster4
    /// drops it by 30 units.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Booster1, 0f, 1.15f, 0.11f, 0.15f)]
    [InlineData(CurrencyType.Booster2, 0f, 1.15f, 0.11f, 0.15f)]
    [InlineData(CurrencyType.Booster4, 0f, -30f, 0f, 0.25f)]
    public void A_booster_moves_the_queue_out_of_its_way_and_its_end_brings_it_back_with_the_level_paused_meanwhile(CurrencyType booster, float x, float y, float z, float back)
    {
        Load(Queue(3, [Blaster(), new BlasterData { color = ColorType.Blue, bulletCount = 2, iceHp = 1 }], [Blaster()]));
        var root = Queue.queueRoot!;
        Host.RunOnMainThread(() => EventManager.OnBoosterStarted.Raise(booster));
        Host.StepSeconds(QueueBoosterReactions.RootMoveDuration + 0.02f);
        Assert.Equal(new Vector3(x, y, z), root.LocalPosition);
        var front = (BlasterController)Queue.PlaceablesInQueue[0];
        var iced = (BlasterController)Queue.PlaceablesInQueue[1];
        // Under Booster1 the iced blaster in row 1 must stay in its queue pose, while the plain
        // one in front is in its active pose.
        if (booster == CurrencyType.Booster1)
        {
            Assert.Equal(BlasterController.AnimationState.QueueIdle, iced.CurrentAnimationState);
            Assert.Equal(BlasterController.AnimationState.ActiveIdle, front.CurrentAnimationState);
        }

        // The booster's own controller announces its use.
        Host.RunOnMainThread(() =>
        {
            // If an activated controller for this booster exists, using it goes through the game's
            // own path; otherwise the event is raised directly. SingleOrDefault throws if two
            // controllers match.
            if (SceneManager.FindObjectsOfType<BaseBoosterController>().SingleOrDefault(c => c.BoosterType == booster && c.IsActivatedHere) is { } controller) controller.Use();
            else EventManager.OnBoosterUsed.Raise(booster);
        });
        // One step is enough for the pause to show, and it must still hold while the queue is on
        // its way back.
        Host.Step();
        Assert.True(LevelStateManager.Instance!.IsPaused);
        Host.StepSeconds(back + 0.05f);

        Assert.Equal(Vector3.Zero, root.LocalPosition);
        Assert.False(LevelStateManager.Instance.IsPaused);
        Assert.Equal(Vector3.One, front.Transform.LocalScale);
    }

    [Fact]
    public void The_win_sequence_of_a_level_left_at_once_never_places_the_next_levels_queue()
    {
        LevelManager.LevelNumber.Value = 4;
        Load(Queue(5, [Blaster(), Blaster(), Blaster()]));
        Host.StepUntil(() => LevelStateManager.Instance!.IsWinSequenceStarted, 30);
        // Two steps let the sequence get going but end before its first placement, so its
        // remaining work is pending when the level changes.
        Host.Step(2);
        // The second level must place nothing of its own during the second that follows, as any
        // filled dock would be counted, whichever level caused it.
        LevelManager.LevelNumber.Value = 1;
        Load(Queue(5, [Blaster()], [Blaster()]));
        var filled = 0;
        // Counting begins after the second load, so only docks filled from then on matter. Both
        // blasters must also still be in the queue at the end.
        EventManager.OnDockFilled += _ => filled++;

        Host.StepSeconds(1f);

        Assert.Equal(0, filled);
        Assert.Equal(2, Queue.PlaceablesInQueue.Count);
    }
}
