using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Level.Board;

// The operations of the tools that act on the board (hammer, propeller) and the win sequence's wall break-up.
public sealed partial class ObjectManager
{
    /// <summary>With more walls than this, the win-sequence break-up spreads its destruction effects over about this many.</summary>
    public const int WallParticleBudget = 512;

    /// <summary>How long a hammer strike holds the fail search back after its last wall has started breaking.</summary>
    public const float HammerStrikeTail = 0.6f;

    /// <summary>
    /// The wall a hammer aims at: the one nearest the camera among the walls still standing (not breaking, shown)
    /// whose cell the last visibility pass reached; the first of equals wins; null when none qualifies.
    /// </summary>
    public WallController? GetClosestWall()
    {
        if (!HasObject || GridManager.Instance is not { } grid) return null;
        var eye = CameraTransform?.Position ?? Vector3.Zero;
        WallController? closest = null;
        var best = float.PositiveInfinity;
        foreach (var wall in _walls)
        {
            if (!IsStanding(wall) || !grid.GetGridCell(wall.Position).IsVisible) continue;
            var distance = Vector3.DistanceSquared(wall.Transform.Position, eye);
            if (distance >= best) continue;
            best = distance;
            closest = wall;
        }

        return closest;
    }

    /// <summary>
    /// Marks the <paramref name="wallCountToDestroy"/> walls not yet breaking nearest <paramref name="targetWall"/> as breaking
    /// (all of them when there are fewer) and returns them, nearest first; null when there is nothing to mark.
    /// </summary>
    public List<WallController>? MarkWallsToBreakByHammer(WallController? targetWall, int wallCountToDestroy)
    {
        if (!HasObject || _walls.Count == 0 || targetWall is null) return null;
        var target = targetWall.Transform.Position;
        var candidates = new List<WallController>(_walls.Count);
        // Every wall not yet breaking, shown or not: a strike reaches the walls behind the ones in view too.
        foreach (var wall in _walls)
        {
            if (wall.IsAlive() && !wall.IsBreaking) candidates.Add(wall);
        }

        candidates.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, target).CompareTo(Vector3.DistanceSquared(b.Transform.Position, target)));
        var count = Math.Min(wallCountToDestroy, candidates.Count);
        if (count <= 0) return null;
        candidates.RemoveRange(count, candidates.Count - count);
        foreach (var wall in candidates) wall.SetAsBreakingWall();
        return candidates;
    }

    /// <summary>
    /// The hammer's strike: each marked wall breaks (swelling, with its effect) at a time that grows with its
    /// distance from <paramref name="targetWall"/>, eased out over <paramref name="duration"/>, and leaves
    /// <see cref="Walls"/> at once. The fail search waits until the strike has played out.
    /// </summary>
    public void BreakWallsByHammer(WallController targetWall, List<WallController>? wallsToBreak, float duration)
    {
        if (!HasObject || wallsToBreak is null || wallsToBreak.Count == 0 || _walls.Count == 0) return;
        var origin = targetWall.Transform.Position;
        var reach = Vector3.Distance(origin, wallsToBreak[^1].Transform.Position);
        if (reach <= 0f) reach = 1f;
        var strike = Tween.Sequence();
        foreach (var wall in wallsToBreak)
        {
            var at = duration * EaseFunctions.Evaluate(Ease.OutQuad, Vector3.Distance(wall.Transform.Position, origin) / reach);
            strike.InsertCallback(at, wall, static w => w.Destroy(playParticle: true, scaleUp: true));
            _walls.Remove(wall);
        }

        strike.AppendInterval(HammerStrikeTail);
        LevelAttempt.Track(strike.PreventFailSearchDuringAnimation());
    }

    /// <summary>
    /// The voxel a propeller aims at: the nearest standing voxel to the camera that is at least the target
    /// separation from every voxel a propeller is already aimed at, else the nearest of all; null when none is left.
    /// Visibility is not looked at.
    /// </summary>
    public VoxelController? GetClosestVoxel()
    {
        if (!HasObject) return null;
        var eye = CameraTransform?.Position ?? Vector3.Zero;
        var separation = minPropellerTargetSeparation * minPropellerTargetSeparation;
        VoxelController? nearest = null, nearestFar = null;
        float best = float.PositiveInfinity, bestFar = float.PositiveInfinity;
        foreach (var targetable in _targetables)
        {
            if (targetable is not VoxelController voxel || voxel.IsDestroyed) continue;
            var distance = Vector3.DistanceSquared(voxel.Transform.Position, eye);
            if (distance < best)
            {
                best = distance;
                nearest = voxel;
            }

            if (distance < bestFar && IsFarFromActivePropellerTargets(voxel.Position, separation))
            {
                bestFar = distance;
                nearestFar = voxel;
            }
        }

        return nearestFar ?? nearest;
    }

    /// <summary>True when every voxel a propeller is aimed at lies at least √<paramref name="squaredSeparation"/> cells from <paramref name="cell"/>.</summary>
    public bool IsFarFromActivePropellerTargets(Vector3Int cell, float squaredSeparation)
    {
        foreach (var target in _activePropellerTargets)
        {
            var d = target.Position - cell;
            if (d.X * d.X + d.Y * d.Y + d.Z * d.Z < squaredSeparation) return false;
        }

        return true;
    }

    /// <summary>
    /// A propeller takes aim: its target is registered, the <paramref name="voxelCountToDestroy"/> standing voxels
    /// nearest it take their logical hit at once, and the bullets meant for them leave the queue, colour by
    /// colour. Returns the marked voxels, nearest first; null when there is nothing to mark (the target stays registered).
    /// </summary>
    public List<VoxelController>? MarkVoxelsToDestroyByPropeller(VoxelController? targetVoxel, int voxelCountToDestroy)
    {
        if (!HasObject || targetVoxel is null) return null;
        _activePropellerTargets.Add(targetVoxel);
        var target = targetVoxel.Transform.Position;
        var candidates = new List<VoxelController>();
        foreach (var targetable in _targetables)
        {
            if (targetable is VoxelController { IsDestroyed: false } voxel) candidates.Add(voxel);
        }

        candidates.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, target).CompareTo(Vector3.DistanceSquared(b.Transform.Position, target)));
        var count = Math.Min(voxelCountToDestroy, candidates.Count);
        if (count <= 0) return null;
        candidates.RemoveRange(count, candidates.Count - count);

        using var pooled = ListPool<(ColorType Color, int Count)>.Get(out var perColor);
        foreach (var voxel in candidates)
        {
            voxel.DecreaseHealthData();
            ColorTally.Add(perColor, voxel.ColorType);
        }

        if (PlaceableManager.Instance is { } queue)
        {
            foreach (var (color, bullets) in perColor) queue.ConsumeBulletsOfQueuedBlastersExternally(color, bullets, startFromRearRows: true);
        }

        return candidates;
    }

    /// <summary>The propeller arrives: its target is dropped (once) from the aimed-at list and each marked voxel takes its displayed hit.</summary>
    public void BreakVoxelsByPropeller(VoxelController targetVoxel, List<VoxelController>? voxelsToBreak)
    {
        _activePropellerTargets.Remove(targetVoxel);
        if (!HasObject || voxelsToBreak is null || voxelsToBreak.Count == 0) return;
        foreach (var voxel in voxelsToBreak) voxel.DecreaseHealthVisually();
    }

    /// <summary>
    /// The win sequence breaks every standing wall from the outside in: a wall's delay shrinks with the square of
    /// its distance from the grid origin (the outermost at once, those at the origin after
    /// <see cref="wallDestroyDuration"/>). Each wall is marked breaking at once, so no hammer picks it again. With up
    /// to <see cref="WallParticleBudget"/> walls every wall plays its destruction effect; with more, about that many
    /// evenly spread ones do. Walls a hammer is already breaking are left to it.
    /// </summary>
    public void DestroyAllWalls()
    {
        if (!HasObject || _walls.Count == 0) return;
        var reach = 0.1f;
        foreach (var wall in _walls)
        {
            if (!wall.IsBreaking) reach = MathF.Max(reach, wall.Position.ToVector3().Length());
        }

        var total = _walls.Count;
        var threshold = 0;
        var played = 0;
        var breakUp = Tween.Sequence();
        for (var i = 0; i < total; i++)
        {
            var wall = _walls[i];
            if (wall.IsBreaking) continue;
            var t = wall.Position.ToVector3().Length() / reach;
            var delay = wallDestroyDuration * (1f - t * t);
            var playParticle = i >= threshold;
            wall.SetAsBreakingWall();
            breakUp.InsertCallback(delay, wall, playParticle ? BreakWithParticle : BreakWithoutParticle);
            if (!playParticle) continue;
            played++;
            threshold = (int)((long)total * played / Math.Min(total, WallParticleBudget));
        }

        LevelAttempt.Track(breakUp);
    }

    private static readonly Action<WallController> BreakWithParticle = static wall => wall.Destroy(playParticle: true, scaleUp: false);
    private static readonly Action<WallController> BreakWithoutParticle = static wall => wall.Destroy(playParticle: false, scaleUp: false);

    /// <summary>A wall a tool may still pick: not marked to break and shown on the board.</summary>
    private static bool IsStanding(WallController wall) => wall.IsAlive() && !wall.IsBreaking && wall.GameObject.ActiveSelf;
}
