/*
 * Stands in for the remote-configuration service with values held in memory. A test fills Values,
 * FetchAsync records an outcome, and ActivateAsync copies the values into the table that GetAll
 * serves, so edits stay invisible until activation. FailFetch makes both steps fail, and Gate
 * holds a fetch open.
 */
using VoxelVolley.Platform.RemoteConfig;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>A remote-configuration client serving the values a test sets, optionally failing its fetch.</summary>
internal sealed class FakeRemoteConfigClient : IRemoteConfigClient
{
    /// <summary>
    /// Replaced whole on activation, so a table obtained earlier from GetAll keeps its contents.
    /// </summary>
    private Dictionary<string, RemoteConfigValue> _active = new();

    public Dictionary<string, string?> Values { get; } = new();

    public bool FailFetch { get; set; }

    /// <summary>When set, a fetch waits for it before it reports.</summary>
    public TaskCompletionSource? Gate { get; set; }

    public int FetchCount { get; private set; }

    public bool IsAppInitialized { get; set; } = true;

    public RemoteConfigFetchStatus LastFetchStatus { get; private set; }

    public RemoteConfigFailureReason LastFetchFailureReason { get; private set; }

    public DateTime LastFetchTime { get; private set; }

    public async Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        FetchCount++;
        // Waiting a frame keeps the fetch from finishing inside the call, so the host must be
        // stepped even without a gate.
        await Engine.GameTask.NextFrame();
        if (Gate is not null) await Gate.Task;
        LastFetchStatus = FailFetch ? RemoteConfigFetchStatus.Failure : RemoteConfigFetchStatus.Success;
        LastFetchFailureReason = FailFetch ? RemoteConfigFailureReason.Throttled : RemoteConfigFailureReason.None;
    }

    public Task<bool> ActivateAsync(CancellationToken cancellationToken = default)
    {
        // A failed activation returns false and leaves the previously active values in force.
        if (!FailFetch) _active = Values.ToDictionary(p => p.Key, p => new RemoteConfigValue(p.Value));
        return Task.FromResult(!FailFetch);
    }

    public IReadOnlyDictionary<string, RemoteConfigValue> GetAll() => _active;
}
