using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Counts the player's returns to the home screen on the current local day; the count reads 0 on any later day
/// until the next visit. Forced offers pace themselves by it.
/// </summary>
public sealed class DailyMainMenuVisitCounter
{
    public const string CountKey = "MainMenuVisit_DailyCount";
    public const string DayKey = "MainMenuVisit_Day";

    private readonly SavedInt _count = new(CountKey);
    private readonly SavedDateTime _day = new(DayKey, DateTime.MinValue);

    /// <summary>The visits of today; 0 when the last one was on another day.</summary>
    public int Count => _day.Value.Date == Time.Now.Date ? _count.Value : 0;

    /// <summary>One more visit today (the first of a new day makes 1).</summary>
    public void RegisterVisit()
    {
        var count = Count;
        _day.Value = Time.Now.Date;
        _count.Value = count + 1;
    }

    /// <summary>Back to 0 for the rest of the day; the next visit makes 1.</summary>
    public void Reset() => _count.Value = 0;
}
