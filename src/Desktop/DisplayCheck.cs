namespace VoxelVolley.Desktop;

/// <summary>
/// Whether a window can open: on Linux and the BSDs a window needs an X or Wayland display named by the environment;
/// Windows and macOS always have their desktop. Without one the game says so and runs headless.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The one line printed when a start without --headless finds no display.</summary>
    public const string NoDisplayLine =
        "No display found, so the game runs headless; to see its window here, start it under xvfb-run: xvfb-run -a dotnet run --project src/Desktop";

    public static bool HasDisplay() => HasDisplay(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), Environment.GetEnvironmentVariable);

    /// <param name="desktopAlways">True on systems whose desktop is always there (Windows, macOS).</param>
    /// <param name="environment">Reads an environment variable.</param>
    public static bool HasDisplay(bool desktopAlways, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return desktopAlways
            || !string.IsNullOrWhiteSpace(environment("DISPLAY"))
            || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
