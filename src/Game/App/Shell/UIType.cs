namespace VoxelVolley.Game.App.Shell;

/// <summary>The HUD pieces that slide in and out with their <see cref="UiElementHider"/>.</summary>
public enum UIType
{
    Settings = 0,
    Coin = 1,
    Booster = 2,
    Profile = 3,
    BottomMenuBar = 4,
    LevelProgress = 5,
    SpeedUp = 6,
}
