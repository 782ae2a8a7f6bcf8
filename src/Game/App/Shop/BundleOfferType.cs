namespace VoxelVolley.Game.App.Shop;

/// <summary>The kind of a shop bundle or offer.</summary>
public enum BundleOfferType
{
    NoAds = 0,
    Starter = 1,
    Essential = 2,
    Deluxe = 3,
    Premium = 4,
    Luxury = 5,
    Ultimate = 6,
    Thanksgiving = 7,
    FailProof = 8,
    SeasonPass = 9,
    ChainOffer = 10,
    SeasonalOffer = 11,
    SuperHardOffer = 12,
    CrazyCoins = 13,
}
