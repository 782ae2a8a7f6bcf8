/*
 * Runs a fully booted game and checks what happens, and in which order, when a level is loaded,
 * announced, won, retried, quit or replaced by newer progress. Listeners attached while the
 * runtime is being created write short strings into one shared list, and tests compare that list
 * with an expected sequence. Level loads and exits are posted through Host.RunOnMainThread, then
 * Host.Step moves time on in whole frames. Screen changes take effect partway through a
 * transition, so tests step to just before the halfway point or past the end before they look.
 * Singletons such as LevelManager and HeartManager supply the state that is asserted.
 */
using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>The life of a level on the whole game: load, start, next level, retry, quit and the attempt count.</summary>
[CasesApart]
public sealed class LevelLifecycleTests : GameFixture
{
    /// <summary>
    /// The same list instance that the boot listeners write to, so clearing it in a test also drops
    /// what was recorded during boot.
    /// </summary>
    private readonly List<string> _events;
    /// <summary>
    /// Identifies this test as the owner of the pause, fail-search and rotation holds it takes; a
    /// hold is taken and released under the same object.
    /// </summary>
    private readonly object _holder = new();

    /// <summary>
    /// The list has to exist before the base constructor boots the game, and an instance field
    /// cannot be passed to a base constructor, so this constructor creates it and hands it to the
    /// private one.
    /// </summary>
    public LevelLifecycleTests()
        : this(new List<string>())
    {
    }

    // The level flow is heard from the runtime's first moment, so the first level's load is in the record too.
    private LevelLifecycleTests(List<string> events)
        : base(new GameBootOptions { RuntimeCreated = _ => Listen(events) }) => _events = events;

    /// <summary>
    /// The strings written here are the vocabulary of the expected sequences below; changing one
    /// breaks those assertions. The retry flag is turned into text so that a failure by retry and
    /// one by quitting stay distinct in the record.
    /// </summary>
    private static void Listen(List<string> events)
    {
        EventManager.OnLevelLoaded += level => events.Add("loaded " + level.name);
        EventManager.CustomZelvEvents.OnLevelStarted += () => events.Add("started");
        EventManager.OnAnyPreBoosterUsed += () => events.Add("pre-boosters");
        EventManager.CustomZelvEvents.OnLevelFailed += retry => events.Add(retry ? "failed, retried" : "failed, quit");
        EventManager.OnNextLevel += () => events.Add("next level");
    }

    private static LevelManager Levels => LevelManager.Instance!;

    private static CloudSaveData Save => CloudSaveData.Instance;

    /// <summary>
    /// Rounds rather than truncates, so a float quotient that lands just under a whole number does
    /// not lose a frame. At 60 frames per second, 1.1 seconds gives 66.
    /// </summary>
    private int Frames(float seconds) => (int)MathF.Round(seconds / Host.DeltaTime);

    /// <summary>Steps past the end of a screen transition.</summary>
    private void PassTransition() => Host.Step(Frames(UITransitionController.EndTime) + 2);

    /// <summary>
    /// The first lines run before any explicit step, so the level must already be loaded when the
    /// fixture finishes booting. The 1.1 second step then carries the game past the start delay,
    /// which is why the load comes first in the record and the two start events after it.
    /// </summary>
    [Fact]
    public void A_new_player_starts_inside_level_1_and_its_start_events_follow()
    {
        Assert.Equal("level-001", Levels.CurrentLevel!.name);
        Assert.True(Levels.IsInitialized);
        Assert.True(GameManager.UserWasInGameOnPreviousSession.Value);
        Assert.NotNull(LevelAttempt.Current);
        Assert.Equal(MainCanvasType.InGameCore, UIManager.Instance!.CurrentMainCanvas!.Type);
        Assert.Equal("Level 1", LevelManager.CurrentLevelLabel);
        Host.Step(Frames(1.1f));
        Assert.Equal(["loaded level-001", "started", "pre-boosters"], _events);
    }

