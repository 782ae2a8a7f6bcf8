/*
 * Checks the global random helpers in GameRandom and the sources that feed them. Scripted sources
 * fix the next values and record the requested ranges, which makes exact results testable; seeded
 * system sources drive the statistical tests, so their samples are the same from run to run. The
 * source is global state, so a test replaces it and Dispose puts back the one found at the start.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests;

public sealed class RandomTests : IDisposable
{
    private const int Draws = 20_000;

    /// <summary>
    /// Read when the test instance is built, before the test body can replace the source; xUnit
    /// creates and disposes one instance per test.
    /// </summary>
    private readonly IRandomSource _original = GameRandom.Source;

    public void Dispose() => GameRandom.Source = _original;

    /// <summary>
    /// The upper bound is exclusive, so the largest possible result is max - 1. In the last row max
    /// - min does not fit in an int, so the bounds have to reach the source untouched.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 3, 3)]
    [InlineData(-5, -1, -5, -5)]
    [InlineData(int.MinValue, int.MaxValue, int.MaxValue - 1, int.MaxValue - 1)]
    public void Integer_range_asks_the_source_for_exactly_that_range(int min, int max, int scripted, int expected)
    {
        var source = new ScriptedRandomSource(scripted);
        GameRandom.Source = source;

        Assert.Equal(expected, GameRandom.Range(min, max));
        Assert.Equal(new[] { (min, max) }, source.Requests);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_gives_its_minimum_without_drawing(int min, int max)
    {
        // The script is empty, so a draw would throw; a reversed range counts as empty as well.
        var source = new ScriptedRandomSource();
        GameRandom.Source = source;

        Assert.Equal(min, GameRandom.Range(min, max));
        Assert.Empty(source.Requests);
    }

    /// <summary>
    /// The result is min + (max - min) × value. Reversed bounds work the same way: 4 + (2 - 4) ×
    /// 0.5 = 3.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0f, 2f)]
    [InlineData(2f, 4f, 0.5f, 3f)]
    [InlineData(4f, 2f, 0.5f, 3f)]
    [InlineData(-1f, 1f, 0.75f, 0.5f)]
    [InlineData(5f, 5f, 0.9f, 5f)]
    public void Float_range_scales_the_source_between_the_bounds(float min, float max, float scripted, float expected)
    {
        var source = new ScriptedRandomSource();
        source.EnqueueFloats(scripted);
        GameRandom.Source = source;

        Assert.Equal(expected, GameRandom.Range(min, max));
    }

    [Fact]
    public void Seeded_system_sources_repeat_and_stay_in_range()
    {
        var first = new SystemRandomSource(1234);
        var second = new SystemRandomSource(1234);
        GameRandom.Source = new SystemRandomSource(99);
        for (var i = 0; i < Draws; i++)
        {
            // The two equally seeded sources must be drawn in step, an integer and then a float
            // from both, or their sequences would drift apart.
            var value = first.Next(-3, 4);
            Assert.Equal(value, second.Next(-3, 4));
            Assert.InRange(value, -3, 3);
            var unit = first.NextFloat();
            Assert.Equal(unit, second.NextFloat());
            Assert.True(unit is >= 0f and < 1f);
            Assert.InRange(GameRandom.Range(-2f, 0.5f), -2f, 0.5f);
            Assert.InRange(GameRandom.Value, 0f, 1f);
        }

        Assert.Equal(1234, first.Seed);
    }

    [Fact]
    public void Disc_points_are_inside_and_spread_evenly_over_the_area()
    {
        GameRandom.Source = new SystemRandomSource(7);
        var innerQuarterArea = 0;
        var sum = Vector2.Zero;
        for (var i = 0; i < Draws; i++)
        {
            var point = GameRandom.InsideUnitCircle;
            Assert.True(point.Length() <= 1f, $"{point} is outside the unit circle");
            if (point.Length() < 0.5f) innerQuarterArea++;
            sum += point;
        }

        // A quarter of the area lies within radius 0.5; sampling the radius linearly would put half the points there.
        Assert.InRange(innerQuarterArea / (float)Draws, 0.23f, 0.27f);
        // The mean of 20,000 even points strays from the origin by only about 0.005, so 0.03
        // leaves ample room and still catches a lopsided spread.
        Assert.True((sum / Draws).Length() < 0.03f, "points should centre on the origin");
    }

    [Fact]
    public void Sphere_directions_are_unit_length_and_cover_the_sphere_evenly()
    {
        GameRandom.Source = new SystemRandomSource(8);
        var sum = Vector3.Zero;
        var upperCap = 0;
        for (var i = 0; i < Draws; i++)
        {
            var direction = GameRandom.OnUnitSphere;
            // The small tolerance allows for float rounding in the normalisation.
            Assert.InRange(direction.Length(), 0.9999f, 1.0001f);
            sum += direction;
            // The area of a cap grows with its height, here 0.5 out of a diameter of 2, which is
            // where the quarter comes from.
            if (direction.Y > 0.5f) upperCap++;
        }

        Assert.True((sum / Draws).Length() < 0.03f, "directions should average out");
        // The cap above y = 0.5 covers a quarter of the sphere's area.
        Assert.InRange(upperCap / (float)Draws, 0.23f, 0.27f);
    }

    [Fact]
    public void Ball_points_are_inside_and_spread_evenly_over_the_volume()
    {
        GameRandom.Source = new SystemRandomSource(9);
        var innerEighthVolume = 0;
        for (var i = 0; i < Draws; i++)
        {
            var point = GameRandom.InsideUnitSphere;
            Assert.True(point.Length() <= 1.0001f, $"{point} is outside the unit sphere");
            // Half the radius holds 0.5³ = 0.125 of the volume, the middle of the range checked
            // below.
            if (point.Length() < 0.5f) innerEighthVolume++;
        }

        Assert.InRange(innerEighthVolume / (float)Draws, 0.11f, 0.14f);
    }

    [Fact]
    public void Uniform_rotations_are_normalised_and_point_anywhere()
    {
        GameRandom.Source = new SystemRandomSource(10);
        var sum = Vector3.Zero;
        for (var i = 0; i < Draws; i++)
        {
            var rotation = GameRandom.RotationUniform;
            Assert.InRange(rotation.Length(), 0.9999f, 1.0001f);
            // Turning one fixed axis makes the rotation's spread measurable as a direction; the
            // length check alone would pass for a constant rotation.
            sum += Vector3.Transform(Vector3.UnitZ, rotation);
        }

        // A uniform rotation sends a fixed axis to a uniform direction, which averages to zero.
        Assert.True((sum / Draws).Length() < 0.03f, "rotated axes should average out");
    }

    [Fact]
    public void Scripted_source_plays_back_in_order_and_refuses_to_go_off_script()
    {
        var source = new ScriptedRandomSource(2, 0);
        source.Enqueue(9);

        Assert.Equal(2, source.Next(0, 3));
        Assert.Equal(0, source.Next(0, 1));

        // The next scripted value is 9, which [0, 9) excludes. The refused value stays in the
        // queue, so one integer remains and the later request for [5, 10) receives it.
        var outOfRange = Assert.Throws<InvalidOperationException>(() => source.Next(0, 9));
        Assert.Contains("9", outOfRange.Message);
        Assert.Contains("[0, 9)", outOfRange.Message);
        Assert.Equal(1, source.RemainingIntegers);
        Assert.Equal(9, source.Next(5, 10));

        // The script is used up by now, and no floats were ever queued, so both kinds of draw
        // throw.
        Assert.Throws<InvalidOperationException>(() => source.Next(0, 100));
        Assert.Throws<InvalidOperationException>(() => source.NextFloat());
        // Refused integer requests are recorded too, while the float request leaves no entry.
        Assert.Equal(new[] { (0, 3), (0, 1), (0, 9), (5, 10), (0, 100) }, source.Requests);

        // Floats must be below 1. One bad value rejects the whole call, so the valid 0.5 is not
        // queued either.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.EnqueueFloats(0.5f, 1f));
        Assert.Equal(0, source.RemainingFloats);
    }

    [Fact]
    public void The_global_source_cannot_be_removed()
    {
        Assert.Throws<ArgumentNullException>(() => GameRandom.Source = null!);
        // The setter must refuse null before it stores anything, so the earlier source is still in
        // place.
        Assert.Same(_original, GameRandom.Source);
    }
}
