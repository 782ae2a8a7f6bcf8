/*
 * Fills a no-ads item from its asset, skipping any widget that is not set, and binds the price
 * button to the product id.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shop;

/// <summary>The no-ads item of the shop's list: its icon, title and price button.</summary>
public sealed class ShopPanelNoAdsItem : ShopPanelItemBase
{
    public Image? icon { get; set; }

    public Text? infoText { get; set; }

    public PriceButton? PriceButton { get; set; }

    public ShopNoAdsSO? NoAds { get; private set; }

    public override void Initialize(ShopNoAdsSO noAds)
    {
        // Runs first because it throws on null, before NoAds or a widget changes.
        base.Initialize(noAds);
        NoAds = noAds;
        if (icon is not null) icon.Sprite = SpriteLibrary.Current.Get(noAds.icon);
        if (infoText is not null) infoText.Value = noAds.info;
        PriceButton?.Bind(noAds.productId, noAds.title);
    }
}
