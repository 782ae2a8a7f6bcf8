using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A key: it opens a lock that stands in the front row, or waits in a utility dock until one does.</summary>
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

    public const string IdleClip = "Key_Idle", MoveClip = "Key_Move", UnlockClip = "Key_OpeningLock";

    /// <summary>The animator's float that runs the opening clip: 0 holds it while the key approaches, 1 plays the turn.</summary>
    public const string OpeningSpeedParameter = "KeyOpeningSpeed";

    /// <summary>The animator layer the hop of a queue move plays on, over the idle of layer 0.</summary>
    public const int MoveLayer = 1;

    /// <summary>Seconds the key flies to its lock.</summary>
    public const float LockApproachDuration = 0.375f;

    /// <summary>Where the key stops at its lock: up 0.47 and back 0.18 from the lock.</summary>
    public static readonly Vector3 LockApproachOffset = new(0f, 0.47f, -0.18f);

    /// <summary>After the lock starts opening the key goes this much later, and the lock this much after the key.</summary>
    public const float KeyDestroyDelay = 0.5f, LockDestroyDelay = 0.333f;

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>
    /// The key's clips: Unlock plays the opening (cross-faded when <paramref name="smooth"/>), Move hops at once on
    /// its own layer, Idle restarts the idle only when not smooth (a smooth Idle, the end of a queue move, keeps the
    /// idle running), ExtraSlotIdle plays nothing. The current state again changes nothing.
    /// </summary>
    public void UpdateAnimationState(AnimationState state, bool smooth)
    {
        if (state == _state) return;
        _state = state;
        switch (state)
        {
            case AnimationState.Unlock:
                PlayAnimation(UnlockClip, smooth, QueueAnimationBlendDuration);
                break;
            case AnimationState.Move when animator is not null:
                animator.Enabled = true;
                animator.Play(MoveClip, MoveLayer, 0f);
                break;
            case AnimationState.Idle when !smooth && animator is not null:
                animator.Enabled = true;
                animator.Play(IdleClip, 0, 0f);
                break;
        }
    }

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);

    /// <summary>
    /// Opens <paramref name="targetLock"/>: the key leaves its dock (keeping where it is), marks the lock so no
    /// other key takes it, straightens to full size and flies onto the lock in 0.375 s while its opening clip fades
    /// in and waits; there the clip turns, the lock opens with its sound, 0.5 s later the key goes and 0.333 s after
    /// that the lock goes, so its column moves up. The fail search waits meanwhile.
    /// </summary>
    public void Unlock(LockController targetLock)
    {
        ArgumentNullException.ThrowIfNull(targetLock);
        if (CurrentDock is not null)
        {
            LeaveDock();
            Transform.SetParent(null, worldPositionStays: true);
        }

        targetLock.IsBeingUnlocked = true;
        StopRotationTween();
        Scale(Vector3.One);
        _state = AnimationState.Unlock;
        if (animator is not null)
        {
            animator.Enabled = true;
            animator.SetFloat(OpeningSpeedParameter, 0f);
            animator.CrossFadeInFixedTime(UnlockClip, LockApproachDuration, 0);
        }

        var sequence = Tween.Sequence()
            .Append(MoveToTransform(targetLock.Transform, LockApproachDuration, LockApproachOffset))
            .AppendCallback(this, static key => key.animator?.SetFloat(OpeningSpeedParameter, 1f))
            .AppendCallback(targetLock, static target =>
            {
                target.UpdateAnimationState(LockController.AnimationState.Unlock, false);
                AudioManager.Instance?.PlaySfx(SoundType.KeyLock);
            })
            .AppendInterval(KeyDestroyDelay)
            .AppendCallback(this, static key => key.Destroy())
            .AppendInterval(LockDestroyDelay)
            .AppendCallback(targetLock, static target => target.Destroy());
        // The sequence outlives the key by a third of a second, so it goes with the lock.
        RunStrike(sequence, holdManualRotation: false, link: targetLock.GameObject);
    }

    /// <summary>The key leaves the queue (the placeables behind it move up) and goes at once.</summary>
    public override void Destroy()
    {
        LeaveQueue();
        DestroyNow();
    }
}
