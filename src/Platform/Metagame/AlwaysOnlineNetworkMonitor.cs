namespace VoxelVolley.Platform.Metagame;

/// <summary>
/// The network monitor of a game with no game server to probe: the device counts as online, so nothing waits for
/// a connection and no "No Connection" dialog shows. The backend session replaces it with its probing monitor when
/// it connects to a server.
/// </summary>
public sealed class AlwaysOnlineNetworkMonitor : INetworkMonitor
{
    public bool Online => true;
}
