using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.App.Shop.Store;

namespace VoxelVolley.Game.App.Offers;

/// <summary>A paid step of the chain offer: its bundle's card, bought through the store with its price button.</summary>
public sealed class PaidOfferButton : OfferButton
{
    private bool _listening;

    /// <summary>The bundle card on the same object.</summary>
    public ShopPanelBundleItem? bundleItem { get; set; }

    public ShopBundleOfferController? OfferController => bundleItem?.offerController;

    public override IReadOnlyList<ShopBundleSO.BundleOfferDetails> Rewards => Data?.PaidBundle?.bundleOfferElements ?? [];

    public override IReadOnlyList<BundleOffer> RewardEntries => OfferController?.Offers ?? [];

    public override void Initialize(ChainOfferData data, BaseChainOfferController controller)
    {
        base.Initialize(data, controller);
        if (data.PaidBundle is not { } bundle) return;
        bundleItem?.Initialize(bundle);
        if (_listening || OfferController?.PriceButton is not { } price) return;
        _listening = true;
        price.PurchaseFinished += OnPurchaseFinished;
    }

    private void OnPurchaseFinished(PurchaseOutcome outcome)
    {
        // The store has credited the bundle: the step only moves the chain on.
        if (outcome == PurchaseOutcome.Delivered) Controller?.OnOfferClaimed(this);
    }
}
