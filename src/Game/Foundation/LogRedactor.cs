using System.Text.RegularExpressions;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Takes secrets out of log text before it leaves the game's own memory (the log file, the support message):
/// bearer and basic credentials, JWT-shaped tokens, values of token-named fields ("token=", "refresh_token":),
/// API-key and authorization headers, and every secret the game registers (the device id). What stands in their
/// place says what was there, so a reader still sees that a token was sent.
/// </summary>
public static partial class LogRedactor
{
    public const string Redacted = "[redacted]";

    public const string DeviceMark = "[device]";

    private static readonly object Gate = new();
    private static string[] s_secrets = [];

    /// <summary>
    /// Adds a secret whose every occurrence is replaced by <see cref="DeviceMark"/>; texts shorter than 8
    /// characters are ignored (they would blank out ordinary words).
    /// </summary>
    public static void AddSecret(string? secret)
    {
        if (string.IsNullOrWhiteSpace(secret) || secret.Length < 8) return;
        lock (Gate)
        {
            if (Array.IndexOf(s_secrets, secret) >= 0) return;
            s_secrets = [.. s_secrets, secret];
        }
    }

    /// <summary><paramref name="text"/> with every secret it holds replaced.</summary>
    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var secrets = Volatile.Read(ref s_secrets);
        foreach (var secret in secrets) text = text.Replace(secret, DeviceMark, StringComparison.OrdinalIgnoreCase);
        text = Header().Replace(text, match => match.Groups["name"].Value + match.Groups["sep"].Value + Redacted);
        text = Scheme().Replace(text, match => match.Groups["scheme"].Value + " " + Redacted);
        text = Field().Replace(text, match => match.Groups["key"].Value + match.Groups["sep"].Value + Redacted);
        return Jwt().Replace(text, Redacted);
    }

    // "Authorization: ...", "X-Api-Key: ...", "api-token=..." and the like: the header's whole value goes.
    [GeneratedRegex(@"(?<name>\b(?:proxy-)?authorization|\b(?:x-)?api[-_]?(?:key|token)|\bx-auth-token)(?<sep>""?\s*[:=]\s*""?)[^\r\n""]+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Header();

    [GeneratedRegex(@"(?<scheme>\b(?:bearer|basic))\s+[A-Za-z0-9\-._~+/]+=*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Scheme();

    // token=..., refresh_token: ..., "authToken":"...", session_key=...
    [GeneratedRegex(@"(?<key>\b[A-Za-z_\-]*(?:token|secret|password|session_?key))(?<sep>""?\s*[:=]\s*""?)(?!\[redacted\])[^\s""&,;}]+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Field();

    [GeneratedRegex(@"\beyJ[A-Za-z0-9_\-]{4,}\.[A-Za-z0-9_\-]{4,}\.[A-Za-z0-9_\-]*", RegexOptions.CultureInvariant)]
    private static partial Regex Jwt();
}
