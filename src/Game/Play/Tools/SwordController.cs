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

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>Sets the state and plays its clip, cross-faded when <paramref name="smooth"/>; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth);

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);
}
