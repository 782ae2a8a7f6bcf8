using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop.Store;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop;

/// <summary>
/// The checks a shop asset passes before it is shown for sale: its product is on sale and grants what the asset
/// shows. A bad asset or entry is one line in the log and is left out; the rest of the shop stays.
/// </summary>
public static class ShopContentCheck
{
    /// <summary>The store sells anything at all; without a catalogue (said once as it starts) every item is left out quietly.</summary>
    public static bool IsStoreSelling => StoreManager.Instance is { Store.Products.Count: > 0 };

    /// <summary>Whether the bundle can be sold; when not, one line says why and where it is left out.</summary>
    public static bool IsSellable(ShopBundleSO? bundle, string usedBy)
    {
        // A content folder without the asset's file ships no such bundle: nothing to sell, nothing wrong.
        if (!IsStoreSelling || bundle is { productId.Length: 0, bundleOfferElements.Length: 0 }) return false;
        var problem = bundle is null ? "it is missing" : BundleProblem(bundle);
        if (problem is null) return true;
        Log.Error($"{usedBy}: the bundle '{Name(bundle?.ResourceName, bundle?.productId)}' is left out: {problem}.");
        return false;
    }

    /// <summary>Why the bundle cannot be sold, or null.</summary>
    public static string? BundleProblem(ShopBundleSO bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (bundle.bundleOfferElements is not { Length: > 0 } elements) return "it lists no contents";
        if (elements.Any(element => element is null || element.amount <= 0)) return "a content line is empty or has no amount";
        if (elements.Any(element => !SpriteLibrary.Current.Contains(element.icon))) return "a content line names an icon there is no picture for";
        return ProductProblem(bundle.productId, elements.Select(element => (element.type, element.amount)));
    }

    /// <summary>Why <paramref name="productId"/> cannot sell these contents (not on sale, or it grants others), or null.</summary>
    public static string? ProductProblem(string? productId, IEnumerable<(CurrencyType Type, long Amount)> contents)
    {
        if (string.IsNullOrEmpty(productId)) return "it names no product";
        if (StoreManager.Instance?.FindProduct(productId) is not { } product) return $"the store does not sell '{productId}'";
        return product.ContentsMismatch(contents);
    }

    public static bool IsSellable(ShopNoAdsSO? noAds, string usedBy)
    {
        if (!IsStoreSelling || noAds is { productId.Length: 0 }) return false;
        string? problem = null;
        if (noAds is null) problem = "it is missing";
        else if (StoreManager.Instance?.FindProduct(noAds.productId) is not { } product) problem = $"the store does not sell '{noAds.productId}'";
        else if (!product.Has(ProductEffect.NoAds)) problem = $"'{noAds.productId}' does not grant no-ads";
        if (problem is null) return true;
        Log.Error($"{usedBy}: the no-ads item '{Name(noAds?.ResourceName, noAds?.productId)}' is left out: {problem}.");
        return false;
    }

    /// <summary>The pack's offers that can be sold, in order; each one that cannot is one line and left out.</summary>
    public static ShopPackSO.PackOfferDetails[] SellableOffers(ShopPackSO pack, string usedBy)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var kept = new List<ShopPackSO.PackOfferDetails>();
        if (!IsStoreSelling) return [];
        for (var i = 0; i < (pack.packOfferElements?.Length ?? 0); i++)
        {
            var offer = pack.packOfferElements![i];
            var problem = offer is null ? "it is empty"
                : !SpriteLibrary.Current.Contains(offer.icon) ? $"there is no picture '{offer.icon}'"
                : !float.IsFinite(offer.iconScale) || offer.iconScale <= 0f ? "its icon scale is not a positive number"
                : ProductProblem(offer.productId, [(offer.type, offer.amount)]);
            if (problem is null)
            {
                kept.Add(offer!);
                continue;
            }

            Log.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{usedBy}: offer {i} of the pack '{Name(pack.ResourceName, null)}' is left out: {problem}."));
        }

        return kept.ToArray();
    }

    private static string Name(string? resourceName, string? productId) => !string.IsNullOrEmpty(resourceName) ? resourceName : productId ?? "?";
}
