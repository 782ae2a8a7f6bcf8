using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Engine.Desktop;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Real clicks on the game's window, as the X server delivers them.</summary>
internal static class WindowClicks
{
    /// <summary>How long the X server may take to hand a click over; only a click that never arrives takes it.</summary>
    private static readonly TimeSpan DeliveryLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Clicks at a point of the game's screen (pixels from its bottom-left) and steps the window until the game's
    /// pointer input has taken the release: the X server hands the click over a moment later, in real time rather
    /// than in frames. When this returns, the frame that took the click has run.
    /// </summary>
    public static void Click(DesktopHost host, string window, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(host);
        var x = ((int)MathF.Round(point.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(host.Screen.Height - point.Y)).ToString(CultureInfo.InvariantCulture);
        var pointer = host.Runtime.GetService<PointerInput>();
        var released = false;
        void Watch(PointerEvent pointerEvent) => released |= pointerEvent.Type == PointerEventType.Up;
        pointer.EventRaised += Watch;
        try
        {
            // xdotool's click sends the press and the release at once, with no hold between them.
            XdotoolRunner.Run("mousemove", "--window", window, x, y, "click", "1");
            var wait = Stopwatch.StartNew();
            while (!released && wait.Elapsed < DeliveryLimit) host.Step();
            Assert.True(released, $"the click at {x}, {y} never reached the game");
        }
        finally
        {
            pointer.EventRaised -= Watch;
        }
    }

    /// <summary>Steps up to <paramref name="frames"/> frames until <paramref name="done"/> holds; whether it does.</summary>
    public static bool StepUntil(DesktopHost host, Func<bool> done, int frames)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(done);
        for (var i = 0; i < frames && !done(); i++) host.Step();
        return done();
    }
}
