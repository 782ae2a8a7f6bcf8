using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Kit;

/// <summary>
/// A run of whole weekdays, <see cref="First"/> to <see cref="Last"/> both included, repeating every week. When
/// <see cref="Last"/> comes before <see cref="First"/> the window wraps over the week's end (Friday to Monday),
/// so one window can lie in two calendar weeks: it is named by the day it began, never by a week number.
/// </summary>
public readonly record struct WeekdayWindow(DayOfWeek First, DayOfWeek Last)
{
    /// <summary>1 to 7 days.</summary>
    public int LengthInDays => ((int)Last - (int)First + 7) % 7 + 1;

    public bool Contains(DateTime time) => time.IsBetweenDays(First, Last);

    /// <summary>00:00 of the latest <see cref="First"/> on or before <paramref name="time"/>: the start of the window it lies in, or of the last one before it.</summary>
    public DateTime StartOf(DateTime time) => time.Date.AddDays(-(((int)time.DayOfWeek - (int)First + 7) % 7));

    /// <summary>The end (exclusive) of the window <see cref="StartOf"/> names: 00:00 of the day after <see cref="Last"/>.</summary>
    public DateTime EndOf(DateTime time) => StartOf(time).AddDays(LengthInDays);

    /// <summary>00:00 of the first <see cref="First"/> after <paramref name="time"/>.</summary>
    public DateTime NextStart(DateTime time) => StartOf(time).AddDays(7);

    /// <summary>The absolute day of the window's start: the same all through one window, whichever weeks it spans.</summary>
    public int CycleId(DateTime time) => StartOf(time).GetAbsoluteDay();
}
