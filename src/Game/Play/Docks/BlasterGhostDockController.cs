namespace VoxelVolley.Game.Play.Docks;

/// <summary>A ghost dock beside the row, filled only by play-on and the bounce booster; its blasters go on shooting, smaller.</summary>
public class BlasterGhostDockController : BaseBlasterDockController
{
}
