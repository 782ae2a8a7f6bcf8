using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>A dock that holds a blaster.</summary>
public abstract class BaseBlasterDockController : BaseDockController<BlasterController>
{
}
