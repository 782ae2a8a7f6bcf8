namespace VoxelVolley.Engine;

/// <summary>
/// One graphic in the frame's draw order, with what its ancestors add: the canvas-group alpha and raycast
/// flag, the screen-space clip of the masks above it, and whether it is drawn at all (a hidden mask graphic
/// still takes hits), and the innermost mask above it that is shaped like its sprite (a round avatar), whose
/// opaque pixels bound where it can be hit.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas RootCanvas, Canvas SortCanvas, Camera? Camera, float Alpha, bool BlocksRaycasts, Rect? Clip, bool Visible, Image? ShapeMask = null);
