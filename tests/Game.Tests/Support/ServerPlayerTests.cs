using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Tests.Backend.Online;
using VoxelVolley.Game.Tests.Backend.Server;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// Tests of players on our game server: the test class's server (one for the class, on a loopback port), data
/// folders for its players that go with each test, and the dialog the game shows.
/// </summary>
public abstract class ServerPlayerTests : IClassFixture<ServerFixture>, IDisposable
{
    protected ServerPlayerTests(ServerFixture server) => Server = server;

    protected ServerFixture Server { get; }

    protected PlayerFolders Folders { get; } = new();

    /// <summary>The dialog on screen, or null.</summary>
    protected static GenericDialog.DialogData? Shown() => GenericDialog.Instance?.ActiveDialog;

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Removes the players' folders; a test class with more to remove adds it here.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing) Folders.Dispose();
    }
}
