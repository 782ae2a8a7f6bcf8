/*
 * Gives shop items their shared first step: each Initialize overload rejects a null asset and
 * hands its texts to TakeName, which renames the game object and fills the title. A subclass
 * overrides the overload for its asset and calls the base version before adding its own parts.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shop;

/// <summary>An item of the shop: it takes its asset's name and shows the asset's title.</summary>
public abstract class ShopPanelItemBase : Behaviour
{
    public Text? title { get; set; }

    public virtual void Initialize(ShopBundleSO bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        TakeName(bundle.ResourceName, bundle.productId, bundle.title);
    }

    public virtual void Initialize(ShopNoAdsSO noAds)
    {
        ArgumentNullException.ThrowIfNull(noAds);
        TakeName(noAds.ResourceName, noAds.productId, noAds.title);
    }

    public virtual void Initialize(ShopPackSO pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        TakeName(pack.ResourceName, string.Empty, pack.title);
    }

    private void TakeName(string resourceName, string productId, string caption)
    {
        // The product id is only a fallback; when both texts are empty, as for a pack without a
        // resource name, the object keeps its name.
        var name = string.IsNullOrEmpty(resourceName) ? productId : resourceName;
        if (!string.IsNullOrEmpty(name)) GameObject.Name = name;
        if (title is not null) title.Value = caption;
    }
}
