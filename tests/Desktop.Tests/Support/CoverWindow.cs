namespace VoxelVolley.Desktop.Tests;

/// <summary>A plain X window of another client mapped exactly over a given window, as another program's window would lie over the game.</summary>
internal sealed class CoverWindow : IDisposable
{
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
        var target = X11.Window(windowId);
        var display = X11.Open();
        var root = X11.XDefaultRootWindow(display);
        Assert.True(X11.XGetGeometry(display, target, out _, out _, out _, out var width, out var height, out _, out _) != 0, "the game's window has no geometry");
        Assert.True(X11.XTranslateCoordinates(display, target, root, 0, 0, out var x, out var y, out _) != 0, "the game's window is not on the screen");
        var window = X11.XCreateSimpleWindow(display, root, x, y, width, height, 0, 0, 0xFFFFFF);
        X11.XMapRaised(display, window);
        X11.XSync(display, 0);
        return new CoverWindow(display, window);
    }

    public void Dispose()
    {
        X11.XDestroyWindow(_display, _window);
        X11.XSync(_display, 0);
        X11.XCloseDisplay(_display);
    }
}
