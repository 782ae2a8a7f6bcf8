using VoxelVolley.Engine;

namespace VoxelVolley.Platform.RemoteConfig;

/// <summary>
/// The remote configuration of a game without a remote-config service: a fetch reads the values shipped with the
/// game from a local values file; activation makes them the active ones.
/// </summary>
public sealed class LocalRemoteConfigClient : IRemoteConfigClient
{
    private readonly Func<IReadOnlyDictionary<string, string?>> _readValues;
    private IReadOnlyDictionary<string, RemoteConfigValue> _fetched = new Dictionary<string, RemoteConfigValue>();
    private IReadOnlyDictionary<string, RemoteConfigValue> _active = new Dictionary<string, RemoteConfigValue>();
    private bool _hasUnactivatedFetch;

    /// <param name="readValues">Reads the values file; throws when it cannot be read.</param>
    public LocalRemoteConfigClient(Func<IReadOnlyDictionary<string, string?>> readValues)
    {
        ArgumentNullException.ThrowIfNull(readValues);
        _readValues = readValues;
    }

    public bool IsAppInitialized => true;

    public RemoteConfigFetchStatus LastFetchStatus { get; private set; } = RemoteConfigFetchStatus.Pending;

    public RemoteConfigFailureReason LastFetchFailureReason { get; private set; }

    public DateTime LastFetchTime { get; private set; } = DateTime.MinValue;

    public Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        try
        {
            var values = _readValues();
            _fetched = values.ToDictionary(pair => pair.Key, pair => new RemoteConfigValue(pair.Value), StringComparer.Ordinal);
            _hasUnactivatedFetch = true;
            LastFetchStatus = RemoteConfigFetchStatus.Success;
            LastFetchFailureReason = RemoteConfigFailureReason.None;
            LastFetchTime = Time.UtcNow;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // A fetch reports its outcome in the status, as the service's client does; the caller decides what follows.
            Log.Error($"The local remote-configuration values could not be read: {e.Message}");
            LastFetchStatus = RemoteConfigFetchStatus.Failure;
            LastFetchFailureReason = RemoteConfigFailureReason.Error;
        }

        return Task.CompletedTask;
    }

    public Task<bool> ActivateAsync(CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (!_hasUnactivatedFetch) return Task.FromResult(false);
        _active = _fetched;
        _hasUnactivatedFetch = false;
        return Task.FromResult(true);
    }

    public IReadOnlyDictionary<string, RemoteConfigValue> GetAll() => _active;
}
