using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// A start-up guard for one family of mobile graphics drivers (PowerVR chips and MediaTek's OpenGL ES driver)
/// known to crash in the render pipeline's "Render Effects" renderer feature: on such a device that feature is
/// switched off before the first scene. The desktop renderer draws through desktop OpenGL and keeps no
/// render-pipeline settings asset with renderer features, so here the check finds no such device and, if one
/// were found, there would be no feature to switch off: rendering is left as it is.
/// </summary>
public static class OpenGLMediaTekRenderEffectCrashFix
{
    /// <summary>The renderer feature the affected drivers crash in.</summary>
    public const string FeatureName = "Render Effects";

    /// <summary>Where MediaTek's OpenGL ES driver lives when it is installed.</summary>
    public static readonly string[] DriverLibraries =
    [
        "/system/lib/libGLESv2_mtk.so",
        "/system/lib64/libGLESv2_mtk.so",
        "/vendor/lib/libGLESv2_mtk.so",
        "/vendor/lib64/libGLESv2_mtk.so",
    ];

    private const string LoadedLibraryName = "libGLESv2_mtk.so";
    private const string ProcessMaps = "/proc/self/maps";

    /// <summary>The start-up hook, run once before the first scene: on an affected device, the feature is switched off where there is one.</summary>
    /// <returns>Whether this device is one of the affected ones.</returns>
    public static bool Apply()
    {
        if (!IsAffectedDevice()) return false;
        Log.Warning($"This graphics device ({SystemInfo.GraphicsDeviceName}) is one whose driver crashes in \"{FeatureName}\"; the renderer has no such feature, so nothing is switched off.");
        return true;
    }

    /// <summary>Whether this device is one of the affected ones, from the graphics device and the machine's files.</summary>
    public static bool IsAffectedDevice() =>
        IsAffectedDevice(SystemInfo.GraphicsDeviceType, SystemInfo.GraphicsDeviceName, File.Exists, File.ReadAllText);

    /// <summary>
    /// The device check, in order: a Vulkan device never is; a PowerVR chip is; a process that has MediaTek's
    /// OpenGL ES driver loaded is; a device that has it installed is. A step that fails counts as no match and
    /// the check goes on; a failure in the last step answers no.
    /// </summary>
    public static bool IsAffectedDevice(GraphicsDeviceType deviceType, string? deviceName, Func<string, bool> fileExists, Func<string, string> readAllText)
    {
        ArgumentNullException.ThrowIfNull(fileExists);
        ArgumentNullException.ThrowIfNull(readAllText);
        if (deviceType == GraphicsDeviceType.Vulkan) return false;
        if (Probe(() => deviceName?.Contains("powervr", StringComparison.OrdinalIgnoreCase) == true)) return true;
        if (Probe(() => fileExists(ProcessMaps) && readAllText(ProcessMaps).Contains(LoadedLibraryName, StringComparison.Ordinal))) return true;
        return Probe(() => DriverLibraries.Any(fileExists));
    }

    private static bool Probe(Func<bool> step)
    {
        try
        {
            return step();
        }
        catch (Exception)
        {
            // A device that cannot be probed is taken as unaffected on that count.
            return false;
        }
    }
}
