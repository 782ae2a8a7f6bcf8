namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>What a product sets in the save besides its currencies: an ownership, or a count a feature reads.</summary>
public enum ProductEffect
{
    /// <summary>No more ads: the save's no-ads flag.</summary>
    NoAds = 0,

    /// <summary>The starter bundle is taken: its offer and shop card go.</summary>
    StarterBundle = 1,

    /// <summary>The season pass's premium track (and its lives cap).</summary>
    SeasonPass = 2,

    /// <summary>The crazy-coins pass.</summary>
    CrazyCoins = 3,

    /// <summary>One more fail-proof offer taken; it picks that offer's next product.</summary>
    FailProofPurchase = 4,

    /// <summary>This year's seasonal offer of the product's entry is taken.</summary>
    SeasonalOffer = 5,
}
