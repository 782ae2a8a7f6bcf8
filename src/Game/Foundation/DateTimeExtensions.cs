namespace VoxelVolley.Game.Foundation;

/// <summary>Calendar arithmetic on the ticks (the time zone kind is ignored): absolute days, weeks and months, and weekday windows.</summary>
public static class DateTimeExtensions
{
    private const long TicksPerDay = 864_000_000_000;

    /// <summary>Whole days since 1 January of year 1.</summary>
    public static int GetAbsoluteDay(this DateTime time) => (int)(time.Ticks / TicksPerDay);

    /// <summary>Weeks since the first Monday of year 1 (day 0 was a Monday), so a week runs Monday to Sunday.</summary>
    public static int GetAbsoluteWeek(this DateTime time) => time.GetAbsoluteDay() / 7;

    public static int GetAbsoluteMonth(this DateTime time) => time.Year * 12 + time.Month;

    public static bool IsInSameDay(this DateTime time, DateTime other) => time.GetAbsoluteDay() == other.GetAbsoluteDay();

    public static bool IsInSameWeek(this DateTime time, DateTime other) => time.GetAbsoluteWeek() == other.GetAbsoluteWeek();

    public static bool IsInSameMonth(this DateTime time, DateTime other) => time.GetAbsoluteMonth() == other.GetAbsoluteMonth();

    /// <summary>Midnight of the Monday on or before <paramref name="time"/>.</summary>
    public static DateTime GetStartOfWeek(this DateTime time) => time.Date.AddDays(-(((int)time.DayOfWeek + 6) % 7));

    public static bool IsBetweenDays(this DateTime time, DayOfWeek start, DayOfWeek end) => time.DayOfWeek.IsBetweenDays(start, end);

    /// <summary>Whether <paramref name="day"/> lies in the window from <paramref name="start"/> to <paramref name="end"/>, which may wrap past Saturday.</summary>
    public static bool IsBetweenDays(this DayOfWeek day, DayOfWeek start, DayOfWeek end) =>
        end >= start ? day >= start && day <= end : day >= start || day <= end;
}
