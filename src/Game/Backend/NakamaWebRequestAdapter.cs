using Nakama;

namespace VoxelVolley.Game.Backend;

/// <summary>The transport fitted to the game-server client: its adapter interface, its error type and its transient test.</summary>
public sealed class NakamaWebRequestAdapter : HiroWebRequestAdapter, IHttpAdapter
{
    private static readonly Lazy<TransientExceptionDelegate> Transient = new(() => IsTransient);

    public NakamaWebRequestAdapter(bool compressRequests, bool decompressResponses)
        : base(compressRequests, decompressResponses)
    {
    }

    /// <summary>The client's log; only a <see cref="HiroLogger"/> is kept, anything else logs nothing.</summary>
    public ILogger? Logger
    {
        get => logger;
        set => logger = value as HiroLogger;
    }

    public TransientExceptionDelegate TransientExceptionDelegate => Transient.Value;

    /// <summary>Exactly the client's error type with no answer (-1) or a 500, 502, 503 or 504.</summary>
    public static bool IsTransient(Exception e) =>
        e.GetType() == typeof(ApiResponseException) && ((ApiResponseException)e).StatusCode is -1 or 500 or 502 or 503 or 504;

    async Task<string> IHttpAdapter.SendAsync(string method, Uri uri, IDictionary<string, string> headers, byte[] body, int timeoutSec, CancellationToken? cancellationToken) =>
        await SendAsync(method, uri, headers, body, timeoutSec, cancellationToken) ?? string.Empty;

    public override Exception GetApiResponseException(long statusCode, string content, int grpcCode) => new ApiResponseException(statusCode, content, grpcCode);
}
