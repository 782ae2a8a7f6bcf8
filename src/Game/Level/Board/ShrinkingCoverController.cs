namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A cover over part of the board that shrinks with every hit of its colour. A rainbow blaster's hit on it takes
/// one bullet of its colour from the blasters that hold that colour.
/// </summary>
public abstract class ShrinkingCoverController : BaseTargetableController
{
}
