using System.Runtime.InteropServices;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Asks an X window to close as a window manager's close button does: a WM_DELETE_WINDOW message of the WM_PROTOCOLS kind.</summary>
internal static unsafe partial class WindowCloseRequest
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    /// <summary>Sends the request to <paramref name="windowId"/> (a decimal X window id, as xdotool prints it).</summary>
    public static void Send(string windowId)
    {
        var window = nuint.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "no X display to send the close request on");
        try
        {
            // XClientMessageEvent on a 64-bit system: type, serial, send_event, display, window, message_type, format, data.l[5].
            var message = stackalloc byte[EventSize];
            new Span<byte>(message, EventSize).Clear();
            *(int*)message = ClientMessage;
            *(IntPtr*)(message + 24) = display;
            *(nuint*)(message + 32) = window;
            *(nuint*)(message + 40) = XInternAtom(display, "WM_PROTOCOLS", 0);
            *(int*)(message + 48) = 32;
            *(nint*)(message + 56) = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            Assert.True(XSendEvent(display, window, 0, 0, message) != 0, "the close request was not sent");
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask, byte* eventSend);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);
}
