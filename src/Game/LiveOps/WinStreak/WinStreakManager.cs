using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.WinStreak;

/// <summary>
/// The win streak ("Rizerud"): a ladder of stages climbed by consecutive wins, some of them checkpoints a loss
/// cannot drop below. It runs only inside its weekday windows once they are opened for the player; until then
/// it stays off.
/// </summary>
public sealed class WinStreakManager : SingletonBehaviour<WinStreakManager>
{
    /// <summary>The levels of the ladder's checkpoint stages, ascending.</summary>
    public int[] checkpointLevels = [];

    /// <summary>The feature runs for the player now.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Giving up now would cost progress: the feature runs and the streak is above its latest checkpoint.</summary>
    public bool WouldLoseProgressOnFail() => IsActive && CloudSaveData.Instance.WinStreakCurrentLevel > LatestCheckpointLevel(CloudSaveData.Instance.WinStreakCurrentLevel);

    /// <summary>The level of the highest checkpoint at or below <paramref name="level"/>; 0 when none.</summary>
    public int LatestCheckpointLevel(int level)
    {
        for (var i = checkpointLevels.Length - 1; i >= 0; i--)
        {
            if (checkpointLevels[i] <= level) return checkpointLevels[i];
        }

        return 0;
    }
}
