using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>The fail panel's fail-proof offer: products by the player's first ad eCPM, stepping on with each purchase.</summary>
public sealed class SatoriFailProofOfferConfigFlag : SatoriBundleConfigFlag
{
    public const string DefaultKey = "FailProofOfferConfig";

    public List<EcpmGroup> ecpmOverrides = new();

    public SatoriFailProofOfferConfigFlag()
        : base(DefaultKey)
    {
    }

    public override CurrencyType RequiredElementType => CurrencyType.Coin;

    /// <summary>The configuration for the save's first eCPM and fail-proof purchases.</summary>
    public override BundleConfig SelectConfig() => SelectConfig(CloudSaveData.Instance.FirstEcpm, CloudSaveData.Instance.FailProofPurchaseCount);

    /// <summary>
    /// Once the save's server copy is settled (or there is no server to hold one), applies the configuration again
    /// when the one it would choose now differs.
    /// </summary>
    public void RefreshBundle()
    {
        if (CloudSaveManager.Instance is { IsRemoteDataFetched: false } && HiroController.Instance?.Nakama is not null) return;
        if (!ReferenceEquals(SelectConfig(), AppliedConfig)) Apply();
    }

    /// <summary>
    /// The defaults without a first eCPM; otherwise the group with the largest <c>ecpm</c> not above it (the first
    /// of equals), at the product of the purchase count, or its last product once they are used up.
    /// </summary>
    public BundleConfig SelectConfig(float firstEcpm, int failProofPurchaseCount)
    {
        if (firstEcpm <= 0) return defaults;
        EcpmGroup? best = null;
        foreach (var group in ecpmOverrides ?? new List<EcpmGroup>())
        {
            if (group is null || group.ecpm > firstEcpm) continue;
            if (best is null || group.ecpm > best.ecpm) best = group;
        }

        if (best?.products is not { Count: > 0 } products) return defaults;
        return products[Math.Clamp(failProofPurchaseCount, 0, products.Count - 1)] ?? defaults;
    }
}
