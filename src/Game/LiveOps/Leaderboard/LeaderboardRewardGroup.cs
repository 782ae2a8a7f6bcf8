namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The rewards of one rank.</summary>
public sealed class LeaderboardRewardGroup
{
    public LeaderboardReward[] Rewards { get; set; } = [];
}
