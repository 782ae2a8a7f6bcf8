namespace VoxelVolley.Game.Foundation;

/// <summary>
/// An event of the bus with no arguments. Handlers run synchronously, in the order they were added, on
/// the raising thread. A raise walks the list as it stood when the raise began, so handlers added or removed
/// meanwhile take effect from the next raise. Nothing is caught: a handler that throws ends the raise.
/// </summary>
public sealed class GameAction : GameActionBase
{
    private Action? _handlers;

    /// <summary>Appends <paramref name="handler"/>; the list may hold equal handlers more than once.</summary>
    public static GameAction operator +(GameAction gameAction, Action handler)
    {
        gameAction.Add(handler);
        return gameAction;
    }

    /// <summary>Removes the last handler equal to <paramref name="handler"/> (same method on the same target), if any.</summary>
    public static GameAction operator -(GameAction gameAction, Action handler)
    {
        gameAction.Remove(handler);
        return gameAction;
    }

    public void Add(Action handler) => _handlers += handler;

    public void Remove(Action handler) => _handlers -= handler;

    public void Raise() => _handlers?.Invoke();

    public override void DestroyEvent() => _handlers = null;
}
