using System.Runtime.InteropServices;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// The left mouse button's presses and releases as the X server reports them, one by one, on a connection of
/// its own. raylib only samples the button once a frame, so a press and its release that both fall between two
/// frames (a touchpad tap, a quick click, a remote desktop) would be lost; the server's raw button events keep
/// each of them, in order. Raw events are not tied to a window: a press counts only while our window is the one
/// the pointer is over, topmost, so a click on a window that covers ours stays out of the game; a release always
/// ends a press we counted. Unavailable (null) without an X display or the input extension; the caller then
/// samples as before.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const uint Button1Mask = 1 << 8;

    private readonly IntPtr _display;
    private readonly nuint _window;
    private readonly int _opcode;
    private bool _disposed;

    private X11ButtonEvents(IntPtr display, nuint window, int opcode, bool leftDown)
    {
        _display = display;
        _window = window;
        _opcode = opcode;
        IsLeftDown = leftDown;
    }

    /// <summary>The button's state after the last transition read.</summary>
    public bool IsLeftDown { get; private set; }

    /// <summary>Opens the event feed for this process's window on the X display, or null when it cannot.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;

            // Xlib's default answer to a protocol error ends the process; a vanished window must not.
            XSetErrorHandler(&IgnoreError);
            var window = FindOwnWindow(display);
            if (window == 0 || XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || !SupportsRawEvents(display))
            {
                XCloseDisplay(display);
                return null;
            }

            var mask = stackalloc byte[4];
            mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            mask[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var selection = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
            XFlush(display);
            var feed = new X11ButtonEvents(display, window, opcode, leftDown: false);
            feed.IsLeftDown = feed.QueryPointer(out _, out var buttons, out _) && (buttons & Button1Mask) != 0;
            return feed;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The left button's presses and releases since the last call, in order, and where the pointer is over the
    /// window now (x right, y down from the window's top-left; null when it cannot be read or no event came). The window's own
    /// mouse position can be a frame behind the X server's, so a press that arrives with the pointer just moved
    /// would otherwise land where the pointer was before.
    /// </summary>
    public void Drain(List<bool> transitions, out System.Numerics.Vector2? pointer)
    {
        pointer = null;
        // Asking the server where the pointer is waits for its answer: only worth it when there are events to read.
        if (_disposed || XPending(_display) == 0) return;
        var inside = QueryPointer(out var over, out _, out var at) && over;
        pointer = at;
        var buffer = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, buffer);
            var cookie = (XGenericEventCookie*)buffer;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (cookie->EventType is not (XiRawButtonPress or XiRawButtonRelease)) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail != 1) continue;
                var pressed = cookie->EventType == XiRawButtonPress;
                if (pressed == IsLeftDown || (pressed && !inside)) continue;
                IsLeftDown = pressed;
                transitions.Add(pressed);
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XCloseDisplay(_display);
    }

    private bool QueryPointer(out bool overWindow, out uint buttons, out System.Numerics.Vector2? position)
    {
        overWindow = false;
        buttons = 0;
        position = null;
        if (XQueryPointer(_display, _window, out _, out _, out _, out _, out var x, out var y, out buttons) == 0) return false;
        position = new System.Numerics.Vector2(x, y);
        if (XGetGeometry(_display, _window, out _, out _, out _, out var width, out var height, out _, out _) == 0) return false;
        overWindow = x >= 0 && y >= 0 && x < width && y < height && IsTopmostUnderPointer();
        return true;
    }

    /// <summary>
    /// Whether our window is on the path from the root to the deepest window under the pointer: another window
    /// stacked over ours (a dialog, a menu, any program's window) takes the pointer off that path.
    /// </summary>
    private bool IsTopmostUnderPointer()
    {
        var window = XDefaultRootWindow(_display);
        for (var depth = 0; depth < 16 && window != 0; depth++)
        {
            if (window == _window) return true;
            if (XQueryPointer(_display, window, out _, out var child, out _, out _, out _, out _, out _) == 0) return false;
            window = child;
        }

        return false;
    }

    /// <summary>The top-level window that carries this process's id (the window toolkit sets _NET_WM_PID), 0 if none.</summary>
    private static nuint FindOwnWindow(IntPtr display)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        var pending = new Queue<(nuint Window, int Depth)>();
        pending.Enqueue((XDefaultRootWindow(display), 0));
        while (pending.Count > 0)
        {
            var (window, depth) = pending.Dequeue();
            if (depth > 0 && ProcessIdOf(display, window, pidAtom) == Environment.ProcessId) return window;
            if (depth >= 3 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0) continue;
            for (var i = 0; i < count; i++) pending.Enqueue((children[i], depth + 1));
            if (children != null) XFree(children);
        }

        return 0;
    }

    private static long ProcessIdOf(IntPtr display, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0) return -1;
        try
        {
            return data != null && format == 32 && items == 1 ? (long)*(nuint*)data : -1;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>
    /// Announces input extension 2.2: from 2.1 on, raw events reach every client that asked, grabs or not (with 2.0
    /// a release would go only to the toolkit, whose press grabbed the pointer).
    /// </summary>
    private static bool SupportsRawEvents(IntPtr display)
    {
        var major = 2;
        var minor = 2;
        return XIQueryVersion(display, ref major, ref minor) == 0 && (major > 2 || (major == 2 && minor >= 1));
    }

    private const int EventSize = 192;

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* eventReturn);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(
        IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(
        IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(
        IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(X11)]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
