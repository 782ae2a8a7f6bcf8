using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>Scissors: they cut a gift wrapper on the board, or wait in a utility dock until one shows enough of itself.</summary>
public class ScissorsController : UtilityPlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Cut = 3,
    }

    public const string IdleClip = "Scissors_Idle", MoveClip = "Scissors_Move", CutClip = "Scissors_Cut";

    public const float IdleBlendDuration = 0.2f, MoveBlendDuration = 0.05f;

    /// <summary>The cut sound plays this long before the scissors arrive.</summary>
    public const float CutSoundLead = 0.4f;

    /// <summary>The wait after the cut before the scissors shrink away.</summary>
    public const float AfterCutWait = 0.25f;

    /// <summary>Seconds of the flight to the cut point.</summary>
    public float movementDuration = 1f;

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>Idle (0.2 s) and Move (0.05 s) cross-fade when <paramref name="smooth"/>; Cut starts at once; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth && state != AnimationState.Cut, state switch
    {
        AnimationState.Idle => IdleClip,
        AnimationState.Move => MoveClip,
        AnimationState.Cut => CutClip,
        _ => null,
    }, state == AnimationState.Idle ? IdleBlendDuration : MoveBlendDuration);

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);

    public override bool TryUseAtFront() => Queue.PlaceableManager.Instance?.TryUseScissors(this) ?? false;

    /// <summary>
    /// The cut: the scissors leave their dock and the queue, take the wrapper's cut at once (the last one when its
    /// health is now 0), ride with the turning board, drawn above it, and fly to <paramref name="cutPoint"/>; the cut
    /// sound plays 0.4 s before they arrive. On arrival the wrapper shows the cut (and after the last one opens),
    /// and 0.25 s later the scissors shrink away. The fail search and the manual rotation wait meanwhile.
    /// </summary>
    public void Cut(GiftWrapperController wrapper, Transform cutPoint)
    {
        ArgumentNullException.ThrowIfNull(wrapper);
        ArgumentNullException.ThrowIfNull(cutPoint);
        LeaveForStrike();
        wrapper.DecreaseHp();
        var isLastCut = wrapper.Hp <= 0;
        RideWithBoard();
        UpdateAnimationState(AnimationState.Cut, false);
        var strike = Tween.Sequence()
            .Insert(0f, MoveToTransform(cutPoint, movementDuration))
            .InsertCallback(MathF.Max(0f, movementDuration - CutSoundLead), static () => AudioManager.Instance?.PlaySfx(SoundType.ScissorsCut))
            .AppendCallback(() =>
            {
                if (!wrapper.IsAlive()) return;
                wrapper.AnimateCut();
                if (isLastCut) wrapper.Destroy();
            })
            .AppendInterval(AfterCutWait);
        RunStrike(AppendShrinkAndDestroy(strike, StrikeShrinkDuration), holdManualRotation: true);
    }
}
