using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A sword: it strikes a shield on the board, or waits in a utility dock until one shows enough of itself.</summary>
public class SwordController : UtilityPlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Hit = 3,
    }

    public const string IdleClip = "SwordIdle", MoveClip = "SwordMove", HitClip = "SwordHit";

    /// <summary>Before the blade lands: the slash sparks start at the first lead, the slash itself at arrival.</summary>
    public const float SlashParticleLead = 0.25f;

    /// <summary>The wait after the blow before the sword shrinks away.</summary>
    public const float AfterHitWait = 0.25f;

    /// <summary>Seconds of the flight to the hit point.</summary>
    public float movementDuration = 1f;

    /// <summary>The sparks of the slash.</summary>
    public ParticleSystem? slashParticle;

    /// <summary>The blade's tip, which ends the flight on the hit point.</summary>
    public Transform? topTransform;

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>Idle and Move cross-fade when <paramref name="smooth"/>; Hit starts at once; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth && state != AnimationState.Hit, state switch
    {
        AnimationState.Idle => IdleClip,
        AnimationState.Move => MoveClip,
        AnimationState.Hit => HitClip,
        _ => null,
    });

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);

    public override bool TryUseAtFront() => Queue.PlaceableManager.Instance?.TryUseSword(this) ?? false;

    /// <summary>
    /// The blow: the sword leaves its dock and the queue, takes full size, rides with <paramref name="hitPoint"/>,
    /// drawn above the board, and takes a point off the shield at once (the last blow when its health is now 0). It
    /// flies so its blade tip ends on the point; a quarter second before it lands the slash sparks, on landing the
    /// slash sounds and the shield shows the blow; after the last blow the shield bursts, and 0.25 s later the
    /// sword shrinks away. The fail search and the manual rotation wait meanwhile.
    /// </summary>
    public void Hit(ShieldController shield, Transform hitPoint)
    {
        ArgumentNullException.ThrowIfNull(shield);
        ArgumentNullException.ThrowIfNull(hitPoint);
        LeaveForStrike();
        Scale(System.Numerics.Vector3.One);
        Transform.SetParent(hitPoint, worldPositionStays: true);
        shield.DecreaseHp();
        var isLastHit = shield.Hp <= 0;
        UpdateAnimationState(AnimationState.Hit, false);
        var tipOffset = Transform.Position - (topTransform ?? Transform).Position;
        var d = movementDuration;
        var strike = Tween.Sequence()
            .Insert(0f, MoveToTransform(hitPoint, d, tipOffset))
            .InsertCallback(MathF.Max(0f, d - SlashParticleLead), this, static sword => sword.slashParticle?.Play())
            .InsertCallback(d, shield, static target =>
            {
                AudioManager.Instance?.PlaySfx(SoundType.SwordSlash);
                if (target.IsAlive()) target.AnimateHit();
            })
            .AppendCallback(() =>
            {
                if (isLastHit && shield.IsAlive()) shield.Destroy();
            })
            .AppendInterval(AfterHitWait);
        RunStrike(AppendShrinkAndDestroy(strike, StrikeShrinkDuration), holdManualRotation: true);
    }
}
