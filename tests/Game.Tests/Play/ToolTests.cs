/*
 * Plays tools through small levels: a test composes a board and its queue columns, loads them,
 * takes the blaster in front of a tool out of the queue so that the tool moves up, then steps the
 * host and checks state at chosen moments. OnBoard and the board builders make the level, Load
 * starts it, At finds an item by column and row, and Leave sets the shift going. The static
 * accessors read the current managers, so a level has to be loaded before queue, docks or board
 * are queried. Many checks come in pairs just before and just after a named duration, which pins
 * an event to its time.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Play.Tools;
using VoxelVolley.Game.Tests.Level.Board;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Level.Board.BoardLevels;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>
/// The tools in play: what each does on reaching the front row, the retries of docked tools, the key and its
/// lock, the machete and the ivy lock, the stop sign's count, the propeller's aim, and strikes cut short by
/// leaving the level.
/// </summary>
[CasesApart]
public sealed class ToolTests : GameFixture
{
    /// <summary>
    /// Where a tool is found once it could have acted. OutcomeOf works it out from queue
    /// membership, row and dock, with a special case for keys.
    /// </summary>
    public enum Outcome
    {
        /// <summary>
        /// Also the fallback: a tool that is neither queued nor held by a dock counts as used, even
        /// while its strike is still running.
        /// </summary>
        Used,
        Docked,
        StaysInFront,
    }

    /// <summary>
    /// Looked up on each use, so it follows whichever manager is current. With no manager, the
    /// first member access throws.
    /// </summary>
    private static PlaceableManager Queue => PlaceableManager.Instance!;

    private static DockManager Docks => DockManager.Instance!;

    private static ObjectManager Board => ObjectManager.Instance!;

    /// <summary>
    /// Turns frame counts into seconds and serves as the tolerance of the timing checks, which can
    /// be no finer than one frame.
    /// </summary>
    private float Dt => Host.DeltaTime;

    private void Load(SoLevelData level)
    {
        Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));
        Host.StepSeconds(0.2f); // a visibility pass has run: the board's front cells count as in view
    }

    /// <summary>
    /// Changes and returns the record it is given, so each call needs a fresh one. Each array is
    /// one queue column listed front to back: the first array is column 0 and its first entry is
    /// row 0.
    /// </summary>
    private static SoLevelData OnBoard(SoLevelData board, int docks, params BlasterData[][] columns)
    {
        board.dockCount = docks;
        board.BlasterData = columns;
        return board;
    }

    /// <summary>The 3 x 3 x 3 cube of voxels, with its line of three walls in front when asked.</summary>
    private static SoLevelData CubeBoard(bool walls = true)
    {
        var level = Cube();
        // The walls are the layers with color None, so filtering those out leaves the colored
        // voxels and gives a hammer nothing to hit.
        if (!walls) level.LayerData = level.LayerData.Where(layer => layer.colorType != ColorType.None).ToArray();
        return level;
    }

    /// <summary>A 6 x 6 wall of red voxels facing the camera, wrapped in a gift or behind a shield when asked.</summary>
    private static SoLevelData FaceBoard(string special)
    {
        // Both corners are inclusive: -3 to 2 is six cells on x and on y, while z stays 0, so the
        // wall is one voxel deep.
        var from = new Vector3Int(-3, -3, 0);
        var to = new Vector3Int(2, 2, 0);
        var level = Record(Layer(0, ColorType.Red, Box(from, to)));
        // Gift and shield reuse the corners of the voxel box, so the cover matches the wall cell
        // for cell.
        if (special == "gift") level.GiftWrapperData = [SpecialRecords.Gift(from, to)];
        if (special == "shield") level.ShieldData = [new ShieldData { hp = 2, Bounds = SpecialRecords.BoundsOf(from, to), InnerVoxelPositions = Box(from, to), hpTexts = [SpecialRecords.Front(from, to)] }];
        return level;
    }

    /// <summary>
    /// The fallback hands the name on to FaceBoard, which knows gift and shield. The win sequence
    /// name does not reach this switch, because its test picks CubeBoard itself.
    /// </summary>
    private static SoLevelData BoardFor(string board) => board switch
    {
        "walls" => CubeBoard(),
        "no walls" => CubeBoard(walls: false),
        _ => FaceBoard(board),
    };

    /// <summary>
    /// Single throws unless exactly one queued item is at the cell, so a wrong position fails here.
    /// Positions are live: after a shift the same row names another item, so fetch a tool before
    /// the first Leave and keep the reference.
    /// </summary>
    private static BasePlaceableController At(int column, int row) => Queue.PlaceablesInQueue.Single(p => p.Column == column && p.Row == row);

    /// <summary>
    /// Removes the item straight from the queue, with no tap and no dock placement, which is enough
    /// to make the rest of its column move up.
    /// </summary>
    private void Leave(BasePlaceableController placeable) => Host.RunOnMainThread(() => Queue.RemovePlaceableFromQueue(placeable));

    private static Outcome OutcomeOf(BasePlaceableController tool)
    {
        // The order of these checks matters: a key still queued while it unlocks would be reported
        // as StaysInFront if queue membership were asked first.
        if (tool is KeyController { State: KeyController.AnimationState.Unlock }) return Outcome.Used; // it leaves the queue as its lock opens
        // A tool queued behind row 0 means the setup or the shift went wrong, which is no outcome
        // at all, so it throws instead of returning a value.
        if (Queue.IsInQueue(tool)) return tool.Row == 0 ? Outcome.StaysInFront : throw new InvalidOperationException("the tool never reached the front");
        // Both ends of the link must agree: the tool names a dock, and that dock holds this very
        // tool.
        if (tool is UtilityPlaceableController { CurrentDock: { } dock } && ReferenceEquals(dock.DockedPlaceable, tool)) return Outcome.Docked;
        return Outcome.Used;
    }

    /// <summary>
    /// Looks through what has been logged so far, so it belongs after the last step that could log
    /// an error.
    /// </summary>
    private void AssertNoErrors() => Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Error);

    /// <summary>
    /// The values are the tool, the board name, whether column 1 starts with a lock, and the
    /// expected outcome. Hammer, key, scissors and sword appear both with and without something to
    /// act on; propeller and machete are used even without wall, gift, shield or lock.
    /// </summary>
    public static TheoryData<BlasterType, string, bool, Outcome> Arrivals => new()
    {
        { BlasterType.Hammer, "walls", false, Outcome.Used },
        { BlasterType.Hammer, "no walls", false, Outcome.Docked },
        { BlasterType.Hammer, "walls broken by the win sequence", false, Outcome.Docked },
        { BlasterType.Key, "no walls", true, Outcome.Used },
        { BlasterType.Key, "no walls", false, Outcome.Docked },
        { BlasterType.Scissors, "gift", false, Outcome.Used },
        { BlasterType.Scissors, "no walls", false, Outcome.Docked },
        { BlasterType.Sword, "shield", false, Outcome.Used },
        { BlasterType.Sword, "no walls", false, Outcome.Docked },
        { BlasterType.Propeller, "no walls", false, Outcome.Used },
        { BlasterType.Machete, "no walls", false, Outcome.Used },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_tool_reaching_the_front_row_is_used_docked_or_stays_by_its_kind_and_what_the_board_offers(BlasterType kind, string board, bool lockInFront, Outcome expected)
    {
        // The lock starts in row 0 of column 1, so it is already in the front row when the key
        // arrives from row 1.
        var lockColumn = lockInFront ? new[] { Of(BlasterType.Lock), Blaster() } : [Blaster()];
        Load(OnBoard(board == "walls broken by the win sequence" ? CubeBoard() : BoardFor(board), 3, [Blaster(), Of(kind, 1)], lockColumn));
        if (board == "walls broken by the win sequence")
        {
            // Breaks the walls while the hammer is still in row 1, so on arrival it must find
            // nothing to hit and dock, as on a board built without walls.
            Host.RunOnMainThread(Board.DestroyAllWalls);
            Host.Step();
        }

        var tool = At(0, 1);

        Leave(At(0, 0));
        // The two looks, 0.05 s before and 0.05 s after the shift is due to end, tie the action to
        // the tool's arrival rather than to the blaster's leaving.
        Host.StepSeconds(PlaceableManager.ShiftDuration - 0.05f);
        Assert.True(Queue.IsInQueue(tool), "nothing happens while the tool is still moving up");
        Host.StepSeconds(0.1f);

        Assert.Equal(expected, OutcomeOf(tool));
        if (expected == Outcome.Used) Assert.True(tool.IsAlive(), "the strike has only started");
        // With a retry each quarter second, 2 s gives a docked tool about eight further passes,
        // and none of them may move it.
        Host.StepSeconds(2f);
        if (expected == Outcome.Docked) Assert.Equal(Outcome.Docked, OutcomeOf(tool)); // and it stays there with nothing to act on
        else Assert.False(tool.IsAlive(), "a used tool is gone when its strike ends");
        if (board == "walls broken by the win sequence") Assert.All(Board.Walls, wall => Assert.False(wall.GameObject.ActiveSelf));
        AssertNoErrors();
    }

    /// <summary>
    /// Hammer and propeller have targets and are used, while scissors and sword have none and dock,
    /// so the wait is checked after both kinds of outcome.
    /// </summary>
    public static TheoryData<BlasterType, string> SameKindPairs => new()
    {
        { BlasterType.Hammer, "walls" },
        { BlasterType.Scissors, "no walls" },
        { BlasterType.Sword, "no walls" },
        { BlasterType.Propeller, "no walls" },
    };

    [Theory]
    [MemberData(nameof(SameKindPairs))]
    public void A_tool_that_follows_one_of_its_kind_waits_0_6_s_in_the_front_row_before_it_acts(BlasterType kind, string board)
    {
        Load(OnBoard(BoardFor(board), 3, [Blaster(), Of(kind, 1), Of(kind, 1)]));
        var first = At(0, 1);
        var second = At(0, 2);
        foreach (var propeller in new[] { first, second }.OfType<PropellerController>()) propeller.voxelCountToDestroy = 1; // the first leaves voxels for the second

        Leave(At(0, 0));
        Host.StepSeconds(PlaceableManager.ShiftDuration + 0.05f);
        Assert.False(Queue.IsInQueue(first)); // used or docked at once: a blaster left before it
        // Row is already 0 though the second tool has only begun to move: the row changes when a
        // shift starts, not when it ends.
        Assert.Equal(0, second.Row);
        // Two shifts come before the wait: the first tool's, then the second's, which starts once
        // the first has left the queue. Both steps together reach 2 × ShiftDuration +
        // SameKindToolDelay - 0.05 s, just before the second may act, and the last 0.1 s carries
        // it just past that point.
        Host.StepSeconds(PlaceableManager.ShiftDuration + PlaceableManager.SameKindToolDelay - 0.1f);
        Assert.True(Queue.IsInQueue(second), "the second waits in the front row");
        Host.StepSeconds(0.1f);

        Assert.False(Queue.IsInQueue(second));
    }

    [Fact]
    public void Docked_hammers_are_tried_every_quarter_second_one_per_pass_and_the_next_no_sooner_than_half_a_second_later()
    {
        for (var round = 0; round < 2; round++)
        {
            // The same retry routine serves the next level after a clear: it lives with the queue manager.
            Load(OnBoard(CubeBoard(), 3, [Of(BlasterType.Hammer, 1), Of(BlasterType.Hammer, 1)], [Blaster()]));
            var hammers = Queue.PlaceablesInQueue.OfType<HammerController>().ToList();
            // Both hammers are docked in one call, so the same retry pass could take either; only
            // the rule of one tool per pass keeps their strikes apart.
            Host.RunOnMainThread(() =>
            {
                foreach (var hammer in hammers) Docks.PlaceUtility(hammer);
            });
            var struck = new float?[2];
            for (var frame = 1; frame <= (int)(1.5f / Dt) && struck.Any(t => t is null); frame++)
            {
                Host.Step();
                // Keeps the first frame in which a hammer is seen in Hit, since ??= leaves a
                // recorded time alone. IsAlive is asked first so that the state of a hammer
                // already gone is not read.
                for (var k = 0; k < 2; k++) struck[k] ??= hammers[k].IsAlive() && hammers[k].State == HammerController.AnimationState.Hit ? frame * Dt : null;
            }

            // Sorted because the order in which the two hammers strike is not part of the rule; a
            // hammer that did not strike in time is dropped and fails the count.
            var times = struck.Where(t => t is not null).Select(t => t!.Value).Order().ToArray();
            Assert.Equal(2, times.Length);
            Assert.InRange(times[0], 0f, QueueToolUse.DockedToolRetryInterval + Dt);
            // The gap is two intervals, not one: at 0.25 s per pass, a strike at 0.25 s puts the
            // next at 0.75 s. One frame either way allows for times being measured in whole
            // frames.
            Assert.InRange(times[1] - times[0], 2 * QueueToolUse.DockedToolRetryInterval - Dt, 2 * QueueToolUse.DockedToolRetryInterval + Dt);

            ClearLevel();
            Host.StepSeconds(1f); // passes over empty docks find nothing to try
            Assert.All(hammers, hammer => Assert.False(hammer.IsAlive()));
        }

        AssertNoErrors();
    }

    [Fact]
    public void A_tool_placed_in_a_utility_dock_moves_into_it_and_idles_in_step_with_a_docked_tool_of_its_kind()
    {
        // With no walls and no gift, none of the three tools has anything to act on, so they stay
        // docked while their poses are compared.
        Load(OnBoard(CubeBoard(walls: false), 3, [Of(BlasterType.Hammer, 1), Of(BlasterType.Hammer, 1)], [Of(BlasterType.Scissors)]));
        var first = (HammerController)At(0, 0);
        var second = (HammerController)At(0, 1);
        var scissors = (ScissorsController)At(1, 0);
        Host.RunOnMainThread(() => Docks.PlaceUtility(first));
        Host.StepSeconds(0.7f); // its idle runs on, out of step with the one still queued
        var lead = first.animator!.GetCurrentAnimatorStateInfo(0);
        // The whole part of NormalizedTime counts finished loops, so 1.25 and 3.25 are the same
        // pose and only the fraction is compared. The two must differ here, or the match after
        // docking would prove nothing.
        Assert.NotEqual(lead.NormalizedTime % 1f, second.animator!.GetCurrentAnimatorStateInfo(0).NormalizedTime % 1f, 3);

        Host.RunOnMainThread(() =>
        {
            Docks.PlaceUtility(second);
            Docks.PlaceUtility(scissors);
        });

        // No frame is stepped between docking and this reading, so the second hammer has to take
        // over the phase as it is placed. The lead is read again so that both samples belong to
        // the same moment.
        var joined = second.animator.GetCurrentAnimatorStateInfo(0);
        lead = first.animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(lead.ShortNameHash, joined.ShortNameHash);
        Assert.Equal(lead.NormalizedTime % 1f, joined.NormalizedTime % 1f, 3);
        Host.StepSeconds(UtilityPlaceableController.DockMoveDuration + 0.05f);
        foreach (var tool in new UtilityPlaceableController[] { first, second, scissors })
        {
            // The point may be null, in which case the tool is expected at the dock's own origin
            // with a scale of one. Position is checked on the tool's transform, scale on its
            // visual transform.
            var point = tool.CurrentDock!.PlacementPoint;
            Assert.Same(tool.CurrentDock.Transform, tool.Transform.Parent);
            Assert.Equal(point?.LocalPosition ?? Vector3.Zero, tool.Transform.LocalPosition);
            Assert.Equal(point?.LocalScale ?? Vector3.One, tool.visualTransform!.LocalScale);
        }
    }

    [Fact]
    public void A_key_moves_its_locks_column_up_about_1_208_s_after_it_starts_and_a_second_key_waits_in_a_utility_dock()
    {
        // Kept in a variable so that FindPlaceableByData can find the item behind the lock
        // whatever row it has moved to.
        var behindLock = Blaster(ColorType.Blue);
        Load(OnBoard(CubeBoard(walls: false), 3, [Blaster(), Of(BlasterType.Key)], [Of(BlasterType.Lock), behindLock], [Blaster(), Of(BlasterType.Key)]));
        var firstKey = (KeyController)At(0, 1);
        var secondKey = (KeyController)At(2, 1);
        var target = (LockController)At(1, 0);
        var follower = Queue.FindPlaceableByData(behindLock)!;

        Leave(At(0, 0));
        // The clock starts when the key enters Unlock, so the time it takes to move up is not part
        // of the measured 1.208 s.
        Assert.True(Host.StepUntil(() => firstKey.State == KeyController.AnimationState.Unlock, 60));
        Assert.True(target.IsBeingUnlocked);
        Leave(At(2, 0));
        var frames = 0;
        // The first half of the condition is true on each check and is there to count frames; the
        // follower reaching row 0 ends the wait.
        Assert.True(Host.StepUntil(() => ++frames > 0 && follower.Row == 0, 200));

        Assert.InRange(frames * Dt, 1.208f - 2 * Dt, 1.208f + 2 * Dt); // 0.375 s to the lock, 0.5 s to the key's end, 0.333 s to the lock's
        Assert.False(firstKey.IsAlive());
        Assert.False(target.IsAlive());
        Assert.Equal(Outcome.Docked, OutcomeOf(secondKey)); // it came while the only lock was taken
        Host.StepSeconds(1f);
        Assert.Equal(Outcome.Docked, OutcomeOf(secondKey));
        AssertNoErrors();
    }

    [Fact]
    public void A_docked_key_opens_a_lock_once_the_row_it_moved_into_the_front_has_finished_shifting()
    {
        var behindLock = Blaster(ColorType.Blue);
        Load(OnBoard(CubeBoard(walls: false), 3, [Blaster(), Of(BlasterType.Key)], [Blaster(), Of(BlasterType.Lock), behindLock]));
        var key = (KeyController)At(0, 1);
        var target = (LockController)At(1, 1);
        Leave(At(0, 0));
        Host.StepSeconds(PlaceableManager.ShiftDuration + 0.05f);
        Assert.Equal(Outcome.Docked, OutcomeOf(key)); // no lock in the front row yet

        Leave(At(1, 0));
        Host.StepSeconds(PlaceableManager.ShiftDuration - 0.05f);
        Assert.Equal(Outcome.Docked, OutcomeOf(key)); // the lock is still on its way
        Host.StepSeconds(0.1f);

        Assert.Equal(KeyController.AnimationState.Unlock, key.State);
        // The key gives up its dock as it sets off, before the lock has opened.
        Assert.Null(key.CurrentDock);
        Assert.True(target.IsBeingUnlocked);
        Host.StepSeconds(KeyController.LockApproachDuration + KeyController.KeyDestroyDelay + KeyController.LockDestroyDelay + 0.05f);
        Assert.False(target.IsAlive());
        Assert.Equal(0, Queue.FindPlaceableByData(behindLock)!.Row);
        // The key's own reference was null above; the docks' references are separate and must be
        // empty too.
        Assert.All(Docks.UtilityDocks, dock => Assert.Null(dock.DockedPlaceable));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_machete_starts_the_ivy_hit_at_0_6_s_and_with_no_ivy_lock_it_goes_without_an_error(bool ivyLocked)
    {
        // Columns 1 to 3 supply one blaster for each of the three docks, to fill them once the ivy
        // is gone.
        Load(OnBoard(CubeBoard(walls: false), 3, [Blaster(), Of(BlasterType.Machete)], [Blaster()], [Blaster()], [Blaster()]));
        var last = Docks.BlasterDocks[^1];
        var ivy = last.CurrentIvyLock!;
        if (!ivyLocked)
        {
            // Plays the ivy's hit to its end beforehand, so the last dock is already free and the
            // machete finds nothing to cut.
            Host.RunOnMainThread(ivy.AnimateHit);
            Host.StepSeconds(IvyLockController.CloseDuration + 0.05f);
            Assert.False(last.HasIvyLock);
        }

        var machete = (MacheteController)At(0, 1);
        Leave(At(0, 0));
        Assert.True(Host.StepUntil(() => machete.State == MacheteController.AnimationState.Hit, 60));
        Assert.False(Queue.IsInQueue(machete));
        // The target is settled by the time the hit starts, and null is a valid value for it: the
        // machete still has to finish its run.
        Assert.Equal(ivyLocked ? ivy : null, machete.IvyLock);

        if (ivyLocked)
        {
            Host.StepSeconds(MacheteController.IvyHitTime - 0.05f);
            Assert.NotEqual(IvyLockController.AnimationState.Close, ivy.State);
            Host.StepSeconds(0.1f);
            Assert.Equal(IvyLockController.AnimationState.Close, ivy.State);
            Assert.True(machete.IsAlive(), "the ivy hit starts before the machete's flight ends");
            // Starting the cut does not free the dock; it becomes usable only when the ivy has
            // finished closing, CloseDuration later.
            Assert.False(last.IsUsable);
            Host.StepSeconds(IvyLockController.CloseDuration);
            Assert.False(last.HasIvyLock);
            Assert.True(last.IsUsable);
            // Three blasters for three docks: the count of empty docks reaches 0 only if the dock
            // that had the ivy accepts one.
            foreach (var column in new[] { 1, 2, 3 }) Host.RunOnMainThread(() => Docks.TryPlaceBlaster((VoxelVolley.Game.Play.Blasters.BlasterController)At(column, 0)));
            Assert.Equal(0, Docks.BlasterDocks.EmptyDockCount());
        }

        // Covers the whole run counted from the start of the hit. In the ivy case part of that has
        // already passed, so the wait is merely longer than needed.
        Host.StepSeconds(machete.movementDuration + MacheteController.AfterCutWait + MacheteController.ShrinkDuration + 0.1f);
        Assert.False(machete.IsAlive());
        Assert.False(LevelStateManager.Instance!.IsFailSearchPrevented);
        AssertNoErrors();
    }

    /// <summary>
    /// Normal stands for a plain blaster and must lower the count; the others are tools, whose
    /// leaving must not.
    /// </summary>
    public static TheoryData<BlasterType, bool> StopSignLeavers => new()
    {
        { BlasterType.Normal, true },
        { BlasterType.Key, false },
        { BlasterType.Hammer, false },
        { BlasterType.Scissors, false },
    };

    [Theory]
    [MemberData(nameof(StopSignLeavers))]
    public void A_stop_sign_counts_only_blasters_leaving_the_queue_those_left_while_it_stood_behind_included(BlasterType leaver, bool counts)
    {
        var leaving = leaver == BlasterType.Normal ? Blaster() : Of(leaver);
        // A count of 2 separates the cases: the blaster in front of the sign takes it to 1, and
        // the second leaver takes it to 0 only if its kind counts.
        Load(OnBoard(CubeBoard(walls: false), 3, [Blaster(), Of(BlasterType.StopSign, 2)], [leaving]));
        var sign = (StopSignController)At(0, 1);
        Assert.Equal("2", sign.hpText!.Value);

        Leave(At(0, 0));
        Assert.Equal(1, sign.Health); // counted while moving up from its rear row...
        Assert.Equal(StopSignController.AnimationState.Move, sign.State); // ...with the hit skipped
        Host.StepSeconds(PlaceableManager.ShiftDuration + 0.05f);
        Assert.Equal(StopSignController.AnimationState.Idle, sign.State);

        Leave(Queue.FindPlaceableByData(leaving)!);

        Assert.Equal(counts ? 0 : 1, sign.Health);
        Assert.Equal(counts ? "0" : "1", sign.hpText.Value);
        Assert.Equal(counts ? StopSignController.AnimationState.Destroy : StopSignController.AnimationState.Idle, sign.State);
        // Holds in both cases: a sign at 0 stays queued until its destroy animation ends, and a
        // sign at 1 has no reason to go. Only the check after the next 0.1 s tells them apart.
        Host.StepSeconds(StopSignController.DestroyDuration - 0.05f);
        Assert.True(Queue.IsInQueue(sign));
        Host.StepSeconds(0.1f);
        Assert.Equal(!counts, Queue.IsInQueue(sign));
        Assert.Equal(!counts, sign.IsAlive());
    }

    [Fact]
    public void A_blaster_leaving_a_front_stop_sign_column_replays_its_hit_and_it_idles_again_0_4_s_later()
    {
        Load(OnBoard(CubeBoard(walls: false), 3, [Of(BlasterType.StopSign, 3)], [Blaster(), Blaster()]));
        var sign = (StopSignController)At(0, 0);

        // The count drops from 3 to 2, so the sign survives the hit and can be seen going back to
        // Idle.
        Leave(At(1, 0));
        Assert.Equal(StopSignController.AnimationState.Hit, sign.State);
        Assert.Equal("2", sign.hpText!.Value);
        Host.StepSeconds(StopSignController.HitResetDelay - 0.05f);
        Assert.Equal(StopSignController.AnimationState.Hit, sign.State);
        Host.StepSeconds(0.1f);
        Assert.Equal(StopSignController.AnimationState.Idle, sign.State);
    }

    /// <summary>A line of 17 red voxels from x = −8 to 8 and a propeller behind a blaster in each of two columns.</summary>
    private (PropellerController First, PropellerController Second) LoadPropellers(int voxelsEach, float separation)
    {
        Load(OnBoard(Record(Layer(0, ColorType.Red, Box(new Vector3Int(-8, 0, 0), new Vector3Int(8, 0, 0)))), 3,
            [Blaster(), Of(BlasterType.Propeller)], [Blaster(), Of(BlasterType.Propeller)]));
        // Set after loading, because these values sit on the loaded board and tools, and before
        // the caller lets a propeller move up and choose its target.
        Board.minPropellerTargetSeparation = separation;
        var first = (PropellerController)At(0, 1);
        var second = (PropellerController)At(1, 1);
        first.voxelCountToDestroy = second.voxelCountToDestroy = voxelsEach;
        return (first, second);
    }

    private static Vector3 Eye => Camera.Main!.Transform.Position;

    /// <summary>
    /// Squared distance gives the same order as distance. The first element is the voxel nearest
    /// the camera among those the filter lets through.
    /// </summary>
    private static VoxelController[] VoxelsByDistance(Func<VoxelController, bool> which) =>
        Board.Targetables.OfType<VoxelController>().Where(which).OrderBy(v => Vector3.DistanceSquared(v.Transform.Position, Eye)).ToArray();

    /// <summary>
    /// The row is 16 cells from end to end, so a separation of 5 can be met from any voxel in it,
    /// while 100 never can and forces the fallback to the nearest one left.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(100f, false)]
    public void A_propeller_aims_at_least_5_cells_from_every_active_propeller_target_else_at_the_nearest_voxel(float separation, bool apart)
    {
        var (first, second) = LoadPropellers(voxelsEach: 1, separation);
        var nearest = VoxelsByDistance(_ => true)[0];

        Leave(At(0, 0));
        Host.StepSeconds(PlaceableManager.ShiftDuration + 0.05f);
        Assert.Equal(PropellerController.AnimationState.Fly, first.State);
        // The voxel is marked destroyed while the propeller is still flying to it, so the second
        // propeller already has to pass it over.
        Assert.True(nearest.IsDestroyed, "the first takes the voxel nearest the camera");
        var expected = VoxelsByDistance(v => !v.IsDestroyed && (!apart || (v.Position - nearest.Position).ToVector3().Length() >= separation))[0];
        Leave(At(1, 0));
        Host.StepSeconds(PlaceableManager.ShiftDuration + 0.05f);

        Assert.Equal(PropellerController.AnimationState.Fly, second.State);
        // Matching the full list also shows that no third voxel was marked.
        Assert.Equal([nearest, expected], VoxelsByDistance(v => v.IsDestroyed).OrderBy(v => v == nearest ? 0 : 1));
        if (apart) Assert.True((expected.Position - nearest.Position).ToVector3().Length() >= 5f);
        else Assert.Equal(1, (expected.Position - nearest.Position).ToVector3().Length(), 3); // the next nearest, right beside it
    }

    [Fact]
    public void Two_propellers_aimed_at_one_voxel_register_it_twice_and_each_arrival_drops_one_registration()
    {
        // With a count of 0 neither propeller marks a voxel, so the nearest one stays available
        // and both aim at it.
        var (first, second) = LoadPropellers(voxelsEach: 0, separation: 100f);
        var nearest = VoxelsByDistance(_ => true)[0];
        // One cell beside the target, so it is within the distance of 4 for as long as at least
        // one registration remains.
        var near = nearest.Position + new Vector3Int(1, 0, 0);

        Leave(At(0, 0));
        Host.StepSeconds(0.1f);
        Leave(At(1, 0));
        Host.StepSeconds(PlaceableManager.ShiftDuration + 0.05f);
        Assert.Equal(PropellerController.AnimationState.Fly, first.State);
        Assert.Equal(PropellerController.AnimationState.Fly, second.State);
        Assert.False(Board.IsFarFromActivePropellerTargets(near, 4f));
        // The first has flown for 0.15 s by now and the second for 0.05 s. This step brings them
        // to 0.05 s past and 0.05 s short of landing, and the next 0.1 s lands the second.
        Host.StepSeconds(first.movementDuration - 0.1f); // the first has landed, 0.1 s before the second
        Assert.False(Board.IsFarFromActivePropellerTargets(near, 4f), "the second is still on its way to the same voxel");
        Host.StepSeconds(0.1f);
        Assert.True(Board.IsFarFromActivePropellerTargets(near, 4f));
        Assert.False(nearest.IsDestroyed, "neither marked a voxel");
        Assert.False(Queue.IsInQueue(second));
    }

    [Theory]
    [InlineData(BlasterType.Hammer)]
    [InlineData(BlasterType.Propeller)]
    public void A_strike_in_flight_when_the_level_is_left_never_acts_on_the_next_level(BlasterType kind)
    {
        Load(OnBoard(CubeBoard(), 3, [Blaster(), Of(kind, 3)]));
        var tool = At(0, 1);
        Leave(At(0, 0));
        Host.StepSeconds(PlaceableManager.ShiftDuration + 0.3f);
        Assert.False(Queue.IsInQueue(tool));
        Assert.True(tool.IsAlive(), "the strike is in flight");

        // Loads the next level over the running strike, then waits 2 s so that a callback left
        // from the old level would have time to hit the new walls or voxels.
        Load(OnBoard(CubeBoard(), 3, [Blaster()]));
        Host.StepSeconds(2f);

        Assert.False(tool.IsAlive());
        Assert.Equal(3, Board.Walls.Count);
        Assert.All(Board.Walls, wall => Assert.True(wall.GameObject.ActiveSelf && !wall.IsBreaking));
        Assert.All(Board.Targetables.OfType<VoxelController>(), voxel => Assert.False(voxel.IsDestroyed));
        Assert.False(LevelStateManager.Instance!.IsFailSearchPrevented);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(new[] { BlasterType.Hammer, BlasterType.Lock, BlasterType.Key, BlasterType.StopSign })]
    [InlineData(new[] { BlasterType.Scissors, BlasterType.Sword })]
    [InlineData(new[] { BlasterType.Machete, BlasterType.Propeller })]
    public void A_shipped_tool_level_is_won_by_its_taps_with_every_tool_used_on_the_way(BlasterType[] kinds)
    {
        // The shipped level that brings exactly these tools together.
        static IEnumerable<BlasterType> ToolsOf(SoLevelData l) => l.BlasterData!.SelectMany(c => c).Select(b => b.Type).Where(t => t != BlasterType.Normal).Distinct().Order();
        // Both sides are distinct and sorted, so the set of kinds must match exactly: a level with
        // one further kind of tool is not chosen.
        var level = LevelManager.Instance!.LevelsData!.Levels.Select(r => r.LoadAsset()!).FirstOrDefault(l => ToolsOf(l).SequenceEqual(kinds.Order()));
        Assert.True(level is not null, "no shipped level brings together " + string.Join(", ", kinds));
        var succeeded = 0;
        EventManager.OnLevelSucceeded += () => succeeded++;
        PlayKit.LoadExternally(Host, level);
        // Taken before play starts, because tools drop out of the queue as they are used and could
        // not be listed afterwards.
        var tools = Queue.PlaceablesInQueue.Where(p => p is not VoxelVolley.Game.Play.Blasters.BlasterController).ToList();
        var left = new List<BasePlaceableController>();
        Queue.OnPlaceableLeftQueue += p => left.Add(p);
        Host.StepSeconds(1.2f);

        Assert.True(PlayKit.PlaySolution(Host, level) > 0);
        Assert.True(Host.StepUntil(() => succeeded > 0, maxFrames: 60 * 90), "the level was not won");

        // Every tool left the queue by acting (none was still waiting in a dock when the win sequence came).
        Assert.All(tools, tool => Assert.Contains(tool, left));
        Assert.All(tools.OfType<UtilityPlaceableController>().Where(t => t.IsAlive()), tool => Assert.Null(tool.CurrentDock));
        AssertNoErrors();
    }
}
