using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// The clock of the offers' windows, weeks and limits: the wall clock, except that it never goes back. A device
/// clock set back (to see an offer again, or to claim a week's free steps twice) finds the offers where the latest
/// time they saw left them, until the real time passes it again.
/// </summary>
public static class OfferClock
{
    /// <summary>The preference that keeps the latest time seen (UTC, whole seconds).</summary>
    public const string LatestSeenKey = "OfferClockLatestSeenUtc";

    private static readonly SavedDateTime s_latestSeenUtc = new(LatestSeenKey, DateTime.MinValue);

    /// <summary>UTC now, or the latest time seen when the wall clock reads earlier.</summary>
    public static DateTime UtcNow
    {
        get
        {
            var now = DateTime.SpecifyKind(Time.UtcNow, DateTimeKind.Utc);
            var latest = DateTime.SpecifyKind(s_latestSeenUtc.Value, DateTimeKind.Utc);
            if (now < latest) return latest;
            // Kept to the second, as the preference keeps it; a read in the same second changes nothing.
            if ((now - latest).TotalSeconds >= 1) s_latestSeenUtc.Value = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
            return now;
        }
    }

    /// <summary>Local now on the same terms: <see cref="UtcNow"/> in the device's current local offset.</summary>
    public static DateTime Now
    {
        get
        {
            var utc = UtcNow;
            var offset = Time.Now - Time.UtcNow;
            return DateTime.SpecifyKind(utc + offset, DateTimeKind.Local);
        }
    }
}
