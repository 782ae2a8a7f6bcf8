using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Placeables;

/// <summary>The base of every item that stands in the queue grid below the board: blasters, generators, keys, locks and tools.</summary>
public abstract class BasePlaceableController : Behaviour
{
}
