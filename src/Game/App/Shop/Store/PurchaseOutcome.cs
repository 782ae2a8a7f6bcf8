namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>How a purchase through <see cref="StoreManager.Purchase"/> ended.</summary>
public enum PurchaseOutcome
{
    /// <summary>Paid for and credited; the save holds it.</summary>
    Delivered = 0,

    /// <summary>The player said no; nothing changed.</summary>
    Cancelled = 1,

    /// <summary>The store or the game would not sell it; nothing changed.</summary>
    Refused = 2,
}
