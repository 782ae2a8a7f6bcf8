/*
 * Runs the game's live-ops client against a server in the test process. Each test signs in a new
 * device through Nakama, then hands that player's user id and auth token to the live-ops client,
 * which returns a session of its own. The game host makes the clients through OnMainThread and
 * runs their calls through Await. The server and its data folder are shared by the class, so a
 * flag or experiment set in one test stays set for the others, while new device ids keep the
 * players apart.
 */
using Nakama;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.Metagame;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.Backend.Server;

/// <summary>Our live-ops client and the systems built on it against our server: sign-in, properties, flags, experiments, events, renewal and deletion.</summary>
public sealed class LiveOpsContractTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture _server;
    /// <summary>
    /// xUnit constructs the class once per test, so each test gets its own host, while the server
    /// fixture is one instance for the class.
    /// </summary>
    private readonly HostFixture _game = new();
    private readonly Client _nakama;

    public LiveOpsContractTests(ServerFixture server)
    {
        _server = server;
        _nakama = _game.Host.OnMainThread(() => server.Endpoint.CreateNakamaClient(null));
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_identity_signs_in_with_its_properties_updates_them_reads_flags_and_experiments_and_is_deleted()
    {
        var player = SignIn();
        // The command writes to the data folder of the server that is already running, and no
        // restart follows, so the fetch below passes only if that server picks the value up.
        Assert.Equal(0, Operator("flag", "set", "FailCountdown", "7.5", "--data", _server.DataFolder));
        Assert.Equal(0, Operator("experiment", "set", "OfferTest", "variantB", "--data", _server.DataFolder));
        var client = _game.Host.OnMainThread(() => _server.Endpoint.CreateLiveOpsClient(null));
        // The first map becomes default properties and the second custom ones: platform is read
        // back from Default, customInstallDate from Custom.
        var session = _game.Host.Await(() => client.AuthenticateAsync(player.UserId, Map(("platform", "Linux"), ("version", "1.0")), Map(("customInstallDate", "1700000000")), player.AuthToken));
        Assert.Equal(player.UserId, session.IdentityId);

        // The delegate hands back the session already held, whatever it is passed.
        var satori = new SatoriSystem(null, client, _ => Task.FromResult(session), cacheEnabled: true);
        var container = new SystemsContainer("HiroController", new NetworkMonitor(new InternetReachabilityProbe(() => true)), new PreferenceKeyValueStorage(_game.Runtime.Preferences, "test."), null);
        container.Add(satori);
        _game.Host.Await(() => container.InitializeAsync());
        // One custom and one default property are changed after sign-in. The checks below expect
        // the sign-in values beside them, so an update must merge and not replace.
        _game.Host.Await(() => BackendClients.UpdateCustomPropertyAsync(satori, "level200Achieved", "true"));
        _game.Host.Await(() => BackendClients.UpdateDefaultPropertyAsync(satori, "language", "English"));
        var properties = _game.Host.Await(() => client.ListPropertiesAsync(session));
        Assert.Equal("Linux", properties.Default["platform"]);
        Assert.Equal("English", properties.Default["language"]);
        Assert.Equal("1700000000", properties.Custom["customInstallDate"]);
        Assert.Equal("true", properties.Custom["level200Achieved"]);

        var flags = _game.Host.Await(() => satori.FetchFlagsAsync());
        Assert.Contains(new LiveOpsFlag("FailCountdown", "7.5"), flags);
        satori.StoreState();
        // This second system is never asked to fetch. It shares the first container's storage, so
        // the flags it holds after Restore come from what StoreState wrote.
        var restored = new SatoriSystem(null, client, _ => Task.FromResult(session), cacheEnabled: true);
        new SystemsContainer("HiroController", container.Monitor, container.Storage, null).Add(restored);
        restored.Restore();
        Assert.Contains(new LiveOpsFlag("FailCountdown", "7.5"), restored.CachedFlags!);
        Assert.Contains(new LiveOpsExperiment("OfferTest", "variantB"), _game.Host.Await(() => client.GetExperimentsAsync(session)));
        _game.Host.Await(() => client.EventsAsync(session, [new LiveOpsEvent("levelComplete", "1", Map(("level", "3")), DateTimeOffset.UtcNow)]));

        _game.Host.Await(() => client.DeleteIdentityAsync(session));
        // The session itself has not been renewed or altered, yet its identity no longer exists,
        // so the server answers 401 with gRPC status 16 (unauthenticated).
        var gone = Assert.Throws<LiveOpsResponseException>(() => _game.Host.Await(() => client.ListPropertiesAsync(session)));
        Assert.Equal(401, gone.StatusCode);
        Assert.Equal(16, gone.GrpcStatusCode);

        // Deleting again, with the session of the identity that is gone, says so.
        var again = Assert.Throws<LiveOpsResponseException>(() => _game.Host.Await(() => client.DeleteIdentityAsync(session)));
        Assert.Equal(404, again.StatusCode);
    }

    [Fact]
    public void No_one_signs_in_as_another_players_identity()
    {
        var player = SignIn();
        var intruder = SignIn();
        var client = _game.Host.OnMainThread(() => _server.Endpoint.CreateLiveOpsClient(null));
        // The id and the token both belong to real players, but to different ones, so the mismatch
        // is what gets refused.
        var refused = Assert.Throws<LiveOpsResponseException>(() => _game.Host.Await(() => client.AuthenticateAsync(player.UserId, null, null, intruder.AuthToken)));
        Assert.Equal(401, refused.StatusCode);
    }

    [Fact]
    public void A_session_near_its_expiry_is_renewed_in_place_and_the_owner_is_told()
    {
        var player = SignIn();
        // The client's clock lambda captures this variable, so assigning to it later moves the
        // client's time while the server's stays put. The token is then still valid to the server
        // when the client finds it close to expiry.
        var clock = DateTime.UtcNow;
        var client = _game.Host.OnMainThread(() => new LiveOpsClient(_server.Endpoint.Scheme, _server.Endpoint.Host, _server.Endpoint.Port, _server.Endpoint.LiveOpsApiKey, new SatoriWebRequestAdapter(false, false), utcNow: () => clock));
        var session = _game.Host.Await(() => client.AuthenticateAsync(player.UserId, null, null, player.AuthToken));
        var updates = new List<LiveOpsSession>();
        client.ReceivedSessionUpdated += updates.Add;
        // Renewal changes the session object itself, so the old token has to be kept here to
        // compare with.
        var before = session.AuthToken;

        _game.Host.Await(() => client.GetFlagsAsync(session));
        Assert.Empty(updates);
        // ExpireTime is in Unix seconds. With an expiry at 12:00:00 the client now believes it is
        // 11:59:00: not expired, but near enough to renew.
        clock = DateTimeOffset.FromUnixTimeSeconds(session.ExpireTime).UtcDateTime - TimeSpan.FromMinutes(1);
        _game.Host.Await(() => client.GetFlagsAsync(session));
        // The update carries the very object the caller holds, so the caller sees the new token
        // without swapping references.
        Assert.Same(session, Assert.Single(updates));
        Assert.NotEqual(before, session.AuthToken);
        Assert.Equal(player.UserId, session.IdentityId);
    }

    /// <summary>
    /// The new device id together with create set to true gives a new account on every call.
    /// </summary>
    private ISession SignIn() => _game.Host.Await(() => _nakama.AuthenticateDeviceAsync(ServerFixture.NewDeviceId(), null, true));

    /// <summary>
    /// Runs the server's entry point inside the test process and blocks until it returns its exit
    /// code.
    /// </summary>
    private static int Operator(params string[] args) => ServerProgram.Main(args).GetAwaiter().GetResult();

    private static Dictionary<string, string> Map(params (string Key, string Value)[] entries) => entries.ToDictionary(entry => entry.Key, entry => entry.Value);
}
