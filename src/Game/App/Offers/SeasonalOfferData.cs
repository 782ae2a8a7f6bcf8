using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;

namespace VoxelVolley.Game.App.Offers;

/// <summary>One seasonal offer: its bundle (a settings name) and the sprites of its popup's header, backdrop and button.</summary>
public sealed class SeasonalOfferData
{
    /// <summary>The settings name of the offer's bundle (content/settings/NAME.json).</summary>
    public string bundle = string.Empty;

    /// <summary>The header's caption.</summary>
    public string title = string.Empty;

    public string headerSprite = string.Empty;

    public string bgSprite = string.Empty;

    public string buttonSprite = string.Empty;

    /// <summary>The bundle asset, or null when the entry names none.</summary>
    public ShopBundleSO? Bundle => string.IsNullOrEmpty(bundle) ? null : Resources.Load<ShopBundleSO>(bundle);
}
