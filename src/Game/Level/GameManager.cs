using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Starts the game scene and turns level-flow requests into level changes, a scene manager. Its members come
/// with the game and level lifecycle.
/// </summary>
public sealed class GameManager : SingletonBehaviour<GameManager>
{
}
