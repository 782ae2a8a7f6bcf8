namespace VoxelVolley.Engine;

/// <summary>
/// A callback a tween keeps: either a plain action or an action with a state object. The state form lets hot paths
/// pass their context without building a closure per tween.
/// </summary>
internal readonly struct TweenCallback
{
    private readonly Action? _action;
    private readonly Delegate? _stateful;
    private readonly object? _state;
    private readonly Action<Delegate, object>? _invoker;

    public TweenCallback(Action? action)
    {
        _action = action;
        _stateful = null;
        _state = null;
        _invoker = null;
    }

    private TweenCallback(Delegate stateful, object state, Action<Delegate, object> invoker)
    {
        _action = null;
        _stateful = stateful;
        _state = state;
        _invoker = invoker;
    }

    public bool IsSet => _action is not null || _stateful is not null;

    public static TweenCallback WithState<TState>(TState state, Action<TState> callback)
        where TState : class
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(callback);
        return new TweenCallback(callback, state, Invoker<TState>.Instance);
    }

    public void Invoke()
    {
        if (_action is not null) _action();
        else if (_stateful is not null) _invoker!(_stateful, _state!);
    }

    // One cached trampoline per state type turns the stored delegate back into its real type without allocating.
    private static class Invoker<TState>
        where TState : class
    {
        public static readonly Action<Delegate, object> Instance = static (callback, state) => ((Action<TState>)callback)((TState)state);
    }
}
