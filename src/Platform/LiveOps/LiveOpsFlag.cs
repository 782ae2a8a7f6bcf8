namespace VoxelVolley.Platform.LiveOps;

/// <summary>One feature flag as the live-ops service hands it out: its name and its value text (JSON for records).</summary>
public sealed record LiveOpsFlag(string Name, string? Value);
