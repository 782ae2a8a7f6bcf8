using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>The no-ads bundle: a configuration by the player's first ad eCPM.</summary>
public sealed class SatoriNoAdsBundleConfigFlag : SatoriBundleConfigFlag
{
    public const string DefaultKey = "NoAdsBundleConfig";

    public List<EcpmOverride> ecpmOverrides = new();

    public SatoriNoAdsBundleConfigFlag()
        : base(DefaultKey)
    {
    }

    public override CurrencyType RequiredElementType => CurrencyType.NoAds;

    /// <summary>The defaults without a first eCPM; otherwise the override with the largest <c>ecpm</c> not above it (the first of equals).</summary>
    public BundleConfig SelectConfig(float firstEcpm)
    {
        if (firstEcpm <= 0) return defaults;
        EcpmOverride? best = null;
        foreach (var candidate in ecpmOverrides ?? new List<EcpmOverride>())
        {
            if (candidate is null || candidate.ecpm > firstEcpm) continue;
            if (best is null || candidate.ecpm > best.ecpm) best = candidate;
        }

        return best?.ToConfig() ?? defaults;
    }
}
