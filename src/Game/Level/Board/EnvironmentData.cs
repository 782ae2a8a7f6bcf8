namespace VoxelVolley.Game.Level.Board;

/// <summary>The look of one level difficulty: its colours and its pictures.</summary>
public sealed class EnvironmentData
{
    public LevelDifficulty levelDifficulty;

    public EnvironmentColors environmentColors = new();

    public EnvironmentSprites environmentSprites = new();
}
