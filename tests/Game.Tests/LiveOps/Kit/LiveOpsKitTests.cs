/*
 * Tests time arithmetic on a wall clock that moves only when told to: LiveOpsClock with its saved
 * offset, AcceleratedWallClock, LiveOpsCalendar and WeekdayWindow. The clock tests move the
 * fixture's Clock or step the Host and compare exact results, so they do not depend on the day
 * they run. The calendar and window tests are tables of local dates around the awkward edges:
 * Monday midnight, the last second of Sunday, and the ends of months and years.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.LiveOps.Kit;

/// <summary>The live-ops clock with its developer offset, the sped-up clock and the calendar, on a stepped wall clock.</summary>
public sealed class LiveOpsKitTests : HostFixture
{
    /// <summary>
    /// Called with only a date it gives local midnight, the form in which the tables write starts
    /// and exclusive ends.
    /// </summary>
    private static DateTime Local(int year, int month, int day, int hour = 0, int minute = 0, int second = 0) =>
        new(year, month, day, hour, minute, second, DateTimeKind.Local);

    [Fact]
    public void The_clock_is_the_platform_time_plus_a_kept_developer_offset()
    {
        Host.RunOnMainThread(() =>
        {
            var clock = new LiveOpsClock(new SavedFloat("TestClockOffset"));
            Assert.Equal(Time.Now, clock.Now);

            clock.Shift(TimeSpan.FromHours(30));
            // The clock moves on after the shift, which shows that the offset is added to the
            // running platform time and does not freeze a moment.
            Clock.Advance(TimeSpan.FromMinutes(5));
            Assert.Equal(Time.Now + TimeSpan.FromHours(30), clock.Now);
            Assert.Equal(Time.UtcNow + TimeSpan.FromHours(30), clock.UtcNow);
            // The offset is kept in seconds, 30 x 3600 = 108000, so a second clock built on the
            // same key starts with the same 30 hours.
            Assert.Equal(30f * 3600f, PlayerPrefs.GetFloat("TestClockOffset"));
            Assert.Equal(TimeSpan.FromHours(30), new LiveOpsClock(new SavedFloat("TestClockOffset")).Offset);

            var deadline = Time.Now.Date.AddDays(3);
            // The clock still carries the 30 hours here; SetTimeLeft has to arrive at ten seconds
            // before the deadline whatever offset it finds.
            clock.SetTimeLeft(deadline, TimeSpan.FromSeconds(10));
            Assert.Equal(TimeSpan.FromSeconds(10), deadline - clock.Now);

            clock.ResetOffset();
            Assert.Equal(Time.Now, clock.Now);

            // A TimeSpan cannot be made from NaN, so a damaged saved value has to count as no
            // offset.
            PlayerPrefs.SetFloat("TestClockOffset", float.NaN);
            Assert.Equal(Time.Now, new LiveOpsClock(new SavedFloat("TestClockOffset")).Now);
            Assert.Same(LiveOpsClock.Shared, LiveOpsClock.Shared);
        });
    }

    [Fact]
    public void A_sped_up_clock_crosses_a_week_and_a_month_end_on_purpose()
    {
        // A Sunday, 22:00 UTC. Three hours later it is Monday 1 June, so week and month change
        // together.
        var start = new DateTime(2026, 5, 31, 22, 0, 0, DateTimeKind.Utc);
        var followed = AcceleratedWallClock.Following(Clock, 3600);
        Assert.Equal(Clock.UtcNow, followed.UtcNow);

        var sped = AcceleratedWallClock.Following(Clock, 3600, start);
        // Three seconds at a speed of 3600 are 10,800 seconds, or three hours.
        Clock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(start.AddHours(3), sped.UtcNow);
        Assert.Equal(6, sped.Now.Month);
        Assert.NotEqual(start.GetAbsoluteWeek(), sped.UtcNow.GetAbsoluteWeek());

        var stepped = AcceleratedWallClock.FollowingRealTime(start, 86_400, TimeSpan.FromHours(2));
        // The 60 steps make one second, which at 86,400 is one day; with the local offset of two
        // hours, Now reads 2 June 00:00.
        Host.Step(60);
        Assert.Equal(start.AddDays(1).AddHours(2), stepped.Now, TimeSpan.FromSeconds(1));
        Assert.Equal(DateTimeKind.Local, stepped.Now.Kind);
        Assert.Throws<ArgumentOutOfRangeException>(() => AcceleratedWallClock.Following(Clock, 0));
    }

    /// <summary>
    /// Monday midnight opens its own week, Sunday 23:59:59 still belongs to the Monday before, and
    /// the week of 1 January 2026 starts in December 2025.
    /// </summary>
    public static TheoryData<DateTime, DateTime, DateTime, DateTime> Boundaries => new()
    {
        // now, start of week, start of next week, start of month
        { Local(2026, 3, 4, 14), Local(2026, 3, 2), Local(2026, 3, 9), Local(2026, 3, 1) },
        { Local(2026, 3, 2), Local(2026, 3, 2), Local(2026, 3, 9), Local(2026, 3, 1) },
        { Local(2026, 3, 8, 23, 59, 59), Local(2026, 3, 2), Local(2026, 3, 9), Local(2026, 3, 1) },
        { Local(2026, 2, 28, 23, 59), Local(2026, 2, 23), Local(2026, 3, 2), Local(2026, 2, 1) },
        { Local(2026, 1, 1, 8), Local(2025, 12, 29), Local(2026, 1, 5), Local(2026, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void Weeks_start_on_Monday_and_months_on_the_first(DateTime now, DateTime week, DateTime nextWeek, DateTime month)
    {
        Assert.Equal(week, LiveOpsCalendar.StartOfWeek(now));
        Assert.Equal(nextWeek, LiveOpsCalendar.StartOfNextWeek(now));
        Assert.Equal(month, LiveOpsCalendar.StartOfMonth(now));
        Assert.Equal(month.AddMonths(1), LiveOpsCalendar.StartOfNextMonth(now));
        Assert.Equal(now.Date.AddDays(1), LiveOpsCalendar.StartOfNextDay(now));
        Assert.Equal(week.GetAbsoluteWeek(), now.GetAbsoluteWeek());
        Assert.Equal(DayOfWeek.Monday, week.DayOfWeek);
    }

    /// <summary>
    /// The end is the midnight after the last day, so Tuesday to Thursday ends on Friday 6 March.
    /// Outside a window, start and end still describe the one that began last: Friday at 9:00 gives
    /// 3 to 6 March, not the week after.
    /// </summary>
    public static TheoryData<DayOfWeek, DayOfWeek, DateTime, bool, DateTime, DateTime> Windows => new()
    {
        // first, last, now, inside, window start, window end (exclusive)
        { DayOfWeek.Tuesday, DayOfWeek.Thursday, Local(2026, 3, 4, 9), true, Local(2026, 3, 3), Local(2026, 3, 6) },
        { DayOfWeek.Tuesday, DayOfWeek.Thursday, Local(2026, 3, 6, 9), false, Local(2026, 3, 3), Local(2026, 3, 6) },
        { DayOfWeek.Friday, DayOfWeek.Monday, Local(2026, 3, 8, 23, 59), true, Local(2026, 3, 6), Local(2026, 3, 10) },
        { DayOfWeek.Friday, DayOfWeek.Monday, Local(2026, 3, 9, 0, 1), true, Local(2026, 3, 6), Local(2026, 3, 10) },
        { DayOfWeek.Friday, DayOfWeek.Monday, Local(2026, 3, 10), false, Local(2026, 3, 6), Local(2026, 3, 10) },
        { DayOfWeek.Sunday, DayOfWeek.Sunday, Local(2026, 3, 8, 12), true, Local(2026, 3, 8), Local(2026, 3, 9) },
        { DayOfWeek.Monday, DayOfWeek.Sunday, Local(2026, 3, 8, 12), true, Local(2026, 3, 2), Local(2026, 3, 9) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Weekday_windows_wrap_over_the_week_end_and_keep_one_id(DayOfWeek first, DayOfWeek last, DateTime now, bool inside, DateTime start, DateTime end)
    {
        var window = new WeekdayWindow(first, last);
        Assert.Equal(inside, window.Contains(now));
        Assert.Equal(start, window.StartOf(now));
        Assert.Equal(end, window.EndOf(now));
        Assert.Equal(start.AddDays(7), window.NextStart(now));
        // The id is the day number of the window's start, so the Sunday and the Monday of a Friday
        // to Monday window share it although a new calendar week begins between them.
        Assert.Equal(start.GetAbsoluteDay(), window.CycleId(now));
        // The end is exclusive, so one tick before it is the last moment that must carry the same
        // id.
        if (inside) Assert.Equal(window.CycleId(start), window.CycleId(end.AddTicks(-1)));
    }
}