    /// <summary>
    /// Pairs a label with a condition that must already hold at the moment OnLevelLoaded is raised.
    /// The data is static, so a condition receives the running test as an argument to reach the
    /// values captured before the load. Adding a row adds a separate test case with its own fresh
    /// load.
    /// </summary>
    public static TheoryData<string, Func<LevelLifecycleTests, SoLevelData, bool>> LoadSteps => new()
    {
        { "the previous level's attempt is closed and a new one is open", (t, _) => t._previousAttempt is { IsOpen: false } && LevelAttempt.Current is { IsOpen: true } current && !ReferenceEquals(current, t._previousAttempt) },
        { "the previous board is gone before the new one is made", (t, _) => !t._previousObject.IsAlive() && ObjectManager.Instance!.CurrentObject.IsAlive() },
        { "the level in play and its attempt record are the new level", (_, level) => ReferenceEquals(Levels.CurrentLevel, level) && ReferenceEquals(Levels.GetAttemptInfo().Level, level) },
        { "the camera dropped the previous level's rotation holds", (_, _) => CameraManager.Instance!.IsManualRotationAllowed },
        { "the environment took the level's look", (_, level) => EnvironmentManager.Instance!.CurrentDifficulty == level.Difficulty },
        { "the dock row is the level's", (_, level) => DockManager.Instance!.BlasterDocks.Length == level.dockCount && DockManager.Instance.AllBlasterDocks.SequenceEqual(DockManager.Instance.BlasterDocks.Concat<BaseBlasterDockController>(DockManager.Instance.BlasterGhostDocks).Concat(DockManager.Instance.PilotBlasterDocks)) },
        { "the queue is the level's", (_, level) => PlaceableManager.Instance!.PlaceablesInQueue.Count == level.BlasterData!.Length },
        { "the level state counted the board built before it", (_, _) => LevelStateManager.Instance!.RemainingTargetables == ObjectManager.Instance!.Targetables.Count },
        { "the level state dropped the fail-search holds and reset the fail search", (_, _) => !LevelStateManager.Instance!.IsFailSearchPrevented && !LevelStateManager.Instance.IsFailSearchStarted },
        { "no life is taken before the level is announced", (t, _) => HeartManager.Hearts.Value == t._livesBefore },
    };

    /// <summary>
    /// Captured just before the second load so that the conditions in LoadSteps can compare old
    /// with new; null or zero until the theory sets them.
    /// </summary>
    private LevelAttempt? _previousAttempt;
    private GameObject? _previousObject;
    private long _livesBefore;

    /// <summary>
    /// Loads one level, leaves it in a deliberately disturbed state, then loads a second and
    /// evaluates the condition from inside the announcement. Checking after LoadLevel returned
    /// would not show whether a step came before or after the announcement.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadSteps))]
    public void LoadLevel_runs_its_steps_in_order_and_announces_the_level_before_taking_a_life(string step, Func<LevelLifecycleTests, SoLevelData, bool> holdsWhenAnnounced)
    {
        LevelManager.LevelNumber.Value = 12;
        Host.RunOnMainThread(() => Levels.LoadLevel(TestLevels.Queue("first", docks: 2, blasters: 1)));
        // These three calls leave a running fail search and two unreleased holds behind. Without
        // them, the conditions about dropped holds and the reset search would pass even if the
        // load cleared nothing.
        LevelStateManager.Instance!.SetFailSearchState(true);
        LevelStateManager.Instance.TrySetFailSearchAllowed(false, _holder);
        CameraManager.Instance!.TrySetManualRotationAllowed(false, _holder);
        _previousAttempt = LevelAttempt.Current;
        _previousObject = ObjectManager.Instance!.CurrentObject;
        _livesBefore = HeartManager.Hearts.Value;
        var level = TestLevels.Queue("second", docks: 4, blasters: 3, tools: 1);
        // Stays null if the announcement never comes, and Assert.True fails on null, so a missing
        // event cannot pass unnoticed.
        bool? held = null;
        // Subscribed after the first load, so it hears the second one; the null-coalescing
        // assignment keeps the first answer if the event were raised again.
        EventManager.OnLevelLoaded += loaded => held ??= holdsWhenAnnounced(this, loaded);

        Host.RunOnMainThread(() => Levels.LoadLevel(level));

        Assert.True(held, step);
        // The life is gone once the load has returned, while the last row of LoadSteps requires it
        // to be untouched at the announcement. Together they fix the order of the two steps.
        Assert.Equal(_livesBefore - 1, HeartManager.Hearts.Value);
    }

