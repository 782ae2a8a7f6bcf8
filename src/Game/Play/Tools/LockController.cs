using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A lock in the queue: it holds its column until a key opens it.</summary>
public class LockController : BasePlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Unlock = 3,
    }

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>Sets the state and plays its clip, cross-faded when <paramref name="smooth"/>; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth);

    /// <summary>A key is on its way to this lock.</summary>
    public bool IsBeingUnlocked { get; set; }

    /// <summary>The key has arrived: the lock leaves the queue and goes.</summary>
    public void Open()
    {
        UpdateAnimationState(AnimationState.Unlock, false);
        PlaceableManager.Instance?.RemovePlaceableFromQueue(this);
        DestroyImmediate(GameObject);
    }

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);
}
