using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop;

/// <summary>A bundle of the shop: its kind, title, price label and contents in display order.</summary>
public sealed class ShopBundleSO : SettingsAsset
{
    public BundleOfferType offerType;

    public string title = string.Empty;

    /// <summary>The store product the bundle sells.</summary>
    public string productId = string.Empty;

    public BundleOfferDetails[] bundleOfferElements = [];

    /// <summary>The discount percentage an offer button shows.</summary>
    public int discountAmount;

    /// <summary>A copy with the same kind and title whose contents and product come from a remote configuration.</summary>
    public ShopBundleSO WithContents(string product, BundleOfferDetails[] elements) => new()
    {
        offerType = offerType,
        title = title,
        productId = product,
        bundleOfferElements = elements,
        discountAmount = discountAmount,
    };

    /// <summary>One line of the contents: a currency, its icon (a sprite name), the amount and an optional caption.</summary>
    public sealed class BundleOfferDetails
    {
        public CurrencyType type;

        public string icon = string.Empty;

        public long amount;

        public string info = string.Empty;
    }
}
