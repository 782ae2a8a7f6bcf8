using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>Taps at placeables through the real pointer path, as a player's finger would, and level loading for play tests.</summary>
internal static class PlayKit
{
    /// <summary>Where a placeable's body shows on the screen, in pixels from the bottom-left.</summary>
    public static Vector2 ScreenPointOf(BasePlaceableController placeable)
    {
        var point = Camera.Main!.WorldToScreenPoint(placeable.Transform.Position + new Vector3(0f, 0.25f, 0f));
        return new Vector2(point.X, point.Y);
    }

    /// <summary>A press and a release at a screen point, a frame stepped after each, as the walk-through runner does.</summary>
    public static void Tap(HeadlessHost host, Vector2 point)
    {
        var pointer = host.Runtime.GetService<PointerInput>();
        pointer.Feed(point, pressed: true);
        host.Step();
        pointer.Feed(point, pressed: false);
        host.Step();
    }

    public static void Tap(HeadlessHost host, BasePlaceableController placeable) => Tap(host, ScreenPointOf(placeable));

    /// <summary>Plays a record from the main loop as a level loaded without a screen change: the board at its authored pose.</summary>
    public static void LoadExternally(HeadlessHost host, SoLevelData level) =>
        host.RunOnMainThread(() => LevelManager.Instance!.LoadLevelExternally(level));
}
