namespace VoxelVolley.Game.App.Shell;

/// <summary>Where a home-screen feature's button goes in the side-button row.</summary>
public enum MenuItemEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
}
