using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shop;

/// <summary>An item of the shop: it takes its asset's name and shows its title.</summary>
public abstract class ShopPanelItemBase : Behaviour
{
    public Text? title { get; set; }

    public virtual void Initialize(ShopBundleSO bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var name = string.IsNullOrEmpty(bundle.ResourceName) ? bundle.productId : bundle.ResourceName;
        if (!string.IsNullOrEmpty(name)) GameObject.Name = name;
        if (title is not null) title.Value = bundle.title;
    }
}
