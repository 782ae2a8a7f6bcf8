/*
 * Follows a player over the threshold of the tournament: inactive with its button hidden at level
 * 21, then open at home once that level is won. The path is the win, the tutorial's steps, the
 * info page and finally the leaderboard panel, each opened by the one before it.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Play;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.LeaderboardGame;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament.TournamentFlow;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament;

/// <summary>The tournament's day, first stage: level 21 won, and the tournament opens at home with its introduction.</summary>
[LongRunning]
public sealed class TournamentOpeningTests
{
    [Fact]
    public void Level_21_won_earns_no_crowns_and_home_at_level_22_the_tournament_opens_with_its_introduction_and_panel()
    {
        // Phase None leaves the introduction still to be played; the tutorial itself must bring
        // the phase to Done below.
        using var game = Start(21, save => save.MidGameLeaderboard.Tutorial = LeaderboardTutorialController.Phase.None);
        var host = game.Host;
        var tournament = MidGameLeaderboardManager.Instance!;
        Assert.False(tournament.IsActive);
        Assert.False(tournament.showLeaderboardButton!.GameObject.ActiveSelf);

        PlayFromHome(game);
        // With null for crowns, WinAndClaim requires the success panel's crown row to be hidden.
        WinAndClaim(game, crowns: null);
        Assert.Equal(22, LevelManager.LevelNumber.Value);
        var tutorial = tournament.Tutorial!;
        Assert.True(host.StepUntil(() => tutorial.GameObject.ActiveSelf, maxFrames: game.Frames(3f)), "the tutorial did not open");
        Assert.NotNull(tournament.CurrentCycle);
        Assert.True(tournament.showLeaderboardButton.GameObject.ActiveSelf);
        var steps = new List<int>();
        // The limit of 8 ends the loop if the tutorial never closes. Six steps are expected, so a
        // repeated or extra one shows up in the list.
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
        var cycle = tournament.CurrentCycle!;
        // Once the panel has been seen, the last seen rank equals the current one, so no rank
        // change is waiting to be shown.
        Assert.Equal(cycle.PlayerRank, cycle.LastPlayerRank);
        AssertCleanLog(game);
    }
}
