using System.Collections;

namespace VoxelVolley.Engine;

/// <summary>Resumes every running routine once per frame (frame step 5).</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();
    private readonly GameClock _clock;

    internal RoutineRunner(GameClock clock) => _clock = clock;

    public int RunningCount => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body) { Runner = this };
        (owner.Routines ??= new List<Routine>()).Add(routine);
        if (routine.Advance(_clock)) _running.Add(routine);
        return routine;
    }

    internal void Step()
    {
        // Routines started during this step were already advanced once; they wait for the next frame.
        var count = _running.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (routine.Step(_clock)) _running[write++] = routine;
        }

        for (var i = count; i < _running.Count; i++)
        {
            if (_running[i].IsRunning) _running[write++] = _running[i];
        }

        _running.RemoveRange(write, _running.Count - write);
    }
}
