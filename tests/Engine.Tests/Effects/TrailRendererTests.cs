/*
 * Checks a trail that leaves points behind a moving object, stepping frames through the fixture's
 * Host and reading ages against its Runtime clock. MakeTrail puts a trail on a fresh object, and
 * MoveFrames shifts that object before it steps the frame, so the trail samples the new position.
 * On top of these, the tests cover spacing and expiry, clearing, and the strip of vertices built
 * from the stored points.
 */
using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Effects;

public sealed class TrailRendererTests : EngineFixture
{
    private static TrailRenderer MakeTrail(float time, float minDistance = 0.1f)
    {
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        return trail;
    }

    private void MoveFrames(TrailRenderer trail, int frames, Vector3 step)
    {
        for (var i = 0; i < frames; i++)
        {
            // The move must come before the step: ten moves of 0.5 then give ten points, the first
            // at 0.5 and none at the starting position.
            trail.Transform.Position += step;
            Host.Step();
        }
    }

    [Fact]
    public void Points_are_left_behind_every_min_distance_and_expire_after_their_time()
    {
        var trail = MakeTrail(time: 0.5f, minDistance: 0.1f);
        MoveFrames(trail, 20, new Vector3(0.06f, 0f, 0f)); // a point every other frame
        Assert.InRange(trail.PositionCount, 10, 11);
        for (var i = 1; i < trail.PositionCount; i++)
            Assert.True(Vector3.Distance(trail.GetPosition(i - 1), trail.GetPosition(i)) >= 0.1f - 1e-5f);

        trail.Emitting = false;
        // The two waits add up to 0.51 s, just over the 0.5 s lifetime, so even the newest point
        // has expired by the end. Emission is off, so no new point takes its place.
        Host.StepSeconds(0.2f);
        var now = Runtime.Clock.TimeSinceStart;
        Assert.All(trail.Points, p => Assert.True(now - p.BirthTime < 0.5f));
        Host.StepSeconds(0.31f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Clear_forgets_every_point_and_the_trail_restarts_where_the_object_is()
    {
        var trail = MakeTrail(time: 5f);
        MoveFrames(trail, 10, new Vector3(0f, 0.5f, 0f));
        Assert.Equal(10, trail.PositionCount);

        // The jump is made without a step, so no point is sampled here until after Clear; the next
        // step then lays the first one at x = 100.
        trail.Transform.Position = new Vector3(100f, 0f, 0f);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        Host.Step();
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(100f, 0f, 0f), trail.GetPosition(0));
    }

    [Fact]
    public void Strip_runs_from_the_head_to_the_tail_with_width_and_colour_along_its_length()
    {
        var trail = MakeTrail(time: 5f, minDistance: 1f);
        trail.WidthMultiplier = 2f;
        trail.WidthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        trail.ColorGradient = Gradient.Between(Color.Red, Color.Blue);
        MoveFrames(trail, 5, new Vector3(0f, 0f, 1f)); // points at z = 1..5
        trail.Transform.Position += new Vector3(0f, 0f, 0.5f); // head half a step beyond the newest point
        Host.Step();

        var strip = new List<TrailVertex>();
        trail.BuildStrip(strip);
        // Five stored points plus the live head, at z = 5.5, 5, 4, 3, 2 and 1.
        Assert.Equal(6, strip.Count);
        Assert.Equal(5.5f, strip[0].Position.Z, 4);
        Assert.Equal(1f, strip[^1].Position.Z, 4);
        Assert.Equal(0f, strip[0].LengthFraction);
        Assert.Equal(1f, strip[^1].LengthFraction, 4);
        // Width is the curve's value times the multiplier: 1 × 2 at the head and 0 × 2 at the
        // tail.
        Assert.Equal(2f, strip[0].Width, 4);
        Assert.Equal(0f, strip[^1].Width, 4);
        Assert.Equal(1f / 9f, strip[1].LengthFraction, 4); // 0.5 of a 4.5-long trail
        Assert.Equal(Color.Red, strip[0].Color);
        Assert.Equal(Color.Blue, strip[^1].Color);

        trail.Emitting = false;
        Host.Step();
        // The same list is passed again, and five entries rather than eleven show that BuildStrip
        // replaces its contents.
        trail.BuildStrip(strip);
        Assert.Equal(5, strip.Count); // no live head once it stops emitting
    }
}
