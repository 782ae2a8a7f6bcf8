using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Values many parts of the game share: the two stored counters behind the daily cap of rewarded ads, and (in
/// <see cref="ContentUnfolding"/>) the feature switches and the level numbers at which features first appear.
/// </summary>
public static class ZelvConstants
{
    private const string TotalRewardedUseCountKey = "TotalRewardedUseCount";
    private const string LastOfferResetDateKey = "LastOfferResetDate";

    /// <summary>
    /// Rewarded ads watched since the last daily reset; read every time, written at once without flushing. The
    /// count starts again at 0 with each new local day, whenever it is next read or written.
    /// </summary>
    public static int TotalRewardedUseCount
    {
        get
        {
            ResetDailyRewardedUseCountIfDue();
            return SaveManager.GetInt(TotalRewardedUseCountKey);
        }

        set
        {
            ResetDailyRewardedUseCountIfDue();
            SaveManager.SetInt(TotalRewardedUseCountKey, value);
        }
    }

    /// <summary>On a later local day than the last reset, the rewarded-ad use count goes back to 0 and the reset time is now.</summary>
    public static void ResetDailyRewardedUseCountIfDue()
    {
        var now = Time.Now;
        if (now.Date <= LastOfferResetDate.Date) return;
        SaveManager.SetInt(TotalRewardedUseCountKey, 0);
        LastOfferResetDate = now;
    }

    /// <summary>
    /// Local time of the last daily reset of <see cref="TotalRewardedUseCount"/>. Without a stored time it is one
    /// day before now, so the first start resets at once; unreadable stored text is logged and read the same way.
    /// </summary>
    public static DateTime LastOfferResetDate
    {
        get
        {
            if (!SaveManager.HasKey(LastOfferResetDateKey)) return Time.Now.AddDays(-1);
            var text = SaveManager.GetString(LastOfferResetDateKey);
            if (SaveManager.TryParseDateTime(text, out var value)) return value;
            // Throwing here would stop the game at every start; a reset one day early costs a player nothing.
            Log.Error($"Saved value '{LastOfferResetDateKey}' holds '{text}', which is not a date in the form \"{SaveManager.DateTimeFormat}\"; treating the last reset as a day ago.");
            return Time.Now.AddDays(-1);
        }

        set => SaveManager.SetDateTime(LastOfferResetDateKey, value);
    }

    /// <summary>Feature switches and the level numbers at which features unlock; each reader states its own comparison.</summary>
    public static class ContentUnfolding
    {
        /// <summary>A level number play never reaches: the feature is in effect off.</summary>
        private const int NeverReached = 999999;

        public static readonly bool IsShopInitializeAllowed = true;
        public static readonly bool IsAdjustInitializeAllowed = true;
        public static readonly bool IsPlayOnActive = true;
        public static readonly bool IsHoldToSeeBoardActive = true;
        public static readonly bool IsBoosterGeneratorAllowed = true;
        public static readonly bool IsMechanicTutorialAllowed = true;

        public static readonly int MainMenuLevel = 12;

        /// <summary>The home screen is unlocked at <paramref name="levelNumber"/>.</summary>
        public static bool IsMainMenuUnlockedAt(long levelNumber) => levelNumber >= MainMenuLevel;
        public static readonly int FirstWinStreakLevel = 42;
        public static readonly int FirstDailyQuestLevel = NeverReached;
        public static readonly int FirstProfileTutorialLevel = 14;
        public static readonly int FirstWinSequenceCheckLevel = 4;
        public static readonly int FirstLevelProgressionLevel = 5;
        public static readonly int FirstMetaProgressLevel = 10;
        public static readonly int FirstSeasonPassLevel = 26;
        public static readonly int FirstSeasonalOfferLevel = 46;
        public static readonly int FirstMidGameLeaderboardLevel = 22;
        public static readonly int FirstPushNotificationLevel = 10;
        public static readonly int FirstDailyDeliveryLevel = 17;
        private static readonly RuntimeLocal<int[]> s_firstRainbowShooterLevel = new(static () => [NeverReached]);

        /// <summary>
        /// The rainbow shooter is available only above this level number: never in the shipped game. A test or a
        /// tour may open the gate for its own game (<see cref="OpenRainbowShooterAbove"/>).
        /// </summary>
        public static int FirstRainbowShooterLevel => s_firstRainbowShooterLevel.Value[0];

        /// <summary>Makes the rainbow shooter available above <paramref name="levelNumber"/> in the running game only.</summary>
        public static void OpenRainbowShooterAbove(int levelNumber) => s_firstRainbowShooterLevel.Value[0] = levelNumber;
        public static readonly int FirstPersonalizeButtonLevel = 30;
    }
}
