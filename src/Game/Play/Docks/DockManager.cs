using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>
/// The dock row, a scene manager: owns every dock of a level, decides whether a tapped blaster (with the blasters
/// linked to it) can be placed and into which docks, and gives the counts that the level state, the board, the
/// blasters, haptics and the screens read.
/// </summary>
public sealed class DockManager : SingletonBehaviour<DockManager>
{
}
