/*
 * Fails the same level twice in one game to compare the two give-ups. The first, with a streak of
 * 3, must bring up the loss page; the retry sets the streak to 0, so the second must not.
 * FailAndDecline drives both losses, and its return value says whether the warning page was shown.
 */
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Tests.App.Screens;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament.TournamentFlow;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament;

/// <summary>The tournament's day, third stage: three wins in a row stand at level 25, and the player gives up.</summary>
[LongRunning]
public sealed class TournamentGiveUpTests
{
    [Fact]
    public void A_give_up_warns_while_the_streak_is_at_stake_the_retry_costs_it_and_the_next_give_up_warns_of_nothing()
    {
        using var game = Start(25, save =>
        {
            save.MidGameLeaderboardWinStreak = 3;
            save.MidGameLeaderboard.CurrentCycle = DayCycle(crowns: 6);
        });
        var host = game.Host;
        var ui = UIManager.Instance!;
        PlayFromHome(game);
        Assert.True(FailAndDecline(game));
        Assert.Contains("Crown Tournament", LevelFlowGame.FailPanel.progressLossPage!.messageText!.Value, StringComparison.Ordinal);
        // FailAndDecline has already closed the play-on offer; this Close answers the loss page,
        // and only then is Retry tapped.
        PlayKit.Tap(host, ButtonNamed(LevelFlowGame.FailPanel, "Close"));
        host.Step(game.Frames(0.8f));
        PlayKit.Tap(host, ButtonNamed(LevelFlowGame.FailPanel, "Retry"));
        Assert.True(host.StepUntil(() => !UITransitionController.Instance!.IsPlaying && PlaceableManager.Instance!.PlaceablesInQueue.Count > 0, maxFrames: game.Frames(10f)), "the retry did not load");
        // Read the streak before the second loss, so that the drop from 3 to 0 is known to come
        // from the retry.
        Assert.Equal(0, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
        Assert.False(FailAndDecline(game));
        PlayKit.Tap(host, ButtonNamed(LevelFlowGame.FailPanel, "Home"));
        Assert.True(host.StepUntil(() => ui.CurrentMainCanvas!.Type == MainCanvasType.PreGame && !UITransitionController.Instance!.IsPlaying, maxFrames: game.Frames(10f)), "home did not open");
        SeeJourney(game);
        AssertCleanLog(game);
    }
}
