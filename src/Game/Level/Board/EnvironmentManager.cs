using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

/// <summary>The look around the board, a scene manager: it follows the difficulty of the level in play.</summary>
public sealed class EnvironmentManager : SingletonBehaviour<EnvironmentManager>
{
    /// <summary>The difficulty whose look is shown.</summary>
    public LevelDifficulty CurrentDifficulty { get; private set; }

    /// <summary>Takes the look of the level's difficulty.</summary>
    public void Initialize(SoLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        CurrentDifficulty = level.Difficulty;
    }
}
