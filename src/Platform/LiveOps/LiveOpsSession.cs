using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Platform.Json;

namespace VoxelVolley.Platform.LiveOps;

/// <summary>
/// A signed-in live-ops identity: its session and refresh tokens and what they say (the identity, the expiry
/// times). The client renews it in place, so every holder of the object sees the new tokens.
/// </summary>
public sealed class LiveOpsSession
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public LiveOpsSession(string authToken, string refreshToken) => Update(authToken, refreshToken);

    public string AuthToken { get; private set; } = string.Empty;

    public string RefreshToken { get; private set; } = string.Empty;

    /// <summary>The identity's id (the game-server user id it was signed in with).</summary>
    public string IdentityId { get; private set; } = string.Empty;

    /// <summary>When the session token expires, Unix seconds.</summary>
    public long ExpireTime { get; private set; }

    /// <summary>When the refresh token expires, Unix seconds; 0 when there is none.</summary>
    public long RefreshExpireTime { get; private set; }

    /// <summary>A session from saved tokens; null when no session token is given.</summary>
    public static LiveOpsSession? Restore(string? authToken, string? refreshToken) =>
        string.IsNullOrEmpty(authToken) ? null : new LiveOpsSession(authToken, refreshToken ?? string.Empty);

    public bool HasExpired(DateTime utc) => Epoch.AddSeconds(ExpireTime) <= utc;

    public bool HasRefreshExpired(DateTime utc) => Epoch.AddSeconds(RefreshExpireTime) <= utc;

    /// <summary>Takes new tokens in place.</summary>
    /// <exception cref="FormatException">The session token is not a token this client can read.</exception>
    public void Update(string authToken, string? refreshToken)
    {
        var claims = Claims(authToken) ?? throw new FormatException("The live-ops session token is not a readable token.");
        AuthToken = authToken;
        IdentityId = claims.Value<string>("uid") ?? string.Empty;
        ExpireTime = claims.Value<long?>("exp") ?? 0;
        if (!string.IsNullOrEmpty(refreshToken))
        {
            RefreshToken = refreshToken;
            RefreshExpireTime = Claims(refreshToken)?.Value<long?>("exp") ?? 0;
        }
    }

    public override string ToString() => $"LiveOpsSession(identity set: {IdentityId.Length > 0}, expires: {ExpireTime})";

    private static JObject? Claims(string token)
    {
        var parts = token.Split('.');
        if (parts.Length != 3) return null;
        try
        {
            var payload = parts[1].Replace('-', '+').Replace('_', '/');
            payload += (payload.Length % 4) switch { 2 => "==", 3 => "=", _ => string.Empty };
            return SafeJson.ParseObject(Encoding.UTF8.GetString(Convert.FromBase64String(payload)));
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return null;
        }
    }
}
