/*
 * Starts from a streak of 2 and 9 crowns, wins two more levels and checks that the day's score
 * grew by exactly the crowns the success panels showed.
 */
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Support;
using static VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament.TournamentFlow;

namespace VoxelVolley.Game.Tests.LiveOps.Leaderboard.Tournament;

/// <summary>The tournament's day, fifth stage: the new streak stands at 2 at level 27.</summary>
[LongRunning]
public sealed class TournamentStreakTopTests
{
    [Fact]
    public void The_new_streak_climbs_on_to_its_fourth_win_and_every_win_adds_its_crowns_to_the_day()
    {
        const int dayCrowns = 9;
        using var game = Start(27, save =>
        {
            save.MidGameLeaderboardWinStreak = 2;
            save.MidGameLeaderboard.CurrentCycle = DayCycle(dayCrowns);
        });
        // Arguments are evaluated left to right, so both wins are played before PlayerScore is
        // read.
        Assert.Equal(dayCrowns + WinsInARow(game, 3, 4), MidGameLeaderboardManager.Instance!.CurrentCycle!.PlayerScore);
        AssertCleanLog(game);
    }
}
