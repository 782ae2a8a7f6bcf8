using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Ads;

/// <summary>The ad settings asset: whether the ad module runs, starts by itself, and which rewarded unit it uses.</summary>
public sealed class AdConfig : SingletonScriptableObject<AdConfig>
{
    public bool IsEnabled = true;

    public bool AutoInitialize = true;

    public bool RewardedAdEnabled = true;

    public string RewardedAdUnitId = "sample-rewarded";

    /// <summary>The rewarded format is created: switched on and given a unit.</summary>
    public bool IsRewardedConfigured => RewardedAdEnabled && !string.IsNullOrEmpty(RewardedAdUnitId);
}
