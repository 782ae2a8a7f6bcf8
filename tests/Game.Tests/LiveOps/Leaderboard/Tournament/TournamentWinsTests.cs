/*
 * Checks that crowns shown on the success panel reach the cycle's score, and that the resulting
 * climb is announced and then shown. The panel is opened and closed first to fix a seen rank;
 * after three wins the side button's dot and the panel's slide are both measured against it.
 */
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament.TournamentFlow;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament;

/// <summary>The tournament's day, second stage: the first wins after the introduction, at level 22.</summary>
[LongRunning]
public sealed class TournamentWinsTests
{
    [Fact]
    public void Wins_earn_crowns_by_the_streak_and_move_the_rank_the_side_buttons_dot_says_so_and_the_panel_slides()
    {
        using var game = Start(22);
        var host = game.Host;
        var tournament = MidGameLeaderboardManager.Instance!;
        var cycle = tournament.CurrentCycle!;
        Assert.Equal(0, cycle.PlayerScore);
        // The panel seen once, as the introduction ends with it.
        PlayKit.Tap(host, tournament.showLeaderboardButton!.RectTransform);
        host.Step(game.Frames(1.5f));
        Assert.True(tournament.Leaderboard!.IsShown);
        PlayKit.Tap(host, tournament.Leaderboard.closeButton!.RectTransform);
        host.Step(game.Frames(0.5f));
        // This is the baseline for the climb: the wins change PlayerRank, and the dot tells that
        // the player has not yet seen the change.
        var seenRank = cycle.LastPlayerRank;
        Assert.Equal(cycle.PlayerRank, seenRank);

        var crowns = 0;
        for (var win = 1; win <= 3; win++)
        {
            PlayFromHome(game);
            var earned = WinAndClaim(game, crowns: true);
            Assert.Equal(win, CloudSaveData.Instance.MidGameLeaderboardWinStreak);
            crowns += earned;
            Assert.Equal(crowns, cycle.PlayerScore);
        }

        // Ranks count from 0 at the top, so moving up means a smaller number.
        Assert.True(cycle.PlayerRank < seenRank, "three wins did not move the player up");
        Assert.True(tournament.playerRankChangedNotification!.ActiveSelf);
        PlayKit.Tap(host, tournament.showLeaderboardButton.RectTransform);
        // The first 1.5 seconds catch the panel in mid-slide and the next 1.5 let it finish; only
        // then does the player's row carry the new rank.
        host.Step(game.Frames(1.5f));
        Assert.True(tournament.Leaderboard.IsSliding);
        host.Step(game.Frames(1.5f));
        Assert.Equal(cycle.PlayerRank, tournament.Leaderboard.playerCompetitor!.rank);
        Assert.False(tournament.playerRankChangedNotification.ActiveSelf);
        PlayKit.Tap(host, tournament.Leaderboard.closeButton.RectTransform);
        host.Step(game.Frames(0.5f));
        AssertCleanLog(game);
    }
}
