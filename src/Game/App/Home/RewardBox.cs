using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Home;

/// <summary>A set of rewards granted together, in order.</summary>
public sealed class RewardBox : SettingsAsset
{
    public List<RewardBase> rewardBases = new();

    public void GiveRewards()
    {
        foreach (var reward in rewardBases) reward.GiveReward();
    }
}
