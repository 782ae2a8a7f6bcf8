using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A lock in the queue: it holds its column until a key opens it. It is never tapped.</summary>
public class LockController : BasePlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Unlock = 3,
    }

    public const string IdleClip = "Lock_Idle", MoveClip = "Lock_Move", OpeningClip = "Lock_Opening";

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>A key is on its way to this lock, so no other key takes it.</summary>
    public bool IsBeingUnlocked { get; set; }

    /// <summary>Idle and Move cross-fade when <paramref name="smooth"/>; Unlock opens at once; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth && state != AnimationState.Unlock, state switch
    {
        AnimationState.Idle => IdleClip,
        AnimationState.Move => MoveClip,
        AnimationState.Unlock => OpeningClip,
        _ => null,
    });

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);

    /// <summary>The lock leaves the queue (its column moves up) and goes at once.</summary>
    public void Destroy()
    {
        LeaveQueue();
        DestroyNow();
    }
}
