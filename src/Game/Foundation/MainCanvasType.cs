namespace VoxelVolley.Game.Foundation;

/// <summary>The two main screens: the home screen with its pages, and the level screen.</summary>
public enum MainCanvasType
{
    PreGame = 0,
    InGameCore = 1,
}
