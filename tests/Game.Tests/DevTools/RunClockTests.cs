/*
 * Checks the clock and the random choices that keep a whole-game run repeatable. The clock tests
 * step a headless host and compare UtcNow with times worked out by hand, so the clock has to
 * follow the runtime before the first step. The choice tests need no host and compare lists of
 * draws.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.DevTools;

namespace VoxelVolley.Game.Tests.DevTools;

/// <summary>The whole-game run's clock: sped up over the runtime's stepped time, moved on to each level's day, never back.</summary>
public sealed class RunClockTests
{
    private static readonly DateTime Start = new(2026, 1, 26, 8, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void It_runs_days_per_level_over_a_nominal_level_and_moves_on_to_each_level_s_day_but_never_back()
    {
        using var host = new HeadlessHost();
        var clock = new RunClock(Start, daysPerLevel: 0.5);
        clock.Follow(host.Runtime);
        // Half a day a level gives a speed of 720 (43,200 seconds over a nominal 60), so the 6
        // seconds stepped below make 4,320 clock seconds, or 1.2 hours.
        Assert.Equal(0.5 * 86_400 / RunClock.NominalLevelSeconds, clock.Speed);
        Assert.Equal(Start, clock.UtcNow);

        host.StepSeconds(6f);
        Assert.Equal(Start + TimeSpan.FromHours(1.2), clock.UtcNow, TimeSpan.FromSeconds(2));

        // Level 3 starts a day after level 1; the clock moves on to it, and a level already passed moves it nowhere.
        clock.EnterLevel(3);
        Assert.Equal(Start.AddDays(1), clock.UtcNow, TimeSpan.FromSeconds(1));
        host.StepSeconds(60f);
        var later = clock.UtcNow;
        // Level 2's day (Start plus half a day) and Start itself both lie behind the clock, so
        // neither call may move it.
        clock.EnterLevel(2);
        clock.MoveOnTo(Start);
        Assert.Equal(later, clock.UtcNow);
        Assert.Equal(Start.AddDays(1.5), later, TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// NaN needs its own case: comparisons with it are false, so a plain test for zero or less
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    public void Days_per_level_must_be_a_positive_number(double days) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RunClock(Start, days));

    [Fact]
    public void Seeded_choices_repeat_for_the_same_seed_and_level_and_start_again_at_each_level()
    {
        // Builds new choices on each call, so equal lists can come only from the seed and the
        // level.
        static List<double> Draws(int seed, long level, int count)
        {
            var choices = new SeededChoices(seed);
            choices.EnterLevel(level);
            return Enumerable.Range(0, count).Select(_ => choices.Next()).ToList();
        }

        Assert.Equal(Draws(5, 12, 8), Draws(5, 12, 8));
        Assert.NotEqual(Draws(5, 12, 8), Draws(5, 13, 8));
        Assert.NotEqual(Draws(5, 12, 8), Draws(6, 12, 8));
        Assert.All(Draws(5, 12, 200), draw => Assert.InRange(draw, 0.0, 0.999999999));

        var again = new SeededChoices(5);
        again.EnterLevel(12);
        var first = again.Next();
        again.EnterLevel(13);
        again.EnterLevel(12);
        Assert.Equal(first, again.Next());
    }
}
