/*
 * Serves the HTTP routes that keep two property maps per identity, hand out the operator's name
 * and value lists and store events. Each handler checks credentials first, then the input, and
 * touches the live-ops tables only after both pass. Sign-in must come first: it creates the
 * identity row that Gatekeeper looks up for every later session or refresh token. Sign-in and
 * property updates share one merge, and writes run in the transaction that GameDatabase.WriteAsync
 * passes in, while plain reads open their own connection.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VoxelVolley.Server;

/// <summary>
/// The live-ops routes our live-ops client calls: sign-in with default and custom properties, refresh, the
/// identity's properties (list, update with recompute), experiments, flags, events and identity deletion. An
/// identity is a game-server user: its sign-in carries that user's game-server session, so no one signs in as
/// another player's identity. Flags and experiments are the operator's (`flag set`, `experiment set`) and
/// hold for every identity; this server computes no audiences, so a recompute changes nothing it serves.
/// </summary>
public sealed class LiveOpsApi
{
    /// <summary>
    /// Counts one map at a time, so an identity can hold 100 default and 100 custom properties.
    /// Event metadata is held to the same limit.
    /// </summary>
    private const int MaxProperties = 100;
    /// <summary>
    /// Measured in UTF-16 characters, not bytes; it also bounds an event's value and each metadata
    /// value.
    /// </summary>
    private const int MaxPropertyText = 4096;
    private const int MaxEventsPerCall = 100;

    private readonly GameDatabase _database;
    private readonly SessionTokens _tokens;
    private readonly Gatekeeper _gate;
    private readonly ServerKeys _keys;
    private readonly ServerSettings _settings;

    public LiveOpsApi(ServerContext context)
    {
        _database = context.Database;
        _tokens = context.Tokens;
        _gate = context.Gate;
        _keys = context.Keys;
        _settings = context.Settings;
    }

    public void Map(WebApplication app)
    {
        // The cast to Delegate picks the overload that runs the returned IResult. Without it, a
        // method taking HttpContext and returning a Task of IResult also fits RequestDelegate,
        // which would ignore the result and send no answer body.
        app.MapPost("/v1/authenticate", (Delegate)AuthenticateAsync);
        app.MapPost("/v1/authenticate/refresh", (Delegate)RefreshAsync);
        app.MapGet("/v1/properties", (Delegate)ListProperties);
        app.MapPut("/v1/properties", (Delegate)UpdatePropertiesAsync);
        app.MapGet("/v1/experiment", (HttpContext context) => Named(context, "liveops_experiments", "experiments"));
        app.MapGet("/v1/flag", (HttpContext context) => Named(context, "liveops_flags", "flags"));
        app.MapPost("/v1/event", (Delegate)EventsAsync);
        app.MapDelete("/v1/identity", (Delegate)DeleteIdentityAsync);
    }

    private async Task<IResult> AuthenticateAsync(HttpContext context)
    {
        // The client key only admits the calling client; which user is asking is settled below by
        // the game session.
        if (!Gatekeeper.HasClientKey(context.Request, _keys.LiveOpsApiKey)) return ApiResults.Unauthorized("API key invalid");
        var (body, error) = await ApiResults.ReadObjectAsync(context.Request);
        if (error is not null) return error;
        var id = ApiResults.Text(body!.Value, "id", out var badId);
        // The pattern also fails for null, so a missing id gets the same 400 as an empty or
        // overlong one.
        if (badId || id is not { Length: > 0 and <= 128 }) return ApiResults.BadRequest("Identity id invalid, must be 1-128 characters.");
        // For the game-session audience, Gatekeeper looks the owner up in users, so a user who no
        // longer exists cannot sign in here even with an unexpired token.
        var owner = _gate.Token(ApiResults.Text(body.Value, "game_session", out _), SessionTokens.GameSession);
        if (owner is null || owner.UserId != id) return ApiResults.Unauthorized("The game-server session does not belong to this identity.");
        var defaults = ApiResults.Map(body.Value, "default");
        var custom = ApiResults.Map(body.Value, "custom");
        if (defaults is null || custom is null || !WithinLimits(defaults) || !WithinLimits(custom)) return ApiResults.BadRequest("Properties must be maps of text to text within the limits.");
        // The merge runs before the tokens are issued and creates the row even when both maps are
        // empty. Without that row the new tokens would be refused on their first use, because
        // Gatekeeper checks liveops_identities for them.
        return await MergePropertiesAsync(id, defaults, custom) ? SessionAnswer(id) : ApiResults.BadRequest($"An identity holds at most {MaxProperties} properties of each kind.");
    }

    private async Task<IResult> RefreshAsync(HttpContext context)
    {
        if (!Gatekeeper.HasClientKey(context.Request, _keys.LiveOpsApiKey)) return ApiResults.Unauthorized("API key invalid");
        var (body, error) = await ApiResults.ReadObjectAsync(context.Request);
        if (error is not null) return error;
        // This audience is checked against liveops_identities, so a refresh token stops working
        // once its identity is deleted. A good one yields a new pair, not just a new session
        // token.
        var claims = _gate.Token(ApiResults.Text(body!.Value, "refresh_token", out _), SessionTokens.LiveOpsRefresh);
        return claims is null ? ApiResults.Unauthorized("Refresh token invalid or expired.") : SessionAnswer(claims.UserId);
    }

    private IResult ListProperties(HttpContext context)
    {
        var claims = _gate.Session(context.Request, SessionTokens.LiveOpsSession);
        if (claims is null) return ApiResults.Unauthorized("Auth token invalid");
        using var connection = _database.Open();
        var (defaults, custom, _) = ReadProperties(connection, null, claims.UserId);
        return ApiResults.Json(new JsonObject
        {
            ["default"] = ApiResults.ToJson(defaults),
            ["custom"] = ApiResults.ToJson(custom),
            ["computed"] = new JsonObject(),
        });
    }

    private async Task<IResult> UpdatePropertiesAsync(HttpContext context)
    {
        // Test the refusal before using the other two values: on a refusal the body is default,
        // and the claims are null when the session was invalid.
        var (claims, body, refusal) = await _gate.AuthorizeAsync(context.Request, SessionTokens.LiveOpsSession);
        if (refusal is not null) return refusal;
        var defaults = ApiResults.Map(body, "default");
        var custom = ApiResults.Map(body, "custom");
        if (defaults is null || custom is null || !WithinLimits(defaults) || !WithinLimits(custom)) return ApiResults.BadRequest("Properties must be maps of text to text within the limits.");
        // Names that are not sent keep their stored values, so this route can add or overwrite
        // properties but not remove them.
        return await MergePropertiesAsync(claims.UserId, defaults, custom) ? ApiResults.Empty() : ApiResults.BadRequest($"An identity holds at most {MaxProperties} properties of each kind.");
    }

    /// <summary>
    /// The session only admits the caller; its claims do not filter the query, so every identity
    /// gets the same list. An empty table gives an empty array under the member name.
    /// </summary>
    private IResult Named(HttpContext context, string table, string member)
    {
        var claims = _gate.Session(context.Request, SessionTokens.LiveOpsSession);
        if (claims is null) return ApiResults.Unauthorized("Auth token invalid");
        var list = new JsonArray();
        using var connection = _database.Open();
        // The table is one of two constants of this class.
        using var command = GameDatabase.Command(connection, null, $"SELECT name, value FROM {table} ORDER BY name");
        using var reader = command.ExecuteReader();
        while (reader.Read()) list.Add(new JsonObject { ["name"] = reader.GetString(0), ["value"] = reader.GetString(1) });
        return ApiResults.Json(new JsonObject { [member] = list });
    }

    private async Task<IResult> EventsAsync(HttpContext context)
    {
        var (claims, body, refusal) = await _gate.AuthorizeAsync(context.Request, SessionTokens.LiveOpsSession);
        if (refusal is not null) return refusal;
        // TryGetProperty needs a JSON object, which AuthorizeAsync has already ensured. An empty
        // list passes and stores nothing; 100 events pass and 101 are refused.
        if (!body.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxEventsPerCall)
        {
            return ApiResults.BadRequest($"events must be a list of at most {MaxEventsPerCall} events.");
        }

        // All events are checked and collected before the first insert, so one bad event refuses
        // the whole call with nothing stored.
        var events = new List<(string Name, string Value, string Metadata, long Timestamp)>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) return ApiResults.BadRequest("Each event must be an object.");
            var name = ApiResults.Text(item, "name", out var badName);
            var value = ApiResults.Text(item, "value", out var badValue) ?? string.Empty;
            var metadata = ApiResults.Map(item, "metadata");
            var time = ApiResults.Text(item, "timestamp", out var badTime);
            if (badName || name is not { Length: > 0 and <= 128 } || badValue || value.Length > MaxPropertyText || metadata is null || !WithinLimits(metadata) || badTime)
            {
                return ApiResults.BadRequest("An event needs a name of 1-128 characters, a text value and a metadata map of text.");
            }

            // An event without a timestamp gets the server's time, in whole Unix seconds.
            var timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            if (time is not null)
            {
                // A time without an offset is read as UTC, not as the server's local time. So
                // 12:00 with offset +02:00 and 10:00 with none are stored as the same second.
                if (!DateTimeOffset.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed)) return ApiResults.BadRequest("timestamp must be an RFC 3339 time.");
                timestamp = parsed.ToUnixTimeSeconds();
            }

            events.Add((name, value, ApiResults.ToJson(metadata).ToJsonString(), timestamp));
        }

        await _database.WriteAsync((connection, transaction) =>
        {
            foreach (var (name, value, metadata, timestamp) in events)
            {
                // The identity comes from the token and not from the body, so a caller can only
                // record events under its own id.
                using var insert = GameDatabase.Command(
                    connection,
                    transaction,
                    "INSERT INTO liveops_events (identity_id, name, value, metadata, timestamp) VALUES ($id, $name, $value, $metadata, $time)",
                    ("$id", claims.UserId),
                    ("$name", name),
                    ("$value", value),
                    ("$metadata", metadata),
                    ("$time", timestamp));
                insert.ExecuteNonQuery();
            }

            return events.Count;
        });
        return ApiResults.Empty();
    }

    /// <summary>
    /// Deletes the session's identity. A session this server signed that names an identity no longer there is
    /// answered 404, so a client that deletes again (after a lost answer, or at its next launch) learns it is done.
    /// </summary>
    private async Task<IResult> DeleteIdentityAsync(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        // Validates the token directly instead of through Gatekeeper.Session, which also returns
        // null when the identity row is gone; a repeated delete would then get 401 and never reach
        // the 404 below.
        var claims = header.StartsWith("Bearer ", StringComparison.Ordinal) ? _tokens.Validate(header["Bearer ".Length..].Trim(), SessionTokens.LiveOpsSession) : null;
        if (claims is null) return ApiResults.Unauthorized("Auth token invalid");
        var deleted = await _database.WriteAsync((connection, transaction) =>
        {
            using var delete = GameDatabase.Command(connection, transaction, "DELETE FROM liveops_identities WHERE id = $id", ("$id", claims.UserId));
            return delete.ExecuteNonQuery();
        });
        return deleted > 0 ? ApiResults.Empty() : ApiResults.NotFound("Identity not found.");
    }

    /// <summary>Sets an operator value (a flag or an experiment) for every identity.</summary>
    public static Task SetNamedAsync(GameDatabase database, bool experiment, string name, string value) => database.WriteAsync((connection, transaction) =>
    {
        // A name already present has its value replaced, so setting it again is no error. Named
        // queries the tables on each request, so no cache needs clearing.
        var sql = experiment
            ? "INSERT INTO liveops_experiments (name, value) VALUES ($name, $value) ON CONFLICT (name) DO UPDATE SET value = excluded.value"
            : "INSERT INTO liveops_flags (name, value) VALUES ($name, $value) ON CONFLICT (name) DO UPDATE SET value = excluded.value";
        using var upsert = GameDatabase.Command(connection, transaction, sql, ("$name", name), ("$value", value));
        return upsert.ExecuteNonQuery();
    });

    /// <summary>
    /// The two tokens differ in audience and lifetime: the refresh route accepts only the second,
    /// the other session routes only the first.
    /// </summary>
    private IResult SessionAnswer(string identityId) => ApiResults.Json(new JsonObject
    {
        ["token"] = _tokens.Issue(identityId, string.Empty, SessionTokens.LiveOpsSession, _settings.SessionLifetime),
        ["refresh_token"] = _tokens.Issue(identityId, string.Empty, SessionTokens.LiveOpsRefresh, _settings.RefreshLifetime),
    });

    /// <summary>Sets the given properties on the identity (made when new), keeping the others; false, with nothing written, when that would pass the limits.</summary>
    private Task<bool> MergePropertiesAsync(string id, Dictionary<string, string> defaults, Dictionary<string, string> custom) => _database.WriteAsync((connection, transaction) =>
    {
        // Reads inside the write's own transaction, so the merge builds on the row it is about to
        // replace. Stored a=1, b=2 with b=3 sent becomes a=1, b=3.
        var (storedDefaults, storedCustom, exists) = ReadProperties(connection, transaction, id);
        foreach (var (name, value) in defaults) storedDefaults[name] = value;
        foreach (var (name, value) in custom) storedCustom[name] = value;
        // The sent maps passed this check alone, but the sum may not: with 100 stored, overwriting
        // one name stays at 100, while one new name makes 101 and returns false before any write.
        if (!WithinLimits(storedDefaults) || !WithinLimits(storedCustom)) return false;
        WriteProperties(connection, transaction, id, storedDefaults, storedCustom, exists);
        return true;
    });

    /// <summary>
    /// Names need 1 to 128 characters, values may be empty, and an empty map passes.
    /// </summary>
    private static bool WithinLimits(Dictionary<string, string> map) =>
        map.Count <= MaxProperties && map.All(entry => entry.Key.Length is > 0 and <= 128 && entry.Value.Length <= MaxPropertyText);

    /// <summary>
    /// Exists tells a missing row from a row whose maps are empty, which WriteProperties needs to
    /// choose its statement. The transaction is null for a plain read.
    /// </summary>
    private static (Dictionary<string, string> Defaults, Dictionary<string, string> Custom, bool Exists) ReadProperties(Microsoft.Data.Sqlite.SqliteConnection connection, Microsoft.Data.Sqlite.SqliteTransaction? transaction, string id)
    {
        using var command = GameDatabase.Command(connection, transaction, "SELECT default_properties, custom_properties FROM liveops_identities WHERE id = $id", ("$id", id));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return (new Dictionary<string, string>(StringComparer.Ordinal), new Dictionary<string, string>(StringComparer.Ordinal), false);
        return (ParseMap(reader.GetString(0)), ParseMap(reader.GetString(1)), true);
    }

    private static Dictionary<string, string> ParseMap(string json)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        using var document = JsonDocument.Parse(json);
        // A JSON null becomes empty text, while a number or nested value would make GetString
        // throw; WriteProperties stores only text values.
        foreach (var entry in document.RootElement.EnumerateObject()) map[entry.Name] = entry.Value.GetString() ?? string.Empty;
        return map;
    }

    /// <summary>
    /// Replaces both maps whole, so callers must pass the merged maps. The exists flag must match
    /// the table: a wrong true would update no row and lose the values without an error.
    /// </summary>
    private static void WriteProperties(Microsoft.Data.Sqlite.SqliteConnection connection, Microsoft.Data.Sqlite.SqliteTransaction transaction, string id, Dictionary<string, string> defaults, Dictionary<string, string> custom, bool exists)
    {
        // Taken once, so a new row starts with equal create and update times; an update leaves
        // create_time alone.
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var sql = exists
            ? "UPDATE liveops_identities SET default_properties = $d, custom_properties = $c, update_time = $now WHERE id = $id"
            : "INSERT INTO liveops_identities (id, default_properties, custom_properties, create_time, update_time) VALUES ($id, $d, $c, $now, $now)";
        using var command = GameDatabase.Command(connection, transaction, sql, ("$id", id), ("$d", ApiResults.ToJson(defaults).ToJsonString()), ("$c", ApiResults.ToJson(custom).ToJsonString()), ("$now", now));
        command.ExecuteNonQuery();
    }
}
