/*
 * Decides when the no-ads offer is visible and ties its popup to the product in the assigned
 * ShopNoAdsSO. The overrides hand the base class its column, discount, keys and rule, while the
 * shop initialisation handler refreshes the state and binds the price button. Between enable and
 * disable, a refresh of the live-ops flags also refreshes the offer.
 */
using VoxelVolley.Game.Ads;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Offers;

/// <summary>The no-ads offer: shown while no-ads is not owned, from its rule's home level, with the no-ads item's price and discount.</summary>
public sealed class NoAdsOfferButton : ForcedIapOfferButton
{
    private bool _listening;

    public ShopNoAdsSO? noAdsSo { get; set; }

    /// <summary>The popup's pay button.</summary>
    public PriceButton? priceButton { get; set; }

    public override MetaScreenType Type => MetaScreenType.NoAdsOffer;

    public override int ColumnIndex => 4;

    public override int DiscountAmount => noAdsSo?.discountAmount ?? 0;

    public override bool IsOfferVisible => !ZelvAdLogicManager.IsNoAds.Value && IsHomeUnlocked && IsSellable(noAdsSo);

    protected override string TrackerKey => "NoAds";

    protected override string OfferKey => SatoriOfferPopupConfigFlag.NoAdsKey;

    protected override GameAction PopupShownEvent => EventManager.CustomZelvEvents.OnNoAdsPopupShown;

    protected override OfferPopupRule RuleOf(SatoriOfferPopupConfigFlag config) => config.noAds;

    protected override void OnInitOtherShopItemsOutsideOfShopHandler()
    {
        RefreshOfferState();
        // The refresh above comes first, so the state is brought up to date even when no-ads is
        // owned or a reference is missing and nothing gets bound.
        if (ZelvAdLogicManager.IsNoAds.Value || noAdsSo is null || priceButton is null) return;
        priceButton.Bind(noAdsSo.productId, noAdsSo.title);
        ClosesOnPurchase(priceButton);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The marker is set only once a config manager exists, so an enable without one subscribes
        // nothing and the next enable tries again.
        if (_listening || RemoteConfigManager.Instance is not { } config) return;
        _listening = true;
        config.OnSatoriFlagsRefreshed += RefreshOfferState;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_listening) return;
        _listening = false;
        if (RemoteConfigManager.Instance is { } config) config.OnSatoriFlagsRefreshed -= RefreshOfferState;
    }
}
