using System.Numerics;
using System.Runtime.CompilerServices;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>
/// The voxel traversal shared by the visibility rays and the grid raycast (Amanatides and Woo): enter the grid
/// box by the slab test, then step one cell at a time across whichever cell face the ray reaches first.
/// </summary>
public static class GridJobHelpers
{
    /// <summary>
    /// Places the ray at its entry into the box [gridMinPosition, gridMinPosition + gridSize] (or at its origin
    /// when it starts inside) and prepares the stepping state. False, with every output zero, when the ray
    /// misses the box or the box lies behind it.
    /// </summary>
    public static bool InitializeDDAData(
        Vector3 gridMinPosition,
        Vector3Int gridSize,
        Vector3 rayOrigin,
        Vector3 rayDirection,
        Vector3 inverseRayDirection,
        out Vector3Int currentCell,
        out Vector3Int step,
        out Vector3 tDelta,
        out Vector3 tMax)
    {
        var boxMax = gridMinPosition + new Vector3(gridSize.X, gridSize.Y, gridSize.Z);
        var t1 = (gridMinPosition - rayOrigin) * inverseRayDirection;
        var t2 = (boxMax - rayOrigin) * inverseRayDirection;
        var tMin = Vector3.Min(t1, t2);
        var tFar = Vector3.Max(t1, t2);
        var tEnter = MathF.Max(MathF.Max(tMin.X, tMin.Y), tMin.Z);
        var tExit = MathF.Min(MathF.Min(tFar.X, tFar.Y), tFar.Z);
        if (tExit < MathF.Max(tEnter, 0f))
        {
            currentCell = default;
            step = default;
            tDelta = default;
            tMax = default;
            return false;
        }

        var t = MathF.Max(tEnter, 0f);
        var local = rayOrigin + rayDirection * t - gridMinPosition;
        currentCell = new Vector3Int(
            Math.Clamp((int)MathF.Floor(local.X), 0, gridSize.X - 1),
            Math.Clamp((int)MathF.Floor(local.Y), 0, gridSize.Y - 1),
            Math.Clamp((int)MathF.Floor(local.Z), 0, gridSize.Z - 1));
        step = new Vector3Int(rayDirection.X > 0f ? 1 : -1, rayDirection.Y > 0f ? 1 : -1, rayDirection.Z > 0f ? 1 : -1);
        tDelta = Vector3.Abs(inverseRayDirection);
        tMax = new Vector3(
            tDelta.X * (step.X > 0 ? currentCell.X + 1 - local.X : local.X - currentCell.X),
            tDelta.Y * (step.Y > 0 ? currentCell.Y + 1 - local.Y : local.Y - currentCell.Y),
            tDelta.Z * (step.Z > 0 ? currentCell.Z + 1 - local.Z : local.Z - currentCell.Z));
        return true;
    }

    /// <summary>
    /// Moves to the next cell across the nearest face; on a tie z goes before y before x. True while the new
    /// cell is inside the grid.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ExecuteDDAStep(ref Vector3 tMax, Vector3 tDelta, ref Vector3Int currentCell, Vector3Int step, Vector3Int gridSize)
    {
        int x = currentCell.X, y = currentCell.Y, z = currentCell.Z;
        if (tMax.X < tMax.Y)
        {
            if (tMax.X < tMax.Z)
            {
                x += step.X;
                tMax.X += tDelta.X;
            }
            else
            {
                z += step.Z;
                tMax.Z += tDelta.Z;
            }
        }
        else if (tMax.Y < tMax.Z)
        {
            y += step.Y;
            tMax.Y += tDelta.Y;
        }
        else
        {
            z += step.Z;
            tMax.Z += tDelta.Z;
        }

        currentCell = new Vector3Int(x, y, z);
        return (uint)x < (uint)gridSize.X && (uint)y < (uint)gridSize.Y && (uint)z < (uint)gridSize.Z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetFlattenedGridCellIndex(Vector3Int cell, Vector3Int gridSize) =>
        cell.X + gridSize.X * (cell.Y + cell.Z * gridSize.Y);
}
