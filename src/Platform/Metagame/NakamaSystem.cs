using Nakama;
using VoxelVolley.Platform.Json;

namespace VoxelVolley.Platform.Metagame;

/// <summary>
/// The game-server system: the game-server client and the session its sign-in function returns, the account
/// (fetched on request and kept between runs) and the support message. Its probe tells the network monitor
/// whether the server answers.
/// </summary>
public sealed class NakamaSystem : GameSystem, IStorableSystem
{
    /// <summary>The server function that takes a rating and a support message.</summary>
    public const string RateAppRpc = "rate_app";

    private readonly Func<IClient, Task<ISession>> _authorizer;

    public NakamaSystem(Nakama.ILogger? logger, IClient client, Func<IClient, Task<ISession>> authorizer, INetworkProbe? probe = null)
        : base(logger)
    {
        Client = client ?? throw new ArgumentNullException(nameof(client));
        _authorizer = authorizer ?? throw new ArgumentNullException(nameof(authorizer));
        Probe = probe;
    }

    public override string Name => nameof(NakamaSystem);

    public IClient Client { get; }

    public INetworkProbe? Probe { get; }

    /// <summary>The session of the last sign-in; null before it.</summary>
    public ISession? Session { get; private set; }

    /// <summary>The account as last fetched; null before the first fetch.</summary>
    public IApiAccount? Account { get; private set; }

    /// <summary>The account as last fetched or restored from an earlier run; null when none is known.</summary>
    public CachedAccount? CachedAccount { get; private set; }

    public override async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        Session = await _authorizer(Client) ?? throw new InvalidOperationException("The sign-in function returned no session.");
        IsInitialized = true;
    }

    /// <summary>Fetches the account again and keeps it.</summary>
    public async Task<IApiAccount> RefreshAccountAsync(CancellationToken cancellationToken = default)
    {
        var account = await Client.GetAccountAsync(RequireSession(), null, cancellationToken);
        Account = account;
        CachedAccount = new CachedAccount(account.User.Id, account.User.Username, account.User.DisplayName ?? string.Empty, account.User.AvatarUrl ?? string.Empty);
        return account;
    }

    /// <summary>Changes the given account fields (null leaves one as it is).</summary>
    public Task UpdateAccountAsync(string? username, string? displayName, string? avatarUrl, CancellationToken cancellationToken = default) =>
        Client.UpdateAccountAsync(RequireSession(), username, displayName, avatarUrl, null, null, null, null, cancellationToken);

    /// <summary>Sends a rating (0 for a plain support message) with a message to the game's support.</summary>
    public Task RateAppAsync(int score, string message, CancellationToken cancellationToken = default) =>
        Client.RpcAsync(RequireSession(), RateAppRpc, SafeJson.Serialize(new Dictionary<string, object> { ["score"] = score, ["message"] = message }), null, cancellationToken);

    public void Restore() => CachedAccount = ReadState<CachedAccount>();

    public void Save()
    {
        if (CachedAccount is not null) WriteState(CachedAccount);
    }

    private ISession RequireSession() => Session ?? throw new InvalidOperationException("The game-server system has not signed in yet.");
}
