namespace VoxelVolley.Engine;

/// <summary>How an <see cref="HttpTransfer"/> ended.</summary>
public enum HttpTransferResult
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataProcessingError = 4,
    Aborted = 5,
}
