/*
 * Exercises the lives counter against a clock set by hand: scheduled refills, infinite time, time
 * to full and the shared ticker. The main theory builds a counter from a table row, subscribes to
 * its three events, runs the row's small step script and compares the final state and the event
 * log as one text. Passing time is applied by a timer update, so the clock is moved before
 * UpdateTimers is called or a frame is stepped. The remaining tests set up counters directly.
 */
using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

public sealed class LivesCounterTests : IDisposable
{
    /// <summary>
    /// A base in Unix seconds, so that schedules read as offsets such as T + 1800.
    /// </summary>
    private const long T = 1_000_000;
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    private void SetNow(long unixSeconds) => _game.Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime;

    /// <summary>
    /// Steps, separated by ";": "tick" (a timer update at the clock's time), "set N" (Value = N), "add N",
    /// "grant N" (seconds of infinite lives), "read" (records the value as read), each optionally after "@N"
    /// (the clock moves to Unix second N first).
    /// </summary>
    /// <summary>One row: the counter before (cap, stored, next refill, infinite end, now), the steps, and what follows.</summary>
    public sealed record Row(
        string Case, long Cap, long Stored, long NextRefill, long InfiniteEnd, long Now, string Steps,
        long Value, long StoredAfter, long NextRefillAfter, long InfiniteEndAfter, string Events)
    {
        /// <summary>
        /// Lets test output name the row by its sentence instead of listing all its values.
        /// </summary>
        public override string ToString() => Case;
    }

