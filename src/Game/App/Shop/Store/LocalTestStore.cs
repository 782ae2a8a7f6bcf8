using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;

namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>
/// The desktop's store: it sells the catalogue's products for nothing. Every purchase is plainly a test (the price
/// buttons say so) and is confirmed by the player first; it then keeps the purchase in a ledger in the data folder,
/// open until the game finishes it, as a real store keeps a receipt. Without a data folder the ledger lives in memory.
/// </summary>
public sealed class LocalTestStore : IStore
{
    /// <summary>The ledger's file in the data folder.</summary>
    public const string LedgerFileName = "test-store.json";

    public const string DialogTitle = "Test Purchase";

    public const string BuyLabel = "BUY (TEST)";

    private const int LedgerVersion = 1;

    private readonly StoreCatalog _catalog;
    private readonly Func<StoreProduct, Task<bool>> _confirm;
    private readonly List<StoreTransaction> _transactions = [];
    private bool _purchasing;

    /// <param name="catalog">What the store sells.</param>
    /// <param name="ledgerPath">The ledger file; null keeps it in memory.</param>
    /// <param name="confirm">Asks the player to confirm a test purchase; by default the game's dialog.</param>
    public LocalTestStore(StoreCatalog catalog, string? ledgerPath, Func<StoreProduct, Task<bool>>? confirm = null)
    {
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        LedgerPath = ledgerPath;
        _confirm = confirm ?? ConfirmWithDialog;
        if (ledgerPath is not null) ReadLedger(ledgerPath);
    }

