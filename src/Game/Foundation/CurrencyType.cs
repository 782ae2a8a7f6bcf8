namespace VoxelVolley.Game.Foundation;

/// <summary>The player's currencies and stocks. The member names double as analytics strings.</summary>
public enum CurrencyType
{
    Coin = 0,
    Booster1 = 1,
    Booster2 = 2,
    Booster3 = 3,
    Booster4 = 4,
    Heart = 5,
    Jewel = 6,
    NoAds = 7,
    DailyQuestStar = 8,
    Booster5 = 9,
    PreBooster1 = 10,
    PreBooster2 = 11,
    PreBooster3 = 12,
    PreBooster4 = 13,
    PreBooster5 = 14,
}
