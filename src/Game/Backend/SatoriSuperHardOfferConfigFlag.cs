using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>The super-hard level offer: from which level, how often and how many times it opens, and its bundle.</summary>
public sealed class SatoriSuperHardOfferConfigFlag : SatoriBundleConfigFlag
{
    public const string DefaultKey = "SuperHardOfferConfig";

    public int enabledLevel;

    public int mod;

    public int limit;

    public bool runOnPlayButton;

    public SatoriSuperHardOfferConfigFlag()
        : base(DefaultKey)
    {
    }

    public override CurrencyType RequiredElementType => CurrencyType.Coin;

    /// <summary>The super-hard offer always sells its default configuration.</summary>
    public override BundleConfig SelectConfig() => defaults;
}
