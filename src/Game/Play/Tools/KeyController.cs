using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A key: it opens a lock that reaches the front row, or waits in a utility dock for one.</summary>
public class KeyController : UtilityPlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Unlock = 3,
        ExtraSlotIdle = 4,
    }

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>Sets the state and plays its clip, cross-faded when <paramref name="smooth"/>; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth);

    /// <summary>Seconds the key flies to its lock.</summary>
    public const float UnlockFlightDuration = 0.5f;

    /// <summary>Opens a lock: the lock is marked, the key leaves the queue or its dock and flies to it, and on arrival both go.</summary>
    public void Unlock(LockController target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.IsBeingUnlocked = true;
        CurrentDock?.Empty(this);
        PlaceableManager.Instance?.RemovePlaceableFromQueue(this);
        UpdateAnimationState(AnimationState.Unlock, false);
        MoveToTransform(target.Transform, UnlockFlightDuration, new System.Numerics.Vector3(0f, 0.3f, 0f))
            .OnComplete(() =>
            {
                if (target.IsAlive()) target.Open();
                if (GameObject.IsAlive()) DestroyImmediate(GameObject);
            });
    }

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);
}
