namespace VoxelVolley.Platform.Device;

/// <summary>A platform that has no identifier for its device.</summary>
public sealed class UnknownDeviceIdentity : IDeviceIdentity
{
    public string DeviceUniqueIdentifier => IDeviceIdentity.Unknown;
}
