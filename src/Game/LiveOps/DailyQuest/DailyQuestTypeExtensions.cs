using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>Between the first four boosters and the daily-quest kinds about them.</summary>
public static class DailyQuestTypeExtensions
{
    /// <summary>The daily-quest kind of one of the first four boosters.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Any other currency.</exception>
    public static DailyQuestSo.DailyQuestType ToDailyQuestType(this CurrencyType currencyType) => currencyType switch
    {
        >= CurrencyType.Booster1 and <= CurrencyType.Booster4 => (DailyQuestSo.DailyQuestType)((int)currencyType + 2),
        _ => throw new ArgumentOutOfRangeException(nameof(currencyType), currencyType, null),
    };

    /// <summary>The booster a booster daily quest is about.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A quest kind that is not about a booster.</exception>
    public static CurrencyType ToCurrencyType(this DailyQuestSo.DailyQuestType dailyQuestType) => dailyQuestType switch
    {
        >= DailyQuestSo.DailyQuestType.Booster1 and <= DailyQuestSo.DailyQuestType.Booster4 => (CurrencyType)((int)dailyQuestType - 2),
        _ => throw new ArgumentOutOfRangeException(nameof(dailyQuestType), dailyQuestType, null),
    };
}
