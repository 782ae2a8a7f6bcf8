using System.Runtime.InteropServices;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Whether the X display the environment names can be reached. raylib's window opening does not stop when its
/// display cannot be reached: it goes on without one and the process dies of a segmentation fault, so a window
/// is only asked for once the display has answered.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private const string X11 = "libX11.so.6";

    private IntPtr _display;

    private DisplayProbe(IntPtr display) => _display = display;

    /// <summary>
    /// False when an X display is named and cannot be opened (or Xlib is missing); true otherwise, including on
    /// systems without X, where the window's own opening reports what it finds. <paramref name="connection"/> holds
    /// the probe's connection until it is disposed, once the window is open: an X server whose only client leaves
    /// starts over, and a window asked for meanwhile finds no display.
    /// </summary>
    public static bool CanOpenWindow(out DisplayProbe? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        try
        {
            // The window's library makes Xlib thread-safe before its first call; that must come before any other.
            XInitThreads();
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            connection = new DisplayProbe(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport(X11)]
    private static partial int XInitThreads();

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
