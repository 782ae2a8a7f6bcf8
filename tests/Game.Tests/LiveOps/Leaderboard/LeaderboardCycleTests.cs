/*
 * Covers the rules behind a leaderboard cycle: when it starts and ends, how the player ranks, how
 * bots gain points through the day, and how a cycle passes from running to awaiting results and on
 * to the next. The rank and day-share rules are tested on plain values; the rest start a game from
 * a prepared save at a fixed time. Bots are made again from the cycle's seed and their scores from
 * the clock, so tests set the clock first and then ask the manager to recalculate or refresh.
 * Those calls run on the host's main thread.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Leaderboard;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.LeaderboardGame;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard;

/// <summary>The cycles both leaderboards share, on a stepped clock and seeded random draws: bounds, ranks, shares, bots, states.</summary>
public sealed class LeaderboardCycleTests
{
    /// <summary>
    /// The start belongs to a cycle and the end does not. Sunday 8 March at 23:59 is still in the
    /// week from Monday 2 March, while midnight on the 9th already opens the next one.
    /// </summary>
    public static TheoryData<bool, DateTime, DateTime, DateTime> Bounds => new()
    {
        // weekly league?, now, start, end
        { false, At(2026, 3, 4, 14), At(2026, 3, 4), At(2026, 3, 5) },
        { false, At(2026, 3, 8, 23, 59), At(2026, 3, 8), At(2026, 3, 9) },
        { false, At(2026, 3, 9), At(2026, 3, 9), At(2026, 3, 10) },
        { true, At(2026, 3, 5, 10), At(2026, 3, 2), At(2026, 3, 9) },
        { true, At(2026, 3, 8, 23, 59), At(2026, 3, 2), At(2026, 3, 9) },
        { true, At(2026, 3, 9), At(2026, 3, 9), At(2026, 3, 16) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_cycle_runs_from_the_start_of_its_day_or_week_to_the_next(bool league, DateTime now, DateTime start, DateTime end)
    {
        // The mode and level pick the leaderboard that runs: level 60 in round mode for the
        // league, level 30 outside it for the tournament.
        using var game = Start(Save(league ? 60 : 30, save => save.IsInRoundMode = league), now);
        game.Host.RunOnMainThread(() =>
        {
            var cycle = league ? LateGameLeaderboardManager.Instance!.CurrentCycle : MidGameLeaderboardManager.Instance!.CurrentCycle;
            Assert.NotNull(cycle);
            Assert.Equal(start, cycle.StartTime);
            Assert.Equal(end, cycle.EndTime);
            // Ranks count from 0, so -1 cannot be mistaken for a rank the player has already seen.
            Assert.Equal(-1, cycle.LastPlayerRank);
        });
    }

    /// <summary>
    /// The rank is the number of bots with a strictly higher score, counted from 0. A player on 10
    /// against 11, 10 and 9 has one bot above and ranks 1; on 0 against 3, 1, 0 and 0 the rank is
    /// 2. Without bots it is 0.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 10 }, 0)]
    [InlineData(10, new[] { 11, 10, 9 }, 1)]
    [InlineData(5, new[] { 5, 5, 5 }, 0)]
    [InlineData(0, new[] { 3, 1, 0, 0 }, 2)]
    [InlineData(7, new int[0], 0)]
    public void The_player_ranks_above_every_bot_on_the_same_score(int player, int[] bots, int rank)
    {
        var cycle = new CycleData { PlayerScore = player, Bots = bots.Select(score => new BotData { Score = score }).ToArray() };
        Assert.Equal(rank, cycle.PlayerRank);
    }

    /// <summary>
    /// A time that has passed counts 1, one still to come 0, and a running one its elapsed part. At
    /// 14:00 the morning is over and midday half gone, so (1 + 0.5) / 2 = 0.75. A repeated time
    /// counts again: at 09:00 two half mornings and an evening give (0.5 + 0.5 + 0) / 3. None
    /// counts as passed at any hour, and an empty list gives 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(14, 0, new[] { TimeOfDay.Morning, TimeOfDay.Midday }, 0.75f)]
    [InlineData(14, 0, new TimeOfDay[0], 0f)]
    [InlineData(3, 0, new[] { TimeOfDay.None }, 1f)]
    [InlineData(6, 0, new[] { TimeOfDay.Morning }, 0f)]
    [InlineData(9, 0, new[] { TimeOfDay.Morning, TimeOfDay.Morning, TimeOfDay.Evening }, 1f / 3f)]
    [InlineData(17, 0, new[] { TimeOfDay.Afternoon }, 0.5f)]
    [InlineData(23, 30, new[] { TimeOfDay.Evening, TimeOfDay.Afternoon, TimeOfDay.None }, 1f)]
    public void The_share_of_today_is_the_mean_of_the_play_times_passed(int hour, int minute, TimeOfDay[] times, float share)
    {
        Assert.Equal(share, TimeOfDayExtensions.ElapsedPercentageToday(times, At(2026, 3, 4, hour, minute)), 4);
    }

    [Fact]
    public void Two_loads_of_one_save_make_the_same_bots_and_leave_the_game_draws_as_they_were()
    {
        var seen = new List<string[]>();
        for (var load = 0; load < 2; load++)
        {
            // The game is disposed at the end of each pass, so the second load starts from the
            // same save and seed and not from what the first left in memory.
            using var game = Start(Save(30, save => save.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = At(2026, 3, 4), PlayerScore = 12, Seed = 424242 }), At(2026, 3, 4, 15));
            game.Host.RunOnMainThread(() =>
            {
                var tournament = MidGameLeaderboardManager.Instance!;
                var cycle = tournament.CurrentCycle!;
                Assert.Equal(24, cycle.Bots.Length);
                // Flattening a bot to one string lets a single comparison cover its looks, play
                // times, seed and score. The score comes last, which the check for "|0" at the end
                // relies on.
                seen.Add(cycle.Bots.Select(bot => $"{bot.Name}|{bot.Avatar!.Name}|{bot.AvatarBackground!.Name}|{bot.Tier}|{string.Join(",", bot.PlayTimes)}|{bot.Seed}|{bot.Score}").ToArray());

                // The shared random source is reseeded just before the leaderboard work. If making
                // bots, scoring them or showing the panel took even one draw from it, the five
                // draws below would be shifted against a fresh source with the same seed.
                GameRandom.Source = new SeededRandom(5);
                tournament.PostProcessLoadedData(cycle);
                tournament.CalculateBotScores(cycle);
                tournament.ShowLeaderboard();
                var expected = new SeededRandom(5);
                for (var i = 0; i < 5; i++) Assert.Equal(expected.Next(0, 1000), GameRandom.Range(0, 1000));
            });
        }

        Assert.Equal(seen[0], seen[1]);
        Assert.Equal(24, seen[0].Distinct().Count());
        // Some bot must have scored by 15:00, or the two loads would agree on nothing but zeros.
        Assert.Contains(seen[0], bot => !bot.EndsWith("|0", StringComparison.Ordinal));
    }

    [Fact]
    public void Bot_scores_never_fall_while_the_day_runs_and_stand_still_once_it_has_ended()
    {
        using var game = Start(Save(30), At(2026, 3, 4, 7));
        var tournament = MidGameLeaderboardManager.Instance!;
        int[] Scores() => tournament.CurrentCycle!.Bots.Select(bot => bot.Score).ToArray();
        var before = Scores();
        foreach (var hour in new[] { 9, 13, 17, 21, 23 })
        {
            ClockOf(game).UtcNow = At(2026, 3, 4, hour);
            game.Host.RunOnMainThread(() => tournament.CalculateBotScores(tournament.CurrentCycle!));
            var after = Scores();
            Assert.All(after.Zip(before), pair => Assert.True(pair.First >= pair.Second));
            before = after;
        }

        // The cycle is held here because the manager may let go of it once its day has ended, and
        // the scores must still be read from the same bots.
        var cycle = tournament.CurrentCycle!;
        ClockOf(game).UtcNow = At(2026, 3, 5, 0, 1);
        game.Host.RunOnMainThread(() => tournament.CalculateBotScores(cycle));
        var atEnd = cycle.Bots.Select(bot => bot.Score).ToArray();
        // Almost 42 hours on, the bots gain nothing more, so elapsed time has to be capped at the
        // end of the cycle.
        ClockOf(game).UtcNow = At(2026, 3, 6, 18);
        game.Host.RunOnMainThread(() => tournament.CalculateBotScores(cycle));
        Assert.Equal(atEnd, cycle.Bots.Select(bot => bot.Score));
        Assert.True(atEnd.Sum() >= before.Sum());
    }

    /// <summary>
    /// Two rows differ only in what the bots have. Yesterday's cycle with a player on 0 is dropped,
    /// because the bots scored for a full day and pushed the player out of the prizes. A cycle
    /// ended at midnight has its bots on 0 as well, and since the player wins ties, 0 points take
    /// first place and the results are kept.
    /// </summary>
    public static TheoryData<string, Action<CloudSaveData>, DateTime, Action<MidGameLeaderboardManager>?, string> Transitions => new()
    {
        // what, the save, now, a step after the start, the state after it: Idle, Running or Awaiting, and the cycle's start day
        { "below level 22 it stays idle", save => save.LevelNumber.Value = 21, At(2026, 3, 4, 9), null, "Idle" },
        { "from level 22 a cycle starts", save => { }, At(2026, 3, 4, 9), null, "Running 4" },
        { "a scored cycle that ended waits for its results", save => Yesterday(save, 5), At(2026, 3, 4, 9), null, "Awaiting 3" },
        { "an unscored cycle out of the prizes is dropped", save => Yesterday(save, 0), At(2026, 3, 4, 9), null, "Running 4" },
        { "ended at once, every bot on 0 too, the first place pays", save => { }, At(2026, 3, 4), board => board.ForceEndCurrentCycleNow(), "Awaiting 4" },
        { "round mode ends the running cycle", save => { }, At(2026, 3, 4, 9), board => { board.IncreasePlayerScore(3); LevelManager.IsInRoundMode = true; board.Refresh(); }, "Awaiting 4" },
        { "no cycle starts while results wait", save => Yesterday(save, 5), At(2026, 3, 4, 9), board => board.Refresh(), "Awaiting 3" },
        { "the results closed, the next cycle starts", save => Yesterday(save, 5), At(2026, 3, 4, 9), board => board.OnResultsPanelHidden(), "Running 4" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void The_cycle_moves_between_idle_running_and_awaiting_results(string what, Action<CloudSaveData> edit, DateTime now, Action<MidGameLeaderboardManager>? step, string state)
    {
        _ = what;
        // The row's edit is applied on top of level 22, which is how the first row drops to 21.
        using var game = Start(Save(22, edit), now);
        game.Host.RunOnMainThread(() =>
        {
            var board = MidGameLeaderboardManager.Instance!;
            step?.Invoke(board);
            // A cycle is either running or waiting for its results; holding both would let the
            // next one start before the last is claimed.
            Assert.False(board.CurrentCycle is not null && board.PendingFinishedCycle is not null);
            var shown = board.CurrentCycle is { } running ? $"Running {running.StartTime.Day}"
                : board.PendingFinishedCycle is { } pending ? $"Awaiting {pending.StartTime.Day}"
                : "Idle";
            Assert.Equal(state, shown);
            // The side button belongs to a running cycle and is hidden while results wait.
            Assert.Equal(board.CurrentCycle is not null, board.showLeaderboardButton!.GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void A_score_of_zero_or_no_running_cycle_changes_nothing()
    {
        using var game = Start(Save(21), At(2026, 3, 4, 9));
        game.Host.RunOnMainThread(() =>
        {
            var board = MidGameLeaderboardManager.Instance!;
            // Points that arrive without a running cycle are lost, not saved up: after the cycle
            // starts, adding 4 gives 4 and not 9.
            board.IncreasePlayerScore(5);
            Assert.Null(board.CurrentCycle);
            LevelManager.LevelNumber.Value = 22;
            // The cycle has to exist before points can count, so the manager is refreshed after
            // the level reaches 22.
            board.Refresh();
            board.IncreasePlayerScore(0);
            Assert.Equal(0, board.CurrentCycle!.PlayerScore);
            board.IncreasePlayerScore(4);
            Assert.Equal(4, board.CurrentCycle.PlayerScore);
        });
    }

    [Fact]
    public void A_cycle_that_ends_while_the_game_runs_is_ended_by_the_countdown()
    {
        using var game = Start(Save(30), At(2026, 3, 4, 23, 59));
        var board = MidGameLeaderboardManager.Instance!;
        game.Host.RunOnMainThread(() => board.IncreasePlayerScore(2));
        ClockOf(game).UtcNow = At(2026, 3, 5, 0, 0);
        // Nothing here asks the manager to refresh or end the cycle. A little over one second of
        // frames has to be enough for it to notice midnight by itself.
        game.Host.StepSeconds(1.1f);
        Assert.Null(board.CurrentCycle);
        Assert.Equal(4, board.PendingFinishedCycle!.StartTime.Day);
        Assert.Equal(2, board.PendingFinishedCycle.PlayerScore);
    }

    [Fact]
    public void A_cycle_ended_early_keeps_the_standings_of_that_moment()
    {
        // At 19:00 some bots have points and the evening is not over, so a recalculation up to the
        // end of the day could still change the standings.
        using var game = Start(Save(30), At(2026, 3, 4, 19));
        game.Host.RunOnMainThread(() =>
        {
            var board = MidGameLeaderboardManager.Instance!;
            board.IncreasePlayerScore(3);
            var cycle = board.CurrentCycle!;
            var standing = cycle.Bots.Select(bot => bot.Score).ToArray();
            Assert.Contains(standing, score => score > 0);
            board.ForceEndCurrentCycleNow();
            // The same object moves from running to pending, so a reference taken earlier shows
            // the final result.
            Assert.Same(cycle, board.PendingFinishedCycle);
            Assert.Equal(standing, cycle.Bots.Select(bot => bot.Score));
        });
    }

    [Fact]
    public void A_save_overwritten_from_the_server_makes_its_bots_again_and_runs_the_cycle_on()
    {
        using var game = Start(Save(30), At(2026, 3, 4, 15));
        game.Host.RunOnMainThread(() =>
        {
            var board = MidGameLeaderboardManager.Instance!;
            var before = board.CurrentCycle!.Bots.Select(bot => bot.Name).ToArray();
            // The round trip through JSON gives a separate copy, so that editing the server's data
            // does not touch the live save first.
            var server = CloudSaveData.FromJson(CloudSaveData.Instance.ToJson());
            // Only the start, score and seed are given. The end time and the bots have to be
            // filled in by the manager after the overwrite, and the changed seed must lead to
            // different names.
            server.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = At(2026, 3, 4), PlayerScore = 40, Seed = board.CurrentCycle.Seed + 1 };
            CloudSaveData.Instance.OverwriteWith(server);
            // The manager learns of the new data through this notice, which must come after the
            // overwrite or it would read the old cycle again.
            CloudSaveManager.Instance!.NotifyDataOverwritten();

            var cycle = board.CurrentCycle!;
            Assert.Equal(40, cycle.PlayerScore);
            Assert.Equal(At(2026, 3, 5), cycle.EndTime);
            Assert.Equal(24, cycle.Bots.Length);
            Assert.NotEqual(before, cycle.Bots.Select(bot => bot.Name).ToArray());
            Assert.Contains(cycle.Bots, bot => bot.Score > 0);
        });
    }

    /// <summary>
    /// Gives a cycle for 3 March, which has already ended for the rows that start on the morning of
    /// the 4th.
    /// </summary>
    private static void Yesterday(CloudSaveData save, int score) =>
        save.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = At(2026, 3, 3), PlayerScore = score, Seed = 99 };
}
