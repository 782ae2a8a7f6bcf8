using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The late-game trophy league: it runs in round mode.</summary>
public sealed class LateGameLeaderboardManager : BaseLeaderboardManager<LateGameLeaderboardManager>
{
    public override bool IsActive => LevelManager.IsInRoundMode;

    public override LeaderboardSaveData Data => CloudSaveData.Instance.LateGameLeaderboard;
}
