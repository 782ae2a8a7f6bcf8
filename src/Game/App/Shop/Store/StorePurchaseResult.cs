namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>What the store answered to a purchase: the transaction when paid for, or why not.</summary>
public sealed record StorePurchaseResult(StorePurchaseStatus Status, StoreTransaction? Transaction, string? Reason)
{
    public static StorePurchaseResult Purchased(StoreTransaction transaction) => new(StorePurchaseStatus.Purchased, transaction, null);

    public static StorePurchaseResult Cancelled() => new(StorePurchaseStatus.Cancelled, null, null);

    public static StorePurchaseResult Refused(string reason) => new(StorePurchaseStatus.Refused, null, reason);
}
