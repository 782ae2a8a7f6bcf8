using Newtonsoft.Json;
using VoxelVolley.Platform.Json;

namespace VoxelVolley.Platform.Metagame;

/// <summary>
/// The reward mailbox on the game server: pages of the player's entries and their removal, through the
/// game-server system's session. Entries are put in by the server's operator, never by a client.
/// </summary>
public sealed class RewardMailboxSystem : GameSystem
{
    public const string ListRpc = "reward_mailbox_list";
    public const string DeleteRpc = "reward_mailbox_delete";

    /// <summary>The most entries one page holds.</summary>
    public const int MaxLimit = 100;

    private readonly NakamaSystem _nakama;

    public RewardMailboxSystem(Nakama.ILogger? logger, NakamaSystem nakama)
        : base(logger) => _nakama = nakama ?? throw new ArgumentNullException(nameof(nakama));

    public override string Name => nameof(RewardMailboxSystem);

    public override Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        IsInitialized = true;
        return Task.CompletedTask;
    }

    /// <summary>Up to <paramref name="limit"/> entries after <paramref name="cursor"/> (none: from the first).</summary>
    /// <exception cref="FormatException">The server's answer is not a page.</exception>
    public async Task<RewardMailboxPage> ListAsync(int limit, string? cursor, CancellationToken cancellationToken = default)
    {
        var payload = new Dictionary<string, object> { ["limit"] = Math.Clamp(limit, 1, MaxLimit) };
        if (!string.IsNullOrEmpty(cursor)) payload["cursor"] = cursor;
        var answer = await _nakama.Client.RpcAsync(Session(), ListRpc, SafeJson.Serialize(payload), null, cancellationToken);
        try
        {
            return SafeJson.Deserialize<RewardMailboxPage>(answer.Payload ?? string.Empty) ?? throw new FormatException("The mailbox answered with no page.");
        }
        catch (JsonException e)
        {
            throw new FormatException("The mailbox answered with a page that does not read: " + e.Message, e);
        }
    }

    /// <summary>Removes the entry <paramref name="id"/> from the player's mailbox.</summary>
    public Task DeleteAsync(string id, CancellationToken cancellationToken = default) =>
        _nakama.Client.RpcAsync(Session(), DeleteRpc, SafeJson.Serialize(new Dictionary<string, object> { ["ids"] = new[] { id } }), null, cancellationToken);

    private Nakama.ISession Session() => _nakama.Session ?? throw new InvalidOperationException("The mailbox needs the game-server system signed in.");
}
