using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop;

/// <summary>
/// The game scene's walk-through (<c>--script</c> with the default scene): the level the save starts in is played
/// by taps on the front blasters in the order the level stores, the success panel is held for
/// <see cref="PanelSeconds"/> so a person sees it, its claim button is tapped, and the next level loads. It plays
/// on the player's own save (give <c>--data-dir</c> to keep that apart) and needs a level in play: from the
/// home-screen level on, the game starts on the home screen and the walk-through stops with that reason.
/// </summary>
public static class SavedLevelPlay
{
    /// <summary>How long the success panel stays before the claim button is tapped, in seconds of game time.</summary>
    public const float PanelSeconds = 5f;

    public static SceneScript Script()
    {
        var way = new Queue<int>();
        long levelNumber = 0;
        SuccessPanelController? panel = null;
        var script = new SceneScript(Scenes.Boot)
            .WaitUntil(() => LoaderSceneManager.IsHandedOver(EngineRuntime.Current) && LevelManager.Instance is { IsInitialized: true }, "the game scene", 1200)
            .Check(() => !GameManager.IsMainMenuActive, "a level in play (the save is past the home-screen level, so the home screen opens)")
            .WaitUntil(() => PlaceableManager.Instance is { PlaceablesInQueue.Count: > 0 } && UIInputBlocker.Instance is { IsInputBlocked: false }, "the saved level ready for taps", 1200)
            .Do(() =>
            {
                levelNumber = LevelManager.LevelNumber.Value;
                foreach (var column in LevelManager.Instance!.CurrentLevel?.SolutionColumns ?? []) way.Enqueue(column);
                panel = SceneManager.FindObjectsOfType<SuccessPanelController>().FirstOrDefault();
            }, "read the level's stored way")
            .Check(() => way.Count > 0, "the level stores a way through its queue")
            .WaitFrames(40);
        return LevelPlay.TapThrough(script, way)
            .WaitUntil(() => panel?.successPopup is { IsVisible: true }, "the success panel", 5400)
            .WaitFrames((int)(PanelSeconds * 60f))
            .Tap(() => Centre(panel!.claimButton), "tap the claim button")
            .WaitUntil(() => LevelManager.LevelNumber.Value == levelNumber + 1 && PlaceableManager.Instance is { PlaceablesInQueue.Count: > 0 }, "the next level", 1200)
            .WaitFrames(30);
    }

    /// <summary>The middle of a button as the screen shows it; off the screen when there is none.</summary>
    private static Vector2 Centre(Button? button)
    {
        if (button?.Transform is not RectTransform rect) return new Vector2(-100f, -100f);
        // Without a window the layout runs only when pointer events arrive: it is brought up to date before it is read.
        Canvas.ForceUpdateCanvases();
        var area = RectTransformUtility.ScreenRect(rect, null);
        return new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
    }
}
