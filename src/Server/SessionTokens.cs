/*
 * Issue writes the claims as JSON, encodes header and payload as base64url and appends an HMAC
 * over that text; Validate undoes those steps and answers null for a token it refuses. Both go
 * through Sign with the one key, so a token validates only where the same key bytes are held. No
 * list of issued tokens is kept: the text of the token, the wanted audience and the clock decide
 * the result.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VoxelVolley.Server;

/// <summary>
/// Session and refresh tokens: JSON web tokens signed with HMAC-SHA256 under the install's signing key. The
/// game-server client reads the user id, name, variables and expiry from the payload, so those claims carry the
/// names it expects; the audience claim keeps a refresh token from passing as a session and a live-ops token
/// from passing on the game-server routes.
/// </summary>
public sealed class SessionTokens
{
    public const string GameSession = "session";
    public const string GameRefresh = "refresh";
    public const string LiveOpsSession = "liveops";
    public const string LiveOpsRefresh = "liveops-refresh";

    /// <summary>
    /// Validate compares this text character for character, so a token cannot choose its own
    /// algorithm, and changing even the order of the fields here makes tokens already issued
    /// invalid.
    /// </summary>
    private static readonly string Header = Base64Url(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));
    private readonly byte[] _key;
    private readonly TimeProvider _time;

    public SessionTokens(byte[] key, TimeProvider? time = null)
    {
        // The array is held, not copied, so changing its bytes later changes what this instance
        // signs and accepts.
        _key = key;
        _time = time ?? TimeProvider.System;
    }

    public string Issue(string userId, string username, string audience, TimeSpan lifetime, IReadOnlyDictionary<string, string>? vars = null, string? tokenId = null)
    {
        // Times are whole Unix seconds and a fraction of the lifetime is dropped: 90.9 seconds
        // gives an expiry of now + 90.
        var now = _time.GetUtcNow().ToUnixTimeSeconds();
        var payload = new JsonObject
        {
            ["tid"] = tokenId ?? Guid.NewGuid().ToString(),
            ["uid"] = userId,
            ["usn"] = username,
            ["aud"] = audience,
            ["exp"] = now + (long)lifetime.TotalSeconds,
            ["iat"] = now,
        };
        // With no variables the claim is left out altogether, and Validate then returns an empty
        // dictionary.
        if (vars is { Count: > 0 })
        {
            var table = new JsonObject();
            foreach (var (name, value) in vars) table[name] = value;
            payload["vrs"] = table;
        }

        // The signature covers the encoded text, not the JSON, so Validate can check it without
        // having to reproduce the serializer's output.
        var body = Header + "." + Base64Url(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return body + "." + Base64Url(Sign(body));
    }

    /// <summary>The claims of a token this install signed for <paramref name="audience"/> that has not expired; null otherwise.</summary>
    public TokenClaims? Validate(string? token, string audience)
    {
        // The length limit comes first, so an oversized string is neither split, decoded nor
        // hashed.
        if (string.IsNullOrEmpty(token) || token.Length > 8192) return null;
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != Header) return null;
        byte[] signature;
        byte[] payloadBytes;
        try
        {
            signature = FromBase64Url(parts[2]);
            payloadBytes = FromBase64Url(parts[1]);
        }
        catch (FormatException)
        {
            return null;
        }

        // The comparison takes no longer for a nearly right signature, and a wrong length simply
        // gives false. It stands before the parsing, so only a payload signed with this key is
        // read as JSON.
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(parts[0] + "." + parts[1]))) return null;
        // A missing claim, one of the wrong kind or a number that is no whole long throws in here,
        // and the filter below turns each into null.
        try
        {
            using var document = JsonDocument.Parse(payloadBytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("aud", out var aud) || aud.GetString() != audience) return null;
            var expires = root.GetProperty("exp").GetInt64();
            // The expiry second itself is already too late: with exp 1000 a token passes at 999
            // and fails at 1000.
            if (expires <= _time.GetUtcNow().ToUnixTimeSeconds()) return null;
            var vars = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("vrs", out var vrs) && vrs.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in vrs.EnumerateObject()) vars[entry.Name] = entry.Value.GetString() ?? string.Empty;
            }

            return new TokenClaims(
                root.GetProperty("tid").GetString() ?? string.Empty,
                root.GetProperty("uid").GetString() ?? string.Empty,
                root.GetProperty("usn").GetString() ?? string.Empty,
                audience,
                expires,
                root.GetProperty("iat").GetInt64(),
                vars);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// ASCII is enough because the text holds only base64url characters and dots.
    /// </summary>
    private byte[] Sign(string text) => HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(text));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding that Base64Url trimmed: a 32-byte signature is 43 characters, 43 %
        // 4 is 3, so one "=" comes back. A remainder of 1 cannot come from whole bytes and is
        // refused like other bad input.
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", 0 => string.Empty, _ => throw new FormatException("Not base64url.") };
        return Convert.FromBase64String(padded);
    }
}
