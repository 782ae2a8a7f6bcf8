namespace VoxelVolley.Engine;

/// <summary>Where a canvas lives: on top of the screen, on a plane in front of a camera, or in the world.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels after the 3D passes; one canvas unit is 1 / scale factor pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed on a plane <see cref="Canvas.PlaneDistance"/> in front of <see cref="Canvas.WorldCamera"/>, filling its view.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the scene like any object; its transform is set by the game.</summary>
    WorldSpace = 2,
}
