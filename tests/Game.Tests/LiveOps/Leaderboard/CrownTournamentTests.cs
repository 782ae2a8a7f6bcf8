/*
 * Tests the crown tournament on headless games set up by the statically imported LeaderboardGame
 * helpers, which take a save, a start time and, where needed, edited content or remote flags.
 * These are fixed before the game starts; afterwards the tests act on MidGameLeaderboardManager on
 * the main thread. The streak lives in the cloud save, so several tests set it there beforehand
 * and read it back after a win, a fail, a restart or the end of a cycle. The theme tests depend on
 * the weekday: 4 March 2026 is a Wednesday, 7 and 8 March are the weekend.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Platform.LiveOps;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.LeaderboardGame;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard;

/// <summary>The daily crown tournament: the streak and its multipliers, the bots' levels, what a loss costs, the theme.</summary>
public sealed class CrownTournamentTests
{
    /// <summary>
    /// Edits the shipped JSON as plain text. The search text has to match the file's spacing and
    /// numbers exactly, because Replace returns the text unchanged when it finds nothing.
    /// </summary>
    private static string Multipliers(string json, string multipliers) =>
        json.Replace("\"winStreakScoreMultipliers\": [ 0, 1, 2, 3, 4, 5 ]", "\"winStreakScoreMultipliers\": " + multipliers, StringComparison.Ordinal);

    [Fact]
    public void With_multipliers_0_1_2_3_wins_in_a_row_earn_1_2_3_3_a_fail_starts_over_and_the_ladder_lights_the_next_win()
    {
        // The streak length is the index into the list, and a streak past its end keeps the last
        // entry: lengths 1, 2, 3 and 4 earn 1, 2, 3 and 3.
        var content = ContentWith(MidGameLeaderboardSo.FileName, json => Multipliers(json, "[ 0, 1, 2, 3 ]"));
        using var game = Start(Save(30), At(2026, 3, 4, 10), content);
        game.Host.RunOnMainThread(() =>
        {
            var tournament = MidGameLeaderboardManager.Instance!;
            // Each element drawn from this query is a win that moves the saved streak, so running
            // it twice would count eight wins.
            Assert.Equal([1, 2, 3, 3], Enumerable.Range(0, 4).Select(_ => tournament.AdvancePlayerWinStreakAndGetScore()));
            EventManager.CustomZelvEvents.OnLevelFailed.Raise(true);
            Assert.Equal(0, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
            Assert.Equal(1, tournament.AdvancePlayerWinStreakAndGetScore());
            // Makes the streak 2 so that the second fail has something to clear. That fail is
            // raised with false, the first with true: the streak is reset for both values.
            tournament.AdvancePlayerWinStreakAndGetScore();
            EventManager.CustomZelvEvents.OnLevelFailed.Raise(false);
            Assert.Equal(0, CloudSaveData.Instance.MidGameLeaderboardWinStreak);

            // Two wins make the streak 2, so the stage for the third win, at index 2, is lit. The
            // ladder has five stages but the list ends at 3, so the last stages repeat x3.
            tournament.AdvancePlayerWinStreakAndGetScore();
            tournament.AdvancePlayerWinStreakAndGetScore();
            tournament.ShowLeaderboard();
            var stages = ((MidGameLeaderboardPanelController)tournament.Leaderboard!).winStreakStages;
            Assert.Equal(["x1", "x2", "x3", "x3", "x3"], stages.Select(stage => stage.text!.Value));
            Assert.Equal([false, false, true, false, false], stages.Select(stage => ReferenceEquals(stage.background!.Sprite, stage.activeSprite)));
        });
    }

    [Theory]
    [InlineData(1f, 27)]
    [InlineData(0f, 0)]
    public void A_bot_plays_its_levels_under_the_same_multipliers(float winChance, int dayScore)
    {
        var content = ContentWith(MidGameLeaderboardSo.FileName, json =>
        {
            var edited = Multipliers(json, "[ 0, 1, 2, 3 ]");
            // Sets every listed range to exactly 10 to 10, so a bot plays ten levels whichever of
            // these ranges it would have drawn from. Only the win chance is left to decide the
            // score.
            foreach (var range in new[] { "\"X\": 2, \"Y\": 6", "\"X\": 4, \"Y\": 10", "\"X\": 6, \"Y\": 14", "\"X\": 10, \"Y\": 20", "\"X\": 14, \"Y\": 26" }) edited = edited.Replace(range, "\"X\": 10, \"Y\": 10", StringComparison.Ordinal);
            // The invariant culture writes a decimal point on every machine, which JSON needs.
            foreach (var chance in new[] { "0.45", "0.55", "0.65", "0.75", "0.82" }) edited = edited.Replace("\"LevelWinChance\": " + chance, "\"LevelWinChance\": " + winChance.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            return edited;
        });
        // The saved cycle began on 3 March and the game starts on the 4th, so the bots have a
        // whole day behind them and show their full score.
        using var game = Start(Save(30, save => save.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = At(2026, 3, 3), PlayerScore = 1, Seed = 7 }), At(2026, 3, 4, 10), content);
        game.Host.RunOnMainThread(() =>
        {
            // The bots are read from the finished cycle if one is waiting, otherwise from the
            // current one.
            var ended = MidGameLeaderboardManager.Instance!.PendingFinishedCycle;
            // Ten levels won in a row: 1 + 2 + 3 x 8; ten lost: ten times the first entry.
            var scores = (ended ?? MidGameLeaderboardManager.Instance.CurrentCycle)!.Bots.Select(bot => bot.Score).Distinct().ToArray();
            // After Distinct a single value is left only if all the bots scored the same.
            Assert.Equal([dayScore], scores);
        });
    }

    /// <summary>
    /// The warning needs both conditions: a streak of 0 in a running cycle gives none, and neither
    /// does a streak of 2 without a cycle.
    /// </summary>
    [Theory]
    [InlineData(30, 2, true, true)]
    [InlineData(30, 0, true, false)]
    [InlineData(21, 2, false, false)]
    [InlineData(30, 2, false, false)]
    public void A_loss_costs_the_streak_only_while_a_cycle_runs_and_the_streak_is_on(long level, int streak, bool running, bool warned)
    {
        using var game = Start(Save(level, save => save.MidGameLeaderboardWinStreak = streak), At(2026, 3, 4, 10));
        game.Host.RunOnMainThread(() =>
        {
            var tournament = MidGameLeaderboardManager.Instance!;
            // Where no cycle should run but the save's level has brought one up, the test ends it
            // by hand.
            if (!running && tournament.CurrentCycle is not null)
            {
                tournament.IncreasePlayerScore(1);
                tournament.ForceEndCurrentCycleNow();
                // Ending a cycle resets the streak, so it is put back. Otherwise the missing
                // warning could come from a streak of 0 instead of from the missing cycle.
                CloudSaveData.Instance.MidGameLeaderboardWinStreak = streak;
            }

            Assert.Equal(running, tournament.IsTakingScores);
            Assert.Equal(warned, tournament.WouldLoseStreakOnFail());
        });
    }

    [Fact]
    public void A_killed_app_inside_a_level_and_the_end_of_a_cycle_reset_the_streak()
    {
        // The preference set to 1 says that the last session ended inside a level, and the saved
        // streak of 3 is gone once the game has started. The using block closes this game before
        // the next one starts, since both are read through the same static instance.
        using (var game = Start(Save(30, save => save.MidGameLeaderboardWinStreak = 3, prefs => prefs.SetInt(GameManager.UserWasInGameOnPreviousSession.Key, 1)), At(2026, 3, 4, 10)))
        {
            Assert.Equal(0, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
        }

        using var later = Start(Save(30, save => save.MidGameLeaderboardWinStreak = 3), At(2026, 3, 4, 23, 59));
        // Without that preference the saved streak survives the start, so the reset that follows
        // belongs to the end of the cycle.
        Assert.Equal(3, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
        // Moves the clock from 23:59 to midnight, where the daily cycle ends. Setting the clock
        // runs nothing by itself; the game has to be stepped before it can react.
        ClockOf(later).UtcNow = At(2026, 3, 5);
        later.Host.StepSeconds(1.1f);
        Assert.Equal(0, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
    }

    /// <summary>
    /// An override of 1 or 2 wins over the weekday. With 0 the cycle's start decides, not the
    /// present day: a cycle from Friday stays Crown on Saturday, and one from Sunday is still
    /// Pirate on Monday at 01:00. Without a cycle the present day decides. Remote weekdays replace
    /// the shipped ones, so Saturday turns Crown; their case does not matter, and an unknown name
    /// is passed over.
    /// </summary>
    public static TheoryData<int, string?, DateTime?, DateTime, MidGameTheme> Themes => new()
    {
        // override, pirate weekdays (null: the shipped Saturday and Sunday), start of the cycle shown (null: none), now, theme
        { 1, null, At(2026, 3, 7), At(2026, 3, 7, 10), MidGameTheme.Crown },
        { 2, null, At(2026, 3, 4), At(2026, 3, 4, 10), MidGameTheme.Pirate },
        { 0, null, At(2026, 3, 7), At(2026, 3, 7, 10), MidGameTheme.Pirate },
        { 0, null, At(2026, 3, 6), At(2026, 3, 7, 10), MidGameTheme.Crown },
        { 0, null, At(2026, 3, 8), At(2026, 3, 9, 1), MidGameTheme.Pirate },
        { 0, null, null, At(2026, 3, 8, 10), MidGameTheme.Pirate },
        { 0, null, null, At(2026, 3, 9, 10), MidGameTheme.Crown },
        { 0, """{ "pirateDays": [ "WEDNESDAY", "Someday" ] }""", At(2026, 3, 4), At(2026, 3, 4, 10), MidGameTheme.Pirate },
        { 0, """{ "pirateDays": [ "WEDNESDAY", "Someday" ] }""", At(2026, 3, 7), At(2026, 3, 7, 10), MidGameTheme.Crown },
    };

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_theme_is_the_override_else_pirate_on_the_remote_weekdays_of_the_cycle_start(int themeOverride, string? pirateDays, DateTime? cycleStart, DateTime now, MidGameTheme theme)
    {
        // With null no flag is sent at all, so the shipped weekdays stay in force.
        var flags = pirateDays is null ? [] : new[] { new LiveOpsFlag("MidGameLeaderboardConfig", pirateDays) };
        using var game = Start(Save(21), now, flags: flags);
        game.Host.RunOnMainThread(() =>
        {
            // No change event is raised here, as GetTheme reads the override at the moment of the
            // call.
            MidGameLeaderboardManager.ThemeOverride.Value = themeOverride;
            Assert.Equal(theme, MidGameLeaderboardManager.GetTheme(cycleStart is { } start ? new CycleData { StartTime = start } : null));
        });
    }

    [Fact]
    public void The_override_runs_auto_crown_pirate_and_a_shown_view_follows_it_and_gets_its_crown_geometry_back()
    {
        using var game = Start(Save(30), At(2026, 3, 4, 10));
        game.Host.RunOnMainThread(() =>
        {
            var tournament = MidGameLeaderboardManager.Instance!;
            tournament.ShowLeaderboard();
            var header = tournament.Leaderboard!.GetComponentsInChildren<MidGameThemedImage>(includeInactive: true).Single(view => view.slot == MidGameThemeSlot.Header);
            var frame = tournament.Leaderboard.GetComponentsInChildren<MidGameThemedRect>(includeInactive: true).Single();
            var title = tournament.Leaderboard.GetComponentsInChildren<MidGameThemedText>(includeInactive: true).First();
            // On a Wednesday without an override the view stands in its crown form, so these two
            // values are the measure for the way back.
            var crownPlace = frame.rect!.AnchoredPosition;
            var crownSize = frame.rect.SizeDelta;
            var changes = 0;
            MidGameLeaderboardManager.OnThemeChanged += () => changes++;

            var seen = new List<(int Override, string Sprite, string Title)>();
            // Three steps go from 0 through 1 and 2 and back to 0, where the weekday decides again
            // and gives Crown.
            for (var i = 0; i < 3; i++)
            {
                MidGameLeaderboardManager.CycleThemeOverride();
                seen.Add((MidGameLeaderboardManager.ThemeOverride.Value, header.image!.Sprite!.Name, title.text!.Value));
                if (MidGameLeaderboardManager.ThemeOverride.Value != 2) continue;
                // The pirate size replaces the crown size, while the offset is added to the crown
                // position. The comparison starts from the values saved before the first change,
                // so a shift that added up over several changes would show.
                Assert.Equal(frame.pirateSize, frame.rect.SizeDelta);
                Assert.Equal(crownPlace + frame.pirateOffset, frame.rect.AnchoredPosition);
            }

            Assert.Equal([(1, "lb_header_crown", "Crown Tournament"), (2, "lb_header_pirate", "Deduva Ridu"), (0, "lb_header_crown", "Crown Tournament")], seen);
            // One event for each step, even for the last, which ends on a different override.
            Assert.Equal(3, changes);
            Assert.Equal(crownPlace, frame.rect.AnchoredPosition);
            Assert.Equal(crownSize, frame.rect.SizeDelta);
            Assert.Equal(0, PlayerPrefs.GetInt(MidGameLeaderboardManager.ThemeOverride.Key));
        });
    }

    [Fact]
    public void A_themed_view_that_was_hidden_while_the_theme_changed_takes_it_when_shown_again_and_a_missing_slot_is_logged_by_name()
    {
        using var game = Start(Save(30), At(2026, 3, 4, 10));
        game.Host.RunOnMainThread(() =>
        {
            var tournament = MidGameLeaderboardManager.Instance!;
            var header = tournament.Leaderboard!.GetComponentsInChildren<MidGameThemedImage>(includeInactive: true).Single(view => view.slot == MidGameThemeSlot.Header);
            // The override is set directly, without CycleThemeOverride, so the event is raised by
            // hand. Both happen before ShowLeaderboard; the view has to pick up the theme when it
            // appears.
            MidGameLeaderboardManager.ThemeOverride.Value = 2;
            MidGameLeaderboardManager.OnThemeChanged.Raise();
            tournament.ShowLeaderboard();
            Assert.Equal("lb_header_pirate", header.image!.Sprite!.Name);

            // A newly made MidGameThemeSo has no entry for the slot. The lookup has to return null
            // and log the slot's name rather than throw.
            Assert.Null(new MidGameThemeSo().GetSprite(MidGameThemeSlot.LeaderboardHeader, MidGameTheme.Crown));
        });
        Assert.Contains(game.Logged, entry => entry.Level == LogLevel.Error && entry.Message == "Can't find MidGameThemeSo slot: LeaderboardHeader");
    }

    [Fact]
    public void The_remote_flag_switches_to_the_alternate_prizes()
    {
        // The flag's value is sent as text and has to be known at the start, like the other flags
        // in these tests.
        using var game = Start(Save(30), At(2026, 3, 4, 10), flags: new LiveOpsFlag("IsAlternateCrownTournamentRewardEnabled", "true"));
        game.Host.RunOnMainThread(() =>
        {
            var first = MidGameLeaderboardManager.Instance!.Rewards[0].Rewards;
            // Compares the first entry's rewards in order, each as a pair of currency and amount,
            // so a changed order fails as well as a changed amount.
            Assert.Equal([(CurrencyType.Coin, 150L), (CurrencyType.Booster1, 2L), (CurrencyType.Booster3, 1L)], first.Select(reward => (reward.Currency, reward.Amount)));
        });
    }
}
