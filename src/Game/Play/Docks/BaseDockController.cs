using VoxelVolley.Engine;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>A dock of the dock row, holding at most one placeable.</summary>
public abstract class BaseDockController : Behaviour
{
    /// <summary>The placeable the dock holds; null when it is empty.</summary>
    public BasePlaceableController? DockedPlaceable { get; protected set; }
}
