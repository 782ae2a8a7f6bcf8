using VoxelVolley.Engine;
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

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament;

/// <summary>
/// The crown tournament as a player meets it from level 21, by taps on a stepped clock, one class per stage of
/// the player's day so the stages run side by side: each starts from the save a player has after the stages
/// before it (the level reached, the streak, the day's cycle and its crowns).
/// </summary>
internal static class TournamentFlow
{
    /// <summary>The day the player plays, from its morning.</summary>
    public static readonly DateTime Morning = At(2026, 3, 4, 9);

    /// <summary>The day's cycle as the save holds it once the player has earned <paramref name="crowns"/> in it.</summary>
    public static CycleData DayCycle(int crowns) => new() { StartTime = At(2026, 3, 4), PlayerScore = crowns, Seed = 2026 };

    /// <summary>The game on <see cref="Morning"/>, loss aversion on, over a save at <paramref name="level"/> with 500 coins; <paramref name="edit"/> changes it further.</summary>
    public static LevelFlowGame Start(long level, Action<CloudSaveData>? edit = null)
    {
        var options = LevelFlowGame.Options(now: Morning, flags: new LiveOpsFlag("IsLossAversionEnabled", "true"));
        options.Preferences = Save(level, save =>
        {
            save.Coins.Value = 500;
            edit?.Invoke(save);
        });
        options.Random = new SeededRandom(2026);
        var game = new LevelFlowGame(options);
        game.Host.Step(game.Frames(1f));
        Assert.Equal(MainCanvasType.PreGame, UIManager.Instance!.CurrentMainCanvas!.Type);
        return game;
    }

    /// <summary>Nothing went wrong in the log, and the crowns of each win flew to the tournament's side button.</summary>
    public static void AssertCleanLog(LevelFlowGame game)
    {
        Assert.DoesNotContain(game.AllLogged, entry => entry.Level >= LogLevel.Error);
        Assert.DoesNotContain(game.AllLogged, entry => entry.Message.Contains("No flying-icon target for LeaderboardCrownButtonPos", StringComparison.Ordinal));
    }

    public static void PlayFromHome(LevelFlowGame game)
    {
        var ui = UIManager.Instance!;
        Assert.True(game.Host.StepUntil(() => ui.CurrentMainCanvas!.Type == MainCanvasType.PreGame && HomePageCoordinator.Instance!.Current is null && !UITransitionController.Instance!.IsPlaying, maxFrames: game.Frames(10f)), "the home screen is not free");
        PlayKit.Tap(game.Host, ui.LevelStartBoosterPopup!.playButton!.RectTransform);
        game.Host.Step(game.Frames(0.5f));
        // A very hard level offers its bundle on the play button first; closing it plays.
        if (ui.LevelStartBoosterPopup.superHardOffer is { isPopupActive: true } offer) PlayKit.Tap(game.Host, offer.closeButton!.RectTransform);
        Assert.True(game.Host.StepUntil(() => ui.CurrentMainCanvas!.Type == MainCanvasType.InGameCore && !UITransitionController.Instance!.IsPlaying && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: game.Frames(10f)), "the level did not start");
        game.Host.StepSeconds(1.2f);
    }

    /// <summary>Wins levels from home one after another, the streak at <paramref name="first"/> after the first, up to <paramref name="last"/>; returns the crowns they earned.</summary>
    public static int WinsInARow(LevelFlowGame game, int first, int last)
    {
        var crowns = 0;
        for (var win = first; win <= last; win++)
        {
            PlayFromHome(game);
            crowns += WinAndClaim(game, crowns: true);
            Assert.Equal(win, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
        }

        return crowns;
    }

    /// <summary>Wins the level by its solution's taps and claims; returns the crowns the panel showed (0 when its row was hidden).</summary>
    public static int WinAndClaim(LevelFlowGame game, bool? crowns)
    {
        var host = game.Host;
        var level = LevelManager.Instance!.CurrentLevel!;
        var before = LevelManager.LevelNumber.Value;
        Assert.True(PlayKit.PlaySolution(host, level) > 0);
        var panel = LevelFlowGame.SuccessPanel;
        Assert.True(host.StepUntil(() => panel.successPopup!.IsVisible, maxFrames: game.Frames(60f)), "the success panel did not open");
        host.StepSeconds(SuccessPanelController.IntroSeconds + 0.5f);
        Assert.Equal(crowns == true, panel.crownRow!.ActiveSelf);
        var earned = crowns == true ? int.Parse(panel.crownEarnText!.Value.TrimStart('x'), System.Globalization.CultureInfo.InvariantCulture) : 0;
        PlayKit.Tap(host, panel.claimButton!.RectTransform);
        Assert.True(host.StepUntil(() => LevelManager.LevelNumber.Value == before + 1 && UIManager.Instance!.CurrentMainCanvas!.Type == MainCanvasType.PreGame && !UITransitionController.Instance!.IsPlaying, maxFrames: game.Frames(15f)), "the claim did not lead home");
        SeeJourney(game);
        return earned;
    }

    /// <summary>A home arrival that crosses a journey stage opens the journey first; it climbs, pays, and the player goes home.</summary>
    public static void SeeJourney(LevelFlowGame game)
    {
        var journey = MetaProgressionController.Instance!;
        var queue = HomePageCoordinator.Instance!;
        game.Host.Step(game.Frames(0.5f));
        if (queue.Current != MetaScreenType.Journey && !queue.Pending.Contains(MetaScreenType.Journey)) return;
        Assert.True(game.Host.StepUntil(() => journey.isVisible, maxFrames: game.Frames(5f)), "the journey did not open");
        game.Host.StepSeconds(MetaProgressionController.MoveDelay + MetaProgressionController.LongestClimb + 1f);
        PlayKit.Tap(game.Host, (RectTransform)UIManager.Instance!.PageButtons.Single(b => b.PageButtonType == PageButtonType.Home).Transform);
        game.Host.Step(game.Frames(0.5f));
        Assert.Equal(PageButtonType.Home, UIManager.Instance.ActivePageType);
    }

    /// <summary>Loses the level and declines the play-on; true when the loss page then warns of what would be lost.</summary>
    public static bool FailAndDecline(LevelFlowGame game)
    {
        game.Host.StepSeconds(1.2f);
        game.Fail();
        game.PassIntro(FailPanelController.IntroSeconds);
        var fail = LevelFlowGame.FailPanel;
        PlayKit.Tap(game.Host, ButtonNamed(fail, "Close"));
        game.Host.Step(game.Frames(0.8f));
        return fail.progressLossPage!.IsShown;
    }

    public static RectTransform ButtonNamed(Behaviour panel, string name) =>
        (RectTransform)panel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name).Transform;
}
