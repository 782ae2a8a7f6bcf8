using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Loads, advances and retries levels, a scene manager. For now it offers the progress and the cross-session
/// flags that the foundation reads; the level catalogue and the level lifecycle fill it in.
/// </summary>
public sealed class LevelManager : SingletonBehaviour<LevelManager>
{
    /// <summary>Set when a win has been shown and cleared once it has been credited, so a closed app can finish it.</summary>
    public static readonly SavedBool IsLevelSuccessFromPreviousSession = new("IsLevelSuccessFromPreviousSession", false);

    /// <summary>The round number at which the player entered round mode.</summary>
    public static readonly SavedLong RoundModeEntryRound = new("RoundModeEntryRound", 0);

    /// <summary>The save's 1-based level number.</summary>
    public static ObservableLong LevelNumber => CloudSaveData.Instance.LevelNumber;
}