    /// <summary>
    /// The theory gives each row a refill of one life per 1800 seconds. In the long-absence row the
    /// clock stands 5405 seconds past the due step, so 1 + 5405 / 1800 = 4 steps are due; 1 + 4
    /// reaches the cap of 5 and the schedule is cleared to 0. In the grid row two steps are due, 2
    /// + 2 = 4, and the next one falls at T + 3600.
    /// </summary>
    public static TheoryData<Row> Cases() => new()
    {
        // case; cap, stored, next refill, infinite end, now; steps; value, stored, next refill, infinite end; events
        new Row(
            "taking a life from a full counter schedules the next step a refill from now",
            5, 5, 0, 0, T, "set 4",
            4, 4, T + 1800, 0, "value 4, refill 1800"),
        new Row(
            "after a long absence every due step refills, up to the cap; a full counter has no schedule",
            5, 1, T, 0, T + (3 * 1800) + 5, "tick",
            5, 5, 0, 0, "value 5, refill 0"),
        new Row(
            "steps are counted on the schedule: the next one stays on the grid",
            5, 2, T, 0, T + 1800, "tick",
            4, 4, T + 3600, 0, "value 4, refill 0, refill 1800"),
        new Row(
            "no step due: only the remaining time is told",
            5, 2, T + 700, 0, T, "tick",
            2, 2, T + 700, 0, "refill 700"),
        new Row(
            "taking a life while a step is scheduled does not move the schedule",
            5, 3, T + 700, 0, T, "set 2",
            2, 2, T + 700, 0, "value 2, refill 700"),
        new Row(
            "a full counter with nothing scheduled stays quiet",
            5, 5, 0, 0, T, "tick",
            5, 5, 0, 0, ""),
        new Row(
            "infinite time adds up, and an expired end restarts from now",
            5, 5, 0, 0, 1000, "grant 600; @1100 grant 600; @3000 grant 60",
            5, 5, 0, 3060, "infinity 600, value 5, infinity 1100, infinity 60"),
        new Row(
            "a grant under one second is ignored",
            5, 5, 0, 0, T, "grant 0",
            5, 5, 0, 0, ""),
        new Row(
            "while infinite: reads the cap, ignores a lowering, stores a raise; its end hands over the lives held",
            5, 2, T + 700, T + 100, T, "read; set 1; set 3; @" + (T + 100) + " tick",
            3, 3, T + 700, T + 100, "read 5, value 5, refill 600, infinity 0, value 3"),
        new Row(
            "adding a life while infinite keeps the addition, not the cap, once the infinite time ends",
            5, 2, T + 700, T + 100, T, "add 1; @" + (T + 100) + " tick",
            3, 3, T + 700, T + 100, "value 5, refill 600, infinity 0, value 3"),
        new Row(
            "setting the shown value plus one while infinite fills the counter (callers add instead)",
            5, 2, T + 700, T + 100, T, "set 6",
            5, 5, T + 700, T + 100, "value 5"),
        new Row(
            "the lives held keep refilling while infinite lives run",
            5, 2, T + 700, T + 5000, T, "@" + (T + 700) + " tick",
            5, 3, T + 2500, T + 5000, "value 5, refill 700, refill 1800, infinity 4300"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_lives_counter_refills_on_its_schedule_and_runs_infinite_time(Row row)
    {
        var (@case, cap, stored, nextRefill, infiniteEnd, now, steps, value, storedAfter, nextRefillAfter, infiniteEndAfter, events) = row;
        SetNow(now);
        var lives = new ObservableEnergy(stored)
        {
            MaxValue = cap,
            RefillSeconds = 1800,
            RefillAmount = 1,
            NextRefillTimeInSeconds = nextRefill,
            InfiniteModifierEndTimeInSeconds = infiniteEnd,
        };

        // A counter whose infinite time runs has already been seen by a timer update.
        if (infiniteEnd > now) lives.UpdateTimers(now);

        // The handlers are attached after the set-up and its timer update, so those events stay
        // out of the log. One list takes all three kinds, which makes their relative order part of
        // what a row expects.
        var seen = new List<string>();
        lives.OnValueChanged += v => seen.Add("value " + v);
        lives.OnRefillTimerChanged += s => seen.Add("refill " + s);
        lives.OnInfinityTimerChanged += s => seen.Add("infinity " + s);

        foreach (var raw in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var step = raw;
            if (step.StartsWith('@'))
            {
                var space = step.IndexOf(' ');
                SetNow(long.Parse(step[1..space]));
                step = step[(space + 1)..];
            }

            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "tick": lives.UpdateTimers(ObservableEnergy.UnixNow()); break;
                // While infinite time runs, a value below the stored one is dropped, and a higher
                // one is stored although the event tells the cap: from a stored 2, "set 1" does
                // nothing and "set 3" reports 5.
                case "set": lives.Value = long.Parse(parts[1]); break;
                // Add works on the lives held, not on the shown cap: during infinite time 2 held
                // plus 1 gives 3, whereas setting 6 is clamped and stores 5.
                case "add": lives.Add(long.Parse(parts[1])); break;
                // A grant extends a running end, or starts from now once the end has passed: 600
                // at second 1000 ends at 1600, another 600 at 1100 ends at 2200, and 60 at 3000
                // ends at 3060.
                case "grant": lives.GrantInfiniteEnergy(long.Parse(parts[1])); break;
                case "read": seen.Add("read " + lives.Value); break;
                default: throw new ArgumentException(step);
            }
        }

        var actual = $"{lives.Value} {lives.StoredValue} {lives.NextRefillTimeInSeconds} {lives.InfiniteModifierEndTimeInSeconds}; {string.Join(", ", seen)}";
        var expected = $"{value} {storedAfter} {nextRefillAfter} {infiniteEndAfter}; {events}";
        Assert.True(expected == actual, $"{@case}:\n expected {expected}\n actual   {actual}");
    }

    [Fact]
    public void Seconds_to_full_counts_the_remaining_step_and_every_further_one()
    {
        SetNow(T);
        var lives = new ObservableEnergy(2) { MaxValue = 5, RefillSeconds = 1800, RefillAmount = 1, NextRefillTimeInSeconds = T + 700 };
        lives.UpdateTimers(T);
        // Going from 2 to 5 takes three steps: the 700 seconds left of the running one and two
        // full ones, 4300 in all.
        Assert.Equal(700 + (1800 * 2), lives.SecondsToFull);

        lives.GrantInfiniteEnergy(60);
        Assert.Equal(0, lives.SecondsToFull);
    }

    [Fact]
    public void Refilling_turned_off_never_refills_and_never_counts_down()
    {
        SetNow(T);
        var lives = new ObservableEnergy(2) { MaxValue = 5, RefillSeconds = 0, RefillAmount = 1 };
        // With a period of zero no step is ever scheduled, so even 100,000 seconds later the next
        // refill stays 0.
        lives.UpdateTimers(T + 100_000);
        Assert.Equal(2, lives.Value);
        Assert.Equal(0, lives.RemainingSecondsToRefill);
        Assert.Equal(0, lives.NextRefillTimeInSeconds);

        lives.RefillSeconds = 1800;
        // A zero amount turns refilling off as well, so the time to full is 0 although three lives
        // are missing.
        lives.RefillAmount = 0;
        Assert.Equal(0, lives.SecondsToFull);
    }

    /// <summary>
    /// Gives the static coroutine a component to run on; a single run of it serves both counters.
    /// </summary>
    private sealed class TickerHost : Behaviour
    {
        public static IEnumerator Run() => ObservableEnergy.UpdateTimersCoroutine();
    }

    [Fact]
    public void The_ticker_updates_every_live_counter_once_per_whole_second_of_real_time()
    {
        SetNow(T);
        var first = new ObservableEnergy(4) { MaxValue = 5, RefillSeconds = 1800, RefillAmount = 1, NextRefillTimeInSeconds = T + 1800 };
        var second = new ObservableEnergy(1) { MaxValue = 5, RefillSeconds = 60, RefillAmount = 1, NextRefillTimeInSeconds = T + 60 };
        var firstTicks = new List<long>();
        first.OnRefillTimerChanged += firstTicks.Add;

        var host = new GameObject("Ticker").AddComponent<TickerHost>();
        host.StartRoutine(TickerHost.Run());

        // A little over three seconds of frames, the wall clock keeping pace with real time.
        for (var frame = 0; frame < 190; frame++)
        {
            // The clock is set one frame ahead, to the real time the coming step will reach, so
            // both cross a whole second in the same frame.
            SetNow(T + (long)Math.Floor(Time.RealtimeSinceStartup + _game.Host.DeltaTime));
            _game.Host.Step();
        }

        // Ticks at the first frame and at real seconds 1, 2 and 3: one update each, for both counters.
        Assert.Equal(new long[] { 1800, 1799, 1798, 1797 }, firstTicks);
        // Three whole seconds off the scheduled 60 leave 57, so the second counter was updated
        // along with the first.
        Assert.Equal(57, second.RemainingSecondsToRefill);
        // The registry holds counters by weak reference, so without this one could be collected
        // during the loop and its ticks would stop.
        GC.KeepAlive(first);
        GC.KeepAlive(second);
    }
}
