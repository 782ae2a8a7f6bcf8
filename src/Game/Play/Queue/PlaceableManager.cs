using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Queue;

/// <summary>
/// The queue of placeables, a scene manager and the queue's one owner: builds the level's columns of blasters,
/// generators and tools, keeps them in queue order, moves the rows forward when one leaves, and announces every
/// placeable that leaves the queue for good.
/// </summary>
public sealed class PlaceableManager : SingletonBehaviour<PlaceableManager>
{
    private readonly List<BasePlaceableController> placeablesInQueue = new();
    private Transform? queueRoot;

    /// <summary>The placeables still standing in the queue, in queue order (column by column, front row first).</summary>
    public IReadOnlyList<BasePlaceableController> PlaceablesInQueue => placeablesInQueue;

    /// <summary>
    /// The placeable itself when it is a blaster, the offered blaster of a generator; otherwise none.
    /// </summary>
    public static bool TryGetBlasterFromPlaceable(BasePlaceableController placeable, out BlasterController? blaster)
    {
        blaster = placeable switch
        {
            BlasterController self => self,
            BlasterGeneratorController generator => generator.ExposedBlaster,
            _ => null,
        };
        return blaster is not null;
    }

    /// <summary>
    /// Creates the level's placeables column by column and row by row, each with its record, grid place and label:
    /// a blaster for a blaster record, a generator for a generator record, a tool for every other kind.
    /// </summary>
    public void Initialize(SoLevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        if (levelData.BlasterData is not { } columns) return;
        queueRoot ??= new GameObject("Queue").Transform;
        queueRoot.SetParent(Transform, worldPositionStays: false);
        for (var column = 0; column < columns.Length; column++)
        {
            var entries = columns[column];
            if (entries is null) continue;
            for (var row = 0; row < entries.Length; row++)
            {
                if (entries[row] is not { } data) continue;
                var placeable = Create(data);
                placeable.Data = data;
                placeable.Index = new Vector2Int(column, row);
                placeable.Id = BasePlaceableController.FormatId(column, row);
                placeable.Transform.SetParent(queueRoot, worldPositionStays: false);
                placeablesInQueue.Add(placeable);
            }
        }
    }

    /// <summary>Destroys every placeable still in the queue at once; the queue is then empty.</summary>
    public void ClearPlaceables()
    {
        foreach (var placeable in placeablesInQueue)
        {
            if (placeable.IsAlive()) DestroyImmediate(placeable.GameObject);
        }

        placeablesInQueue.Clear();
        placeablesOutsideQueue.Clear();
    }

    private static BasePlaceableController Create(BlasterData data)
    {
        var gameObject = new GameObject(data.ToString());
        return data.Type switch
        {
            BlasterType.Normal => gameObject.AddComponent<BlasterController>(),
            BlasterType.Generator => gameObject.AddComponent<BlasterGeneratorController>(),
            _ => gameObject.AddComponent<UtilityPlaceableController>(),
        };
    }

    /// <summary>
    /// Takes <paramref name="bulletCount"/> bullets of a colour from the blasters that hold it (now or as their
    /// coming colour) and still have bullets: the queued ones from the rear rows forward, then the docked ones in
    /// dock order; the whole order is reversed unless <paramref name="startFromRearRows"/>. Bullets that no blaster
    /// holds are reported as a warning.
    /// </summary>
    public void ConsumeBulletsOfQueuedBlastersExternally(ColorType colorType, int bulletCount, bool startFromRearRows)
    {
        using var _ = ListPool<BlasterController>.Get(out var holders);
        for (var i = placeablesInQueue.Count - 1; i >= 0; i--)
        {
            if (placeablesInQueue[i] is BlasterController blaster && Holds(blaster, colorType)) holders.Add(blaster);
        }

        if (DockManager.Instance is { } docks)
        {
            foreach (var dock in docks.AllBlasterDocks)
            {
                if (dock.DockedPlaceable is BlasterController blaster && Holds(blaster, colorType)) holders.Add(blaster);
            }
        }

        if (!startFromRearRows) holders.Reverse();
        var remaining = bulletCount;
        foreach (var blaster in holders)
        {
            if (remaining <= 0) break;
            remaining -= blaster.ConsumeBulletsExternally(colorType, remaining);
        }

        if (remaining > 0) Log.Warning(string.Format("{0} couldn't decrement all bullets, {1} {2} remained! ", nameof(ConsumeBulletsOfQueuedBlastersExternally), colorType, remaining), this);
    }

    private static bool Holds(BlasterController blaster, ColorType colorType) =>
        blaster.CurrentBulletCount > 0 && (blaster.ColorType == colorType || blaster.SecondaryColorType == colorType);

    private readonly HashSet<BasePlaceableController> placeablesOutsideQueue = new();

    /// <summary>A placeable left the queue for good (placed into a dock, used as a tool, or destroyed); raised once per placeable.</summary>
    public event Action<BasePlaceableController>? OnPlaceableLeftQueue;

    /// <summary>
    /// Takes a placeable out of the queue: the placeables behind it in its column move one row forward, and the
    /// first time it leaves, <see cref="OnPlaceableLeftQueue"/> is raised. A second call for it changes nothing.
    /// </summary>
    public void RemovePlaceableFromQueue(BasePlaceableController placeable)
    {
        ArgumentNullException.ThrowIfNull(placeable);
        if (placeablesInQueue.Remove(placeable))
        {
            foreach (var behind in placeablesInQueue)
            {
                if (behind.Column == placeable.Column && behind.Row > placeable.Row) behind.Index = new Vector2Int(behind.Column, behind.Row - 1);
            }
        }

        if (placeablesOutsideQueue.Add(placeable)) OnPlaceableLeftQueue?.Invoke(placeable);
    }
}
