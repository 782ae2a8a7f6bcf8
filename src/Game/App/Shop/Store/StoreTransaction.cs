namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>
/// One purchase as the store keeps it: paid for when the store reports it, and open until the game has credited
/// it and says so with <see cref="IStore.FinishTransaction"/>. An open one is reported again at the next start.
/// </summary>
public sealed record StoreTransaction(string TransactionId, string ProductId, DateTime PurchasedAtUtc, bool IsFinished);
