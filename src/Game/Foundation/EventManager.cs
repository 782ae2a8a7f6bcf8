using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The event bus: one event object per game event, each subsystem folder declaring its own events in its own part
/// of this class. Every running game has its own set of event objects (two games in one process never hear each
/// other), made on first use and never replaced; an event property's setter only takes back its own object,
/// which is what <c>+=</c> and <c>-=</c> store.
/// Subscribe with <c>+=</c>, unsubscribe with <c>-=</c>, and <c>Raise</c> to call the handlers in order. Managers
/// that live for the whole run subscribe once; every other component subscribes while enabled.
/// </summary>
public static partial class EventManager
{
    private static readonly RuntimeLocal<GameAction<string>> s_onDeveloperMessage = new(static () => new());

    /// <summary>A line for the developer log; the developer panel keeps it, and code at any layer may write one.</summary>
    public static GameAction<string> OnDeveloperMessage { get => s_onDeveloperMessage.Value; set => Keep(s_onDeveloperMessage, value); }

    internal static void Keep<T>(RuntimeLocal<T> slot, T value)
        where T : GameActionBase
    {
        if (ReferenceEquals(slot.Value, value)) return;
        Log.Error($"An event of type {typeof(T).Name} cannot be replaced; subscribe with += and unsubscribe with -= instead.");
    }
}
