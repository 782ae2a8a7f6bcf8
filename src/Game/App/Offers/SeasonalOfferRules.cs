using System.Globalization;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// The seasonal offer's calendar, read from its live-ops flag: when its window opens and closes (UTC), which year
/// it belongs to, and the preference that marks an entry bought for a year.
/// </summary>
public static class SeasonalOfferRules
{
    /// <summary>The last second a Unix time may name (the end of year 9999).</summary>
    public const long MaxUnixSeconds = 253402300799;

    public const string PurchasedYearKeyPrefix = "SeasonalOfferPurchasedYear_";

    /// <summary>0 opens from the beginning; a time of 1 to <see cref="MaxUnixSeconds"/> opens then; anything else never opens.</summary>
    public static DateTime StartTime(SatoriSeasonalOfferFlag flag) => flag.startTimeInSeconds switch
    {
        0 => DateTime.MinValue,
        >= 1 and <= MaxUnixSeconds => FromUnix(flag.startTimeInSeconds),
        _ => DateTime.MaxValue,
    };

    /// <summary>A time of 1 to <see cref="MaxUnixSeconds"/> closes then; anything else, 0 included, is closed already.</summary>
    public static DateTime EndTime(SatoriSeasonalOfferFlag flag) =>
        flag.endTimeInSeconds is >= 1 and <= MaxUnixSeconds ? FromUnix(flag.endTimeInSeconds) : DateTime.MinValue;

    public static bool IsWithinWindow(SatoriSeasonalOfferFlag flag, DateTime utcNow) => StartTime(flag) <= utcNow && utcNow < EndTime(flag);

    /// <summary>The year of the start, or of <paramref name="utcNow"/> for an offer open from the beginning.</summary>
    public static int OfferYear(SatoriSeasonalOfferFlag flag, DateTime utcNow) => flag.startTimeInSeconds != 0 ? StartTime(flag).Year : utcNow.Year;

    public static SavedInt PurchasedYear(int index) => new(PurchasedYearKeyPrefix + index.ToString(CultureInfo.InvariantCulture), 0);

    private static DateTime FromUnix(long seconds) => DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
}
