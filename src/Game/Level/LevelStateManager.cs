using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Decides when a level is won or lost, and holds the two request sets of the running level: pause requests and
/// fail-search-prevent requests. Each is a set of owners; the state holds while at least one owner remains.
/// </summary>
/// <remarks>
/// Per level: <see cref="Initialize"/> starts watching; the win-sequence watch (from level 4) may start the win
/// sequence, which ends the fail watch; the fail watch enters and leaves the fail search any number of times and
/// may end in a failure, after which only a play-on starts the watching again. <see cref="ResetGameState"/> ends
/// all of it. Pause requests survive a level change; fail-search-prevent requests are dropped at the next load.
/// </remarks>
public sealed class LevelStateManager : SingletonBehaviour<LevelStateManager>
{
    /// <summary>The player's setting for the win-sequence animation (queue emptied at speed, climbing destruction pitch).</summary>
    public static readonly SavedBool IsWinSequenceAnimationEnabled = new("IsWinSequenceAnimationEnabled", true);

    /// <summary>Seconds of game time between two checks of the watches.</summary>
    public const float CheckInterval = 0.1f;

    /// <summary>Seconds a level must stay stuck, frame after frame, before the fail search begins.</summary>
    public const float StuckGraceTime = 0.3f;

    /// <summary>Seconds between the last target's destruction and the win.</summary>
    public const float SuccessDelay = 0.5f;

    private readonly List<object> _pauseRequests = new(2);
    private readonly List<object> _failSearchPreventRequests = new(2);
    private Routine? _failWatch;
    private Routine? _winSequenceWatch;
    private Routine? _pauseWatcher;

    /// <summary>The effect played where the last target was destroyed (scene data; none plays nothing).</summary>
    public ParticleSystem? lastVoxelParticle;

    /// <summary>The paused state changed (the new state); seen once per frame by the pause watcher.</summary>
    public event Action<bool>? OnPauseStateChanged;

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

    /// <summary>Called by the level load after the board object: counts its targets, drops the previous level's fail-search holds and starts watching.</summary>
    public void Initialize()
    {
        RemainingTargetables = ObjectManager.Instance?.Targetables.Count ?? 0;
        _failSearchPreventRequests.Clear();
        StartCheckingLevelState();
    }

    /// <summary>Called when a level is cleared: ends the watching, the win sequence and the fail search.</summary>
    public void ResetGameState()
    {
        IsWinSequenceStarted = false;
        CameraManager.Instance?.TrySetManualRotationAllowed(true, this);
        SetFailSearchState(false);
        StopCheckingLevelState();
    }

    /// <summary>(Re)starts the fail watch, and from the first win-sequence level on the win-sequence watch until the win sequence has started.</summary>
    public void StartCheckingLevelState()
    {
        StopCheckingLevelState();
        _failWatch = StartRoutine(FailWatch());
        if (!IsWinSequenceStarted && LevelManager.LevelNumber.Value >= ZelvConstants.ContentUnfolding.FirstWinSequenceCheckLevel) _winSequenceWatch = StartRoutine(WinSequenceWatch());
    }

    public void StopCheckingLevelState()
    {
        StopRoutine(_failWatch);
        StopRoutine(_winSequenceWatch);
        _failWatch = null;
        _winSequenceWatch = null;
    }

    /// <summary>Nothing holds the level state still: no pause, booster, popup or blaster on its way into a dock.</summary>
    public bool CanCheckLevelState()
    {
        if (IsPaused || BaseBoosterController.IsAnyBoosterActive() || PopupManager.Instance is { IsAnyPopupVisible: true }) return false;
        return DockManager.Instance is not { } docks || !docks.AnyDockedBlaster(static blaster => blaster.IsBeingPlacedToDock);
    }

