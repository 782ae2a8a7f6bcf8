using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace VoxelVolley.Server;

/// <summary>
/// Who is asking: the client key of a sign-in (HTTP basic, the key as user name) and the session of every
/// other call (a bearer token this install signed, not expired, whose user or identity still exists).
/// </summary>
public sealed class Gatekeeper
{
    private readonly SessionTokens _tokens;
    private readonly GameDatabase _database;

    public Gatekeeper(SessionTokens tokens, GameDatabase database)
    {
        _tokens = tokens;
        _database = database;
    }

    /// <summary>True when the request's basic credentials name <paramref name="expectedKey"/>.</summary>
    public static bool HasClientKey(HttpRequest request, string expectedKey)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.Ordinal)) return false;
        string decoded;
        try
        {
            decoded = Encoding.UTF8.GetString(Convert.FromBase64String(header["Basic ".Length..].Trim()));
        }
        catch (FormatException)
        {
            return false;
        }

        var colon = decoded.IndexOf(':');
        var user = colon < 0 ? decoded : decoded[..colon];
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(user), Encoding.UTF8.GetBytes(expectedKey));
    }

    /// <summary>The claims of the request's bearer token for <paramref name="audience"/> whose owner exists; null otherwise.</summary>
    public TokenClaims? Session(HttpRequest request, string audience)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        var claims = _tokens.Validate(header["Bearer ".Length..].Trim(), audience);
        if (claims is null) return null;
        var table = audience is SessionTokens.LiveOpsSession or SessionTokens.LiveOpsRefresh ? "liveops_identities" : "users";
        return OwnerExists(table, claims.UserId) ? claims : null;
    }

    /// <summary>
    /// The session of a call that sends a JSON object: its claims and its body, or the refusal to answer with
    /// (401 without a valid session, 400 for a body that is not an object).
    /// </summary>
    public async Task<(TokenClaims Claims, JsonElement Body, IResult? Refusal)> AuthorizeAsync(HttpRequest request, string audience)
    {
        var claims = Session(request, audience);
        if (claims is null) return (null!, default, ApiResults.Unauthorized("Auth token invalid"));
        var (body, error) = await ApiResults.ReadObjectAsync(request).ConfigureAwait(false);
        return error is not null ? (claims, default, error) : (claims, body!.Value, null);
    }

    /// <summary>The claims of <paramref name="token"/> for <paramref name="audience"/> whose owner exists; null otherwise.</summary>
    public TokenClaims? Token(string? token, string audience)
    {
        var claims = _tokens.Validate(token, audience);
        if (claims is null) return null;
        var table = audience is SessionTokens.LiveOpsSession or SessionTokens.LiveOpsRefresh ? "liveops_identities" : "users";
        return OwnerExists(table, claims.UserId) ? claims : null;
    }

    private bool OwnerExists(string table, string id)
    {
        using var connection = _database.Open();
        // The table name is one of two constants above; only the id comes from outside, and it is a parameter.
        using var command = GameDatabase.Command(connection, null, $"SELECT 1 FROM {table} WHERE id = $id", ("$id", id));
        return command.ExecuteScalar() is not null;
    }
}
