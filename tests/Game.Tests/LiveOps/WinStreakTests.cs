/*
 * Checks the win streak from its pure rules up to the running game. The first tests call static
 * functions of WinStreakManager and WinStreakPopup with fixed dates and the small ladder from
 * Ladder(), without starting a game. The later ones go through StreakGame, which writes a save and
 * starts a whole game on it; they then raise events, move the clock or open the popup, and read
 * the result from CloudSaveData and CurrencyManager. Tests that pass no ladder depend on the
 * numbers of the shipped one.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.WinStreak;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps;

/// <summary>
/// The win streak: its weekday windows, cycle and countdown on the calendar; the ladder's checkpoints, the side
/// button and the tower's heights; and, on the whole game, the climb by wins, the drops by giving up and the popup's
/// payout walk with its tweens stepped.
/// </summary>
public sealed class WinStreakTests
{
    /// <summary>
    /// A window is named by its first and last weekday, both included. FriMon wraps past Sunday, so
    /// its Monday belongs to the week in which its Friday fell.
    /// </summary>
    private static readonly WeekdayWindow TueThu = new(DayOfWeek.Tuesday, DayOfWeek.Thursday);
    private static readonly WeekdayWindow FriMon = new(DayOfWeek.Friday, DayOfWeek.Monday);
    private static readonly WeekdayWindow MonWed = new(DayOfWeek.Monday, DayOfWeek.Wednesday);
    private static readonly WeekdayWindow ThuSun = new(DayOfWeek.Thursday, DayOfWeek.Sunday);

    // Week 105668 runs from Monday 2 March 2026 to Sunday 8 March; the Friday before, 27 February, is in week 105667.
    public static TheoryData<string, WeekdayWindow, WeekdayWindow, DateTime, int?, DateTime?> Calendar => new()
    {
        { "Monday in the Friday-Monday run begun the week before", TueThu, FriMon, At(2026, 3, 2, 12), 1 + (2 * 105667), At(2026, 3, 3) },
        { "Tuesday 00:00 opens the first window", TueThu, FriMon, At(2026, 3, 3), 2 * 105668, At(2026, 3, 6) },
        { "Thursday's last minute", TueThu, FriMon, At(2026, 3, 5, 23, 59), 2 * 105668, At(2026, 3, 6) },
        { "Friday 00:00 opens the second", TueThu, FriMon, At(2026, 3, 6), 1 + (2 * 105668), At(2026, 3, 10) },
        { "Sunday inside the wrapping window ends on Tuesday", TueThu, FriMon, At(2026, 3, 8, 18), 1 + (2 * 105668), At(2026, 3, 10) },
        { "Monday of the next week keeps Friday's cycle", TueThu, FriMon, At(2026, 3, 9, 9), 1 + (2 * 105668), At(2026, 3, 10) },
        { "Tuesday after it is a new cycle", TueThu, FriMon, At(2026, 3, 10, 8), 2 * 105669, At(2026, 3, 13) },
        { "Monday 00:00 starts a new Monday-Wednesday cycle", MonWed, ThuSun, At(2026, 3, 2), 2 * 105668, At(2026, 3, 5) },
        { "Thursday 00:00 starts the Thursday-Sunday one", MonWed, ThuSun, At(2026, 3, 5), 1 + (2 * 105668), At(2026, 3, 9) },
        { "and the next Monday another", MonWed, ThuSun, At(2026, 3, 9), 2 * 105669, At(2026, 3, 12) },
        { "a day both windows hold belongs to the first", new WeekdayWindow(DayOfWeek.Monday, DayOfWeek.Friday), new WeekdayWindow(DayOfWeek.Wednesday, DayOfWeek.Sunday), At(2026, 3, 4), 2 * 105668, At(2026, 3, 7) },
        { "a day in neither window", TueThu, new WeekdayWindow(DayOfWeek.Saturday, DayOfWeek.Saturday), At(2026, 3, 6, 10), null, null },
    };

    /// <summary>
    /// Columns are the level shown last, the current level, the fill and the badge. The fill is
    /// measured in the stage of the level shown last and clamped to it: from 2 to 4 that stage is 0
    /// to 3, so it shows full, and from 6 to 3 it is 6 to 10, so it shows empty. Going from 7 to 9
    /// gives (9 - 6) / 4 = 0.75.
    /// </summary>
    public static TheoryData<int, int, float, bool> Buttons => new()
    {
        { 0, 0, 0f, false },
        { 0, 2, 2f / 3f, false },
        { 2, 4, 1f, true },
        { 3, 4, 1f / 3f, false },
        { 6, 3, 0f, true },
        { 7, 9, 0.75f, false },
        { 9, 10, 1f, true },
        { 10, 10, 1f, false },
    };

    /// <summary>
    /// Each stage takes the same height however many levels it holds, so a level adds 1/3 of a
    /// stage up to 6 and 1/4 from there on: level 8 lies at 2 + (8 - 6) / 4 = 2.5. Level 14 is past
    /// the top, so it is held at 3 and reads back as level 10 in the last stage, 2.
    /// </summary>
    public static TheoryData<int, float, int, int> Heights => new()
    {
        // level, stages passed below it, then the level and stage read back at that height
        { 0, 0f, 0, 0 },
        { 2, 2f / 3f, 2, 0 },
        { 3, 1f, 3, 1 },
        { 5, 1f + (2f / 3f), 5, 1 },
        { 6, 2f, 6, 2 },
        { 8, 2.5f, 8, 2 },
        { 10, 3f, 10, 2 },
        { 14, 3f, 10, 2 },
    };

    // Stages at 3 (checkpoint), 6 and 10; the chests pay 1, 10 and 100 coins, so the coins earned tell which paid.
    public static TheoryData<string, int, int, int, long, int> Walks => new()
    {
        { "a climb over two stages pays both, in order", 2, 7, -1, 11, 1 },
        { "a chest already paid this window pays nothing again", 3, 4, 0, 0, 0 },
        { "a climb again after a drop pays only the stages not yet paid", 3, 7, 0, 10, 1 },
        { "from the bottom to the top every chest pays", 0, 10, -1, 111, 2 },
        { "a drop pays nothing", 7, 3, 1, 0, 1 },
        { "nothing to show", 5, 5, -1, 0, -1 },
    };

    /// <summary>
    /// A cycle number is twice the week in which the window began, plus 1 for the second window.
    /// The end is midnight after the window's last day, so that day counts in full and the end
    /// itself is outside. A date in neither window gives null for both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calendar))]
    public void A_date_lies_in_a_window_with_its_cycle_and_countdown_end(string what, WeekdayWindow first, WeekdayWindow second, DateTime date, int? cycle, DateTime? end)
    {
        _ = what;
        Assert.Equal(cycle, WinStreakManager.GetCycleIdentifier(date, first, second));
        Assert.Equal(end, WinStreakManager.GetWindowEnd(date, first, second));
    }

    /// <summary>
    /// The week number changes at Monday 00:00, yet Friday's window runs on, so its number must
    /// come from the week it began in. Both moments give 1 + 2 * 105668 = 211337.
    /// </summary>
    [Fact]
    public void The_streak_survives_the_week_turning_inside_its_window()
    {
        var sunday = WinStreakManager.GetCycleIdentifier(At(2026, 3, 8, 23, 59), TueThu, FriMon);
        var monday = WinStreakManager.GetCycleIdentifier(At(2026, 3, 9, 0, 1), TueThu, FriMon);
        // Without this check two nulls would pass as equal.
        Assert.NotNull(sunday);
        Assert.Equal(sunday, monday);
        // Each week uses two numbers, so the same window one week later is 2 higher, here 211339.
        Assert.Equal(sunday + 2, WinStreakManager.GetCycleIdentifier(At(2026, 3, 13), TueThu, FriMon));
    }

    /// <summary>
    /// Stage 6 is no checkpoint, so from 3 upward, even at the top level 10, the fall ends at 3;
    /// below 3 no checkpoint is reached and it ends at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(3, 3, false)]
    [InlineData(5, 3, true)]
    [InlineData(9, 3, true)]
    [InlineData(10, 3, true)]
    public void Giving_up_falls_to_the_latest_checkpoint_reached(int level, int fallsTo, bool wouldLose)
    {
        var ladder = Ladder();
        Assert.Equal(fallsTo, WinStreakManager.CheckpointLevel(ladder, level));
        Assert.Equal(wouldLose, level > WinStreakManager.CheckpointLevel(ladder, level));
    }

    /// <summary>
    /// The badge follows the stage, not the level: 0 to 2 climbs without one, while 6 to 3 gets one
    /// for a drop.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_side_button_fills_by_the_stage_shown_last_and_badges_a_stage_change(int previous, int current, float fill, bool badge)
    {
        var (shownFill, shownBadge) = WinStreakManager.GetButtonState(Ladder(), previous, current);
        Assert.Equal(fill, shownFill, 3);
        Assert.Equal(badge, shownBadge);
    }

    /// <summary>
    /// The expected height is the bottom padding plus the stages passed times the stage height:
    /// level 8 gives 150 + 2.5 * 300 = 900. The same height is then fed back, so the two functions
    /// are checked as inverses, apart from levels above the top.
    /// </summary>
    [Theory]
    [MemberData(nameof(Heights))]
    public void A_level_has_a_height_in_the_tower_and_the_height_reads_back_as_the_level(int level, float stagesBelow, int readLevel, int readStage)
    {
        const float padding = 150f;
        const float stage = 300f;
        var ladder = Ladder();
        var height = WinStreakPopup.GetLevelHeight(ladder, padding, stage, level);
        Assert.Equal(padding + (stagesBelow * stage), height, 2);
        var (atLevel, atStage, _) = WinStreakPopup.GetLevelAtHeight(ladder, padding, stage, height);
        Assert.Equal(readLevel, atLevel);
        Assert.Equal(readStage, atStage);
    }

    /// <summary>
    /// Heights are fractions in floating point, and a value a hair too low must not read back as
    /// the level beneath.
    /// </summary>
    [Fact]
    public void Every_level_of_the_ladder_reads_back_from_its_own_height()
    {
        var ladder = Ladder();
        for (var level = 0; level <= ladder.LastLevel; level++)
        {
            Assert.Equal(level, WinStreakPopup.GetLevelAtHeight(ladder, 150f, 300f, WinStreakPopup.GetLevelHeight(ladder, 150f, 300f, level)).Level);
        }
    }

    /// <summary>
    /// Each ladder breaks one rule: stage levels must rise strictly, a chest must hold something,
    /// its currency must be one the wallet takes, and a window day must be a weekday number. The
    /// last case has no stages to begin with, so there only the logged line shows the refusal.
    /// </summary>
    [Theory]
    [InlineData("""{ "Stages": [{ "Level": 3, "ChestOpen": "o", "ChestClosed": "c", "Rewards": [{ "type": "Coin", "amount": 5 }] }, { "Level": 3, "ChestOpen": "o", "ChestClosed": "c", "Rewards": [{ "type": "Coin", "amount": 5 }] }] }""", "stage 1 ends at level 3, not above 3")]
    [InlineData("""{ "Stages": [{ "Level": 2, "ChestOpen": "o", "ChestClosed": "c", "Rewards": [] }] }""", "the chest of stage 0 is empty")]
    [InlineData("""{ "Stages": [{ "Level": 2, "ChestOpen": "o", "ChestClosed": "c", "Rewards": [{ "type": "Jewel", "amount": 5 }] }] }""", "which the wallet cannot take")]
    [InlineData("""{ "FirstCycleEndDay": 9, "Stages": [] }""", "the first window's end 9 is not a weekday")]
    public void A_ladder_that_breaks_its_promises_is_refused_whole_with_one_line(string json, string problem)
    {
        var folder = Directory.CreateTempSubdirectory("winstreak-content-");
        var logged = new List<LogEntry>();
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "settings"));
            File.WriteAllText(Path.Combine(folder.FullName, "settings", WinStreakManager.DataName + ".json"), json);
            using var host = new HeadlessHost(new RuntimeOptions { ContentRoot = folder.FullName });
            // Subscribed before the load, since the complaint is logged while the data is read.
            host.Runtime.MessageLogged += logged.Add;
            host.RunOnMainThread(() => Assert.Empty(Resources.Load<WinStreakSo>(WinStreakManager.DataName).Stages));
            Assert.Contains(problem, Assert.Single(logged, entry => entry.Level >= LogLevel.Error).Message, StringComparison.Ordinal);
        }
        finally
        {
            // The host is scoped to the try block, so it is disposed before its content folder is
            // removed.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Wins_in_a_window_climb_to_the_top_and_no_further_and_a_new_window_starts_again()
    {
        using var game = StreakGame(streak: 18);
        var streak = WinStreakManager.Instance!;
        Assert.True(streak.IsActive);
        Assert.True(streak.showButton!.GameObject.ActiveSelf);
        Assert.All(streak.streakEndDurationTexts, label => Assert.Equal("12h 00m", label.Value));
        for (var i = 0; i < 4; i++) game.Win();
        Assert.Equal(streak.Data.LastLevel, WinStreakManager.CurrentLevel);

        // With windows on Mondays and Thursdays only, Wednesday lies between them: off, and wins do not count.
        streak.firstCycleStartDay = streak.firstCycleEndDay = DayOfWeek.Monday;
        streak.secondCycleStartDay = streak.secondCycleEndDay = DayOfWeek.Thursday;
        game.Clock.UtcNow = At(2026, 3, 4, 10);
        game.Host.RunOnMainThread(streak.Refresh);
        Assert.False(streak.IsActive);
        Assert.False(streak.showButton.GameObject.ActiveSelf);
        Assert.False(streak.WouldLoseProgressOnFail());
        game.Win();
        Assert.Equal(streak.Data.LastLevel, WinStreakManager.CurrentLevel);

        // Thursday 10:00 lies in the second window with a new cycle number, so the level restarts
        // at 0. The window is that single day, which leaves 14 hours to Friday 00:00.
        game.Clock.UtcNow = At(2026, 3, 5, 10);
        game.Host.RunOnMainThread(streak.Refresh);
        Assert.True(streak.IsActive);
        Assert.Equal(0, WinStreakManager.CurrentLevel);
        Assert.Equal(At(2026, 3, 6), streak.WindowEnd);
        game.Host.StepSeconds(1.1f);
        Assert.All(streak.streakEndDurationTexts, label => Assert.Equal("14h 00m", label.Value));

        // The countdown that reaches the window's end looks at the calendar again by itself.
        game.Clock.UtcNow = At(2026, 3, 6);
        game.Host.StepSeconds(1.1f);
        Assert.False(streak.IsActive);
        Assert.All(streak.streakEndDurationTexts, label => Assert.Equal("0", label.Value));
        Assert.Equal(-1, CloudSaveData.Instance.WinStreakLastClaimedStage);
    }

    /// <summary>
    /// From level 7 the shipped ladder's latest checkpoint is 4. Retrying, going home and quitting
    /// are each announced by an event, while a killed app shows only at the next start.
    /// OnLevelFailed by itself must leave the 7 alone.
    /// </summary>
    [Theory]
    [InlineData("retry", 4)]
    [InlineData("home", 4)]
    [InlineData("quit", 4)]
    [InlineData("killed app", 4)]
    [InlineData("a failed level alone", 7)]
    public void Giving_a_level_up_drops_the_streak_to_the_last_checkpoint(string how, int after)
    {
        using var game = StreakGame(streak: 7, interrupted: how == "killed app");
        // After a killed app the drop has already happened while the game started, so the streak
        // stands on its checkpoint and has nothing left to lose.
        Assert.True(WinStreakManager.Instance!.WouldLoseProgressOnFail() || how == "killed app");
        game.Host.RunOnMainThread(() =>
        {
            switch (how)
            {
                case "retry":
                    EventManager.OnTryLevelRetried.Raise();
                    break;
                case "home":
                    EventManager.OnReturnToPreGame.Raise();
                    break;
                case "quit":
                    EventManager.OnQuitLevel.Raise();
                    break;
                case "a failed level alone":
                    EventManager.OnLevelFailed.Raise();
                    break;
            }
        });
        Assert.Equal(after, WinStreakManager.CurrentLevel);
    }

    /// <summary>
    /// The walk pays a stage when it passes the stage's end and the stage's index is above
    /// lastClaimed. From 3 to 7 with stage 0 claimed, only the end at 6 is new, so 10 coins come in
    /// and the claimed index becomes 1. A drop from 7 to 3 keeps the index at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void The_popup_climbs_from_the_level_shown_last_paying_each_stage_once_per_window(string what, int previous, int current, int lastClaimed, long coins, int claimedAfter)
    {
        _ = what;
        using var game = StreakGame(streak: current, previous: previous, lastClaimed: lastClaimed, ladder: Ladder());
        var streak = WinStreakManager.Instance!;
        var before = CurrencyManager.Coins.Value;
        var popup = OpenPopup(game, streak);

        Assert.Equal(coins, CurrencyManager.Coins.Value - before);
        Assert.Equal(current, CloudSaveData.Instance.WinStreakPreviousLevel);
        Assert.Equal(claimedAfter, CloudSaveData.Instance.WinStreakLastClaimedStage);
        Assert.Equal(current.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.currentLevelText!.Value);
        var stage = streak.Data.GetStageIndex(current);
        for (var i = 0; i < popup.stages.Count; i++)
        {
            // Bars below the current stage are full and those above empty; the current one shows
            // its share, for level 7 (7 - 6) / (10 - 6) = 0.25.
            var expected = i < stage ? 1f : i > stage ? 0f : (current - streak.Data.FirstLevelOf(i)) / (float)(popup.stages[i].LastLevel - popup.stages[i].FirstLevel);
            Assert.Equal(expected, popup.stages[i].Progress, 0.01f);
            // A chest follows the claims, not the bar: after the drop from 7 to 3 the bar of stage
            // 1 is empty while its chest stays collected.
            Assert.Equal(i <= claimedAfter, popup.stages[i].chest!.isCollected);
        }

        Assert.Equal(popup.GetLevelHeight(current), popup.progressHandle!.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// Three seconds pass with the rules open and the level shown last is still 2, so the climb
    /// really waits. Closing them starts it, and passing level 3 on the way to 4 claims stage 0.
    /// </summary>
    [Fact]
    public void The_first_opening_shows_the_rules_and_the_climb_waits_until_they_close()
    {
        using var game = StreakGame(streak: 4, previous: 2, tutorialShown: false, ladder: Ladder());
        var streak = WinStreakManager.Instance!;
        game.Host.RunOnMainThread(streak.ShowPopup);
        game.Host.Step(game.Frames(3f));
        var popup = streak.popup!;
        Assert.True(CloudSaveData.Instance.IsWinStreakTutorialShown);
        Assert.True(popup.info!.IsOpen);
        Assert.Equal(2, CloudSaveData.Instance.WinStreakPreviousLevel);

        Play.PlayKit.Tap(game.Host, popup.info.continueButton!.RectTransform);
        Assert.True(game.Host.StepUntil(() => !popup.IsAnimating, maxFrames: game.Frames(10f)));
        Assert.Equal(4, CloudSaveData.Instance.WinStreakPreviousLevel);
        Assert.Equal(0, CloudSaveData.Instance.WinStreakLastClaimedStage);
    }

    /// <summary>
    /// Hour and minute default to midnight, the moment at which windows open and end.
    /// </summary>
    internal static DateTime At(int year, int month, int day, int hour = 0, int minute = 0) => new(year, month, day, hour, minute, 0, DateTimeKind.Local);

    /// <summary>Stages at 3 (a checkpoint), 6 and 10, whose chests pay 1, 10 and 100 coins.</summary>
    internal static WinStreakSo Ladder() => new()
    {
        Stages =
        [
            Stage(3, true, 1), Stage(6, false, 10), Stage(10, false, 100),
        ],
    };

    /// <summary>
    /// The game on Monday 2 March 2026 at noon (inside the shipped Friday-Monday window), the player at level 45 with
    /// the streak of that window at <paramref name="streak"/>, shown last at <paramref name="previous"/>.
    /// </summary>
    internal static LevelFlowGame StreakGame(int streak, int? previous = null, int lastClaimed = -1, bool tutorialShown = true, bool interrupted = false, WinStreakSo? ladder = null)
    {
        var save = new CloudSaveData { Version = CloudSaveData.MaxVersion };
        save.LevelNumber.Value = 45;
        save.LatestMetaProgressLevel.Value = 45;
        // The saved cycle must be the one of the start date, because a different number makes the
        // manager begin a new streak at 0. The start date must lie in a window, or the value would
        // be null and this line would throw.
        save.WinStreakCycle = WinStreakManager.GetCycleIdentifier(HostFixture.DefaultStart, TueThu, FriMon)!.Value;
        save.WinStreakCurrentLevel = streak;
        save.WinStreakPreviousLevel = previous ?? streak;
        save.WinStreakLastClaimedStage = lastClaimed;
        save.IsWinStreakTutorialShown = tutorialShown;
        // Today's delivery is claimed, so the calendar takes no turn either.
        save.WithoutDailyDelivery();
        // The crown tournament has introduced itself, so its tutorial does not take the home screen's first turn.
        save.MidGameLeaderboard.Tutorial = VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Introduction | VoxelVolley.Game.LiveOps.Leaderboard.LeaderboardTutorialController.Phase.Tutorial;
        var store = new MemoryPreferenceStore();
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        if (interrupted) store.SetInt("UserWasInGameOnPreviousSession", 1);
        var options = LevelFlowGame.Options();
        options.Preferences = store;
        if (ladder is not null) options.Configure<WinStreakManager>(manager => manager.Data = ladder);
        var game = new LevelFlowGame(options);
        game.Host.Step(game.Frames(0.5f));
        return game;
    }

    /// <summary>Opens the popup as its side button does and steps until its climb is over.</summary>
    internal static WinStreakPopup OpenPopup(LevelFlowGame game, WinStreakManager streak)
    {
        game.Host.RunOnMainThread(streak.ShowPopup);
        // Two frames let the opening begin; were the wait below to start earlier, it could find
        // IsAnimating still false and end at once.
        game.Host.Step(2);
        var popup = streak.popup!;
        Assert.True(popup.IsVisible);
        Assert.True(game.Host.StepUntil(() => !popup.IsAnimating, maxFrames: game.Frames(15f)));
        return popup;
    }

    private static WinStreakSo.StageData Stage(int level, bool checkpoint, long coins) => new()
    {
        Level = level,
        IsCheckpoint = checkpoint,
        ChestOpen = "winstreak_chest_wood_open",
        ChestClosed = "winstreak_chest_wood_closed",
        Rewards = [new ShopBundleSO.BundleOfferDetails { type = CurrencyType.Coin, icon = "coin", amount = coins }],
    };
}
