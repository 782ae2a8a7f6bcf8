namespace VoxelVolley.Game.App;

/// <summary>How far <see cref="GameBoot.StartHeadless"/> runs the start before it hands the host back.</summary>
public enum GameBootStage
{
    /// <summary>The loader scene is built and its managers are awake; the game scene is not loaded.</summary>
    LoaderScene,

    /// <summary>The loader has handed over and the loading screen has played out: the game scene is active with its managers.</summary>
    GameScene,
}
