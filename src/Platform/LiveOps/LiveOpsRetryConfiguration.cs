namespace VoxelVolley.Platform.LiveOps;

/// <summary>
/// The live-ops client's own retries: after a failure its adapter calls transient, wait the base delay, doubled
/// each time, up to <see cref="MaxRetries"/> more tries. Zero retries makes exactly one request per call.
/// </summary>
public sealed record LiveOpsRetryConfiguration(int BaseDelayMs, int MaxRetries);
