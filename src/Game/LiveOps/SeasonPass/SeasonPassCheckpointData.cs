namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>One checkpoint of the track: the keys that complete it, and its free and premium rewards.</summary>
public sealed class SeasonPassCheckpointData
{
    /// <summary>Keys that complete this checkpoint (never used for the gift checkpoint 0).</summary>
    public int target { get; set; }

    public SeasonPassRewardData freeRewardData { get; set; } = new();

    public SeasonPassRewardData paidRewardData { get; set; } = new();
}
