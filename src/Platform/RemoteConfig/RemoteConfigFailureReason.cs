namespace VoxelVolley.Platform.RemoteConfig;

/// <summary>Why the last fetch of the remote configuration failed.</summary>
public enum RemoteConfigFailureReason
{
    None = 0,
    Invalid = 1,
    Throttled = 2,
    Error = 3,
}
