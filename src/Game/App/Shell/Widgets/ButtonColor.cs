namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>The styled button's colour choices, indexes into its sprite and colour tables.</summary>
public enum ButtonColor
{
    Green = 0,
    Red = 1,
    Blue = 2,
    Yellow = 3,
    Purple = 4,
}
