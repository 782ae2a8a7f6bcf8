using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shop;

/// <summary>A bundle card of the shop, also shown in the fail panel's carousel and the offer popups.</summary>
public sealed class ShopPanelBundleItem : ShopPanelItemBase
{
    /// <summary>The discount label's text: the percentage over "OFF".</summary>
    public const string DiscountFormat = "{0}%\nOFF";

    public ShopBundleOfferController? offerController { get; set; }

    /// <summary>Shown while the bundle has a discount.</summary>
    public GameObject? discountBadge { get; set; }

    public Text? discountText { get; set; }

    public ShopBundleSO? Bundle { get; private set; }

    public override void Initialize(ShopBundleSO bundle)
    {
        base.Initialize(bundle);
        Bundle = bundle;
        offerController?.Initialize(bundle);
        discountBadge?.SetActive(bundle.discountAmount > 0);
        if (bundle.discountAmount > 0 && discountText is not null) discountText.Value = string.Format(CultureInfo.InvariantCulture, DiscountFormat, bundle.discountAmount);
    }

    public void RefreshIfBundleChanged() => offerController?.RefreshIfBundleChanged();
}
