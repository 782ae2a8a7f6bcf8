namespace VoxelVolley.Game.Tests.Backend.Online;

/// <summary>The players' data folders of one test, each new and empty, all removed with it.</summary>
public sealed class PlayerFolders : IDisposable
{
    private readonly List<string> _folders = new();

    public string New()
    {
        var folder = ServerGame.NewDataFolder();
        _folders.Add(folder);
        return folder;
    }

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A folder still held open goes with the machine's temporary files.
            }
        }
    }
}
