using VoxelVolley.Engine;

namespace VoxelVolley.Game.App;

/// <summary>The panel shown when a level is lost; its offers and buttons come with the fail panel.</summary>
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
