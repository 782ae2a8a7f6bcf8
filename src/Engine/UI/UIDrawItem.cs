namespace VoxelVolley.Engine;

/// <summary>
/// One graphic in the frame's draw order, with what its ancestors add: the canvas-group alpha and raycast
/// flag, the screen-space clip of the masks above it, and whether it is drawn at all (a hidden mask graphic
/// still takes hits).
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas RootCanvas, Canvas SortCanvas, Camera? Camera, float Alpha, bool BlocksRaycasts, Rect? Clip, bool Visible);
