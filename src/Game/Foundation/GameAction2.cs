namespace VoxelVolley.Game.Foundation;

/// <summary>
/// An event of the bus with 2 typed arguments. Handlers run synchronously, in the order they were added, on
/// the raising thread. A raise walks the list as it stood when the raise began, so handlers added or removed
/// meanwhile take effect from the next raise. Nothing is caught: a handler that throws ends the raise.
/// </summary>
public sealed class GameAction<T1, T2> : GameActionBase
{
    private Action<T1, T2>? _handlers;

    /// <summary>Appends <paramref name="handler"/>; the list may hold equal handlers more than once.</summary>
    public static GameAction<T1, T2> operator +(GameAction<T1, T2> gameAction, Action<T1, T2> handler)
    {
        gameAction.Add(handler);
        return gameAction;
    }

    /// <summary>Removes the last handler equal to <paramref name="handler"/> (same method on the same target), if any.</summary>
    public static GameAction<T1, T2> operator -(GameAction<T1, T2> gameAction, Action<T1, T2> handler)
    {
        gameAction.Remove(handler);
        return gameAction;
    }

    public void Add(Action<T1, T2> handler) => _handlers += handler;

    public void Remove(Action<T1, T2> handler) => _handlers -= handler;

    public void Raise(T1 arg1, T2 arg2) => _handlers?.Invoke(arg1, arg2);

    public override void DestroyEvent() => _handlers = null;
}
