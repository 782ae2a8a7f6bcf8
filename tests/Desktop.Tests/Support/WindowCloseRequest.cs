using System.Runtime.InteropServices;
using System.Text;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// Asks an X window to close as a window manager's close button does: a WM_DELETE_WINDOW message of the WM_PROTOCOLS
/// kind. It speaks to the window's own display over a connection of its own, with that display's cookie given to
/// the connection alone (libxcb), so nothing else of this process changes the display or authority it uses.
/// </summary>
internal static unsafe partial class WindowCloseRequest
{
    private const string Library = "libxcb.so.1";
    private const byte ClientMessage = 33;
    private const int EventSize = 32;

    /// <summary>Sends the request to <paramref name="windowId"/> (a decimal X window id, as xdotool prints it) on <paramref name="display"/>.</summary>
    public static void Send(TestDisplay display, string windowId)
    {
        ArgumentNullException.ThrowIfNull(display);
        var window = uint.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
        var name = Encoding.ASCII.GetBytes(TestDisplay.AuthorizationName);
        var cookie = display.Cookie;
        IntPtr connection;
        fixed (byte* namePointer = name)
        fixed (byte* cookiePointer = cookie)
        {
            var auth = new AuthInfo { NameLength = name.Length, Name = namePointer, DataLength = cookie.Length, Data = cookiePointer };
            connection = xcb_connect_to_display_with_auth_info(display.Name, &auth, IntPtr.Zero);
        }

        try
        {
            Assert.True(xcb_connection_has_error(connection) == 0, "no connection to display " + display.Name + ": " + display.Errors);
            var message = stackalloc byte[EventSize];
            new Span<byte>(message, EventSize).Clear();
            // xcb_client_message_event_t: response type, format, sequence, window, message type, data.data32[5].
            message[0] = ClientMessage;
            message[1] = 32;
            *(uint*)(message + 4) = window;
            *(uint*)(message + 8) = Atom(connection, "WM_PROTOCOLS");
            *(uint*)(message + 12) = Atom(connection, "WM_DELETE_WINDOW");
            var error = xcb_request_check(connection, xcb_send_event_checked(connection, 0, window, 0, message));
            if (error != IntPtr.Zero) NativeMemory.Free((void*)error);
            Assert.True(error == IntPtr.Zero, "the close request was refused");
        }
        finally
        {
            xcb_disconnect(connection);
        }
    }

    private static uint Atom(IntPtr connection, string name)
    {
        var reply = xcb_intern_atom_reply(connection, xcb_intern_atom(connection, 0, (ushort)name.Length, name), IntPtr.Zero);
        Assert.True(reply != IntPtr.Zero, "the display did not name the atom " + name);
        try
        {
            // xcb_intern_atom_reply_t: response type, pad, sequence, length, then the atom.
            return *(uint*)((byte*)reply + 8);
        }
        finally
        {
            NativeMemory.Free((void*)reply);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct AuthInfo
    {
        public int NameLength;
        public byte* Name;
        public int DataLength;
        public byte* Data;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr xcb_connect_to_display_with_auth_info(string display, AuthInfo* auth, IntPtr screen);

    [LibraryImport(Library)]
    private static partial int xcb_connection_has_error(IntPtr connection);

    [LibraryImport(Library)]
    private static partial void xcb_disconnect(IntPtr connection);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial uint xcb_intern_atom(IntPtr connection, byte onlyIfExists, ushort nameLength, string name);

    [LibraryImport(Library)]
    private static partial IntPtr xcb_intern_atom_reply(IntPtr connection, uint cookie, IntPtr error);

    [LibraryImport(Library)]
    private static partial uint xcb_send_event_checked(IntPtr connection, byte propagate, uint destination, uint eventMask, byte* eventBytes);

    [LibraryImport(Library)]
    private static partial IntPtr xcb_request_check(IntPtr connection, uint cookie);
}
