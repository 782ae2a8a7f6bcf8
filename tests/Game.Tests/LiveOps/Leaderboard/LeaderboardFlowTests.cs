/*
 * Plays the crown tournament through one long session, from the level before it opens to the
 * payout after midnight, using taps on the real panels. The single test depends on its order: the
 * streak, crowns, rank and journey left by one stage are the starting point of the next.
 * PlayFromHome enters a level, then WinAndClaim or FailAndDecline finishes it, and SeeJourney
 * clears a journey screen that would block the home page. Waiting is done by stepping frames until
 * a condition holds, with a frame limit so that a stuck screen fails with a message.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Journey;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Platform.LiveOps;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.LeaderboardGame;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard;

/// <summary>The crown tournament as a player meets it from level 21, by taps on a stepped clock.</summary>
public sealed class LeaderboardFlowTests
{
    [Fact]
    public void From_level_21_the_tournament_opens_scores_wins_warns_on_a_give_up_and_pays_its_day_once()
    {
        var options = LevelFlowGame.Options(now: At(2026, 3, 4, 9), flags: new LiveOpsFlag("IsLossAversionEnabled", "true"));
        options.Preferences = Save(21, save =>
        {
            save.Coins.Value = 500;
            // The tutorial is set back to its first phase so that the introduction plays once the
            // tournament opens.
            save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.None;
        });
        // A fixed seed makes the random draws repeat from run to run.
        options.Random = new SeededRandom(2026);
        using var game = new LevelFlowGame(options);
        var host = game.Host;
        var tournament = MidGameLeaderboardManager.Instance!;
        var ui = UIManager.Instance!;
        host.Step(game.Frames(1f));
        Assert.Equal(MainCanvasType.PreGame, ui.CurrentMainCanvas!.Type);
        Assert.False(tournament.IsActive);
        Assert.False(tournament.showLeaderboardButton!.GameObject.ActiveSelf);

        // Level 21 won: no crowns yet, and home at level 22 the tournament opens with its introduction.
        PlayFromHome(game);
        // Null means that the panel must hide its crown row, as the tournament is not open during
        // level 21.
        WinAndClaim(game, crowns: null);
        Assert.Equal(22, LevelManager.LevelNumber.Value);
        var tutorial = tournament.Tutorial!;
        Assert.True(host.StepUntil(() => tutorial.GameObject.ActiveSelf, maxFrames: game.Frames(3f)), "the tutorial did not open");
        Assert.NotNull(tournament.CurrentCycle);
        Assert.True(tournament.showLeaderboardButton.GameObject.ActiveSelf);
        var steps = new List<int>();
        // The limit of 8 taps keeps a tutorial that does not advance from looping forever. The
        // list of steps then shows where it got stuck.
        while (tutorial.GameObject.ActiveSelf && steps.Count < 8)
        {
            steps.Add(tutorial.currentStep);
            PlayKit.Tap(host, tutorial.steps[tutorial.currentStep].GetComponentInChildren<Button>()!.RectTransform);
            host.Step(game.Frames(1f));
        }

        Assert.Equal([0, 1, 2, 3, 4, 5], steps);
        Assert.Equal(Done, tournament.Data.Tutorial);
        Assert.True(tournament.Info!.IsShown);
        PlayKit.Tap(host, tournament.Info.tapToContinueButton!.RectTransform);
        host.Step(game.Frames(0.5f));
        Assert.True(tournament.Leaderboard!.IsShown);
        PlayKit.Tap(host, tournament.Leaderboard.closeButton!.RectTransform);
        host.Step(game.Frames(0.5f));
        Assert.False(tournament.Leaderboard.IsShown);
        // The cycle is held for the whole test, because the manager clears CurrentCycle at
        // midnight while the final rank is still needed.
        var cycle = tournament.CurrentCycle!;
        var seenRank = cycle.LastPlayerRank;
        // Opening the leaderboard stores the current rank as seen. Later wins are measured against
        // it, which is what lights the dot on the side button.
        Assert.Equal(cycle.PlayerRank, seenRank);

        // Wins earn crowns by the streak and move the player's rank; the side button's dot says so, and the panel slides.
        var crowns = 0;
        for (var win = 1; win <= 3; win++)
        {
            PlayFromHome(game);
            var earned = WinAndClaim(game, crowns: true);
            Assert.Equal(win, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
            crowns += earned;
            // The crowns were read from the success panel, so this ties what the player was shown
            // to what the cycle stored.
            Assert.Equal(crowns, cycle.PlayerScore);
        }

        // A lower rank is better, since ranks count from 0 at the top.
        Assert.True(cycle.PlayerRank < seenRank, "three wins did not move the player up");
        Assert.True(tournament.playerRankChangedNotification!.ActiveSelf);
        PlayKit.Tap(host, tournament.showLeaderboardButton.RectTransform);
        // Checked in two halves: after 1.5 seconds the panel must still be sliding, and after 1.5
        // more it must have settled on the new rank with the dot cleared.
        host.Step(game.Frames(1.5f));
        Assert.True(tournament.Leaderboard.IsSliding);
        host.Step(game.Frames(1.5f));
        Assert.Equal(cycle.PlayerRank, tournament.Leaderboard.playerCompetitor!.rank);
        Assert.False(tournament.playerRankChangedNotification.ActiveSelf);
        PlayKit.Tap(host, tournament.Leaderboard.closeButton.RectTransform);
        host.Step(game.Frames(0.5f));

        // A give-up warns while the streak is at stake; the retry costs the streak, and the next give-up warns of nothing.
        PlayFromHome(game);
        // Three wins are at stake here, so the loss page has something to warn of.
        Assert.True(FailAndDecline(game));
        Assert.Contains("Crown Tournament", LevelFlowGame.FailPanel.progressLossPage!.messageText!.Value, StringComparison.Ordinal);
        PlayKit.Tap(host, ButtonNamed(LevelFlowGame.FailPanel, "Close"));
        host.Step(game.Frames(0.8f));
        PlayKit.Tap(host, ButtonNamed(LevelFlowGame.FailPanel, "Retry"));
        Assert.True(host.StepUntil(() => !UITransitionController.Instance!.IsPlaying && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: game.Frames(10f)), "the retry did not load");
        // The streak is lost with the retry, which is why the next give-up finds nothing to warn
        // about.
        Assert.Equal(0, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
        Assert.False(FailAndDecline(game));
        PlayKit.Tap(host, ButtonNamed(LevelFlowGame.FailPanel, "Home"));
        Assert.True(host.StepUntil(() => ui.CurrentMainCanvas!.Type == MainCanvasType.PreGame && !UITransitionController.Instance!.IsPlaying, maxFrames: game.Frames(10f)), "home did not open");
        SeeJourney(game);

        // A new streak through the evening: the crowns climb again from the first step of the ladder.
        for (var win = 1; win <= 4; win++)
        {
            PlayFromHome(game);
            // The total runs on from the first three wins, so this also shows that losing a streak
            // takes no earned crowns away.
            crowns += WinAndClaim(game, crowns: true);
            Assert.Equal(win, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
        }

        Assert.Equal(crowns, cycle.PlayerScore);

        // Midnight: the day ends on the clock, its results come up on the home screen, and the claim pays once.
        ClockOf(game).UtcNow = At(2026, 3, 5, 0, 0);
        // No call ends the cycle; the manager has to see the new date while frames are stepped.
        host.Step(game.Frames(2f));
        Assert.Null(tournament.CurrentCycle);
        var results = tournament.ResultsPanel!;
        Assert.True(host.StepUntil(() => results.GameObject.ActiveSelf, maxFrames: game.Frames(3f)), "the results did not open");
        var rank = cycle.PlayerRank;
        var prizes = tournament.RewardsAtRank(rank);
        Assert.NotEmpty(prizes);
        // The panel counts places from 1, so rank 0 reads "#1".
        Assert.Equal("#" + (rank + 1), results.playerRankText!.Value);
        var coins = CurrencyManager.Coins.Value;
        PlayKit.Tap(host, results.claimButton!.RectTransform);
        // The second tap is deliberate. The claim must pay once even when the button is hit again
        // before the panel has closed.
        PlayKit.Tap(host, results.claimButton.RectTransform);
        host.Step(game.Frames(2.5f));
        // Only the coin prizes are added up; a prize in another currency does not enter this sum.
        Assert.Equal(coins + prizes.Where(prize => prize.Currency == CurrencyType.Coin).Sum(prize => prize.Amount), CurrencyManager.Coins.Value);
        Assert.False(results.GameObject.ActiveSelf);
        Assert.Null(tournament.PendingFinishedCycle);
        Assert.Equal(At(2026, 3, 5), tournament.CurrentCycle!.StartTime);
        Assert.Equal(0, tournament.CurrentCycle.PlayerScore);
        // Two more seconds on the home screen prove that the claimed results neither come back nor
        // pay again.
        host.Step(game.Frames(2f));
        Assert.False(results.GameObject.ActiveSelf);
        Assert.Equal(coins + prizes.Where(prize => prize.Currency == CurrencyType.Coin).Sum(prize => prize.Amount), CurrencyManager.Coins.Value);
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
        // The crowns of each win flew to the tournament's side button.
        Assert.DoesNotContain(game.AllLogged, entry => entry.Message.Contains("No flying-icon target for LeaderboardCrownButtonPos", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts the next level from the home screen, which must be free first: no other screen open
    /// from the queue and no transition playing, or the tap on the play button could miss.
    /// </summary>
    private static void PlayFromHome(LevelFlowGame game)
    {
        var ui = UIManager.Instance!;
        Assert.True(game.Host.StepUntil(() => ui.CurrentMainCanvas!.Type == MainCanvasType.PreGame && HomePageCoordinator.Instance!.Current is null && !UITransitionController.Instance!.IsPlaying, maxFrames: game.Frames(10f)), "the home screen is not free");
        PlayKit.Tap(game.Host, ui.LevelStartBoosterPopup!.playButton!.RectTransform);
        game.Host.Step(game.Frames(0.5f));
        // A very hard level offers its bundle on the play button first; closing it plays.
        if (ui.LevelStartBoosterPopup.superHardOffer is { isPopupActive: true } offer) PlayKit.Tap(game.Host, offer.closeButton!.RectTransform);
        // The level counts as started once its queue holds something, not merely when the canvas
        // has changed.
        Assert.True(game.Host.StepUntil(() => ui.CurrentMainCanvas!.Type == MainCanvasType.InGameCore && !UITransitionController.Instance!.IsPlaying && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: game.Frames(10f)), "the level did not start");
        game.Host.StepSeconds(1.2f);
    }

    // Wins the level by its solution's taps and claims; returns the crowns the panel showed (0 when its row was hidden).
    private static int WinAndClaim(LevelFlowGame game, bool? crowns)
    {
        var host = game.Host;
        var level = LevelManager.Instance!.CurrentLevel!;
        // Kept so that the wait after the claim can tell that the level number has gone up by
        // exactly one.
        var before = LevelManager.LevelNumber.Value;
        Assert.True(PlayKit.PlaySolution(host, level) > 0);
        var panel = LevelFlowGame.SuccessPanel;
        Assert.True(host.StepUntil(() => panel.successPopup!.IsVisible, maxFrames: game.Frames(60f)), "the success panel did not open");
        // The crown row is read only after the panel's intro has had time to finish.
        host.StepSeconds(SuccessPanelController.IntroSeconds + 0.5f);
        Assert.Equal(crowns == true, panel.crownRow!.ActiveSelf);
        // The text has the form "x3", so the x is trimmed before the number is parsed. Reading the
        // panel instead of the manager lets the caller compare the two.
        var earned = crowns == true ? int.Parse(panel.crownEarnText!.Value.TrimStart('x'), System.Globalization.CultureInfo.InvariantCulture) : 0;
        PlayKit.Tap(host, panel.claimButton!.RectTransform);
        Assert.True(host.StepUntil(() => LevelManager.LevelNumber.Value == before + 1 && UIManager.Instance!.CurrentMainCanvas!.Type == MainCanvasType.PreGame && !UITransitionController.Instance!.IsPlaying, maxFrames: game.Frames(15f)), "the claim did not lead home");
        SeeJourney(game);
        return earned;
    }

    // A home arrival that crosses a journey stage opens the journey first; it climbs, pays, and the player goes home.
    private static void SeeJourney(LevelFlowGame game)
    {
        var journey = MetaProgressionController.Instance!;
        var queue = HomePageCoordinator.Instance!;
        // Gives the home page half a second to queue its screens, since the check that follows
        // returns at once when no journey is waiting.
        game.Host.Step(game.Frames(0.5f));
        if (queue.Current != MetaScreenType.Journey && !queue.Pending.Contains(MetaScreenType.Journey)) return;
        Assert.True(game.Host.StepUntil(() => journey.isVisible, maxFrames: game.Frames(5f)), "the journey did not open");
        // The wait covers the delay and the longest possible climb, so it is enough however many
        // stages the journey moves.
        game.Host.StepSeconds(MetaProgressionController.MoveDelay + MetaProgressionController.LongestClimb + 1f);
        // The journey is left by the home tab, because PlayFromHome needs the home screen in
        // front.
        PlayKit.Tap(game.Host, (RectTransform)UIManager.Instance!.PageButtons.Single(b => b.PageButtonType == PageButtonType.Home).Transform);
        game.Host.Step(game.Frames(0.5f));
        Assert.Equal(PageButtonType.Home, UIManager.Instance.ActivePageType);
    }

    // Loses the level and declines the play-on; true when the loss page then warns of what would be lost.
    private static bool FailAndDecline(LevelFlowGame game)
    {
        game.Host.StepSeconds(1.2f);
        game.Fail();
        game.PassIntro(FailPanelController.IntroSeconds);
        var fail = LevelFlowGame.FailPanel;
        PlayKit.Tap(game.Host, ButtonNamed(fail, "Close"));
        game.Host.Step(game.Frames(0.8f));
        // Read after the closing tap has had 0.8 seconds to act, because the warning replaces the
        // play-on offer only once that has been declined.
        return fail.progressLossPage!.IsShown;
    }

    /// <summary>
    /// Single throws when the name matches no button or more than one, so a renamed or doubled
    /// button stops the test here and not at a later wait.
    /// </summary>
    private static RectTransform ButtonNamed(Behaviour panel, string name) =>
        (RectTransform)panel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name).Transform;
}
