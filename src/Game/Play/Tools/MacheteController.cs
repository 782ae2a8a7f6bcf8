using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A machete: as soon as it reaches the front row it flies to the dock row and cuts the ivy lock off its dock.</summary>
public class MacheteController : UtilityPlaceableController
{
    public enum AnimationState
    {
        Idle = 0,
        Move = 1,
        Hit = 2,
    }

    public const string IdleClip = "Anim_Idle_IvyLockKnife", MoveClip = "Anim_Move_IvyLockKnife", HitClip = "Anim_Hit_IvyLockKnife";

    /// <summary>Into the cut: the sound at the first time, the ivy lock's hit at the second.</summary>
    public const float CutSoundTime = 0.4f, IvyHitTime = 0.6f;

    /// <summary>Where the machete stops at the ivy lock: right 0.235 and up 0.12.</summary>
    public static readonly Vector3 IvyLockOffset = new(0.235f, 0.12f, 0f);

    /// <summary>The pause after the flight and the shrink that ends the machete.</summary>
    public const float AfterCutWait = 0.1f, ShrinkDuration = 0.15f;

    /// <summary>Seconds of the flight to the ivy lock.</summary>
    public float movementDuration = 1f;

    private IvyLockController? _ivyLock;

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>The ivy lock being cut, or none.</summary>
    public IvyLockController? IvyLock => _ivyLock;

    /// <summary>Idle and Move cross-fade when <paramref name="smooth"/>; Hit starts at once; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth && state != AnimationState.Hit, state switch
    {
        AnimationState.Idle => IdleClip,
        AnimationState.Move => MoveClip,
        _ => HitClip,
    });

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);

    /// <summary>A machete in the front row is always used.</summary>
    public override bool TryUseAtFront()
    {
        if (Queue.PlaceableManager.Instance is not { } queue) return false;
        queue.UseMachete(this);
        return true;
    }

    /// <summary>
    /// The cut: the machete flies onto the ivy lock of the first blaster dock that carries one; 0.4 s in its sound
    /// plays and 0.6 s in the lock's hit starts (which frees the dock); a tenth of a second after landing it shrinks
    /// away. With no ivy lock on the row there is nothing to cut: it flies to the dock row all the same and goes.
    /// The fail search waits meanwhile.
    /// </summary>
    public void Hit()
    {
        _ivyLock = FindIvyLock();
        UpdateAnimationState(AnimationState.Hit, false);
        LeaveDock();
        StopRotationTween();
        var strike = Tween.Sequence();
        if (_ivyLock is { } ivy)
        {
            strike.Insert(0f, MoveToTransform(ivy.Transform, movementDuration, IvyLockOffset))
                .InsertCallback(CutSoundTime, static () => AudioManager.Instance?.PlaySfx(SoundType.IvyLockDestruction))
                .InsertCallback(IvyHitTime, ivy, static target =>
                {
                    if (target.IsAlive()) target.AnimateHit();
                });
        }
        else if (DockRowPoint() is { } row)
        {
            strike.Append(MoveToTransform(row, movementDuration, IvyLockOffset));
        }

        strike.AppendInterval(AfterCutWait);
        RunStrike(AppendShrinkAndDestroy(strike, ShrinkDuration), holdManualRotation: false);
    }

    /// <summary>The machete's end: it shrinks away over 0.15 s (out-cubic) and goes.</summary>
    public override void Destroy() => RunStrike(AppendShrinkAndDestroy(Tween.Sequence(), ShrinkDuration), holdManualRotation: false);

    private static IvyLockController? FindIvyLock()
    {
        if (DockManager.Instance is not { } docks) return null;
        foreach (var dock in docks.BlasterDocks)
        {
            if (dock.CurrentIvyLock is { } ivy) return ivy;
        }

        return null;
    }

    /// <summary>The dock row's last dock, or its root when the row has none.</summary>
    private static Transform? DockRowPoint()
    {
        if (DockManager.Instance is not { } docks) return null;
        return docks.BlasterDocks.Length > 0 ? docks.BlasterDocks[^1].Transform : docks.docksRoot ?? docks.Transform;
    }
}
