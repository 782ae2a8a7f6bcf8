namespace VoxelVolley.Platform.Connectivity;

/// <summary>The probe of a game given no address to look at: it never finds the internet.</summary>
public sealed class OfflineConnectivityProbe : IConnectivityProbe
{
    public static OfflineConnectivityProbe Instance { get; } = new();

    private OfflineConnectivityProbe()
    {
    }

    public Task<bool> IsOnlineAsync(CancellationToken cancellationToken = default) => Task.FromResult(false);
}
