using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>A dock for a tool that reached the front row and waits for something to use it on.</summary>
public class UtilityDockController : BaseDockController<UtilityPlaceableController>
{
}
