namespace VoxelVolley.Platform.Analytics;

/// <summary>
/// The desktop's analytics: no outside service is reached, so the events are kept, in order, for the developer
/// tools and tests to read. Only the latest <see cref="HistoryLimit"/> stay.
/// </summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public const int HistoryLimit = 1024;

    private readonly Lock _gate = new();
    private readonly Queue<AnalyticsEvent> _events = new();
    private int _resets;

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_gate) return _events.ToArray();
        }
    }

    /// <summary>How often the kept data was reset (an account change or deletion resets it).</summary>
    public int ResetCount
    {
        get
        {
            lock (_gate) return _resets;
        }
    }

    /// <summary>Counts the reset; the recorder keeps no user id, and its history stays for the developer tools to read.</summary>
    public void ResetAnalyticsData()
    {
        lock (_gate) _resets++;
    }

    public void LogEvent(string name, IReadOnlyList<Parameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        lock (_gate)
        {
            _events.Enqueue(new AnalyticsEvent(name, parameters.ToArray()));
            if (_events.Count > HistoryLimit) _events.Dequeue();
        }
    }
}
