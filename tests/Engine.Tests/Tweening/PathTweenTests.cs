/*
 * Checks Catmull-Rom paths on their own and as the motion of a transform. PointAt takes a position
 * counted in waypoints, while Evaluate takes a 0..1 share of the path's length, and the tests
 * depend on that difference. Lengths and distances are compared with a tolerance, waypoints and
 * end points closely or exactly.
 */
using System.Numerics;

namespace VoxelVolley.Engine.Tests.Tweening;

public sealed class PathTweenTests : TweenTestBase
{
    [Fact]
    public void A_path_runs_through_its_waypoints_and_an_even_line_is_walked_evenly()
    {
        var bend = new CatmullRomPath([Vector3.Zero, new Vector3(1f, 2f, 0f), new Vector3(3f, 0f, 1f)]);
        Near(Vector3.Zero, bend.PointAt(0f));
        Near(new Vector3(1f, 2f, 0f), bend.PointAt(1f));
        Near(new Vector3(3f, 0f, 1f), bend.PointAt(2f));
        // Shares outside 0..1 are held at the ends of the path.
        Near(Vector3.Zero, bend.Evaluate(-1f));
        Near(new Vector3(3f, 0f, 1f), bend.Evaluate(2f));

        var line = new CatmullRomPath([Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f)]);
        Near(2f, line.Length, 1e-3f);
        foreach (var t in new[] { 0.1f, 0.25f, 0.5f, 0.9f }) Near(new Vector3(2f * t, 0f, 0f), line.Evaluate(t), 1e-3f);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(40)]
    public void The_walk_goes_by_distance_so_a_long_segment_takes_its_share_of_the_time(int resolution)
    {
        // A short first leg of 1 and a long second leg of 3, on one line: halfway by distance lies inside the second.
        var path = new CatmullRomPath([Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 4f)], resolution);
        Near(4f, path.Length, 0.02f);
        // Half of the length 4 is z = 2, inside the second leg; splitting time evenly between the
        // segments would give the middle waypoint, z = 1.
        Near(2f, path.Evaluate(0.5f).Z, 0.05f);
        Near(1f, path.Evaluate(0.25f).Z, 0.05f);
    }

    [Fact]
    public void A_transform_follows_the_path_with_the_tween_s_ease_and_stops_on_the_last_point()
    {
        var node = new GameObject("flier").Transform;
        var start = new Vector3(-1f, 0f, 0f);
        var end = new Vector3(1f, 0f, 0f);
        node.Position = start;
        var raised = new Vector3(0f, 1.5f, 0f);
        var tween = node.PathMoveTo([start, raised, end], 0.6f).SetEase(Ease.Linear);

        Step(0.3f);
        // Both legs are equally long and the ease is linear, so half the time is the raised
        // waypoint.
        Near(raised, node.Position, 0.05f);
        Assert.True(tween.IsPlaying);
        // The total of 0.61 goes just past the duration of 0.6, so rounding can't leave the tween
        // unfinished.
        Step(0.31f);

        Assert.Equal(end, node.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void One_waypoint_is_a_point_and_none_is_refused()
    {
        var point = new CatmullRomPath([new Vector3(1f, 2f, 3f)]);
        Assert.Equal(0, point.SegmentCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), point.Evaluate(0.7f));
        Assert.Throws<ArgumentException>(() => new CatmullRomPath(Array.Empty<Vector3>()));
    }
}
