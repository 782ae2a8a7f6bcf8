using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Platform.Metagame;

/// <summary>
/// The live-ops system: the live-ops client and the session its sign-in function returns. With its cache on it
/// keeps the last fetched flags between runs, so a start without the network still has them; it is the flag
/// client of the remote configuration.
/// </summary>
public sealed class SatoriSystem : GameSystem, IStorableSystem, ILiveOpsFlagClient
{
    private readonly Func<LiveOpsClient, Task<LiveOpsSession>> _authorizer;
    private readonly bool _cacheEnabled;
    private IReadOnlyList<LiveOpsFlag>? _lastFlags;

    public SatoriSystem(Nakama.ILogger? logger, LiveOpsClient client, Func<LiveOpsClient, Task<LiveOpsSession>> authorizer, bool cacheEnabled)
        : base(logger)
    {
        Client = client ?? throw new ArgumentNullException(nameof(client));
        _authorizer = authorizer ?? throw new ArgumentNullException(nameof(authorizer));
        _cacheEnabled = cacheEnabled;
    }

    public override string Name => nameof(SatoriSystem);

    public LiveOpsClient Client { get; }

    /// <summary>The session of the last sign-in; null before it.</summary>
    public LiveOpsSession? Session { get; private set; }

    public IReadOnlyList<LiveOpsFlag>? CachedFlags { get; private set; }

    public override async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        Session = await _authorizer(Client) ?? throw new InvalidOperationException("The sign-in function returned no session.");
        IsInitialized = true;
    }

    public async Task<IReadOnlyList<LiveOpsFlag>> FetchFlagsAsync(CancellationToken cancellationToken = default)
    {
        var session = Session ?? throw new InvalidOperationException("The live-ops system has not signed in yet.");
        var flags = await Client.GetFlagsAsync(session, cancellationToken);
        _lastFlags = flags;
        return flags;
    }

    public void StoreState() => Save();

    public void Restore()
    {
        if (!_cacheEnabled) return;
        var flags = ReadState<List<LiveOpsFlag>>();
        CachedFlags = flags?.Where(flag => flag is { Name.Length: > 0 }).ToArray();
    }

    public void Save()
    {
        if (_cacheEnabled && _lastFlags is not null) WriteState(_lastFlags);
    }
}
