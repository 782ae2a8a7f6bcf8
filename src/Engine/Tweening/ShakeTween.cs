/*
 * Plays a temporary offset on a vector or rotation that is reached only through a getter and a
 * setter. The factories fill one delegate pair and either the punch numbers or a waypoint array,
 * and which of these are null picks the path at render time. The base class calls OnFirstStart
 * once to capture the origin, then RenderLoop for each step, which eases the progress, asks
 * PunchOffset or ShakeOffset for an offset and writes origin plus offset. Since the stored origin
 * is the base of each write, offsets do not accumulate.
 */
using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Punches and shakes: an offset that wanders around the value the target had when the tween started and comes
/// back to exactly that value at the end. Rotations take the offset as Euler degrees in the target's own frame.
/// </summary>
internal sealed class ShakeTween : Tween
{
    /// <summary>
    /// Just one getter/setter pair is non-null; the null checks below rely on the getter and setter
    /// of a pair being set together.
    /// </summary>
    private readonly Func<Vector3>? _getVector;
    private readonly Action<Vector3>? _setVector;
    private readonly Func<Quaternion>? _getRotation;
    private readonly Action<Quaternion>? _setRotation;

    // A punch swings along one direction, each swing smaller; a shake runs through random offsets.
    private readonly Vector3[]? _waypoints;
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;

    /// <summary>
    /// Captured when the tween first starts, not at creation, and kept across loops and restarts.
    /// </summary>
    private Vector3 _originVector;
    private Quaternion _originRotation = Quaternion.Identity;

    private ShakeTween(
        TweenManager manager,
        float duration,
        Func<Vector3>? getVector,
        Action<Vector3>? setVector,
        Func<Quaternion>? getRotation,
        Action<Quaternion>? setRotation,
        Vector3[]? waypoints,
        Vector3 punch,
        int swings,
        float elasticity)
        : base(manager, duration, Ease.OutQuad)
    {
        _getVector = getVector;
        _setVector = setVector;
        _getRotation = getRotation;
        _setRotation = setRotation;
        _waypoints = waypoints;
        _punch = punch;
        _swings = swings;
        _elasticity = elasticity;
    }

    public static ShakeTween Punch(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // Elasticity is limited to 0..1, so a backward swing cannot exceed the forward scale.
        return new ShakeTween(manager, duration, getter, setter, null, null, null, punch, SwingCount(duration, vibrato), Math.Clamp(elasticity, 0f, 1f));
    }

    public static ShakeTween PunchRotation(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new ShakeTween(manager, duration, null, null, getter, setter, null, punch, SwingCount(duration, vibrato), Math.Clamp(elasticity, 0f, 1f));
    }

    public static ShakeTween Shake(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // The path is drawn once here, so later loops and restarts replay the same shake.
        var waypoints = ShakeWaypoints(SwingCount(duration, vibrato), strength, randomness, fadeOut);
        // Zero swings would divide by zero in PunchOffset, but non-null waypoints keep RenderLoop
        // from calling it.
        return new ShakeTween(manager, duration, getter, setter, null, null, waypoints, default, 0, 0f);
    }

    public static ShakeTween ShakeRotation(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var waypoints = ShakeWaypoints(SwingCount(duration, vibrato), strength, randomness, fadeOut);
        return new ShakeTween(manager, duration, null, null, getter, setter, waypoints, default, 0, 0f);
    }

    private protected override void OnFirstStart()
    {
        if (_getVector is not null) _originVector = _getVector();
        else _originRotation = _getRotation!();
    }

    private protected override bool RenderLoop(int loopIndex, double progress)
    {
        // Odd yoyo loops run the same path backwards.
        var x = LoopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? 1 - progress : progress;
        // The ends bypass the offset maths, because sin(π) in floats is not exactly zero and would
        // leave a small residue.
        if (x <= 0 || x >= 1)
        {
            ShowStart();
            return true;
        }

        // A custom curve or overshooting ease can leave 0..1, which would give a bad segment index
        // or extrapolate past the path.
        var t = Math.Clamp(EvaluateEase((float)x), 0f, 1f);
        var offset = _waypoints is null ? PunchOffset(t) : ShakeOffset(t);
        // Multiplying the offset on the right applies it in the target's own frame; the reverse
        // order would turn it about the parent's axes.
        if (_setVector is not null) _setVector(_originVector + offset);
        else _setRotation!(_originRotation * Quat.Euler(offset));
        return true;
    }

    // Both start and end on the original value exactly.
    private protected override void ShowStart()
    {
        if (_setVector is not null) _setVector(_originVector);
        else _setRotation!(_originRotation);
    }

    private Vector3 PunchOffset(float t)
    {
        // Half-waves of a sine, each smaller than the last; the swings back are scaled by the elasticity.
        var s = t * _swings;
        // At t = 1 the index would equal the swing count, so it is held at the last swing. With 4
        // swings and t = 0.625, s is 2.5, swing 2 has amplitude 0.5 and the sine peaks at 1,
        // giving half the punch.
        var swing = Math.Min((int)s, _swings - 1);
        var amplitude = (float)(_swings - swing) / _swings;
        var wave = MathF.Sin(MathF.PI * (s - swing));
        // Odd swings go the opposite way; at elasticity 0 they rest on the origin.
        if ((swing & 1) == 1) wave *= -_elasticity;
        return _punch * (amplitude * wave);
    }

    private Vector3 ShakeOffset(float t)
    {
        var points = _waypoints!;
        var segments = points.Length - 1;
        var s = t * segments;
        // Holds t = 1 on the last segment, so segment + 1 stays inside the array.
        var segment = Math.Min((int)s, segments - 1);
        return Vector3.Lerp(points[segment], points[segment + 1], s - segment);
    }

    /// <summary>Swings over the whole duration; <paramref name="vibrato"/> is swings per second.</summary>
    private static int SwingCount(float duration, int vibrato) =>
        Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * (float.IsFinite(duration) ? Math.Max(0f, duration) : 0f)));

    /// <summary>
    /// Points 0 and segments stay zero, so the path leaves from and returns to the origin.
    /// SwingCount supplies at least 2 segments, which keeps the fade's divisor above zero.
    /// </summary>
    private static Vector3[] ShakeWaypoints(int segments, Vector3 strength, float randomness, bool fadeOut)
    {
        randomness = Math.Clamp(randomness, 0f, 180f);
        var points = new Vector3[segments + 1];
        var direction = EffectsRandom.OnUnitSphere;
        for (var i = 1; i < segments; i++)
        {
            if (i > 1)
            {
                // Roughly back the way it came, turned by up to `randomness` degrees about a random axis.
                var back = -direction;
                var axis = Vector3.Cross(back, EffectsRandom.OnUnitSphere);
                // A random vector nearly parallel to back gives a cross product too short for an
                // axis, so a fixed one is used, switching to Right when back is close to vertical.
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(back, MathF.Abs(back.Y) < 0.9f ? Quat.Up : Quat.Right);
                direction = Vector3.Transform(back, Quat.AngleAxis(EffectsRandom.Range(-randomness, randomness), axis));
            }

            // With 5 segments the fade gives 1, 0.75, 0.5 and 0.25 for points 1 to 4.
            var amplitude = fadeOut ? (float)(segments - i) / (segments - 1) : 1f;
            // Strength multiplies per component, so an axis with zero strength does not move.
            points[i] = direction * strength * amplitude;
        }

        return points;
    }
}
