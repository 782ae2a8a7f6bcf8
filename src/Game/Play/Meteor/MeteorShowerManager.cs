using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Meteor;

/// <summary>
/// The meteor shower, a scene manager: when a level loads with the pre-booster switched on, meteors fly in and
/// knock out clusters of voxels - about 15% of the level's targets - before play starts. The bullets of the
/// colours it destroys are taken from the blasters as soon as it is planned, so the level stays solvable. Input
/// is blocked from the planning until the last cluster is gone. Everything of a shower belongs to its level's
/// attempt: a retry or quit stops it, so no cluster ever reaches a voxel of the next level.
/// </summary>
public sealed class MeteorShowerManager : SingletonBehaviour<MeteorShowerManager>
{
    /// <summary>Share of the board's targets the shower destroys.</summary>
    public const float TargetShare = 0.15f;

    /// <summary>Cells a cluster reaches from its centre on each axis.</summary>
    public const int ClusterReach = 3;

    /// <summary>Voxels a cluster takes beside its centre, at most.</summary>
    public const int MaxClusterNeighbours = 48;

    /// <summary>From the planning to the first meteor; between two meteors; the span all clusters share for their destruction.</summary>
    public const float LaunchDelay = 1f, LaunchInterval = 0.2f, DestructionSpan = 3f;

    /// <summary>Share of a meteor's flight after which its cluster starts to go.</summary>
    public const float ImpactShare = 0.8f;

    public const float ImpactShakeStrength = 0.08f;

    /// <summary>The meteor template.</summary>
    public Prefab? meteorPrefab;

    /// <summary>Where meteors appear, one picked at random for each.</summary>
    public Transform[] spawnPoints = [];

    /// <summary>The offsets a cluster grows over, nearest first; built at each shower.</summary>
    public Vector3Int[] meteorClusterOffsets = [];

    protected override void Awake()
    {
        base.Awake();
        meteorPrefab ??= MeteorArt.Template();
        if (spawnPoints.Length == 0) spawnPoints = MeteorArt.SpawnPoints(Transform);
        EventManager.OnLevelLoaded += OnLevelLoaded;
    }

    protected override void OnDestroy()
    {
        EventManager.OnLevelLoaded -= OnLevelLoaded;
        base.OnDestroy();
    }

    private void OnLevelLoaded(SoLevelData level)
    {
        if (UIManager.Instance?.LevelStartBoosterPopup is not { IsMeteorShowerBoosterActive: true }) return;
        meteorClusterOffsets = BuildClusterOffsets();
        LevelAttempt.StartRoutineInCurrent(ShowerRoutine());
    }

    /// <summary>Every offset within <see cref="ClusterReach"/> on each axis but the centre (342), by squared length, shortest first.</summary>
    public static Vector3Int[] BuildClusterOffsets()
    {
        var offsets = new List<Vector3Int>(342);
        for (var x = -ClusterReach; x <= ClusterReach; x++)
        {
            for (var y = -ClusterReach; y <= ClusterReach; y++)
            {
                for (var z = -ClusterReach; z <= ClusterReach; z++)
                {
                    if (x != 0 || y != 0 || z != 0) offsets.Add(new Vector3Int(x, y, z));
                }
            }
        }

        return offsets.OrderBy(static o => o.X * o.X + o.Y * o.Y + o.Z * o.Z).ToArray();
    }

    /// <summary>Voxels a shower destroys on a board of <paramref name="targetableCount"/> targets: 15%, halves to even.</summary>
    public static int GetTargetCount(int targetableCount) => (int)MathF.Round(TargetShare * targetableCount, MidpointRounding.ToEven);

