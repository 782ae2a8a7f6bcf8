namespace VoxelVolley.Game.DevTools;

/// <summary>How a tool's level run ended.</summary>
public enum LevelRunOutcome
{
    /// <summary>The game raised the level's success.</summary>
    Won,

    /// <summary>The game raised the level's failure (it stayed stuck through the fail countdown).</summary>
    Failed,

    /// <summary>Neither came within the run's game-time limit.</summary>
    TimedOut,

    /// <summary>The record could not be put in play.</summary>
    NotLoaded,
}
