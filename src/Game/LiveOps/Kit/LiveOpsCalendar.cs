using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Kit;

/// <summary>
/// The calendar the live-ops cycles run on: local days from 00:00, weeks from Monday 00:00, seasons as calendar
/// months. Absolute day and week numbers are <see cref="DateTimeExtensions.GetAbsoluteDay"/> and
/// <see cref="DateTimeExtensions.GetAbsoluteWeek"/>; weekday windows are <see cref="WeekdayWindow"/>.
/// </summary>
public static class LiveOpsCalendar
{
    public static DateTime StartOfDay(DateTime time) => time.Date;

    public static DateTime StartOfNextDay(DateTime time) => time.Date.AddDays(1);

    /// <summary>Monday 00:00 of the week of <paramref name="time"/>.</summary>
    public static DateTime StartOfWeek(DateTime time) => time.GetStartOfWeek();

    /// <summary>Monday 00:00 after the week of <paramref name="time"/>: a week's last moment is Sunday 23:59:59.999.</summary>
    public static DateTime StartOfNextWeek(DateTime time) => time.GetStartOfWeek().AddDays(7);

    public static DateTime StartOfMonth(DateTime time) => new(time.Year, time.Month, 1, 0, 0, 0, time.Kind);

    public static DateTime StartOfNextMonth(DateTime time) => StartOfMonth(time).AddMonths(1);
}
