using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play;

/// <summary>A blaster of the queue and the docks.</summary>
public class BlasterController : Behaviour
{
}
