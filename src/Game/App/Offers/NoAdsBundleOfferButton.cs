using VoxelVolley.Game.Ads;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Offers;

/// <summary>The no-ads bundle: shown while no-ads is not owned, from its rule's home level, with the contents its live-ops flag chooses.</summary>
public sealed class NoAdsBundleOfferButton : ForcedIapOfferButton
{
    public ShopBundleSO? bundleSo { get; set; }

    /// <summary>The bundle shown: the live-ops flag's copy of <see cref="bundleSo"/>, with the contents it chose.</summary>
    public ShopBundleSO? Bundle => bundleSo is null ? null : RemoteConfigManager.Instance?.NoAdsBundleConfig.GetBundle(bundleSo) ?? bundleSo;

    public override MetaScreenType Type => MetaScreenType.NoAdsBundleOffer;

    public override int ColumnIndex => 5;

    public override int DiscountAmount => bundleSo?.discountAmount ?? 0;

    public override bool IsOfferVisible => !ZelvAdLogicManager.IsNoAds.Value && IsHomeUnlocked && IsSellable(Bundle);

    protected override string TrackerKey => "NoAdsBundle";

    protected override string OfferKey => SatoriOfferPopupConfigFlag.NoAdsBundleKey;

    protected override OfferPopupRule RuleOf(SatoriOfferPopupConfigFlag config) => config.noAdsBundle;

    protected override void OnInitOtherShopItemsOutsideOfShopHandler()
    {
        RefreshOfferState();
        if (IsSellable(Bundle)) SpawnBundleView(Bundle!);
    }

    protected override void BeforeShowPopup()
    {
        RemoteConfigManager.Instance?.NoAdsBundleConfig.RefreshBundle();
        spawnedMainScreenItem?.RefreshIfBundleChanged();
    }
}
