using System.Numerics;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Feeds the window's mouse to the runtime's pointer input, in frame step 2. The left button's presses and
/// releases come from the X server's own events where it can read them, so a press and its release between two
/// frames both reach the game, in order; otherwise the button is sampled once a frame.
/// </summary>
internal static class MousePointerFeed
{
    public static IDisposable? Install(EngineRuntime runtime)
    {
        var pointer = runtime.GetService<PointerInput>();
        var events = X11ButtonEvents.TryOpen();

        var transitions = new List<bool>(4);
        runtime.AddInputStep(() =>
        {
            transitions.Clear();
            System.Numerics.Vector2? serverPointer = null;
            events?.Drain(transitions, out serverPointer);
            if (pointer.IsScripted) return;
            var mouse = Raylib.GetMousePosition();
            // A press or release is placed where the X server has the pointer now, not where the window last saw it.
            if (transitions.Count > 0 && serverPointer is { } at) mouse = at;
            // raylib counts y down from the window's top; engine screen space counts up from the bottom.
            var position = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
            var scroll = Raylib.GetMouseWheelMoveV();
            if (events is null)
            {
                pointer.Feed(position, Raylib.IsMouseButtonDown(MouseButton.Left), scroll);
                return;
            }

            if (transitions.Count == 0)
            {
                pointer.Feed(position, events.IsLeftDown, scroll);
                return;
            }

            foreach (var pressed in transitions)
            {
                pointer.Feed(position, pressed, scroll);
                scroll = Vector2.Zero;
            }
        });
        return events;
    }
}
