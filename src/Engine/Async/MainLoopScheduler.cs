/*
 * Add parks each new wait in _added and returns its task; Step moves the newcomers into _waits,
 * tests them there and keeps the ones still pending. Completing a task can run the awaiting code
 * inside Step, and that code may call Add again. The lists have no lock, so calls must not
 * overlap.
 */
namespace VoxelVolley.Engine;

/// <summary>
/// The frame-based waits behind <see cref="GameTask"/>: each is checked once per frame in step 6 and completes
/// in the first frame whose clock reaches it.
/// </summary>
public sealed class MainLoopScheduler
{
    private readonly List<PendingWait> _waits = new();
    /// <summary>
    /// Kept apart from _waits so that an Add made by a condition or continuation during Step cannot
    /// change the list being walked.
    /// </summary>
    private readonly List<PendingWait> _added = new();
    private readonly GameClock _clock;

    internal MainLoopScheduler(GameClock clock) => _clock = clock;

    public int PendingCount => _waits.Count + _added.Count;

    internal Task Add(WaitKind kind, double due, Func<bool>? condition, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var wait = new PendingWait(kind, due, condition, _clock.FrameCount, token);
        _added.Add(wait);
        return wait.Source.Task;
    }

    internal void Step()
    {
        if (_added.Count > 0)
        {
            _waits.AddRange(_added);
            _added.Clear();
        }

        // Survivors slide down in order: with A, B, C and only B due, C moves to slot 1 and
        // RemoveRange(2, 1) cuts the stale tail.
        var write = 0;
        for (var i = 0; i < _waits.Count; i++)
        {
            var wait = _waits[i];
            if (!IsDue(wait)) _waits[write++] = wait;
        }

        _waits.RemoveRange(write, _waits.Count - write);
    }

    internal void CancelAll()
    {
        foreach (var wait in _waits) wait.Source.TrySetCanceled();
        foreach (var wait in _added) wait.Source.TrySetCanceled();
        _waits.Clear();
        _added.Clear();
    }

    private bool IsDue(PendingWait wait)
    {
        // Cancellation is polled, so it takes effect at the next Step, even in the frame that
        // created the wait.
        if (wait.Token.IsCancellationRequested)
        {
            wait.Source.TrySetCanceled(wait.Token);
            return true;
        }

        // A wait added in frame 10 is first tested in frame 11, even when its due time has already
        // been reached.
        if (_clock.FrameCount <= wait.CreatedFrame) return false;
        bool due;
        try
        {
            due = wait.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.ScaledTime => _clock.TimeSinceStartAsDouble >= wait.Due,
                WaitKind.UnscaledTime => _clock.UnscaledTimeAsDouble >= wait.Due,
                WaitKind.Frames => _clock.FrameCount >= wait.Due,
                _ => wait.Condition!(),
            };
        }
        catch (Exception e)
        {
            // A throwing condition fails only its own task; the remaining waits are still checked.
            wait.Source.TrySetException(e);
            return true;
        }

        if (due) wait.Source.TrySetResult();
        return due;
    }

    internal enum WaitKind
    {
        NextFrame,
        Frames,
        ScaledTime,
        UnscaledTime,
        Condition,
    }

    private sealed class PendingWait
    {
        public PendingWait(WaitKind kind, double due, Func<bool>? condition, int createdFrame, CancellationToken token)
        {
            Kind = kind;
            Due = due;
            Condition = condition;
            CreatedFrame = createdFrame;
            Token = token;
        }

        public WaitKind Kind { get; }

        /// <summary>
        /// A frame number for Frames, clock seconds for the two time kinds; the other kinds ignore
        /// it.
        /// </summary>
        public double Due { get; }

        public Func<bool>? Condition { get; }

        public int CreatedFrame { get; }

        public CancellationToken Token { get; }

        public TaskCompletionSource Source { get; } = new();
    }
}