    /// <summary>
    /// Plans a shower: picks the cluster centres at random among the board's active voxels and grows each over the
    /// offsets, nearest first, through the voxels still standing and not yet taken, until the shower's count is
    /// reached. <paramref name="selection"/> receives the voxels cluster by cluster, each centre first, and
    /// <paramref name="clusterSizes"/> the size of each cluster. Nothing is planned when the count rounds to 0.
    /// </summary>
    public static void PlanClusters(IReadOnlyList<BaseTargetableController> targetables, GridManager grid, IReadOnlyList<Vector3Int> offsets, List<VoxelController> selection, List<int> clusterSizes)
    {
        ArgumentNullException.ThrowIfNull(targetables);
        ArgumentNullException.ThrowIfNull(grid);
        using var candidatesHandle = ListPool<VoxelController>.Get(out var candidates);
        using var takenHandle = HashSetPool<VoxelController>.Get(out var taken);
        foreach (var targetable in targetables)
        {
            if (targetable is VoxelController voxel && voxel.IsAlive() && voxel.GameObject.ActiveSelf) candidates.Add(voxel);
        }

        var n = Math.Min(GetTargetCount(targetables.Count), candidates.Count);
        if (n <= 0) return;
        for (var i = 0; i < n; i++)
        {
            var r = GameRandom.Range(i, candidates.Count);
            (candidates[i], candidates[r]) = (candidates[r], candidates[i]);
        }

        for (var i = 0; i < n && selection.Count < n; i++)
        {
            var centre = candidates[i];
            if (!taken.Add(centre)) continue;
            selection.Add(centre);
            var added = 0;
            foreach (var offset in offsets)
            {
                if (added >= MaxClusterNeighbours || selection.Count >= n) break;
                var neighbour = grid.GetGridCellContent<VoxelController>(centre.Position + offset);
                if (neighbour is null || neighbour.IsDestroyed || !neighbour.GameObject.ActiveSelf || !taken.Add(neighbour)) continue;
                selection.Add(neighbour);
                added++;
            }

            clusterSizes.Add(1 + added);
        }
    }

    /// <summary>Makes a meteor at a random spawn point aimed at <paramref name="target"/>; its flight time in seconds.</summary>
    public float SpawnMeteor(VoxelController target)
    {
        if (meteorPrefab is null || spawnPoints.Length == 0)
        {
            Log.Error("The meteor shower has no meteor template or no spawn points; its clusters go without a meteor.", this);
            return 0f;
        }

        var spawn = spawnPoints[GameRandom.Range(0, spawnPoints.Length)];
        var meteor = meteorPrefab.Instantiate<MeteorController>(Transform);
        return meteor.Init(spawn.Position, target);
    }

    private IEnumerator ShowerRoutine()
    {
        using var block = UIInputBlocker.Instance?.BlockInputWithinScope();
        if (ObjectManager.Instance is not { } board || GridManager.Instance is not { } grid) yield break;
        using var selectionHandle = ListPool<VoxelController>.Get(out var selection);
        using var sizesHandle = ListPool<int>.Get(out var clusterSizes);
        using var coloursHandle = ListPool<(ColorType Color, int Count)>.Get(out var perColour);
        PlanClusters(board.Targetables, grid, meteorClusterOffsets, selection, clusterSizes);
        if (clusterSizes.Count == 0) yield break;

        foreach (var voxel in selection) ColorTally.Add(perColour, voxel.ColorType);
        var queue = PlaceableManager.Instance;
        foreach (var (color, count) in perColour) queue?.ConsumeBulletsOfQueuedBlastersExternally(color, count, false);

        yield return BetterWaitForSeconds.Wait(LaunchDelay);
        var window = DestructionSpan / clusterSizes.Count;
        var start = 0;
        for (var c = 0; c < clusterSizes.Count; c++)
        {
            var cluster = selection.GetRange(start, clusterSizes[c]).ToArray();
            start += clusterSizes[c];
            LevelAttempt.StartRoutineInCurrent(ClusterRoutine(cluster, window));
            if (c < clusterSizes.Count - 1) yield return BetterWaitForSeconds.Wait(LaunchInterval);
        }
    }

    /// <summary>One cluster: its meteor flies to the centre; from 0.8 of the flight the centre goes at once and the rest, nearest first, evenly over the window.</summary>
    private IEnumerator ClusterRoutine(VoxelController[] voxels, float window)
    {
        using var block = UIInputBlocker.Instance?.BlockInputWithinScope();
        var flight = SpawnMeteor(voxels[0]);
        yield return BetterWaitForSeconds.Wait(ImpactShare * flight);
        CameraManager.Instance?.ShakeCamera(ImpactShakeStrength);
        var destroyed = 0;
        var elapsed = 0f;
        while (true)
        {
            var allowed = window <= 0f ? voxels.Length : Math.Min(voxels.Length, (int)MathF.Floor(elapsed / window * voxels.Length) + 1);
            while (destroyed < allowed)
            {
                var voxel = voxels[destroyed++];
                if (voxel.IsAlive()) voxel.DestroyExternally();
            }

            if (destroyed >= voxels.Length) yield break;
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }
}