    /// <summary>
    /// Nothing can happen any more: no hold, no check blocked, no manual rotation, no blaster shooting or on its
    /// way out of a dock, and no queued blaster the dock row would take now. With nothing left to place, or once
    /// the win sequence is under way, only the docked blasters can still end the level, and it is stuck only
    /// while a target still stands that none of them can take.
    /// </summary>
    public bool IsLevelStuck()
    {
        if (IsFailSearchPrevented || !CanCheckLevelState()) return false;
        if (CameraManager.Instance is { IsRotatingCameraManually: true }) return false;
        if (PlaceableManager.Instance is not { } queue) return false;
        var docks = DockManager.Instance;
        if (docks is not null)
        {
            if (docks.ShootingBlasterCount > 0 || docks.AnyDockedBlaster(static blaster => blaster.IsDestroyed)) return false;
        }

        if ((queue.PlaceablesInQueue.Count == 0 || IsWinSequenceStarted) && CanDockedBlastersStillEndTheLevel(queue, docks)) return false;

        foreach (var placeable in queue.PlaceablesInQueue)
        {
            if (PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster) && docks is not null && docks.CanPlaceBlaster(blaster!)) return false;
        }

        return true;
    }

    /// <summary>
    /// With nothing left to place, or once the win sequence is under way, whether the level may still end by
    /// itself: the win sequence is still placing queued blasters, no target stands any more (bullets on their way
    /// to the last ones leave none), or a docked blaster can still take one. Before the win sequence any bullet
    /// left in a dock may find a target as the object turns; from its start every remaining target counts as in
    /// view, so only a target lined up now will ever be shot.
    /// </summary>
    private bool CanDockedBlastersStillEndTheLevel(PlaceableManager queue, DockManager? docks)
    {
        if (IsWinSequenceStarted && queue.HoldsBlastersToPlace()) return true;
        if (!IsAnyTargetStanding()) return true;
        if (docks is null) return false;
        if (IsWinSequenceStarted) return docks.AnyBlasterHasShootableTarget;
        return docks.AnyDockedBlaster(static blaster => blaster.CurrentBulletCount > 0);
    }

    private static bool IsAnyTargetStanding()
    {
        if (ObjectManager.Instance is not { } board) return false;
        foreach (var target in board.Targetables)
        {
            if (target.IsAlive() && !target.IsDestroyed) return true;
        }

        return false;
    }

    /// <summary>
    /// Every blaster left in the queue fits into the empty docks of the dock set it would go to; a generator counts
    /// as its remaining blasters, tools count as nothing. An empty queue fits.
    /// </summary>
    public bool IsEmptyDockCountSufficientForQueuedBlasters()
    {
        if (PlaceableManager.Instance is not { } queue || queue.PlaceablesInQueue.Count == 0) return true;
        if (DockManager.Instance is not { } docks) return false;
        using var _ = DictionaryPool<IReadOnlyList<BaseBlasterDockController>, int>.Get(out var remaining);
        foreach (var placeable in queue.PlaceablesInQueue)
        {
            Type kind;
            int count;
            switch (placeable)
            {
                case BlasterController blaster:
                    kind = blaster.GetType();
                    count = 1;
                    break;
                case BlasterGeneratorController generator:
                    kind = typeof(BlasterController);
                    count = generator.RemainingBlasterCount;
                    break;
                default:
                    continue;
            }

            var set = docks.GetTargetDocksForBlaster(kind);
            if (!remaining.TryGetValue(set, out var left)) left = set.EmptyDockCount();
            left -= count;
            if (left < 0) return false;
            remaining[set] = left;
        }

        return true;
    }

    /// <summary>Enters or leaves the fail search, raising <see cref="EventManager.OnFailSearchStateChanged"/> on a change.</summary>
    public void SetFailSearchState(bool enabled)
    {
        if (IsFailSearchStarted == enabled) return;
        IsFailSearchStarted = enabled;
        EventManager.OnFailSearchStateChanged.Raise(enabled);
    }

    /// <summary>
    /// Starts the win sequence: stops the win-sequence watch, marks it started, holds manual rotation off while it
    /// animates, and raises <see cref="EventManager.OnWinSequenceStarted"/>. The fail watch goes on, so a level
    /// whose last targets no docked blaster can shoot still ends, in the fail panel.
    /// </summary>
    public void TriggerWinSequence()
    {
        StopRoutine(_winSequenceWatch);
        _winSequenceWatch = null;
        IsWinSequenceStarted = true;
        if (IsWinSequenceAnimationEnabled.Value) CameraManager.Instance?.TrySetManualRotationAllowed(false, this);
        EventManager.OnWinSequenceStarted.Raise();
    }

    /// <summary>Whether <paramref name="source"/> holds a pause request now.</summary>
    public bool IsPausedBy(object source) => _pauseRequests.Contains(source);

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

    protected override void Awake()
    {
        base.Awake();
        lastVoxelParticle ??= DestructionEffectArt.LastVoxelBurst(Transform);
    }

    protected override void OnEnable()
    {
        EventManager.OnVoxelDestroyed += OnVoxelDestroyed;
        EventManager.OnPlayOnComplete += OnPlayOnComplete;
        _pauseWatcher = StartRoutine(PauseWatcher());
    }

    protected override void OnDisable()
    {
        EventManager.OnVoxelDestroyed -= OnVoxelDestroyed;
        EventManager.OnPlayOnComplete -= OnPlayOnComplete;
        StopRoutine(_pauseWatcher);
        _pauseWatcher = null;
    }

    private IEnumerator PauseWatcher()
    {
        var last = IsPaused;
        while (true)
        {
            yield return null;
            if (IsPaused == last) continue;
            last = IsPaused;
            OnPauseStateChanged?.Invoke(last);
        }
    }

    /// <summary>
    /// Every <see cref="CheckInterval"/>: a level stuck in consecutive frames for <see cref="StuckGraceTime"/>
    /// enters the fail search; stuck on for the remote countdown it fails; coming unstuck leaves the search and the
    /// countdown starts again from 0 the next time.
    /// </summary>
    private IEnumerator FailWatch()
    {
        while (true)
        {
            yield return BetterWaitForSeconds.Wait(CheckInterval);
            var grace = StuckGraceTime;
            while (grace > 0f && IsLevelStuck())
            {
                grace -= Time.DeltaTime;
                yield return null;
            }

            if (grace > 0f) continue;
            SetFailSearchState(true);
            var stuckTime = 0f;
            while (IsLevelStuck())
            {
                stuckTime += Time.DeltaTime;
                if (stuckTime >= FailCountdown)
                {
                    TriggerLevelFailure();
                    yield break;
                }

                yield return null;
            }

            SetFailSearchState(false);
        }
    }

    private static float FailCountdown => RemoteConfigManager.Instance?.FailCountdown.Value ?? 0f;

    private IEnumerator WinSequenceWatch()
    {
        while (true)
        {
            yield return BetterWaitForSeconds.Wait(CheckInterval);
            if (!CanCheckLevelState() || !IsEmptyDockCountSufficientForQueuedBlasters()) continue;
            TriggerWinSequence();
            yield break;
        }
    }

    /// <summary>The level is lost; the fail search stays on until the level is reset.</summary>
    private void TriggerLevelFailure()
    {
        StopCheckingLevelState();
        EventManager.OnLevelFailed.Raise();
    }

    /// <summary>
    /// Counts a destroyed target; the change to 0 is the last one. A destroyed-target event after that (the count
    /// below 0) does nothing, so a level is won once.
    /// </summary>
    private void OnVoxelDestroyed(BaseTargetableController targetable)
    {
        RemainingTargetables--;
        if (RemainingTargetables != 0) return;
        EventManager.OnLastVoxelDestroyed.Raise();
        if (lastVoxelParticle.IsAlive() && targetable.IsAlive())
        {
            lastVoxelParticle.Transform.Position = targetable.Transform.Position;
            lastVoxelParticle.Play();
        }

        // Not cancelled when the level is left: see LevelAttempt.StartTimerOutlivingLevel.
        LevelAttempt.StartTimerOutlivingLevel(SuccessDelay, static () => EventManager.OnLevelSucceeded.Raise());
    }

    /// <summary>After a play-on: out of the fail search and watching again.</summary>
    private void OnPlayOnComplete()
    {
        SetFailSearchState(false);
        StartCheckingLevelState();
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
