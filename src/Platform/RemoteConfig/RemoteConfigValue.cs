namespace VoxelVolley.Platform.RemoteConfig;

/// <summary>One activated value of the remote configuration, as the text the service keeps it in.</summary>
public readonly record struct RemoteConfigValue(string? StringValue);
