using System.Numerics;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The finger of a player that plays by itself: a press and a release at screen points (pixels from the
/// bottom-left). The game's own pointer input takes them headless; in a window they can go through the operating
/// system's mouse instead, so every layer of the game's input runs.
/// </summary>
public interface IScreenTapper
{
    void Press(Vector2 point);

    void Release(Vector2 point);
}
