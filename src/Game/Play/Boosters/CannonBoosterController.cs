using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Input;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The cannon, the fifth booster's other effect: a cannon slides up under the board, the board dims but for its
/// plain voxels and turns slowly, and each tap on a plain voxel fires one shell that destroys up to nine targets
/// around it, the blasters giving up as many bullets of each colour. Every shot uses one unit of the stock; the
/// cannon stays between shots and leaves when the stock is gone (the purchase popup follows), when no target is
/// left for it, or when the player closes it.
/// </summary>
public sealed class CannonBoosterController : BaseBoosterController
{
    private readonly List<BaseTargetableController> _aoeBuffer = new(CannonAoEResolver.MaxTargets);
    private readonly Dictionary<ColorType, int> _destroyedVoxelsByColor = new(CannonAoEResolver.MaxTargets);
    private Routine? _validTargetScan;
    private Routine? _cameraRotationRoutine;
    private Sequence? _shot;
    private Sequence? _leave;
    private InputManager? _input;
    private bool _isResolvingShot;
    private bool _hasValidTargets;

    public CannonRig? cannonRig;

    public float validTargetScanInterval = 0.4f;
    public float aimToFireDelay = 0.3f;
    public float destroyStaggerDelay = 0.04f;
    public float ammoEmptyPopupDelay = 0.6f;
    public float cannonIdleRotationSpeed = -20f;
    public float cannonManualResumeDelay = 3f;

    /// <summary>What the player sees while the cannon waits: its hint and the button that puts it away.</summary>
    public GameObject? controls;

    public Button? closeButton;

    public override CurrencyType BoosterType => CurrencyType.Booster5;

    public override BoosterEffect Effect => BoosterEffect.Cannon;

    protected override bool IsServing => FifthBooster.Current == BoosterEffect.Cannon;

    /// <summary>A booster of the fifth type is active.</summary>
    public static bool IsActive => IsBoosterActive(CurrencyType.Booster5);

    /// <summary>A tap was taken and its shot is not over yet.</summary>
    public bool IsResolvingShot => _isResolvingShot;

    /// <summary>The last scan found something to shoot.</summary>
    public bool HasTargets => _hasValidTargets;

