using System.Collections;

namespace VoxelVolley.Engine;

/// <summary>
/// A running per-frame routine of a component; the handle stops it and tells whether it is still running. A
/// stopped routine is disposed, innermost nested routine first, so its <c>finally</c> blocks (and the scopes of its
/// <c>using</c> statements) run as they would when it ends by itself: a routine that holds a pause or an input block
/// lets go of it however it ends.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private double _waitUntil;
    private int _yieldFrame;
    private bool _isAdvancing;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal RoutineRunner? Runner { get; set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _wait = null;
        Owner.Routines?.Remove(this);
        // Stopped from inside its own step: the body is still running, so it is disposed once that step returns.
        if (!_isAdvancing) DisposeStack();
    }

    private void DisposeStack()
    {
        while (_stack.Count > 0)
        {
            if (_stack.Pop() is not IDisposable disposable) continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
            }
        }
    }

    /// <summary>Advances the routine if its wait is over. Returns false when it has finished or was stopped.</summary>
    internal bool Step(GameClock clock)
    {
        if (!IsRunning) return false;
        if (Owner.IsDestroyed || !Owner.GameObject.ActiveInHierarchy)
        {
            Stop();
            return false;
        }

        if (clock.FrameCount <= _yieldFrame || !WaitIsOver(clock)) return true;
        return Advance(clock);
    }

    private bool WaitIsOver(GameClock clock) => _wait switch
    {
        null => true,
        WaitForSeconds => clock.TimeSinceStartAsDouble >= _waitUntil,
        CustomYieldInstruction custom => !custom.KeepWaiting,
        Routine nested => !nested.IsRunning,
        Task task => task.IsCompleted,
        _ => true,
    };

    /// <summary>Runs the body until its next yield.</summary>
    internal bool Advance(GameClock clock)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var current = _stack.Peek();
            bool moved;
            _isAdvancing = true;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
                _isAdvancing = false;
                // The failed body is over; the routines it was nested in are stopped and disposed.
                _stack.Pop();
                Stop();
                DisposeStack();
                return false;
            }

            _isAdvancing = false;
            if (!IsRunning)
            {
                DisposeStack();
                return false;
            }

            if (!moved)
            {
                _stack.Pop();
                _wait = null;
                continue;
            }

            var yielded = current.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    // A nested routine runs at once, as part of this one.
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds seconds:
                    _waitUntil = clock.TimeSinceStartAsDouble + seconds.Seconds;
                    break;
            }

            _wait = yielded;
            _yieldFrame = clock.FrameCount;
            if (_wait is Routine { IsRunning: false } or Task { IsCompleted: true })
            {
                // Waiting on work that is already over: carry on without spending a frame.
                continue;
            }

            return true;
        }

        Stop();
        return false;
    }
}
