namespace VoxelVolley.Platform.Catalog;

/// <summary>
/// What the catalogue accepts from the network. Remote content is untrusted: it must come over https, stay
/// under a size cap and arrive in time. Plain http is allowed only to this machine, and only when switched on
/// (local test servers).
/// </summary>
public sealed class RemoteContentPolicy
{
    /// <summary>1 MiB: a large level record is about a tenth of that.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    public long MaxBytes { get; set; } = DefaultMaxBytes;

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Allows http:// URLs whose host is a loopback address.</summary>
    public bool AllowLoopbackHttp { get; set; }

    /// <summary>Checks a URL against the policy; the reason when it is refused.</summary>
    public bool IsAllowed(Uri uri, out string? reason)
    {
        reason = null;
        if (!uri.IsAbsoluteUri)
        {
            reason = "it is not an absolute URL";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && AllowLoopbackHttp && uri.IsLoopback) return true;
        reason = uri.Scheme == Uri.UriSchemeHttp ? "plain http is only allowed to this machine" : $"the scheme \"{uri.Scheme}\" is not https";
        return false;
    }
}
