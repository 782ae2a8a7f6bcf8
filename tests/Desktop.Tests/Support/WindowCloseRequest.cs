namespace VoxelVolley.Desktop.Tests;

/// <summary>Asks an X window to close as a window manager's close button does: a WM_DELETE_WINDOW message of the WM_PROTOCOLS kind.</summary>
internal static unsafe class WindowCloseRequest
{
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    /// <summary>Sends the request to <paramref name="windowId"/> (a decimal X window id, as xdotool prints it).</summary>
    public static void Send(string windowId)
    {
        var window = X11.Window(windowId);
        var display = X11.Open();
        try
        {
            // XClientMessageEvent on a 64-bit system: type, serial, send_event, display, window, message_type, format, data.l[5].
            var message = stackalloc byte[EventSize];
            new Span<byte>(message, EventSize).Clear();
            *(int*)message = ClientMessage;
            *(IntPtr*)(message + 24) = display;
            *(nuint*)(message + 32) = window;
            *(nuint*)(message + 40) = X11.XInternAtom(display, "WM_PROTOCOLS", 0);
            *(int*)(message + 48) = 32;
            *(nint*)(message + 56) = (nint)X11.XInternAtom(display, "WM_DELETE_WINDOW", 0);
            Assert.True(X11.XSendEvent(display, window, 0, 0, message) != 0, "the close request was not sent");
            X11.XSync(display, 0);
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }
}
