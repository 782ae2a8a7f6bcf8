using System.Net.NetworkInformation;

namespace VoxelVolley.Platform.Metagame;

/// <summary>The platform's internet reachability: whether the machine has a network interface that is up (asked at most once a second).</summary>
public sealed class InternetReachabilityProbe : INetworkProbe
{
    private readonly Func<bool> _check;
    private readonly double _interval;
    private double _next = double.NegativeInfinity;

    public InternetReachabilityProbe(Func<bool>? check = null, double intervalSeconds = 1.0)
    {
        _check = check ?? NetworkInterface.GetIsNetworkAvailable;
        _interval = intervalSeconds;
        IsReachable = _check();
    }

    public bool IsReachable { get; private set; }

    public void Poll(double realSeconds)
    {
        if (realSeconds < _next) return;
        _next = realSeconds + _interval;
        IsReachable = _check();
    }
}
