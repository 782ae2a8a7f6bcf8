using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shop;

/// <summary>The bundle view inside an offer popup.</summary>
public sealed class MainScreenBundleOfferItem : Behaviour
{
    public ShopBundleOfferController? offerController { get; set; }

    public void Initialize(ShopBundleSO bundle) => offerController?.Initialize(bundle);

    public void RefreshIfBundleChanged() => offerController?.RefreshIfBundleChanged();
}
