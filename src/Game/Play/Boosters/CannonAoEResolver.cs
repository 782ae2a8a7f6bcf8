using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The cells one cannon shell destroys around the hit target: the centre, its ring on the hit face, then the
/// layers behind and in front of that face (the layer at -1 along the face's axis first, whichever way the face
/// points), at most <see cref="MaxTargets"/> targets, each counted once however many cells it covers.
/// </summary>
public static class CannonAoEResolver
{
    public const int MaxTargets = 9;

    private static readonly RuntimeLocal<HashSet<BaseTargetableController>> s_seen = new(static () => new HashSet<BaseTargetableController>(MaxTargets));

    /// <summary>
    /// Fills <paramref name="buffer"/> with the targets of a shell that hit <paramref name="center"/> through the face
    /// whose world normal is <paramref name="hitWorldNormal"/>; false (and an empty buffer) when the centre is no
    /// live, targetable, cannon-shootable target of the current board. The hit point does not change the result.
    /// </summary>
    public static bool TryResolve(BaseTargetableController? center, Vector3 hitWorldPoint, Vector3 hitWorldNormal, List<BaseTargetableController> buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.Clear();
        if (center is null || !center.IsAlive() || !IsHittable(center)) return false;
        if (ObjectManager.Instance?.CurrentObject is not { } board || GridManager.Instance is not { } grid) return false;
        var cells = center.GetGridPositions();
        if (cells.Length == 0) return false;
        var p = cells[0];

        var local = board.Transform.InverseTransformDirection(hitWorldNormal);
        var a = LargestAbsoluteAxis(local);
        var (u, v) = a switch
        {
            0 => (Unit(1), Unit(2)),
            1 => (Unit(0), Unit(2)),
            _ => (Unit(0), Unit(1)),
        };
        var axis = Unit(a);

        var seen = s_seen.Value;
        seen.Clear();
        buffer.Add(center);
        seen.Add(center);
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                if (i != 0 || j != 0) TryAdd(grid, p + u * i + v * j, buffer, seen);
            }
        }

        if (buffer.Count > MaxTargets - 1) return true;
        foreach (var d in (ReadOnlySpan<int>)[-1, 1])
        {
            for (var j = -1; j <= 1; j++)
            {
                for (var k = -1; k <= 1; k++)
                {
                    TryAdd(grid, p + axis * d + u * j + v * k, buffer, seen);
                    if (buffer.Count >= MaxTargets) return true;
                }
            }
        }

        return true;
    }

    /// <summary>The axis a direction leans on most: 0 (x) when |x| is at least |y| and |z|; else 1 (y) when |z| is at most |y|; else 2 (z).</summary>
    public static int LargestAbsoluteAxis(Vector3 v)
    {
        float x = MathF.Abs(v.X), y = MathF.Abs(v.Y), z = MathF.Abs(v.Z);
        if (x >= z && x >= y) return 0;
        return z <= y ? 1 : 2;
    }

    /// <summary>A target the cannon may take: alive, not destroyed, targetable now and cannon-shootable.</summary>
    public static bool IsHittable(BaseTargetableController target) =>
        !target.IsDestroyed && target.IsTargetable && target is ICannonShootableTarget { IsCannonShootable: true };

    private static void TryAdd(GridManager grid, Vector3Int cell, List<BaseTargetableController> buffer, HashSet<BaseTargetableController> seen)
    {
        if (!grid.TryGetGridCellContent<BaseTargetableController>(cell, out var target) || !IsHittable(target)) return;
        if (seen.Add(target)) buffer.Add(target);
    }

    private static Vector3Int Unit(int axis) => axis switch
    {
        0 => new Vector3Int(1, 0, 0),
        1 => new Vector3Int(0, 1, 0),
        _ => new Vector3Int(0, 0, 1),
    };
}
