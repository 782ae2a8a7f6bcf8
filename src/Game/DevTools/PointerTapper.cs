using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.DevTools;

/// <summary>Presses and releases fed to the current runtime's pointer input, as the window's mouse feed does.</summary>
public sealed class PointerTapper : IScreenTapper
{
    public void Press(Vector2 point) => PointerInput.Current.Feed(point, pressed: true);

    public void Release(Vector2 point) => PointerInput.Current.Feed(point, pressed: false);
}
