namespace VoxelVolley.Platform.LiveOps;

/// <summary>
/// The live-ops service answered a request with an error, or did not answer at all (<see cref="StatusCode"/>
/// -1). Thrown by the live-ops client for every failed call, so callers can tell a flaky service from a bug.
/// </summary>
public sealed class LiveOpsResponseException : Exception
{
    /// <summary>The status code for a request that got no response at all.</summary>
    public const long NoResponse = -1;

    public LiveOpsResponseException(long statusCode, string content, Exception? innerException = null)
        : base(BuildMessage(statusCode, content), innerException)
    {
        StatusCode = statusCode;
        Content = content ?? string.Empty;
    }

    /// <summary>An error answer of the service: its HTTP status, its message and the gRPC status it carried (-1 for none).</summary>
    public LiveOpsResponseException(long statusCode, string content, int grpcStatusCode)
        : this(statusCode, content)
    {
        GrpcStatusCode = grpcStatusCode;
    }

    /// <summary>The gRPC status code of the answer; -1 when it carried none.</summary>
    public int GrpcStatusCode { get; } = -1;

    /// <summary>The HTTP status of the answer, or <see cref="NoResponse"/>.</summary>
    public long StatusCode { get; }

    /// <summary>The body of the error answer, as the service sent it.</summary>
    public string Content { get; }

    private static string BuildMessage(long statusCode, string? content) =>
        statusCode == NoResponse
            ? "The live-ops service did not respond."
            : $"The live-ops service answered {statusCode}: {content}";
}
