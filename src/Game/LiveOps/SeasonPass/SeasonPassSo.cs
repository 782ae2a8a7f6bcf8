using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The season pass settings asset.</summary>
public class SeasonPassSo : SettingsAsset
{
    /// <summary>One reward of a season pass tier.</summary>
    public class SeasonReward
    {
    }
}
