using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play;

/// <summary>A dock of the dock row, holding at most one placeable; its behaviour comes with the dock row.</summary>
public class BaseDockController : Behaviour
{
}
