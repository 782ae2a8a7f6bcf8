using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>
/// One ray through the ray grid to the first cell that was occupied at the last refill. It only reads the
/// grid, and only tests for "occupied", which the visibility rays never change, so it may run while a
/// visibility pass is writing.
/// </summary>
public sealed class RaycastJob : IJob
{
    /// <summary>Cell x, y, z in array coordinates and the flattened index; all -1 when nothing was hit.</summary>
    public readonly int[] HitCell = { -1, -1, -1, -1 };

    public int[] Grid = Array.Empty<int>();
    public Vector3 RayOrigin;
    public Vector3 GridMinPosition;
    public Vector3Int GridSize;
    public Vector3 RayDirection;

    public void Execute()
    {
        HitCell.AsSpan().Fill(-1);
        var inverse = new Vector3(Inverse(RayDirection.X), Inverse(RayDirection.Y), Inverse(RayDirection.Z));
        if (!GridJobHelpers.InitializeDDAData(GridMinPosition, GridSize, RayOrigin, RayDirection, inverse,
                out var cell, out var step, out var tDelta, out var tMax))
        {
            return;
        }

        while (true)
        {
            var index = GridJobHelpers.GetFlattenedGridCellIndex(cell, GridSize);
            if (Grid[index] >= FindVisibleGridCellsJob.Occupied)
            {
                HitCell[0] = cell.X;
                HitCell[1] = cell.Y;
                HitCell[2] = cell.Z;
                HitCell[3] = index;
                return;
            }

            if (!GridJobHelpers.ExecuteDDAStep(ref tMax, tDelta, ref cell, step, GridSize)) return;
        }
    }

    private static float Inverse(float d) => MathF.Abs(d) >= 1e-8f ? 1f / d : 1e8f;
}
