namespace VoxelVolley.Platform.Metagame;

/// <summary>Tells whether the device has a network connection now; the backend session makes one when it starts.</summary>
public interface INetworkMonitor
{
    bool Online { get; }

    /// <summary>Raised with the new answer when it changes; a monitor whose answer never changes raises nothing.</summary>
    event Action<bool>? ConnectivityChanged
    {
        add
        {
        }

        remove
        {
        }
    }
}
