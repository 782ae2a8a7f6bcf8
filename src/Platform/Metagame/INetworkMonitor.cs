namespace VoxelVolley.Platform.Metagame;

/// <summary>Tells whether the device has a network connection now; the backend session makes one when it starts.</summary>
public interface INetworkMonitor
{
    bool Online { get; }
}
