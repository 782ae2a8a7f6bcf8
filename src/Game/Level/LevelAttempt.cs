using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level;

/// <summary>
/// One attempt at a level: opened when the level loads, closed when it is cleared (next level, retry, quit). Work
/// started for the level - routines, async waits, tweens and sequences, delayed actions - joins the attempt, and
/// closing it stops all of that without running its callbacks, so nothing of an earlier attempt ever touches a
/// pooled object of the next one. Work that must outlive its level (the level-start and success timers, work that
/// pays the player) simply does not join.
/// </summary>
public sealed class LevelAttempt
{
    private const int PruneEvery = 256;

    private static readonly RuntimeLocal<Slot> s_slot = new(static () => new Slot());

    private readonly CancellationTokenSource _cancellation = new();
    // Handles, not tweens: a recyclable tween's object may be another tween by the time the attempt closes.
    private readonly List<TweenHandle> _tweens = new(64);
    private readonly List<TweenHandle> _completing = new(8);
    private readonly GameObject _host;
    private readonly AttemptRoutines _routines;
    private int _addsSincePrune;

    private LevelAttempt(int number)
    {
        Number = number;
        _host = new GameObject("Level attempt " + number);
        _routines = _host.AddComponent<AttemptRoutines>();
    }

    /// <summary>The open attempt of the running game; null between levels.</summary>
    public static LevelAttempt? Current => s_slot.Value.Current;

    /// <summary>Counts the attempts of this run, from 1.</summary>
    public int Number { get; }

    public bool IsOpen { get; private set; } = true;

    /// <summary>Cancelled when the attempt closes; async work of the level waits with it.</summary>
    public CancellationToken Token => _cancellation.Token;

    /// <summary>Closes the open attempt (if any) and opens the next one; the level loader calls it.</summary>
    public static LevelAttempt Open()
    {
        var slot = s_slot.Value;
        slot.Current?.Close();
        var attempt = new LevelAttempt(++slot.Count);
        slot.Current = attempt;
        return attempt;
    }

    /// <summary>Closes the open attempt, if any; the level loader calls it when it clears a level.</summary>
    public static void CloseCurrent()
    {
        var slot = s_slot.Value;
        var current = slot.Current;
        slot.Current = null;
        current?.Close();
    }

    /// <summary>
    /// Joins a tween or sequence to the open attempt, so closing the attempt kills it; outside any level it is
    /// left as it is.
    /// </summary>
    public static T Track<T>(T tween)
        where T : Tween
    {
        Current?.Join(tween);
        return tween;
    }

    /// <summary>
    /// Joins work that pays the player (a collected jewel's flight) to the open attempt: closing the attempt
    /// completes it, running its remaining steps and callbacks at once, instead of killing it, so what it pays is
    /// paid exactly once. Outside any level it simply runs.
    /// </summary>
    public static T TrackToComplete<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (Current is not { } attempt) return tween;
        attempt._completing.RemoveAll(static t => !t.IsActive);
        attempt._completing.Add(tween.Handle);
        return tween;
    }

    /// <summary>Starts a routine that lives as long as the open attempt (and ends with it); null outside any level.</summary>
    public static Routine? StartRoutineInCurrent(IEnumerator routine) => Current?.StartRoutine(routine);

    /// <summary>
    /// Runs async work of the level without awaiting it. It is handed the attempt's token; when the attempt closes
    /// the work is cancelled quietly, and any other failure is reported. Outside any level the work does not run.
    /// </summary>
    public static void RunInCurrent(Func<CancellationToken, Task> work) => Current?.Run(work);

    /// <summary>
    /// Runs <paramref name="callback"/> after <paramref name="seconds"/> of game time, joined to no attempt: it
    /// fires even when its level has been left meanwhile. Only the level-start timer (1.0 s after a load) and the
    /// success timer (0.5 s after the last target) work this way, as the level flow wants: a retry or quit changes
    /// the level only at the transition's halfway, 1.0 s after the request, so both still fire while their own
    /// level is loaded. Everything else of a level joins its attempt.
    /// </summary>
    public static void StartTimerOutlivingLevel(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RunTimerAsync(seconds, callback).Forget();
    }

    private static async Task RunTimerAsync(float seconds, Action callback)
    {
        try
        {
            await GameTask.Delay(seconds);
        }
        catch (OperationCanceledException)
        {
            // Waits are cancelled only when the game itself stops; the timer goes with it.
            return;
        }

        callback();
    }

    /// <summary>Joins a tween or sequence to this attempt; joining a closed attempt kills it at once.</summary>
    public T Join<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!IsOpen)
        {
            tween.Kill();
            return tween;
        }

        _tweens.Add(tween.Handle);
        if (++_addsSincePrune >= PruneEvery)
        {
            _addsSincePrune = 0;
            _tweens.RemoveAll(static t => !t.IsActive);
        }

        return tween;
    }

    /// <summary>Starts a routine that ends when this attempt closes.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return IsOpen ? _routines.StartRoutine(routine) : null;
    }

    /// <summary>Waits in game time, or ends with a cancellation when the attempt closes first.</summary>
    public Task Delay(float seconds) => GameTask.Delay(seconds, cancellationToken: Token);

    /// <summary>As <see cref="RunInCurrent"/>, on this attempt.</summary>
    public void Run(Func<CancellationToken, Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!IsOpen) return;
        RunAsync(work).Forget();
    }

    private async Task RunAsync(Func<CancellationToken, Task> work)
    {
        try
        {
            await work(Token);
        }
        catch (OperationCanceledException) when (Token.IsCancellationRequested)
        {
            // The level was left: its work stops here, by design.
        }
    }

    private void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        // What pays the player lands first, before anything of the level is stopped.
        foreach (var tween in _completing.ToArray())
        {
            if (tween.IsActive) tween.Complete();
        }

        _completing.Clear();
        _cancellation.Cancel();
        foreach (var tween in _tweens)
        {
            if (tween.IsActive) tween.Kill();
        }

        _tweens.Clear();
        EngineObject.DestroyImmediate(_host);
    }

    private sealed class Slot
    {
        public LevelAttempt? Current;
        public int Count;
    }

    /// <summary>Runs the attempt's routines; they end when its object goes with the attempt.</summary>
    private sealed class AttemptRoutines : Behaviour
    {
    }
}
