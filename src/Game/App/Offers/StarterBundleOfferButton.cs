/*
 * Offers the starter bundle until the cloud save marks it purchased, supplying the base class with
 * the bundle's discount, screen type, keys and popup rule. Shop initialisation refreshes the
 * state, then spawns the bundle's card.
 */
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Offers;

/// <summary>The starter bundle: shown until it is bought, from its rule's home level.</summary>
public sealed class StarterBundleOfferButton : ForcedIapOfferButton
{
    public ShopBundleSO? bundleSo { get; set; }

    public override MetaScreenType Type => MetaScreenType.StarterOffer;

    public override int ColumnIndex => 2;

    public override int DiscountAmount => bundleSo?.discountAmount ?? 0;

    public override bool IsOfferVisible => !CloudSaveData.Instance.IsStarterBundlePurchased.Value && IsHomeUnlocked && IsSellable(bundleSo);

    protected override string TrackerKey => "StarterBundle";

    protected override string OfferKey => SatoriOfferPopupConfigFlag.StarterKey;

    protected override GameAction PopupShownEvent => EventManager.CustomZelvEvents.OnStarterPopupShown;

    protected override OfferPopupRule RuleOf(SatoriOfferPopupConfigFlag config) => config.starter;

    protected override void OnInitOtherShopItemsOutsideOfShopHandler()
    {
        RefreshOfferState();
        // The card depends only on the bundle being sellable, not on IsOfferVisible, so it can be
        // built before the home level is reached.
        if (IsSellable(bundleSo)) SpawnBundleView(bundleSo!);
    }
}
