using VoxelVolley.Game.Backend;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.Backend.Server;

/// <summary>Our game server, started in the test process on a port the system picks, over a data folder of its own that goes with it.</summary>
public sealed class ServerFixture : IDisposable
{
    public ServerFixture()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "voxelvolley-server-" + Guid.NewGuid().ToString("N"));
        Host = GameServerHost.StartAsync(new ServerSettings { Port = 0, DataFolder = DataFolder, LogToConsole = false }).GetAwaiter().GetResult();
        Endpoint = GameServerEndpoint.Parse(Host.Address.ToString(), Host.Keys.ClientKey, Host.Keys.LiveOpsApiKey);
    }

    public string DataFolder { get; }

    public GameServerHost Host { get; }

    public GameServerEndpoint Endpoint { get; }

    /// <summary>The server's own log so far.</summary>
    public string ServerLogText()
    {
        using var stream = new FileStream(Path.Combine(DataFolder, ServerLog.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    public static string NewDeviceId() => "device-" + Guid.NewGuid().ToString("N");

    public void Dispose()
    {
        Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A folder still held open goes with the machine's temporary files.
        }
    }
}
