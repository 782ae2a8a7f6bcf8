using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Ads;

/// <summary>
/// Brings the callbacks that outside services deliver on their own threads onto the game's main thread: any
/// thread appends work under one lock, and each frame the queue is emptied in order and run outside the lock, each
/// action in its own guard. Work appended while the frame's actions run waits for the next frame.
/// </summary>
[ExecutionOrder(ExecutionOrders.MainThreadDispatcher)]
public sealed class MainThreadDispatcher : SingletonBehaviour<MainThreadDispatcher>
{
    private readonly List<Action> _pendingActions = new();
    private readonly List<Action> _runningActions = new();

    /// <summary>Appends work for the next frame; safe from any thread. Null is ignored.</summary>
    public void Enqueue(Action? action)
    {
        if (action is null) return;
        lock (_pendingActions) _pendingActions.Add(action);
    }

    protected override void Update()
    {
        lock (_pendingActions)
        {
            if (_pendingActions.Count == 0) return;
            _runningActions.AddRange(_pendingActions);
            _pendingActions.Clear();
        }

        foreach (var action in _runningActions)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Utilities.ProcessException(e);
            }
        }

        _runningActions.Clear();
    }
}
