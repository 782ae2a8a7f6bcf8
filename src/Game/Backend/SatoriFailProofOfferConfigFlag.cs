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
