namespace VoxelVolley.Platform.LiveOps;

/// <summary>One event for the live-ops service: a name, a value, text metadata and when it happened.</summary>
public sealed record LiveOpsEvent(string Name, string Value, IReadOnlyDictionary<string, string> Metadata, DateTimeOffset Timestamp);
