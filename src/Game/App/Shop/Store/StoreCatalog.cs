/*
 * Turns the catalogue's JSON text into products that can be looked up by id. Load reads the file
 * and passes the text to Parse, which has ReadProduct check one entry at a time, with ReadGrant,
 * Text and TryName checking its parts. A failed check leaves through Fail with a reason, which
 * Parse turns into a problem line before going on to the next entry. The entries that pass reach
 * the constructor, which indexes them for Find and relies on their ids being unique.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>
/// The products the game sells and what each grants, from content/store/products.json. Every entry is checked
/// when the file is read: a bad one is one line in the log and is left out; the rest stay on sale.
/// </summary>
public sealed partial class StoreCatalog
{
    /// <summary>The catalogue's file, under the content folder.</summary>
    public const string RelativePath = "store/products.json";

    /// <summary>The most one grant may credit.</summary>
    public const long MaxGrantAmount = 1_000_000_000;

    /// <summary>The currencies a product may credit; no-ads is an effect, not an amount.</summary>
    public static readonly IReadOnlyList<CurrencyType> GrantableCurrencies =
    [
        CurrencyType.Coin, CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster4,
        CurrencyType.Booster5, CurrencyType.Heart,
    ];

    /// <summary>
    /// A NonConsumable product must carry at least one of these effects; FailProofPurchase or
    /// SeasonalOffer alone does not qualify it.
    /// </summary>
    private static readonly ProductEffect[] Ownerships = [ProductEffect.NoAds, ProductEffect.StarterBundle, ProductEffect.SeasonPass, ProductEffect.CrazyCoins];

    private readonly Dictionary<string, StoreProduct> _byId;

    public StoreCatalog(IEnumerable<StoreProduct> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        Products = products.ToArray();
        // ToDictionary throws on a repeated id, so callers must pass unique ones; Parse drops
        // repeats beforehand, using the same ordinal comparison.
        _byId = Products.ToDictionary(product => product.Id, StringComparer.Ordinal);
    }

    /// <summary>The products, in file order.</summary>
    public IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>
    /// A null id is tested first because the dictionary lookup would throw on it; null and unknown
    /// ids both give null.
    /// </summary>
    public StoreProduct? Find(string? productId) => productId is not null && _byId.TryGetValue(productId, out var product) ? product : null;

    /// <summary>The catalogue of a content folder; a missing or unreadable file is one line (an error when unreadable) and an empty catalogue.</summary>
    public static StoreCatalog Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, RelativePath);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exceptions derive from IOException, so this handler must stay ahead of the next
            // one, or a missing file would be logged as an error.
            Log.Info($"The content folder has no {RelativePath}; nothing is on sale.");
            return new StoreCatalog([]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The store's products could not be read from '{path}' ({e.Message}); nothing is on sale.");
            return new StoreCatalog([]);
        }

        var catalog = Parse(text, path, out var problems);
        // Parse only collects its problems, so a caller that uses it directly has to report them
        // itself.
        foreach (var problem in problems) Log.Error(problem);
        return catalog;
    }

    /// <summary>
    /// Reads a catalogue text. Each problem is one line naming <paramref name="source"/> and the entry; a bad entry
    /// is left out, and a text that holds no catalogue at all gives an empty one.
    /// </summary>
    public static StoreCatalog Parse(string text, string source, out List<string> problems)
    {
        problems = [];
        JObject root;
        try
        {
            // Without DateParseHandling.None a title that looks like a date would become a date
            // token, and Text would no longer see a string. Nesting deeper than 32 levels throws a
            // JsonException, which is handled below.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 32 };
            // Throwing here sends valid JSON of the wrong shape, such as a bare list, through the
            // same handler as broken JSON.
            root = JToken.ReadFrom(reader) as JObject ?? throw new JsonReaderException("it is not a JSON object");
        }
        catch (JsonException e)
        {
            problems.Add($"{source}: the store's products could not be read ({e.Message}); nothing is on sale.");
            return new StoreCatalog([]);
        }

        if (root["products"] is not JArray entries)
        {
            problems.Add($"{source}: there is no \"products\" list; nothing is on sale.");
            return new StoreCatalog([]);
        }

        var products = new List<StoreProduct>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var label = string.Create(CultureInfo.InvariantCulture, $"products[{i}]");
            if (entries[i] is JObject entry && entry["id"] is JValue { Type: JTokenType.String } id) label += $" ('{id}')";
            var product = ReadProduct(entries[i], out var problem);
            // An id is claimed only by an entry that passed its own checks, so a bad entry does
            // not block a later good one with the same id. Of two good ones, the first in the file
            // wins. From here on problem decides, since product is not null for a repeat.
            if (product is not null && !ids.Add(product.Id)) problem = "its id is taken by an earlier product";
            if (problem is not null)
            {
                problems.Add($"{source}: {label}: {problem}; the product is left out.");
                continue;
            }

            // ReadProduct returns null only through Fail, which sets problem, so product cannot be
            // null here.
            products.Add(product!);
        }

        return new StoreCatalog(products);
    }

    private static StoreProduct? ReadProduct(JToken token, out string? problem)
    {
        problem = null;
        if (token is not JObject entry) return Fail("it is not an object", out problem);
        if (Text(entry, "id") is not { } id || !IdPattern().IsMatch(id)) return Fail("its \"id\" is not lower-case letters, digits, dots and underscores", out problem);
        if (Text(entry, "price") is not { Length: > 0 } price) return Fail("it has no \"price\" text", out problem);
        if (Text(entry, "kind") is not { } kindName || !TryName(kindName, out ProductKind kind)) return Fail("its \"kind\" is not Consumable or NonConsumable", out problem);
        var usd = 0.0;
        // A missing "usd" leaves the price at 0, but an explicit JSON null is a token of another
        // type and fails the entry. IsFinite is needed because the reader accepts NaN and Infinity
        // as floats.
        if (entry["usd"] is { } usdToken)
        {
            if (usdToken.Type is not (JTokenType.Integer or JTokenType.Float) || !double.IsFinite(usd = usdToken.Value<double>()) || usd < 0)
            {
                return Fail("its \"usd\" is not a price of 0 or more", out problem);
            }
        }

        var grants = new List<ProductGrant>();
        // The list may be missing, which means no grants; once present, a single bad grant rejects
        // the whole product, so it is never sold with part of its goods.
        if (entry["grants"] is { } grantsToken)
        {
            if (grantsToken is not JArray list) return Fail("its \"grants\" is not a list", out problem);
            for (var g = 0; g < list.Count; g++)
            {
                if (ReadGrant(list[g]) is not { } grant) return Fail(string.Create(CultureInfo.InvariantCulture, $"grants[{g}] is not a currency of {string.Join(", ", GrantableCurrencies)} with an amount of 1 to {MaxGrantAmount}"), out problem);
                if (grants.Any(other => other.Type == grant.Type)) return Fail(string.Create(CultureInfo.InvariantCulture, $"grants[{g}] names {grant.Type} a second time"), out problem);
                grants.Add(grant);
            }
        }

        var effects = new List<ProductEffect>();
        if (entry["effects"] is { } effectsToken)
        {
            if (effectsToken is not JArray list) return Fail("its \"effects\" is not a list", out problem);
            foreach (var item in list)
            {
                if (item is not JValue { Type: JTokenType.String } name || !TryName((string)name!, out ProductEffect effect)) return Fail($"its effect {item.ToString(Formatting.None)} is not one of {string.Join(", ", Enum.GetNames<ProductEffect>())}", out problem);
                // A repeated effect is dropped quietly, unlike a repeated currency, which fails
                // the product because its two amounts would conflict.
                if (!effects.Contains(effect)) effects.Add(effect);
            }
        }

        // Stays -1 unless the product has the SeasonalOffer effect; without that effect, a
        // "seasonalOfferIndex" in the entry is not looked at.
        var seasonalIndex = -1;
        if (effects.Contains(ProductEffect.SeasonalOffer))
        {
            if (entry["seasonalOfferIndex"] is not JValue { Type: JTokenType.Integer } index || (long)index! is < 0 or > 1000) return Fail("a SeasonalOffer product needs a \"seasonalOfferIndex\" of 0 to 1000", out problem);
            seasonalIndex = (int)(long)index;
        }

        if (grants.Count == 0 && effects.Count == 0) return Fail("it grants nothing", out problem);
        // For example, a NonConsumable with only a Coin grant is refused, while the same entry
        // with the NoAds effect passes.
        if (kind == ProductKind.NonConsumable && !effects.Any(Ownerships.Contains)) return Fail("a NonConsumable product must own something (" + string.Join(", ", Ownerships) + ")", out problem);
        // A missing or empty title is not an error: the id stands in for it, so Title is never
        // empty.
        return new StoreProduct
        {
            Id = id,
            Title = Text(entry, "title") is { Length: > 0 } title ? title : id,
            Kind = kind,
            PriceText = price,
            UsdPrice = usd,
            Grants = grants,
            Effects = effects,
            SeasonalOfferIndex = seasonalIndex,
        };
    }

    /// <summary>
    /// Gives null for every kind of bad grant, and the caller words one message for them all. An
    /// amount of 1 or 1000000000 passes; 0 and 1000000001 are out of range, and 2.5 fails earlier
    /// because it is not an integer token.
    /// </summary>
    private static ProductGrant? ReadGrant(JToken token)
    {
        if (token is not JObject grant) return null;
        if (Text(grant, "type") is not { } typeName || !TryName(typeName, out CurrencyType type) || !GrantableCurrencies.Contains(type)) return null;
        if (grant["amount"] is not JValue { Type: JTokenType.Integer } amountToken) return null;
        // A number past 64 bits reads as a big integer, which is no amount.
        if (amountToken.Value is not long amount || amount is < 1 or > MaxGrantAmount) return null;
        return new ProductGrant(type, amount);
    }

    /// <summary>
    /// A missing entry and one of another type both give null, so a number is not converted to
    /// text; an empty string is returned as it is, and callers that need content check its length
    /// or pattern.
    /// </summary>
    private static string? Text(JObject entry, string name) => entry[name] is JValue { Type: JTokenType.String } value ? (string?)value : null;

    // Names only: an enum parse would also take numbers and comma lists.
    private static bool TryName<T>(string name, out T value)
        where T : struct, Enum
    {
        value = default;
        // The match is case-sensitive: "Coin" is accepted and "coin" is not. Once it succeeds, the
        // parse below cannot fail.
        if (!Enum.GetNames<T>().Contains(name, StringComparer.Ordinal)) return false;
        value = Enum.Parse<T>(name);
        return true;
    }

    /// <summary>
    /// Returns a null product so that a check can set the reason and leave ReadProduct in one
    /// statement.
    /// </summary>
    private static StoreProduct? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    [GeneratedRegex("^[a-z0-9_.]{1,64}$")]
    private static partial Regex IdPattern();
}
