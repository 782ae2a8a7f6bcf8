/*
 * Tests the player's reminders from the fire-time calculation up to the running game and the
 * desktop scheduler. The calculation is checked against a table of zones and clock changes, with
 * no game started. The game tests pass a recording scheduler in through the platform options, boot
 * a fixture, change state on the host's main thread and then read back what was scheduled,
 * cancelled or shown. The scheduler tests call Schedule and then Poll with times of their own, so
 * no test has to wait for a reminder to fall due.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Notifications;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>The player's reminders: what is scheduled when the game goes to the background, and when each fires.</summary>
public sealed class NotificationScheduleTests
{
    /// <summary>A zone five hours behind UTC that moves an hour forward at 02:00 on the second Sunday of March and back on the first Sunday of November.</summary>
    private static readonly TimeZoneInfo Eastern = TimeZoneInfo.CreateCustomTimeZone(
        "Test Eastern",
        TimeSpan.FromHours(-5),
        "Test Eastern",
        "Test Eastern Standard",
        "Test Eastern Daylight",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date,
                DateTime.MaxValue.Date,
                TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 2, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 11, 1, DayOfWeek.Sunday)),
        ]);

    /// <summary>
    /// The end plus ten hours wins while it is still ahead; once it is reached or past, the
    /// reminder goes to 10:00 on the next local day. An end at 02:00 with now at 12:00 gives
    /// exactly now, so it already falls to tomorrow. At 03:30 UTC on 3 March it is 22:30 on the 2nd
    /// in the eastern zone, so tomorrow is the 3rd and 10:00 there is 15:00 UTC. An end at 02:30 in
    /// the skipped hour counts as 03:00, which is 07:00 UTC, and gives 17:00.
    /// </summary>
    public static TheoryData<string, string, string, string, string> TournamentTimes => new()
    {
        // zone; now (UTC); the cycle's end (local); the reminder (UTC)
        { "ended 3 h ago: 10 h after the end", "UTC", "2026-03-02 12:00", "2026-03-02 09:00", "2026-03-02 19:00" },
        { "ended 11 h ago: tomorrow at 10:00", "UTC", "2026-03-02 12:00", "2026-03-02 01:00", "2026-03-03 10:00" },
        { "ends exactly 10 h ago: tomorrow at 10:00", "UTC", "2026-03-02 12:00", "2026-03-02 02:00", "2026-03-03 10:00" },
        { "still running: 10 h after its end", "UTC", "2026-03-02 12:00", "2026-03-09 00:00", "2026-03-09 10:00" },
        { "ended 3 h ago, five hours behind UTC", "Eastern", "2026-03-02 17:00", "2026-03-02 09:00", "2026-03-03 00:00" },
        { "tomorrow at 10:00 is tomorrow of the local date", "Eastern", "2026-03-03 03:30", "2026-03-01 00:00", "2026-03-03 15:00" },
        { "tomorrow at 10:00 after the clocks go forward", "Eastern", "2026-03-07 20:00", "2026-03-01 00:00", "2026-03-08 14:00" },
        { "an end inside the skipped hour moves past it", "Eastern", "2026-03-08 06:00", "2026-03-08 02:30", "2026-03-08 17:00" },
        { "tomorrow at 10:00 after the clocks go back", "Eastern", "2026-10-31 20:00", "2026-10-01 00:00", "2026-11-01 15:00" },
    };

    [Theory]
    [MemberData(nameof(TournamentTimes))]
    public void The_tournament_reminder_fires_ten_hours_after_its_end_or_tomorrow_at_ten(string rule, string zone, string nowUtc, string endLocal, string fireUtc)
    {
        // The end stays without a kind because it is local time of the zone passed beside it,
        // while now has to be marked as UTC.
        var fire = NotificationSchedule.CrownTournamentFireUtc(Parse(endLocal), DateTime.SpecifyKind(Parse(nowUtc), DateTimeKind.Utc), zone == "UTC" ? TimeZoneInfo.Utc : Eastern);
        Assert.True(Parse(fireUtc) == fire, $"{rule}: {fire:yyyy-MM-dd HH:mm}");
        // Comparing two DateTime values looks at their ticks and ignores the kind, so the check
        // above would also pass for a local time.
        Assert.Equal(DateTimeKind.Utc, fire.Kind);
    }

    /// <summary>
    /// Levels 9 and 10 sit on either side of the threshold, so a shift by one level in either
    /// direction fails a row.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void Going_to_the_background_schedules_the_reminders_from_level_ten_and_coming_back_removes_them(long level, bool scheduled)
    {
        var notifications = new RecordingNotificationScheduler();
        using var game = new GameFixture(new GameBootOptions().WithPlatform(p => p with { Notifications = notifications }));
        game.Host.RunOnMainThread(() =>
        {
            LevelManager.LevelNumber.Value = level;
            // Lives below the maximum leave a refill to wait for; with full lives there would be
            // no hearts-full reminder to expect.
            CloudSaveData.Instance.Lives.Value = 3;
        });

        game.Host.Pause(true);
        game.Host.Step();
        // The refill time and the clock are both read after the step and before another one,
        // because the offsets below are compared exactly.
        var toFull = game.Host.OnMainThread(() => CloudSaveData.Instance.Lives.SecondsToFull);
        var now = game.Clock.UtcNow;
        // A comeback reminder's id is 1000 plus its day, so day 3 means id 1003 firing three days
        // from now, while the hearts-full reminder has the fixed id 1100.
        var expected = scheduled
            ? NotificationSchedule.ComebackDays.Select(day => (1000 + day, TimeSpan.FromDays(day))).Append((1100, TimeSpan.FromSeconds(toFull))).ToArray()
            : [];
        // The expected side is sorted by delay and the recorded side is not, so this also requires
        // the recorder to list its reminders by fire time.
        Assert.Equal(expected.OrderBy(e => e.Item2), notifications.Scheduled.Select(n => (n.Id, n.FireTimeUtc - now)));
        // On the level 9 row the list is empty and this passes without checking anything; the
        // comparison above is what covers that row.
        Assert.All(notifications.Scheduled, n => Assert.Equal((LocalNotificationManager.Title, LocalNotificationManager.AndroidChannelId), (n.Title, n.ChannelId)));
        if (scheduled) Assert.Equal(LocalNotificationManager.HeartsFullText, notifications.Scheduled.Single(n => n.Id == 1100).Text);

        game.Host.Pause(false);
        game.Host.Step();
        Assert.Empty(notifications.Scheduled);
    }

    [Fact]
    public void Polling_each_frame_allocates_nothing_until_a_reminder_falls_due_and_then_shows_the_due_ones_in_time_order()
    {
        var notifications = new RecordingNotificationScheduler();
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        notifications.Schedule(new ScheduledNotification(1, "Later", "b", "c", start.AddMinutes(20)));
        notifications.Schedule(new ScheduledNotification(2, "Sooner", "b", "c", start.AddMinutes(10)));
        notifications.Schedule(new ScheduledNotification(3, "Tomorrow", "b", "c", start.AddDays(1)));
        // A first poll outside the measured stretch keeps one-time costs of the first call out of
        // the count.
        notifications.Poll(start);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The frames are one second apart and run from 0 to 599 seconds, so the last one falls one
        // second before the earliest reminder at ten minutes.
        for (var frame = 0; frame < 600; frame++) notifications.Poll(start.AddSeconds(frame));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Empty(notifications.Shown);
        // One jump to 30 minutes makes two reminders due in the same poll. They were scheduled
        // with the later one first, so the order below comes from the fire times.
        notifications.Poll(start.AddMinutes(30));
        Assert.Equal(["Sooner", "Later"], notifications.Shown.Select(n => n.Title));
        Assert.Equal(3, Assert.Single(notifications.Scheduled).Id);
    }

    [Fact]
    public void Full_lives_schedule_no_lives_reminder_and_a_finished_cycle_still_gets_its_tournament_reminder()
    {
        var notifications = new RecordingNotificationScheduler();
        using var game = new GameFixture(new GameBootOptions().WithPlatform(p => p with { Notifications = notifications }));
        game.Host.RunOnMainThread(() =>
        {
            LocalNotificationManager.ScheduleNotifications();
            // The cycle ended three hours ago by the game's local clock, which leaves seven of the
            // ten hours to wait.
            var data = new LeaderboardSaveData { PendingFinishedCycle = new CycleData { EndTime = game.Clock.Now.AddHours(-3) } };
            LocalNotificationManager.ScheduleCrownTournamentNotification(data);
            // Data without a finished cycle must neither add a second tournament reminder nor
            // remove or move the first; the Single call and the time check below would catch
            // either.
            LocalNotificationManager.ScheduleCrownTournamentNotification(new LeaderboardSaveData());
        });

        Assert.DoesNotContain(notifications.Scheduled, n => n.Id == NotificationSchedule.HeartsFullId);
        var tournament = notifications.Scheduled.Single(n => n.Id == NotificationSchedule.CrownTournamentId);
        Assert.Equal(game.Clock.UtcNow.AddHours(7), tournament.FireTimeUtc);
    }

    [Fact]
    public void The_legacy_reminders_are_cancelled_on_the_first_start_only()
    {
        // Both starts share this store, so what the first one remembers about the cancellation
        // reaches the second.
        var store = new MemoryPreferenceStore();
        for (var start = 0; start < 2; start++)
        {
            var notifications = new RecordingNotificationScheduler();
            using var game = new GameFixture(new GameBootOptions { Preferences = store }.WithPlatform(p => p with { Notifications = notifications }));
            // The filter counts ids below 1000, which keeps the current reminders, numbered from
            // 1000 up, out of the count.
            Assert.Equal(start == 0 ? 1000 : 0, notifications.Cancelled.Count(id => id < 1000));
            Assert.Equal(("reminders", "Reminders", "Comeback, hearts-full and event reminders"), Assert.Single(notifications.Channels));
        }
    }

    [Fact]
    public void On_the_desktop_a_due_reminder_is_shown_once_by_notify_send_and_without_it_nothing_fails()
    {
        var folder = Directory.CreateTempSubdirectory("voxelvolley-notify-").FullName;
        try
        {
            var record = Path.Combine(folder, "shown.txt");
            var fake = Path.Combine(folder, DesktopNotificationScheduler.NotifySend);
            File.WriteAllText(fake, "#!/bin/sh\nprintf '%s|' \"$@\" >> '" + record + "'\necho >> '" + record + "'\n");
            // The script needs the execute bit to be started, and setting Unix modes is not
            // supported on Windows.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var now = new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);
            var desktop = new DesktopNotificationScheduler(folder);
            Assert.True(desktop.CanShow);
            desktop.Schedule(new ScheduledNotification(1001, "Yarrow Bay", "Come back; \"now\" $HOME", "reminders", now.AddMinutes(1)));
            desktop.Schedule(new ScheduledNotification(1003, "Yarrow Bay", "Later", "reminders", now.AddDays(3)));

            // The first poll comes a minute too early, the second is past the due time, and the
            // third must not show the same reminder again.
            desktop.Poll(now);
            desktop.Poll(now.AddMinutes(2));
            desktop.Poll(now.AddMinutes(3));
            // The command runs as a process of its own, so its output is awaited on the real
            // clock, for at most 20 seconds.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            // The record exists from the script's first write; this pause lets the line be
            // finished and gives a wrong second showing time to appear.
            Thread.Sleep(200);

            // The double dash ends the options, so a title that starts with a dash is still read
            // as text. The quotes, the semicolon and $HOME arrive unchanged, which shows that no
            // shell expands them.
            Assert.Equal(["--app-name=VoxelVolley|--|Yarrow Bay|Come back; \"now\" $HOME|"], File.ReadAllLines(record));
            Assert.Equal([1003], desktop.Scheduled.Select(n => n.Id));

            var none = new DesktopNotificationScheduler(Path.Combine(folder, "nowhere"));
            Assert.False(none.CanShow);
            none.Schedule(new ScheduledNotification(1001, "Yarrow Bay", "Gone", "reminders", now));
            none.Poll(now);
            // A reminder due exactly at the polled time counts as shown even where no command
            // exists to display it.
            Assert.Single(none.Shown);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static DateTime Parse(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
}
