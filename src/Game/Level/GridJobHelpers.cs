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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
        // Per axis in plain floats with plain comparisons: this runs once for each of a pass's 22,500 rays, and
        // the vector and Math forms of min and max (which order -0 below +0 and carry NaN through) cost several
        // times as much. The inputs are finite, and an entry distance of -0 instead of +0 leads to the same cell
        // and stepping state.
        float o0 = rayOrigin.X, o1 = rayOrigin.Y, o2 = rayOrigin.Z;
        float i0 = inverseRayDirection.X, i1 = inverseRayDirection.Y, i2 = inverseRayDirection.Z;
        float m0 = gridMinPosition.X, m1 = gridMinPosition.Y, m2 = gridMinPosition.Z;
        float a0 = (m0 - o0) * i0, b0 = (m0 + gridSize.X - o0) * i0;
        float a1 = (m1 - o1) * i1, b1 = (m1 + gridSize.Y - o1) * i1;
        float a2 = (m2 - o2) * i2, b2 = (m2 + gridSize.Z - o2) * i2;
        var tEnter = Greater(Greater(Lesser(a0, b0), Lesser(a1, b1)), Lesser(a2, b2));
        var tExit = Lesser(Lesser(Greater(a0, b0), Greater(a1, b1)), Greater(a2, b2));
        var t = Greater(tEnter, 0f);
        if (tExit < t)
        {
            currentCell = default;
            step = default;
            tDelta = default;
            tMax = default;
            return false;
        }

        float l0 = o0 + rayDirection.X * t - m0, l1 = o1 + rayDirection.Y * t - m1, l2 = o2 + rayDirection.Z * t - m2;
        int c0 = Math.Clamp((int)MathF.Floor(l0), 0, gridSize.X - 1);
        int c1 = Math.Clamp((int)MathF.Floor(l1), 0, gridSize.Y - 1);
        int c2 = Math.Clamp((int)MathF.Floor(l2), 0, gridSize.Z - 1);
        int s0 = rayDirection.X > 0f ? 1 : -1, s1 = rayDirection.Y > 0f ? 1 : -1, s2 = rayDirection.Z > 0f ? 1 : -1;
        float d0 = MathF.Abs(i0), d1 = MathF.Abs(i1), d2 = MathF.Abs(i2);
        currentCell = new Vector3Int(c0, c1, c2);
        step = new Vector3Int(s0, s1, s2);
        tDelta = new Vector3(d0, d1, d2);
        tMax = new Vector3(
            d0 * (s0 > 0 ? c0 + 1 - l0 : l0 - c0),
            d1 * (s1 > 0 ? c1 + 1 - l1 : l1 - c1),
            d2 * (s2 > 0 ? c2 + 1 - l2 : l2 - c2));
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
    private static float Lesser(float a, float b) => a < b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Greater(float a, float b) => a > b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetFlattenedGridCellIndex(Vector3Int cell, Vector3Int gridSize) =>
        cell.X + gridSize.X * (cell.Y + cell.Z * gridSize.Y);
}
