using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>A dock of the dock row, holding at most one placeable.</summary>
public class BaseDockController : Behaviour
{
}