    /// <summary>
    /// Quits the level right after loading it and shows that the pending start events still arrive
    /// on time. They hang on the load, not on the level still being in play.
    /// </summary>
    [Fact]
    public void The_start_events_follow_exactly_one_second_after_the_load_even_when_the_level_was_left()
    {
        // Lets the start events of the level loaded at boot go by; otherwise they would land in
        // the cleared record and look like those of the level under test.
        Host.Step(Frames(1.5f));
        _events.Clear();
        var times = new List<double>();
        EventManager.CustomZelvEvents.OnLevelStarted += () => times.Add(Time.TimeAsDouble);
        Host.RunOnMainThread(() => Levels.LoadLevel(TestLevels.Queue("timed", docks: 2, blasters: 1)));
        var loadedAt = Time.TimeAsDouble;
        Host.RunOnMainThread(Levels.QuitLevel);

        // Stops one frame short of the delay to show that nothing has fired yet, then the next two
        // frames cross it.
        Host.Step(Frames(LevelManager.LevelStartDelay) - 1);
        Assert.Equal(["loaded timed", "failed, quit"], _events);
        Host.Step(2);

        Assert.Equal(["loaded timed", "failed, quit", "started", "pre-boosters"], _events);
        // Single also demands that the start event came exactly once. The upper bound allows one
        // frame, because a delay can end only on a frame.
        Assert.InRange(times.Single() - loadedAt, LevelManager.LevelStartDelay, LevelManager.LevelStartDelay + Host.DeltaTime);
    }

    /// <summary>
    /// Both sides of the boundary: winning 11 loads level-012 at once, while winning 12 makes
    /// level-013 current but returns to the home screen without loading it.
    /// </summary>
    [Theory]
    [InlineData(11, MainCanvasType.InGameCore, "level-012", true)]
    [InlineData(12, MainCanvasType.PreGame, "level-013", false)]
    public void After_a_win_level_11_goes_straight_on_and_level_12_goes_home(int won, MainCanvasType screen, string next, bool loadsNext)
    {
        LevelManager.LevelNumber.Value = won;
        Host.RunOnMainThread(Levels.LoadCurrentLevel);
        Host.Step(Frames(1.1f));
        _events.Clear();
        var lives = HeartManager.Hearts.Value;
        var board = ObjectManager.Instance!.CurrentObject;

        Host.RunOnMainThread(GameManager.Instance!.OnLevelCompleted);
        // Two frames before the halfway point the level number must still be the won one, so
        // progress moves when the transition covers the screen and not when the win is reported.
        Host.Step(Frames(UITransitionController.HalfwayTime) - 2);
        Assert.Equal(won, LevelManager.LevelNumber.Value);
        PassTransition();

        Assert.Equal(won + 1, LevelManager.LevelNumber.Value);
        Assert.Equal(screen, UIManager.Instance!.CurrentMainCanvas!.Type);
        Assert.Equal(next, Levels.CurrentLevel!.name);
        Assert.Equal(loadsNext ? ["next level", "loaded " + next, "started", "pre-boosters"] : ["next level"], _events);
        // The life count was read after the won level had loaded, so a difference of one belongs
        // to the next level's load. Going home costs nothing.
        Assert.Equal(loadsNext ? lives - 1 : lives, HeartManager.Hearts.Value);
        // The won board is destroyed only when another level is loaded over it; after going home
        // it is still alive.
        Assert.Equal(!loadsNext, board.IsAlive());
        Assert.Equal(screen == MainCanvasType.InGameCore, GameManager.UserWasInGameOnPreviousSession.Value);
    }

