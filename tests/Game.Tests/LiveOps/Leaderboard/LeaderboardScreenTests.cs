/*
 * Drives the leaderboard screens of a whole headless game and checks what a player would see. Most
 * tests start a game from a prepared save and a fixed clock, set scores or levels on the main
 * thread, then step the host so that screens, delays and tweens can run before the checks. Two
 * tests make single rows from their prefabs instead, against a prize table of their own. Ranks
 * count from zero throughout, while the labels on screen count from one. The bots' scores come
 * from a seeded cycle, so tests that need a certain rank look for it in the sorted scores rather
 * than naming a score.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.LeaderboardGame;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard;

/// <summary>The leaderboard screens: the rows by rank, the player's slide, the results, the tutorial and the rules popup.</summary>
public sealed class LeaderboardScreenTests
{
    /// <summary>
    /// The label is formatted with the invariant culture, so "60" reads the same whatever the
    /// machine's settings.
    /// </summary>
    private static LeaderboardReward Coins(long amount) => new() { Currency = CurrencyType.Coin, Amount = amount, IconName = "coin", Info = amount.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    /// <summary>
    /// Unlike coins, boosters carry an "x" in the label, so one magnet reads "x1".
    /// </summary>
    private static LeaderboardReward Magnets(long amount) => new() { Currency = CurrencyType.Booster1, Amount = amount, IconName = "booster_magnet", Info = "x" + amount };

    /// <summary>
    /// The cases follow the prize table built in the test. Rank 3 has a single prize, so its own
    /// picture and "60" show; rank 5 has two, so a chest stands for them and no label shows; rank
    /// 12 lies past the six entries, so no reward shows.
    /// </summary>
    public static TheoryData<int, string?, string?, float, string?, string?> Rows => new()
    {
        // rank, medal, rank label, reward scale, reward picture, single reward label (null: hidden)
        { 0, LeaderboardIcons.MedalGold, null, 1.3f, LeaderboardIcons.ChestGold, null },
        { 2, LeaderboardIcons.MedalBronze, null, 1.3f, LeaderboardIcons.ChestBronze, null },
        { 3, null, "4", 1f, "coin", "60" },
        { 5, null, "6", 1.3f, LeaderboardIcons.ChestBronze, null },
        { 12, null, "13", 0f, null, null },
    };

    /// <summary>
    /// Makes one bot row from its prefab, gives it a rank, and compares each part with the case.
    /// The tap-open reward content is then checked as well, which opens for the top three only.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_a_medal_and_chest_in_the_top_three_and_the_rank_and_its_reward_below(int rank, string? medal, string? label, float scale, string? reward, string? single)
    {
        using var game = Start(Save(30), At(2026, 3, 4, 10));
        game.Host.RunOnMainThread(() =>
        {
            // The outer index is the rank: six places win something, and only the first and the
            // sixth hold two prizes.
            var board = new Board([[Coins(250), Magnets(1)], [Coins(150)], [Coins(100)], [Coins(60)], [Coins(40)], [Coins(30), Magnets(1)]]);
            var row = Resources.LoadPrefab(LeaderboardArt.BotRowTemplate)!.Instantiate<BotCompetitor>();
            var cycle = new CycleData();
            // The row gets its board and cycle first, then its bot, and the rank last, since
            // medal, label and reward are all checked for that rank.
            row.Initialize(board, cycle);
            row.SetData(new BotData { Name = "<color=red>Ada</color>", Score = 17 });
            row.SetRank(rank);

            // A hidden part is turned into null, so one comparison covers both whether the part
            // shows and what it shows.
            Assert.Equal(medal, row.medal!.GameObject.ActiveSelf ? row.medal.Sprite!.Name : null);
            Assert.Equal(label, row.rankText!.GameObject.ActiveSelf ? row.rankText.Value : null);
            Assert.Equal(reward, row.reward!.GameObject.ActiveSelf ? row.reward.Sprite!.Name : null);
            // The scale counts only where a picture shows; the 0 given for rank 12 is not
            // compared.
            if (reward is not null) Assert.Equal(scale, row.reward.Transform.LocalScale.X);
            Assert.Equal(single, row.singleRewardText!.GameObject.ActiveSelf ? row.singleRewardText.Value : null);
            Assert.Equal("17", row.scoreText!.Value);

            // A name is shown as written, never read as markup.
            Assert.Equal("<color=red>Ada</color>", Assert.Single(row.nameText!.Runs).Text);

            row.ShowRewards(autoHideAfterDelay: true);
            game.Host.Step(12);
            // Twelve frames are enough for the content to open fully. Rank 5 has two prizes and a
            // chest, yet its content stays at scale 0, because opening goes by rank and not by the
            // number of prizes.
            Assert.Equal(rank <= 2 ? 1f : 0f, row.rewardContent!.LocalScale.X, 3);
            // Only active entries are read, so reward slots the row leaves hidden don't count.
            if (rank == 0) Assert.Equal(["250", "x1"], row.dashRewardMembers.Where(entry => entry.GameObject.ActiveSelf).Select(entry => entry.amount!.Value));
        });
        // Lets the delayed hide play while the row still exists; nothing is checked afterwards.
        game.Host.StepSeconds(1.8f);
    }

    /// <summary>
    /// Shows the panel twice with a better rank the second time, and samples the row at 0.9, 1.7
    /// and 2.5 seconds: still waiting, under way, and arrived.
    /// </summary>
    [Fact]
    public void A_rank_change_slides_the_player_row_from_its_old_place_after_a_second_and_the_first_showing_only_places_it()
    {
        using var game = Start(Save(30, save => save.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = At(2026, 3, 4), Seed = 31337 }), At(2026, 3, 4, 21));
        var tournament = MidGameLeaderboardManager.Instance!;
        var panel = tournament.Leaderboard!;
        var cycle = tournament.CurrentCycle!;
        // Sorted from best to worst, so an index here is the rank the player takes by matching
        // that score.
        var scores = cycle.Bots.Select(bot => bot.Score).OrderDescending().ToArray();
        var from = PlaceFrom(scores, 7);
        var to = PlaceFrom(scores, 4);
        // The places must be at least two apart to leave room for the midway check. A failed
        // search gives -1 and is caught here too.
        Assert.True(from > to + 1, "the seed gives no two places far enough apart");

        // First showing: placed at its rank at once, no slide, the rank marked as seen.
        game.Host.RunOnMainThread(() =>
        {
            // Equal scores rank the player first, and the bot above scores strictly more, so
            // copying the score at this index gives exactly this rank.
            cycle.PlayerScore = scores[from];
            Assert.Equal(from, cycle.PlayerRank);
            tournament.ShowLeaderboard();
        });
        Assert.False(panel.IsSliding);
        Assert.Equal(from, cycle.LastPlayerRank);
        // Rows hang downwards from zero, one row height per rank, so rank 7 would sit at minus
        // seven heights.
        Assert.Equal(-LeaderboardArt.RowHeight * from, panel.playerCompetitor!.RectTransform.AnchoredPosition.Y);
        Assert.False(panel.HasPlayerRankChangedSinceLastShow);
        game.Host.StepSeconds(1f);
        game.Host.RunOnMainThread(panel.Hide);
        // The panel gets time to close, so that the next call is a new showing.
        game.Host.StepSeconds(0.5f);

        game.Host.RunOnMainThread(() =>
        {
            cycle.PlayerScore = scores[to];
            Assert.True(panel.HasPlayerRankChangedSinceLastShow);
            tournament.ShowLeaderboard();
        });
        var row = panel.playerCompetitor;
        // Until the slide begins, the row keeps the old rank's label as well as its old position.
        Assert.Equal((from + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), row.rankText!.Value);
        Assert.Equal(-LeaderboardArt.RowHeight * from, row.RectTransform.AnchoredPosition.Y);
        // The new rank counts as seen as soon as the panel opens, before the row has moved.
        Assert.Equal(to, cycle.LastPlayerRank);
        game.Host.StepSeconds(0.9f);
        Assert.Equal(-LeaderboardArt.RowHeight * from, row.RectTransform.AnchoredPosition.Y);
        game.Host.StepSeconds(0.8f);
        Assert.True(panel.IsSliding);
        // The lower bound comes from the old place because positions are negative. From rank 7 to
        // rank 4 the row must be between -6.9 and -4.1 row heights, clear of both ends.
        Assert.InRange(row.RectTransform.AnchoredPosition.Y, -LeaderboardArt.RowHeight * (from - 0.1f), -LeaderboardArt.RowHeight * (to + 0.1f));
        // The row is enlarged while it travels and must be back at normal size at the end.
        Assert.True(row.Transform.LocalScale.X > 1.05f);
        game.Host.StepSeconds(0.8f);
        Assert.False(panel.IsSliding);
        Assert.Equal(-LeaderboardArt.RowHeight * to, row.RectTransform.AnchoredPosition.Y);
        Assert.Equal((to + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), row.rankText.Value);
        Assert.Equal(1f, row.Transform.LocalScale.X, 3);
        Assert.True(panel.scrollRect!.Vertical);
    }

    /// <summary>
    /// Hiding must destroy the rows and empty the panel's list; the next opening builds new ones
    /// that have to read the same as the first.
    /// </summary>
    [Fact]
    public void A_closed_leaderboard_lets_its_rows_go_and_shows_the_same_rows_when_opened_again()
    {
        using var game = Start(Save(30, save => save.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = At(2026, 3, 4), Seed = 31337 }), At(2026, 3, 4, 21));
        var tournament = MidGameLeaderboardManager.Instance!;
        var panel = tournament.Leaderboard!;
        var cycle = tournament.CurrentCycle!;
        // Puts everything compared for a row into one string, so text, position, order and the
        // kind of row are checked together.
        string[] Shown() => panel.allCompetitors
            .Select(row => $"{row.rankText!.Value}|{row.nameText!.Value}|{row.scoreText!.Value}|{row.RectTransform.AnchoredPosition.Y}|{row is PlayerCompetitor}")
            .ToArray();

        game.Host.RunOnMainThread(tournament.ShowLeaderboard);
        game.Host.StepSeconds(1f);
        var first = Shown();
        Assert.Equal(cycle.Bots.Length + 1, first.Length);
        // A copy of the list, because the panel empties its own on closing and the old rows are
        // still needed to check that they are gone.
        var rows = panel.allCompetitors.ToList();
        game.Host.RunOnMainThread(panel.Hide);
        game.Host.StepSeconds(0.5f);

        Assert.False(panel.IsShown);
        Assert.Empty(panel.allCompetitors);
        Assert.Null(panel.playerCompetitor);
        Assert.Equal(0, panel.competitorsParent!.ChildCount);
        Assert.All(rows, row => Assert.False(row.IsAlive()));

        game.Host.RunOnMainThread(tournament.ShowLeaderboard);
        game.Host.StepSeconds(1f);
        Assert.True(panel.IsShown);
        Assert.Equal(first, Shown());
        Assert.Equal(cycle.PlayerRank, panel.playerCompetitor!.rank);
        // The first closing called Hide directly; this one goes through the button, so both ways
        // are covered.
        PlayKit.Tap(game.Host, panel.closeButton!.RectTransform);
        game.Host.StepSeconds(0.5f);
        Assert.False(panel.IsShown);
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Sorts hand-made rows in which two bots tie with the player at 10.
    /// </summary>
    [Fact]
    public void The_player_is_first_among_equal_scores()
    {
        var rows = new List<BaseCompetitor>();
        using var game = Start(Save(30), At(2026, 3, 4, 10));
        game.Host.RunOnMainThread(() =>
        {
            var board = new Board([]);
            var cycle = new CycleData { PlayerScore = 10 };
            foreach (var score in new[] { 10, 12, 10, 3 })
            {
                var bot = Resources.LoadPrefab(LeaderboardArt.BotRowTemplate)!.Instantiate<BotCompetitor>();
                bot.Initialize(board, cycle);
                bot.SetData(new BotData { Name = "bot " + score, Score = score });
                rows.Add(bot);
            }

            var player = Resources.LoadPrefab(LeaderboardArt.PlayerRowTemplate)!.Instantiate<PlayerCompetitor>();
            player.Initialize(board, cycle);
            player.SetData(cycle);
            // The player is added last, behind both bots with 10, so coming out ahead of them must
            // be the sort's doing and not the order of adding.
            rows.Add(player);
            BaseLeaderboardPanelController.SortCompetitorsByScore(rows);
            // The order is 12, then the player's 10, the two bots' 10s and 3, which puts the
            // player at index 1.
            Assert.Equal([12, 10, 10, 10, 3], rows.Select(row => row.Score));
            Assert.IsType<PlayerCompetitor>(rows[1]);
            Assert.Equal("You", player.nameText!.Value);
        });
    }

    /// <summary>
    /// With rank 4 the rows are ranks 0, 1, 2 and then the player, with the dot marking the jump.
    /// With rank 3 the four rows follow on directly, so there is no dot.
    /// </summary>
    public static TheoryData<int, string, bool, bool, int> Results => new()
    {
        // player's rank (-1: the first place past the prizes), label, dot, claim (else continue), the player's row among the four
        { 0, "#1", false, true, 0 },
        { 2, "#3", false, true, 2 },
        { 3, "#4", false, true, 3 },
        { 4, "#5", true, true, 3 },
        { -1, string.Empty, true, false, 3 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_results_show_the_three_best_and_the_player_with_the_dot_past_the_fourth_place(int rank, string label, bool dot, bool claim, int playerRow)
    {
        // The cycle began on 3 March and the clock stands at 10:00 on the 4th, so it has finished
        // and its results wait for the home screen.
        using var game = Start(Save(30, save => save.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = At(2026, 3, 3), PlayerScore = 1, Seed = 555 }), At(2026, 3, 4, 10));
        var tournament = MidGameLeaderboardManager.Instance!;
        var results = tournament.ResultsPanel!;
        game.Host.Step(game.Frames(1f));
        Assert.True(results.GameObject.ActiveSelf);
        game.Host.RunOnMainThread(() =>
        {
            var cycle = tournament.PendingFinishedCycle!;
            var scores = cycle.Bots.Select(bot => bot.Score).OrderDescending().ToArray();
            // The first place without a prize depends on the shipped rewards and the seeded
            // scores, so rank and label can only be worked out once the game runs.
            if (rank < 0)
            {
                rank = PlaceFrom(scores, tournament.Rewards.Length);
                label = "#" + (rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            Assert.True(rank == 0 || scores[rank - 1] > scores[rank], "the seed gives no clear place to take");
            // First place needs a score above the best bot, hence the extra 5. Any other place is
            // taken by matching the bot there, since the player wins ties.
            cycle.PlayerScore = rank == 0 ? scores[0] + 5 : scores[rank];
            Assert.Equal(rank, cycle.PlayerRank);
            // The standing is laid out when its turn comes; it is laid out again here for the place the test gave.
            results.Open();
        });
        Assert.Equal(MetaScreenType.MidGameLeaderboardResult, HomePageCoordinator.Instance!.Current);
        Assert.Equal(label, results.playerRankText!.Value);
        Assert.Equal(dot, results.playerSeparatorDot!.ActiveSelf);
        Assert.Equal(claim, results.claimArea!.ActiveSelf);
        Assert.Equal(!claim, results.continueButton!.GameObject.ActiveSelf);
        Assert.Equal(4, results.allCompetitors.Count);
        Assert.IsType<PlayerCompetitor>(results.allCompetitors[playerRow]);
        // The player's row keeps the true rank even when it stands fourth, while each bot's rank
        // equals its index in the list.
        Assert.Equal(rank, results.allCompetitors[playerRow].rank);
        for (var i = 0; i < results.allCompetitors.Count; i++)
        {
            if (results.allCompetitors[i] is BotCompetitor bot) Assert.Equal(i, bot.rank);
        }
    }

    /// <summary>
    /// Claims the prize of a finished cycle with two taps, then checks the balances, the flight,
    /// the screen, the next cycle and the stored save.
    /// </summary>
    [Fact]
    public void A_claim_pays_coins_and_boosters_once_flies_only_the_coins_and_the_next_cycle_starts()
    {
        using var game = Start(Save(30, save => save.MidGameLeaderboard.CurrentCycle = new CycleData { StartTime = At(2026, 3, 3), PlayerScore = 500, Seed = 555 }), At(2026, 3, 4, 10));
        var tournament = MidGameLeaderboardManager.Instance!;
        var results = tournament.ResultsPanel!;
        // Balances are read before the claim, so the checks measure what was added and not what
        // the save started with.
        var coins = CurrencyManager.Coins.Value;
        var magnets = CurrencyManager.Magnet.Value;
        var flights = new List<(ParticleTargetPos Target, int Count)>();
        EventManager.OnMultiImageParticleStart += (_, _, target, count, _) => flights.Add((target, count));
        game.Host.Step(game.Frames(1f));
        Assert.True(results.claimArea!.ActiveSelf);

        PlayKit.Tap(game.Host, results.claimButton!.RectTransform);
        // The second tap must add nothing: the coins have to rise by 250, not 500.
        PlayKit.Tap(game.Host, results.claimButton.RectTransform);
        game.Host.StepSeconds(2.5f);
        Assert.Equal(coins + 250, CurrencyManager.Coins.Value);
        Assert.Equal(magnets + 1, CurrencyManager.Magnet.Value);
        Assert.True(HeartManager.Hearts.IsInfinite);
        // The whole list is compared, so a flight for the magnet or a second one for the coins
        // would fail here.
        Assert.Equal([(ParticleTargetPos.CoinPos, LeaderboardResultsController.CoinParticleCount)], flights);
        Assert.False(results.GameObject.ActiveSelf);
        Assert.Null(tournament.PendingFinishedCycle);
        // The new cycle starts at midnight of the current day, not at the hour of the claim.
        Assert.Equal(At(2026, 3, 4), tournament.CurrentCycle!.StartTime);
        Assert.Null(HomePageCoordinator.Instance!.Current);
        // Reads the stored save back, since a finished cycle left there would be offered again at
        // the next start.
        Assert.Null(CloudSaveData.FromJson(PlayerPrefs.GetString(CloudSaveManager.PlayerPrefsKey)).MidGameLeaderboard.PendingFinishedCycle);
    }

    /// <summary>
    /// The Tutorial bit decides the length: without it all six steps run, even if Introduction is
    /// set. With only Tutorial set, just step 0 is left.
    /// </summary>
    public static TheoryData<LeaderboardTutorialController.Phase, int[]> Tutorials => new()
    {
        // the record's bits at the start, the steps shown one after another
        { LeaderboardTutorialController.Phase.None, [0, 1, 2, 3, 4, 5] },
        { LeaderboardTutorialController.Phase.Introduction, [0, 1, 2, 3, 4, 5] },
        { LeaderboardTutorialController.Phase.Tutorial, [0] },
        { Done, [] },
    };

    /// <summary>
    /// Taps through whatever the tutorial shows, noting each step and checking what the tap brought
    /// about.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tutorials))]
    public void The_tutorial_runs_the_steps_its_bits_leave_and_ends_with_both_bits_set(LeaderboardTutorialController.Phase bits, int[] steps)
    {
        using var game = Start(Save(30, save => save.MidGameLeaderboard.Tutorial = bits), At(2026, 3, 4, 10));
        var tournament = MidGameLeaderboardManager.Instance!;
        var tutorial = tournament.Tutorial!;
        game.Host.Step(game.Frames(1f));
        var shown = new List<int>();
        // The limit of ten ends the loop if the tutorial doesn't close; the longest run has six
        // steps.
        while (tutorial.GameObject.ActiveSelf && shown.Count < 10)
        {
            // Read before the tap, because the tap moves the tutorial on and the checks below are
            // about the step just left.
            var step = tutorial.currentStep;
            shown.Add(step);
            var button = tutorial.steps[step].GetComponentInChildren<Button>()!;
            PlayKit.Tap(game.Host, button.RectTransform);
            game.Host.Step(game.Frames(1f));
            if (step == 0) Assert.True(tournament.Leaderboard!.IsShown);
            if (step == 1) Assert.Contains("left to reach the top!", tutorial.timerInfoText!.Value, StringComparison.Ordinal);
            // Leaving step 3 opens the first row's rewards, and leaving step 4 closes them again.
            if (step == 3) Assert.Equal(1f, tournament.Leaderboard!.allCompetitors[0].rewardContent!.LocalScale.X, 3);
            if (step == 4) Assert.Equal(0f, tournament.Leaderboard!.allCompetitors[0].rewardContent!.LocalScale.X);
            if (step == 5) Assert.True(tournament.Info!.IsShown);
        }

        Assert.Equal(steps, shown);
        // Both bits must be set however the tutorial began, also when only step 0 was shown.
        Assert.Equal(Done, tournament.Data.Tutorial);
        if (steps.Length == 0) Assert.NotEqual(MetaScreenType.MidGameLeaderboardTutorial, HomePageCoordinator.Instance!.Current);
    }

    /// <summary>
    /// Takes the cycle away between the tutorial's request and its turn; the tutorial must then
    /// give up the home screen instead of holding it.
    /// </summary>
    [Fact]
    public void A_tutorial_turn_that_comes_after_the_cycle_ended_closes_at_once()
    {
        using var game = Start(Save(21, save => save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.None), At(2026, 3, 4, 10));
        var tournament = MidGameLeaderboardManager.Instance!;
        game.Host.Step(game.Frames(1f));
        game.Host.RunOnMainThread(() =>
        {
            VoxelVolley.Game.Level.LevelManager.LevelNumber.Value = 22;
            tournament.Refresh();
            Assert.True(tournament.Tutorial!.IsShownOrRequested);
            // Done in the same main-thread call as the request, so no frame passes in which the
            // tutorial could open with a cycle still there.
            tournament.Data.CurrentCycle = null;
        });
        game.Host.Step(game.Frames(0.5f));
        Assert.False(tournament.Tutorial!.GameObject.ActiveSelf);
        Assert.Null(HomePageCoordinator.Instance!.Current);
    }

    /// <summary>
    /// Opens the popup directly, waits for its opening to settle, and closes it with a real tap.
    /// </summary>
    [Fact]
    public void The_rules_popup_shows_the_player_name_plays_its_animation_and_a_tap_closes_it()
    {
        using var game = Start(Save(30), At(2026, 3, 4, 10));
        var info = MidGameLeaderboardManager.Instance!.Info!;
        game.Host.RunOnMainThread(info.Show);
        game.Host.StepSeconds(1.5f);
        Assert.Equal("You", info.playerName!.Value);
        Assert.Equal(1.15f, info.popup!.LocalScale.X, 3);
        Assert.True(info.tapToContinueTween!.Enabled);
        Assert.True(info.leaderboardAnimator!.GetCurrentAnimatorStateInfo(0).IsName(LeaderboardInfoController.AnimateState));
        PlayKit.Tap(game.Host, info.tapToContinueButton!.RectTransform);
        game.Host.StepSeconds(0.5f);
        Assert.False(info.IsShown);
        // Closing must also stop the popup's tweens, not just hide it.
        Assert.False(info.arrow1Tween!.Enabled);
    }

    // The first place from minimum on that a score can take alone: the bot above it scores more.
    private static int PlaceFrom(int[] descending, int minimum)
    {
        // Starts at 1 at the lowest, as first place has no bot above to compare with. For scores
        // 12, 10, 10, 3 and a minimum of 2, rank 2 ties with the one above, so the result is 3.
        for (var rank = Math.Max(1, minimum); rank < descending.Length; rank++)
        {
            if (descending[rank - 1] > descending[rank]) return rank;
        }

        // No such place exists from the minimum on.
        return -1;
    }

    /// <summary>A leaderboard of the test's own prizes, for rows made alone.</summary>
    private sealed class Board(LeaderboardReward[][] table) : ILeaderboardManager
    {
        /// <summary>
        /// Each inner array becomes the prizes of one place, so the index in the table is the rank.
        /// </summary>
        public LeaderboardRewardGroup[] Rewards { get; } = table.Select(rewards => new LeaderboardRewardGroup { Rewards = rewards }).ToArray();

        public LeaderboardSaveData Data { get; } = new();

        public string RemainingTimeText => "1h 00m";

        public BaseLeaderboardPanelController? Leaderboard => null;

        public LeaderboardTutorialController? Tutorial => null;

        public LeaderboardInfoController? Info => null;

        public LeaderboardTexts Texts { get; } = new();

        public void OnResultsPanelHidden()
        {
        }

        /// <summary>
        /// The range is tested before the lookup, so a rank past the table, such as 12 with six
        /// places, gives false; so does a place with an empty prize list.
        /// </summary>
        public bool HasRewardAtRank(int rank) => rank >= 0 && rank < Rewards.Length && Rewards[rank].Rewards.Length > 0;

        public Sprite? GetScoreIcon(CycleData? cycle) => null;

        public void ShowLeaderboard()
        {
        }
    }
}
