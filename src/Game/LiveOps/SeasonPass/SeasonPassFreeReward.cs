namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>The free reward of a checkpoint: claimable once the checkpoint is complete.</summary>
public sealed class SeasonPassFreeReward : SeasonPassRewardBase
{
    public override void Claim()
    {
        if (!IsClaimable()) return;
        base.Claim();
        SeasonPassController.Instance?.UpdateClaimedRewards(checkpointIndex, true);
        CheckClaimStatus(true);
    }

    public override void CheckClaimStatus(bool collectAnimated)
    {
        var claimable = checkpointIndex < SeasonPassController.CurrentSeasonPassCheckPoint.Value;
        var claimed = IsFlagSet();
        claimButton?.GameObject.SetActive(claimable && !claimed);
        SetCollect(claimable && claimed, collectAnimated);
    }

    // A second tap that reaches the button before it hides must not pay twice.
    private bool IsClaimable() => checkpointIndex < SeasonPassController.CurrentSeasonPassCheckPoint.Value && !IsFlagSet();

    private bool IsFlagSet() => SeasonPassController.Instance?.seasonPassClaimedRewards is { } claims && checkpointIndex >= 0 && checkpointIndex < claims.Count && claims[checkpointIndex].isFreeClaimed;
}
