/*
 * Answers each call to "/v2/rpc/{id}" by checking the session, unwrapping the payload, and
 * choosing a function by its RpcIds value. Map ties the route to CallAsync, which hands mailbox
 * work to MailboxStore and reads or writes the other tables through GameDatabase. A function
 * yields either an answer, itself JSON text, or a failure result that is returned in its place.
 * The user id comes from the session's claims and not from the payload. SupportMessages stands
 * apart from the route: it is static and reads back for the operator what RateAppAsync stored.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VoxelVolley.Server;

/// <summary>
/// The server functions behind "/v2/rpc/{id}": the legacy player data, the reward mailbox and the support
/// message. The client sends the payload as a JSON string and gets {"id", "payload"} back; every function acts
/// for the session's user only.
/// </summary>
public sealed class RpcApi
{
    /// <summary>Longest support message kept; the game's own form allows 2,000 characters plus its diagnostics.</summary>
    public const int MaxSupportMessage = 16_000;

    private readonly GameDatabase _database;
    private readonly Gatekeeper _gate;
    private readonly MailboxStore _mailbox;

    public RpcApi(GameDatabase database, Gatekeeper gate, MailboxStore mailbox)
    {
        _database = database;
        _gate = gate;
        _mailbox = mailbox;
    }

    public void Map(WebApplication app)
    {
        // Both verbs share one handler. Passed as a Delegate, it gets id from the route, and the
        // IResult it returns is executed as the response.
        app.MapPost("/v2/rpc/{id}", (Delegate)CallAsync);
        app.MapGet("/v2/rpc/{id}", (Delegate)CallAsync);
    }

    private async Task<IResult> CallAsync(HttpContext context, string id)
    {
        // The session is checked before the body is read, so a call without one is refused
        // whatever its payload or function id.
        var claims = _gate.Session(context.Request, SessionTokens.GameSession);
        if (claims is null) return ApiResults.Unauthorized("Auth token invalid");
        var (text, error) = await ApiResults.ReadTextAsync(context.Request);
        if (error is not null) return error;
        JsonElement payload;
        try
        {
            payload = ReadPayload(text);
        }
        catch (JsonException)
        {
            return ApiResults.BadRequest("The payload is not a JSON object in a JSON string.");
        }

        // A function sets failure or a usable answer; the empty answer beside a failure is never
        // sent.
        IResult? failure = null;
        string answer;
        switch (id)
        {
            case RpcIds.LegacyPlayerData:
                answer = LegacyPlayerData(claims.UserId);
                break;
            case RpcIds.MailboxList:
                (answer, failure) = MailboxList(claims.UserId, payload);
                break;
            case RpcIds.MailboxDelete:
                // Null covers a missing list, more than MailboxStore.MaxPage ids, or an element
                // that is not a string. An empty list passes and removes nothing.
                var ids = MailboxStore.Ids(payload);
                if (ids is null) return ApiResults.BadRequest("ids must be a list of at most 100 entry ids.");
                // The count of removed rows is dropped, so ids that matched nothing still get
                // "{}".
                await _mailbox.DeleteAsync(claims.UserId, ids);
                answer = "{}";
                break;
            case RpcIds.RateApp:
                (answer, failure) = await RateAppAsync(claims.UserId, payload);
                break;
            default:
                return ApiResults.NotFound("RPC function not found");
        }

        // The answer goes in as a string and not as nested JSON, for example
        // {"id":"rate_app","payload":"{}"}, so the client parses it a second time.
        return failure ?? ApiResults.Json(new JsonObject { ["id"] = id, ["payload"] = answer });
    }

    /// <summary>The payload object: the body is a JSON string holding it (or nothing, for a call without one).</summary>
    private static JsonElement ReadPayload(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return JsonDocument.Parse("{}").RootElement.Clone();
        using var outer = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 64 });
        // A body that is not a JSON string is taken as the payload itself, so "{\"limit\":5}" and
        // the bare {"limit":5} give the same object.
        var inner = outer.RootElement.ValueKind == JsonValueKind.String ? outer.RootElement.GetString()! : body;
        if (string.IsNullOrWhiteSpace(inner)) return JsonDocument.Parse("{}").RootElement.Clone();
        using var document = JsonDocument.Parse(inner, new JsonDocumentOptions { MaxDepth = 64 });
        // Thrown as JsonException so that CallAsync answers an array or a number with the same bad
        // request as malformed JSON.
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("Not an object.");
        // The clone outlives the document, which is disposed on return; the plain root element
        // would be unusable to the caller.
        return document.RootElement.Clone();
    }

    private string LegacyPlayerData(string userId)
    {
        using var connection = _database.Open();
        using var command = GameDatabase.Command(connection, null, "SELECT payload FROM legacy_player_data WHERE user_id = $user", ("$user", userId));
        // No row, or a value that is not text, becomes an empty object, so the client can always
        // parse the answer.
        return command.ExecuteScalar() as string ?? "{}";
    }

    private (string Answer, IResult? Failure) MailboxList(string userId, JsonElement payload)
    {
        var limit = MailboxStore.MaxPage;
        // Without "limit" the page size stays at MaxPage. When it is present, TryGetInt32
        // overwrites limit, and 0, 101, 2.5 or "5" in quotes are refused here before List could
        // clamp them.
        if (payload.TryGetProperty("limit", out var limitValue) && !(limitValue.ValueKind == JsonValueKind.Number && limitValue.TryGetInt32(out limit) && limit is >= 1 and <= MailboxStore.MaxPage))
        {
            return (string.Empty, ApiResults.BadRequest("limit must be a whole number from 1 to 100."));
        }

        var cursor = ApiResults.Text(payload, "cursor", out var badCursor);
        if (badCursor) return (string.Empty, ApiResults.BadRequest("cursor must be text."));
        try
        {
            return (_mailbox.List(userId, limit, cursor).ToJsonString(), null);
        }
        catch (FormatException e)
        {
            // List throws FormatException for a cursor that is not plain digits; that is the
            // client's mistake, so it becomes a bad request.
            return (string.Empty, ApiResults.BadRequest(e.Message));
        }
    }

    private async Task<(string Answer, IResult? Failure)> RateAppAsync(string userId, JsonElement payload)
    {
        // The score is required and must be a whole JSON number: 0 and 5 pass, while 6, -1 and 4.5
        // do not.
        if (!payload.TryGetProperty("score", out var scoreValue) || scoreValue.ValueKind != JsonValueKind.Number || !scoreValue.TryGetInt32(out var score) || score is < 0 or > 5)
        {
            return (string.Empty, ApiResults.BadRequest("score must be a whole number from 0 to 5."));
        }

        var message = ApiResults.Text(payload, "message", out var badMessage) ?? string.Empty;
        if (badMessage || message.Length > MaxSupportMessage) return (string.Empty, ApiResults.BadRequest($"message must be text of at most {MaxSupportMessage} characters."));
        await _database.WriteAsync((connection, transaction) =>
        {
            using var insert = GameDatabase.Command(
                connection,
                transaction,
                "INSERT INTO support_messages (user_id, score, message, create_time) VALUES ($user, $score, $message, $now)",
                ("$user", userId),
                ("$score", score),
                ("$message", message),
                ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            return insert.ExecuteNonQuery();
        });
        return ("{}", null);
    }

    /// <summary>The stored support messages, oldest first, as "time user score: message" lines for the operator.</summary>
    public static IEnumerable<string> SupportMessages(GameDatabase database)
    {
        using var connection = database.Open();
        using var command = GameDatabase.Command(connection, null, "SELECT create_time, user_id, score, message FROM support_messages ORDER BY id");
        using var reader = command.ExecuteReader();
        // Rows are gathered before returning, so the connection is closed by the time the caller
        // prints; yielding them would hold it open during the loop.
        var lines = new List<string>();
        while (reader.Read())
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{ApiResults.Time(reader.GetInt64(0))} {reader.GetString(1)} score {reader.GetInt32(2)}: {reader.GetString(3)}"));
        }

        return lines;
    }
}
