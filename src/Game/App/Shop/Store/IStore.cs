namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>
/// The store the game sells through. It takes the money and keeps each purchase open until the game has credited
/// it (<see cref="FinishTransaction"/>), so a purchase the game could not credit before it ended is reported again
/// (<see cref="PendingTransactions"/>) and never lost. The game credits purchases in one place
/// (<see cref="StoreManager"/>); nothing else calls the store.
/// </summary>
public interface IStore
{
    /// <summary>The store takes no money: price buttons say every purchase is a test.</summary>
    bool IsTestStore { get; }

    /// <summary>What the store sells.</summary>
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>Paid purchases the game has not finished, oldest first.</summary>
    IReadOnlyList<StoreTransaction> PendingTransactions { get; }

    /// <summary>Every purchase of this player the store knows of, oldest first.</summary>
    IReadOnlyList<StoreTransaction> PurchaseHistory { get; }

    /// <summary>The product of that id, or null when the store does not sell it.</summary>
    StoreProduct? FindProduct(string productId);

    /// <summary>Buys a product: asks the player, takes the money, and answers with the open transaction (or why not).</summary>
    Task<StorePurchaseResult> PurchaseAsync(string productId);

    /// <summary>The game has credited the purchase; the store stops reporting it as pending. Unknown ids do nothing.</summary>
    void FinishTransaction(string transactionId);

    /// <summary>The owned products the store knows of for this player (its non-consumables), oldest first.</summary>
    Task<IReadOnlyList<StoreTransaction>> RestoreAsync();
}
