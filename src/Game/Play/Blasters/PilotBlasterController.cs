using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The blaster made for records with <c>isPilot</c>: a blaster with a propeller on its hat. It goes to the pilot
/// docks instead of the blaster row, taking off and flying there along a curve; docked, it hovers while it shoots
/// and aims by leaning within a small yaw range. It never shows the fail-search animation.
/// </summary>
public class PilotBlasterController : BlasterController
{
    /// <summary>The name of the body's blend shape that tucks the legs in for the flight.</summary>
    public const string CloseLegsBlendShape = "CloseLegs";

    /// <summary>Samples per segment of the flight's curve.</summary>
    public const int FlightPathResolution = 10;

    private static readonly string s_mainUvSet = "_MainUVSet";

    /// <summary>The shooter figure on the hat, scaled down in the queue.</summary>
    public Transform? pilotShooterTransform;

    public MeshRenderer? hatRenderer;

    public MeshRenderer? propellerRenderer;

    /// <summary>The blurred-blade discs, shown from take-off on.</summary>
    public GameObject? propellerFadeBlades;

    public MeshRenderer[] fadeBladesLowAlpha = [];

    public MeshRenderer[] fadeBladesMediumAlpha = [];

    public MeshRenderer[] fadeBladesHighAlpha = [];

    /// <summary>The ground shadow, hidden at take-off.</summary>
    public Renderer? blobShadowRenderer;

    /// <summary>Scale of the shooter figure and propeller in the rows behind the front.</summary>
    public float queueShooterScale = 0.8f;

    /// <summary>The bullet-count texts on the two sides of the body; the docked pilot shows the one facing the board's middle.</summary>
    public Text? leftSideText;

    public Text? rightSideText;

    public float flightDuration = 0.6f;

    /// <summary>Height of the flight path's middle point above the straight line.</summary>
    public float takeoffHeight = 1.5f;

    /// <summary>Scale on arrival at the dock.</summary>
    public float landingScale = 0.75f;

    /// <summary>Weight of the leg-tucking blend shape during the flight.</summary>
    public float closeLegsWeight = 40f;

    /// <summary>Yaw, in degrees, when not aiming.</summary>
    public float aimYawIdle = 12f;

    public float aimYawMin;

    public float aimYawMax = 25f;

    /// <summary>Half-width, in world x, over which the target's x maps onto the yaw range.</summary>
    public float aimWorldXRange = 0.1f;

    public float aimTweenDuration = 0.25f;

    public float hoverBobAmplitude = 0.1f;

    public float hoverBobUpDuration = 0.75f;

    public float hoverBobDownDuration = 1f;

    /// <summary>Propeller spins, in degrees per second: behind the front row, in it, docked and in flight.</summary>
    public float queuePropellerSpeed = 30f, frontRowPropellerSpeed = 90f, hoverPropellerSpeed = 270f, flightPropellerSpeed = 720f;

    private MaterialPropertyBlock? _hiddenAccessoryPropertyBlock;
    private Tween? _flightPathTween;
    private Sequence? _flightSequence;
    private Sequence? _hoverAtDockSequence;
    private Tween? _aimTween;
    private int _closeLegsIndex = -1;

    /// <summary>A pilot never plays the fail-search animation.</summary>
    public override bool AllowFailSearchAnimation => false;

    /// <summary>The flight to the pilot dock is under way.</summary>
    public bool IsFlying => _flightSequence is { IsActive: true };

    /// <summary>The endless hover at the dock runs.</summary>
    public bool IsHovering => _hoverAtDockSequence is { IsActive: true };

    /// <summary>The index of the leg-tucking blend shape on the body mesh; −1 when the mesh has none.</summary>
    public int CloseLegsIndex => _closeLegsIndex;

    /// <summary>The propeller spin for where the pilot is now, in degrees per second.</summary>
    public float CurrentPropellerSpeed =>
        IsBeingPlacedToDock ? flightPropellerSpeed
        : IsPlacedToDock ? hoverPropellerSpeed
        : Row == 0 ? frontRowPropellerSpeed
        : queuePropellerSpeed;

    /// <summary>The destruction also ends the flight and the hover.</summary>
    public override void Destroy()
    {
        KillFlight();
        StopHover();
        base.Destroy();
    }

