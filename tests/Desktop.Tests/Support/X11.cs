/*
 * Source-generated P/Invoke bindings let a test talk to the X server over a connection separate
 * from the one the game window uses. Open comes first, since the handle it returns is passed to
 * each of the other native calls, and XCloseDisplay ends it. Window ids and atoms are C unsigned
 * longs, hence nuint, and Window turns the text xdotool prints into one.
 */
using System.Runtime.InteropServices;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The few Xlib calls the window tests make as another X client would.</summary>
internal static unsafe partial class X11
{
    private const string Library = "libX11.so.6";

    /// <summary>A connection of its own to the test's display; fails the test when there is none.</summary>
    public static IntPtr Open()
    {
        // A null name makes Xlib take the display from the DISPLAY environment variable.
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "no X display to talk to");
        return display;
    }

    /// <summary>A decimal X window id, as xdotool prints it.</summary>
    public static nuint Window(string id) => nuint.Parse(id, System.Globalization.CultureInfo.InvariantCulture);

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    /// <summary>
    /// With onlyIfExists nonzero, an atom nobody has interned yet comes back as 0 instead of being
    /// created.
    /// </summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    /// <summary>
    /// The position is relative to the window's parent, which a window manager may have made a
    /// frame of its own; XTranslateCoordinates to the root window gives the place on screen.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XGetGeometry(
        IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(Library)]
    public static partial int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport(Library)]
    public static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColor, nuint background);

    [LibraryImport(Library)]
    public static partial int XMapRaised(IntPtr display, nuint window);

    [LibraryImport(Library)]
    public static partial int XDestroyWindow(IntPtr display, nuint window);

    /// <summary>
    /// eventSend must point to a whole XEvent, not just the fields in use.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask, byte* eventSend);

    /// <summary>
    /// Xlib buffers requests; this sends them and waits until the server has handled them. A
    /// nonzero discard also drops the events queued so far.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XSync(IntPtr display, int discard);
}
