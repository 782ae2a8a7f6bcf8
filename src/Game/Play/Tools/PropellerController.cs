using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A propeller: it flies at the board and breaks the voxels around its target.</summary>
public class PropellerController : BasePlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Fly = 3,
    }

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>Sets the state and plays its clip, cross-faded when <paramref name="smooth"/>; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth);

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);
}
