using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>
/// One visibility ray per index, cast from a lattice of points on the camera plane along the camera's forward
/// axis (all in board-local space). Each ray marks the empty cells it passes through and the first occupied
/// cell it meets, and reports that cell in <see cref="FirstHits"/>.
/// </summary>
/// <remarks>
/// Rays share <see cref="Grid"/> without locks. An empty cell only ever goes from 0 to -1 and an occupied one
/// only from 1 to 2, so the result does not depend on the order in which rays run; a ray that meets a cell
/// another ray already marked 2 stops there as it would have anyway. A ray writes a cell only when the value
/// changes: neighbouring rays on other cores cross the same cells, and a write to a cache line that every core
/// keeps reading costs far more than the read.
/// </remarks>
public sealed class FindVisibleGridCellsJob : IJobParallelFor
{
    /// <summary>Ray-grid values: 0 empty, 1 occupied, -1 empty and passed through, 2 occupied and seen first.</summary>
    public const int Empty = 0;
    public const int Occupied = 1;
    public const int PassedThrough = -1;
    public const int Seen = 2;

    /// <summary>The value of <see cref="FirstHits"/> for a ray that meets no occupied cell.</summary>
    public const int NoHit = -1;

    public int[] Grid = Array.Empty<int>();
    public Vector3 GridMinPosition;
    public Vector3Int GridSize;
    public Vector3 RayDirection;
    public Vector3 InverseRayDirection;
    public Vector3 ViewportBottomLeft;
    public Vector3 HorizontalStep;
    public Vector3 VerticalStep;
    public int HorizontalStepCount;

    /// <summary>Per ray, the flattened index of the cell it stopped at, or <see cref="NoHit"/>; every ray writes its own.</summary>
    public int[] FirstHits = Array.Empty<int>();

    public void Execute(int index)
    {
        FirstHits[index] = FirstHit(index);
    }

    private int FirstHit(int index)
    {
        var column = index % HorizontalStepCount;
        var row = index / HorizontalStepCount;
        var origin = ViewportBottomLeft + HorizontalStep * column + VerticalStep * row;
        if (!GridJobHelpers.InitializeDDAData(GridMinPosition, GridSize, origin, RayDirection, InverseRayDirection,
                out var cell, out var step, out var tDelta, out var tMax))
        {
            return NoHit;
        }

        var grid = Grid;
        var size = GridSize;
        while (true)
        {
            var i = GridJobHelpers.GetFlattenedGridCellIndex(cell, size);
            var value = grid[i];
            if (value >= Occupied)
            {
                if (value != Seen) grid[i] = Seen;
                return i;
            }

            if (value != PassedThrough) grid[i] = PassedThrough;
            if (!GridJobHelpers.ExecuteDDAStep(ref tMax, tDelta, ref cell, step, size)) return NoHit;
        }
    }
}
