using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Shop;

/// <summary>The no-ads item of the shop and the no-ads offer: its product, title, icon and the discount its offer shows.</summary>
public sealed class ShopNoAdsSO : SettingsAsset
{
    public string productId = string.Empty;

    public string title = string.Empty;

    /// <summary>A sprite name.</summary>
    public string icon = string.Empty;

    /// <summary>The line under the title.</summary>
    public string info = string.Empty;

    public int discountAmount;
}