    /// <summary>The test store of a game: the content's catalogue, the ledger beside the preference file (in memory when the preferences are).</summary>
    public static LocalTestStore For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var ledger = runtime.Preferences is FilePreferenceStore file ? Path.Combine(file.Folder, LedgerFileName) : null;
        return new LocalTestStore(StoreCatalog.Load(runtime.Assets.ContentRoot), ledger);
    }

    public string? LedgerPath { get; }

    public bool IsTestStore => true;

    public IReadOnlyList<StoreProduct> Products => _catalog.Products;

    public IReadOnlyList<StoreTransaction> PendingTransactions => _transactions.Where(t => !t.IsFinished).ToArray();

    public IReadOnlyList<StoreTransaction> PurchaseHistory => _transactions.ToArray();

    public StoreProduct? FindProduct(string productId) => _catalog.Find(productId);

    public async Task<StorePurchaseResult> PurchaseAsync(string productId)
    {
        if (_catalog.Find(productId) is not { } product) return StorePurchaseResult.Refused($"the store does not sell '{productId}'");
        if (_purchasing) return StorePurchaseResult.Refused("another purchase is in progress");
        if (product.Kind == ProductKind.NonConsumable && _transactions.Any(t => t.ProductId == product.Id)) return StorePurchaseResult.Refused($"'{product.Id}' is owned already");
        _purchasing = true;
        try
        {
            if (!await _confirm(product)) return StorePurchaseResult.Cancelled();
            var transaction = new StoreTransaction("test-" + Guid.NewGuid().ToString("N"), product.Id, Time.UtcNow, IsFinished: false);
            _transactions.Add(transaction);
            if (!TryWriteLedger(out var problem))
            {
                _transactions.Remove(transaction);
                return StorePurchaseResult.Refused("the test store's ledger could not be written: " + problem);
            }

            return StorePurchaseResult.Purchased(transaction);
        }
        finally
        {
            _purchasing = false;
        }
    }

    public void FinishTransaction(string transactionId)
    {
        var index = _transactions.FindIndex(t => t.TransactionId == transactionId);
        if (index < 0 || _transactions[index].IsFinished) return;
        _transactions[index] = _transactions[index] with { IsFinished = true };
        // Not written, the purchase is reported again at the next start, where the save shows it credited.
        if (!TryWriteLedger(out var problem)) Log.Error($"The test store's ledger could not be written ({problem}); the purchase {transactionId} stays open until it can be.");
    }

    public Task<IReadOnlyList<StoreTransaction>> RestoreAsync()
    {
        IReadOnlyList<StoreTransaction> owned = _transactions.Where(t => _catalog.Find(t.ProductId) is { Kind: ProductKind.NonConsumable }).ToArray();
        return Task.FromResult(owned);
    }

    private static async Task<bool> ConfirmWithDialog(StoreProduct product)
    {
        var message = string.Format(CultureInfo.InvariantCulture, "This is the test store: nothing is charged.\nBuy {0} for {1} as a test?", product.Title, product.PriceText);
        return await GenericDialog.Instance.ShowWithOKCancelButtonsAsync(DialogTitle, message, BuyLabel);
    }

    private bool TryWriteLedger(out string? problem)
    {
        problem = null;
        if (LedgerPath is null) return true;
        var document = new JObject
        {
            ["version"] = LedgerVersion,
            ["transactions"] = new JArray(_transactions.Select(t => new JObject
            {
                ["id"] = t.TransactionId,
                ["product"] = t.ProductId,
                ["at"] = t.PurchasedAtUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
                ["finished"] = t.IsFinished,
            })),
        };
        var temp = LedgerPath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(LedgerPath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(document.ToString(Formatting.Indented));
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, LedgerPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.ReplaceLineEndings(" ");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The next write replaces it.
            }

            return false;
        }
    }

    /// <summary>
    /// Reads the ledger; an entry that cannot be read is one line and left out, and a file that cannot be read at
    /// all is kept in the data folder's corrupt copies, so the next write does not lose it.
    /// </summary>
    private void ReadLedger(string path)
    {
        if (!File.Exists(path)) return;
        var folder = Path.GetDirectoryName(path)!;
        JArray? entries;
        try
        {
            using var reader = new JsonTextReader(new StringReader(File.ReadAllText(path))) { DateParseHandling = DateParseHandling.None, MaxDepth = 32 };
            entries = (JToken.ReadFrom(reader) as JObject)?["transactions"] as JArray;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            entries = null;
            Log.Error($"The test store's ledger '{path}' could not be read ({e.Message.ReplaceLineEndings(" ")}).");
        }

        if (entries is null)
        {
            var copy = CorruptCopies.MoveIn(folder, path, out var problem);
            Log.Error(copy is null
                ? $"The test store's ledger '{path}' holds no transactions list and could not be kept aside ({problem}); it starts empty."
                : $"The test store's ledger '{path}' holds no transactions list; it is kept at '{copy}' and starts empty.");
            return;
        }

        var damaged = false;
        for (var i = 0; i < entries.Count; i++)
        {
            if (ReadTransaction(entries[i]) is { } transaction && _transactions.All(t => t.TransactionId != transaction.TransactionId))
            {
                _transactions.Add(transaction);
                continue;
            }

            damaged = true;
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The test store's ledger '{path}': transactions[{i}] is not a transaction with a new id, product, time and finished flag; it is left out."));
        }

        if (damaged) CorruptCopies.Write(folder, LedgerFileName, File.ReadAllBytes(path), out _);
    }

    private static StoreTransaction? ReadTransaction(JToken token)
    {
        if (token is not JObject entry) return null;
        if (entry["id"] is not JValue { Type: JTokenType.String } id || string.IsNullOrEmpty((string?)id)) return null;
        if (entry["product"] is not JValue { Type: JTokenType.String } product || string.IsNullOrEmpty((string?)product)) return null;
        if (entry["finished"] is not JValue { Type: JTokenType.Boolean } finished) return null;
        if (entry["at"] is not JValue { Type: JTokenType.String } at
            || !DateTime.TryParseExact((string?)at, "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
        {
            return null;
        }

        return new StoreTransaction((string)id!, (string)product!, DateTime.SpecifyKind(time, DateTimeKind.Utc), (bool)finished);
    }
}
