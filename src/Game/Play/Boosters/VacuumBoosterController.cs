using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Input;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The vacuum: a vacuum cleaner slides in beside the board, the board dims but for its plain voxels and turns
/// slowly, and a tap on a plain voxel sucks every active voxel of that colour into the hose over
/// <see cref="SuctionDuration"/>, in random order, while the blasters give up as many bullets of that colour. The
/// first accepted tap commits it; it is used once the spin has slowed to a stop.
/// </summary>
public sealed class VacuumBoosterController : BaseBoosterController
{
    /// <summary>The hose material's three bulge properties, started in turn.</summary>
    public static readonly string[] ShaderHoseBulgeProps = ["_VacuumBulgeProgress", "_VacuumBulgeProgress2", "_VacuumBulgeProgress3"];

    public const string VacuumParameter = "Vacuum";

    public const float SlideInDuration = 0.3f, SlideOutDuration = 0.25f, SlideDistance = 6f;
    public const float SuctionStartDelay = 0.25f, SuctionDuration = 3f, SmokeTravelDuration = 0.75f;
    public const float BulgeFrom = 0.125f, BulgeDuration = 0.6f, BulgeDelay = 0.4f, BulgeSpacing = 0.2f;
    public const float SpinAcceleration = 200f, SpinDeceleration = 250f, ManualResumeDelay = 3f;

    private static readonly int AnimatorVacuumProp = Animator.StringToHash(VacuumParameter);

    private readonly List<(Transform Bone, Quaternion Rotation)> _hoseIKData = new(8);
    private Tween? _slideTween;
    private Routine? _cameraRotationRoutine;
    private Routine? _suction;
    private InputManager? _input;
    private bool _listening;
    private bool _latched;
    private int _nextHoseBulgeIndex;
    private float _nextHoseBulgeTime;
    private Vector3 _defaultPosition;
    private Vector3 _outsidePosition;
    private Vector3 _vacuumSmokeParticlesEndPos;

    /// <summary>The model; slides along its local x.</summary>
    public Transform? vacuum;

    /// <summary>Where the voxels fly to.</summary>
    public Transform? hoseTip;

    public Animator? animator;

    /// <summary>The hose's material, whose bulge properties the hose reads.</summary>
    public Material? hoseMaterial;

    /// <summary>The hose's bones, from the tip up to the root.</summary>
    public Transform? hoseTipBone;

    public Transform? hoseRootBone;

    /// <summary>The suction effects; element 1 is the smoke that travels.</summary>
    public ParticleSystem[] vacuumParticles = [];

    public Transform? vacuumSmokeParticlesStartPos;

    /// <summary>Spin speeds, as horizontal turn input per second, before the tap and while sucking.</summary>
    public float idleRotationSpeed = -20f;

    public float vacuumingRotationSpeed = -150f;

    public override CurrencyType BoosterType => CurrencyType.Booster4;

    public override BoosterEffect Effect => BoosterEffect.Vacuum;

    /// <summary>A vacuum is in the list of active boosters.</summary>
    public static bool IsActive => IsBoosterActive(CurrencyType.Booster4);

    /// <summary>From the accepted tap until the suction ends.</summary>
    public bool hasVacuumStarted { get; private set; }

    /// <summary>The spin runs.</summary>
    public bool IsSpinning => _cameraRotationRoutine is not null;

    /// <summary>The vacuum hears taps now (after its slide-in, before a tap was accepted).</summary>
    public bool IsListening => _listening;

