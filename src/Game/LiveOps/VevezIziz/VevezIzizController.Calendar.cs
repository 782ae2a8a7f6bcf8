using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.VevezIziz;

// The race's clock and cycles: a cycle starts on Monday, Thursday and Saturday at 00:00, local time.
public sealed partial class VevezIzizController
{
    /// <summary>The days after the week's Monday on which a cycle starts.</summary>
    public static readonly IReadOnlyList<int> CycleStartDayOffsets = [0, 3, 5];

    private static readonly SavedFloat s_creativeTimeOffsetSeconds = new("VevezIzizCreativeTimeOffsetSeconds", 0f);
    private static readonly LiveOpsClock s_clock = new(s_creativeTimeOffsetSeconds);

    /// <summary>The race's own clock: local time plus the developer offset. Every time of the race is on it.</summary>
    public static DateTime Now => s_clock.Now;

    /// <summary>The developer offset of <see cref="Now"/>, in seconds; kept until the next reset.</summary>
    public static float CreativeTimeOffsetSeconds
    {
        get => s_creativeTimeOffsetSeconds.Value;
        set => s_creativeTimeOffsetSeconds.Value = value;
    }

    /// <summary>The start of the cycle that holds <paramref name="time"/>.</summary>
    public static DateTime GetStartOfCycle(DateTime time)
    {
        var week = LiveOpsCalendar.StartOfWeek(time);
        var day = (time.Date - week).Days;
        var offset = CycleStartDayOffsets[0];
        foreach (var start in CycleStartDayOffsets)
        {
            if (start <= day) offset = start;
        }

        return week.AddDays(offset);
    }

    /// <summary>The start of the first cycle after the one that holds <paramref name="time"/>: the next Monday after the last one of a week.</summary>
    public static DateTime GetNextCycleStart(DateTime time)
    {
        var week = LiveOpsCalendar.StartOfWeek(time);
        var day = (time.Date - week).Days;
        foreach (var start in CycleStartDayOffsets)
        {
            if (start > day) return week.AddDays(start);
        }

        return week.AddDays(7);
    }
}
