namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The flying piggy: a target that flies over the board. A blaster picks a visible piggy before any other
/// target, whatever its colour, and a shot at it costs no bullet; it fills no grid cell and does not count toward
/// the win. Its flight, health and reward belong to the kind itself.
/// </summary>
public abstract class FlyingPiggyController : BaseTargetableController
{
}
