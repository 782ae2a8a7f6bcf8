namespace VoxelVolley.Platform.LiveOps;

/// <summary>
/// The live-ops flags of a game without a live-ops service: every fetch serves the flag values shipped with the
/// game. It keeps no cache of its own, since the shipped values are always at hand and a kept copy could only
/// shadow the values of a newer install.
/// </summary>
public sealed class LocalLiveOpsFlagClient : ILiveOpsFlagClient
{
    private readonly IReadOnlyList<LiveOpsFlag> _shippedFlags;

    public LocalLiveOpsFlagClient(IEnumerable<LiveOpsFlag> shippedFlags)
    {
        ArgumentNullException.ThrowIfNull(shippedFlags);
        _shippedFlags = shippedFlags.ToArray();
    }

    public bool IsInitialized => true;

    public IReadOnlyList<LiveOpsFlag>? CachedFlags => null;

    public Task<IReadOnlyList<LiveOpsFlag>> FetchFlagsAsync(CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(_shippedFlags);
    }

    public void StoreState()
    {
        // Nothing to keep: the next run serves the shipped values again.
    }
}
