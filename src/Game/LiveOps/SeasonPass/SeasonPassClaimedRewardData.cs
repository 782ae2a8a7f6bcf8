/*
 * Holds whether a checkpoint's free and premium rewards are claimed; Reset clears both for a new
 * season.
 */
namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The claim flags of one checkpoint.</summary>
public sealed class SeasonPassClaimedRewardData
{
    public bool isFreeClaimed { get; set; }

    public bool isPaidClaimed { get; set; }

    public void Reset()
    {
        isFreeClaimed = false;
        isPaidClaimed = false;
    }
}
