namespace VoxelVolley.Engine;

/// <summary>
/// Tweens one value of type <typeparamref name="T"/> through a getter and a setter. The start value is read when the
/// tween actually starts (after its delay), so a tween queued behind others picks up where they left things.
/// </summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private Func<T>? _getter;
    private Action<T>? _setter;

    // The getter and setter of a tween made with a state object, without a closure: stored as delegates of their
    // own type and called through a trampoline cached per state type.
    private object? _state;
    private Delegate? _stateGetter;
    private Delegate? _stateSetter;
    private Func<Delegate, object, T>? _get;
    private Action<Delegate, object, T>? _set;

    private TweenPlugin<T> _plugin;
    private bool _isFrom;
    private T _value;
    private bool _relative;
    private T _start;
    private T _end;

    private Tweener(TweenManager manager, TweenPlugin<T> plugin)
        : base(manager) => _plugin = plugin;

    internal override bool IsReusable => true;

    /// <summary>A tween reading and writing its value through a getter and a setter, from the manager's pool when it has one.</summary>
    internal static Tweener<T> Make(TweenManager manager, Func<T> getter, Action<T> setter, T value, float duration, TweenPlugin<T> plugin, bool isFrom)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Rent(manager, plugin);
        tween._getter = getter;
        tween._setter = setter;
        return tween.Start(value, duration, isFrom);
    }

    /// <summary>A tween reading and writing its value through <paramref name="state"/>, from the manager's pool when it has one.</summary>
    internal static Tweener<T> Make<TState>(TweenManager manager, TState state, Func<TState, T> getter, Action<TState, T> setter, T value, float duration, TweenPlugin<T> plugin, bool isFrom)
        where TState : class
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Rent(manager, plugin);
        tween._state = state;
        tween._stateGetter = getter;
        tween._stateSetter = setter;
        tween._get = StateAccess<TState>.Get;
        tween._set = StateAccess<TState>.Set;
        return tween.Start(value, duration, isFrom);
    }

    /// <summary>The value the tween starts from; final once the tween has started.</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends on; final once the tween has started.</summary>
    public T EndValue => _end;

    public bool IsRelative => _relative;

    /// <summary>
    /// Makes the given value a change from the start instead of an absolute value (for a From tween: the start is the
    /// current value plus the change). Must be set before the tween starts.
    /// </summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (HasStarted) throw new InvalidOperationException("SetRelative must be called before the tween starts.");
        _relative = relative;
        return this;
    }

    private protected override void OnFirstStart()
    {
        var current = Read();
        if (_isFrom)
        {
            _start = _plugin.ResolveEnd(current, _value, _relative);
            _end = current;
        }
        else
        {
            _start = current;
            _end = _plugin.ResolveEnd(current, _value, _relative);
        }
    }

    private protected override bool RenderLoop(int loopIndex, double progress)
    {
        var from = _start;
        var to = _end;
        if (LoopType == LoopType.Incremental && loopIndex > 0)
        {
            from = _plugin.Shift(_start, _start, _end, loopIndex);
            to = _plugin.Shift(_end, _start, _end, loopIndex);
        }

        var x = LoopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? 1 - progress : progress;
        // The ends are set, not computed, so the value lands exactly on them.
        var value = x >= 1 ? to : x <= 0 ? from : _plugin.Lerp(from, to, EvaluateEase((float)x));
        Write(value);
        return true;
    }

    private protected override void ShowStart() => Write(_start);

    private protected override void OnReleased() => OnRetired();

    private protected override void OnRetired()
    {
        _getter = null;
        _setter = null;
        _state = null;
        _stateGetter = null;
        _stateSetter = null;
        _get = null;
        _set = null;
    }

    private static Tweener<T> Rent(TweenManager manager, TweenPlugin<T> plugin)
    {
        var tween = manager.Rent<Tweener<T>>() ?? new Tweener<T>(manager, plugin);
        tween._plugin = plugin;
        return tween;
    }

    private Tweener<T> Start(T value, float duration, bool isFrom)
    {
        _isFrom = isFrom;
        _value = value;
        _start = value;
        _end = value;
        _relative = false;
        Begin(duration, Ease.OutQuad);
        return this;
    }

    private T Read() => _getter is not null ? _getter() : _get!(_stateGetter!, _state!);

    private void Write(T value)
    {
        if (_setter is not null) _setter(value);
        else _set!(_stateSetter!, _state!, value);
    }

    private static class StateAccess<TState>
        where TState : class
    {
        public static readonly Func<Delegate, object, T> Get = static (getter, state) => ((Func<TState, T>)getter)((TState)state);

        public static readonly Action<Delegate, object, T> Set = static (setter, state, value) => ((Action<TState, T>)setter)((TState)state, value);
    }
}
