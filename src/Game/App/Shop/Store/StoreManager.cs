using VoxelVolley.Engine;
using VoxelVolley.Game.App.Offers;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>
/// The one way the game buys: every feature asks here (<see cref="Purchase"/>), and every paid purchase is credited
/// by one path, in this order: the product's currencies and effects into the live save, the purchase listed in the
/// save, the save written, and only then the store told it is done. A game that ends anywhere on the way finds
/// the purchase open at its next start and credits it then, unless the save already lists it, so a purchase is
/// credited exactly once. At every start the owned products the store knows of are given back to the save.
/// </summary>
[ExecutionOrder(ExecutionOrders.StoreManager)]
public sealed class StoreManager : SingletonBehaviour<StoreManager>
{
    public const string FailedTitle = "Purchase";

    private static readonly ProductEffect[] Ownerships = [ProductEffect.NoAds, ProductEffect.StarterBundle, ProductEffect.SeasonPass, ProductEffect.CrazyCoins];

    private readonly HashSet<string> _creditedNotFinished = new(StringComparer.Ordinal);
    private IStore? _store;
    private FilePreferenceStore? _preferences;

    /// <summary>The store this game sells through.</summary>
    public IStore Store => _store ??= PlatformServices.Require<IStore>();

    /// <summary>A purchase is between its request and its end.</summary>
    public bool IsPurchasing { get; private set; }

    /// <summary>
    /// For a test of the delivery under a kill: the game stops for good right after this step of the next
    /// delivery, with a log line saying so, and never goes on.
    /// </summary>
    public DeliveryStep? HoldAfter { get; set; }

    /// <summary>The line logged when a delivery holds at <see cref="HoldAfter"/>.</summary>
    public static string HoldLine(DeliveryStep step) => "Store delivery holds after the step " + step + ".";

    /// <summary>The product on sale under that id, or null.</summary>
    public StoreProduct? FindProduct(string? productId) => string.IsNullOrEmpty(productId) ? null : Store.FindProduct(productId);

    /// <summary>The save lists a purchase of this product.</summary>
    public static bool HasPurchased(string productId) => CloudSaveData.Instance.Purchases.Exists(record => record?.ProductId == productId);

    /// <summary>
    /// What a purchase of <paramref name="product"/> grants to the save, as its record keeps it: each currency by its
    /// name with its amount, each owned flag by its save key with 1, and one more fail-proof offer taken.
    /// </summary>
    public static Dictionary<string, long> GrantsOf(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var grants = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var grant in product.Grants) grants[grant.Type.ToString()] = grant.Amount;
        foreach (var effect in product.Effects)
        {
            var key = effect switch
            {
                ProductEffect.NoAds => PurchaseGrants.NoAds,
                ProductEffect.StarterBundle => PurchaseGrants.StarterBundle,
                ProductEffect.SeasonPass => PurchaseGrants.SeasonPass,
                ProductEffect.CrazyCoins => PurchaseGrants.CrazyCoins,
                ProductEffect.FailProofPurchase => PurchaseGrants.FailProofPurchaseCount,
                _ => null,
            };
            if (key is not null) grants[key] = 1;
        }

