using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>A leaderboard's reward table: one group per rank from first place down; ranks past it win nothing.</summary>
public sealed class LeaderboardRewardsSo
{
    public LeaderboardRewardGroup[] Rewards { get; set; } = [];

    internal void Validate(LiveOpsContentCheck check, string path)
    {
        check.NotEmpty(Rewards, path);
        check.Each(Rewards, path, (group, groupPath) =>
        {
            check.That(group.Rewards is not null, groupPath + ".Rewards is missing");
            check.Each(group.Rewards, groupPath + ".Rewards", (reward, rewardPath) => reward.Validate(check, rewardPath));
        });
    }
}
