using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A smooth open path through waypoints: a uniform Catmull-Rom spline, one segment between each pair of
/// neighbouring waypoints, its two ends steered by mirrored phantom points. The path is sampled a fixed number of
/// times per segment to measure its length, and <see cref="Evaluate"/> walks it by travelled distance, so a tween
/// along it moves at an even speed from segment to segment whatever their lengths.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _points;
    private readonly float[] _lengths;
    private readonly int _resolution;

    /// <param name="waypoints">At least one point; the path starts at the first and ends at the last.</param>
    /// <param name="resolution">Samples per segment used to measure the path (at least 1).</param>
    public CatmullRomPath(IReadOnlyList<Vector3> waypoints, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        _resolution = Math.Max(1, resolution);
        var count = waypoints.Count;
        _points = new Vector3[count + 2];
        for (var i = 0; i < count; i++) _points[i + 1] = waypoints[i];
        _points[0] = count > 1 ? (2f * waypoints[0]) - waypoints[1] : waypoints[0];
        _points[^1] = count > 1 ? (2f * waypoints[count - 1]) - waypoints[count - 2] : waypoints[count - 1];
        SegmentCount = Math.Max(0, count - 1);
        _lengths = new float[(SegmentCount * _resolution) + 1];
        var previous = waypoints[0];
        for (var i = 1; i < _lengths.Length; i++)
        {
            var point = PointAt(i / (float)_resolution);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, point);
            previous = point;
        }
    }

    public int SegmentCount { get; }

    /// <summary>The length of the sampled path.</summary>
    public float Length => _lengths[^1];

    /// <summary>The point reached after the share <paramref name="t"/> (0..1, clamped) of the path's length.</summary>
    public Vector3 Evaluate(float t)
    {
        if (SegmentCount == 0) return _points[1];
        var distance = Mathf.Clamp01(t) * Length;
        if (Length <= 0f) return _points[1];
        var index = Array.BinarySearch(_lengths, distance);
        if (index < 0) index = ~index;
        index = Math.Clamp(index, 1, _lengths.Length - 1);
        var before = _lengths[index - 1];
        var span = _lengths[index] - before;
        var within = span > 0f ? (distance - before) / span : 0f;
        return PointAt((index - 1 + within) / _resolution);
    }

    /// <summary>The spline at a parameter counted in segments (0 = the first waypoint, <see cref="SegmentCount"/> = the last).</summary>
    public Vector3 PointAt(float segmentParameter)
    {
        if (SegmentCount == 0) return _points[1];
        var s = Math.Clamp(segmentParameter, 0f, SegmentCount);
        var segment = Math.Min((int)MathF.Floor(s), SegmentCount - 1);
        var u = s - segment;
        var p0 = _points[segment];
        var p1 = _points[segment + 1];
        var p2 = _points[segment + 2];
        var p3 = _points[segment + 3];
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((p2 - p0) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }
}
