namespace VoxelVolley.Game.Level;

/// <summary>
/// A level record that must not reach the board: it names the level and its first problem, on one line (a problem
/// quoting the record may carry its line breaks, which become spaces).
/// </summary>
public sealed class LevelValidationException : Exception
{
    public LevelValidationException(string levelName, string problem)
        : base($"Level {levelName} is not playable: {problem}".ReplaceLineEndings(" "))
    {
        LevelName = levelName;
        Problem = problem.ReplaceLineEndings(" ");
    }

    public string LevelName { get; }

    public string Problem { get; }
}
