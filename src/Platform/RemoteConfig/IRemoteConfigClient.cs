namespace VoxelVolley.Platform.RemoteConfig;

/// <summary>
/// The general remote configuration: key to value pairs that are fetched, then activated, then read. Values of
/// the last activation stay readable whatever a later fetch does.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Whether the platform under the client is up; nothing else may be called before.</summary>
    bool IsAppInitialized { get; }

    RemoteConfigFetchStatus LastFetchStatus { get; }

    RemoteConfigFailureReason LastFetchFailureReason { get; }

    /// <summary>When the last successful fetch ended (UTC); <see cref="DateTime.MinValue"/> before one.</summary>
    DateTime LastFetchTime { get; }

    /// <summary>Fetches values newer than the cache expiry; the outcome is in <see cref="LastFetchStatus"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default);

    /// <summary>Makes the last fetched values the active ones; true when that changed them.</summary>
    Task<bool> ActivateAsync(CancellationToken cancellationToken = default);

    /// <summary>Every active value by key.</summary>
    IReadOnlyDictionary<string, RemoteConfigValue> GetAll();
}
