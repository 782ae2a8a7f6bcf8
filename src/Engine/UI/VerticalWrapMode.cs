namespace VoxelVolley.Engine;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit wholly inside the rectangle are not shown.</summary>
    Truncate = 0,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow = 1,
}
