namespace VoxelVolley.Game.Level;

/// <summary>A level record that must not reach the board: it names the level and its first problem.</summary>
public sealed class LevelValidationException : Exception
{
    public LevelValidationException(string levelName, string problem)
        : base($"Level {levelName} is not playable: {problem}")
    {
        LevelName = levelName;
        Problem = problem;
    }

    public string LevelName { get; }

    public string Problem { get; }
}
