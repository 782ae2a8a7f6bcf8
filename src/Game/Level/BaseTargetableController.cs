using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>The base of every shootable board object; its health, visibility and destruction come with the board objects.</summary>
public abstract class BaseTargetableController : Behaviour
{
}
