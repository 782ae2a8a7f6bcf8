namespace VoxelVolley.Platform.Analytics;

/// <summary>
/// A call to the analytics and remote-values service failed inside its client (sending events, fetching values,
/// reading the push token). <see cref="ErrorCode"/> is the client's own code for the failure.
/// </summary>
public sealed class AnalyticsServiceException : Exception
{
    public AnalyticsServiceException(int errorCode, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        ErrorCode = errorCode;
    }

    public int ErrorCode { get; }
}
