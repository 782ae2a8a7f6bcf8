namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// A connection to the test process's display held while its window tests run. An X server started without
/// -noreset (as xvfb-run starts it) resets when its last client leaves, and a window opened during that reset
/// cannot reach the display; with this connection open, one test's window closing never empties the server.
/// </summary>
public sealed class ProcessDisplayHold : IDisposable
{
    private readonly IntPtr _display = X11.Open();

    public void Dispose() => X11.XCloseDisplay(_display);
}
