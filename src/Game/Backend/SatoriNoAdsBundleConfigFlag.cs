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

    // The eCPM choice is made once per run: the first time a first eCPM is known.
    private bool _isEcpmApplied;

    public override CurrencyType RequiredElementType => CurrencyType.NoAds;

    /// <summary>The configuration for the save's first eCPM.</summary>
    public override BundleConfig SelectConfig() => SelectConfig(CloudSaveData.Instance.FirstEcpm);

    public override void Apply()
    {
        _isEcpmApplied = CloudSaveData.Instance.FirstEcpm > 0;
        base.Apply();
    }

    /// <summary>Applies the eCPM's configuration once a first eCPM is known, at most once per run.</summary>
    public void RefreshBundle()
    {
        if (bundle is null || _isEcpmApplied || CloudSaveData.Instance.FirstEcpm <= 0) return;
        Apply();
    }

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
