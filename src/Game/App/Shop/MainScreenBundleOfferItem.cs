using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shop;

/// <summary>The bundle view inside an offer popup.</summary>
public sealed class MainScreenBundleOfferItem : Behaviour
{
    public ShopBundleOfferController? offerController { get; set; }

    /// <summary>The card the view sits on, when it has one: it shows the bundle's discount too.</summary>
    public ShopPanelBundleItem? bundleItem { get; set; }

    public void Initialize(ShopBundleSO bundle)
    {
        if (bundleItem is not null) bundleItem.Initialize(bundle);
        else offerController?.Initialize(bundle);
    }

    public void RefreshIfBundleChanged() => offerController?.RefreshIfBundleChanged();
}