    /// <summary>
    /// Follows the saved counters through a retry, a quit and a claimed win. The pair of attempts
    /// and total failures goes from (1, 0) to (2, 1), (3, 2) and finally (1, 2): a win resets the
    /// attempts but leaves the failure total.
    /// </summary>
    [Fact]
    public void The_attempt_count_rises_with_each_retry_and_quit_and_returns_to_1_with_a_claimed_win()
    {
        Host.Step(Frames(1.1f));
        Assert.Equal(1, Save.LevelAttemptCount);

        Host.RunOnMainThread(EventManager.OnTryLevelRetried.Raise);
        // The retry has been raised but the screen is not yet covered, so the attempt must not
        // have been counted.
        Host.Step(Frames(UITransitionController.HalfwayTime) - 2);
        Assert.Equal(1, Save.LevelAttemptCount);
        PassTransition();
        Assert.Equal((2, 1), (Save.LevelAttemptCount, Save.TotalLevelFailures));
        Assert.Equal(MainCanvasType.InGameCore, UIManager.Instance!.CurrentMainCanvas!.Type);

        Host.RunOnMainThread(EventManager.OnReturnToPreGame.Raise);
        PassTransition();
        Assert.Equal((3, 2), (Save.LevelAttemptCount, Save.TotalLevelFailures));
        Assert.Equal(MainCanvasType.PreGame, UIManager.Instance.CurrentMainCanvas.Type);
        // Quitting to the home screen closes the attempt and removes the board, unlike going home
        // after a win, which leaves the board in place.
        Assert.Null(LevelAttempt.Current);
        Assert.Null(ObjectManager.Instance!.CurrentObject);

        Host.RunOnMainThread(() => EventManager.CustomZelvEvents.OnLevelSucceed.Raise(false));

        Assert.Equal((1, 2), (Save.LevelAttemptCount, Save.TotalLevelFailures));
        Assert.Equal(["loaded level-001", "started", "pre-boosters", "failed, retried", "loaded level-001", "started", "pre-boosters", "failed, quit"], _events);
    }

    /// <summary>
    /// With no lives left, a retry pauses the level behind the popup, and the player's choice
    /// decides which kind of failure is recorded: buying leads to a reload, hiding leads home.
    /// </summary>
    [Theory]
    [InlineData(true, "retried")]
    [InlineData(false, "home")]
    public void A_retry_without_lives_from_level_12_opens_the_lives_popup(bool buys, string outcome)
    {
        LevelManager.LevelNumber.Value = 12;
        Host.RunOnMainThread(Levels.LoadCurrentLevel);
        // Set after the load, because loading a level can itself take a life; this way the count
        // is exactly zero when the retry is raised.
        HeartManager.Hearts.Value = 0;
        var popup = UIManager.Instance!.HeartPurchasePopup;

        Host.RunOnMainThread(EventManager.OnTryLevelRetried.Raise);
        Host.Step(2);
        Assert.True(popup.IsVisible);
        Assert.True(LevelStateManager.Instance!.IsPaused);
        Host.RunOnMainThread(buys ? popup.OnBuyWithCoinButtonClicked : popup.Hide);
        // After a refill the popup stays open for this delay before it closes, so the transition
        // can begin only afterwards. The home case waits as well, which does it no harm.
        Host.Step(Frames(HeartPurchasePopup.CloseDelayAfterRefill));
        PassTransition();

        Assert.False(popup.IsVisible);
        Assert.Equal(outcome == "retried" ? MainCanvasType.InGameCore : MainCanvasType.PreGame, UIManager.Instance.CurrentMainCanvas!.Type);
        // Buying fills the lives to the maximum and the reload then takes one, hence the maximum
        // less one.
        Assert.Equal(outcome == "retried" ? HeartManager.Hearts.MaxValue - 1 : 0, HeartManager.Hearts.Value);
        Assert.Contains(outcome == "retried" ? "failed, retried" : "failed, quit", _events);
    }

    /// <summary>
    /// Never ends by itself, so ticks can stop only when the attempt that owns the routine is
    /// closed.
    /// </summary>
    private IEnumerator Ticking(List<string> seen)
    {
        while (true)
        {
            seen.Add("tick");
            yield return null;
        }
    }

