using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The cannon under the board: it slides in and out, turns its barrel towards a point of the board, sets off its
/// shoot clip and, on the clip's shoot frame, launches its one shell; it shows the shots left and darkens while
/// there is nothing to shoot. The darkened look goes through each renderer's own overrides, so the shared
/// materials stay as they are.
/// </summary>
public sealed class CannonRig : Behaviour
{
    public const string BaseColorProp = "_BaseColor";

    /// <summary>The tint of the darkened look.</summary>
    public static readonly Color GatedTint = new(0.35f, 0.35f, 0.35f, 1f);

    /// <summary>Below this squared horizontal distance a target gives no direction and the barrel keeps its aim.</summary>
    public const float MinAimDistanceSquared = 0.0001f;

    private Tween? _slideTween;
    private Tween? _aimTween;
    private Sequence? _slideOutSequence;
    private CannonProjectileController? _projectileInstance;
    private Vector3 _pendingImpactPoint;
    private Action? _pendingOnImpact;
    private Quaternion _initialCannonRootLocalRotation = Quaternion.Identity;
    private MaterialPropertyBlock? _offVisualMpb;

    /// <summary>The part that turns to aim.</summary>
    public Transform? cannonRoot;

    /// <summary>Where the shell starts; the rig itself when none is set.</summary>
    public Transform? muzzlePoint;

    public Animator? animator;

    public ParticleSystem? muzzleSmokeParticle;

    /// <summary>Copied once, on the first shot.</summary>
    public Prefab? projectileTemplate;

    public Renderer[] darkenableRenderers = [];

    public Text? ammoText;

    public Vector3 hiddenLocalPosition = new(0f, -3f, 0f);
    public Vector3 visibleLocalPosition = Vector3.Zero;
    public float slideDuration = 0.3f;
    public float aimDuration = 0.25f;
    public string shootTrigger = "Shoot";

    /// <summary>How long the shoot clip runs from its trigger to its end; its shoot frame lies within.</summary>
    public float shootClipLength = 0.5f;

    /// <summary>The shell's world start.</summary>
    public Vector3 MuzzlePosition => (muzzlePoint ?? Transform).Position;

    /// <summary>A shot waits for its shoot frame.</summary>
    public bool HasPendingShot => _pendingOnImpact is not null;

    /// <summary>The darkened look is on.</summary>
    public bool IsOff { get; private set; }

    /// <summary>The shell, once the first shot made it.</summary>
    public CannonProjectileController? Projectile => _projectileInstance;

    protected override void Awake()
    {
        if (cannonRoot is not null) _initialCannonRootLocalRotation = cannonRoot.LocalRotation;
        Transform.LocalPosition = hiddenLocalPosition;
        GameObject.SetActive(false);
    }

    public void SlideIn(Action? onComplete = null)
    {
        GameObject.SetActive(true);
        _slideTween?.Kill();
        _slideOutSequence?.Kill();
        _slideTween = Transform.LocalMoveTo(visibleLocalPosition, slideDuration).SetEase(Ease.OutBack).SetLink(GameObject);
        if (onComplete is not null) Tween.Sequence().AppendInterval(slideDuration).AppendCallback(onComplete).SetLink(GameObject);
    }

    /// <summary>Slides away and switches off; a shot still waiting for its shoot frame is given up.</summary>
    public void SlideOut(Action? onComplete = null)
    {
        _pendingOnImpact = null;
        _slideTween?.Kill();
        _slideOutSequence?.Kill();
        var sequence = Tween.Sequence()
            .Append(Transform.LocalMoveTo(hiddenLocalPosition, slideDuration).SetEase(Ease.InBack))
            .AppendCallback(this, static rig => rig.GameObject.SetActive(false));
        if (onComplete is not null) sequence.AppendCallback(onComplete);
        _slideOutSequence = sequence.SetLink(GameObject);
    }

    /// <summary>Turns the barrel about its up axis to face the point, the short way round; a point straight above or below leaves the aim.</summary>
    public void AimAt(Vector3 worldPoint)
    {
        if (cannonRoot is null) return;
        var parent = cannonRoot.Parent;
        if (YawTowards(parent?.Position ?? Vector3.Zero, parent is null ? 0f : parent.EulerAngles.Y, worldPoint) is not { } yaw) return;
        var target = _initialCannonRootLocalRotation * Quat.AngleAxis(yaw, Quat.Up);
        _aimTween?.Kill();
        _aimTween = cannonRoot.LocalRotateTo(target, aimDuration).SetEase(Ease.OutQuad).SetLink(GameObject);
    }

    /// <summary>The yaw in degrees (-180 to 180) from an origin to a point, less the parent's own yaw; none when the point lies (almost) straight above or below.</summary>
    public static float? YawTowards(Vector3 origin, float parentYaw, Vector3 worldPoint)
    {
        var dx = worldPoint.X - origin.X;
        var dz = worldPoint.Z - origin.Z;
        if (dx * dx + dz * dz < MinAimDistanceSquared) return null;
        var yaw = MathF.Atan2(dx, dz) * 180f / MathF.PI - parentYaw;
        yaw %= 360f;
        if (yaw < 0f) yaw += 360f;
        return yaw > 180f ? yaw - 360f : yaw;
    }

    /// <summary>Arms a shot at the point: the shell leaves when the shoot clip reaches its shoot frame.</summary>
    public void Fire(Vector3 impactPoint, Action onImpact)
    {
        ArgumentNullException.ThrowIfNull(onImpact);
        _pendingImpactPoint = impactPoint;
        _pendingOnImpact = onImpact;
        if (animator is not null && !string.IsNullOrEmpty(shootTrigger)) animator.SetTrigger(shootTrigger);
    }

    /// <summary>The shoot frame: smoke at the muzzle and the shell away towards the armed point. Nothing without an armed shot.</summary>
    public void OnShootFrame()
    {
        if (_pendingOnImpact is not { } onImpact) return;
        muzzleSmokeParticle?.Play();
        if (_projectileInstance is null || !_projectileInstance.IsAlive())
        {
            if (projectileTemplate is null)
            {
                Log.Error($"{Name}: the cannon has no shell to fire; the shot lands at once.", this);
                _pendingOnImpact = null;
                onImpact();
                return;
            }

            _projectileInstance = projectileTemplate.Instantiate<CannonProjectileController>(Transform.Parent);
        }

        _pendingOnImpact = null;
        _projectileInstance.Fire(MuzzlePosition, _pendingImpactPoint, onImpact);
    }

    /// <summary>Forgets the armed shot without firing it.</summary>
    public void AbandonPendingShot() => _pendingOnImpact = null;

    public void SetAmmoCount(int count) => ammoText.SetValue(count.ToString(CultureInfo.InvariantCulture));

    /// <summary>Darkens the model (or lights it again) through each renderer's overrides.</summary>
    public void SetOffVisual(bool isOff)
    {
        IsOff = isOff;
        var tint = isOff ? GatedTint : Color.White;
        _offVisualMpb ??= new MaterialPropertyBlock();
        foreach (var renderer in darkenableRenderers)
        {
            if (renderer is null) continue;
            _offVisualMpb.Clear();
            if (renderer.PropertyBlock is { } current)
            {
                foreach (var (name, value) in current.Floats) _offVisualMpb.SetFloat(name, value);
                foreach (var (name, value) in current.Vectors) _offVisualMpb.SetVector(name, value);
                foreach (var (name, value) in current.Textures) _offVisualMpb.SetTexture(name, value);
            }

            _offVisualMpb.SetColor(BaseColorProp, tint);
            renderer.SetPropertyBlock(_offVisualMpb);
        }
    }
}
