using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.CrazyCoins;

/// <summary>The crazy-coins pass as the level-end screens see it: whether its seven-day run is on, and the levels won during it.</summary>
public static class CrazyCoinsController
{
    public const int DurationDays = 7;

    /// <summary>When the run started, local time; the zero date means it has not started.</summary>
    public static readonly SavedDateTime CrazyCoinsStartDate = new("CrazyCoinsStartDate", default);

    private static readonly SavedInt s_shownCompletedLevelCount = new("CrazyCoinsShownCompletedLevelCount", 0);

    /// <summary>Levels won while the run was available.</summary>
    public static int CrazyCoinsShownCompletedLevelCount
    {
        get => s_shownCompletedLevelCount.Value;
        set => s_shownCompletedLevelCount.Value = value;
    }

    public static bool IsStarted => CrazyCoinsStartDate.Value != default;

    public static bool IsExpired => Time.Now >= CrazyCoinsStartDate.Value.AddDays(DurationDays);

    /// <summary>The run has started and not ended.</summary>
    public static bool IsAvailable => IsStarted && !IsExpired;
}
