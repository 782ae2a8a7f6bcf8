namespace VoxelVolley.Game.App.Shop;

/// <summary>A bundle card of the shop, also shown in the fail panel's carousel.</summary>
public sealed class ShopPanelBundleItem : ShopPanelItemBase
{
    public ShopBundleOfferController? offerController { get; set; }

    public ShopBundleSO? Bundle { get; private set; }

    public override void Initialize(ShopBundleSO bundle)
    {
        base.Initialize(bundle);
        Bundle = bundle;
        offerController?.Initialize(bundle);
    }

    public void RefreshIfBundleChanged() => offerController?.RefreshIfBundleChanged();
}
