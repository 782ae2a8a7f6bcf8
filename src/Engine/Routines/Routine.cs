using System.Collections;

namespace VoxelVolley.Engine;

/// <summary>A running per-frame routine of a component; the handle stops it and tells whether it is still running.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private double _waitUntil;
    private int _yieldFrame;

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
        _stack.Clear();
        _wait = null;
        Owner.Routines?.Remove(this);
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
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
                Stop();
                return false;
            }

            if (!IsRunning) return false;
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
