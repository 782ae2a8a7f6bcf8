using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>
/// One visibility ray per index, cast from a lattice of points on the camera plane along the camera's forward
/// axis (all in board-local space). Each ray marks the empty cells it passes through and the first occupied
/// cell it meets.
/// </summary>
/// <remarks>
/// Rays share <see cref="Grid"/> without locks. An empty cell only ever goes from 0 to -1 and an occupied one
/// only from 1 to 2, so the result does not depend on the order in which rays run; a ray that meets a cell
/// another ray already marked 2 stops there as it would have anyway.
/// </remarks>
public sealed class FindVisibleGridCellsJob : IJobParallelFor
{
    /// <summary>Ray-grid values: 0 empty, 1 occupied, -1 empty and passed through, 2 occupied and seen first.</summary>
    public const int Empty = 0;
    public const int Occupied = 1;
    public const int PassedThrough = -1;
    public const int Seen = 2;

    public int[] Grid = Array.Empty<int>();
    public Vector3 GridMinPosition;
    public Vector3Int GridSize;
    public Vector3 RayDirection;
    public Vector3 InverseRayDirection;
    public Vector3 ViewportBottomLeft;
    public Vector3 HorizontalStep;
    public Vector3 VerticalStep;
    public int HorizontalStepCount;

    public void Execute(int index)
    {
        var column = index % HorizontalStepCount;
        var row = index / HorizontalStepCount;
        var origin = ViewportBottomLeft + HorizontalStep * column + VerticalStep * row;
        if (!GridJobHelpers.InitializeDDAData(GridMinPosition, GridSize, origin, RayDirection, InverseRayDirection,
                out var cell, out var step, out var tDelta, out var tMax))
        {
            return;
        }

        var grid = Grid;
        var size = GridSize;
        while (true)
        {
            var i = GridJobHelpers.GetFlattenedGridCellIndex(cell, size);
            if (grid[i] >= Occupied)
            {
                grid[i] = Seen;
                return;
            }

            grid[i] = PassedThrough;
            if (!GridJobHelpers.ExecuteDDAStep(ref tMax, tDelta, ref cell, step, size)) return;
        }
    }
}
