using Nakama;
using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Platform.Json;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// Where the game connects: the game server's address (its live-ops routes share it) and the two public client
/// keys a build carries (they name the game, not the player). Chosen at the front door, from the command line or
/// the settings file; none means the game plays offline. Plain HTTP is allowed only to this machine.
/// </summary>
public sealed record GameServerEndpoint
{
    /// <summary>The settings file in the user data folder that names a server.</summary>
    public const string SettingsFileName = "server.json";

    /// <summary>The game-server route the reachability probe asks.</summary>
    public const string HealthCheckPath = "healthcheck";

    private GameServerEndpoint(Uri address, string serverKey, string liveOpsApiKey)
    {
        Address = address;
        ServerKey = serverKey;
        LiveOpsApiKey = liveOpsApiKey;
    }

    public Uri Address { get; }

    public string ServerKey { get; }

    public string LiveOpsApiKey { get; }

    public string Scheme => Address.Scheme;

    public string Host => Address.Host;

    public int Port => Address.Port;

    /// <summary>The endpoint at <paramref name="url"/>; an <see cref="ArgumentException"/> saying what is wrong otherwise.</summary>
    public static GameServerEndpoint Parse(string url, string? serverKey, string? liveOpsApiKey)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"The game server's address \"{url}\" is not an http or https URL.");
        }

        if (!HttpTransfer.IsSecureOrLoopback(address))
        {
            throw new ArgumentException($"The game server at {address.Host} is not this machine: connect to it over https, not plain http.");
        }

        if (address.AbsolutePath != "/" || address.Query.Length > 0 || address.UserInfo.Length > 0)
        {
            throw new ArgumentException($"The game server's address \"{url}\" names only scheme, host and port.");
        }

        if (string.IsNullOrWhiteSpace(serverKey) || string.IsNullOrWhiteSpace(liveOpsApiKey))
        {
            throw new ArgumentException("Connecting to a game server needs its client key and its live-ops API key (the server makes both into its data folder).");
        }

        return new GameServerEndpoint(address, serverKey.Trim(), liveOpsApiKey.Trim());
    }

    /// <summary>
    /// The endpoint the settings file in <paramref name="userDataFolder"/> names ({"url", "serverKey", "liveOpsKey"});
    /// null when there is no such file. A file that does not read is an <see cref="ArgumentException"/>.
    /// </summary>
    public static GameServerEndpoint? FromSettingsFile(string userDataFolder)
    {
        var path = Path.Combine(userDataFolder, SettingsFileName);
        if (!File.Exists(path)) return null;
        try
        {
            var json = SafeJson.ParseObject(File.ReadAllText(path));
            return Parse(json.Value<string>("url") ?? string.Empty, json.Value<string>("serverKey"), json.Value<string>("liveOpsKey"));
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidCastException or FormatException)
        {
            throw new ArgumentException($"{path} does not read as the server settings ({{\"url\", \"serverKey\", \"liveOpsKey\"}}): {e.Message}");
        }
    }

    /// <summary>
    /// The game-server client on the game's transport, renewing its session by itself. It tries each call once:
    /// the backend session's retry helper is the one place that decides what is tried again, and when.
    /// </summary>
    public Client CreateNakamaClient(HiroLogger? logger)
    {
        var adapter = new NakamaWebRequestAdapter(compressRequests: false, decompressResponses: false) { Logger = logger };
        var client = new Client(Scheme, Host, Port, ServerKey, adapter, autoRefreshSession: true) { GlobalRetryConfiguration = new RetryConfiguration(0, 0) };
        if (logger is not null) client.Logger = logger;
        return client;
    }

    /// <summary>The live-ops client on the game's transport, renewing its session by itself and leaving retries to the backend session.</summary>
    public LiveOpsClient CreateLiveOpsClient(HiroLogger? logger)
    {
        var adapter = new SatoriWebRequestAdapter(compressRequests: false, decompressResponses: false) { Logger = logger };
        return new LiveOpsClient(Scheme, Host, Port, LiveOpsApiKey, adapter, autoRefreshSession: true) { GlobalRetryConfiguration = new LiveOpsRetryConfiguration(0, 0) };
    }

    /// <summary>The probe that asks the game server's health check every <paramref name="intervalSeconds"/> seconds.</summary>
    public GameServerReachabilityProbe CreateReachabilityProbe(HiroLogger? logger, double intervalSeconds = 10.0, int retries = 0)
    {
        var adapter = new NakamaWebRequestAdapter(compressRequests: false, decompressResponses: false) { Logger = logger };
        var health = new Uri(Address, HealthCheckPath);
        return new GameServerReachabilityProbe(
            cancellation => adapter.SendAsync("GET", health, new Dictionary<string, string>(), null, 5, cancellation),
            intervalSeconds,
            retries);
    }

    public override string ToString() => Address.ToString();
}
