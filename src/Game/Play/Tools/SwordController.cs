using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A sword: it strikes a shield on the board, or waits in a utility dock for one.</summary>
public class SwordController : UtilityPlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Hit = 3,
    }

    public AnimationState State { get; private set; }

    /// <summary>Sets the state and plays its clip, cross-faded when <paramref name="smooth"/>; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth)
    {
        if (state == State) return;
        State = state;
        PlayAnimation(state.ToString(), smooth, QueueAnimationBlendDuration);
    }

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);
}
