/*
 * Tests what happens to docked blasters around a lost level: the play-on that moves them to the
 * ghost docks, the extra slot, and the way the row gives way to boosters. Tests load a level
 * through Load or LoadWith, put blasters into chosen docks with Dock, raise the event that starts
 * the behaviour and then step game time to just before and just after a change is due. The dock
 * row and the queue are singletons of the running game, so their state is read again after each
 * step. Most waits are tuned to the delays of the moves, so a changed delay shows up here first.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.Play.PlayLevels;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>The play-on on the dock row, the ghost docks' layout and sizes, the extra slot without a placeholder and the row's reactions to boosters.</summary>
[CasesApart]
public sealed class PlayOnTests : GameFixture
{
    /// <summary>
    /// The length of one frame at 60 a second, used to stop a frame or two on either side of a
    /// deadline.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static DockManager Docks => DockManager.Instance!;

    private static PlaceableManager Queue => PlaceableManager.Instance!;

    private void Load(SoLevelData level) => Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));

    /// <summary>A level of five docks whose queue holds these records, four columns dealt round.</summary>
    private void LoadWith(IReadOnlyList<BlasterData> records, int docks = 5)
    {
        // Record i goes to column i % 4, and columns left empty are dropped: nine records give
        // columns of 3, 2, 2 and 2. With no records the queue gets one default blaster instead.
        var columns = Enumerable.Range(0, 4).Select(c => records.Where((_, i) => i % 4 == c).ToArray()).Where(c => c.Length > 0).ToArray();
        Load(Queue(docks, columns.Length == 0 ? [[Blaster()]] : columns));
    }

    /// <summary>Takes the blaster of a record out of the queue into a dock, as the row's own moves do.</summary>
    private BlasterController Dock(BlasterData record, BaseBlasterDockController dock)
    {
        // The record must still be in the queue, so each one can be docked once. No tap is made
        // and no placement rule is asked, which lets a test fill ghost docks directly.
        var blaster = Queue.FindPlaceableByData(record) ?? throw new InvalidOperationException("The record is not in the queue.");
        // Both calls run in one action, so no frame is stepped with the blaster docked and still
        // queued.
        Host.RunOnMainThread(() =>
        {
            blaster.Place(dock);
            Queue.RemovePlaceableFromQueue(blaster);
        });
        return blaster;
    }

    private void RequestPlayOn(PlayOnOffer offer) => Host.RunOnMainThread(() => EventManager.OnPlayOnRequested.Raise(offer));

    /// <summary>
    /// Adds one entry per completion, so callers can tell none, one and a repeated one apart.
    /// Subscribe before the request.
    /// </summary>
    private List<int> CountPlayOnsCompleted()
    {
        var completed = new List<int>();
        EventManager.OnPlayOnComplete += () => completed.Add(Time.FrameCount);
        return completed;
    }

    /// <summary>
    /// In the first row 4, 2 and 7 bullets sort to 2, 4, 7, which are docks 1, 0 and 2. In the
    /// second, six of eight ghost docks are taken, so just the lowest two move. In the third, the
    /// two blasters with 1 bullet are level and keep their dock order, 1 before 3. The fourth has
    /// nothing to move but still adds the slot, and the fifth has no free ghost dock.
    /// </summary>
    public static TheoryData<int, int[], int, bool, int[]> PlayOnRows => new()
    {
        // blasters the offer moves, bullets of the docked blasters (dock order), ghost docks already taken, extra slot
        //   → which docked blasters move, in the order they fill the ghost docks
        { 5, [4, 2, 7], 0, false, [1, 0, 2] },
        { 5, [4, 2, 7], 6, false, [1, 0] },
        { 2, [5, 1, 3, 1], 0, true, [1, 3] },
        { 3, [], 0, true, [] },
        { 3, [6, 6, 6], 8, false, [] },
    };

    [Theory]
    [MemberData(nameof(PlayOnRows))]
    public void A_play_on_moves_the_blasters_with_fewest_bullets_into_the_free_ghost_docks_while_the_level_waits(int offered, int[] bullets, int ghostsTaken, bool extraSlot, int[] moved)
    {
        var docked = bullets.Select(b => Blaster(ColorType.Red, b)).ToList();
        var ghosts = Enumerable.Range(0, ghostsTaken).Select(_ => Blaster(ColorType.Blue, 9)).ToList();
        // The green blaster is never docked, so the queue does not run empty while the others are
        // moved out.
        LoadWith([.. docked, .. ghosts, Blaster(ColorType.Green)]);
        var inGhosts = ghosts.Select((record, i) => Dock(record, Docks.BlasterGhostDocks[i])).ToList();
        var inRow = docked.Select((record, i) => Dock(record, Docks.BlasterDocks[i])).ToList();
        Host.StepSeconds(0.5f);
        var completed = CountPlayOnsCompleted();
        // The number is the smallest of three: the offer, the docked blasters and the free ghost
        // docks out of eight.
        Assert.Equal(Math.Min(offered, Math.Min(bullets.Length, 8 - ghostsTaken)), Docks.GetPlayOnBlasterCount(offered));

        RequestPlayOn(new PlayOnOffer(900, offered, extraSlot));

        Assert.True(LevelStateManager.Instance!.IsPaused);
        Assert.Empty(completed);
        // Allows 0.2 s for each move and 0.2 s more, and the level must still wait; another 0.2 s
        // completes it. With three moves the checks fall at 0.8 s and 1.0 s.
        Host.StepSeconds(0.2f * moved.Length + 0.2f);
        Assert.True(LevelStateManager.Instance.IsPaused);
        Assert.Empty(completed);
        Host.StepSeconds(0.2f);

        Assert.Single(completed);
        Assert.False(LevelStateManager.Instance.IsPaused);
        Assert.False(UIInputBlocker.Instance!.IsInputBlocked);
        // Blasters already in ghost docks keep their places, and the newcomers line up directly
        // behind them.
        Assert.Equal(inGhosts, Docks.BlasterGhostDocks.Take(ghostsTaken).Select(d => d.DockedPlaceable));
        Assert.Equal(moved.Select(i => inRow[i]), Docks.BlasterGhostDocks.Skip(ghostsTaken).Take(moved.Length).Select(d => d.DockedPlaceable));
        Assert.All(Docks.BlasterGhostDocks.Skip(ghostsTaken + moved.Length), d => Assert.Null(d.DockedPlaceable));
        // What the offer does not reach must stay in the normal row.
        Assert.All(inRow.Where((_, i) => !moved.Contains(i)), b => Assert.IsType<BlasterDockController>(b.CurrentDock));
        Assert.Equal(extraSlot, Docks.IsExtraSlotUsed);
        Assert.Equal(extraSlot ? 6 : 5, Docks.BlasterDocks.Length);
    }

    [Fact]
    public void A_roped_blaster_is_freed_and_moves_0_3_s_later_while_a_free_one_moves_at_once_and_input_waits_throughout()
    {
        var roped = Blaster(ColorType.Red, 1);
        var partner = Blaster(ColorType.Red, 5);
        var free = Blaster(ColorType.Blue, 2);
        Rope(roped, partner);
        Load(Queue(5, [roped], [partner], [free]));
        var tapped = Queue.FindPlaceableByData(roped)!;
        // Placing one end of the rope brings the partner along into the next dock, so docks 0 and
        // 1 are filled by this call and the free blaster goes to dock 2 by hand.
        Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(tapped)));
        var loose = Dock(free, Docks.BlasterDocks[2]);
        var stays = Assert.IsType<BlasterController>(Docks.BlasterDocks[1].DockedPlaceable);
        Host.StepSeconds(0.5f);
        var completed = CountPlayOnsCompleted();

        // The offer of two takes the blasters with 1 and 2 bullets, so the partner with 5 stays,
        // although it was roped to one that moves.
        RequestPlayOn(new PlayOnOffer(900, 2, false));

        // The rope is gone at once; only the move itself waits.
        Assert.False(tapped.IsConnected);
        Assert.True(UIInputBlocker.Instance!.IsInputBlocked);
        // Two frames before 0.3 s the blaster is still in its dock, and three frames later it has
        // moved. The free one is second in line and follows 0.2 s after that.
        Host.StepSeconds(0.3f - 2 * Frame);
        Assert.Same(Docks.BlasterDocks[0], tapped.CurrentDock);
        Host.StepSeconds(3 * Frame);
        Assert.Same(Docks.BlasterGhostDocks[0], tapped.CurrentDock);
        Assert.Same(Docks.BlasterDocks[2], loose.CurrentDock);
        Host.StepSeconds(0.2f);
        Assert.Same(Docks.BlasterGhostDocks[1], loose.CurrentDock);
        Assert.Same(Docks.BlasterDocks[1], stays.CurrentDock);
        // Both blasters have their ghost docks by now, but completion and input are held back
        // until the last move has had time to finish.
        Host.StepSeconds(0.45f);
        Assert.Empty(completed);
        Assert.True(UIInputBlocker.Instance.IsInputBlocked);
        Host.StepSeconds(0.1f);
        Assert.Single(completed);
        Assert.False(UIInputBlocker.Instance.IsInputBlocked);
    }

    /// <summary>
    /// The two cases reach different checks: a free blaster is found destroyed when its turn comes,
    /// a roped one after the wait that follows the removal of its rope.
    /// </summary>
    [Theory]
    [InlineData(false, "Blaster was destroyed before it's moved to ghost dock at level 1")]
    [InlineData(true, "Blaster was destroyed before it's moved to ghost dock at level 1 (after its connections were removed)")]
    public void A_blaster_destroyed_before_its_move_is_skipped_with_a_warning_and_the_play_on_still_completes(bool roped, string warning)
    {
        var doomed = Blaster(ColorType.Red, 1);
        var next = Blaster(ColorType.Blue, 2);
        var partner = Blaster(ColorType.Green, 9);
        if (roped) Rope(doomed, partner);
        Load(Queue(5, [doomed], [partner], [next]));
        var target = Queue.FindPlaceableByData(doomed)!;
        Host.RunOnMainThread(() => Assert.True(Docks.TryPlaceBlaster(target)));
        var survivor = Dock(next, Docks.BlasterDocks[2]);
        Host.StepSeconds(0.5f);
        var completed = CountPlayOnsCompleted();

        // The free blaster has to be destroyed before the request because it would move without a
        // wait. The roped one is destroyed 0.1 s into its wait of 0.3 s.
        if (!roped) Host.RunOnMainThread(target.Destroy);
        RequestPlayOn(new PlayOnOffer(2900, 2, true));
        if (roped)
        {
            Host.StepSeconds(0.1f);
            Host.RunOnMainThread(target.Destroy);
        }

        Host.StepSeconds(1.2f);

        Assert.Single(completed);
        Assert.Single(Logged, e => e.Level == LogLevel.Warning && e.Message == warning);
        // The skipped blaster uses up no ghost dock, so the survivor lands in the first one. The
        // extra slot of the offer is still added.
        Assert.Same(Docks.BlasterGhostDocks[0], survivor.CurrentDock);
        Assert.All(Docks.BlasterGhostDocks.Skip(1), d => Assert.Null(d.DockedPlaceable));
        Assert.True(Docks.IsExtraSlotUsed);
        Assert.Equal(6, Docks.BlasterDocks.Length);
    }

    /// <summary>The ghost docks' places as the dock scene lays them out: a row of eight, 0.4 apart, centred.</summary>
    private static Vector3 GhostDefault(int i) => new((i - (PlayLayoutArt.GhostDockCount - 1) * 0.5f) * PlayLayoutArt.GhostSpacing, PlayLayoutArt.FloorY, PlayLayoutArt.GhostRowZ);

    /// <summary>
    /// Up to six occupied docks keep their default places. With seven, the distance from dock 0 to
    /// dock 5 is shared out in six steps, so neighbours stand 5/6 of the usual spacing apart; with
    /// eight it is seven steps and 5/7.
    /// </summary>
    [Theory]
    [InlineData(4, 0.75f)]
    [InlineData(6, 0.75f)]
    [InlineData(7, 0.66f)]
    [InlineData(8, 0.58f)]
    public void Ghost_docks_fill_from_the_first_squeeze_past_six_into_the_span_of_the_first_six_and_shrink_their_blasters(int occupied, float scale)
    {
        var records = Enumerable.Range(0, occupied).Select(_ => Blaster()).ToList();
        LoadWith([.. records, Blaster(ColorType.Blue)]);
        var blasters = records.Select(r => Queue.FindPlaceableByData(r)!).ToList();
        Host.RunOnMainThread(() =>
        {
            // The blasters only leave the queue here. Docking them is the job of the coroutine on
            // the next line, which gets them in the order they should fill the docks.
            foreach (var blaster in blasters) Queue.RemovePlaceableFromQueue(blaster);
            LevelAttempt.StartRoutineInCurrent(Docks.MoveBlastersToGhostDocksCoroutine(blasters));
        });
        // Time for the moves at 0.2 s each, and 0.6 s for the last one and the squeeze to settle.
        Host.StepSeconds(0.2f * occupied + 0.6f);

        Assert.Equal(scale, Docks.GhostBlasterScale);
        for (var i = 0; i < PlayLayoutArt.GhostDockCount; i++)
        {
            var dock = Docks.BlasterGhostDocks[i];
            // The minimum keeps docks past the last occupied one at the end of the span: with
            // seven occupied, dock 7 would be at 7/6 and is held at 1, on the same spot as dock 6.
            var expected = occupied <= 6 ? GhostDefault(i) : Vector3.Lerp(GhostDefault(0), GhostDefault(5), Math.Min(1f, i / (occupied - 1f)));
            Assert.True(Vector3.Distance(expected, dock.Transform.LocalPosition) < 1e-4f, $"ghost dock {i} at {dock.Transform.LocalPosition}, not {expected}");
            if (i >= occupied)
            {
                Assert.Null(dock.DockedPlaceable);
                continue;
            }

            var held = Assert.IsType<BlasterController>(dock.DockedPlaceable);
            Assert.Same(blasters[i], held);
            // The shrinking is applied to the visual child, so that is where the scale is read.
            Assert.Equal(new Vector3(scale), held.blasterVisual!.LocalScale);
        }
    }

    [Fact]
    public void When_a_ghost_dock_empties_the_blasters_behind_it_close_up_one_dock_each()
    {
        var records = Enumerable.Range(0, 4).Select(_ => Blaster()).ToList();
        LoadWith([.. records, Blaster(ColorType.Blue)]);
        var blasters = records.Select((r, i) => Dock(r, Docks.BlasterGhostDocks[i])).ToList();
        Host.StepSeconds(0.5f);

        // Dock 1 empties, so the blasters of docks 2 and 3 move to 1 and 2 and dock 3 is left
        // free. The wait covers the destruction first and then the closing up, which starts only
        // when the dock is empty.
        Host.RunOnMainThread(blasters[1].Destroy);
        Host.StepSeconds(BlasterController.DestructionDuration + 0.5f);

        Assert.Equal([blasters[0], blasters[2], blasters[3], null], Docks.BlasterGhostDocks.Take(4).Select(d => d.DockedPlaceable));
        Assert.Same(Docks.BlasterGhostDocks[1], blasters[2].CurrentDock);
        // The docks themselves do not move: the last blaster now stands at the default place of
        // dock 2.
        Assert.Equal(GhostDefault(2), blasters[3].CurrentDock!.Transform.LocalPosition);
    }

    [Fact]
    public void Without_a_placeholder_the_extra_slot_slides_in_from_the_right_while_the_row_moves_over_to_stay_centred()
    {
        Load(Queue(4, [Blaster()]));
        // Positions are divided by the spacing below, so they read in dock widths: four centred
        // docks stand at -1.5 to 1.5.
        var s = Docks.blasterDocksSpacing;
        var old = Docks.BlasterDocks.ToArray();

        Host.RunOnMainThread(Docks.AddExtraSlot);

        var row = Docks.BlasterDocks;
        Assert.True(Docks.IsExtraSlotUsed);
        Assert.Equal(5, row.Length);
        // The old docks must stay the same objects in the same order, with the new one added at
        // the end, so references held elsewhere remain good.
        Assert.Equal(old, row.Take(4));
        var extra = row[4];
        Assert.Same(extra, Docks.AllBlasterDocks[^1]);
        Assert.True(extra.IsExtraSlot);
        Assert.Equal(LevelDifficulty.VeryHard, extra.Style);
        Assert.Same(extra.extraSlotMaterial, extra.slotRenderer!.SharedMaterial);
        Assert.False(extra.HasIvyLock);
        float X(int i) => MathF.Round(row[i].Transform.LocalPosition.X / s, 3);
        Assert.Equal([-1.5f, -0.5f, 0.5f, 1.5f], Enumerable.Range(0, 4).Select(X));
        // The new dock starts 3 units to the right of its final place, which is 2 dock widths from
        // the middle.
        Assert.Equal(2f + 3f / s, X(4), 2);

        // At this moment the first dock has finished its shift of half a width while the fourth
        // has not begun, which shows that the docks move one after another from the left.
        Host.StepSeconds(0.5f + 0.25f + 2 * Frame);
        Assert.Equal(-2f, X(0));
        Assert.Equal(1.5f, X(3));
        Host.StepSeconds(1f);

        Assert.Equal([-2f, -1f, 0f, 1f, 2f], Enumerable.Range(0, 5).Select(X));
        Assert.True(extra.IsUsable);
        // The slot belongs to the level it was added in, so clearing that level destroys the dock
        // and resets the flag.
        Host.RunOnMainThread(LevelManager.Instance!.ClearCurrentLevel);
        Assert.False(extra.IsAlive());
        Assert.False(Docks.IsExtraSlotUsed);
    }

    [Fact]
    public void The_extra_slot_booster_adds_the_slot_when_it_is_used()
    {
        // Three docks are loaded, so the booster must bring the row to four.
        Load(Queue(3, [Blaster()]));

        // The extra-slot booster's start: it is used inside its own activation.
        Host.RunOnMainThread(() => EventManager.OnBoosterStarted.Raise(CurrencyType.Booster5));

        Assert.True(Docks.IsExtraSlotUsed);
        Assert.Equal(4, Docks.BlasterDocks.Length);
        Assert.True(Docks.BlasterDocks[^1].IsExtraSlot);
    }

    public static TheoryData<CurrencyType, Vector3, bool, bool, bool> BoosterRows => new()
    {
        // booster → dock root while it runs, pilot docks sunk, docked blasters pulse, ends by use (else by cancel)
        { CurrencyType.Booster1, Vector3.Zero, true, false, true },
        { CurrencyType.Booster2, Vector3.Zero, true, false, false },
        { CurrencyType.Booster3, DockManager.DocksRootBoosterOffset, true, true, true },
        { CurrencyType.Booster3, DockManager.DocksRootBoosterOffset, true, true, false },
        { CurrencyType.Booster4, DockBoosterReactions.DocksRootVacuumOffset, false, false, false },
        { CurrencyType.PreBooster1, Vector3.Zero, false, false, true },
    };

    [Theory]
    [MemberData(nameof(BoosterRows))]
    public void While_a_booster_runs_the_dock_root_and_the_pilot_docks_make_way_and_come_back_after(CurrencyType booster, Vector3 root, bool pilotsSink, bool pulse, bool used)
    {
        var record = Blaster();
        // The second blaster stays in the queue while the first one is docked and watched for the
        // pulse.
        Load(Queue(4, [record], [Blaster(ColorType.Blue)]));
        var docked = Dock(record, Docks.BlasterDocks[0]);
        Host.StepSeconds(0.5f);
        var rootNode = Docks.docksRoot!;
        Vector3[] pilotHome = [new(-1.78f, PlayLayoutArt.FloorY, PlayLayoutArt.GhostRowZ), new(1.78f, PlayLayoutArt.FloorY, PlayLayoutArt.GhostRowZ)];
        // Sinking goes along the camera's view direction, straight away from the viewer, and not
        // simply down.
        var sink = Camera.Main!.Transform.Forward * DockManager.PilotBlasterDocksSinkDistance;

        Host.RunOnMainThread(() => EventManager.OnBoosterStarted.Raise(booster));
        Host.StepSeconds(0.3f);

        Assert.True(Vector3.Distance(root, rootNode.LocalPosition) < 1e-4f, $"the root stands at {rootNode.LocalPosition}");
        for (var i = 0; i < 2; i++)
        {
            // Sunk pilot docks hold their place against the root's offset; others ride along with the root.
            var expected = pilotsSink ? pilotHome[i] - root + sink : pilotHome[i];
            Assert.True(Vector3.Distance(expected, Docks.PilotBlasterDocks[i].Transform.LocalPosition) < 1e-3f, $"pilot dock {i} at {Docks.PilotBlasterDocks[i].Transform.LocalPosition}");
        }

        var sizes = new List<float>();
        // Half a second of frames is sampled, since a pulse may be at rest size in any single
        // frame. A size above 1.02 at some point counts as a pulse.
        for (var f = 0; f < 30; f++)
        {
            Host.Step();
            sizes.Add(docked.Transform.LocalScale.X);
        }

        Assert.Equal(pulse, sizes.Max() > 1.02f);
        // Using and cancelling a booster are separate events, and the row must come back after
        // either.
        Host.RunOnMainThread(() => (used ? EventManager.OnBoosterUsed : EventManager.OnBoosterCancelled).Raise(booster));
        Host.StepSeconds(0.3f);

        Assert.Equal(Vector3.Zero, rootNode.LocalPosition);
        for (var i = 0; i < 2; i++) Assert.True(Vector3.Distance(pilotHome[i], Docks.PilotBlasterDocks[i].Transform.LocalPosition) < 1e-4f);
        Assert.Equal(Vector3.One, docked.Transform.LocalScale);
    }

    [Fact]
    public void Leaving_the_level_while_a_booster_holds_the_row_away_puts_the_row_back_for_the_next_level()
    {
        Load(Queue(4, [Blaster()]));
        Host.RunOnMainThread(() => EventManager.OnBoosterStarted.Raise(CurrencyType.Booster3));
        // The booster is neither used nor cancelled, so the next load alone has to undo the
        // offset. The positions are read right after that load with no time stepped, so the row
        // must be back at once and not glide there.
        Host.StepSeconds(0.1f);

        Load(Queue(4, [Blaster()]));

        Assert.Equal(Vector3.Zero, Docks.docksRoot!.LocalPosition);
        Assert.Equal(new Vector3(-1.78f, PlayLayoutArt.FloorY, PlayLayoutArt.GhostRowZ), Docks.PilotBlasterDocks[0].Transform.LocalPosition);
    }

    [Fact]
    public void A_bought_play_on_clears_a_lost_row_into_the_ghost_docks_and_the_level_plays_on_to_a_win()
    {
        var blue = Blaster(ColorType.Blue, 4);
        // The board holds nothing but four blue voxels, so red blasters find no target and stay
        // docked. Two of them fill the two docks and lose the level, while the blue one has
        // exactly the four bullets needed to win.
        Load(WithBoard(Queue(2, [Blaster(ColorType.Red)], [Blaster(ColorType.Red)], [Blaster(ColorType.Red)], [blue]), (ColorType.Blue, 4)));
        Host.Step(6);
        var reds = Queue.PlaceablesInQueue.Take(2).Cast<BlasterController>().ToList();
        foreach (var red in reds) PlayKit.Tap(Host, red);
        var failed = 0;
        EventManager.OnLevelFailed += () => failed++;
        // Waits up to ten seconds of game time; the count checked next also shows that the failure
        // was reported once.
        Host.StepUntil(() => failed > 0, 60 * 10);
        Assert.Equal(1, failed);
        // The purse is set to a known 1000 before the purchase, and the 100 left at the end show
        // that 900 were spent.
        CurrencyManager.Coins.Value = 1000;
        var panel = SceneManager.FindObjectsOfType<FailPanelController>(includeInactive: true).Single();
        // The continue button is pressed only after the panel's intro has played out.
        Host.StepSeconds(FailPanelController.IntroSeconds + 0.6f);
        var completed = CountPlayOnsCompleted();

        Host.RunOnMainThread(panel.PressContinue);
        Host.StepUntil(() => completed.Count > 0, 60 * 5);

        Assert.Equal(reds, Docks.BlasterGhostDocks.Take(2).Select(d => d.DockedPlaceable));
        // With both reds in ghost docks the whole normal row must be free again, or the blue
        // blaster could not be placed.
        Assert.All(Docks.BlasterDocks, d => Assert.True(d.IsUsable));
        Assert.Equal(100, CurrencyManager.Coins.Value);
        var won = 0;
        EventManager.OnLevelSucceeded += () => won++;
        // The blue blaster is tapped like a player would do it, which shows that input works again
        // after the play-on.
        PlayKit.Tap(Host, Queue.FindPlaceableByData(blue)!);
        Host.StepUntil(() => won > 0, 60 * 10);
        Assert.Equal(1, won);
    }
}
