namespace VoxelVolley.Game.App.Shell;

/// <summary>The bottom-menu pages of the home screen; <see cref="Lock"/> names no page.</summary>
public enum PageButtonType
{
    Lock = 0,
    Home = 1,
    Shop = 2,
    Journey = 3,
}
