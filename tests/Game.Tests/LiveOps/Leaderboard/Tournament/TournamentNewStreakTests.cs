using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament.TournamentFlow;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament;

/// <summary>The tournament's day, fourth stage: after the give-up the streak stands at 0 at level 25, the day's crowns kept.</summary>
[LongRunning]
public sealed class TournamentNewStreakTests
{
    [Fact]
    public void A_new_streak_through_the_evening_climbs_the_ladder_again_from_its_first_step()
    {
        const int dayCrowns = 6;
        using var game = Start(25, save => save.MidGameLeaderboard.CurrentCycle = DayCycle(dayCrowns));
        Assert.Equal(dayCrowns + WinsInARow(game, 1, 2), MidGameLeaderboardManager.Instance!.CurrentCycle!.PlayerScore);
        AssertCleanLog(game);
    }
}
