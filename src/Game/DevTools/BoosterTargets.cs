using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// Where a player taps to give the active booster its target: the magnet takes a blaster of any row behind the
/// front, the bounce a docked blaster, the vacuum a plain voxel of the board (screen points, pixels from the
/// bottom-left). The others need no target (the shuffle's own button is on its overlay).
/// </summary>
public static class BoosterTargets
{
    /// <summary>The points a tap would give <paramref name="booster"/> a target at; empty when it needs none or has none.</summary>
    public static List<Vector2> For(CurrencyType booster)
    {
        var points = new List<Vector2>();
        switch (booster)
        {
            case CurrencyType.Booster1 when PlaceableManager.Instance is { } queue:
                foreach (var placeable in queue.PlaceablesInQueue)
                {
                    if (placeable.Row > 0 && PlaceableManager.TryGetBlasterFromPlaceable(placeable, out _) && PlaceableTap.ScreenPointOf(placeable) is { } point) points.Add(point);
                }

                break;
            case CurrencyType.Booster3 when DockManager.Instance is { } docks && Camera.Main is { } camera:
                foreach (var dock in docks.BlasterDocks)
                {
                    if (dock.DockedPlaceable is { } blaster && blaster.IsAlive()) points.Add(OnScreen(camera, blaster.Transform.Position + PlaceableTap.BodyOffset));
                }

                break;
            case CurrencyType.Booster4 when GridManager.Instance is { } grid && Camera.Main is { } camera:
                foreach (var target in grid.VisibleTargetables)
                {
                    if (target is VoxelController { IsTargetable: true } voxel && voxel.ColorType != ColorType.Golden) points.Add(OnScreen(camera, voxel.Transform.Position));
                }

                break;
        }

        return points;
    }

    private static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var point = camera.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }
}
