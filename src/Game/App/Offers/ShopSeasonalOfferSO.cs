using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Offers;

/// <summary>The seasonal offers: the live-ops flag picks one entry by its index.</summary>
public sealed class ShopSeasonalOfferSO : SettingsAsset
{
    public List<SeasonalOfferData> seasonalOfferData = [];
}
