namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The rewards of one side of a checkpoint; several are shown as a chest.</summary>
public sealed class SeasonPassRewardData
{
    /// <summary>The sprite name of the chest, shown when the data holds more than one reward.</summary>
    public string chest { get; set; } = string.Empty;

    public List<SeasonPassSo.SeasonReward> rewards { get; set; } = new();

    public bool IsChest => rewards.Count > 1;
}
