namespace VoxelVolley.Platform.Metagame;

/// <summary>One source of the network monitor's answer: whether something (the internet, the game server) can be reached.</summary>
public interface INetworkProbe
{
    bool IsReachable { get; }

    /// <summary>Called by the monitor from the main loop; a probe looks again when its interval has passed.</summary>
    void Poll(double realSeconds);
}
