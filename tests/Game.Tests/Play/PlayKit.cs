using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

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

    /// <summary>A tap at the middle of a UI rectangle (a button) as the screen shows it.</summary>
    public static void Tap(HeadlessHost host, RectTransform rect)
    {
        // Headless, the layout runs only when pointer events arrive: it is brought up to date before it is read.
        host.RunOnMainThread(Canvas.ForceUpdateCanvases);
        var area = RectTransformUtility.ScreenRect(rect, null);
        Tap(host, new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f));
    }

    /// <summary>
    /// Taps the front blaster of each column of the level's stored solution in turn, each once the dock row can
    /// take it, until the list ends or the win sequence starts; returns the number of taps.
    /// </summary>
    public static int PlaySolution(HeadlessHost host, SoLevelData level, float pause = 0f)
    {
        var taps = 0;
        foreach (var column in level.SolutionColumns!)
        {
            var front = FrontOf(column);
            if (front is null) continue;
            Assert.True(host.StepUntil(() => LevelStateManager.Instance!.IsWinSequenceStarted || DockManager.Instance!.CanPlaceBlaster(front), maxFrames: 60 * 60), $"column {column} never became placeable");
            if (LevelStateManager.Instance!.IsWinSequenceStarted) break;
            host.Step(6);
            Tap(host, front);
            taps++;
            Assert.True(front.IsBeingPlacedToDock || front.IsPlacedToDock, $"the tap on {front.Id} did not place it");
            if (pause > 0f) host.StepSeconds(pause);
        }

        return taps;
    }

    /// <summary>The blaster a tap on the column's front takes: the front blaster, or the blaster a generator there offers.</summary>
    public static BlasterController? FrontOf(int column)
    {
        if (PlaceableManager.Instance!.GetFrontBlaster(column) is { } blaster) return blaster;
        var front = PlaceableManager.Instance.PlaceablesInQueue.Where(p => p.Column == column).MinBy(p => p.Row);
        return PlaceableManager.TryGetBlasterFromPlaceable(front, out var offered) ? offered : null;
    }

    /// <summary>Plays a record from the main loop as a level loaded without a screen change: the board at its authored pose.</summary>
    public static void LoadExternally(HeadlessHost host, SoLevelData level) =>
        host.RunOnMainThread(() => LevelManager.Instance!.LoadLevelExternally(level));
}
