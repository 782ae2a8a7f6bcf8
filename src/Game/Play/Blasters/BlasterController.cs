using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>A blaster of the queue and the docks.</summary>
public class BlasterController : Behaviour
{
}
