using System.Runtime.InteropServices;

namespace VoxelVolley.Desktop.Tests;

/// <summary>A plain X window of another client mapped exactly over a given window, as another program's window would lie over the game.</summary>
internal sealed partial class CoverWindow : IDisposable
{
    private const string X11 = "libX11.so.6";

    private readonly IntPtr _display;
    private readonly nuint _window;

    private CoverWindow(IntPtr display, nuint window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>Opens its own connection and maps the cover over <paramref name="windowId"/> (a decimal X window id, as xdotool prints it).</summary>
    public static CoverWindow Over(string windowId)
    {
        var target = nuint.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "no X display for the cover window");
        var root = XDefaultRootWindow(display);
        Assert.True(XGetGeometry(display, target, out _, out _, out _, out var width, out var height, out _, out _) != 0, "the game's window has no geometry");
        Assert.True(XTranslateCoordinates(display, target, root, 0, 0, out var x, out var y, out _) != 0, "the game's window is not on the screen");
        var window = XCreateSimpleWindow(display, root, x, y, width, height, 0, 0, 0xFFFFFF);
        XMapRaised(display, window);
        XSync(display, 0);
        return new CoverWindow(display, window);
    }

    public void Dispose()
    {
        XDestroyWindow(_display, _window);
        XSync(_display, 0);
        XCloseDisplay(_display);
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(
        IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColor, nuint background);

    [LibraryImport(X11)]
    private static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);
}
