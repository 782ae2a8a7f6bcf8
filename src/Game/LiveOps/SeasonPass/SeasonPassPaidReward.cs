/*
 * Gates a checkpoint's premium cell: the purchase flag, the current checkpoint and the claim flags
 * decide whether the lock, claim button or check mark shows and whether a tap pays.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The premium reward of a checkpoint: locked without the premium pass, claimable with it once the checkpoint is complete.</summary>
public sealed class SeasonPassPaidReward : SeasonPassRewardBase
{
    public GameObject? lockUI { get; set; }

    public override void Init(SeasonPassRewardData data, int index)
    {
        base.Init(data, index);
        lockUI?.SetActive(!SeasonPassController.IsSeasonPassPurchased.Value);
    }

    public override void Claim()
    {
        // The base claim pays without any check of its own, so a locked or already flagged reward
        // has to stop here.
        if (!IsUnlocked() || IsFlagSet()) return;
        base.Claim();
        SeasonPassController.Instance?.UpdateClaimedRewards(checkpointIndex, false);
        CheckClaimStatus(true);
    }

    public override void CheckClaimStatus(bool collectAnimated)
    {
        var unlocked = IsUnlocked();
        var claimed = IsFlagSet();
        claimButton?.GameObject.SetActive(unlocked && !claimed);
        SetCollect(unlocked && claimed, collectAnimated);
    }

    /// <summary>
    /// With the current checkpoint at 3, indexes 0 to 2 are open and 3 is still being filled.
    /// </summary>
    private bool IsUnlocked() => SeasonPassController.IsSeasonPassPurchased.Value && checkpointIndex < SeasonPassController.CurrentSeasonPassCheckPoint.Value;

    private bool IsFlagSet() => SeasonPassController.Instance?.seasonPassClaimedRewards is { } claims && checkpointIndex >= 0 && checkpointIndex < claims.Count && claims[checkpointIndex].isPaidClaimed;
}
