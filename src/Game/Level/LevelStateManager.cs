using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Decides when a level is won or lost, and holds the two request sets of the running level: pause requests and
/// fail-search-prevent requests. Each is a set of owners; the state holds while at least one owner remains.
/// </summary>
public sealed class LevelStateManager : SingletonBehaviour<LevelStateManager>
{
    /// <summary>The player's setting for the win-sequence animation (queue emptied at speed, climbing destruction pitch).</summary>
    public static readonly SavedBool IsWinSequenceAnimationEnabled = new("IsWinSequenceAnimationEnabled", true);

    private readonly List<object> _pauseRequests = new(2);
    private readonly List<object> _failSearchPreventRequests = new(2);

    /// <summary>The win sequence of the current level has started.</summary>
    public bool IsWinSequenceStarted { get; private set; }

    /// <summary>The win sequence has started and the player lets it play at speed.</summary>
    public bool IsWinSequenceAnimating => IsWinSequenceStarted && IsWinSequenceAnimationEnabled.Value;

    /// <summary>Targetables of the current level not yet destroyed.</summary>
    public int RemainingTargetables { get; private set; }

    /// <summary>The fail search is running: the level has been stuck past its grace time.</summary>
    public bool IsFailSearchStarted { get; private set; }

    /// <summary>At least one pause request is held.</summary>
    public bool IsPaused => _pauseRequests.Count > 0;

    /// <summary>At least one fail-search-prevent request is held, so the level never counts as stuck.</summary>
    public bool IsFailSearchPrevented => _failSearchPreventRequests.Count > 0;

    /// <summary>Enters or leaves the fail search, raising <see cref="EventManager.OnFailSearchStateChanged"/> on a change.</summary>
    public void SetFailSearchState(bool enabled)
    {
        if (IsFailSearchStarted == enabled) return;
        IsFailSearchStarted = enabled;
        EventManager.OnFailSearchStateChanged.Raise(enabled);
    }

    /// <summary>
    /// Starts the win sequence: marks it started, holds manual rotation off while it animates, and raises
    /// <see cref="EventManager.OnWinSequenceStarted"/>.
    /// </summary>
    public void TriggerWinSequence()
    {
        IsWinSequenceStarted = true;
        if (IsWinSequenceAnimationEnabled.Value) CameraManager.Instance?.TrySetManualRotationAllowed(false, this);
        EventManager.OnWinSequenceStarted.Raise();
    }

    /// <summary>Adds <paramref name="source"/> as a pause owner (once), or removes it.</summary>
    public void TrySetGamePaused(bool isPaused, object source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (isPaused) _pauseRequests.AddUnique(source);
        else _pauseRequests.RemoveFast(source);
    }

    /// <summary>Pauses the level until the returned scope is disposed.</summary>
    public PauseGameScope PauseGameWithinScope()
    {
        var scope = GenericPool<PauseGameScope>.Get();
        scope.Take(this);
        return scope;
    }

    /// <summary>Removes <paramref name="source"/> as a fail-search-prevent owner, or adds it (once) when not allowed.</summary>
    public void TrySetFailSearchAllowed(bool isAllowed, object source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (isAllowed) _failSearchPreventRequests.RemoveFast(source);
        else _failSearchPreventRequests.AddUnique(source);
    }

    /// <summary>Holds the fail search back until the returned scope is disposed.</summary>
    public PreventFailSearchScope PreventFailSearchWithinScope()
    {
        var scope = GenericPool<PreventFailSearchScope>.Get();
        scope.Take(this);
        return scope;
    }

    /// <summary>A pooled pause owner: it registers itself and lets go when disposed.</summary>
    public sealed class PauseGameScope : IDisposable
    {
        private LevelStateManager? _manager;

        internal void Take(LevelStateManager manager)
        {
            _manager = manager;
            manager.TrySetGamePaused(true, this);
        }

        /// <summary>Releases the pause and returns the scope to its pool; a second dispose does nothing.</summary>
        public void Dispose()
        {
            var manager = _manager;
            if (manager is null) return;
            _manager = null;
            if (manager.IsAlive()) manager.TrySetGamePaused(false, this);
            GenericPool<PauseGameScope>.Release(this);
        }
    }

    /// <summary>A pooled fail-search-prevent owner: it registers itself and lets go when disposed.</summary>
    public sealed class PreventFailSearchScope : IDisposable
    {
        private LevelStateManager? _manager;

        internal void Take(LevelStateManager manager)
        {
            _manager = manager;
            manager.TrySetFailSearchAllowed(false, this);
        }

        /// <summary>Allows the fail search again and returns the scope to its pool; a second dispose does nothing.</summary>
        public void Dispose()
        {
            var manager = _manager;
            if (manager is null) return;
            _manager = null;
            if (manager.IsAlive()) manager.TrySetFailSearchAllowed(true, this);
            GenericPool<PreventFailSearchScope>.Release(this);
        }
    }
}
