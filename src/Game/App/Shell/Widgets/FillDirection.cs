namespace VoxelVolley.Game.App.Shell.Widgets;

/// <summary>The way a <see cref="SlicedFilledImage"/> fills: from the left edge to the right, and so on.</summary>
public enum FillDirection
{
    Right = 0,
    Left = 1,
    Up = 2,
    Down = 3,
}
