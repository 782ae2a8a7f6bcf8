using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Backend;

/// <summary>The transport fitted to the live-ops client: its adapter interface, its error type and its transient test.</summary>
public sealed class SatoriWebRequestAdapter : HiroWebRequestAdapter, ILiveOpsHttpAdapter
{
    private static readonly Lazy<Func<Exception, bool>> Transient = new(() => IsTransient);

    public SatoriWebRequestAdapter(bool compressRequests, bool decompressResponses)
        : base(compressRequests, decompressResponses)
    {
    }

    /// <summary>The client's log; only a <see cref="HiroLogger"/> is kept, anything else logs nothing.</summary>
    public Nakama.ILogger? Logger
    {
        get => logger;
        set => logger = value as HiroLogger;
    }

    public Func<Exception, bool> TransientExceptionDelegate => Transient.Value;

    /// <summary>Exactly the live-ops error type with no answer (-1) or a 500, 502, 503 or 504.</summary>
    public static bool IsTransient(Exception e) =>
        e.GetType() == typeof(LiveOpsResponseException) && ((LiveOpsResponseException)e).StatusCode is -1 or 500 or 502 or 503 or 504;

    public override Exception GetApiResponseException(long statusCode, string content, int grpcCode) => new LiveOpsResponseException(statusCode, content, grpcCode);
}
