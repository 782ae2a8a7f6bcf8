namespace VoxelVolley.Platform.RemoteConfig;

/// <summary>How the last fetch of the remote configuration ended.</summary>
public enum RemoteConfigFetchStatus
{
    Pending = 0,
    Success = 1,
    Failure = 2,
}
