namespace VoxelVolley.Platform.Device;

/// <summary>The platform's identifier of the device the game runs on.</summary>
public interface IDeviceIdentity
{
    /// <summary>What the platform answers when it has no identifier for the device.</summary>
    public const string Unknown = "n/a";

    /// <summary>The device's identifier, the same on every run; <see cref="Unknown"/> when the platform has none.</summary>
    string DeviceUniqueIdentifier { get; }
}
