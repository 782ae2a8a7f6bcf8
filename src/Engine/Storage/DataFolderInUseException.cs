namespace VoxelVolley.Engine;

/// <summary>Another game process holds the lock on the data folder; the message says so in one line.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string folder)
        : base($"The game is already running on the data folder '{folder}': close it first, or give this one another --data-dir.")
    {
        Folder = folder;
    }

    public string Folder { get; }
}
