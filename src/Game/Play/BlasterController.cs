using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play;

/// <summary>A blaster of the queue and the docks; its placement, targeting and shooting come with the blasters.</summary>
public class BlasterController : Behaviour
{
}
