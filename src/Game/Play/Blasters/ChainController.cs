using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>One link of a chain between chained blasters, taken from the chain pool.</summary>
public sealed class ChainController : Behaviour
{
}
