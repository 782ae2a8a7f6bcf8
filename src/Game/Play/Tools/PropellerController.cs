using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>
/// A propeller: from the front row it flies into the board and breaks the voxels round its target; it never
/// waits in a dock: with no voxel left it stays where it is.
/// </summary>
public class PropellerController : BasePlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Fly = 3,
    }

    public const string IdleClip = "Propeller_Idle", MoveClip = "Propeller_Move", FlyClip = "PropellerFlyAnim";

    public const float IdleBlendDuration = 0.15f, MoveBlendDuration = 0.05f;

    /// <summary>The model's turn on take-off: these local angles in this many seconds.</summary>
    public static readonly Vector3 FlightEulerAngles = new(6.572f, -39.775f, -28.64f);

    public const float FlightTurnDuration = 0.5f;

    /// <summary>The model swells to the first size over the first time, then shrinks to the second over the second.</summary>
    public const float FlightSwellScale = 1.1f, FlightSwellDuration = 0.9f, FlightLandingScale = 0.5f, FlightLandingDuration = 0.1f;

    /// <summary>Its sound plays this long before it arrives.</summary>
    public const float SoundLead = 0.15f;

    /// <summary>After the landing the explosion waits this long; the propeller shrinks away meanwhile.</summary>
    public const float ExplosionDelay = 0.15f, ShrinkDuration = 0.25f;

    /// <summary>The camera's shake at the explosion.</summary>
    public const float CameraShakeStrength = 0.08f;

    /// <summary>The model that turns and swells in flight.</summary>
    public Transform? visual;

    /// <summary>Its shadow on the floor, hidden once it takes off.</summary>
    public GameObject? propellerShadow;

    /// <summary>Seconds of the flight to the voxel.</summary>
    public float movementDuration = 1f;

    public ParticleSystem? explosionParticle;

    /// <summary>How many voxels round its target a propeller breaks unless its template says otherwise.</summary>
    public const int DefaultVoxelCount = 30;

    /// <summary>How many voxels round its target one propeller breaks.</summary>
    public int voxelCountToDestroy = DefaultVoxelCount;

    private AnimationState _state;

    public AnimationState State => _state;

    protected override Transform ShrinkTarget => visual ?? Transform;

    /// <summary>Idle (0.15 s) and Move (0.05 s) cross-fade when <paramref name="smooth"/>; Fly starts at once; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth && state != AnimationState.Fly, state switch
    {
        AnimationState.Idle => IdleClip,
        AnimationState.Move => MoveClip,
        AnimationState.Fly => FlyClip,
        _ => null,
    }, state == AnimationState.Idle ? IdleBlendDuration : MoveBlendDuration);

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);

    public override bool TryUseAtFront() => Queue.PlaceableManager.Instance?.TryUsePropeller(this) ?? false;

    /// <summary>
    /// The strike: the board marks the voxels round <paramref name="voxel"/> and settles their hits and bullets at
    /// once; the propeller (out of the queue, drawn above the board, its shadow hidden) turns, swells and flies
    /// onto the voxel (out-quint), its sound 0.15 s before it lands; there the marked voxels break and it goes
    /// with its explosion. The fail search and the manual rotation wait meanwhile.
    /// </summary>
    public void AnimateHit(VoxelController voxel)
    {
        ArgumentNullException.ThrowIfNull(voxel);
        StopMovement();
        DrawAboveBoard();
        LeaveQueue();
        var board = ObjectManager.Instance;
        var marked = board?.MarkVoxelsToDestroyByPropeller(voxel, voxelCountToDestroy);
        propellerShadow?.SetActive(false);
        UpdateAnimationState(AnimationState.Fly, false);
        var model = visual ?? Transform;
        var d = movementDuration;
        var strike = Tween.Sequence()
            .Insert(0f, model.LocalRotateTo(FlightEulerAngles, FlightTurnDuration).SetEase(Ease.Linear))
            .Insert(0f, model.ScaleTo(FlightSwellScale, FlightSwellDuration))
            .Insert(FlightSwellDuration, model.ScaleTo(FlightLandingScale, FlightLandingDuration))
            .Insert(0f, MoveToTransform(voxel.Transform, d, default, Ease.OutQuint))
            .InsertCallback(MathF.Max(0f, d - SoundLead), static () => AudioManager.Instance?.PlaySfx(SoundType.Propeller))
            .AppendCallback(() =>
            {
                if (board.IsAlive()) board!.BreakVoxelsByPropeller(voxel, marked);
            });
        AppendExplosion(strike);
        RunStrike(strike, holdManualRotation: true);
    }

    /// <summary>The propeller's end: its explosion is left on the board and bursts 0.15 s later with a camera shake, while the propeller shrinks away and goes.</summary>
    public void Destroy() => RunStrike(AppendExplosion(Tween.Sequence()), holdManualRotation: false);

    private Sequence AppendExplosion(Sequence sequence)
    {
        var end = sequence.Duration(includeLoops: false);
        sequence.InsertCallback(end, this, static propeller => propeller.DetachExplosion())
            .InsertCallback(end + ExplosionDelay, this, static propeller =>
            {
                CameraManager.Instance?.ShakeCamera(CameraShakeStrength);
                propeller.explosionParticle?.Play();
            });
        sequence.Insert(end, ShrinkTarget.ScaleTo(Vector3.Zero, ShrinkDuration).SetEase(Ease.OutCubic))
            .InsertCallback(end + ShrinkDuration, this, static propeller => propeller.DestroyNow());
        return sequence;
    }

    /// <summary>The explosion stays where the propeller lands, under the board so it goes with the level.</summary>
    private void DetachExplosion()
    {
        if (explosionParticle is not { } explosion || !explosion.IsAlive()) return;
        var parent = ObjectManager.Instance?.CurrentObject is { } board && board.IsAlive() ? board.Transform : null;
        explosion.Transform.SetParent(parent, worldPositionStays: true);
    }
}
