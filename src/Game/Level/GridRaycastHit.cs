using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>What a ray through the board grid met first: the cell, and (when asked for) the world point and face normal.</summary>
public struct GridRaycastHit
{
    public Vector3Int CellCoordinates;

    public Vector3 Point;

    public Vector3 Normal;

    /// <summary>The hit cell of the current level's grid.</summary>
    public readonly GridCell Cell =>
        (GridManager.Instance ?? throw new InvalidOperationException("There is no board grid to read the hit cell from."))
            .GetGridCell(CellCoordinates);
}
