namespace VoxelVolley.Platform.Analytics;

/// <summary>The analytics service: takes one event with its parameters per call. Main thread only.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyList<Parameter> parameters);

    /// <summary>Forgets what the service keeps of the player on the device (queued events, the user id).</summary>
    void ResetAnalyticsData()
    {
    }
}
