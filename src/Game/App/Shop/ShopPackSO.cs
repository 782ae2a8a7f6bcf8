using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop;

/// <summary>A pack of the shop: a title over a row of offers, each one amount of a currency with its own product and price.</summary>
public sealed class ShopPackSO : SettingsAsset
{
    public string title = string.Empty;

    public PackOfferDetails[] packOfferElements = [];

    /// <summary>One offer of the pack.</summary>
    public sealed class PackOfferDetails
    {
        public CurrencyType type;

        /// <summary>A sprite name.</summary>
        public string icon = string.Empty;

        public float iconScale = 1f;

        public long amount;

        public string info = string.Empty;

        /// <summary>The store product the offer sells.</summary>
        public string productId = string.Empty;
    }
}
