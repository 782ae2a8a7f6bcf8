using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// Real mouse input on the game's window, as the X server delivers it: the server hands each event over a moment
/// later, in real time rather than in frames, so every step here waits until the game's pointer input has taken
/// it. Points are pixels of the game's screen from its bottom-left.
/// </summary>
internal static class WindowClicks
{
    /// <summary>How long the X server may take to hand an event over; only an event that never arrives takes it.</summary>
    private static readonly TimeSpan DeliveryLimit = TimeSpan.FromSeconds(60);

    /// <summary>Clicks (a press and a release at once) at the point; when this returns, the frame that took the release has run.</summary>
    public static void Click(DesktopHost host, string window, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(host);
        var (x, y) = WindowPixel(host, point);
        var pointer = host.Runtime.GetService<PointerInput>();
        var released = false;
        void Watch(PointerEvent pointerEvent) => released |= pointerEvent.Type == PointerEventType.Up;
        pointer.EventRaised += Watch;
        try
        {
            // xdotool's click sends the press and the release at once, with no hold between them.
            XdotoolRunner.Run("mousemove", "--window", window, x, y, "click", "1");
            StepUntilDelivered(host, () => released, $"the click at {x}, {y}");
        }
        finally
        {
            pointer.EventRaised -= Watch;
        }
    }

    /// <summary>Moves to the point and presses; when this returns, the game holds the press.</summary>
    public static void Press(DesktopHost host, string window, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(host);
        var (x, y) = WindowPixel(host, point);
        var pointer = host.Runtime.GetService<PointerInput>();
        XdotoolRunner.Run("mousemove", "--window", window, x, y, "mousedown", "1");
        StepUntilDelivered(host, () => pointer.IsPressed, $"the press at {x}, {y}");
    }

    /// <summary>Moves the pointer (held or not) to the point; when this returns, the game has taken a move.</summary>
    public static void MoveTo(DesktopHost host, string window, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(host);
        var (x, y) = WindowPixel(host, point);
        var pointer = host.Runtime.GetService<PointerInput>();
        var from = pointer.Position;
        XdotoolRunner.Run("mousemove", "--window", window, x, y);
        StepUntilDelivered(host, () => pointer.Position != from, $"the move to {x}, {y}");
    }

    /// <summary>Releases the held button; when this returns, the game has taken the release.</summary>
    public static void Release(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var pointer = host.Runtime.GetService<PointerInput>();
        XdotoolRunner.Run("mouseup", "1");
        StepUntilDelivered(host, () => !pointer.IsPressed, "the release");
    }

    /// <summary>Steps up to <paramref name="frames"/> frames until <paramref name="done"/> holds; whether it does.</summary>
    public static bool StepUntil(DesktopHost host, Func<bool> done, int frames)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(done);
        for (var i = 0; i < frames && !done(); i++) host.Step();
        return done();
    }

    private static void StepUntilDelivered(DesktopHost host, Func<bool> delivered, string what)
    {
        var wait = Stopwatch.StartNew();
        while (!delivered() && wait.Elapsed < DeliveryLimit) host.Step();
        Assert.True(delivered(), what + " never reached the game");
    }

    /// <summary>A point of the game's screen as the window's pixel from its top-left corner, as xdotool counts.</summary>
    private static (string X, string Y) WindowPixel(DesktopHost host, Vector2 point) =>
        (((int)MathF.Round(point.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(host.Screen.Height - point.Y)).ToString(CultureInfo.InvariantCulture));
}
