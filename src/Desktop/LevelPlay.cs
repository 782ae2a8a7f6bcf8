using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop;

/// <summary>
/// One shipped level played by taps, for a person to watch (and a screenshot to show): the game starts through
/// its loading screen, level 4 is loaded as the developer entry does, and the walk-through taps the front
/// blaster of each column the level's stored way through the queue names, waiting for a free dock each time,
/// until the level is won. Three taps in (about frame 330 at 60 frames per second) bullets are in flight.
/// </summary>
public static class LevelPlay
{
    public const string Name = "level-play";

    /// <summary>The shipped level the walk-through plays unless --level names another.</summary>
    public const int LevelNumber = 4;

    public static void Build(Scene scene)
    {
        var starter = new GameObject("Level Play").AddComponent<Starter>();
        SceneManager.DontDestroyOnLoad(starter.GameObject);
    }

    /// <summary>The most taps the walk-through makes: more than any shipped level has blasters.</summary>
    public const int MaxTaps = 48;

    public static SceneScript Script() => Script(LevelNumber);

    /// <summary>The walk-through of shipped level <paramref name="levelNumber"/> (1-based).</summary>
    public static SceneScript Script(int levelNumber)
    {
        var way = new Queue<int>();
        var script = new SceneScript(Name)
            .WaitUntil(() => LoaderSceneManager.IsHandedOver(EngineRuntime.Current) && LevelManager.Instance is { IsInitialized: true }, "the game scene", 1200)
            .Do(() =>
            {
                var level = LevelManager.Instance!.GetLevelData(levelNumber - 1, includeRemoteLevels: false) ?? throw new InvalidOperationException($"There is no shipped level {levelNumber}.");
                foreach (var column in level.SolutionColumns ?? []) way.Enqueue(column);
                LevelManager.Instance.LoadLevelExternally(level);
            }, "level " + levelNumber + " loads")
            .WaitFrames(60);
        return TapThrough(script, way).WaitUntil(() => LevelStateManager.Instance is { RemainingTargetables: <= 0 }, "every target destroyed", 5400)
            .WaitFrames(60);
    }

    /// <summary>
    /// Adds the taps on the front blaster of each column of <paramref name="way"/> (filled by an earlier step), each
    /// once a dock is free for it, until the way ends or the level's win sequence empties the queue itself.
    /// </summary>
    public static SceneScript TapThrough(SceneScript script, Queue<int> way)
    {
        VoxelVolley.Game.Play.Blasters.BlasterController? next = null;
        for (var tap = 0; tap < MaxTaps; tap++)
        {
            script.WaitUntil(() => way.Count == 0 || LevelStateManager.Instance is { IsWinSequenceStarted: true } || (FrontBlaster(way.Peek()) is { } b && DockManager.Instance!.CanPlaceBlaster(b)), "a free dock for the next column", 3600)
                .WaitFrames(tap < 3 ? 20 : 2)
                .Do(() => next = way.Count > 0 ? FrontBlaster(way.Dequeue()) : null, "take the next column")
                .Tap(() => next.IsAlive() ? ScreenPoint(next) : new Vector2(-100f, -100f), "tap its front blaster");
        }

        return script;
    }

    /// <summary>The blaster a tap on the column's front takes: the front blaster, or the one a generator standing there offers.</summary>
    private static VoxelVolley.Game.Play.Blasters.BlasterController? FrontBlaster(int column)
    {
        var front = PlaceableManager.Instance?.PlaceablesInQueue.Where(p => p.Column == column).MinBy(p => p.Row);
        return PlaceableManager.TryGetBlasterFromPlaceable(front, out var blaster) ? blaster : null;
    }

    private static Vector2 ScreenPoint(BasePlaceableController placeable)
    {
        var point = Camera.Main!.WorldToScreenPoint(placeable.Transform.Position + new Vector3(0f, 0.25f, 0f));
        return new Vector2(point.X, point.Y);
    }

    private sealed class Starter : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene(GameBoot.LoaderScene);
    }
}
