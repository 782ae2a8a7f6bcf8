/*
 * Drives sign-in, token refresh, storage, reward mailbox and feedback calls through real clients
 * against a running server, then checks both the replies and what the server kept. Client calls go
 * through the game host, whose Await blocks the test until the task ends and lets a refused call
 * surface as an exception. The server outlives a single case, so the tests stay apart by signing
 * in new devices and looking only at their own player's data. SignIn yields a session,
 * SignedInSystem wraps it for the storage, mailbox and feedback calls, and Operator acts on the
 * server's data from outside the client.
 */
using Nakama;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.Metagame;
using VoxelVolley.Server;

namespace VoxelVolley.Game.Tests.Backend.Server;

/// <summary>
/// The game's clients (the game-server client on the game's transport, and ours) against our server on a
/// loopback port: what one player does, what another player cannot, and what the server refuses.
/// </summary>
[CasesApart]
public sealed class GameServerContractTests : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// xUnit creates this once for the class and hands it to each case, so accounts, stored objects
    /// and log lines from earlier cases may still be there.
    /// </summary>
    private readonly ServerFixture _server;
    /// <summary>
    /// Built anew for each case, and before the constructor body, which needs the host to create
    /// the client.
    /// </summary>
    private readonly HostFixture _game = new();
    private readonly Client _client;

    public GameServerContractTests(ServerFixture server)
    {
        _server = server;
        _client = _game.Host.OnMainThread(() => server.Endpoint.CreateNakamaClient(new HiroLogger(verboseLogging: true)));
    }

    /// <summary>
    /// Only the host is released here; the server belongs to the class fixture, which xUnit
    /// disposes after the last case.
    /// </summary>
    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_new_device_signs_in_refreshes_and_writes_and_reads_its_save_and_no_log_line_names_its_secrets()
    {
        var deviceId = ServerFixture.NewDeviceId();
        var first = _game.Host.Await(() => _client.AuthenticateDeviceAsync(deviceId, null, true));
        // The same device id again must find the account made by the first call: Created turns
        // false and the user id stays.
        var again = _game.Host.Await(() => _client.AuthenticateDeviceAsync(deviceId, null, true));
        Assert.True(first.Created);
        Assert.False(again.Created);
        Assert.Equal(first.UserId, again.UserId);
        Assert.False(first.HasRefreshExpired(DateTime.UtcNow.AddHours(1)));

        // The session is rebuilt from its two token strings alone, so the refresh depends on
        // nothing else held in the first session object.
        var refreshed = _game.Host.Await(() => _client.SessionRefreshAsync(Session.Restore(first.AuthToken, first.RefreshToken)));
        Assert.Equal(first.UserId, refreshed.UserId);
        var account = _game.Host.Await(() => _client.GetAccountAsync(refreshed));
        Assert.Equal(first.UserId, account.User.Id);
        Assert.Contains(account.Devices, device => device.Id == deviceId);

        var system = SignedInSystem(refreshed);
        var saveId = new StorageObjectId { Collection = "saves", Key = "0", UserId = first.UserId };
        // An object that does not exist reads as null instead of throwing. It also shows that the
        // slot is empty, which the "*" write below requires.
        Assert.Null(_game.Host.Await(() => BackendClients.ReadStorageObjectAsync(system, saveId, null, null)));
        var written = _game.Host.Await(() => BackendClients.WriteStorageObjectAsync(system, Save("{\"level\":3}", version: "*"), null, null));
        var read = _game.Host.Await(() => BackendClients.ReadStorageObjectAsync(system, saveId, null, null));
        Assert.Equal("{\"level\":3}", read!.Value);
        Assert.Equal(written!.Version, read.Version);

        var legacy = _game.Host.Await(() => YarrowBayServiceClient.GetLegacyPlayerDataAsync(system, new EmptyRequest()));
        Assert.Equal(0, legacy.LivesInfiniteDuration);
        Assert.Empty(legacy.Economy);

        string[] secrets = [deviceId, first.AuthToken, first.RefreshToken, refreshed.AuthToken, refreshed.RefreshToken, _server.Endpoint.ServerKey];
        var clientLog = string.Join("\n", _game.Logged.Select(entry => entry.Message));
        // These lines must be present before the absence checks mean anything: an empty log would
        // contain no secrets either.
        Assert.Contains("Send: method='POST', path='/v2/account/authenticate/device'", clientLog);
        Assert.Contains("Received: status=OK, path='/v2/storage'", clientLog);
        // This log is shared by the class, so the secrets searched for are this case's own values,
        // plus the server key that the clients share.
        var serverLog = _server.ServerLogText();
        Assert.Contains("POST /v2/account/authenticate/device 200", serverLog);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, clientLog);
            Assert.DoesNotContain(secret, serverLog);
        }
    }

    [Fact]
    public void A_write_with_a_stale_version_is_refused_with_the_conflict_status_and_is_not_retried()
    {
        var system = SignedInSystem(SignIn());
        var firstAck = _game.Host.Await(() => BackendClients.WriteStorageObjectAsync(system, Save("{\"level\":1}"), null, null));
        // Naming the current version lets this write through and replaces that version, which
        // leaves firstAck.Version stale for the attempt below.
        var secondAck = _game.Host.Await(() => BackendClients.WriteStorageObjectAsync(system, Save("{\"level\":2}", firstAck!.Version), null, null));
        Assert.NotEqual(firstAck!.Version, secondAck!.Version);

        var attempts = 0;
        ApiResponseException? refused = null;
        // The failure arrives through the callback and a false result, not as an exception.
        // Counting inside the delegate exposes a retry, since each run would raise attempts above
        // 1.
        var succeeded = _game.Host.Await(() => HiroController.ExecuteTask(
            async () =>
            {
                attempts++;
                await BackendClients.WriteStorageObjectAsync(system, Save("{\"level\":9}", firstAck.Version), null, null);
            },
            int.MaxValue,
            (e, _) => refused = e as ApiResponseException));

        Assert.False(succeeded);
        Assert.Equal(1, attempts);
        Assert.Equal(409, refused!.StatusCode);
        Assert.Equal(GrpcCodes.Aborted, refused.GrpcStatusCode);
        // Reading back level 2 rather than 9 shows that the refused write left the stored value
        // alone.
        var kept = _game.Host.Await(() => BackendClients.ReadStorageObjectAsync(system, new StorageObjectId { Collection = "saves", Key = "0", UserId = system.Session!.UserId }, null, null));
        Assert.Equal("{\"level\":2}", kept!.Value);
        // The version "*" means create only if absent. The object exists by now, so the same kind
        // of write that succeeds for a new player gives 409.
        var created = Assert.Throws<ApiResponseException>(() => _game.Host.Await(() => BackendClients.WriteStorageObjectAsync(system, Save("{}", version: "*"), null, null)));
        Assert.Equal(409, created.StatusCode);
    }

    [Fact]
    public void A_second_device_can_neither_read_nor_delete_the_first_ones_objects()
    {
        var owner = SignedInSystem(SignIn());
        var other = SignedInSystem(SignIn());
        _game.Host.Await(() => BackendClients.WriteStorageObjectAsync(owner, Save("{\"coins\":500}"), null, null));
        var ownersSave = new StorageObjectId { Collection = "saves", Key = "0", UserId = owner.Session!.UserId };

        // Another player's private object looks the same as a missing one: null, with no error.
        Assert.Null(_game.Host.Await(() => BackendClients.ReadStorageObjectAsync(other, ownersSave, null, null)));
        // A delete names no owner on the wire: it removes the caller's own object of that collection and key.
        _game.Host.Await(() => BackendClients.DeleteStorageObjectAsync(other, ownersSave, null, null));
        // The delete above succeeds although the other player has stored nothing, so the proof is
        // that the owner's object is still readable.
        Assert.NotNull(_game.Host.Await(() => BackendClients.ReadStorageObjectAsync(owner, ownersSave, null, null)));
    }

    /// <summary>
    /// "deleted account" has no arm of its own in the switch below and takes the default one. A new
    /// name without an arm would send a valid session token and fail the 401 check.
    /// </summary>
    public static TheoryData<string> RefusedTokens => new() { "forged", "expired", "refresh token as session", "deleted account" };

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public void A_forged_expired_misused_or_orphaned_token_is_refused(string kind)
    {
        var session = SignIn();
        // Uses the server's own signing key, so the expired token has a good signature and only
        // its age can get it refused.
        var signing = new SessionTokens(_server.Host.Keys.SigningKey);
        // Each token is wrong in one respect: the forged one has an hour to live but another
        // signing key, the expired one ended five seconds before it was issued, and the refresh
        // token is genuine but of the wrong kind.
        var token = kind switch
        {
            "forged" => new SessionTokens(new byte[32]).Issue(session.UserId, session.Username, SessionTokens.GameSession, TimeSpan.FromHours(1)),
            "expired" => signing.Issue(session.UserId, session.Username, SessionTokens.GameSession, TimeSpan.FromSeconds(-5)),
            "refresh token as session" => session.RefreshToken,
            _ => session.AuthToken,
        };
        // The token was taken before the deletion and is otherwise still good, so the refusal has
        // to come from the missing account.
        if (kind == "deleted account") _game.Host.Await(() => _client.DeleteAccountAsync(session));

        // A client that does not renew sessions, so the token goes to the server as it is.
        var plain = _game.Host.OnMainThread(() => new Client(_server.Endpoint.Scheme, _server.Endpoint.Host, _server.Endpoint.Port, _server.Endpoint.ServerKey, new NakamaWebRequestAdapter(false, false), autoRefreshSession: false));
        var refused = Assert.Throws<ApiResponseException>(() => _game.Host.Await(() => plain.GetAccountAsync(Session.Restore(token, session.RefreshToken))));
        Assert.Equal(401, refused.StatusCode);
        // 16 is the gRPC code Unauthenticated, the counterpart of HTTP 401.
        Assert.Equal(16, refused.GrpcStatusCode);
    }

    [Fact]
    public void A_sign_in_with_a_wrong_client_key_is_refused()
    {
        // Scheme, host and port match the working client, so the key is the only cause left for
        // the refusal.
        var stranger = _game.Host.OnMainThread(() => new Client(_server.Endpoint.Scheme, _server.Endpoint.Host, _server.Endpoint.Port, "not-the-key", new NakamaWebRequestAdapter(false, false)));
        var refused = Assert.Throws<ApiResponseException>(() => _game.Host.Await(() => stranger.AuthenticateDeviceAsync(ServerFixture.NewDeviceId(), null, true)));
        Assert.Equal(401, refused.StatusCode);
    }

    [Fact]
    public void Mailbox_entries_added_by_the_operator_command_are_paged_and_deleted_by_their_owner_only()
    {
        var owner = SignedInSystem(SignIn());
        var other = SignedInSystem(SignIn());
        var mailbox = new RewardMailboxSystem(null, owner);
        for (var i = 1; i <= 3; i++)
        {
            // Adds gifts of 100, 200 and 300 coins. The command works on the data folder of the
            // running server, which must show the entries without a restart.
            Assert.Equal(0, Operator("mailbox", "add", "--data", _server.DataFolder, "--user", owner.Session!.UserId, "--message", "Gift " + i, "--currency", "Coins=" + (100 * i), "--energy", "Lives=2", "--modifier", "Lives:infinite:7200"));
        }

        // Three entries at two per page: the first page holds gifts 1 and 2 with a cursor, and the
        // second holds gift 3 with an empty cursor, which marks the end.
        var firstPage = _game.Host.Await(() => mailbox.ListAsync(2, null));
        Assert.Equal(["Gift 1", "Gift 2"], firstPage.Entries.Select(entry => entry.Reward.Message));
        Assert.NotEmpty(firstPage.Cursor);
        var lastPage = _game.Host.Await(() => mailbox.ListAsync(2, firstPage.Cursor));
        var last = Assert.Single(lastPage.Entries);
        Assert.Equal("", lastPage.Cursor);
        Assert.True(last.CanClaim);
        // The third gift carries 100 * 3 coins. Currency amounts come back as strings, energy
        // amounts as numbers.
        Assert.Equal("300", last.Reward.Currencies["Coins"]);
        Assert.Equal(2, last.Reward.Energies["Lives"]);
        Assert.Equal(new RewardEnergyModifier("Lives", "infinite", 7200), Assert.Single(last.Reward.EnergyModifiers));

        Assert.Empty(_game.Host.Await(() => new RewardMailboxSystem(null, other).ListAsync(100, null)).Entries);
        // Deleting someone else's entry raises no error but must remove nothing: gift 3 is still
        // listed below, while gift 1, deleted by its owner, is gone.
        _game.Host.Await(() => new RewardMailboxSystem(null, other).DeleteAsync(last.Id));
        _game.Host.Await(() => mailbox.DeleteAsync(firstPage.Entries[0].Id));
        var left = _game.Host.Await(() => mailbox.ListAsync(100, null));
        Assert.Equal(["Gift 2", "Gift 3"], left.Entries.Select(entry => entry.Reward.Message));
    }

    [Theory]
    [InlineData("--curency", "Coins=100")]
    [InlineData("--currency", "Coins=-100")]
    [InlineData("--item", "Magnet=-1")]
    [InlineData("--energy", "Lives=-2")]
    [InlineData("--quiet", "")]
    public void A_mailbox_entry_with_a_misspelt_option_or_an_amount_below_0_is_refused_and_nothing_is_added(string option, string value)
    {
        var owner = SignedInSystem(SignIn());
        string[] args = ["mailbox", "add", "--data", _server.DataFolder, "--user", owner.Session!.UserId, "--message", "Gift"];
        // Option and value are joined into one argument, such as "--item=Magnet=-1"; an empty
        // value passes the bare option, as with "--quiet". Exit code 2 signals the refusal, where
        // a successful add gives 0.
        Assert.Equal(2, Operator([.. args, value.Length > 0 ? option + "=" + value : option]));
        // The player is new, so an empty mailbox proves that the refused command stored nothing.
        Assert.Empty(_game.Host.Await(() => new RewardMailboxSystem(null, owner).ListAsync(100, null)).Entries);
    }

    [Fact]
    public void A_support_message_is_stored_for_the_operator()
    {
        var system = SignedInSystem(SignIn());
        // The random suffix keeps this message distinct from others in the shared database.
        var text = "The level does not load " + Guid.NewGuid().ToString("N");
        _game.Host.Await(() => system.RateAppAsync(0, text));
        // Only the end of the line is compared, so whatever precedes the user id may vary. Score 0
        // is accepted, whereas 9 below gives 400.
        Assert.Contains(RpcApi.SupportMessages(_server.Host.Database), line => line.EndsWith($"{system.Session!.UserId} score 0: {text}", StringComparison.Ordinal));
        var refused = Assert.Throws<ApiResponseException>(() => _game.Host.Await(() => system.RateAppAsync(9, "out of range")));
        Assert.Equal(400, refused.StatusCode);
    }

    /// <summary>The server's operator command, run as its command line runs it.</summary>
    private static int Operator(params string[] args) => ServerProgram.Main(args).GetAwaiter().GetResult();

    /// <summary>
    /// Takes a new device id on each call, so two calls in one test give two separate players.
    /// </summary>
    private ISession SignIn() => _game.Host.Await(() => _client.AuthenticateDeviceAsync(ServerFixture.NewDeviceId(), null, true));

    /// <summary>
    /// The systems of one test share _client and differ only in the session their delegate returns.
    /// Initialization is awaited before returning because callers read system.Session straight
    /// away.
    /// </summary>
    private NakamaSystem SignedInSystem(ISession session)
    {
        var system = new NakamaSystem(null, _client, _ => Task.FromResult(session));
        _game.Host.Await(() => system.InitializeAsync());
        return system;
    }

    /// <summary>
    /// Collection and key are fixed, so each player has one save and later writes hit the same
    /// object. A null version writes unconditionally, and permission 1 limits reading and writing
    /// to the owner.
    /// </summary>
    private static WriteStorageObject Save(string value, string? version = null) =>
        new() { Collection = "saves", Key = "0", Value = value, Version = version, PermissionRead = 1, PermissionWrite = 1 };
}
