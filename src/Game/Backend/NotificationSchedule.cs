namespace VoxelVolley.Game.Backend;

/// <summary>
/// When each reminder fires, reckoned in UTC: comeback reminders 1 to 42 days on, the lives-full reminder when
/// the lives will be full, the win-streak reminder 36 hours on, and the tournament reminder 10 hours after its
/// cycle's end, or, when that has passed, at 10:00 of the player's next day. Local times (the cycle's end, the
/// next day's 10:00) are converted once, in the player's time zone; one that a clock change skips moves past the gap.
/// </summary>
public static class NotificationSchedule
{
    public static readonly int[] ComebackDays = [1, 3, 7, 14, 21, 28, 35, 42];

    public const int ComebackIdBase = 1000;
    public const int HeartsFullId = 1100;
    public const int RizErudId = 1101;
    public const int CrownTournamentId = 1102;
    public const int RizErudDelayHours = 36;
    public const int CrownTournamentHourOfDay = 10;
    public const int CrownTournamentDelayHours = 10;

    /// <summary>The comeback reminders: id 1000 + day, due that many days after <paramref name="nowUtc"/>.</summary>
    public static IEnumerable<(int Id, DateTime FireUtc)> Comebacks(DateTime nowUtc) =>
        ComebackDays.Select(day => (ComebackIdBase + day, nowUtc.AddDays(day)));

    /// <summary>
    /// When the tournament reminder fires for a cycle that ends at <paramref name="cycleEndLocal"/> (the player's
    /// local time in <paramref name="zone"/>): 10 hours after the end, or, when that is not later than now, at
    /// 10:00 local time of the day after today.
    /// </summary>
    public static DateTime CrownTournamentFireUtc(DateTime cycleEndLocal, DateTime nowUtc, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        nowUtc = DateTime.SpecifyKind(nowUtc, DateTimeKind.Utc);
        var target = ToUtc(cycleEndLocal, zone).AddHours(CrownTournamentDelayHours);
        if (target > nowUtc) return target;
        var today = TimeZoneInfo.ConvertTimeFromUtc(nowUtc, zone).Date;
        return ToUtc(today.AddDays(1).AddHours(CrownTournamentHourOfDay), zone);
    }

    /// <summary>A local time of <paramref name="zone"/> in UTC; one inside a gap a clock change skips is taken as the moment after the gap.</summary>
    public static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        var step = TimeSpan.Zero;
        while (zone.IsInvalidTime(unspecified + step) && step < TimeSpan.FromHours(3)) step += TimeSpan.FromMinutes(1);
        return TimeZoneInfo.ConvertTimeToUtc(unspecified + step, zone);
    }

    /// <summary>
    /// The time zone the game's wall clock shows: the system's when the clock is the system's, else one that keeps
    /// the clock's fixed distance from UTC.
    /// </summary>
    public static TimeZoneInfo ZoneOf(Engine.IWallClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (clock is Engine.SystemWallClock) return TimeZoneInfo.Local;
        var offset = TimeSpan.FromMinutes(Math.Round((clock.Now - clock.UtcNow).TotalMinutes));
        return offset == TimeSpan.Zero ? TimeZoneInfo.Utc : TimeZoneInfo.CreateCustomTimeZone("Game clock " + offset, offset, "Game clock", "Game clock");
    }
}
