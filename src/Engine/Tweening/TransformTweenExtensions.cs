using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Tween shortcuts for transforms. Each one targets the transform (so <see cref="Tween.Kill(object, bool)"/> with the
/// transform stops it) and is linked to its game object, so it dies with the object.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 endValue, float duration) =>
        Bind(transform, Tween.To(transform, static t => t.Position, static (t, v) => t.Position = v, endValue, duration));

    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 endValue, float duration) =>
        Bind(transform, Tween.To(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, endValue, duration));

    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 endValue, float duration) =>
        Bind(transform, Tween.To(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, endValue, duration));

    public static Tweener<Vector3> ScaleTo(this Transform transform, float endValue, float duration) =>
        ScaleTo(transform, new Vector3(endValue), duration);

    /// <summary>Rotates the world rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Quaternion endValue, float duration) =>
        Bind(transform, Tween.To(transform, static t => t.Rotation, static (t, q) => t.Rotation = q, endValue, duration));

    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Quaternion endValue, float duration) =>
        Bind(transform, Tween.To(transform, static t => t.LocalRotation, static (t, q) => t.LocalRotation = q, endValue, duration));

    /// <summary>Tweens the local Euler angles, each axis the short way round; with SetRelative it turns by exactly the given degrees (full spins included).</summary>
    public static Tweener<Vector3> LocalRotateTo(this Transform transform, Vector3 eulerAngles, float duration) =>
        Bind(transform, Tweener<Vector3>.Make(Tweens, transform, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v, eulerAngles, duration, EulerPlugin.Instance, isFrom: false));

    /// <summary>Punches the local position; see <see cref="Tween.Punch"/>.</summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(transform, Tween.Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity));

    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(transform, Tween.Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity));

    /// <summary>Punches the local rotation by Euler degrees in the transform's own frame.</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(transform, ShakeTween.PunchRotation(Tweens, () => transform.LocalRotation, q => transform.LocalRotation = q, punch, duration, vibrato, elasticity));

    /// <summary>Shakes the local position; see <see cref="Tween.Shake"/>.</summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Bind(transform, Tween.Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut));

    public static Tween ShakeScale(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeScale(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Bind(transform, Tween.Shake(() => transform.LocalScale, v => transform.LocalScale = v, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees on each axis.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Bind(transform, ShakeTween.ShakeRotation(Tweens, () => transform.LocalRotation, q => transform.LocalRotation = q, duration, strength, vibrato, randomness, fadeOut));

    private static TweenManager Tweens => EngineRuntime.Current.Tweens;

    private static T Bind<T>(Transform transform, T tween)
        where T : Tween => tween.SetTarget(transform).SetLink(transform.GameObject);
}
