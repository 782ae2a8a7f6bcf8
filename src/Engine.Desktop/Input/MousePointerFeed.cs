using System.Numerics;
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>Feeds the window's mouse to the runtime's pointer input, in frame step 2.</summary>
internal static class MousePointerFeed
{
    public static void Install(EngineRuntime runtime)
    {
        var pointer = runtime.GetService<PointerInput>();
        runtime.AddInputStep(() =>
        {
            if (pointer.IsScripted) return;
            var mouse = Raylib.GetMousePosition();
            // raylib counts y down from the window's top; engine screen space counts up from the bottom.
            var position = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
            pointer.Feed(position, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMoveV());
        });
    }
}
