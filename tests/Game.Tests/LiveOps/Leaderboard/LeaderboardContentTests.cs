/*
 * Checks that faulty leaderboard content switches a leaderboard off with a clear error while
 * levels still load and pay, and that a tournament which is off or awaiting results gives no
 * crowns. Most cases start a whole game on a prepared save, win a level and then look at the
 * success panel, the saved streak and the loss warning. Faulty content is made by replacing a
 * piece of the shipped JSON, so the shipped files must read without errors, which the last test
 * proves. The names file is also parsed alone, to pin down the exact wording of its problems.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.App.Screens;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.LeaderboardGame;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard;

/// <summary>Leaderboard content that cannot run, and leaderboards that do not run: nothing shown, nothing paid, the game plays.</summary>
public sealed class LeaderboardContentTests
{
    private const string Mid = MidGameLeaderboardSo.FileName;
    private const string Names = BotNameGeneratorSo.FileName;

    /// <summary>
    /// The text to replace must match the shipped JSON to the character, spaces and line breaks
    /// included, so reformatting a content file means editing its rows here. In the first row the
    /// tiers hold 6 + 6 + 6 + 4 + 2 = 24 bots; cutting four tiers and raising Veteran to 3 leaves
    /// 3, one short of the minimum. Of the two rows that damage the names file, the short list is
    /// reported once per leaderboard, while the misspelt member is reported once for both.
    /// </summary>
    public static TheoryData<string, string, string, string, string, int, bool> BadFiles => new()
    {
        // what, file, text replaced, replacement, phrase, lines saying a leaderboard stays off, the league off too (the names serve both)
        { "3 bots in all", Mid, "{ \"Tier\": \"Noob\", \"Count\": 6, \"PlayTimes\": [ \"Evening\" ] },\n    { \"Tier\": \"Amateur\", \"Count\": 6, \"PlayTimes\": [ \"Midday\", \"Evening\" ] },\n    { \"Tier\": \"Intermediate\", \"Count\": 6, \"PlayTimes\": [ \"Morning\", \"Afternoon\", \"Evening\" ] },\n    { \"Tier\": \"Professional\", \"Count\": 4, \"PlayTimes\": [ \"Morning\", \"Midday\", \"Afternoon\", \"Evening\" ] },\n    { \"Tier\": \"Veteran\", \"Count\": 2,", "{ \"Tier\": \"Veteran\", \"Count\": 3,", "botConfiguration bot total is 3, at least 4 needed", 1, false },
        { "too few male names", Names, "\"Aaron\", \"Abel\", \"Adrian\", \"Ahmed\", \"Aldo\", \"Amir\", \"Anton\", \"Arjun\", \"Bastian\", \"Benji\",\n    \"Bruno\", \"Caleb\", \"Carlos\", \"Dario\", \"Declan\", \"Diego\", \"Elias\", \"Emil\", \"Enzo\", \"Ethan\",\n    \"Felix\", \"Finn\", \"Gabriel\", \"Hamza\", \"Hugo\", \"Igor\", \"Ivan\", \"Jasper\", \"Jonas\", \"Kai\",\n    \"Kenji\", \"Leon\", \"Luca\", \"Marco\", \"Mateo\", \"Milan\", \"Nico\", \"Omar\", \"Oscar\", \"Pablo\",\n    \"Rafael\", \"Ravi\", \"Samuel\", \"Theo\", \"Tobias\", \"Viktor\"", "\"Aaron\", \"Abel\", \"Adrian\"", "24 bots need at least 7 male names in LeaderboardBotNames.json, it has 3", 2, true },
        { "a misspelt member", Names, "\"nicknameFormats\": [", "\"nicknameFormat\": [", "Could not find member 'nicknameFormat'", 1, true },
        { "a prize nobody can pay", Mid, "{ \"Currency\": \"Coin\", \"Amount\": 100, \"Icon\": \"coin\", \"Info\": \"100\" }", "{ \"Currency\": \"Jewel\", \"Amount\": 100, \"Icon\": \"coin\", \"Info\": \"100\" }", "pays Jewel, which a leaderboard cannot pay", 1, false },
        { "a theme picture not drawn", Mid, "\"lb_header_pirate\"", "\"lb_header_parrot\"", "names the sprite \"lb_header_parrot\", which is not drawn", 1, false },
        { "a tier with no score entry", Mid, "{ \"Type\": \"Veteran\", \"DailyLevelCountRange\": { \"X\": 14, \"Y\": 26 }, \"LevelWinChance\": 0.82 }", "{ \"Type\": \"Noob\", \"DailyLevelCountRange\": { \"X\": 1, \"Y\": 2 }, \"LevelWinChance\": 0.5 }", "Tier Veteran has no entry in botTiers", 1, false },
        { "a win chance past 1", Mid, "\"LevelWinChance\": 0.82", "\"LevelWinChance\": 1.5", "LevelWinChance is 1.5, not within 0 to 1", 1, false },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_content_turns_its_leaderboard_off_with_one_line_and_the_game_plays(string what, string file, string from, string to, string phrase, int lines, bool leagueOff)
    {
        // The label is there to tell the rows apart in the test results.
        _ = what;
        var content = ContentWith(file, json =>
        {
            // Without this check a row that no longer matches would run on unchanged content, and
            // the failure further down would say nothing about the cause.
            Assert.Contains(from, json, StringComparison.Ordinal);
            return json.Replace(from, to, StringComparison.Ordinal);
        });
        // The streak starts at 2 so that the end of the test can tell an untouched streak from one
        // that was raised to 3 or reset to 0.
        using var game = Start(Save(30, save => save.MidGameLeaderboardWinStreak = 2), At(2026, 3, 4, 10), content);
        var tournament = MidGameLeaderboardManager.Instance!;
        var errors = game.AllLogged.Where(entry => entry.Level >= LogLevel.Error).Select(entry => entry.Message).ToList();
        // The phrase has to pick out exactly one error, even in the row where two errors say that
        // a leaderboard stays off.
        var line = Assert.Single(errors, message => message.Contains(phrase, StringComparison.Ordinal));
        Assert.Contains("stays off", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        Assert.Equal(lines, errors.Count(message => message.Contains("stays off", StringComparison.Ordinal)));
        Assert.False(tournament.IsEnabled);
        Assert.False(tournament.IsActive);
        Assert.Null(tournament.CurrentCycle);
        Assert.False(tournament.showLeaderboardButton!.GameObject.ActiveSelf);
        // The league has its own content file and shares only the names, so a fault in the
        // tournament's file must leave it enabled.
        Assert.Equal(!leagueOff, LateGameLeaderboardManager.Instance!.IsEnabled);

        // The game plays on: a level loads and its win pays coins and no crowns.
        game.PlayLevel(30);
        Assert.NotNull(LevelManager.Instance!.CurrentLevel);
        game.Win();
        game.Host.Step(game.Frames(0.5f));
        Assert.False(LevelFlowGame.SuccessPanel.crownRow!.ActiveSelf);
        Assert.False(LevelFlowGame.SuccessPanel.isCrownAvailable);
        // A win with the tournament off neither raises the streak nor clears it.
        Assert.Equal(2, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
        Assert.False(FailProgressLossInfo.Collect().CrownTournament);
    }

    [Fact]
    public void A_tournament_that_is_off_shows_no_crowns_on_a_win_and_no_warning_on_a_loss()
    {
        // Level 21 is one below the level where the tournament opens. The saved streak of 3 gives
        // the loss warning something to report by mistake, so its absence means something.
        using var game = Start(Save(21, save => save.MidGameLeaderboardWinStreak = 3), At(2026, 3, 4, 10));
        var tournament = MidGameLeaderboardManager.Instance!;
        Assert.False(tournament.IsActive);
        Assert.False(FailProgressLossInfo.Collect().CrownTournament);
        game.PlayLevel(21);
        game.Win();
        game.Host.Step(game.Frames(0.5f));
        Assert.False(LevelFlowGame.SuccessPanel.crownRow!.ActiveSelf);
        Assert.Equal(3, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
        Assert.Null(tournament.CurrentCycle);
    }

    [Fact]
    public void A_tournament_whose_cycle_waits_for_its_results_takes_no_crowns_and_shows_none()
    {
        // A tournament cycle lasts one day, so the one from 3 March ended ten hours before this
        // start. Its score of 9 keeps it waiting for results instead of being dropped.
        using var game = Start(Save(30, save => save.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = At(2026, 3, 3), PlayerScore = 9, Seed = 3 }), At(2026, 3, 4, 10));
        var tournament = MidGameLeaderboardManager.Instance!;
        Assert.True(tournament.IsActive);
        Assert.NotNull(tournament.PendingFinishedCycle);
        Assert.Null(tournament.CurrentCycle);
        // Being active is not enough to take scores: the tournament is active here because results
        // are due, yet it has no running cycle to add crowns to.
        Assert.False(tournament.IsTakingScores);

        game.PlayLevel(30);
        game.Win();
        game.Host.Step(game.Frames(0.5f));
        Assert.False(LevelFlowGame.SuccessPanel.crownRow!.ActiveSelf);
        // The win must not build a streak for a cycle that has not started, and the finished cycle
        // must keep the 9 it ended with.
        Assert.Equal(0, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
        Assert.Equal(9, tournament.PendingFinishedCycle!.PlayerScore);
        Assert.False(FailProgressLossInfo.Collect().CrownTournament);
    }

    /// <summary>
    /// Problems are gathered and joined with a semicolon, not cut off at the first. In the last row
    /// the single male name, the blank female name and the empty format are reported together. The
    /// blank name still counts as an entry, so femaleNames passes its minimum of 2 and is refused
    /// for the blank alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "maleNames": ["A", "B"], "femaleNames": ["C", "D"], "nicknames": ["E"], "nicknameFormats": [] }""", "nicknameFormats is empty")]
    [InlineData("""{ "maleNames": ["A", "B"], "femaleNames": ["C", "D"], "nicknames": [], "nicknameFormats": [{ "Parts": ["{nick}"] }] }""", "nicknames count is 0, at least 1 needed")]
    [InlineData("""{ "maleNames": ["A"], "femaleNames": ["C", " "], "nicknames": ["E"], "nicknameFormats": [{ "Parts": [] }] }""", "maleNames count is 1, at least 2 needed; femaleNames holds a blank entry; nicknameFormats[0].Parts is empty")]
    public void A_names_file_that_cannot_name_a_field_is_refused(string json, string problem)
    {
        Assert.False(VoxelVolley.Game.LiveOps.Kit.LiveOpsContent.TryParse<BotNameGeneratorSo>(json, Names, out var names, out var why));
        Assert.Null(names);
        // The whole message is compared, so the order of the checks and their wording are both
        // part of what is tested.
        Assert.Equal(problem, why);
    }

    /// <summary>
    /// This is the baseline for the damaged files above: their errors can be put down to the
    /// replaced text only while the untouched content logs none. Entries below Error do not fail
    /// it.
    /// </summary>
    [Fact]
    public void The_shipped_content_reads_without_a_line()
    {
        using var game = Start(Save(30), At(2026, 3, 4, 10));
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
        Assert.True(MidGameLeaderboardManager.Instance!.IsEnabled);
        Assert.True(LateGameLeaderboardManager.Instance!.IsEnabled);
    }
}
