namespace VoxelVolley.Engine.Desktop;

/// <summary>Where a line of text sits across the rectangle it is drawn in.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
