using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>
/// The dock row, a scene manager: owns every dock of a level, decides whether a tapped blaster (with the blasters
/// linked to it) can be placed and into which docks, and gives the counts that the level state, the board, the
/// blasters, haptics and the screens read.
/// </summary>
public sealed class DockManager : SingletonBehaviour<DockManager>
{
    private readonly List<BaseDockController> allBlasterDocks = new(8);

    /// <summary>Every dock that can hold a blaster: the blaster docks, then the ghost docks, then the pilot docks.</summary>
    public IReadOnlyList<BaseDockController> AllBlasterDocks => allBlasterDocks;

    /// <summary>The docks that hold a blaster that is shooting now.</summary>
    public int ShootingBlasterCount
    {
        get
        {
            var count = 0;
            foreach (var dock in allBlasterDocks)
            {
                if (dock.DockedPlaceable is BlasterController { IsShooting: true }) count++;
            }

            return count;
        }
    }

    /// <summary>Some docked blaster has a target lined up that it may shoot now.</summary>
    public bool AnyBlasterHasShootableTarget
    {
        get
        {
            foreach (var dock in allBlasterDocks)
            {
                if (dock.DockedPlaceable is BlasterController blaster && blaster.HasShootableTarget()) return true;
            }

            return false;
        }
    }
}
