using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Tools;

/// <summary>A stop sign: it holds its column for as many blasters as its health.</summary>
public class StopSignController : BasePlaceableController
{
    public enum AnimationState
    {
        None = 0,
        Idle = 1,
        Move = 2,
        Hit = 3,
    }

    /// <summary>Health left; the record's bullet count at the start.</summary>
    public int Health { get; set; }

    private AnimationState _state;

    public AnimationState State => _state;

    /// <summary>Sets the state and plays its clip, cross-faded when <paramref name="smooth"/>; the current state again plays nothing.</summary>
    public void UpdateAnimationState(AnimationState state, bool smooth) => ChangeAnimationState(ref _state, state, smooth);

    public override void SetQueueMoveState(bool isMoving) => UpdateAnimationState(isMoving ? AnimationState.Move : AnimationState.Idle, true);
}
