namespace VoxelVolley.Platform.LiveOps;

/// <summary>An identity's properties as the service keeps them: the default and custom ones it was given, and those it computes.</summary>
public sealed record LiveOpsProperties(
    IReadOnlyDictionary<string, string> Default,
    IReadOnlyDictionary<string, string> Custom,
    IReadOnlyDictionary<string, string> Computed);