    public override void Initialize(BulletPool? pool)
    {
        base.Initialize(pool);
        _closeLegsIndex = skinnedMeshRenderer?.SharedMesh?.GetBlendShapeIndex(CloseLegsBlendShape) ?? -1;
        if (_closeLegsIndex < 0) Log.Error($"{Name}: the body mesh has no '{CloseLegsBlendShape}' blend shape; the legs stay open in flight.", this);
        if (propellerRenderer is not null) propellerRenderer.Transform.LocalRotation = Quat.Euler(0f, GameRandom.Range(0f, 360f), 0f);
        if (leftSideText is not null) leftSideText.GameObject.SetActive(false);
        if (rightSideText is not null) rightSideText.GameObject.SetActive(false);
    }

    /// <summary>The blaster's model switch; the shooter figure and propeller are smaller behind the front row, outside any dock.</summary>
    public override void SetSkinnedRendererActive(bool isActive)
    {
        base.SetSkinnedRendererActive(isActive);
        var scale = Row > 0 && CurrentDock is null ? queueShooterScale : 1f;
        if (pilotShooterTransform is not null) pilotShooterTransform.LocalScale = new Vector3(scale);
        if (propellerRenderer is not null) propellerRenderer.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>The blaster's materials, then the accessories: the hidden body everywhere while hidden, else the hat, propeller and blade materials of its colour.</summary>
    public override void RefreshMaterials()
    {
        base.RefreshMaterials();
        if (BlasterColorDataSo.Instance is not { } palette) return;
        if (IsHidden)
        {
            if (_hiddenAccessoryPropertyBlock is null)
            {
                _hiddenAccessoryPropertyBlock = new MaterialPropertyBlock();
                _hiddenAccessoryPropertyBlock.SetFloat(s_mainUvSet, 0f);
            }

            foreach (var renderer in Accessories())
            {
                renderer.SharedMaterial = palette.BlasterHiddenBodyMaterial;
                renderer.SetPropertyBlock(_hiddenAccessoryPropertyBlock);
            }

            return;
        }

        if (hatRenderer is not null) Wear(hatRenderer, palette.GetHatMaterialByType(ColorType));
        if (propellerRenderer is not null) Wear(propellerRenderer, palette.GetPropellerMaterialByType(ColorType));
        foreach (var disc in fadeBladesLowAlpha) Wear(disc, palette.GetPropellerFadeMaterialByType(ColorType, PropellerFadeAlpha.Low));
        foreach (var disc in fadeBladesMediumAlpha) Wear(disc, palette.GetPropellerFadeMaterialByType(ColorType, PropellerFadeAlpha.Medium));
        foreach (var disc in fadeBladesHighAlpha) Wear(disc, palette.GetPropellerFadeMaterialByType(ColorType, PropellerFadeAlpha.High));
    }

    private static void Wear(Renderer renderer, Material material)
    {
        renderer.SharedMaterial = material;
        renderer.SetPropertyBlock(null);
    }

    private IEnumerable<Renderer> Accessories()
    {
        if (hatRenderer is not null) yield return hatRenderer;
        if (propellerRenderer is not null) yield return propellerRenderer;
        foreach (var disc in fadeBladesLowAlpha) yield return disc;
        foreach (var disc in fadeBladesMediumAlpha) yield return disc;
        foreach (var disc in fadeBladesHighAlpha) yield return disc;
    }

    /// <summary>
    /// Takes off for the pilot dock: reveals itself when hidden, takes the dock, and over <see cref="flightDuration"/>
    /// tucks its legs in, moves its count to the side facing the board's middle, turns and shrinks to its landing
    /// pose while it flies a curve over the straight line to the dock; placed when it lands, unless it died on the way.
    /// </summary>
    public override void Place(BaseBlasterDockController dock)
    {
        ArgumentNullException.ThrowIfNull(dock);
        if (IsHidden) AnimateHiddenReveal();
        if (CurrentDock is { } old && !ReferenceEquals(old, dock)) old.Empty(this);
        OnBeingPlacedToDock(dock);
        if (blobShadowRenderer is not null) blobShadowRenderer.Enabled = false;
        if (propellerFadeBlades is not null) propellerFadeBlades.SetActive(true);
        KillFlight();
        StopHover();

        var sideText = SideTextFor(dock);
        if (bulletCountText is not null && !ReferenceEquals(bulletCountText, sideText)) bulletCountText.GameObject.SetActive(false);
        var sequence = Tween.Sequence();
        if (sideText is not null)
        {
            bulletCountText = sideText;
            UpdateBulletCount();
            sideText.GameObject.SetActive(true);
            sideText.Transform.LocalScale = Vector3.Zero;
            sequence.Join(sideText.Transform.ScaleTo(1f, flightDuration).SetEase(Ease.Linear));
        }

        if (skinnedMeshRenderer is { } skin && _closeLegsIndex >= 0)
        {
            sequence.Join(Tween.Float(0f, closeLegsWeight, flightDuration, weight => skin.SetBlendShapeWeight(_closeLegsIndex, weight)).SetTarget(skin));
        }

        var start = Transform.Position;
        var end = dock.Transform.Position;
        var middle = Vector3.Lerp(start, end, 0.5f) + new Vector3(0f, takeoffHeight, 0f);
        sequence.Join(Transform.RotateTo(dock.Transform.Rotation, flightDuration).SetEase(Ease.InOutSine));
        sequence.Join(Transform.ScaleTo(landingScale, flightDuration).SetEase(Ease.InOutSine));
        _flightPathTween = Transform.PathMoveTo([start, middle, end], flightDuration, FlightPathResolution).SetEase(Ease.InOutSine);
        sequence.Join(_flightPathTween);
        sequence.AppendCallback(this, static pilot => pilot.OnFlightComplete()).SetLink(GameObject);
        _flightSequence = LevelAttempt.Track(sequence);
    }

    /// <summary>The bullet-count text a pilot shows in this dock: the left one on the right half of the world, else the right one.</summary>
    public Text? SideTextFor(BaseBlasterDockController dock) => dock.Transform.Position.X > 0f ? leftSideText : rightSideText;

    /// <summary>Landed: placed and shooting (its jewel collected), docked idle at the idle yaw, hovering; a pilot that died on the way does nothing.</summary>
    private void OnFlightComplete()
    {
        _flightPathTween = null;
        _flightSequence = null;
        if (IsDestroyed) return;
        OnPlacedToDock();
        UpdateAnimationState(AnimationState.DockIdle);
        ResetRotation();
        StopHover();
        var rest = Transform.LocalPosition.Y;
        _hoverAtDockSequence = LevelAttempt.Track(Tween.Sequence()
            .Append(Tween.Float(rest, rest + hoverBobAmplitude, hoverBobUpDuration, y => SetLocalY(y)).SetEase(Ease.InOutSine))
            .Append(Tween.Float(rest + hoverBobAmplitude, rest, hoverBobDownDuration, y => SetLocalY(y)).SetEase(Ease.InOutSine))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(GameObject));
    }

    private void SetLocalY(float y) => Transform.LocalPosition = Transform.LocalPosition with { Y = y };

    /// <summary>The yaw, in degrees, for a target at that world x: leaning to targets on the far side of the board, within the aim range.</summary>
    public float AimYawFor(float targetWorldX)
    {
        var side = Transform.Parent is { } parent && parent.Position.X < 0f ? -1f : 1f;
        var t = aimWorldXRange == 0f ? 0f : Mathf.InverseLerp(-aimWorldXRange, aimWorldXRange, targetWorldX * side);
        return aimYawMin + (t * (aimYawMax - aimYawMin));
    }

    /// <summary>The aiming turn before a shot: yaw only, within the aim range.</summary>
    public override void Rotate(Vector3 targetPosition) => TurnToYaw(AimYawFor(targetPosition.X));

    /// <summary>Back to the idle yaw.</summary>
    public override void ResetRotation() => TurnToYaw(aimYawIdle);

    private void TurnToYaw(float yaw)
    {
        if (_aimTween is { IsActive: true } running) running.Kill();
        _aimTween = LevelAttempt.Track(Transform.LocalRotateTo(Quat.Euler(0f, yaw, 0f), aimTweenDuration).SetEase(Ease.OutSine).SetLink(GameObject));
    }

    protected override void Update()
    {
        base.Update();
        if (propellerRenderer is null) return;
        var spin = Quat.AngleAxis(CurrentPropellerSpeed * Time.DeltaTime, Quat.Up);
        var blades = propellerRenderer.Transform;
        blades.LocalRotation = Quaternion.Normalize(blades.LocalRotation * spin);
    }

    protected override void OnDestroy()
    {
        KillFlight();
        StopHover();
        if (_aimTween is { IsActive: true } aim) aim.Kill();
        base.OnDestroy();
    }

    private void KillFlight()
    {
        if (_flightSequence is { IsActive: true } running) running.Kill();
        _flightSequence = null;
        _flightPathTween = null;
    }

    private void StopHover()
    {
        if (_hoverAtDockSequence is { IsActive: true } running) running.Kill();
        _hoverAtDockSequence = null;
    }
}