    protected override void Awake()
    {
        if (vacuum is not null)
        {
            _defaultPosition = vacuum.LocalPosition;
            _outsidePosition = _defaultPosition with { X = _defaultPosition.X - SlideDistance };
            vacuum.LocalPosition = _outsidePosition;
            vacuum.GameObject.SetActive(false);
        }

        if (vacuumParticles.Length > 1 && vacuumParticles[1] is { } smoke) _vacuumSmokeParticlesEndPos = smoke.Transform.LocalPosition;
        for (var bone = hoseTipBone; bone is not null; bone = bone.Parent)
        {
            _hoseIKData.Add((bone, bone.LocalRotation));
            if (ReferenceEquals(bone, hoseRootBone)) break;
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        _latched = false;
        foreach (var (bone, rotation) in _hoseIKData) bone.LocalRotation = rotation;
        if (vacuum is not null)
        {
            vacuum.GameObject.SetActive(true);
            _slideTween?.Kill();
            vacuum.LocalPosition = _outsidePosition;
            _slideTween = vacuum.LocalMoveTo(_defaultPosition, SlideInDuration).SetEase(Ease.OutBack).OnComplete(Listen).SetLink(GameObject);
        }
        else
        {
            Listen();
        }

        IDimEffectTarget.DimEverythingExceptStandardVoxels();
        StopSpin();
        _cameraRotationRoutine = StartRoutine(Spin());
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        OnStopped();
    }

    protected override void OnUsed()
    {
        base.OnUsed();
        OnStopped();
    }

    private void OnStopped()
    {
        IDimEffectTarget.StopActiveDimEffect();
        if (vacuum is not null)
        {
            _slideTween?.Kill();
            var model = vacuum;
            _slideTween = model.LocalMoveTo(_outsidePosition, SlideOutDuration).SetEase(Ease.InBack)
                .OnComplete(() => model.GameObject.SetActive(false)).SetLink(GameObject);
        }

        StopSpin();
        StopListening();
        if (_suction is not null)
        {
            StopRoutine(_suction);
            _suction = null;
        }

        hasVacuumStarted = false;
        animator?.SetBool(AnimatorVacuumProp, false);
    }

    private void Listen()
    {
        if (_listening || _latched || !IsActivatedHere) return;
        _input = InputManager.Instance;
        if (_input?.ObjectPressInputListener is not { } listener) return;
        listener.OnPointerClick += OnPointerClick;
        _listening = true;
    }

    private void StopListening()
    {
        if (_listening && _input?.ObjectPressInputListener is { } listener) listener.OnPointerClick -= OnPointerClick;
        _listening = false;
        _input = null;
    }

    /// <summary>A tap on a plain voxel, not golden, starts the suction of its colour; the first such tap commits the vacuum.</summary>
    private void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.Dragging) TryTapAt(eventData.PressPosition);
    }

    /// <summary>A tap at a screen point while the vacuum listens: true when it picked a colour and the suction began.</summary>
    public bool TryTapAt(Vector2 screenPoint)
    {
        if (!_listening || _latched || Camera.Main is not { } camera || GridManager.Instance is not { } grid) return false;
        if (!grid.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, false)) return false;
        var cell = hit.Cell;
        if (cell.Obstacle is not null || cell.Targetable is not VoxelController voxel || voxel.ColorType == ColorType.Golden) return false;
        _latched = true;
        StopListening();
        _suction = StartRoutine(Suction(voxel.ColorType));
        return true;
    }

    /// <summary>
    /// The suction of one colour: input blocked throughout, the overlay gone; after a short wait the effects
    /// start, the colour's active voxels are listed and shuffled, the same number of bullets leaves the blasters,
    /// and a value going from 0 to count - 0.5 over <see cref="SuctionDuration"/> takes each voxel when it reaches
    /// its place in the list; once the spin has slowed to a stop the vacuum is used.
    /// </summary>
    private IEnumerator Suction(ColorType color)
    {
        using var block = UIInputBlocker.Instance.BlockInputWithinScope();
        IDimEffectTarget.StopActiveDimEffect();
        BoosterPreventController.Instance?.Hide();
        hasVacuumStarted = true;
        animator?.SetBool(AnimatorVacuumProp, IsActiveAndEnabled);
        yield return BetterWaitForSeconds.Wait(SuctionStartDelay);

        foreach (var particles in vacuumParticles) particles?.Play();
        if (vacuumParticles.Length > 1 && vacuumParticles[1] is { } smoke && vacuumSmokeParticlesStartPos is not null)
        {
            smoke.Transform.LocalPosition = vacuumSmokeParticlesStartPos.LocalPosition;
            smoke.Transform.LocalMoveTo(_vacuumSmokeParticlesEndPos, SmokeTravelDuration).SetEase(Ease.InOutQuad).SetLink(GameObject);
        }

        var voxels = new List<VoxelController>(256);
        foreach (var target in ObjectManager.Instance?.Targetables ?? [])
        {
            if (target is VoxelController voxel && voxel.ColorType == color && !voxel.IsDestroyed && voxel.GameObject.ActiveSelf) voxels.Add(voxel);
        }

        voxels.Shuffle();
        PlaceableManager.Instance?.ConsumeBulletsOfQueuedBlastersExternally(color, voxels.Count, startFromRearRows: false);
        var next = 0;
        var suction = Tween.Float(0f, voxels.Count - 0.5f, SuctionDuration, value =>
        {
            for (; next < voxels.Count && next <= value; next++) Vacuum(voxels[next]);
        }).SetEase(Ease.InOutCubic).SetLink(GameObject);
        while (suction.IsActive) yield return null;

        animator?.SetBool(AnimatorVacuumProp, false);
        hasVacuumStarted = false;
        foreach (var particles in vacuumParticles) particles?.Stop();
        while (_cameraRotationRoutine is not null) yield return null;
        _suction = null;
        Use();
    }

    /// <summary>One voxel into the hose; at most one bulge runs down the hose per <see cref="BulgeSpacing"/>, the three in turn.</summary>
    private void Vacuum(VoxelController voxel)
    {
        if (!voxel.IsAlive() || voxel.IsDestroyed) return;
        if (hoseTip is not null) voxel.DestroyViaVacuumBooster(hoseTip);
        if (Time.TimeSinceStart < _nextHoseBulgeTime || hoseMaterial is not { } material) return;
        var property = ShaderHoseBulgeProps[_nextHoseBulgeIndex];
        Tween.Float(BulgeFrom, 1f, BulgeDuration, value => material.SetFloat(property, value)).SetDelay(BulgeDelay).SetLink(GameObject);
        _nextHoseBulgeIndex = (_nextHoseBulgeIndex + 1) % ShaderHoseBulgeProps.Length;
        _nextHoseBulgeTime = Time.TimeSinceStart + BulgeSpacing;
    }

    /// <summary>
    /// The board's spin: before the tap at the idle speed, held while the player turns it by hand and until
    /// <see cref="ManualResumeDelay"/> after; while sucking it speeds up to the vacuuming speed; after, it slows to
    /// a stop and the routine ends.
    /// </summary>
    private IEnumerator Spin()
    {
        var speed = 0f;
        var waited = ManualResumeDelay;
        while (!hasVacuumStarted && !_latched)
        {
            BoardSpin.Idle(ref waited, ManualResumeDelay, idleRotationSpeed);
            yield return null;
        }

        while (!hasVacuumStarted) yield return null;
        while (hasVacuumStarted)
        {
            speed = MoveTowards(speed, vacuumingRotationSpeed, SpinAcceleration * Time.DeltaTime);
            BoardSpin.Turn(speed);
            yield return null;
        }

        while (speed != 0f)
        {
            speed = MoveTowards(speed, 0f, SpinDeceleration * Time.DeltaTime);
            BoardSpin.Turn(speed);
            yield return null;
        }

        _cameraRotationRoutine = null;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private void StopSpin()
    {
        if (_cameraRotationRoutine is null) return;
        StopRoutine(_cameraRotationRoutine);
        _cameraRotationRoutine = null;
    }
}
