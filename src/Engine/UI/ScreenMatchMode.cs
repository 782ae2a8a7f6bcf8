namespace VoxelVolley.Engine;

/// <summary>How a root canvas scales its reference resolution to the screen.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends (logarithmically) between matching the width (0) and the height (1) by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>
    /// The whole reference rectangle always fits: the canvas is at least the reference size on both axes. On a
    /// screen taller than the reference (every modern phone) this is matching the width; on a wider one (a desktop
    /// window, a tablet) it is matching the height, so a full-height popup is never cut off.
    /// </summary>
    Expand = 1,

    /// <summary>The canvas is at most the reference size on both axes (the reference is cropped on one).</summary>
    Shrink = 2,
}
