using System.Globalization;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop.Store;

/// <summary>
/// A product of the store: its id, the price as the store shows it, and what a purchase of it grants (the
/// currencies it credits and the effects it sets in the save).
/// </summary>
public sealed record StoreProduct
{
    public required string Id { get; init; }

    public required string Title { get; init; }

    public required ProductKind Kind { get; init; }

    /// <summary>The price as the store would show it ("$1.99").</summary>
    public required string PriceText { get; init; }

    /// <summary>The price in US dollars, added to the player's spend.</summary>
    public double UsdPrice { get; init; }

    public IReadOnlyList<ProductGrant> Grants { get; init; } = [];

    public IReadOnlyList<ProductEffect> Effects { get; init; } = [];

    /// <summary>The seasonal offer entry a <see cref="ProductEffect.SeasonalOffer"/> product belongs to.</summary>
    public int SeasonalOfferIndex { get; init; } = -1;

    public bool Has(ProductEffect effect) => Effects.Contains(effect);

    /// <summary>
    /// Why contents shown to the player differ from what this product grants, or null when they match: every
    /// currency and amount alike (in any order), and a no-ads line exactly when the product owns no-ads.
    /// </summary>
    public string? ContentsMismatch(IEnumerable<(CurrencyType Type, long Amount)> contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        var shown = contents.ToList();
        var noAds = shown.RemoveAll(line => line.Type == CurrencyType.NoAds) > 0;
        if (noAds != Has(ProductEffect.NoAds)) return noAds ? $"it shows no-ads, which '{Id}' does not grant" : $"it does not show the no-ads that '{Id}' grants";
        var granted = Grants.Select(grant => (grant.Type, grant.Amount)).OrderBy(line => line.Type).ToList();
        shown.Sort((a, b) => a.Type.CompareTo(b.Type));
        if (granted.SequenceEqual(shown)) return null;
        return string.Format(CultureInfo.InvariantCulture, "it shows {0} where '{1}' grants {2}", Describe(shown), Id, Describe(granted));
    }

    private static string Describe(List<(CurrencyType Type, long Amount)> lines) =>
        lines.Count == 0 ? "nothing" : string.Join(", ", lines.Select(line => string.Create(CultureInfo.InvariantCulture, $"{line.Amount} {line.Type}")));
}
