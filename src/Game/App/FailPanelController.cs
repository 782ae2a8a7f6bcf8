using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>The panel shown when a level is lost.</summary>
public class FailPanelController : Behaviour
{
    /// <summary>How the player leaves a level.</summary>
    public enum GameExitOptions
    {
        Quit = 0,
        Retry = 1,
        ReturnToPreGame = 2,
    }
}
