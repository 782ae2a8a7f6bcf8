namespace VoxelVolley.Engine;

/// <summary>The user data folder (or a file the game keeps in it) cannot be used; the message names the path and why, in one line.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string path, string problem)
        : base($"The data folder cannot be used: '{path}': {problem}.".ReplaceLineEndings(" "))
    {
        Path = path;
    }

    /// <summary>The path that is wrong.</summary>
    public string Path { get; }
}