        return grants;
    }

    /// <summary>
    /// Buys a product through the store and credits it; <paramref name="onFinished"/> runs with the outcome once it
    /// is over (after the save holds a delivered purchase). A request while another purchase runs is refused.
    /// </summary>
    public void Purchase(string productId, Action<PurchaseOutcome>? onFinished = null)
    {
        var task = PurchaseAsync(productId);
        if (onFinished is null)
        {
            task.Forget();
            return;
        }

        RunWhenDone(task, onFinished).Forget();
    }

    /// <summary>Buys a product through the store and credits it; the outcome once it is over.</summary>
    public async Task<PurchaseOutcome> PurchaseAsync(string productId)
    {
        if (IsPurchasing)
        {
            Log.Warning($"A purchase of '{productId}' was asked for while another one runs; it is refused.", this);
            return PurchaseOutcome.Refused;
        }

        IsPurchasing = true;
        try
        {
            StorePurchaseResult result;
            try
            {
                result = FindProduct(productId) is null ? StorePurchaseResult.Refused($"the store does not sell '{productId}'") : await Store.PurchaseAsync(productId);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
                result = StorePurchaseResult.Refused("the store failed: " + e.Message);
            }

            switch (result.Status)
            {
                case StorePurchaseStatus.Purchased when result.Transaction is { } transaction:
                    Deliver(transaction);
                    return PurchaseOutcome.Delivered;
                case StorePurchaseStatus.Cancelled:
                    Log.Info($"The purchase of '{productId}' was cancelled.", this);
                    return PurchaseOutcome.Cancelled;
                default:
                    var reason = result.Reason ?? "the store gave no transaction";
                    Log.Warning($"The purchase of '{productId}' was refused: {reason}.", this);
                    GenericDialog.Instance.Show(FailedTitle, "This purchase could not be made: " + reason + ".", "OK", null);
                    return PurchaseOutcome.Refused;
            }
        }
        finally
        {
            IsPurchasing = false;
        }
    }

    /// <summary>
    /// Credits a paid purchase unless the save lists it already, and finishes it with the store once the save is
    /// on disk. True when it was credited now; false when it had been (it is only finished) or its product is
    /// not on sale (it stays open, for a build that sells it).
    /// </summary>
    public bool Deliver(StoreTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        var save = CloudSaveData.Instance;
        if (IsRecorded(save, transaction.TransactionId))
        {
            FinishIfSaved(transaction.TransactionId);
            return false;
        }

        if (Store.FindProduct(transaction.ProductId) is not { } product)
        {
            Log.Error($"The store reports the purchase {transaction.TransactionId} of '{transaction.ProductId}', which this build does not sell; it stays open.", this);
            return false;
        }

        Reached(DeliveryStep.Paid);
        var record = new PurchaseRecord
        {
            TransactionId = transaction.TransactionId,
            ProductId = product.Id,
            UnixTime = UnixSeconds(Time.UtcNow),
            Grants = GrantsOf(product),
        };
        if (CloudSaveManager.Instance is not { } saves)
        {
            Log.Error($"There is no save manager; the purchase {transaction.TransactionId} stays open.", this);
            return false;
        }

        // The save manager grants and lists the purchase in one step; granted and listed are one moment to a kill.
        saves.GrantPurchase(record);
        GrantBesideTheSave(product, save);
        Reached(DeliveryStep.Granted);
        Log.Info($"Credited the purchase {transaction.TransactionId} of '{product.Id}'.", this);
        _creditedNotFinished.Add(transaction.TransactionId);
        WriteSave();
        FinishIfSaved(transaction.TransactionId);
        EventManager.OnPurchaseDelivered.Raise(product.Id);
        return true;
    }

    /// <summary>
    /// Gives the save back the ownership of the owned products in <paramref name="owned"/> that it lacks (a lost
    /// or older save): their effects and their listing, never their currencies. True when anything changed.
    /// </summary>
    public bool RestoreOwnership(IEnumerable<StoreTransaction> owned)
    {
        ArgumentNullException.ThrowIfNull(owned);
        var save = CloudSaveData.Instance;
        var changed = false;
        foreach (var transaction in owned)
        {
            if (Store.FindProduct(transaction.ProductId) is not { Kind: ProductKind.NonConsumable } product) continue;
            foreach (var effect in product.Effects.Where(Ownerships.Contains))
            {
                if (IsSet(effect, save)) continue;
                Apply(effect, save);
                changed = true;
                Log.Info($"The ownership {effect} of '{product.Id}' is restored from the store.", this);
            }

            if (IsRecorded(save, transaction.TransactionId)) continue;
            // Listed with its ownership only: its currencies were spent with the save that was lost.
            var owns = GrantsOf(product).Where(grant => Ownerships.Select(OwnershipKey).Contains(grant.Key)).ToDictionary(StringComparer.Ordinal);
            save.Purchases.Add(new PurchaseRecord { TransactionId = transaction.TransactionId, ProductId = product.Id, UnixTime = UnixSeconds(transaction.PurchasedAtUtc), Grants = owns });
            changed = true;
        }

        if (changed)
        {
            WriteSave();
            EventManager.OnInitOtherShopItemsOutsideOfShop.Raise();
        }

        return changed;
    }

    /// <summary>Asks the store for the owned products and gives the save back what it lacks.</summary>
    public async Task RestoreAsync()
    {
        IReadOnlyList<StoreTransaction> owned;
        try
        {
            owned = await Store.RestoreAsync();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return;
        }

        RestoreOwnership(owned);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        _preferences = EngineRuntime.Current.Preferences as FilePreferenceStore;
        if (_preferences is not null) _preferences.SaveProblemChanged += OnSaveProblemChanged;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        if (CloudSaveManager.Instance is { } saves) saves.OnDataOverwritten += OnDataOverwritten;
        foreach (var transaction in Store.PendingTransactions) Deliver(transaction);
        RestoreAsync().Forget();
    }

    protected override void OnDestroy()
    {
        if (_preferences is not null) _preferences.SaveProblemChanged -= OnSaveProblemChanged;
        _preferences = null;
        if (CloudSaveManager.Instance is { } saves) saves.OnDataOverwritten -= OnDataOverwritten;
    }

    private static async Task RunWhenDone(Task<PurchaseOutcome> task, Action<PurchaseOutcome> onFinished) => onFinished(await task);

    private static bool IsRecorded(CloudSaveData save, string transactionId) => save.Purchases.Exists(record => record?.TransactionId == transactionId);

    private static long UnixSeconds(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds();

    private static string OwnershipKey(ProductEffect effect) => effect switch
    {
        ProductEffect.NoAds => PurchaseGrants.NoAds,
        ProductEffect.StarterBundle => PurchaseGrants.StarterBundle,
        ProductEffect.SeasonPass => PurchaseGrants.SeasonPass,
        _ => PurchaseGrants.CrazyCoins,
    };

    /// <summary>What a purchase changes that its record cannot carry: the spend, the seasonal year, the analytics.</summary>
    private static void GrantBesideTheSave(StoreProduct product, CloudSaveData save)
    {
        foreach (var grant in product.Grants.Where(grant => grant.Type != CurrencyType.Heart)) EventManager.CustomZelvEvents.OnCoinOrBoosterEarned.Raise(grant.Type, grant.Amount);
        if (product.Has(ProductEffect.SeasonalOffer))
        {
            var year = RemoteConfigManager.Instance is { } config ? SeasonalOfferRules.OfferYear(config.SeasonalOffer, OfferClock.UtcNow) : OfferClock.UtcNow.Year;
            SeasonalOfferRules.PurchasedYear(product.SeasonalOfferIndex).Value = year;
        }

        save.IAPRevenue += product.UsdPrice;
    }

    private static bool IsSet(ProductEffect effect, CloudSaveData save) => effect switch
    {
        ProductEffect.NoAds => save.IsNoAdsPurchased.Value,
        ProductEffect.StarterBundle => save.IsStarterBundlePurchased.Value,
        ProductEffect.SeasonPass => save.IsYarrowPassPurchased.Value,
        ProductEffect.CrazyCoins => save.IsCrazyCoinsPurchased.Value,
        _ => false,
    };

    private static void Apply(ProductEffect effect, CloudSaveData save) => PurchaseGrants.Apply(save, new Dictionary<string, long> { [OwnershipKey(effect)] = 1 });

    private void WriteSave()
    {
        if (CloudSaveManager.Instance is { } saves)
        {
            saves.SaveToLocal();
            return;
        }

        Log.Error("There is no save manager; a purchase stays open with the store until the save is written.", this);
    }

    private bool IsSaveOnDisk => CloudSaveManager.Instance is not null && _preferences is not { SaveProblem: not null };

    private void FinishIfSaved(string transactionId)
    {
        if (!IsSaveOnDisk)
        {
            _creditedNotFinished.Add(transactionId);
            Log.Warning($"The save is not on disk yet; the purchase {transactionId} stays open with the store until it is.", this);
            return;
        }

        Reached(DeliveryStep.Saved);
        _creditedNotFinished.Remove(transactionId);
        Store.FinishTransaction(transactionId);
        Reached(DeliveryStep.Finished);
    }

    private void OnSaveProblemChanged(string? problem)
    {
        if (problem is not null || _creditedNotFinished.Count == 0) return;
        foreach (var id in _creditedNotFinished.ToArray()) FinishIfSaved(id);
    }

    private void OnDataOverwritten() => RestoreOwnership(Store.PurchaseHistory.Where(t => Store.FindProduct(t.ProductId) is { Kind: ProductKind.NonConsumable }));

    private void Reached(DeliveryStep step)
    {
        if (HoldAfter != step) return;
        Log.Warning(HoldLine(step), this);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>The price text of a product as the store shows it, or an empty text for one not on sale.</summary>
    public string PriceText(string? productId) => FindProduct(productId)?.PriceText ?? string.Empty;
}
