/*
 * Checks when a running level is declared stuck, failed or won. Tests load small queue levels with
 * chosen numbers of docks and blasters, step the host frame by frame and compare the recorded
 * events with the expected order. A level without docks but with a waiting blaster is stuck, and a
 * hold under _holder switches that condition off and on. LevelStateManager turns being stuck into
 * a fail search and then a failure, and turns fitting docks or the last destroyed target into a
 * win.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>The win and fail watches of the level state on the whole game at 60 frames per second.</summary>
public sealed class LevelStateTests : GameFixture
{
    private readonly List<string> _events = new();
    private readonly object _holder = new();

    /// <summary>
    /// Runs after the base constructor has booted the game, so events raised during boot are not in
    /// the record.
    /// </summary>
    public LevelStateTests()
    {
        EventManager.OnFailSearchStateChanged += on => _events.Add(on ? "search on" : "search off");
        EventManager.OnLevelFailed += () => _events.Add("failed");
        EventManager.OnWinSequenceStarted += () => _events.Add("win sequence");
        EventManager.OnLastVoxelDestroyed += () => _events.Add("last voxel");
        EventManager.OnLevelSucceeded += () => _events.Add("succeeded");
    }

    private static LevelStateManager State => LevelStateManager.Instance!;

    private static float FailCountdown => RemoteConfigManager.Instance!.FailCountdown.Value;

    private int Frames(float seconds) => (int)MathF.Round(seconds / Host.DeltaTime);

    /// <summary>Plays a record from the main loop, as the game does.</summary>
    private void Load(SoLevelData level) => Host.RunOnMainThread(() => LevelManager.Instance!.LoadLevel(level));

    /// <summary>A level with no docks and a blaster waiting: stuck whenever nothing holds the fail search back.</summary>
    private void LoadStuckLevelHeld()
    {
        Load(TestLevels.Queue("stuck", docks: 0, blasters: 1));
        State.TrySetFailSearchAllowed(false, _holder);
        Host.Step(30);
    }

    /// <summary>
    /// Lifts the hold for the given time and takes it again, so the level counts as stuck for just
    /// that stretch.
    /// </summary>
    private void StayStuck(float seconds)
    {
        State.TrySetFailSearchAllowed(true, _holder);
        Host.Step(Frames(seconds));
        State.TrySetFailSearchAllowed(false, _holder);
    }

    /// <summary>
    /// The middle rows close in on the grace time: 0.25 seconds, 15 frames, is too short to start a
    /// search, and 0.45 seconds, 27 frames, is enough.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0.45f, true)]
    [InlineData(2f, true)]
    public void A_level_stuck_for_its_grace_time_enters_the_fail_search_and_coming_unstuck_leaves_it(float stuckSeconds, bool searches)
    {
        LoadStuckLevelHeld();

        StayStuck(stuckSeconds);
        Host.Step(30);

        Assert.Equal(searches ? ["search on", "search off"] : [], _events);
        Assert.False(State.IsFailSearchStarted);
    }

    /// <summary>
    /// Two stretches of 4.5 seconds add up to 9, well over the countdown of 5, yet the level does
    /// not fail, because the countdown does not add up across them. The unbroken 5.5 seconds at the
    /// end do bring the failure.
    /// </summary>
    [Fact]
    public void Coming_unstuck_during_the_fail_search_starts_the_countdown_again()
    {
        Assert.Equal(5f, FailCountdown);
        LoadStuckLevelHeld();

        StayStuck(FailCountdown - 0.5f);
        // The hold must last a few frames, or the watch might not notice that the level came
        // unstuck in between.
        Host.Step(12);
        StayStuck(FailCountdown - 0.5f);
        Host.Step(2);
        Assert.Equal(["search on", "search off", "search on", "search off"], _events);

        State.TrySetFailSearchAllowed(true, _holder);
        Host.Step(Frames(FailCountdown + 0.5f));

        Assert.Equal(["search on", "search off", "search on", "search off", "search on", "failed"], _events);
        Assert.True(State.IsFailSearchStarted);
    }

    [Fact]
    public void A_level_fails_after_the_grace_time_and_the_remote_countdown()
    {
        Load(TestLevels.Queue("stuck", docks: 0, blasters: 1));
        var loadedAt = Time.TimeAsDouble;
        double failedAt = 0;
        EventManager.OnLevelFailed += () => failedAt = Time.TimeAsDouble;

        Host.Step(Frames(FailCountdown + 1f));

        Assert.Equal(["search on", "failed"], _events);
        // The failure cannot come before the grace time plus the countdown. It may come later by
        // one check interval, as the watch looks only at intervals, and 0.05 seconds allow for
        // three frames of rounding.
        Assert.InRange(failedAt - loadedAt, LevelStateManager.StuckGraceTime + FailCountdown, LevelStateManager.CheckInterval + LevelStateManager.StuckGraceTime + FailCountdown + 0.05);
    }

    /// <summary>
    /// Each row removes one condition for being stuck. The last has no dock for its blaster,
    /// exactly like the stuck level, and is kept from failing by the pause alone.
    /// </summary>
    [Theory]
    [InlineData("a blaster that can be placed", 1, 1, 0)]
    [InlineData("an empty queue", 1, 0, 0)]
    [InlineData("a paused level", 0, 1, 1)]
    public void A_level_that_can_go_on_is_never_stuck(string what, int docks, int blasters, int pauses)
    {
        Load(TestLevels.Queue(what, docks, blasters));
        if (pauses > 0) State.TrySetGamePaused(true, _holder);

        Host.Step(Frames(FailCountdown + 1f));

        Assert.Empty(_events);
        State.TrySetGamePaused(false, _holder);
    }

    /// <summary>
    /// Measures 100 rounds of the checks in three windows and takes the smallest figure, so a
    /// one-time allocation in one window does not fail the test, while a check that allocates on
    /// each call shows up in all of them.
    /// </summary>
    [Fact]
    public void The_watches_checks_of_a_playing_level_allocate_nothing()
    {
        // Asked several times a second for as long as a level plays, docks and queue included.
        Load(TestLevels.Queue("checked", docks: 2, blasters: 3));
        Host.Step(30);
        var least = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                State.CanCheckLevelState();
                State.IsLevelStuck();
                State.IsEmptyDockCountSufficientForQueuedBlasters();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }

    /// <summary>
    /// Level 3 never starts the sequence even with docks to spare. From level 4 on, the blasters
    /// are compared with the docks: 3 in 3 fit, 3 in 2 do not. Tools do not count, so 2 blasters
    /// and 4 tools fit 2 docks, and an empty queue fits even with no docks.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1, 0, false)]
    [InlineData(3, 5, 1, 2, false)]
    [InlineData(4, 5, 3, 0, true)]
    [InlineData(4, 3, 3, 0, true)]
    [InlineData(4, 2, 3, 0, false)]
    [InlineData(4, 2, 2, 4, true)]
    [InlineData(4, 1, 0, 3, true)]
    [InlineData(4, 0, 0, 0, true)]
    [InlineData(12, 4, 5, 1, false)]
    public void The_win_sequence_starts_from_level_4_once_every_queued_blaster_fits_the_empty_docks(int level, int docks, int blasters, int tools, bool starts)
    {
        LevelManager.LevelNumber.Value = level;
        Load(TestLevels.Queue("win", docks, blasters, tools));

        Host.Step(20);

        Assert.Equal(starts, State.IsWinSequenceStarted);
        Assert.Equal(starts ? 1 : 0, _events.Count(e => e == "win sequence"));
        // Manual camera rotation is blocked exactly when the sequence has started and its
        // animation is enabled; with the animation off, the player keeps control.
        Assert.Equal(starts && LevelStateManager.IsWinSequenceAnimationEnabled.Value, !CameraManager.Instance!.IsManualRotationAllowed);
    }

    /// <summary>
    /// The docks would suffice from the start, so the pause alone holds the sequence back. It is
    /// delayed and not lost: it starts within ten frames of the release.
    /// </summary>
    [Fact]
    public void No_win_sequence_starts_while_the_level_is_paused()
    {
        LevelManager.LevelNumber.Value = 4;
        Load(TestLevels.Queue("win", docks: 3, blasters: 2));
        State.TrySetGamePaused(true, _holder);
        Host.Step(30);
        Assert.False(State.IsWinSequenceStarted);

        State.TrySetGamePaused(false, _holder);
        Host.Step(10);

        Assert.True(State.IsWinSequenceStarted);
        Assert.Equal(["win sequence"], _events);
    }

    /// <summary>A target reports its destruction from the main loop, as the board's do.</summary>
    private void Destroyed(BaseTargetableController target) => Host.RunOnMainThread(() => EventManager.OnVoxelDestroyed.Raise(target));

    [Fact]
    public void The_last_target_wins_the_level_half_a_second_later_and_a_late_report_changes_nothing()
    {
        Load(TestLevels.Queue("targets", docks: 5, blasters: 1));
        var targets = Enumerable.Range(0, 3).Select(i => new GameObject("target " + i).AddComponent<TestTargetable>()).ToList();
        ObjectManager.Instance!.Targetables.AddRange(targets);
        // The targets were added to the board after the load had counted it, so the state must be
        // initialised again to see all three.
        State.Initialize();
        Assert.Equal(3, State.RemainingTargetables);

        Destroyed(targets[0]);
        Destroyed(targets[1]);
        Assert.Empty(_events);
        Destroyed(targets[2]);
        Assert.Equal(["last voxel"], _events);
        Host.Step(Frames(LevelStateManager.SuccessDelay) - 1);
        Assert.Equal(["last voxel"], _events);
        Host.Step(2);
        Assert.Equal(["last voxel", "succeeded"], _events);

        // Reports a target that was already counted. The counter drops to -1, and the win must not
        // be announced a second time, so the remaining count cannot be relied on to stay at zero.
        Destroyed(targets[2]);
        Host.Step(Frames(1f));

        Assert.Equal(["last voxel", "succeeded"], _events);
        Assert.Equal(-1, State.RemainingTargetables);
    }

    /// <summary>
    /// Two holds overlap, one from the scope and one under _holder. Disposing the scope leaves the
    /// other in force, so the game stays paused and no change is reported until the last hold is
    /// gone.
    /// </summary>
    [Fact]
    public void The_pause_watcher_reports_each_change_once_a_frame_and_scopes_release_their_hold()
    {
        var seen = new List<bool>();
        State.OnPauseStateChanged += seen.Add;

        var scope = State.PauseGameWithinScope();
        State.TrySetGamePaused(true, _holder);
        // The watcher compares the state once a frame, so a change is reported only after the host
        // has stepped.
        Host.Step(2);
        scope.Dispose();
        Host.Step(2);
        Assert.Equal([true], seen);
        Assert.True(State.IsPaused);

        State.TrySetGamePaused(false, _holder);
        Host.Step(2);

        Assert.Equal([true, false], seen);
        using (State.PreventFailSearchWithinScope()) Assert.True(State.IsFailSearchPrevented);
        Assert.False(State.IsFailSearchPrevented);
    }
}
