namespace VoxelVolley.Platform.Connectivity;

/// <summary>Whether the internet can be reached now: one look, answered once.</summary>
public interface IConnectivityProbe
{
    /// <summary>True only when the look found the internet; every failure, refusal or doubt is false. Never throws.</summary>
    Task<bool> IsOnlineAsync(CancellationToken cancellationToken = default);
}
