using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>An integer box of grid cells: the lowest cell and the number of cells along each axis.</summary>
public readonly record struct GridBounds(Vector3Int Position, Vector3Int Size)
{
    public int CellCount => Size.X * Size.Y * Size.Z;

    /// <summary>The highest cell inside the box.</summary>
    public Vector3Int Max => Position + Size - Vector3Int.One;
}
