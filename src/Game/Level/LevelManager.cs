using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Loads, advances and retries levels, a scene manager. For now it offers the progress the foundation reads;
/// the level catalogue and the level lifecycle fill it in.
/// </summary>
public sealed class LevelManager : SingletonBehaviour<LevelManager>
{
    /// <summary>The save's 1-based level number.</summary>
    public static ObservableLong LevelNumber => CloudSaveData.Instance.LevelNumber;
}
