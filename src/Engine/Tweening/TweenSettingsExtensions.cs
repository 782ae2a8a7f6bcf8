namespace VoxelVolley.Engine;

/// <summary>Fluent settings for tweens and sequences; each returns the tween it was given, with its own type.</summary>
public static class TweenSettingsExtensions
{
    /// <summary>Waits this many seconds before starting; inside a sequence the delay is part of the timeline.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 forever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.ApplyLoops(loops, loopType);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.ApplyEase(ease);
        return tween;
    }

    /// <summary>Eases by <paramref name="ease"/>; a Back ease swings past its ends by <paramref name="overshoot"/> (the standard one is <see cref="EaseFunctions.BackOvershoot"/>).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot)
        where T : Tween
    {
        tween.ApplyEase(ease, float.IsFinite(overshoot) ? overshoot : EaseFunctions.BackOvershoot);
        return tween;
    }

    /// <summary>Eases with a curve, read from its first key's time (progress 0) to its last key's (progress 1).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve)
        where T : Tween
    {
        tween.ApplyEase(curve);
        return tween;
    }

    /// <summary>With true, the tween runs on unscaled time and keeps going while the game's time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime)
        where T : Tween
    {
        tween.ApplyUnscaled(unscaledTime);
        return tween;
    }

    /// <summary>
    /// Ties the tween to an object: once it is destroyed the tween is killed (kill callbacks run) before it touches
    /// anything again. Checked every frame, paused or not.
    /// </summary>
    public static T SetLink<T>(this T tween, EngineObject? link)
        where T : Tween
    {
        tween.ApplyLink(link);
        return tween;
    }

    /// <summary>Sets what <see cref="Tween.Kill(object, bool)"/>, <see cref="Tween.Complete(object)"/> and friends find the tween by.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.ApplyTarget(target);
        return tween;
    }

    /// <summary>With false, a completed tween stays alive (and can be restarted) until it is killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true)
        where T : Tween
    {
        tween.ApplyAutoKill(autoKill);
        return tween;
    }

    /// <summary>
    /// Gives the object back to its manager once the tween is killed (by completing, its link or a kill), to be
    /// reused by a later tween, and a sequence the tweens in it with it: for tweens made many times a second. From
    /// here on keep only <see cref="Tween.Handle"/>, which stops reaching the object when it is recycled; a
    /// reference kept to the tween itself would control whichever tween the object has become.
    /// </summary>
    public static T SetRecyclable<T>(this T tween)
        where T : Tween
    {
        tween.ApplyRecyclable();
        return tween;
    }

    /// <summary>Runs once, when the tween starts after its delay. Replaces an earlier OnStart.</summary>
    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnStart(new TweenCallback(callback));
        return tween;
    }

    /// <summary>Runs every time the tween updates its values. Replaces an earlier OnUpdate.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnUpdate(new TweenCallback(callback));
        return tween;
    }

    public static T OnUpdate<T, TState>(this T tween, TState state, Action<TState> callback)
        where T : Tween
        where TState : class
    {
        tween.SetOnUpdate(TweenCallback.WithState(state, callback));
        return tween;
    }

    /// <summary>Runs at the end of every loop, the last one included. Replaces an earlier OnStepComplete.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnStepComplete(new TweenCallback(callback));
        return tween;
    }

    /// <summary>Runs when the tween completes (not when it is killed). Replaces an earlier OnComplete.</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnComplete(new TweenCallback(callback));
        return tween;
    }

    /// <summary>OnComplete that hands <paramref name="state"/> (typically the tweened object) to a static callback, so no closure is built.</summary>
    public static T OnComplete<T, TState>(this T tween, TState state, Action<TState> callback)
        where T : Tween
        where TState : class
    {
        tween.SetOnComplete(TweenCallback.WithState(state, callback));
        return tween;
    }

    /// <summary>Adds a callback run when the tween is killed, explicitly or by auto-kill after completing. Kill callbacks run in the order added.</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.AddOnKill(new TweenCallback(callback ?? throw new ArgumentNullException(nameof(callback))));
        return tween;
    }

    public static T OnKill<T, TState>(this T tween, TState state, Action<TState> callback)
        where T : Tween
        where TState : class
    {
        tween.AddOnKill(TweenCallback.WithState(state, callback));
        return tween;
    }
}
