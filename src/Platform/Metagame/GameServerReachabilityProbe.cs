namespace VoxelVolley.Platform.Metagame;

/// <summary>
/// Whether the game server answers: a ping every interval (one at a time); after more failures in a row than
/// its retries allow it reports unreachable, and the next answer makes it reachable again. It starts reachable,
/// so the first request is not held back before the first ping has answered.
/// </summary>
public sealed class GameServerReachabilityProbe : INetworkProbe
{
    private readonly Func<CancellationToken, Task> _ping;
    private readonly double _interval;
    private readonly int _retries;
    private readonly CancellationTokenSource _stop = new();
    private double _next = double.NegativeInfinity;
    private int _failures;
    private volatile bool _reachable = true;
    private Task? _inFlight;

    public GameServerReachabilityProbe(Func<CancellationToken, Task> ping, double intervalSeconds = 10.0, int retries = 0)
    {
        _ping = ping ?? throw new ArgumentNullException(nameof(ping));
        _interval = intervalSeconds;
        _retries = retries;
    }

    public bool IsReachable => _reachable;

    /// <summary>Pings done since the probe was made.</summary>
    public int PingCount { get; private set; }

    public void Poll(double realSeconds)
    {
        if (_stop.IsCancellationRequested || _inFlight is { IsCompleted: false } || realSeconds < _next) return;
        _next = realSeconds + _interval;
        PingCount++;
        Task ping;
        try
        {
            ping = _ping(_stop.Token);
        }
        catch (Exception e)
        {
            ping = Task.FromException(e);
        }

        _inFlight = ping.ContinueWith(Record, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void Stop() => _stop.Cancel();

    private void Record(Task ping)
    {
        if (ping.IsCompletedSuccessfully)
        {
            _failures = 0;
            _reachable = true;
        }
        else if (!_stop.IsCancellationRequested && ++_failures > _retries)
        {
            _reachable = false;
        }
    }
}
