namespace VoxelVolley.Game.Play.Placeables;

/// <summary>A tool of the queue (key, lock, scissors, hammer, sword, propeller, stop sign, machete).</summary>
public class UtilityPlaceableController : BasePlaceableController
{
}
