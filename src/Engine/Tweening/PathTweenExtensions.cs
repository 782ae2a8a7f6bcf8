using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Moves along smooth paths: a transform's world position follows a <see cref="CatmullRomPath"/> at an even speed.</summary>
public static class PathTweenExtensions
{
    /// <summary>
    /// Moves the world position along a Catmull-Rom path through <paramref name="waypoints"/> (the first normally
    /// where the transform stands), sampled <paramref name="resolution"/> times per segment. The tween targets the
    /// transform and is linked to its game object, like the other transform tweens.
    /// </summary>
    public static Tweener<float> PathMoveTo(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var path = new CatmullRomPath(waypoints, resolution);
        return Tween.Float(0f, 1f, duration, t => transform.Position = path.Evaluate(t))
            .SetTarget(transform)
            .SetLink(transform.GameObject);
    }
}
