using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VoxelVolley.Server;

/// <summary>
/// The reward mailbox: entries an operator puts in for one player (never a client), listed by their owner a
/// page at a time in the order they came and removed by their owner. A cursor is the position after the last
/// entry of a page.
/// </summary>
public sealed class MailboxStore
{
    public const int MaxPage = 100;

    private readonly GameDatabase _database;

    public MailboxStore(GameDatabase database) => _database = database;

    /// <summary>Adds an entry for <paramref name="userId"/>; its id. Fails when there is no such user.</summary>
    public async Task<string> AddAsync(string userId, JsonObject reward, bool canClaim = true)
    {
        var id = Guid.NewGuid().ToString();
        await _database.WriteAsync((connection, transaction) =>
        {
            using (var user = GameDatabase.Command(connection, transaction, "SELECT 1 FROM users WHERE id = $id", ("$id", userId)))
            {
                if (user.ExecuteScalar() is null) throw new InvalidOperationException($"There is no user {userId}.");
            }

            using var next = GameDatabase.Command(connection, transaction, "SELECT COALESCE(MAX(seq), 0) + 1 FROM mailbox");
            var seq = Convert.ToInt64(next.ExecuteScalar(), CultureInfo.InvariantCulture);
            using var insert = GameDatabase.Command(
                connection,
                transaction,
                "INSERT INTO mailbox (id, user_id, reward, can_claim, create_time, seq) VALUES ($id, $user, $reward, $claim, $now, $seq)",
                ("$id", id),
                ("$user", userId),
                ("$reward", reward.ToJsonString()),
                ("$claim", canClaim ? 1 : 0),
                ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()),
                ("$seq", seq));
            return insert.ExecuteNonQuery();
        });
        return id;
    }

    /// <summary>Up to <paramref name="limit"/> of the owner's entries after <paramref name="cursor"/>, and the cursor of the next page ("" on the last).</summary>
    public JsonObject List(string userId, int limit, string? cursor)
    {
        long after = 0;
        if (!string.IsNullOrEmpty(cursor) && !long.TryParse(cursor, NumberStyles.None, CultureInfo.InvariantCulture, out after)) throw new FormatException("The cursor is not one this server gave.");
        limit = Math.Clamp(limit, 1, MaxPage);
        var entries = new JsonArray();
        long last = 0;
        using var connection = _database.Open();
        using (var command = GameDatabase.Command(
            connection,
            null,
            "SELECT id, reward, can_claim, create_time, seq FROM mailbox WHERE user_id = $user AND seq > $after ORDER BY seq LIMIT $limit",
            ("$user", userId),
            ("$after", after),
            ("$limit", limit)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                entries.Add(new JsonObject
                {
                    ["id"] = reader.GetString(0),
                    ["reward"] = JsonNode.Parse(reader.GetString(1)),
                    ["can_claim"] = reader.GetInt32(2) == 1,
                    ["create_time"] = ApiResults.Time(reader.GetInt64(3)),
                });
                last = reader.GetInt64(4);
            }
        }

        var more = false;
        if (entries.Count == limit)
        {
            using var rest = GameDatabase.Command(connection, null, "SELECT 1 FROM mailbox WHERE user_id = $user AND seq > $after LIMIT 1", ("$user", userId), ("$after", last));
            more = rest.ExecuteScalar() is not null;
        }

        return new JsonObject { ["entries"] = entries, ["cursor"] = more ? last.ToString(CultureInfo.InvariantCulture) : string.Empty };
    }

    /// <summary>Removes those of <paramref name="ids"/> that belong to <paramref name="userId"/>; another player's ids are left alone.</summary>
    public Task<int> DeleteAsync(string userId, IReadOnlyList<string> ids) => _database.WriteAsync((connection, transaction) =>
    {
        var removed = 0;
        foreach (var id in ids)
        {
            using var delete = GameDatabase.Command(connection, transaction, "DELETE FROM mailbox WHERE id = $id AND user_id = $user", ("$id", id), ("$user", userId));
            removed += delete.ExecuteNonQuery();
        }

        return removed;
    });

    /// <summary>A reward of the mailbox's shape from its parts; amounts are whole numbers.</summary>
    public static JsonObject Reward(string? message, IEnumerable<(string Id, long Amount)> currencies, IEnumerable<(string Id, long Amount)> items, IEnumerable<(string Id, int Count)> energies, IEnumerable<(string Id, string Operator, int Seconds)> modifiers)
    {
        var reward = new JsonObject { ["message"] = message ?? string.Empty };
        var currencyMap = new JsonObject();
        foreach (var (id, amount) in currencies) currencyMap[id] = amount.ToString(CultureInfo.InvariantCulture);
        var itemMap = new JsonObject();
        foreach (var (id, amount) in items) itemMap[id] = amount.ToString(CultureInfo.InvariantCulture);
        var energyMap = new JsonObject();
        foreach (var (id, count) in energies) energyMap[id] = count;
        var modifierList = new JsonArray();
        foreach (var (id, op, seconds) in modifiers) modifierList.Add(new JsonObject { ["id"] = id, ["operator"] = op, ["duration_sec"] = seconds });
        reward["currencies"] = currencyMap;
        reward["items"] = itemMap;
        reward["energies"] = energyMap;
        reward["energy_modifiers"] = modifierList;
        return reward;
    }

    /// <summary>The ids of a delete request; null when the payload has none in the right shape.</summary>
    public static List<string>? Ids(JsonElement payload)
    {
        if (!payload.TryGetProperty("ids", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxPage) return null;
        var ids = new List<string>();
        foreach (var id in list.EnumerateArray())
        {
            if (id.ValueKind != JsonValueKind.String) return null;
            ids.Add(id.GetString()!);
        }

        return ids;
    }
}
