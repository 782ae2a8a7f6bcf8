using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App;

/// <summary>The panel shown when a level is lost.</summary>
public class FailPanelController : Behaviour
{
    private const string LevelBasePlayOnUseCountKey = "LevelBasePlayOnUseCount";

    /// <summary>Play-ons taken in the current attempt at the level.</summary>
    public static int levelBasePlayOnUseCount
    {
        get => SaveManager.GetInt(LevelBasePlayOnUseCountKey, 0);
        set => SaveManager.SetInt(LevelBasePlayOnUseCountKey, value);
    }

    /// <summary>How the player leaves a level.</summary>
    public enum GameExitOptions
    {
        Quit = 0,
        Retry = 1,
        ReturnToPreGame = 2,
    }
}
