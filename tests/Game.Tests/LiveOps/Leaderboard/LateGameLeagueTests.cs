/*
 * Checks the weekly league from three sides: how a score left by an older release comes in at
 * startup, how the old file is read when it is missing or damaged, and how bot scores grow over
 * the days. The first two tests write the old file into a temporary data folder before the code
 * that reads it runs. The last starts a game on rewritten content, moves its clock by hand and
 * recalculates, because a bot's score follows from the clock and not from play.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.LeaderboardGame;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard;

/// <summary>The weekly league of round mode: its daily draws and the scores older releases left behind.</summary>
public sealed class LateGameLeagueTests : IDisposable
{
    /// <summary>
    /// The player's 57 is neither the first entry nor the highest, so picking by position or by top
    /// score would give 12 or 80 and fail.
    /// </summary>
    private const string LegacyLeague = """{"competitorsData":[{"score":12,"isPlayer":false},{"score":57,"isPlayer":true},{"score":80,"isPlayer":false}]}""";

    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share this folder. The game
    /// or host is disposed when the test method ends, before Dispose deletes the folder under it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vv-league-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The mode decides where the 57 goes. Outside round mode it becomes a finished cycle whose
    /// results panel is requested; in round mode it becomes the score of the running week. Thursday
    /// 5 March lies in the week from Monday 2 March, so both cycles start there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_old_league_score_of_57_is_offered_once_as_results_or_carried_into_the_next_week(bool roundMode)
    {
        var persistent = Path.Combine(_dir, DataFolders.PersistentSubfolderName);
        Directory.CreateDirectory(persistent);
        File.WriteAllText(Path.Combine(persistent, LateGameLeaderboardManager.LegacyFile), LegacyLeague);
        var save = Save(roundMode ? 60 : 30, data => data.IsInRoundMode = roundMode, prefs => prefs.SetInt(LateGameLeaderboardManager.LegacyFlag, 1));
        using var game = Start(save, At(2026, 3, 5, 10), dataPath: _dir);
        game.Host.RunOnMainThread(() =>
        {
            var league = LateGameLeaderboardManager.Instance!;
            var cycle = roundMode ? league.CurrentCycle : league.PendingFinishedCycle;
            Assert.NotNull(cycle);
            Assert.Equal(57, cycle.PlayerScore);
            Assert.Equal(At(2026, 3, 2), cycle.StartTime);
            Assert.Equal(roundMode, league.PendingFinishedCycle is null);
            Assert.False(PlayerPrefs.HasKey(LateGameLeaderboardManager.LegacyFlag));
            Assert.Equal(!roundMode, league.ResultsPanel!.IsShownOrRequested);
        });
        // The file stays while the flag is gone, so the flag is what shows that the score has been
        // taken.
        Assert.True(File.Exists(Path.Combine(persistent, LateGameLeaderboardManager.LegacyFile)));
    }

    /// <summary>
    /// A missing, empty or playerless file gives 0 quietly. Of two player entries the first counts,
    /// so 9 and not 5 or 14. Broken JSON also gives 0 but must log an error.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("", 0, false)]
    [InlineData("{}", 0, false)]
    [InlineData("""{"competitorsData":[{"score":9,"isPlayer":false}]}""", 0, false)]
    [InlineData("""{"competitorsData":[{"score":9,"isPlayer":true},{"score":5,"isPlayer":true}]}""", 9, false)]
    [InlineData("""{"competitorsData":[{"score":""", 0, true)]
    [InlineData(LegacyLeague, 57, false)]
    public void An_old_score_file_gives_the_player_entry_or_0(string? text, int score, bool logged)
    {
        using var host = new FolderHost(_dir);
        var persistent = Path.Combine(_dir, DataFolders.PersistentSubfolderName);
        Directory.CreateDirectory(persistent);
        if (text is not null) File.WriteAllText(Path.Combine(persistent, "old.json"), text);
        host.Host.RunOnMainThread(() => Assert.Equal(score, LeaderboardPlayerScoreMigration.ReadFromFile("old.json")));
        Assert.Equal(logged, host.Logged.Any(entry => entry.Level == LogLevel.Error));
    }

    [Fact]
    public void A_bot_wins_one_draw_of_its_tier_per_whole_day_and_a_share_of_the_next_for_the_day_running()
    {
        var content = ContentWith(LateGameLeaderboardSo.FileName, json =>
        {
            foreach (var range in new[] { "\"X\": 2, \"Y\": 8", "\"X\": 6, \"Y\": 14", "\"X\": 10, \"Y\": 22", "\"X\": 18, \"Y\": 32", "\"X\": 26, \"Y\": 44" }) json = json.Replace(range, "\"X\": 10, \"Y\": 20", StringComparison.Ordinal);
            // None is cut out first, so that a list of None, Midday and Evening turns into one of
            // the patterns replaced after it. Replace does nothing when its text is absent, which
            // the PlayTimes assertion below would show.
            return json.Replace("\"None\", ", string.Empty, StringComparison.Ordinal).Replace("[ \"Morning\", \"Midday\", \"Afternoon\", \"Evening\" ]", "[ \"Evening\" ]", StringComparison.Ordinal)
                .Replace("[ \"Morning\", \"Afternoon\", \"Evening\" ]", "[ \"Evening\" ]", StringComparison.Ordinal).Replace("[ \"Midday\", \"Evening\" ]", "[ \"Evening\" ]", StringComparison.Ordinal)
                .Replace("[ \"Morning\", \"Midday\", \"Evening\" ]", "[ \"Evening\" ]", StringComparison.Ordinal);
        });
        using var game = Start(Save(60, data => data.IsInRoundMode = true), At(2026, 3, 2, 10), content);
        var league = LateGameLeaderboardManager.Instance!;
        var cycle = league.CurrentCycle!;
        Assert.All(cycle.Bots, bot => Assert.Equal([TimeOfDay.Evening], bot.PlayTimes));
        Assert.All(cycle.Bots, bot => Assert.Equal(0, bot.Score));

        // Returns a copied array, so that earlier standings survive later recalculations of the
        // same bots.
        int[] ScoresAt(int day, int hour)
        {
            ClockOf(game).UtcNow = At(2026, 3, day, hour);
            game.Host.RunOnMainThread(() => league.CalculateBotScores(cycle));
            return cycle.Bots.Select(bot => bot.Score).ToArray();
        }

        var evening = ScoresAt(2, 20);
        var monday = ScoresAt(2, 23);
        Assert.All(monday, score => Assert.InRange(score, 10, 20));
        // At 20:00 about half the evening has passed. A bot that draws 15 for Monday may show 6 to
        // 8: 15 / 2 is 7 in whole numbers, with one point either way for rounding.
        Assert.All(evening.Zip(monday), pair => Assert.InRange(pair.First, pair.Second / 2 - 1, pair.Second / 2 + 1));
        // At midnight Monday counts in full and Tuesday has added nothing yet.
        Assert.Equal(monday, ScoresAt(3, 0));
        var tuesday = ScoresAt(3, 23);
        Assert.All(tuesday.Zip(monday), pair => Assert.InRange(pair.First - pair.Second, 10, 20));
        // Reusing Monday's draw would give the same gains again. Comparing the whole field still
        // lets a single bot draw the same number twice.
        Assert.NotEqual(monday, tuesday.Zip(monday, (t, m) => t - m).ToArray());
    }

    /// <summary>A bare host whose data folder is a test's own.</summary>
    private sealed class FolderHost(string dir) : HostFixture((clock, listen) =>
    {
        var host = new HeadlessHost(new RuntimeOptions { WallClock = clock, UserDataPath = dir });
        listen(host.Runtime);
        return host;
    });
}
