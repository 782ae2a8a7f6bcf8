namespace VoxelVolley.Engine;

/// <summary>
/// What the runtime draws with, as its host reports it (see <see cref="SystemInfo"/>): the graphics interface and
/// the device's name as its driver gives it. A runtime nobody told has the null device.
/// </summary>
public sealed class GraphicsDeviceInfo
{
    public GraphicsDeviceInfo()
        : this(GraphicsDeviceType.Null, "Null Device")
    {
    }

    public GraphicsDeviceInfo(GraphicsDeviceType deviceType, string? deviceName)
    {
        DeviceType = deviceType;
        DeviceName = deviceName ?? string.Empty;
    }

    public GraphicsDeviceType DeviceType { get; }

    public string DeviceName { get; }
}
