namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The screen that shows a leaderboard's running cycle.</summary>
public interface ILeaderboardView
{
    void Show();
}
