using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The backend session, a scene manager: sign-in, sessions and the retry helper. For now it offers the network
/// monitor that failure reports consult; the session itself comes with the backend.
/// </summary>
public sealed class HiroController : SingletonBehaviour<HiroController>
{
    /// <summary>The session's network monitor; absent until the session has made it.</summary>
    public INetworkMonitor? Monitor { get; set; }
}
