using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>
/// A hammer: in the front row it flies onto the wall nearest the camera and breaks as many walls round it as its
/// record's bullet count, or waits in a utility dock until the board shows a wall.
/// </summary>
public class HammerController : UtilityPlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Hit = 3,
    }

    public const string IdleClip = "Hammer_Idle", MoveClip = "Hammer_Move", HitClip = "Hammer_Hit";

    /// <summary>The camera's shake as the hammer lands.</summary>
    public const float CameraShakeStrength = 0.08f;

    /// <summary>The wait between the blow and the hammer shrinking away.</summary>
    public const float AfterHitWait = 0.25f;

    /// <summary>Seconds of the flight onto the wall.</summary>
    public float movementDuration = 1f;

    /// <summary>Seconds over which the marked walls break, the nearest first.</summary>
    public float destructionDuration = 1f;

    /// <summary>Where the hammer ends its flight, from the wall it strikes (world units).</summary>
    public Vector3 hitPositionOffset = new(-1.82f, 2.83f, 0f);

    /// <summary>How many walls one strike breaks: the record's bullet count.</summary>
    public int wallCountToDestroy;

    private AnimationState _state;

    public AnimationState State => _state;

    public void Init(int wallCountToDestroy) => this.wallCountToDestroy = wallCountToDestroy;

    /// <summary>Idle and Move cross-fade when <paramref name="smooth"/>; Hit starts at once; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth && state != AnimationState.Hit, state switch
    {
        AnimationState.Idle => IdleClip,
        AnimationState.Move => MoveClip,
        AnimationState.Hit => HitClip,
        _ => null,
    });

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);

    public override bool TryUseAtFront() => Queue.PlaceableManager.Instance?.TryUseHammer(this) ?? false;

    /// <summary>
    /// The strike: the board marks the walls that break; the hammer (out of its dock, under the turning board,
    /// drawn above it) flies onto <paramref name="targetWall"/>, lands with its sound and a camera shake, the walls
    /// break outward from the target, and a quarter second later the hammer shrinks away. The fail search and the
    /// manual rotation wait meanwhile.
    /// </summary>
    public void AnimateHit(WallController targetWall)
    {
        ArgumentNullException.ThrowIfNull(targetWall);
        var board = ObjectManager.Instance;
        var walls = board?.MarkWallsToBreakByHammer(targetWall, wallCountToDestroy);
        LeaveForStrike();
        RideWithBoard();
        UpdateAnimationState(AnimationState.Hit, false);
        var strike = Tween.Sequence()
            .Append(MoveToTransform(targetWall.Transform, movementDuration, hitPositionOffset))
            .AppendCallback(() =>
            {
                AudioManager.Instance?.PlaySfx(SoundType.HammerHit);
                CameraManager.Instance?.ShakeCamera(CameraShakeStrength);
                if (board.IsAlive()) board!.BreakWallsByHammer(targetWall, walls, destructionDuration);
            })
            .AppendInterval(AfterHitWait);
        RunStrike(AppendShrinkAndDestroy(strike, StrikeShrinkDuration), holdManualRotation: true);
    }
}
