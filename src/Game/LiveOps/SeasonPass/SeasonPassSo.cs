using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The season pass settings asset; its tiers and rewards come with the season pass.</summary>
public class SeasonPassSo : SettingsAsset
{
    /// <summary>One reward of a season pass tier.</summary>
    public class SeasonReward
    {
    }
}
