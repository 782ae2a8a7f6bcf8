/*
 * Runs a whole game from a save holding 16 crowns through midnight: the clock is moved, the
 * running cycle closes, the results panel opens at home and its claim pays the coins. Rank and
 * prizes are read from the game's own cycle and manager, so the test fixes no final rank but does
 * need one that has a prize.
 */
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Play;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.LeaderboardGame;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament.TournamentFlow;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament;

/// <summary>The tournament's day, last stage: the day's crowns won by level 29 (the new streak at 4), and midnight comes.</summary>
public sealed class TournamentDayEndTests
{
    [Fact]
    public void At_midnight_the_day_ends_on_the_clock_its_results_come_up_at_home_and_the_claim_pays_once()
    {
        using var game = Start(29, save =>
        {
            save.MidGameLeaderboardWinStreak = 4;
            save.MidGameLeaderboard.CurrentCycle = DayCycle(crowns: 16);
        });
        var host = game.Host;
        var tournament = MidGameLeaderboardManager.Instance!;
        // Hold on to the cycle now, because CurrentCycle is null once the day ends and the final
        // rank is still read from this object.
        var cycle = tournament.CurrentCycle!;

        ClockOf(game).UtcNow = At(2026, 3, 5, 0, 0);
        host.Step(game.Frames(2f));
        Assert.Null(tournament.CurrentCycle);
        var results = tournament.ResultsPanel!;
        Assert.True(host.StepUntil(() => results.GameObject.ActiveSelf, maxFrames: game.Frames(3f)), "the results did not open");
        var rank = cycle.PlayerRank;
        var prizes = tournament.RewardsAtRank(rank);
        Assert.NotEmpty(prizes);
        Assert.Equal("#" + (rank + 1), results.playerRankText!.Value);
        var coins = CurrencyManager.Coins.Value;
        // Tap the claim twice: if both taps paid, the coin total below would be too high.
        PlayKit.Tap(host, results.claimButton!.RectTransform);
        PlayKit.Tap(host, results.claimButton.RectTransform);
        host.Step(game.Frames(2.5f));
        Assert.Equal(coins + prizes.Where(prize => prize.Currency == CurrencyType.Coin).Sum(prize => prize.Amount), CurrencyManager.Coins.Value);
        Assert.False(results.GameObject.ActiveSelf);
        Assert.Null(tournament.PendingFinishedCycle);
        Assert.Equal(At(2026, 3, 5), tournament.CurrentCycle!.StartTime);
        Assert.Equal(0, tournament.CurrentCycle.PlayerScore);
        // Two more seconds at home show that the finished day neither reopens its results nor pays
        // again under the new cycle.
        host.Step(game.Frames(2f));
        Assert.False(results.GameObject.ActiveSelf);
        Assert.Equal(coins + prizes.Where(prize => prize.Currency == CurrencyType.Coin).Sum(prize => prize.Amount), CurrencyManager.Coins.Value);
        AssertCleanLog(game);
    }
}
