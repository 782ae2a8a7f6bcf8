namespace VoxelVolley.Platform.LiveOps;

/// <summary>One experiment the identity is in, and the value of its variant.</summary>
public sealed record LiveOpsExperiment(string Name, string? Value);
