namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The weekly league's leaderboard panel.</summary>
public sealed class LateGameLeaderboardPanelController : BaseLeaderboardPanelController
{
}
