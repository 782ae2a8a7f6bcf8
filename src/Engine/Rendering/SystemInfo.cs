namespace VoxelVolley.Engine;

/// <summary>The machine the current runtime runs on, as far as the game asks about it.</summary>
public static class SystemInfo
{
    public static GraphicsDeviceType GraphicsDeviceType => Device.DeviceType;

    /// <summary>The graphics device's name as its driver reports it.</summary>
    public static string GraphicsDeviceName => Device.DeviceName;

    private static GraphicsDeviceInfo Device => EngineRuntime.Current.GetService<GraphicsDeviceInfo>();
}
