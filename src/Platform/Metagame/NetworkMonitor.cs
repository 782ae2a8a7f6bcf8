namespace VoxelVolley.Platform.Metagame;

/// <summary>
/// The network monitor over its probes: online when every probe reports reachable. Polled once a frame from
/// the main loop; <see cref="ConnectivityChanged"/> is raised there when the answer flips.
/// </summary>
public sealed class NetworkMonitor : INetworkMonitor
{
    private readonly INetworkProbe[] _probes;

    public NetworkMonitor(params INetworkProbe[] probes)
    {
        if (probes.Length == 0) throw new ArgumentException("A monitor needs at least one probe.", nameof(probes));
        _probes = probes;
        Online = Reachable();
    }

    /// <summary>Raised with the new answer when it changes.</summary>
    public event Action<bool>? ConnectivityChanged;

    public bool Online { get; private set; }

    public IReadOnlyList<INetworkProbe> Probes => _probes;

    public void Poll(double realSeconds)
    {
        foreach (var probe in _probes) probe.Poll(realSeconds);
        var online = Reachable();
        if (online == Online) return;
        Online = online;
        ConnectivityChanged?.Invoke(online);
    }

    private bool Reachable()
    {
        foreach (var probe in _probes)
        {
            if (!probe.IsReachable) return false;
        }

        return true;
    }
}
