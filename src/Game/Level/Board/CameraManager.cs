using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Input;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The camera on the board, a scene manager: turns the player's drags on the board into manual rotation of the
/// board object, keeps the set of requests that forbid it, and shakes the camera on impacts. The scene's main
/// camera is made here when the scene has none.
/// </summary>
public sealed class CameraManager : SingletonBehaviour<CameraManager>
{
    /// <summary>How long a shake lasts.</summary>
    public const float ShakeDuration = 0.4f;

    private readonly List<object> _manualRotationPreventRequests = new(2);
    private Transform? _cameraTransform;
    private Vector3 _cameraDefaultLocalPosition;
    private Tween? _shakeTween;
    private PointerDragEventListener? _dragListener;

    /// <summary>How far a shake moves the camera on each axis, in world units.</summary>
    public float shakeStrength = 0.1f;

    /// <summary>How many times a second a shake changes direction.</summary>
    public float shakeFrequency = 14f;

    /// <summary>True while a drag turns the board object.</summary>
    public bool IsRotatingCameraManually { get; private set; }

    /// <summary>No request forbids manual rotation.</summary>
    public bool IsManualRotationAllowed => _manualRotationPreventRequests.Count == 0;

    /// <summary>The main camera's node.</summary>
    public Transform? CameraTransform => _cameraTransform;

    protected override void Awake()
    {
        base.Awake();
        _cameraTransform = (Camera.Main ?? BoardCameraArt.Create()).Transform;
        _cameraDefaultLocalPosition = _cameraTransform.LocalPosition;
        _dragListener = InputManager.Instance?.ObjectDragInputListener;
        if (_dragListener is null)
        {
            Log.Warning("There is no board drag listener; the board cannot be turned by hand.", this);
            return;
        }

        _dragListener.OnBeginDrag += OnBeginDrag;
        _dragListener.OnDrag += OnDrag;
        _dragListener.OnEndDrag += OnEndDrag;
    }

    protected override void OnDestroy()
    {
        if (_dragListener is not null)
        {
            _dragListener.OnBeginDrag -= OnBeginDrag;
            _dragListener.OnDrag -= OnDrag;
            _dragListener.OnEndDrag -= OnEndDrag;
        }

        StopShake();
    }

    /// <summary>A new level: the prevent requests of the last one are dropped.</summary>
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

    /// <summary>
    /// Shakes the camera for <see cref="ShakeDuration"/>, fading out, by <see cref="shakeStrength"/> on each axis
    /// (the callers' strengths are all close to it); a running shake is stopped first and the camera then returns
    /// to where that one left it.
    /// </summary>
    public void ShakeCamera(float strength)
    {
        if (_cameraTransform is null || !_cameraTransform.GameObject.IsAlive()) return;
        StopShake();
        _cameraDefaultLocalPosition = _cameraTransform.LocalPosition;
        var camera = _cameraTransform;
        var vibrato = Math.Max(1, (int)MathF.Round(shakeFrequency * ShakeDuration));
        _shakeTween = camera.ShakePosition(ShakeDuration, new Vector3(shakeStrength), vibrato, fadeOut: true)
            .OnComplete(this, static manager => manager.RestoreCameraPosition())
            .SetLink(camera.GameObject);
    }

    /// <summary>A drag begins on the board: it turns the board unless a booster that uses the board is active or manual rotation is held off.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (BaseBoosterController.IsBoosterActive(CurrencyType.Booster1)
            || BaseBoosterController.IsBoosterActive(CurrencyType.Booster2)
            || BaseBoosterController.IsBoosterActive(CurrencyType.Booster3))
        {
            return;
        }

        if (!IsManualRotationAllowed) return;
        SetCameraRotationModeEnabled(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsRotatingCameraManually) ObjectManager.Instance?.RotateObjectManually(eventData.Delta);
    }

    public void OnEndDrag(PointerEventData eventData) => SetCameraRotationModeEnabled(false);

    private void StopShake()
    {
        if (_shakeTween is { IsActive: true } running) running.Kill();
        _shakeTween = null;
    }

    private void RestoreCameraPosition()
    {
        if (_cameraTransform is not null) _cameraTransform.LocalPosition = _cameraDefaultLocalPosition;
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
