namespace VoxelVolley.Engine;

/// <summary>The arithmetic a value tween needs for one value type; one shared stateless instance per type.</summary>
internal abstract class TweenPlugin<T>
    where T : struct
{
    /// <summary>Interpolates without clamping, so overshooting eases carry past the ends.</summary>
    public abstract T Lerp(T from, T to, float t);

    /// <summary>Applies a relative change: <c>start + change</c>.</summary>
    public abstract T Add(T start, T change);

    /// <summary><paramref name="value"/> moved on by <paramref name="loops"/> times the change from start to end (incremental loops).</summary>
    public abstract T Shift(T value, T start, T end, int loops);

    /// <summary>The end value a tween should head for once its start is known.</summary>
    public virtual T ResolveEnd(T start, T end, bool relative) => relative ? Add(start, end) : end;
}
