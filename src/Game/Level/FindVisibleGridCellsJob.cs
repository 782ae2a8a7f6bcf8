using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level;

/// <summary>
/// The visibility rays, cast from a lattice of points on the camera plane along the camera's forward axis (all in
/// board-local space), <see cref="RaysPerGroup"/> neighbours of a lattice row per index. Each ray marks the empty
/// cells it passes through and the first occupied cell it meets, and reports that cell in <see cref="FirstHits"/>.
/// </summary>
/// <remarks>
/// Rays share <see cref="Grid"/> without locks. An empty cell only ever goes from 0 to -1 and an occupied one
/// only from 1 to 2, so the result does not depend on the order in which rays run; a ray that meets a cell
/// another ray already marked 2 stops there as it would have anyway. A ray writes a cell only when the value
/// changes: neighbouring rays on other cores cross the same cells, and a write to a cache line that every core
/// keeps reading costs far more than the read.
/// <para>
/// Where the processor has 256-bit vectors a group's rays are traced side by side, one per lane, with the same
/// float operations in the same order as one ray alone (no fused multiply-adds, the same comparisons for the
/// slab test and the steps), so every ray stops at the same cell and marks the same cells; the lanes only stop
/// one branch per step from being mispredicted and the setup from being paid ray by ray, which was most of a
/// headless game's time in play.
/// </para>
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

    /// <summary>Rays traced by one index: neighbours on a lattice row.</summary>
    public const int RaysPerGroup = 8;

    public int[] Grid = Array.Empty<int>();
    public Vector3 GridMinPosition;
    public Vector3Int GridSize;
    public Vector3 RayDirection;
    public Vector3 InverseRayDirection;
    public Vector3 ViewportBottomLeft;
    public Vector3 HorizontalStep;
    public Vector3 VerticalStep;
    public int HorizontalStepCount;

    /// <summary>Rays of the pass: index k of the lattice is column k mod <see cref="HorizontalStepCount"/> of row k div it.</summary>
    public int RayCount;

    /// <summary>Whether a group's rays run side by side in vector lanes; off, each runs alone (the same results).</summary>
    public bool UsesVectorLanes = Vector256.IsHardwareAccelerated;

    /// <summary>Per ray, the flattened index of the cell it stopped at, or <see cref="NoHit"/>; every ray writes its own.</summary>
    public int[] FirstHits = Array.Empty<int>();

    /// <summary>Indices to schedule for <see cref="RayCount"/> rays.</summary>
    public int GroupCount => (RayCount + RaysPerGroup - 1) / RaysPerGroup;

    /// <summary>Casts the rays of group <paramref name="group"/>.</summary>
    public void Execute(int group)
    {
        var first = group * RaysPerGroup;
        var end = Math.Min(first + RaysPerGroup, RayCount);
        // The lanes read cells kept inside the array without a bounds check of their own: a grid shorter than its
        // size says takes the lone rays, which fail on the first cell outside it as they always did.
        if (UsesVectorLanes && Grid.Length > 0 && Grid.Length >= (long)GridSize.X * GridSize.Y * GridSize.Z)
        {
            CastSideBySide(first, end);
            return;
        }

        for (var index = first; index < end; index++) FirstHits[index] = FirstHit(index);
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

    /// <summary>
    /// The rays <paramref name="first"/> to <paramref name="end"/> (at most <see cref="RaysPerGroup"/>) in vector
    /// lanes: the setup of <see cref="GridJobHelpers.InitializeDDAData"/> and the steps of
    /// <see cref="GridJobHelpers.ExecuteDDAStep"/>, lane by lane as a lone ray computes them.
    /// </summary>
    private void CastSideBySide(int first, int end)
    {
        var grid = Grid;
        var size = GridSize;
        var columns = HorizontalStepCount;

        // Column and row of each lane, as index % columns and index / columns would give them.
        var column = Vector256.Create(first % columns) + Vector256<int>.Indices;
        var row = Vector256.Create(first / columns);
        var wrapped = Vector256.GreaterThanOrEqual(column, Vector256.Create(columns));
        while (wrapped != Vector256<int>.Zero)
        {
            column -= Vector256.Create(columns) & wrapped;
            row += Vector256<int>.One & wrapped;
            wrapped = Vector256.GreaterThanOrEqual(column, Vector256.Create(columns));
        }

        var inPass = Vector256.LessThan(Vector256.Create(first) + Vector256<int>.Indices, Vector256.Create(end));
        var columnSteps = Vector256.ConvertToSingle(column);
        var rowSteps = Vector256.ConvertToSingle(row);

        // origin = ViewportBottomLeft + HorizontalStep * column + VerticalStep * row, per axis.
        var o0 = Vector256.Create(ViewportBottomLeft.X) + Vector256.Create(HorizontalStep.X) * columnSteps + Vector256.Create(VerticalStep.X) * rowSteps;
        var o1 = Vector256.Create(ViewportBottomLeft.Y) + Vector256.Create(HorizontalStep.Y) * columnSteps + Vector256.Create(VerticalStep.Y) * rowSteps;
        var o2 = Vector256.Create(ViewportBottomLeft.Z) + Vector256.Create(HorizontalStep.Z) * columnSteps + Vector256.Create(VerticalStep.Z) * rowSteps;

        float m0 = GridMinPosition.X, m1 = GridMinPosition.Y, m2 = GridMinPosition.Z;
        var i0 = Vector256.Create(InverseRayDirection.X);
        var i1 = Vector256.Create(InverseRayDirection.Y);
        var i2 = Vector256.Create(InverseRayDirection.Z);
        var a0 = (Vector256.Create(m0) - o0) * i0;
        var b0 = (Vector256.Create(m0 + size.X) - o0) * i0;
        var a1 = (Vector256.Create(m1) - o1) * i1;
        var b1 = (Vector256.Create(m1 + size.Y) - o1) * i1;
        var a2 = (Vector256.Create(m2) - o2) * i2;
        var b2 = (Vector256.Create(m2 + size.Z) - o2) * i2;
        var tEnter = Greater(Greater(Lesser(a0, b0), Lesser(a1, b1)), Lesser(a2, b2));
        var tExit = Lesser(Lesser(Greater(a0, b0), Greater(a1, b1)), Greater(a2, b2));
        var t = Greater(tEnter, Vector256<float>.Zero);
        var active = ~Vector256.LessThan(tExit, t).AsInt32() & inPass;

        var l0 = o0 + Vector256.Create(RayDirection.X) * t - Vector256.Create(m0);
        var l1 = o1 + Vector256.Create(RayDirection.Y) * t - Vector256.Create(m1);
        var l2 = o2 + Vector256.Create(RayDirection.Z) * t - Vector256.Create(m2);
        var x = Cell(l0, size.X);
        var y = Cell(l1, size.Y);
        var z = Cell(l2, size.Z);
        int s0 = RayDirection.X > 0f ? 1 : -1, s1 = RayDirection.Y > 0f ? 1 : -1, s2 = RayDirection.Z > 0f ? 1 : -1;
        var d0 = Vector256.Create(MathF.Abs(InverseRayDirection.X));
        var d1 = Vector256.Create(MathF.Abs(InverseRayDirection.Y));
        var d2 = Vector256.Create(MathF.Abs(InverseRayDirection.Z));
        var tx = d0 * (s0 > 0 ? Vector256.ConvertToSingle(x + Vector256<int>.One) - l0 : l0 - Vector256.ConvertToSingle(x));
        var ty = d1 * (s1 > 0 ? Vector256.ConvertToSingle(y + Vector256<int>.One) - l1 : l1 - Vector256.ConvertToSingle(y));
        var tz = d2 * (s2 > 0 ? Vector256.ConvertToSingle(z + Vector256<int>.One) - l2 : l2 - Vector256.ConvertToSingle(z));

        var stepX = Vector256.Create(s0);
        var stepY = Vector256.Create(s1);
        var stepZ = Vector256.Create(s2);
        var moveX = Vector256.Create(s0);
        var moveY = Vector256.Create(s1 * size.X);
        var moveZ = Vector256.Create(s2 * size.X * size.Y);
        var sizeX = Vector256.Create(size.X).AsUInt32();
        var sizeY = Vector256.Create(size.Y).AsUInt32();
        var sizeZ = Vector256.Create(size.Z).AsUInt32();
        var lastCell = Vector256.Create(grid.Length - 1);
        var cell = x + Vector256.Create(size.X) * (y + z * Vector256.Create(size.Y));
        var hits = Vector256.Create(NoHit);
        ref var cells = ref MemoryMarshal.GetArrayDataReference(grid);

        while (active != Vector256<int>.Zero)
        {
            // Every lane reads a cell of the grid (a lane that has left it reads one that is ignored), so what a
            // lane reads never waits on whether the lane is still going.
            var read = Vector256.Min(Vector256.Max(cell, Vector256<int>.Zero), lastCell);
            var value = Vector256.Create(
                Unsafe.Add(ref cells, read.GetElement(0)), Unsafe.Add(ref cells, read.GetElement(1)),
                Unsafe.Add(ref cells, read.GetElement(2)), Unsafe.Add(ref cells, read.GetElement(3)),
                Unsafe.Add(ref cells, read.GetElement(4)), Unsafe.Add(ref cells, read.GetElement(5)),
                Unsafe.Add(ref cells, read.GetElement(6)), Unsafe.Add(ref cells, read.GetElement(7)));
            var stopped = Vector256.GreaterThanOrEqual(value, Vector256.Create(Occupied)) & active;
            var marked = ~Vector256.Equals(value, Vector256.Create(PassedThrough)) & active & ~stopped;
            if ((stopped | marked) != Vector256<int>.Zero)
            {
                Mark(grid, cell, value, marked.ExtractMostSignificantBits(), stopped.ExtractMostSignificantBits());
                hits = Vector256.ConditionalSelect(stopped, cell, hits);
                active &= ~stopped;
            }

            // The step of ExecuteDDAStep: x when it is nearest, else y when it is nearer than z, else z.
            var xBeforeY = Vector256.LessThan(tx, ty).AsInt32();
            var alongX = xBeforeY & Vector256.LessThan(tx, tz).AsInt32();
            var alongY = ~xBeforeY & Vector256.LessThan(ty, tz).AsInt32();
            var alongZ = ~(alongX | alongY);
            x += stepX & alongX;
            y += stepY & alongY;
            z += stepZ & alongZ;
            tx = Vector256.ConditionalSelect(alongX.AsSingle(), tx + d0, tx);
            ty = Vector256.ConditionalSelect(alongY.AsSingle(), ty + d1, ty);
            tz = Vector256.ConditionalSelect(alongZ.AsSingle(), tz + d2, tz);
            cell += (moveX & alongX) + (moveY & alongY) + (moveZ & alongZ);
            var left = Vector256.GreaterThanOrEqual(x.AsUInt32(), sizeX) | Vector256.GreaterThanOrEqual(y.AsUInt32(), sizeY) | Vector256.GreaterThanOrEqual(z.AsUInt32(), sizeZ);
            active &= ~left.AsInt32();
        }

        for (var index = first; index < end; index++) FirstHits[index] = hits.GetElement(index - first);
    }

    /// <summary>The cells the lanes of <paramref name="marked"/> passed through and those of <paramref name="stopped"/> stopped at, written as a lone ray writes them.</summary>
    private static void Mark(int[] grid, Vector256<int> cell, Vector256<int> value, uint marked, uint stopped)
    {
        for (; marked != 0; marked &= marked - 1) grid[cell.GetElement(BitOperations.TrailingZeroCount(marked))] = PassedThrough;
        for (; stopped != 0; stopped &= stopped - 1)
        {
            var lane = BitOperations.TrailingZeroCount(stopped);
            if (value.GetElement(lane) != Seen) grid[cell.GetElement(lane)] = Seen;
        }
    }

    /// <summary>The cell a lane enters along one axis: its coordinate floored and kept inside the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Cell(Vector256<float> local, int size) =>
        Vector256.Min(Vector256.Max(Vector256.ConvertToInt32(Vector256.Floor(local)), Vector256<int>.Zero), Vector256.Create(size - 1));

    /// <summary>a &lt; b ? a : b per lane, as the lone ray's comparison (not the vector minimum, which orders -0 and NaN its own way).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Lesser(Vector256<float> a, Vector256<float> b) => Vector256.ConditionalSelect(Vector256.LessThan(a, b), a, b);

    /// <summary>a &gt; b ? a : b per lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Greater(Vector256<float> a, Vector256<float> b) => Vector256.ConditionalSelect(Vector256.GreaterThan(a, b), a, b);
}
