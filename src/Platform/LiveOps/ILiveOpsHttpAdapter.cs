namespace VoxelVolley.Platform.LiveOps;

/// <summary>
/// What the live-ops client sends its requests through: the game supplies it, as it does for the game-server
/// client, so both share one transport, one error mapping and one log policy.
/// </summary>
public interface ILiveOpsHttpAdapter
{
    /// <summary>The client's log; null logs nothing.</summary>
    Nakama.ILogger? Logger { get; set; }

    /// <summary>Which failures the client's own retries may repeat.</summary>
    Func<Exception, bool> TransientExceptionDelegate { get; }

    /// <summary>The answer's body text; fails with a <see cref="LiveOpsResponseException"/> for an error answer or no answer.</summary>
    Task<string?> SendAsync(string method, Uri uri, IDictionary<string, string> headers, byte[]? body, int timeoutSec, CancellationToken? cancellationToken = null);
}
