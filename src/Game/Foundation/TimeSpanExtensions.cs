using System.Globalization;

namespace VoxelVolley.Game.Foundation;

/// <summary>Spans of time: the countdown text every timer shows.</summary>
public static class TimeSpanExtensions
{
    /// <summary>The countdown text of every timer, from the largest non-zero component of the span.</summary>
    public static string GetTimeText(this TimeSpan span)
    {
        var culture = CultureInfo.InvariantCulture;
        if (span.Days > 0) return string.Format(culture, "{0}d {1}h", span.Days, span.Hours);
        if (span.Hours > 0) return string.Format(culture, "{0}h {1:00}m", span.Hours, span.Minutes);
        if (span.Minutes > 0) return string.Format(culture, "{0}m {1:00}s", span.Minutes, span.Seconds);
        return string.Format(culture, "{0}s", span.Seconds);
    }
}
