namespace VoxelVolley.Game.App.Shop.Store;

public enum StorePurchaseStatus
{
    /// <summary>Paid for: the result carries the open transaction to credit.</summary>
    Purchased = 0,

    /// <summary>The player said no; nothing was paid.</summary>
    Cancelled = 1,

    /// <summary>The store would not sell it (an unknown product, one already owned, a failure); nothing was paid.</summary>
    Refused = 2,
}
