using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A hammer: it breaks walls of the board, or waits in a utility dock for one.</summary>
public class HammerController : UtilityPlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Hit = 3,
    }

    /// <summary>How many walls one strike breaks: the record's bullet count.</summary>
    public int wallCountToDestroy;

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>Sets the state and plays its clip, cross-faded when <paramref name="smooth"/>; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth);

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);
}
