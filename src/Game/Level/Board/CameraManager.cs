using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// Turns the player's drags on the board into manual rotation of the board object and keeps the set of requests
/// that forbid it.
/// </summary>
public sealed class CameraManager : SingletonBehaviour<CameraManager>
{
    private readonly List<object> _manualRotationPreventRequests = new(2);

    /// <summary>True while a drag turns the board object.</summary>
    public bool IsRotatingCameraManually { get; private set; }

    /// <summary>No request forbids manual rotation.</summary>
    public bool IsManualRotationAllowed => _manualRotationPreventRequests.Count == 0;

    /// <summary>Level load: the requests of the previous level are dropped.</summary>
    public void Initialize() => _manualRotationPreventRequests.Clear();

    /// <summary>
    /// Allowing removes <paramref name="source"/> from the requests; forbidding adds it (once) and ends a manual
    /// rotation in progress, so the rest of that drag does nothing.
    /// </summary>
    public void TrySetManualRotationAllowed(bool isAllowed, object source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (isAllowed)
        {
            _manualRotationPreventRequests.RemoveFast(source);
            return;
        }

        _manualRotationPreventRequests.AddUnique(source);
        SetCameraRotationModeEnabled(false);
    }

    /// <summary>Forbids manual rotation until the returned scope is disposed.</summary>
    public PreventManualRotationScope PreventManualRotationWithinScope()
    {
        var scope = GenericPool<PreventManualRotationScope>.Get();
        scope.Take(this);
        return scope;
    }

    /// <summary>Switches manual rotation on or off, raising <see cref="EventManager.OnManualObjectRotationModeToggled"/> on a change.</summary>
    public void SetCameraRotationModeEnabled(bool isEnabled)
    {
        if (IsRotatingCameraManually == isEnabled) return;
        IsRotatingCameraManually = isEnabled;
        EventManager.OnManualObjectRotationModeToggled.Raise(isEnabled);
    }

    /// <summary>A pooled requester that forbids manual rotation while it is held.</summary>
    public sealed class PreventManualRotationScope : IDisposable
    {
        private CameraManager? _manager;

        internal void Take(CameraManager manager)
        {
            _manager = manager;
            manager.TrySetManualRotationAllowed(false, this);
        }

        /// <summary>Withdraws the request and returns the scope to its pool; a second dispose does nothing.</summary>
        public void Dispose()
        {
            var manager = _manager;
            if (manager is null) return;
            _manager = null;
            if (manager.IsAlive()) manager.TrySetManualRotationAllowed(true, this);
            GenericPool<PreventManualRotationScope>.Release(this);
        }
    }
}
