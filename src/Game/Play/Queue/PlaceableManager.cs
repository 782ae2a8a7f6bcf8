using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Play.Queue;

/// <summary>
/// The queue of placeables, a scene manager and the queue's one owner: builds the level's columns of blasters,
/// generators and tools, keeps them in queue order, moves the rows forward when one leaves, and announces every
/// placeable that leaves the queue for good.
/// </summary>
public sealed class PlaceableManager : SingletonBehaviour<PlaceableManager>
{
}
