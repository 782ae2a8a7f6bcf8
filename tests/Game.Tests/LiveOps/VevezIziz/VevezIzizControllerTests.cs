/*
 * Checks the rules of the knockout race by calling the static members of VevezIzizController
 * directly, along with two pure helpers of its screens. A test sets the clock through SetNow or
 * scripts the random draw, writes the race's stored values, makes one call and reads the stored
 * values back. Most rules are tables: a TheoryData property feeds the theory below it, and a row's
 * columns follow that theory's parameters. Run state lives in static properties and in
 * PlayerPrefs, so a test must write the values it depends on before the call. The dates hang
 * together: early March 2026 is used because its weekdays place the cycle borders.
 */
using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps.VevezIziz;

using PendingProgression = VevezIzizController.PendingProgression;

/// <summary>The race's model on a stepped clock and a scripted random source: cycles, level results, expiry, the stored replay.</summary>
public sealed class VevezIzizControllerTests : HostFixture
{
    /// <summary>
    /// The parsed value has an unspecified kind. Comparing it with the race's dates still works,
    /// because DateTime equality looks at the ticks and ignores the kind.
    /// </summary>
    private static DateTime At(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// SpecifyKind relabels the value as UTC without shifting it, so the hour written in a table
    /// row is the hour the clock shows.
    /// </summary>
    private void SetNow(DateTime local) => Clock.UtcNow = DateTime.SpecifyKind(local, DateTimeKind.Utc);

    /// <summary>
    /// Columns are the moment asked about, the start of its cycle and the start of the next. A
    /// start belongs to its own cycle, so midnight on Thursday 5 March already gives the 5th, while
    /// one second before it still gives Monday the 2nd. The Monday cycle lasts three days, the
    /// Thursday and Saturday ones two each.
    /// </summary>
    public static TheoryData<string, string, string> Cycles => new()
    {
        // 2026-03-02 is a Monday.
        { "2026-03-02 00:00:00", "2026-03-02 00:00:00", "2026-03-05 00:00:00" },
        { "2026-03-04 23:59:59", "2026-03-02 00:00:00", "2026-03-05 00:00:00" },
        { "2026-03-05 00:00:00", "2026-03-05 00:00:00", "2026-03-07 00:00:00" },
        { "2026-03-06 18:30:00", "2026-03-05 00:00:00", "2026-03-07 00:00:00" },
        { "2026-03-07 00:00:00", "2026-03-07 00:00:00", "2026-03-09 00:00:00" },
        { "2026-03-08 23:59:59", "2026-03-07 00:00:00", "2026-03-09 00:00:00" },
        // Across a month's end.
        { "2026-03-31 09:00:00", "2026-03-30 00:00:00", "2026-04-02 00:00:00" },
    };

    /// <summary>
    /// Both methods take the moment as an argument, so this test needs no clock.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_cycle_starts_on_monday_thursday_and_saturday_at_midnight(string time, string start, string next)
    {
        Assert.Equal(At(start), VevezIzizController.GetStartOfCycle(At(time)));
        Assert.Equal(At(next), VevezIzizController.GetNextCycleStart(At(time)));
    }

    /// <summary>One level result: difficulty, field N, win, levels won L, the draw r and its range; then E, N', D, the stored level, field and visible crowd, the state and the prize.</summary>
    public sealed record ResultCase(
        LevelDifficulty Difficulty, int Field, bool Win, int Level, int R, int Min, int Max,
        int Eliminated, int Survivors, int Dropping, int StoredLevel, int StoredField, int Visible, VevezIzizState State, int Prize);

    /// <summary>
    /// E is N times r percent, rounded down: 75 players at 35 give 26.25, so 26 fall and 49 stay. D
    /// is E capped at the five avatars asked for, or at four on a loss. The visible crowd starts at
    /// 11; the rows with L of 0 or 6 take D off it, the rows with L of 1, 3 or 4 end at 11 again. A
    /// win at L 6 is the seventh and completes the run, with a prize of 10000 divided by the
    /// survivors.
    /// </summary>
    public static TheoryData<ResultCase> Results => new()
    {
        new ResultCase(LevelDifficulty.Normal, 100, true, 0, 25, 20, 30, 25, 75, 5, 1, 75, 6, VevezIzizState.InProgress, 0),
        new ResultCase(LevelDifficulty.Normal, 100, true, 0, 29, 20, 30, 29, 71, 5, 1, 71, 6, VevezIzizState.InProgress, 0),
        new ResultCase(LevelDifficulty.Hard, 75, true, 1, 35, 30, 40, 26, 49, 5, 2, 49, 11, VevezIzizState.InProgress, 0),
        new ResultCase(LevelDifficulty.VeryHard, 40, true, 3, 59, 45, 60, 23, 17, 5, 4, 17, 11, VevezIzizState.InProgress, 0),
        new ResultCase(LevelDifficulty.Nightmare, 10, true, 6, 80, 65, 85, 8, 2, 5, 7, 2, 6, VevezIzizState.Completed, 5000),
        new ResultCase(LevelDifficulty.Normal, 4, true, 6, 24, 20, 30, 0, 4, 0, 7, 4, 11, VevezIzizState.Completed, 2500),
        new ResultCase(LevelDifficulty.Hard, 10, true, 6, 30, 30, 40, 3, 7, 3, 7, 7, 8, VevezIzizState.Completed, 1428),
        new ResultCase(LevelDifficulty.Normal, 1, true, 6, 29, 20, 30, 0, 1, 0, 7, 1, 11, VevezIzizState.Completed, 10000),
        // A loss: the run fails and keeps its field; one faller fewer, the player falls with them.
        new ResultCase(LevelDifficulty.Normal, 100, false, 0, 25, 20, 30, 25, 75, 4, 0, 100, 7, VevezIzizState.Failed, 0),
        new ResultCase(LevelDifficulty.Normal, 30, false, 4, 20, 20, 30, 6, 24, 4, 0, 30, 11, VevezIzizState.Failed, 0),
        new ResultCase(LevelDifficulty.Hard, 3, false, 4, 30, 30, 40, 0, 3, 0, 0, 3, 11, VevezIzizState.Failed, 0),
    };

    /// <summary>
    /// A loss needs care when reading the expectations: the returned result and the stored replay
    /// still carry L + 1 and the survivors, because the screen shows the knockout, while the stored
    /// run goes back to level 0 and keeps its old field.
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void A_level_result_knocks_out_its_share_of_the_field_and_saves_what_the_screen_replays(ResultCase c)
    {
        // The source hands out the one scripted draw and records the range it was asked for, which
        // makes the percentage known and lets the range be checked per difficulty.
        var random = new ScriptedRandomSource(c.R);
        GameRandom.Source = random;
        VevezIzizController.VevezIzizCurrentState = VevezIzizState.InProgress;
        VevezIzizController.VevezIzizCurrentLevel = c.Level;
        VevezIzizController.VevezIzizCurrentPlayerCount = c.Field;
        // Starts from the full crowd of 11, the base from which the Visible column is worked out.
        VevezIzizController.VevezIzizCurrentVisiblePlayerCount = 11;

        var result = VevezIzizController.ApplyLevelResult(c.Win, c.Difficulty, dropAvatarCount: 5);

        // One request with this range proves that the difficulty picked it and that a level result
        // draws only once. A second draw would change the result for the same script.
        Assert.Equal([(c.Min, c.Max)], random.Requests);
        Assert.Equal(new VevezIzizLevelResult(c.Win, c.Level, c.Field, c.Level + 1, c.Survivors, c.Eliminated, c.Dropping, c.Prize), result);
        Assert.Equal(c.StoredLevel, VevezIzizController.VevezIzizCurrentLevel);
        Assert.Equal(c.StoredField, VevezIzizController.VevezIzizCurrentPlayerCount);
        Assert.Equal(c.Visible, VevezIzizController.VevezIzizCurrentVisiblePlayerCount);
        Assert.Equal(c.State, VevezIzizController.VevezIzizCurrentState);
        Assert.Equal(c.Prize, VevezIzizController.VevezIzizRewardAmount);
        // The just-completed mark must follow the seventh win alone; a running or failed run
        // leaves it down.
        Assert.Equal(c.State == VevezIzizState.Completed, VevezIzizController.IsJustCompleted);
        // The flag and the replay text are stored together with the result, on a loss as well, so
        // that a session ending before the screen has played can show it at the next start.
        Assert.True(VevezIzizController.ShowVevezIzizProgressOnSessionStarted);
        Assert.Equal(new PendingProgression(c.Level, c.Field, c.Level + 1, c.Survivors, c.Dropping), VevezIzizController.GetPendingProgression());
    }

    /// <summary>
    /// InProgress is the one state that accepts a result. The null return tells the caller that
    /// there is nothing to show.
    /// </summary>
    [Theory]
    [InlineData(VevezIzizState.None)]
    [InlineData(VevezIzizState.Completed)]
    [InlineData(VevezIzizState.Failed)]
    public void A_result_outside_a_running_run_changes_nothing(VevezIzizState state)
    {
        var random = new ScriptedRandomSource();
        GameRandom.Source = random;
        VevezIzizController.VevezIzizCurrentState = state;
        VevezIzizController.VevezIzizCurrentLevel = 3;
        VevezIzizController.VevezIzizCurrentPlayerCount = 40;

        Assert.Null(VevezIzizController.ApplyLevelResult(true, LevelDifficulty.Normal, 5));

        // No draw may be spent on a refused result, so the state has to be tested before the
        // random source is asked.
        Assert.Empty(random.Requests);
        Assert.Equal(state, VevezIzizController.VevezIzizCurrentState);
        Assert.Equal((3, 40), (VevezIzizController.VevezIzizCurrentLevel, VevezIzizController.VevezIzizCurrentPlayerCount));
        Assert.False(VevezIzizController.ShowVevezIzizProgressOnSessionStarted);
    }

    [Fact]
    public void A_difficulty_without_a_range_knocks_out_no_one()
    {
        // The value 9 has no percentage range, so the count must come out as zero instead of an
        // exception, whatever the field.
        GameRandom.Source = new ScriptedRandomSource();
        Assert.Equal(0, VevezIzizController.EliminatedPlayerCount((LevelDifficulty)9, 100));
    }

    /// <summary>
    /// Columns are the state, the minutes since its date and whether it has expired. The limit
    /// itself counts as expired; 0.01 minutes less, which is 0.6 seconds, does not. None and
    /// Completed stay unexpired even after 1000 hours, since a new cycle ends them, not an age.
    /// </summary>
    public static TheoryData<VevezIzizState, double, bool> Expiries => new()
    {
        { VevezIzizState.Failed, 29.99, false },
        { VevezIzizState.Failed, 30, true },
        { VevezIzizState.InProgress, 24 * 60 - 0.01, false },
        { VevezIzizState.InProgress, 24 * 60, true },
        { VevezIzizState.None, 1000 * 60, false },
        { VevezIzizState.Completed, 1000 * 60, false },
    };

    [Theory]
    [MemberData(nameof(Expiries))]
    public void A_failed_run_expires_after_30_minutes_and_a_running_one_after_24_hours(VevezIzizState state, double minutes, bool expired)
    {
        // Both dates get the same moment, so the state alone decides which limit applies. They are
        // written after the state, which keeps them as the last word on when it began.
        var start = At("2026-03-04 10:00:00");
        SetNow(start);
        VevezIzizController.VevezIzizCurrentState = state;
        VevezIzizController.VevezIzizFailDate = start;
        VevezIzizController.VevezIzizStartDate = start;

        Assert.Equal(expired, VevezIzizController.IsCurrentStateExpired(start.AddMinutes(minutes)));
    }

    [Theory]
    [InlineData(VevezIzizState.InProgress)]
    [InlineData(VevezIzizState.Failed)]
    public void A_state_without_its_date_expires_at_the_next_check(VevezIzizState state)
    {
        // Writing the stored number directly leaves the state without a date. The cycle check test
        // below sets the state through the property instead and gets its start or fail time from
        // the clock.
        PlayerPrefs.SetInt("VevezIzizCurrentState", (int)state);
        Assert.True(VevezIzizController.IsCurrentStateExpired(At("2026-03-04 10:00:00")));
    }

    [Fact]
    public void The_stored_replay_is_five_numbers_and_reads_back_the_same()
    {
        // The order is level before, field before, level after, survivors, avatars dropping. Here
        // 58 players shrink to 42 while level 2 becomes 3, and four avatars fall on screen.
        var progression = new PendingProgression(2, 58, 3, 42, 4);

        Assert.Equal("2;58;3;42;4", progression.ToString());
        Assert.Equal(progression, PendingProgression.Parse("2;58;3;42;4"));
        // Numbers after the fifth are ignored, so a longer stored text still reads as the same
        // replay.
        Assert.Equal(progression, PendingProgression.Parse("2;58;3;42;4;9"));
        VevezIzizController.SavePendingProgression(2, 58, 3, 42, 4);
        Assert.Equal("2;58;3;42;4", PlayerPrefs.GetString(VevezIzizController.PendingProgressionKey, string.Empty));
        Assert.True(VevezIzizController.ShowVevezIzizProgressOnSessionStarted);
        Assert.Equal(progression, VevezIzizController.GetPendingProgression());

        // Clearing must take down the flag and the text together. A flag left up without its text
        // would ask for a replay that cannot be read.
        VevezIzizController.ClearPendingProgression();
        Assert.False(VevezIzizController.ShowVevezIzizProgressOnSessionStarted);
        Assert.False(PlayerPrefs.HasKey(VevezIzizController.PendingProgressionKey));
    }

    /// <summary>
    /// The rows include too few numbers, a part that is no number and a fraction where a whole
    /// number is needed. Parse throws on them, while GetPendingProgression turns the failure into
    /// null and one logged error, so a bad text cannot stop the home screen or come back at the
    /// next start.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1;2;3;4")]
    [InlineData("1;2;x;4;5")]
    [InlineData("1.5;2;3;4;5")]
    public void A_damaged_stored_replay_is_logged_cleared_and_not_replayed(string text)
    {
        Assert.Throws<FormatException>(() => PendingProgression.Parse(text));
        PlayerPrefs.SetString(VevezIzizController.PendingProgressionKey, text);
        // The text was written straight to its key, so the flag that SavePendingProgression would
        // have raised has to be set by hand.
        VevezIzizController.ShowVevezIzizProgressOnSessionStarted = true;

        Assert.Null(VevezIzizController.GetPendingProgression());

        Assert.False(VevezIzizController.ShowVevezIzizProgressOnSessionStarted);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reset_forgets_the_run_and_the_offset_but_keeps_the_entry_reward_flag_and_the_first_popup_mark()
    {
        SetNow(At("2026-03-04 10:00:00"));
        // Both values that must survive are set first: the entry reward as already taken and the
        // first popup as already shown. If a reset touched them, a player could collect the gift
        // twice in one cycle or be shown the first popup again.
        VevezIzizController.VevezIzizIsEntryRewardReady = false;
        VevezIzizController.IsForcedVevezIzizShown = true;
        VevezIzizController.VevezIzizCurrentState = VevezIzizState.InProgress;
        VevezIzizController.VevezIzizCurrentLevel = 4;
        VevezIzizController.VevezIzizCurrentPlayerCount = 20;
        VevezIzizController.VevezIzizCurrentVisiblePlayerCount = 6;
        VevezIzizController.VevezIzizRewardAmount = 500;
        VevezIzizController.CreativeTimeOffsetSeconds = 3600f;
        VevezIzizController.SavePendingProgression(3, 30, 4, 20, 5);

        VevezIzizController.ResetVevezIziz();

        Assert.Equal(VevezIzizState.None, VevezIzizController.VevezIzizCurrentState);
        // These are the values of a race not yet entered: no level won, a field of 100, 11 avatars
        // in view and no prize.
        Assert.Equal((0, 100, 11, 0), (VevezIzizController.VevezIzizCurrentLevel, VevezIzizController.VevezIzizCurrentPlayerCount, VevezIzizController.VevezIzizCurrentVisiblePlayerCount, VevezIzizController.VevezIzizRewardAmount));
        Assert.Equal(0f, VevezIzizController.CreativeTimeOffsetSeconds);
        Assert.False(VevezIzizController.ShowVevezIzizProgressOnSessionStarted);
        // A date that has been forgotten reads as DateTime.MinValue.
        Assert.Equal(DateTime.MinValue, VevezIzizController.VevezIzizStartDate);
        Assert.False(PlayerPrefs.HasKey(VevezIzizController.LastVisitDateKey));
        Assert.False(VevezIzizController.VevezIzizIsEntryRewardReady);
        Assert.True(VevezIzizController.IsForcedVevezIzizShown);
    }

    public static TheoryData<VevezIzizState, string, string, VevezIzizState, bool> Checks => new()
    {
        // state, since, checked at | state after, entry reward ready
        // A run started on Wednesday evening runs on into Thursday's cycle, whose entry reward becomes ready.
        { VevezIzizState.InProgress, "2026-03-04 20:00:00", "2026-03-05 00:00:01", VevezIzizState.InProgress, true },
        { VevezIzizState.InProgress, "2026-03-04 20:00:00", "2026-03-05 20:00:00", VevezIzizState.None, true },
        { VevezIzizState.Completed, "2026-03-04 20:00:00", "2026-03-04 23:59:59", VevezIzizState.Completed, false },
        { VevezIzizState.Completed, "2026-03-04 20:00:00", "2026-03-05 00:00:00", VevezIzizState.None, true },
        // A failed run waits 30 minutes, then the player may register again, without a second entry reward.
        { VevezIzizState.Failed, "2026-03-04 10:00:00", "2026-03-04 10:29:59", VevezIzizState.Failed, false },
        { VevezIzizState.Failed, "2026-03-04 10:00:00", "2026-03-04 10:30:00", VevezIzizState.None, false },
        { VevezIzizState.None, "2026-03-07 12:00:00", "2026-03-09 08:00:00", VevezIzizState.None, true },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_cycle_check_resets_what_a_new_cycle_or_an_expiry_ends(VevezIzizState state, string since, string checkedAt, VevezIzizState after, bool rewardReady)
    {
        // The state is set while the clock stands at the since column, which dates it. The first
        // check then records that moment as the last visit, and the second check compares its
        // cycle with it.
        SetNow(At(since));
        VevezIzizController.VevezIzizIsEntryRewardReady = false;
        VevezIzizController.VevezIzizCurrentState = state;
        // A completed run is stored with its seven levels, as the winning result leaves it.
        VevezIzizController.VevezIzizCurrentLevel = state == VevezIzizState.Completed ? 7 : 0;
        VevezIzizController.CheckSystem();

        SetNow(At(checkedAt));
        // A check is due exactly when it would change something: the state or the entry reward.
        // The failed run at 10:30 is due for its reset alone, at 10:29:59 nothing is due.
        Assert.Equal(after != state || rewardReady, VevezIzizController.IsSystemCheckDue);
        VevezIzizController.CheckSystem();

        Assert.Equal(after, VevezIzizController.VevezIzizCurrentState);
        Assert.Equal(rewardReady, VevezIzizController.VevezIzizIsEntryRewardReady);
        Assert.Equal(At(checkedAt), VevezIzizController.VevezIzizLastVisitDate);
        // The check has to settle everything it found, otherwise a caller that polls this property
        // would run it again and again.
        Assert.False(VevezIzizController.IsSystemCheckDue);
    }

    /// <summary>
    /// The text shows the two largest units, with the smaller one padded to two digits: 300 seconds
    /// read as 5m 00s, and 7500 seconds as 2h 05m without seconds.
    /// </summary>
    public static TheoryData<VevezIzizState, double, string> Deadlines => new()
    {
        // state, seconds left asked for | the countdown then
        { VevezIzizState.None, 10, "10s" },
        { VevezIzizState.Completed, 90, "1m 30s" },
        { VevezIzizState.Failed, 300, "5m 00s" },
        { VevezIzizState.InProgress, 2 * 3600 + 5 * 60, "2h 05m" },
    };

    [Theory]
    [MemberData(nameof(Deadlines))]
    public void The_developer_deadline_leaves_the_time_asked_for(VevezIzizState state, double seconds, string text)
    {
        SetNow(At("2026-03-04 10:00:00"));
        VevezIzizController.VevezIzizCurrentState = state;

        // For None and Completed this shifts the race's own clock. From Wednesday 10:00 the next
        // cycle is 14 hours away, so ten seconds left means a race time of 23:59:50.
        VevezIzizController.SetTimeLeftForCreative(TimeSpan.FromSeconds(seconds));

        Assert.Equal(text, VevezIzizController.TimeLeftText);
        if (state is VevezIzizState.None or VevezIzizState.Completed)
        {
            // The race's clock stands that long before Thursday's cycle, which begins once that time has passed.
            Assert.False(VevezIzizController.IsSystemCheckDue);
            // The host clock moves on by the same span while the shift stays, so the race's time
            // lands exactly on Thursday's midnight.
            Clock.UtcNow += TimeSpan.FromSeconds(seconds);
            // Uses the race's Now, because the host clock itself still reads Wednesday morning.
            Assert.Equal(At("2026-03-05 00:00:00"), VevezIzizController.GetStartOfCycle(VevezIzizController.Now));
            Assert.True(VevezIzizController.IsSystemCheckDue);
        }
    }

    /// <summary>
    /// The columns are decided from left to right. Opened from home, a replay wins over everything,
    /// then an open screen is closed, and otherwise nothing happens. Opened from a level, a running
    /// or completed run goes on to the next level whatever the exit says, and only the other states
    /// follow the exit option.
    /// </summary>
    public static TheoryData<bool, bool, bool, VevezIzizState, FailPanelController.GameExitOptions, VevezIzizCloseAction> Closes => new()
    {
        // from home, replaying a stored result, screen open, state, exit option | the close does
        { true, true, false, VevezIzizState.InProgress, FailPanelController.GameExitOptions.Quit, VevezIzizCloseAction.CloseReplay },
        { true, true, false, VevezIzizState.Failed, FailPanelController.GameExitOptions.Retry, VevezIzizCloseAction.CloseReplay },
        { true, false, true, VevezIzizState.InProgress, FailPanelController.GameExitOptions.Quit, VevezIzizCloseAction.CloseScreen },
        { true, false, false, VevezIzizState.InProgress, FailPanelController.GameExitOptions.Quit, VevezIzizCloseAction.Nothing },
        { false, false, false, VevezIzizState.InProgress, FailPanelController.GameExitOptions.Quit, VevezIzizCloseAction.NextLevel },
        { false, false, false, VevezIzizState.Completed, FailPanelController.GameExitOptions.Quit, VevezIzizCloseAction.NextLevel },
        { false, false, false, VevezIzizState.Failed, FailPanelController.GameExitOptions.Retry, VevezIzizCloseAction.RetryLevel },
        { false, false, false, VevezIzizState.Failed, FailPanelController.GameExitOptions.ReturnToPreGame, VevezIzizCloseAction.ReturnToPreGame },
        { false, false, false, VevezIzizState.Failed, FailPanelController.GameExitOptions.Quit, VevezIzizCloseAction.QuitLevel },
        // A run reset under a held exit still leaves the level the way the player chose.
        { false, false, false, VevezIzizState.None, FailPanelController.GameExitOptions.Quit, VevezIzizCloseAction.QuitLevel },
    };

    [Theory]
    [MemberData(nameof(Closes))]
    public void The_race_screen_closes_to_where_it_was_opened_from(bool fromHome, bool replaying, bool open, VevezIzizState state, FailPanelController.GameExitOptions exit, VevezIzizCloseAction action) =>
        Assert.Equal(action, VevezIzizManager.CloseActionFor(fromHome, replaying, open, state, exit));

    /// <summary>
    /// The rows fit duration times (count / 100) to the power 1 / acceleration. With 50 of 100 in 3
    /// seconds that is 3 × 0.7071 = 2.1213, and with acceleration 1 it is a plain half. A count
    /// above the total, such as 120, stays at the full duration.
    /// </summary>
    public static TheoryData<int, float, float, float> Schedule => new()
    {
        // count, duration, acceleration | seconds after the finding starts
        { 0, 3f, 2f, 0f },
        { 1, 3f, 2f, 0.3f },
        { 25, 3f, 2f, 1.5f },
        { 50, 3f, 2f, 2.1213f },
        { 100, 3f, 2f, 3f },
        { 50, 3f, 1f, 1.5f },
        { 120, 3f, 2f, 3f },
    };

    /// <summary>
    /// Seconds are compared to three decimals, since the row for 50 players holds a rounded root.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schedule))]
    public void The_registration_counts_on_a_square_root_curve(int count, float duration, float acceleration, float seconds) =>
        Assert.Equal(seconds, VevezIzizRegistrationController.WaitUntil(count, 100, duration, acceleration), 3);

    /// <summary>
    /// The pot is 10000 and the remainder is not paid out: seven survivors get 1428 each, which
    /// makes 9996.
    /// </summary>
    [Theory]
    [InlineData(1, 10000)]
    [InlineData(2, 5000)]
    [InlineData(3, 3333)]
    [InlineData(7, 1428)]
    [InlineData(100, 100)]
    public void The_prize_is_split_between_the_survivors_rounded_down(int survivors, int prize) =>
        Assert.Equal(prize, VevezIzizController.PrizeFor(survivors));
}