    /// <summary>
    /// Starts a routine, a tween, a sequence and an async wait under the current attempt, then
    /// retries the level. The later three seconds are enough for all the timed ones to finish, so
    /// any callback that survived the retry would show up in the list.
    /// </summary>
    [Fact]
    public void Leaving_a_level_stops_its_routines_and_tweens_without_their_callbacks()
    {
        var seen = new List<string>();
        var value = 0f;
        Host.RunOnMainThread(() =>
        {
            LevelAttempt.StartRoutineInCurrent(Ticking(seen));
            LevelAttempt.Track(Tween.To(() => value, v => value = v, 1f, 3f).OnComplete(() => seen.Add("tween done")));
            LevelAttempt.Track(Tween.Sequence().AppendInterval(2.5f).AppendCallback(() => seen.Add("sequence callback")));
            LevelAttempt.RunInCurrent(async token =>
            {
                await LevelAttempt.Current!.Delay(2.5f);
                seen.Add("wait done");
            });
        });

        Host.RunOnMainThread(GameManager.Instance!.RetryLevel);
        // One frame past halfway the old attempt is closed; the tick count and tween value taken
        // here must not change any more.
        Host.Step(Frames(UITransitionController.HalfwayTime) + 1);
        var ticks = seen.Count;
        var frozen = value;
        Host.Step(Frames(3f));

        // Comparing with nothing but ticks proves two things at once: no further tick was added,
        // and none of the completion strings got in.
        Assert.Equal(Enumerable.Repeat("tick", ticks), seen);
        // The routine kept running until about the halfway point, so leaving stops it when the
        // level is replaced and not when the retry is requested.
        Assert.InRange(ticks, Frames(UITransitionController.HalfwayTime) - 2, Frames(UITransitionController.HalfwayTime) + 2);
        Assert.Equal(frozen, value);
        // The tween was cut off partway. A value of 1 would mean that it had been completed
        // instead of stopped.
        Assert.InRange(value, 0.1f, 0.9f);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The server copy is at level 5 while the local game is at level 1. Completing the level
    /// applies the held copy in place of the usual advance, so the result is 5 and neither 2 nor 6.
    /// </summary>
    [Fact]
    public void A_held_back_server_save_ahead_of_the_local_one_is_applied_once_and_not_advanced_again()
    {
        var remote = CloudSaveData.FromJson(Save.ToJson());
        remote.LevelNumber.Value = 5;
        var overwritten = 0;
        CloudSaveManager.Instance!.OnDataOverwritten += () => overwritten++;
        CloudSaveManager.Instance.HoldRemoteData(remote);

        Host.RunOnMainThread(GameManager.Instance!.OnLevelCompleted);
        PassTransition();

        Assert.Equal(5, LevelManager.LevelNumber.Value);
        Assert.Equal("level-005", Levels.CurrentLevel!.name);
        Assert.Equal(1, overwritten);
        Assert.False(CloudSaveManager.Instance.HasPendingRemoteData);
    }

    /// <summary>
    /// Level number 9 is index 8, so indices 5 to 11 are within three positions. Of the loaded
    /// indices 0 to 9 that leaves 5 to 9, which are the records level-006 to level-010.
    /// </summary>
    [Fact]
    public void Records_further_than_three_positions_away_are_released_at_each_screen_change()
    {
        for (var i = 0; i < 10; i++) Levels.GetLevelData(i, false);
        LevelManager.LevelNumber.Value = 9;
        Levels.RefreshCurrentLevel();

        UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, false, null);

        Assert.Equal(
            Enumerable.Range(6, 5).Select(n => $"level-{n:000}"),
            Levels.LoadedLevelAssetReferences.Select(reference => reference.Asset!.name).Order());
    }

    /// <summary>
    /// Indices start at 0 and level numbers at 1, so the record at index 6 moves the progress to
    /// level 7. The attempt count starts at 4 to make its return to 1 visible.
    /// </summary>
    [Fact]
    public void A_developer_load_moves_the_progress_to_the_record_and_its_difficulty_attempt()
    {
        var record = Levels.GetLevelData(6, false)!;
        Save.LevelAttemptCount = 4;

        Host.RunOnMainThread(() => Levels.LoadLevelExternally(record));

        Assert.Equal(7, LevelManager.LevelNumber.Value);
        Assert.Equal(1, Save.LevelAttemptCount);
        Assert.Same(record, Levels.CurrentLevel);
        Assert.Equal(new LevelAttemptInfo(record, 1, 7, 0, false, string.Empty, string.Empty), Levels.GetAttemptInfo());
    }
}
