using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A machete: it cuts the ivy lock off the dock row's last dock.</summary>
public class MacheteController : UtilityPlaceableController
{
    public enum AnimationState
    {
        Idle = 0,
        Move = 1,
        Hit = 2,
    }

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>Sets the state and plays its clip, cross-faded when <paramref name="smooth"/>; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth);

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);
}
