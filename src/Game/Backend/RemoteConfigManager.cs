using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The remote configuration and live-ops flags of the game, a scene manager. For now it holds the flags the
/// foundation reads, at their shipped defaults; fetching and refreshing them from the live-ops service comes
/// with the remote configuration itself.
/// </summary>
public sealed class RemoteConfigManager : SingletonBehaviour<RemoteConfigManager>
{
    /// <summary>Reward factor per level difficulty, read afresh at every use.</summary>
    public SatoriLevelUpDifficultyMultiplierFlag LevelUpDifficultyMultiplier { get; set; } = new();

    /// <summary>Seconds a stuck level may stay stuck, once the fail search has begun, before it fails.</summary>
    public float FailCountdown { get; set; } = 5f;
}
