using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level;

/// <summary>
/// Starts the game scene and turns level-flow requests into level changes, a scene manager.
/// </summary>
[ExecutionOrder(ExecutionOrders.GameManager)]
public sealed class GameManager : SingletonBehaviour<GameManager>
{
    /// <summary>True while the player is inside a level, so that a killed app can be told at the next start.</summary>
    public static readonly SavedBool UserWasInGameOnPreviousSession = new("UserWasInGameOnPreviousSession", false);

    /// <summary>The home screen is unlocked: the level number has reached the main-menu level. Below it levels follow each other.</summary>
    public static bool IsMainMenuActive => LevelManager.LevelNumber.Value >= ZelvConstants.ContentUnfolding.MainMenuLevel;

    /// <summary>The game scene has started: the loading screen may play its opening reveal.</summary>
    protected override void Start() => EventManager.OnGameLoaded.Raise();
}
