using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.DevTools;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop;

/// <summary>
/// One shipped level played by taps, for a person to watch (and a screenshot to show): the game starts through
/// its loading screen, level 4 is loaded as the developer entry does, and the walk-through taps the front
/// blaster of each column the level's stored way through the queue names, as the level check's replay does,
/// until the level is won. The walk-through starts past the tutorials, which would wait for a person.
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

    public static SceneScript Script() => Script(LevelNumber);

    /// <summary>The walk-through of shipped level <paramref name="levelNumber"/> (1-based).</summary>
    public static SceneScript Script(int levelNumber)
    {
        SoLevelData? level = null;
        var script = new SceneScript(Name)
            .Do(TutorialManager.SuppressTutorials, "start past the tutorials")
            .WaitUntil(() => LoaderSceneManager.IsHandedOver(EngineRuntime.Current) && LevelManager.Instance is { IsInitialized: true }, "the game scene", 1200)
            .Do(() =>
            {
                level = LevelManager.Instance!.GetLevelData(levelNumber - 1, includeRemoteLevels: false) ?? throw new InvalidOperationException($"There is no shipped level {levelNumber}.");
                LevelManager.Instance.LoadLevelExternally(level);
            }, "level " + levelNumber + " loads")
            .WaitFrames(60);
        return TapThrough(script, () => level).WaitUntil(() => LevelStateManager.Instance is { RemainingTargetables: <= 0 }, "every target destroyed", 5400)
            .WaitFrames(60);
    }

    /// <summary>
    /// Adds the taps through <paramref name="level"/>'s stored way (read when the step runs): the solution replay
    /// taps the front of each stored column through the pointer, again a moment later while the game refuses it (no
    /// free dock yet, a trap swinging), passes over a column that has emptied meanwhile (a bomb took its blasters)
    /// and stops once the level's win sequence empties the queue itself.
    /// </summary>
    private static SceneScript TapThrough(SceneScript script, Func<SoLevelData?> level)
    {
        SolutionReplay? replay = null;
        return script
            .Do(() => replay = SolutionReplay.Start(level() ?? throw new InvalidOperationException("There is no level to play.")), "replay the level's stored way")
            .WaitUntil(() => replay!.IsFinished, "every stored tap made", 60 * 180)
            .Do(() => replay!.Stop(), "end the replay");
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
