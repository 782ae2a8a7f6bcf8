/*
 * Starts whole games over prepared preference stores and checks what the season pass decides at
 * start-up and what its screens then do. Player and Season write the stored state, Game wakes the
 * controller on a chosen clock, and the tests read the outcome from the controller, the home
 * screen's coordinator and the same store. Several tests open a second game on one store to play
 * an app restart, so the first must be disposed before the next begins. Expected amounts such as
 * 60 or 140 coins depend on the shipped track.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.SeasonPass;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;

namespace VoxelVolley.Game.Tests.LiveOps.SeasonPass;

/// <summary>
/// The season pass's start-up check on the whole game with a stepped clock: when the pass wakes, its tutorial
/// turn on the home screen, the month boundary (a result turn, a silent reset, or nothing), a month end cut short
/// by a closed app, and the month-end screens paying what was earned once.
/// </summary>
public sealed class SeasonPassMonthTests
{
    /// <summary>
    /// The rows turn on two things: whether the month changed, and whether checkpoint 2 was
    /// reached. Below it a new month resets without screens; a pending month end brings the result
    /// screens even in the same month.
    /// </summary>
    public static TheoryData<string, int, int, bool, SeasonPassMonthOutcome, MetaScreenType?, int> Boundaries => new()
    {
        // what, months since the visit, k, a month end pending | outcome, the home screen's turn, k after the check
        { "the same month: the season goes on", 0, 5, false, SeasonPassMonthOutcome.SameMonth, null, 5 },
        { "a new month from checkpoint 2: the result screens", 1, 2, false, SeasonPassMonthOutcome.Result, MetaScreenType.SeasonPassResult, 2 },
        { "a new month below checkpoint 2: a silent reset, the tutorial at the next return home", 1, 1, false, SeasonPassMonthOutcome.SilentReset, null, 1 },
        { "two months on: the result screens", 2, 7, false, SeasonPassMonthOutcome.Result, MetaScreenType.SeasonPassResult, 7 },
        { "a month end found before and never finished, in the same month", 0, 4, true, SeasonPassMonthOutcome.Result, MetaScreenType.SeasonPassResult, 4 },
    };

    /// <summary>
    /// Each row builds a store, starts one game and reads the decision already made during
    /// start-up; no tap is needed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boundaries))]
    public void The_first_check_of_a_session_runs_the_month_end_or_lets_the_season_go_on(string what, int months, int k, bool pending, SeasonPassMonthOutcome outcome, MetaScreenType? turn, int after)
    {
        var now = SeasonPassGames.Start;
        // The visit lies the given number of months and one more day back: from 20 March, 0 gives
        // 19 March, 1 gives 19 February and 2 gives 19 January.
        var store = SeasonPassGames.Player(30).Season(now.AddMonths(-months).AddDays(-1), checkPoint: k, collected: 6, claims: SeasonPassGames.Claims(1));
        if (pending) store.SetInt("SeasonPassMonthEndPending", 1);
        var shown = new List<MetaScreenType>();
        using var game = SeasonPassGames.Game(store, now);

        // A plain truth check is used so that a failure names the row and the outcome it got.
        Assert.True(outcome == SeasonPassGames.Controller.MonthOutcome, what + ": " + SeasonPassGames.Controller.MonthOutcome);
        Assert.Equal(after, SeasonPassController.CurrentSeasonPassCheckPoint.Value);
        // The visit date moves to today whatever the outcome, so the date alone can't tell a later
        // start that a month end is unfinished; the pending flag checked next does that.
        Assert.Equal(SaveManager.FormatDateTime(now), store.GetString(SeasonPassController.VisitDateKey));
        Assert.Equal(outcome == SeasonPassMonthOutcome.Result, store.GetInt("SeasonPassMonthEndPending") == 1);
        Assert.Equal(turn, HomePageCoordinator.Instance!.Current);
        if (outcome == SeasonPassMonthOutcome.SilentReset)
        {
            // The 6 keys collected before are dropped by the silent reset. The tutorial asks for
            // its turn only on a return home, so one is forced here on the main thread.
            Assert.Equal(0, SeasonPassController.CollectedKey.Value);
            Assert.True(SeasonPassGames.Controller.isInTutorialState);
            game.Host.RunOnMainThread(() => UIManager.Instance!.SetMainCanvas(MainCanvasType.PreGame, true));
            game.PassTransition();
            var coordinator = HomePageCoordinator.Instance;
            Assert.True(coordinator.Current == MetaScreenType.SeasonPassTutorial || coordinator.Pending.Contains(MetaScreenType.SeasonPassTutorial), "the tutorial did not ask for its turn");
        }

        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The first game is closed with its notice still open, and the second must pick the month end
    /// up from the store alone.
    /// </summary>
    [Fact]
    public void A_month_end_left_before_its_screens_finish_shows_them_again_at_the_next_start_and_pays_once()
    {
        // Checkpoints 0 to 3 complete, only the gift claimed: 60 and 80 coins and a magnet unclaimed (the shipped track).
        var store = SeasonPassGames.Player(30, coins: 1000).Season(SeasonPassGames.Start.AddMonths(-1), checkPoint: 4, claims: SeasonPassGames.Claims(1));
        // 20 March plus 14 days is 3 April, so the month has turned since the stored visit of 20
        // February.
        var april = SeasonPassGames.Start.AddDays(14);
        using (var first = SeasonPassGames.Game(store, april))
        {
            var result = SeasonPassGames.Controller.seasonPassResultController!;
            Assert.True(first.Host.StepUntil(() => result.IsShowing, maxFrames: first.Frames(5f)), "the end notice did not show");
            // The notice names the month before the clock's, not the month of the stored visit:
            // Blossom is March's pass, though the visit was in February.
            Assert.Equal("The Blossom Pass has ended! New Rainbow Pass will start soon!", result.info!.Value);
        }

        // The app was gone before the notice was tapped: the new month's visit is stored, the month end waits.
        Assert.Equal(SaveManager.FormatDateTime(april), store.GetString(SeasonPassController.VisitDateKey));
        Assert.Equal(1, store.GetInt("SeasonPassMonthEndPending"));
        // Two hours later the stored visit is in the same month, so only the pending flag can lead
        // to the Result outcome.
        using var game = SeasonPassGames.Game(store, april.AddHours(2));
        var flow = SeasonPassGames.Controller.seasonPassResultController!;
        Assert.Equal(SeasonPassMonthOutcome.Result, SeasonPassGames.Controller.MonthOutcome);
        Assert.True(game.Host.StepUntil(() => flow.IsShowing, maxFrames: game.Frames(5f)), "the end notice did not show again");
        var coins = CurrencyManager.Coins.Value;
        var magnets = CurrencyManager.Magnet.Value;
        PlayKit.Tap(game.Host, flow.continueButton!.RectTransform);
        game.Host.StepSeconds(SeasonPassResultController.ButtonDelay + 0.5f);
        // Rewards of one currency are merged into one entry: 60 and 80 coins become 140. The
        // Booster1 entry is the one paid into CurrencyManager.Magnet below.
        Assert.Equal(["Coin 140", "Booster1 1"], flow.unclaimedRewardsData.Select(r => r.currencyType + " " + r.amount));
        PlayKit.Tap(game.Host, flow.unclaimedPanelButton!.RectTransform);
        game.Host.StepSeconds(1f);

        Assert.Equal(coins + 140, CurrencyManager.Coins.Value);
        Assert.Equal(magnets + 1, CurrencyManager.Magnet.Value);
        Assert.False(flow.IsShowing);
        // Once paid, the season is back at checkpoint 1 with no claims, and both the pending flag
        // and the visit date are gone, so a later start finds nothing to pay again.
        Assert.Equal(1, SeasonPassController.CurrentSeasonPassCheckPoint.Value);
        Assert.Equal(0, store.GetInt("SeasonPassMonthEndPending"));
        Assert.False(store.HasKey(SeasonPassController.VisitDateKey));
        Assert.True(SeasonPassGames.Controller.isInTutorialState);
        Assert.All(SeasonPassGames.Controller.seasonPassClaimedRewards, claim => Assert.False(claim.isFreeClaimed || claim.isPaidClaimed));
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    /// <summary>
    /// In the premium row the 60 is checkpoint 1's free reward, as the last row shows; 200 and 150
    /// are the premium rewards of checkpoints 0 and 1, and 300 is the bank, 710 in all. Without
    /// premium only the 60 remains.
    /// </summary>
    public static TheoryData<string, int, bool, int, string, long> Ends => new()
    {
        // what, k, premium, bank | the panels seen in order, coins paid
        { "everything claimed, no premium pass: the notice, then the reset", 5, false, 0, "end", 0 },
        { "premium pass and a bank of 300: the unclaimed rewards, premium ones too, then the bank", 2, true, 300, "end unclaimed bank", 200 + 60 + 150 + 300 },
        { "a bank of 300 without the premium pass is lost", 2, false, 300, "end unclaimed", 60 },
    };

    /// <summary>
    /// The test taps through whichever panels open and records them, so a missing or unexpected
    /// panel fails the comparison of sequences.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void The_month_end_screens_pay_the_unclaimed_rewards_and_the_premium_bank_then_reset(string what, int k, bool premium, int bank, string panels, long paid)
    {
        // k = 5: checkpoints 0 to 4 all claimed; k = 2: the gift's free reward claimed, checkpoint 1 not.
        var claims = k == 5 ? string.Join('|', Enumerable.Range(0, 16).Select(i => i < 5 ? "1:1" : "0:0")) : SeasonPassGames.Claims(1);
        // The visit is a month old and the checkpoint is at least 2 in each row, which is what
        // makes the result screens come up.
        var store = SeasonPassGames.Player(35, premium, coins: 500).Season(SeasonPassGames.Start.AddMonths(-1), checkPoint: k, bank: bank, claims: claims);
        using var game = SeasonPassGames.Game(store);
        var flow = SeasonPassGames.Controller.seasonPassResultController!;
        Assert.True(game.Host.StepUntil(() => flow.IsShowing, maxFrames: game.Frames(5f)), "the end notice did not show");
        // Take the coins before the first tap, since nothing should have been paid while the
        // notice is still waiting.
        var coins = CurrencyManager.Coins.Value;
        var seen = new List<string> { "end" };
        PlayKit.Tap(game.Host, flow.continueButton!.RectTransform);
        game.Host.StepSeconds(SeasonPassResultController.ButtonDelay + 0.5f);
        if (flow.unClaimedPopup!.GameObject.ActiveSelf)
        {
            seen.Add("unclaimed");
            PlayKit.Tap(game.Host, flow.unclaimedPanelButton!.RectTransform);
            // The wait covers the change of panel and the delay before the next button can be
            // used, so the bank panel, if due, is open when it is checked.
            game.Host.StepSeconds(SeasonPassResultController.ButtonDelay + 0.8f);
        }

        if (flow.bonusPopup!.GameObject.ActiveSelf)
        {
            seen.Add("bank");
            Assert.Equal("300", flow.bonusBankRewardAmount!.Value);
            PlayKit.Tap(game.Host, flow.bonusBankPanelButton!.RectTransform);
            game.Host.StepSeconds(1f);
        }

        Assert.True(panels == string.Join(' ', seen), what + ": " + string.Join(' ', seen));
        Assert.Equal(coins + paid, CurrencyManager.Coins.Value);
        Assert.False(flow.IsShowing);
        Assert.Equal((1, 0, 0, 0), (SeasonPassController.CurrentSeasonPassCheckPoint.Value, SeasonPassController.CollectedKey.Value, SeasonPassController.CurrentBarFill.Value, SeasonPassController.BonusBankBarFill.Value));
        // The premium purchase lasts for one season: the flag is cleared and the maximum of hearts
        // returns to its default.
        Assert.False(SeasonPassController.IsSeasonPassPurchased.Value);
        Assert.Equal(CloudSaveData.DefaultMaxLives, HeartManager.Hearts.MaxValue);
        Assert.NotEqual(MetaScreenType.SeasonPassResult, HomePageCoordinator.Instance!.Current);
    }

    /// <summary>
    /// Crosses the year's end, where the month before 1 must be 12. The visit is on 28 December and
    /// the clock at 2 January, so the ended pass is Frost and the new one Snowfall.
    /// </summary>
    [Fact]
    public void In_January_the_season_that_ended_is_December_s()
    {
        var store = SeasonPassGames.Player(30).Season(new DateTime(2026, 12, 28, 9, 0, 0), checkPoint: 3, claims: SeasonPassGames.Claims(3));
        using var game = SeasonPassGames.Game(store, new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc));
        var flow = SeasonPassGames.Controller.seasonPassResultController!;
        Assert.True(game.Host.StepUntil(() => flow.IsShowing, maxFrames: game.Frames(5f)), "the end notice did not show");

        Assert.Equal("Frost Pass", SeasonPassGames.Controller.GetPreviousSeasonName);
        Assert.Equal("Snowfall Pass", SeasonPassGames.Controller.GetCurrentSeasonName);
        Assert.Equal("Frost Pass", flow.title!.Value);
        Assert.Equal("The Frost Pass has ended! New Snowfall Pass will start soon!", flow.info!.Value);
    }

    /// <summary>
    /// Two players, one on each side of the threshold: at level 26 the pass ignores keys and hides
    /// its button, and at 27 its tutorial holds the home screen until the pass is closed.
    /// </summary>
    [Fact]
    public void The_pass_sleeps_up_to_level_26_and_at_27_its_tutorial_takes_the_home_screen_once()
    {
        using (var sleeping = SeasonPassGames.Game(SeasonPassGames.Player(26)))
        {
            Assert.True(SeasonPassGames.Controller.isCheckingAvailable);
            Assert.False(SeasonPassController.IsSeasonPassAvailable());
            Assert.False(SeasonPassGames.Manager.offerButtonRect!.GameObject.ActiveSelf);
            // Keys offered while the pass is unavailable are discarded, not stored for later.
            SeasonPassGames.Controller.IncreaseCollectedKey(3);
            Assert.Equal(0, SeasonPassController.CollectedKey.Value);
        }

        var store = SeasonPassGames.Player(27);
        using var game = SeasonPassGames.Game(store, null, out var clock);
        var tutorial = SeasonPassTutorialController.Instance!;
        Assert.Equal(MetaScreenType.SeasonPassTutorial, HomePageCoordinator.Instance!.Current);
        Assert.True(SeasonPassController.IsSeasonPassAvailable());
        Assert.Equal(0, tutorial.TutorialStep);
        Assert.Equal("Blossom Pass", tutorial.activateSeasonTitle!.Value);
        Assert.Equal("Blossom Pass has started! Collect cubes to unlock special rewards!", tutorial.activateSeasonInfo!.Value);
        Assert.True(tutorial.backgroundImage!.RaycastTarget);
        game.Host.StepSeconds(0.5f);

        // Moving the clock three minutes separates the tap from the start-up: the stored visit
        // must read 12:03, the moment the season was started, and not 12:00.
        clock.Advance(TimeSpan.FromMinutes(3));
        PlayKit.Tap(game.Host, tutorial.startButton!.RectTransform);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(1, tutorial.TutorialStep);
        Assert.False(tutorial.backgroundImage.RaycastTarget);
        Assert.Equal(SaveManager.FormatDateTime(SeasonPassGames.Start.AddMinutes(3)), store.GetString(SeasonPassController.VisitDateKey));
        PlayKit.Tap(game.Host, tutorial.infoButton!.RectTransform);
        game.Host.StepSeconds(1.5f);
        Assert.True(SeasonPassTutorialController.IsSeasonPassTutorialCompleted.Value);
        Assert.All(tutorial.highlights, panel => Assert.False(panel.GameObject.ActiveSelf));
        Assert.True(SeasonPassGames.Manager.IsVisible);
        // Finishing the tutorial doesn't release its turn; the pass it opened still holds the home
        // screen, and closing that pass frees it.
        Assert.Equal(MetaScreenType.SeasonPassTutorial, HomePageCoordinator.Instance.Current);
        SeasonPassGames.Close(game);
        Assert.Null(HomePageCoordinator.Instance.Current);
        Assert.True(SeasonPassGames.Manager.offerButtonRect!.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The tutorial is marked complete but no visit is stored, which is how a store looks after a
    /// month end. One tap on the start panel then leads straight into the pass, without the second
    /// step.
    /// </summary>
    [Fact]
    public void A_later_season_shows_only_its_start_panel_which_fades_in_a_tenth_and_opens_the_pass()
    {
        var store = SeasonPassGames.Player(31);
        store.SetInt("IsSeasonPassTutorialCompleted", 1);
        using var game = SeasonPassGames.Game(store);
        var tutorial = SeasonPassTutorialController.Instance!;
        Assert.Equal(0, tutorial.TutorialStep);
        Assert.False(tutorial.backgroundImage!.RaycastTarget);
        game.Host.StepSeconds(0.5f);

        PlayKit.Tap(game.Host, tutorial.startButton!.RectTransform);
        game.Host.StepSeconds(SeasonPassTutorialController.LaterSeasonFade + 0.05f);
        // Step -1 means that no tutorial step is open; the info step, 1, is skipped.
        Assert.Equal(-1, tutorial.TutorialStep);
        Assert.False(tutorial.highlights[0].GameObject.ActiveSelf);
        Assert.False(tutorial.highlights[1].GameObject.ActiveSelf);
        game.Host.StepSeconds(1f);
        Assert.True(SeasonPassGames.Manager.IsVisible);
    }

    /// <summary>
    /// The stored string has 18 pairs for a track of 16 checkpoints. The first 16 are kept in
    /// place, the last two are dropped, and the fitted string is written back to the store.
    /// </summary>
    [Fact]
    public void Claim_flags_stored_for_another_track_are_fitted_to_this_one_with_a_warning()
    {
        var store = SeasonPassGames.Player(30).Season(SeasonPassGames.Start, checkPoint: 3, claims: "1:1|1:0|0:1|1:1|1:1|0:0|0:0|0:0|0:0|0:0|0:0|0:0|0:0|0:0|0:0|0:0|1:1|1:1");
        using var game = SeasonPassGames.Game(store);

        Assert.Equal(16, SeasonPassGames.Controller.seasonPassClaimedRewards.Count);
        Assert.Equal("1:1|1:0|0:1|1:1|1:1|0:0|0:0|0:0|0:0|0:0|0:0|0:0|0:0|0:0|0:0|0:0", store.GetString(SeasonPassController.ClaimedRewardsKey));
        Assert.Contains(game.AllLogged, entry => entry.Level == LogLevel.Warning && entry.Message.Contains("do not fit the 16 checkpoints", StringComparison.Ordinal));
        // Checkpoint 1's premium and 2's free reward are the ones below k = 3 still to claim.
        Assert.Equal(1, SeasonPassGames.Controller.GetUnclaimedRewardCount());
    }

    /// <summary>
    /// The track is complete here, so keys are useful only while the bank has room: they are
    /// accepted at 900 and refused at 1000.
    /// </summary>
    [Fact]
    public void Keys_come_only_while_the_pass_runs_and_stop_once_the_bank_is_full()
    {
        var store = SeasonPassGames.Player(30).Season(SeasonPassGames.Start, checkPoint: 16, bank: 900, claims: SeasonPassGames.Claims(16));
        using (var game = SeasonPassGames.Game(store))
        {
            var controller = SeasonPassGames.Controller;
            controller.IncreaseCollectedKey(4);
            Assert.Equal(4, SeasonPassController.CollectedKey.Value);
            SeasonPassController.BonusBankBarFill.Value = 1000;
            controller.IncreaseCollectedKey(4);
            // The count stays at 4 because the second batch is refused whole once the bank is
            // full.
            Assert.Equal(4, SeasonPassController.CollectedKey.Value);
            Assert.False(SeasonPassGames.Manager.buttonBgFill!.GameObject.ActiveSelf);

            // A win's keys kept for a closed app come once, at the next start.
            SeasonPassController.BonusBankBarFill.Value = 0;
            // The bank was emptied first, so these 3 keys aren't refused at the next start. Save
            // writes them out before the game is disposed.
            SeasonPassController.CubeAmountFromPreviousSession.Value = 3;
            SaveManager.Save();
        }

        using var next = SeasonPassGames.Game(store);
        // The 4 keys already collected and the 3 carried over make 7; the carried amount is then
        // zeroed so that a further start can't add it again.
        Assert.Equal(7, SeasonPassController.CollectedKey.Value);
        Assert.Equal(0, SeasonPassController.CubeAmountFromPreviousSession.Value);
    }
}
