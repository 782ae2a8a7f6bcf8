using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Desktop;

/// <summary>
/// The --level option: once the game scene is active, shipped level N is played the way a level loaded without a
/// screen change is, through the level flow's developer entry.
/// </summary>
public static class LevelOption
{
    /// <summary>From the first frame on (on the game's main loop): waits for the game scene, then shows the board of level <paramref name="levelNumber"/> (1-based).</summary>
    public static void Start(EngineRuntime runtime, int levelNumber) =>
        runtime.MainThread.Post(_ => ShowWhenReadyAsync(runtime, levelNumber).Forget(), null);

    private static async Task ShowWhenReadyAsync(EngineRuntime runtime, int levelNumber)
    {
        try
        {
            while (!LoaderSceneManager.IsHandedOver(runtime))
            {
                if (runtime.App.IsQuitting) return;
                await GameTask.NextFrame(runtime.App.QuitToken);
            }
        }
        catch (OperationCanceledException)
        {
            // The run ended before the game scene was reached: there is no board to show.
            return;
        }

        var level = LevelManager.Instance?.GetLevelData(levelNumber - 1, includeRemoteLevels: false);
        if (level is null)
        {
            Log.Error($"--level {levelNumber}: the shipped catalogue has no such level.");
            return;
        }

        LoadBoard(level);
    }

    /// <summary>Plays the record as a level loaded without a screen change: the developer entry of the level flow.</summary>
    public static void LoadBoard(SoLevelData level) => LevelManager.Instance?.LoadLevelExternally(level);
}
