using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Tests.Level;

/// <summary>
/// The brute-force reference for the voxel traversal: walks a ray through a grid box in tiny increments, in
/// double precision, and records each cell it finds itself in.
/// </summary>
public static class RayMarcher
{
    public const double Increment = 1e-4;

    /// <summary>The cells the ray passes through, in order, from where it enters the box (or its origin) to where it leaves.</summary>
    public static List<Vector3Int> Cells(Vector3 gridMin, Vector3Int size, Vector3 origin, Vector3 direction, Func<Vector3Int, bool>? stopAt = null)
    {
        var cells = new List<Vector3Int>();
        double ox = origin.X - gridMin.X, oy = origin.Y - gridMin.Y, oz = origin.Z - gridMin.Z;
        double dx = direction.X, dy = direction.Y, dz = direction.Z;
        var length = Math.Sqrt(dx * dx + dy * dy + dz * dz);
        dx /= length;
        dy /= length;
        dz /= length;
        if (!Slab(ox, dx, size.X, out var enterX, out var exitX) || !Slab(oy, dy, size.Y, out var enterY, out var exitY) ||
            !Slab(oz, dz, size.Z, out var enterZ, out var exitZ))
        {
            return cells;
        }

        var enter = Math.Max(0, Math.Max(enterX, Math.Max(enterY, enterZ)));
        var exit = Math.Min(exitX, Math.Min(exitY, exitZ));
        for (var t = enter + Increment / 2; t < exit; t += Increment)
        {
            var cell = new Vector3Int((int)Math.Floor(ox + dx * t), (int)Math.Floor(oy + dy * t), (int)Math.Floor(oz + dz * t));
            if ((uint)cell.X >= (uint)size.X || (uint)cell.Y >= (uint)size.Y || (uint)cell.Z >= (uint)size.Z) continue;
            if (cells.Count > 0 && cells[^1] == cell) continue;
            cells.Add(cell);
            if (stopAt?.Invoke(cell) == true) break;
        }

        return cells;
    }

    private static bool Slab(double o, double d, int size, out double enter, out double exit)
    {
        if (Math.Abs(d) < 1e-12)
        {
            enter = double.NegativeInfinity;
            exit = double.PositiveInfinity;
            return o >= 0 && o <= size;
        }

        var t1 = -o / d;
        var t2 = (size - o) / d;
        enter = Math.Min(t1, t2);
        exit = Math.Max(t1, t2);
        return exit >= 0;
    }
}
