using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>The daily quests' settings asset.</summary>
public class DailyQuestSo : SettingsAsset
{
    /// <summary>The kinds of daily quest; only the four booster kinds stand for currencies.</summary>
    public enum DailyQuestType
    {
        CompleteLevel = 0,
        Duration = 1,
        PlayOn = 2,
        Booster1 = 3,
        Booster2 = 4,
        Booster3 = 5,
        Booster4 = 6,
        WinStreak = 7,
        Collect = 8,
    }
}
