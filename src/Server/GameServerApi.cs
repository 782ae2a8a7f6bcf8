/*
 * Serves accounts, sessions and per-user storage over HTTP, on top of the shared database, token
 * issuer and request gate. Map binds the routes to the private handlers. A handler first checks
 * the client key or session, then validates the whole body, and only then touches the database, so
 * a malformed request changes nothing. Reads open their own connection, while changes run inside
 * GameDatabase.WriteAsync, where checks and writes share one transaction. Storage refusals found
 * inside a transaction travel out as a StorageRefusal exception, which undoes the work and carries
 * the answer.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace VoxelVolley.Server;

/// <summary>
/// The game-server routes the game's client calls, in its REST shapes: device sign-in (an account made on first
/// use), session refresh, the account (read, update, delete), storage objects (read, conditional write, delete)
/// the health check and the connectivity check ("204 No Content", the answer a connectivity probe looks for, so a
/// game pointed at this server finds it online). Every call but the sign-ins and the two checks needs a session,
/// and reads or writes only what its user owns (or what an owner made public to read).
/// </summary>
public sealed class GameServerApi
{
    /// <summary>
    /// Bounds the lists of storage reads, writes and deletes. A write needs at least one object,
    /// while reads and deletes accept an empty list.
    /// </summary>
    private const int MaxObjectsPerCall = 100;
    /// <summary>
    /// Shared by usernames, collections, keys and the versions a client sends, counted in .NET
    /// characters.
    /// </summary>
    private const int MaxNameLength = 128;
    private const string UsernameLetters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private readonly GameDatabase _database;
    private readonly SessionTokens _tokens;
    private readonly Gatekeeper _gate;
    private readonly ServerKeys _keys;
    private readonly ServerSettings _settings;

    public GameServerApi(ServerContext context)
    {
        _database = context.Database;
        _tokens = context.Tokens;
        _gate = context.Gate;
        _keys = context.Keys;
        _settings = context.Settings;
    }

    public void Map(WebApplication app)
    {
        app.MapGet("/healthcheck", () => ApiResults.Empty());
        app.MapGet("/connectivity", () => Results.NoContent());
        // The cast to Delegate matters: an async handler taking just an HttpContext also fits the
        // RequestDelegate overload, which would await the task and drop its IResult, leaving the
        // response empty.
        app.MapPost("/v2/account/authenticate/device", (Delegate)AuthenticateDeviceAsync);
        app.MapPost("/v2/account/session/refresh", (Delegate)RefreshAsync);
        app.MapGet("/v2/account", (Delegate)GetAccount);
        app.MapPut("/v2/account", (Delegate)UpdateAccountAsync);
        app.MapDelete("/v2/account", (Delegate)DeleteAccountAsync);
        app.MapPost("/v2/storage", (Delegate)ReadStorageAsync);
        app.MapPut("/v2/storage", (Delegate)WriteStorageAsync);
        app.MapPut("/v2/storage/delete", (Delegate)DeleteStorageAsync);
    }

    /// <summary>Signs a user in by device id, making the account when it is new and <c>create</c> is not false.</summary>
    private async Task<IResult> AuthenticateDeviceAsync(HttpContext context)
    {
        // The client key is checked before the body is read, so a caller without it costs no
        // parsing.
        if (!Gatekeeper.HasClientKey(context.Request, _keys.ClientKey)) return ApiResults.Unauthorized("Server key invalid");
        var (body, error) = await ApiResults.ReadObjectAsync(context.Request);
        if (error is not null) return error;
        var deviceId = ApiResults.Text(body!.Value, "id", out var wrongType);
        // Lengths 10 and 128 pass, 9 and 129 are refused. A missing id and one that is not text
        // get the same answer.
        if (wrongType || deviceId is null || deviceId.Length is < 10 or > 128) return ApiResults.BadRequest("Device ID invalid, must be 10-128 bytes.");
        var vars = ApiResults.Map(body.Value, "vars");
        if (vars is null) return ApiResults.BadRequest("Session variables must be a map of text to text.");
        // Creation is the default: a missing parameter or any text other than "false", in whatever
        // case, allows a new account.
        var create = !string.Equals(context.Request.Query["create"], "false", StringComparison.OrdinalIgnoreCase);
        var requestedName = context.Request.Query["username"].ToString();
        // The same rule as an account update: a name is shown in the game and printed by the operator's `users list`.
        if (requestedName.Length > MaxNameLength || requestedName.Any(char.IsControl)) return ApiResults.BadRequest("Username invalid, must be 1-128 bytes without control characters.");

        // Lookup and creation share one write transaction, so two first sign-ins with the same
        // device id cannot both make an account: the second runs after the first has committed and
        // finds its row. Status 0 means success; 404 and 409 are turned into answers below.
        var outcome = await _database.WriteAsync((connection, transaction) =>
        {
            using (var find = GameDatabase.Command(connection, transaction, "SELECT u.id, u.username FROM devices d JOIN users u ON u.id = d.user_id WHERE d.id = $device", ("$device", deviceId)))
            using (var reader = find.ExecuteReader())
            {
                // A known device ends here, so the requested username and the create flag have no
                // effect on an existing account.
                if (reader.Read()) return (Status: 0, UserId: reader.GetString(0), Username: reader.GetString(1), Created: false);
            }

            if (!create) return (Status: 404, UserId: string.Empty, Username: string.Empty, Created: false);
            // An empty or absent username parameter means a generated name. The taken check that
            // follows covers both cases, though a generated name has already passed it.
            var username = requestedName.Length > 0 ? requestedName : NewUsername(connection, transaction);
            if (UsernameTaken(connection, transaction, username)) return (Status: 409, UserId: string.Empty, Username: string.Empty, Created: false);
            var userId = Guid.NewGuid().ToString();
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            // The user row goes in before the device row, because devices.user_id references it
            // and foreign keys are enforced.
            using (var insert = GameDatabase.Command(connection, transaction, "INSERT INTO users (id, username, create_time, update_time) VALUES ($id, $name, $now, $now)", ("$id", userId), ("$name", username), ("$now", now)))
            {
                insert.ExecuteNonQuery();
            }

            using (var device = GameDatabase.Command(connection, transaction, "INSERT INTO devices (id, user_id) VALUES ($device, $user)", ("$device", deviceId), ("$user", userId)))
            {
                device.ExecuteNonQuery();
            }

            return (Status: 0, UserId: userId, Username: username, Created: true);
        });

        // Tokens are issued here, after the commit, so a sign-in whose transaction failed hands
        // out none.
        return outcome.Status switch
        {
            404 => ApiResults.NotFound("User account not found."),
            409 => ApiResults.Error(409, GrpcCodes.AlreadyExists, "Username is already in use."),
            _ => SessionAnswer(outcome.UserId, outcome.Username, vars, outcome.Created),
        };
    }

    /// <summary>
    /// Trades a refresh token for a new pair of tokens. It needs the client key like a sign-in, and
    /// the answer reports created as false.
    /// </summary>
    private async Task<IResult> RefreshAsync(HttpContext context)
    {
        if (!Gatekeeper.HasClientKey(context.Request, _keys.ClientKey)) return ApiResults.Unauthorized("Server key invalid");
        var (body, error) = await ApiResults.ReadObjectAsync(context.Request);
        if (error is not null) return error;
        // The wrong-type flag is discarded: a token member that is not text reads as null, just
        // like a missing one.
        var claims = _gate.Token(ApiResults.Text(body!.Value, "token", out _), SessionTokens.GameRefresh);
        if (claims is null) return ApiResults.Unauthorized("Refresh token invalid or expired.");
        var vars = ApiResults.Map(body.Value, "vars");
        if (vars is null) return ApiResults.BadRequest("Session variables must be a map of text to text.");
        // The stored name comes first, so a rename made since the token was issued shows in the
        // new tokens.
        var username = ReadUser(claims.UserId)?.Username ?? claims.Username;
        // Session variables are replaced as a whole, not merged: with {"a":"1"} in the token and
        // {"b":"2"} in the body, the new tokens hold only b. An absent or empty map keeps the
        // token's own.
        return SessionAnswer(claims.UserId, username, vars.Count > 0 ? vars : claims.Vars, created: false);
    }

    /// <summary>
    /// Answers with the signed-in user's row and device ids. The two are read on separate
    /// connections, so a write may land between them.
    /// </summary>
    private IResult GetAccount(HttpContext context)
    {
        var claims = _gate.Session(context.Request, SessionTokens.GameSession);
        if (claims is null) return ApiResults.Unauthorized("Auth token invalid");
        var user = ReadUser(claims.UserId);
        // A token can still be accepted after its account has been deleted, so a missing row is an
        // expected case and not an error of the server.
        if (user is null) return ApiResults.NotFound("Account not found.");
        var devices = new JsonArray();
        using (var connection = _database.Open())
        using (var command = GameDatabase.Command(connection, null, "SELECT id FROM devices WHERE user_id = $user ORDER BY id", ("$user", claims.UserId)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) devices.Add(new JsonObject { ["id"] = reader.GetString(0) });
        }

        // The wallet is text that contains JSON, not a nested object, and the times are UTC text
        // such as 1970-01-01T00:00:00Z for 0.
        return ApiResults.Json(new JsonObject
        {
            ["user"] = new JsonObject
            {
                ["id"] = user.Id,
                ["username"] = user.Username,
                ["display_name"] = user.DisplayName,
                ["avatar_url"] = user.AvatarUrl,
                ["lang_tag"] = user.LangTag,
                ["location"] = user.Location,
                ["timezone"] = user.Timezone,
                ["create_time"] = ApiResults.Time(user.CreateTime),
                ["update_time"] = ApiResults.Time(user.UpdateTime),
            },
            ["wallet"] = "{}",
            ["devices"] = devices,
        });
    }

    /// <summary>
    /// Changes just the members the body names. All of them are validated before the transaction
    /// starts, so one bad member leaves the whole account as it was.
    /// </summary>
    private async Task<IResult> UpdateAccountAsync(HttpContext context)
    {
        var (claims, body, refusal) = await _gate.AuthorizeAsync(context.Request, SessionTokens.GameSession);
        if (refusal is not null) return refusal;
        var fields = new List<(string Column, string Value)>();
        // The member names double as column names in the UPDATE below, so this list must hold
        // nothing but real columns of users. The number beside each is its greatest length.
        foreach (var (member, limit) in new[] { ("username", MaxNameLength), ("display_name", 255), ("avatar_url", 512), ("lang_tag", 18), ("location", 255), ("timezone", 255) })
        {
            var value = ApiResults.Text(body, member, out var wrongType);
            if (wrongType) return ApiResults.BadRequest($"{member} must be text.");
            // Absent and null both mean "leave as stored". Empty text is a real value and clears
            // the column, except for the username, which is refused below when empty.
            if (value is null) continue;
            if (value.Length > limit || value.Any(char.IsControl)) return ApiResults.BadRequest($"{member} invalid, must be at most {limit} characters without control characters.");
            if (member == "username" && value.Length == 0) return ApiResults.BadRequest("Username invalid, must be 1-128 bytes.");
            fields.Add((member, value));
        }

        // With nothing to change no transaction is opened, and update_time stays as it was.
        if (fields.Count == 0) return ApiResults.Empty();
        var taken = await _database.WriteAsync((connection, transaction) =>
        {
            // When no username was sent, FirstOrDefault gives a default tuple whose Value is null,
            // which skips the name check.
            var name = fields.FirstOrDefault(f => f.Column == "username").Value;
            // The check runs before the first update and in the same transaction, so the name
            // cannot be taken in between. The caller's own row is excepted, so sending one's
            // current name again is no conflict.
            if (name is not null && UsernameTaken(connection, transaction, name, exceptUser: claims.UserId)) return true;
            foreach (var (column, value) in fields)
            {
                // Column names come from the fixed list above, values are parameters.
                using var update = GameDatabase.Command(connection, transaction, $"UPDATE users SET {column} = $value, update_time = $now WHERE id = $id", ("$value", value), ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()), ("$id", claims.UserId));
                // Each field is its own statement, but they commit together: a failure on the
                // third also undoes the first two.
                update.ExecuteNonQuery();
            }

            return false;
        });
        return taken ? ApiResults.Error(409, GrpcCodes.AlreadyExists, "Username is already in use.") : ApiResults.Empty();
    }

    /// <summary>
    /// Deletes the caller's own account; the user id comes from the session and no body is read.
    /// </summary>
    private async Task<IResult> DeleteAccountAsync(HttpContext context)
    {
        var claims = _gate.Session(context.Request, SessionTokens.GameSession);
        if (claims is null) return ApiResults.Unauthorized("Auth token invalid");
        await _database.WriteAsync((connection, transaction) =>
        {
            // The account's devices, objects, mailbox and legacy record go with it; its support messages stay as the operator's record.
            using var delete = GameDatabase.Command(connection, transaction, "DELETE FROM users WHERE id = $id", ("$id", claims.UserId));
            // The row count serves only as the result WriteAsync needs. It is not looked at, so a
            // delete that matches no row gets the same answer.
            return delete.ExecuteNonQuery();
        });
        return ApiResults.Empty();
    }

    /// <summary>
    /// Returns the requested objects in request order. An id that is missing or not readable is
    /// left out without an error, so the answer may be shorter than the request and a client must
    /// match objects by collection, key and user_id, not by position.
    /// </summary>
    private async Task<IResult> ReadStorageAsync(HttpContext context)
    {
        var (claims, body, refusal) = await _gate.AuthorizeAsync(context.Request, SessionTokens.GameSession);
        if (refusal is not null) return refusal;
        var (ids, idError) = ObjectIds(body, requireOwner: false);
        if (idError is not null) return idError;
        var objects = new JsonArray();
        // One connection serves all the lookups, without a transaction: a write that commits
        // between two of them shows in the later one only.
        using var connection = _database.Open();
        foreach (var id in ids)
        {
            // Another player's object is read only when its owner made it public (read permission 2); an owner
            // reads its own unless it is server-only (0).
            using var command = GameDatabase.Command(
                connection,
                null,
                "SELECT collection, key, user_id, value, version, permission_read, permission_write, create_time, update_time FROM storage " +
                "WHERE collection = $collection AND key = $key AND user_id = $owner AND (permission_read = 2 OR (user_id = $caller AND permission_read = 1))",
                ("$collection", id.Collection),
                ("$key", id.Key),
                ("$owner", string.IsNullOrEmpty(id.UserId) ? claims.UserId : id.UserId),
                ("$caller", claims.UserId));
            using var reader = command.ExecuteReader();
            // An object that does not exist and one the caller may not read are treated alike, so
            // the answer does not reveal which it was.
            if (!reader.Read()) continue;
            objects.Add(new JsonObject
            {
                ["collection"] = reader.GetString(0),
                ["key"] = reader.GetString(1),
                ["user_id"] = reader.GetString(2),
                ["value"] = reader.GetString(3),
                ["version"] = reader.GetString(4),
                ["permission_read"] = reader.GetInt32(5),
                ["permission_write"] = reader.GetInt32(6),
                ["create_time"] = ApiResults.Time(reader.GetInt64(7)),
                ["update_time"] = ApiResults.Time(reader.GetInt64(8)),
            });
        }

        return ApiResults.Json(new JsonObject { ["objects"] = objects });
    }

    /// <summary>
    /// Writes every object of the call in one transaction, or none. A version makes the write conditional: "*"
    /// only when the object does not exist yet, any other version only when it is the stored one; a write that
    /// does not hold is refused with the conflict status and nothing of the call is written.
    /// </summary>
    private async Task<IResult> WriteStorageAsync(HttpContext context)
    {
        var (claims, body, refusal) = await _gate.AuthorizeAsync(context.Request, SessionTokens.GameSession);
        if (refusal is not null) return refusal;
        if (!body.TryGetProperty("objects", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is 0 or > MaxObjectsPerCall)
        {
            return ApiResults.BadRequest($"objects must be a list of 1 to {MaxObjectsPerCall} objects.");
        }

        // All items are parsed before the write gate is taken: a bad last item refuses the call
        // without a transaction, and other writers do not wait on parsing.
        var writes = new List<StorageWrite>();
        foreach (var item in list.EnumerateArray())
        {
            var (write, writeError) = ParseWrite(item);
            if (writeError is not null) return writeError;
            writes.Add(write!);
        }

        JsonArray acks;
        try
        {
            // A StorageRefusal thrown inside leaves WriteAsync before its commit, so objects
            // written earlier in the same call are rolled back. Catching it inside the callback
            // instead would commit them.
            acks = await _database.WriteAsync((connection, transaction) => WriteAll(connection, transaction, claims.UserId, writes));
        }
        catch (StorageRefusal storageRefusal)
        {
            return storageRefusal.Answer;
        }

        return ApiResults.Json(new JsonObject { ["acks"] = acks });
    }

    /// <summary>
    /// Applies the writes in order and returns one ack for each. It must run inside a write
    /// transaction, because the version check holds only if no one else writes before the upsert.
    /// </summary>
    private static JsonArray WriteAll(SqliteConnection connection, SqliteTransaction transaction, string userId, List<StorageWrite> writes)
    {
        var acks = new JsonArray();
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        foreach (var write in writes)
        {
            // The lookup sees what this call has already written. Two items for the same new key,
            // both with version "*", therefore conflict: the first inserts the row, the second
            // finds it, and the whole call is refused.
            var (stored, writable) = Stored(connection, transaction, write.Collection, write.Key, userId);

            // This comes before the version checks, so a write-protected object answers
            // "permission denied" whatever version was sent. An absent object counts as writable.
            if (!writable) throw new StorageRefusal(ApiResults.Forbidden("Storage write rejected - permission denied."));
            if (write.Version == "*" && stored is not null) throw new StorageRefusal(ApiResults.Conflict("Storage write rejected - version check failed."));
            // A null or empty version makes the write unconditional. Any other text must equal the
            // stored version exactly; if the object does not exist, stored is null and the
            // comparison fails, so an update cannot recreate a deleted object.
            if (write.Version is { Length: > 0 } expected && expected != "*" && !string.Equals(expected, stored, StringComparison.Ordinal))
            {
                throw new StorageRefusal(ApiResults.Conflict("Storage write rejected - version check failed."));
            }

            // A fresh version is drawn even when the value is unchanged, so a client must take the
            // one in the ack for its next conditional write; the version it sent is now stale.
            var version = NewVersion();
            // On a conflict the listed columns are overwritten while create_time is left out, so
            // the row keeps its first creation time. The permissions are overwritten too: a write
            // that omits them sets them back to the defaults from ParseWrite.
            using (var upsert = GameDatabase.Command(
                connection,
                transaction,
                "INSERT INTO storage (collection, key, user_id, value, version, permission_read, permission_write, create_time, update_time) " +
                "VALUES ($c, $k, $u, $v, $ver, $r, $w, $now, $now) " +
                "ON CONFLICT (collection, key, user_id) DO UPDATE SET value = excluded.value, version = excluded.version, " +
                "permission_read = excluded.permission_read, permission_write = excluded.permission_write, update_time = excluded.update_time",
                ("$c", write.Collection),
                ("$k", write.Key),
                ("$u", userId),
                ("$v", write.Value),
                ("$ver", version),
                ("$r", write.PermissionRead),
                ("$w", write.PermissionWrite),
                ("$now", now)))
            {
                upsert.ExecuteNonQuery();
            }

            acks.Add(new JsonObject
            {
                ["collection"] = write.Collection,
                ["key"] = write.Key,
                ["version"] = version,
                ["user_id"] = userId,
                ["create_time"] = ApiResults.Time(now),
                ["update_time"] = ApiResults.Time(now),
            });
        }

        return acks;
    }

    /// <summary>
    /// Deletes the listed objects of the caller in one transaction, or none of them if one is
    /// refused.
    /// </summary>
    private async Task<IResult> DeleteStorageAsync(HttpContext context)
    {
        var (claims, body, refusal) = await _gate.AuthorizeAsync(context.Request, SessionTokens.GameSession);
        if (refusal is not null) return refusal;
        var (ids, idError) = ObjectIds(body, requireOwner: true);
        if (idError is not null) return idError;
        try
        {
            await _database.WriteAsync((connection, transaction) =>
            {
                foreach (var id in ids)
                {
                    var (stored, writable) = Stored(connection, transaction, id.Collection, id.Key, claims.UserId);

                    // An absent object is skipped, even when a version was given, so a repeated
                    // delete succeeds and so does an id listed twice. This also keeps the version
                    // comparison below from meeting a null.
                    if (stored is null) continue;
                    if (!writable) throw new StorageRefusal(ApiResults.Forbidden("Storage delete rejected - permission denied."));
                    // A null or empty version deletes unconditionally. Unlike in a write, "*" has
                    // no special meaning here: it is compared as plain text and conflicts with a
                    // generated version.
                    if (id.Version is { Length: > 0 } expected && expected != stored) throw new StorageRefusal(ApiResults.Conflict("Storage delete rejected - version check failed."));
                    using var delete = GameDatabase.Command(connection, transaction, "DELETE FROM storage WHERE collection = $c AND key = $k AND user_id = $u", ("$c", id.Collection), ("$k", id.Key), ("$u", claims.UserId));
                    delete.ExecuteNonQuery();
                }

                // WriteAsync needs a result to return; this one is ignored.
                return 0;
            });
        }
        catch (StorageRefusal storageRefusal)
        {
            return storageRefusal.Answer;
        }

        return ApiResults.Empty();
    }

    /// <summary>The stored version of the owner's object and whether a client may change it; no version when there is none.</summary>
    private static (string? Version, bool Writable) Stored(SqliteConnection connection, SqliteTransaction transaction, string collection, string key, string userId)
    {
        using var find = GameDatabase.Command(connection, transaction, "SELECT version, permission_write FROM storage WHERE collection = $c AND key = $k AND user_id = $u", ("$c", collection), ("$k", key), ("$u", userId));
        using var reader = find.ExecuteReader();
        // The version column is NOT NULL, so a null version reliably means "no such object". That
        // case reports writable as true so that a first write passes. For a stored object just
        // permission_write 1 lets a client change it; 0 blocks writes and deletes.
        return reader.Read() ? (reader.GetString(0), reader.GetInt32(1) == 1) : (null, true);
    }

    /// <summary>
    /// Both tokens carry the same user, name and variables and differ in kind and lifetime. The
    /// kind is what lets the gate ask for a session token in one place and a refresh token in
    /// another.
    /// </summary>
    private IResult SessionAnswer(string userId, string username, IReadOnlyDictionary<string, string> vars, bool created) => ApiResults.Json(new JsonObject
    {
        ["created"] = created,
        ["token"] = _tokens.Issue(userId, username, SessionTokens.GameSession, _settings.SessionLifetime, vars),
        ["refresh_token"] = _tokens.Issue(userId, username, SessionTokens.GameRefresh, _settings.RefreshLifetime, vars),
    });

    /// <summary>
    /// Reads the id list shared by storage reads and deletes. The first bad entry ends it, and the
    /// list returned then is partial, so callers must look at the error before using the ids.
    /// </summary>
    private static (List<StorageObjectKey> Ids, IResult? Error) ObjectIds(JsonElement body, bool requireOwner)
    {
        var ids = new List<StorageObjectKey>();
        if (!body.TryGetProperty("object_ids", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxObjectsPerCall)
        {
            return (ids, ApiResults.BadRequest($"object_ids must be a list of at most {MaxObjectsPerCall} ids."));
        }

        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) return (ids, ApiResults.BadRequest("Each object id must be an object."));
            var collection = ApiResults.Text(item, "collection", out var badCollection);
            var key = ApiResults.Text(item, "key", out var badKey);
            var userId = ApiResults.Text(item, "user_id", out var badUser);
            var version = ApiResults.Text(item, "version", out var badVersion);
            // IsName also refuses null, which is why the collection and key can be taken as
            // present below.
            if (badCollection || badKey || badUser || badVersion || !IsName(collection) || !IsName(key)) return (ids, ApiResults.BadRequest("Invalid collection or key."));
            // An empty user_id counts as none. A delete refuses any other, even the caller's own
            // id, since the owner is taken from the session.
            if (requireOwner && !string.IsNullOrEmpty(userId)) return (ids, ApiResults.BadRequest("Objects are deleted by their owner only."));
            ids.Add(new StorageObjectKey(collection!, key!, userId, version));
        }

        return (ids, null);
    }

    /// <summary>
    /// Turns one item into a validated write, or an error answer. A user_id in the item is not
    /// read: writes go to the caller's own objects.
    /// </summary>
    private static (StorageWrite? Write, IResult? Error) ParseWrite(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return (null, ApiResults.BadRequest("Each object must be an object."));
        var collection = ApiResults.Text(item, "collection", out var badCollection);
        var key = ApiResults.Text(item, "key", out var badKey);
        var value = ApiResults.Text(item, "value", out var badValue);
        var version = ApiResults.Text(item, "version", out var badVersion);
        if (badCollection || badKey || !IsName(collection) || !IsName(key)) return (null, ApiResults.BadRequest("Invalid collection or key."));
        // The value is text that holds JSON, so "{}" passes while "[1]" and a directly nested
        // object are refused.
        if (badValue || value is null || !IsJsonObject(value)) return (null, ApiResults.BadRequest("Value must be a JSON object."));
        if (badVersion || version is { Length: > MaxNameLength }) return (null, ApiResults.BadRequest("Invalid version."));
        var read = Permission(item, "permission_read", 1);
        var write = Permission(item, "permission_write", 1);
        // Permission gives null for a value that is not a whole number, which is refused here with
        // the values out of range. Read allows 0 to 2 and write 0 or 1.
        if (read is null or < 0 or > 2 || write is null or < 0 or > 1) return (null, ApiResults.BadRequest("Invalid permissions."));
        return (new StorageWrite(collection!, key!, value, version, read.Value, write.Value), null);
    }

    /// <summary>
    /// Absent or null gives the fallback; a present value must be a number that fits an int. With
    /// fallback 1, a missing member gives 1, 0 gives 0, and 1.5 or "1" gives null. The kind is
    /// tested first because TryGetInt32 throws on anything but a number.
    /// </summary>
    private static int? Permission(JsonElement item, string name, int fallback)
    {
        if (!item.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return fallback;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : null;
    }

    /// <summary>
    /// The length pattern fails on null before Any is reached. Lengths 1 to 128 pass, unless a
    /// control character such as a line break is present.
    /// </summary>
    private static bool IsName(string? text) => text is { Length: > 0 and <= MaxNameLength } && !text.Any(char.IsControl);

    /// <summary>
    /// The parse is a check only and its document is dropped; the text is stored just as it was
    /// sent. Empty text, broken JSON and nesting deeper than 64 levels all throw JsonException and
    /// count as "no".
    /// </summary>
    private static bool IsJsonObject(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// 16 random bytes become 32 lowercase hex characters. Versions have no order: they can be
    /// compared for equality but not for age.
    /// </summary>
    private static string NewVersion() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    /// <summary>
    /// Draws ten random letters until the name is free. It runs in the caller's transaction, so the
    /// name is still free when that caller inserts it.
    /// </summary>
    private static string NewUsername(SqliteConnection connection, SqliteTransaction transaction)
    {
        while (true)
        {
            var name = RandomNumberGenerator.GetString(UsernameLetters, 10);
            if (!UsernameTaken(connection, transaction, name)) return name;
        }
    }

    private static bool UsernameTaken(SqliteConnection connection, SqliteTransaction transaction, string username, string? exceptUser = null)
    {
        // IS NOT treats NULL as an ordinary value. With no excepted user the test becomes "id IS
        // NOT NULL" and real rows stay in; with <> the comparison would yield NULL and no row
        // would ever match.
        using var command = GameDatabase.Command(connection, transaction, "SELECT 1 FROM users WHERE username = $name AND id IS NOT $except", ("$name", username), ("$except", exceptUser));
        return command.ExecuteScalar() is not null;
    }

    /// <summary>
    /// Reads the committed row on its own connection, so it must not be used within a write to see
    /// that write's changes. Null means the user does not exist.
    /// </summary>
    private UserRow? ReadUser(string userId)
    {
        using var connection = _database.Open();
        using var command = GameDatabase.Command(connection, null, "SELECT id, username, display_name, avatar_url, lang_tag, location, timezone, create_time, update_time FROM users WHERE id = $id", ("$id", userId));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        // Columns are read by position, so the SELECT list and the record's parameters must keep
        // the same order.
        return new UserRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetInt64(7), reader.GetInt64(8));
    }

    private sealed record UserRow(string Id, string Username, string DisplayName, string AvatarUrl, string LangTag, string Location, string Timezone, long CreateTime, long UpdateTime);

    /// <summary>
    /// A null or empty UserId stands for the caller. Version is used by deletes and ignored by
    /// reads.
    /// </summary>
    private sealed record StorageObjectKey(string Collection, string Key, string? UserId, string? Version);

    /// <summary>
    /// Built by ParseWrite after its checks, so Value is the text of a JSON object and both
    /// permissions are in range.
    /// </summary>
    private sealed record StorageWrite(string Collection, string Key, string Value, string? Version, int PermissionRead, int PermissionWrite);

    /// <summary>Ends a storage transaction with a refusal; nothing of the call is kept.</summary>
    private sealed class StorageRefusal(IResult answer) : Exception
    {
        /// <summary>
        /// The finished response, which the handler's catch returns as it is.
        /// </summary>
        public IResult Answer { get; } = answer;
    }
}
