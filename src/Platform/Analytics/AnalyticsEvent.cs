namespace VoxelVolley.Platform.Analytics;

/// <summary>One analytics event as it was sent: its name and its parameters in order.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<Parameter> Parameters);
