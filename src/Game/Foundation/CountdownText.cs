using System.Globalization;

namespace VoxelVolley.Game.Foundation;

/// <summary>The clock-style texts of the lives timers, from a number of seconds (negative reads as 0).</summary>
public static class CountdownText
{
    /// <summary>Whole total minutes and seconds: "MM:SS" (90 minutes read "90:00").</summary>
    public static string MinutesSeconds(long seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (int)span.TotalMinutes, span.Seconds);
    }

    /// <summary>Whole total hours, minutes and seconds: "HH:MM:SS".</summary>
    public static string HoursMinutesSeconds(long seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds);
    }

    /// <summary>"HH:MM:SS" from one hour up, "MM:SS" below.</summary>
    public static string HoursWhenLong(long seconds) => seconds >= 3600 ? HoursMinutesSeconds(seconds) : MinutesSeconds(seconds);
}
