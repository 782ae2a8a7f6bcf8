using System.Numerics;

namespace VoxelVolley.Engine;

// Entry points: every tween is created on the current runtime's TweenManager.
public abstract partial class Tween
{
    private static TweenManager Tweens => EngineRuntime.Current.Tweens;

    /// <summary>Tweens from the current value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Tweener<float>.Make(Tweens, getter, setter, endValue, duration, FloatPlugin.Instance, isFrom: false);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Tweener<Vector2>.Make(Tweens, getter, setter, endValue, duration, Vector2Plugin.Instance, isFrom: false);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Tweener<Vector3>.Make(Tweens, getter, setter, endValue, duration, Vector3Plugin.Instance, isFrom: false);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Tweener<Vector4>.Make(Tweens, getter, setter, endValue, duration, Vector4Plugin.Instance, isFrom: false);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Tweener<Color>.Make(Tweens, getter, setter, endValue, duration, ColorPlugin.Instance, isFrom: false);

    /// <summary>Rotates along the shortest arc (slerp).</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Tweener<Quaternion>.Make(Tweens, getter, setter, endValue, duration, QuaternionPlugin.Instance, isFrom: false);

    /// <summary>
    /// Tweens a value of <paramref name="state"/> read and written by the two (static) delegates, so that a tween made
    /// many times a second builds no closure.
    /// </summary>
    public static Tweener<float> To<TState>(TState state, Func<TState, float> getter, Action<TState, float> setter, float endValue, float duration)
        where TState : class =>
        Tweener<float>.Make(Tweens, state, getter, setter, endValue, duration, FloatPlugin.Instance, isFrom: false);

    public static Tweener<Vector3> To<TState>(TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 endValue, float duration)
        where TState : class =>
        Tweener<Vector3>.Make(Tweens, state, getter, setter, endValue, duration, Vector3Plugin.Instance, isFrom: false);

    public static Tweener<Quaternion> To<TState>(TState state, Func<TState, Quaternion> getter, Action<TState, Quaternion> setter, Quaternion endValue, float duration)
        where TState : class =>
        Tweener<Quaternion>.Make(Tweens, state, getter, setter, endValue, duration, QuaternionPlugin.Instance, isFrom: false);

    public static Tweener<Color> To<TState>(TState state, Func<TState, Color> getter, Action<TState, Color> setter, Color endValue, float duration)
        where TState : class =>
        Tweener<Color>.Make(Tweens, state, getter, setter, endValue, duration, ColorPlugin.Instance, isFrom: false);

    /// <summary>Tweens from <paramref name="startValue"/> back to the current value (both applied when the tween starts).</summary>
    public static Tweener<float> From(Func<float> getter, Action<float> setter, float startValue, float duration) =>
        Tweener<float>.Make(Tweens, getter, setter, startValue, duration, FloatPlugin.Instance, isFrom: true);

    public static Tweener<Vector2> From(Func<Vector2> getter, Action<Vector2> setter, Vector2 startValue, float duration) =>
        Tweener<Vector2>.Make(Tweens, getter, setter, startValue, duration, Vector2Plugin.Instance, isFrom: true);

    public static Tweener<Vector3> From(Func<Vector3> getter, Action<Vector3> setter, Vector3 startValue, float duration) =>
        Tweener<Vector3>.Make(Tweens, getter, setter, startValue, duration, Vector3Plugin.Instance, isFrom: true);

    public static Tweener<Vector4> From(Func<Vector4> getter, Action<Vector4> setter, Vector4 startValue, float duration) =>
        Tweener<Vector4>.Make(Tweens, getter, setter, startValue, duration, Vector4Plugin.Instance, isFrom: true);

    public static Tweener<Color> From(Func<Color> getter, Action<Color> setter, Color startValue, float duration) =>
        Tweener<Color>.Make(Tweens, getter, setter, startValue, duration, ColorPlugin.Instance, isFrom: true);

    public static Tweener<Quaternion> From(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion startValue, float duration) =>
        Tweener<Quaternion>.Make(Tweens, getter, setter, startValue, duration, QuaternionPlugin.Instance, isFrom: true);

    /// <summary>A tween of nothing but a number: <paramref name="onUpdate"/> gets each value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onUpdate) =>
        Tweener<float>.Make(Tweens, () => from, onUpdate, to, duration, FloatPlugin.Instance, isFrom: false);

    /// <summary>Tweens Euler angles in degrees, each axis the short way round (or by exactly the given turn with SetRelative).</summary>
    public static Tweener<Vector3> ToEuler(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Tweener<Vector3>.Make(Tweens, getter, setter, endValue, duration, EulerPlugin.Instance, isFrom: false);

    public static Sequence Sequence() => Engine.Sequence.Make(Tweens);

    /// <summary>
    /// Swings the value towards <paramref name="punch"/> and back, each swing smaller, ending exactly on the value it
    /// started from. <paramref name="vibrato"/> is swings per second; <paramref name="elasticity"/> (0..1) is how far
    /// the swings back go past the start.
    /// </summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        ShakeTween.Punch(Tweens, getter, setter, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Shakes the value by random offsets up to <paramref name="strength"/> on each axis, ending exactly on the value
    /// it started from. <paramref name="vibrato"/> is shakes per second; <paramref name="randomness"/> (0..180 degrees)
    /// is how far each shake may turn away from straight back; with <paramref name="fadeOut"/> the shakes die down.
    /// Offsets are drawn from <see cref="EffectsRandom"/> when the tween is created.
    /// </summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeTween.Shake(Tweens, getter, setter, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Kills every independent tween with this target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Tweens.Kill(target, complete);

    /// <summary>Completes every independent tween with this target; returns how many.</summary>
    public static int Complete(object target) => Tweens.Complete(target);

    public static int Pause(object target) => Tweens.Pause(target);

    public static int Play(object target) => Tweens.Play(target);

    public static bool IsTweening(object target) => Tweens.IsTweening(target);

    public static void KillAll() => Tweens.KillAll();
}
