namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The screens that can take over the home screen by themselves, in the order they take turns: the value is the
/// priority, lower first. Triggered offers are ordered by the same values.
/// </summary>
public enum MetaScreenType
{
    DailyDelivery = 0,
    JewelCollect = 1,
    Journey = 2,
    SeasonPassResult = 3,
    SeasonPassTutorial = 4,
    MidGameLeaderboardResult = 5,
    MidGameLeaderboardTutorial = 6,
    LateGameLeaderboardResult = 7,
    LateGameLeaderboardTutorial = 8,
    WinStreakTutorial = 9,
    WinStreak = 10,
    ChainOffer = 11,
    NoAdsOffer = 12,
    NoAdsBundleOffer = 13,
    StarterOffer = 14,
    SuperHardOffer = 15,
    SeasonalOffer = 16,
    ProfileTutorial = 17,
    VevezIziz = 18,
    RainbowShooter = 19,
    JewelTutorial = 20,
    CrazyCoins = 21,
}
