namespace VoxelVolley.Game.Play.Docks;

/// <summary>A dock of the blaster row that the player fills.</summary>
public class BlasterDockController : BaseBlasterDockController
{
}
