using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Art;

/// <summary>The picture of each currency a bundle or reward can hold, by sprite name.</summary>
public static class CurrencyArt
{
    private static readonly CurrencyType[] Pictured =
    [
        CurrencyType.Coin, CurrencyType.Booster1, CurrencyType.Booster2, CurrencyType.Booster3, CurrencyType.Booster4,
        CurrencyType.Booster5, CurrencyType.Heart, CurrencyType.Jewel, CurrencyType.NoAds,
    ];

    /// <summary>The sprite name of a currency's picture; the coin for a currency without one of its own.</summary>
    public static string IconName(CurrencyType type) => type switch
    {
        CurrencyType.Coin => "coin",
        CurrencyType.Booster1 => "booster_magnet",
        CurrencyType.Booster2 => "booster_shuffle",
        CurrencyType.Booster3 => "booster_bounce",
        CurrencyType.Booster4 => "booster_vacuum",
        CurrencyType.Booster5 => "booster_extra_slot",
        CurrencyType.Heart => "heart",
        CurrencyType.Jewel => "star",
        CurrencyType.NoAds => "cross",
        _ => "coin",
    };

    public static Sprite Icon(CurrencyType type) => SpriteLibrary.Current.Get(IconName(type));

    /// <summary>The icon list a bundle flag checks its configurations against.</summary>
    public static List<CurrencyIcon> Icons() => Pictured.Select(type => new CurrencyIcon { type = type, icon = Icon(type) }).ToList();
}
