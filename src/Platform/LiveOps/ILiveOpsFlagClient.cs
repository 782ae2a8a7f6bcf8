namespace VoxelVolley.Platform.LiveOps;

/// <summary>
/// The feature-flag side of the live-ops client: the flag list it kept from an earlier run, a fetch of every flag,
/// and the request to keep what it holds for the next run.
/// </summary>
public interface ILiveOpsFlagClient
{
    /// <summary>Whether the client is signed in and may be asked for flags.</summary>
    bool IsInitialized { get; }

    /// <summary>The flag list restored from the client's own cache at start, or null when it has none.</summary>
    IReadOnlyList<LiveOpsFlag>? CachedFlags { get; }

    /// <summary>Every flag of the player, with no name or label filter. Fails with an exception when the service does.</summary>
    Task<IReadOnlyList<LiveOpsFlag>> FetchFlagsAsync(CancellationToken cancellationToken = default);

    /// <summary>Keeps the client's state (among it the last fetched flags) for the next run.</summary>
    void StoreState();
}