    /// <summary>Some target of the board is one the cannon may hit now.</summary>
    public static bool HasValidTargets()
    {
        if (ObjectManager.Instance is not { } board) return false;
        foreach (var target in board.Targetables)
        {
            if (target.IsAlive() && CannonAoEResolver.IsHittable(target)) return true;
        }

        return false;
    }

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(Close);
        controls?.SetActive(false);
    }

    /// <summary>The player puts the cannon away; a shot under way finishes first.</summary>
    public void Close()
    {
        if (IsActivatedHere && !_isResolvingShot) EventManager.OnBoosterCancelled.Raise(CurrencyType.Booster5);
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        _input = InputManager.Instance;
        if (_input?.ObjectPressInputListener is { } listener) listener.OnPointerClick += OnPointerClick;
        IDimEffectTarget.DimEverythingExceptStandardVoxels();
        _isResolvingShot = false;
        _hasValidTargets = true;
        if (cannonRig is not null)
        {
            cannonRig.SetOffVisual(false);
            cannonRig.SetAmmoCount(Stock);
            cannonRig.SlideIn();
        }

        controls?.SetActive(true);
        StopRoutine(_validTargetScan);
        StopRoutine(_cameraRotationRoutine);
        _validTargetScan = StartRoutine(ScanTargets());
        _cameraRotationRoutine = StartRoutine(Spin());
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (_input?.ObjectPressInputListener is { } listener) listener.OnPointerClick -= OnPointerClick;
        _input = null;
        StopRoutine(_validTargetScan);
        StopRoutine(_cameraRotationRoutine);
        _validTargetScan = null;
        _cameraRotationRoutine = null;
        _shot?.Kill();
        _leave?.Kill();
        _shot = null;
        _leave = null;
        IDimEffectTarget.StopActiveDimEffect();
        cannonRig?.SlideOut();
        controls?.SetActive(false);
        _isResolvingShot = false;
    }

    private static int Stock => (int)Math.Clamp(CurrencyManager.Instance?.GetCurrency(CurrencyType.Booster5).Value ?? 0, 0, int.MaxValue);

    /// <summary>
    /// Every scan interval: whether anything is left to shoot, the rig darkened while nothing is. With nothing
    /// left at two scans running and no shot under way, the cannon leaves, keeping its stock.
    /// </summary>
    private IEnumerator ScanTargets()
    {
        var emptyScans = 0;
        while (true)
        {
            var valid = HasValidTargets();
            if (valid != _hasValidTargets)
            {
                _hasValidTargets = valid;
                cannonRig?.SetOffVisual(!valid);
            }

            emptyScans = valid || _isResolvingShot ? 0 : emptyScans + 1;
            if (emptyScans >= 2)
            {
                EventManager.OnBoosterCancelled.Raise(CurrencyType.Booster5);
                yield break;
            }

            yield return BetterWaitForSeconds.Wait(validTargetScanInterval);
        }
    }

    /// <summary>The idle spin: held while the player turns the board by hand and for a while after.</summary>
    private IEnumerator Spin()
    {
        var waited = cannonManualResumeDelay;
        while (true)
        {
            BoardSpin.Idle(ref waited, cannonManualResumeDelay, cannonIdleRotationSpeed);
            yield return null;
        }
    }

    private void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.Dragging) TryTapAt(eventData.PressPosition);
    }

    /// <summary>A tap at a screen point in cannon mode: true when it hit a target the cannon takes and the shot began.</summary>
    public bool TryTapAt(Vector2 screenPoint)
    {
        if (!IsActivatedHere || _isResolvingShot || !_hasValidTargets) return false;
        if (Camera.Main is not { } camera || GridManager.Instance is not { } grid) return false;
        if (!grid.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, true)) return false;
        var cell = hit.Cell;
        if (cell.Obstacle is not null || cell.Targetable is not { } target || !CannonAoEResolver.IsHittable(target)) return false;
        if (!CannonAoEResolver.TryResolve(target, hit.Point, hit.Normal, _aoeBuffer)) return false;
        TakeShot(hit.Point);
        return true;
    }

    /// <summary>An accepted tap: the rig aims, fires after <see cref="aimToFireDelay"/>, and a shot whose clip never reaches its shoot frame is launched (or given up when the rig is off) once the clip is over.</summary>
    private void TakeShot(Vector3 point)
    {
        _isResolvingShot = true;
        SetCloseable(false);
        EventManager.OnCannonShotFired.Raise(point);
        cannonRig?.AimAt(point);
        var clip = cannonRig?.shootClipLength ?? 0f;
        _shot = LevelAttempt.Track(Tween.Sequence()
            .AppendInterval(aimToFireDelay)
            .AppendCallback(() =>
            {
                if (cannonRig is null) ResolveImpact(_aoeBuffer, point);
                else cannonRig.Fire(point, () => ResolveImpact(_aoeBuffer, point));
            })
            .AppendInterval(clip + 0.05f)
            .AppendCallback(this, static cannon => cannon.EnsureLaunched())
            .SetLink(GameObject));
    }

    private void EnsureLaunched()
    {
        _shot = null;
        if (cannonRig is not { HasPendingShot: true } rig) return;
        if (rig.IsActiveAndEnabled)
        {
            rig.OnShootFrame();
            return;
        }

        rig.AbandonPendingShot();
        _isResolvingShot = false;
        SetCloseable(true);
    }

    /// <summary>
    /// The shell has landed: bullets of each hit colour leave the blasters, the targets go one after another
    /// (the centre at once), the unit is used, and with the stock gone the cannon leaves and offers a pack.
    /// </summary>
    public void ResolveImpact(List<BaseTargetableController> targets, Vector3 impactPoint)
    {
        ArgumentNullException.ThrowIfNull(targets);
        if (!IsActivatedHere) return;
        EventManager.OnCannonImpact.Raise(impactPoint);
        _destroyedVoxelsByColor.Clear();
        foreach (var target in targets) _destroyedVoxelsByColor[target.ColorType] = _destroyedVoxelsByColor.GetValueOrDefault(target.ColorType) + 1;
        foreach (var (color, count) in _destroyedVoxelsByColor) PlaceableManager.Instance?.ConsumeBulletsOfQueuedBlastersExternally(color, count, startFromRearRows: false);
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            if (!target.IsAlive() || target.IsDestroyed) continue;
            if (i == 0) DestroyTarget(target);
            else LevelAttempt.Track(Tween.Sequence().AppendInterval(destroyStaggerDelay * i).AppendCallback(target, static t => DestroyTarget(t)).SetLink(GameObject));
        }

        AnnounceUse();
        var stock = Stock;
        cannonRig?.SetAmmoCount(stock);
        if (stock > 0)
        {
            _isResolvingShot = false;
            SetCloseable(true);
            return;
        }

        _leave = LevelAttempt.Track(Tween.Sequence().AppendInterval(ammoEmptyPopupDelay).AppendCallback(this, static cannon =>
        {
            cannon._leave = null;
            var data = cannon.Data;
            EventManager.OnBoosterCancelled.Raise(CurrencyType.Booster5);
            if (data is not null) EventManager.OnBoosterPurchaseRequested.Raise(data);
        }).SetLink(GameObject));
    }

    private void SetCloseable(bool closeable)
    {
        if (closeButton is not null) closeButton.Interactable = closeable;
    }

    private static void DestroyTarget(BaseTargetableController target)
    {
        if (!target.IsAlive() || target.IsDestroyed) return;
        target.DecreaseHealthData();
        target.DecreaseHealthVisually();
    }
}
