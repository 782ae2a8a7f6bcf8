using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Placeables;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>
/// The dock row, a scene manager: owns every dock of a level, decides whether a tapped blaster (with the blasters
/// linked to it) can be placed and into which docks, and gives the counts that the level state, the board, the
/// blasters, haptics and the screens read.
/// </summary>
public sealed class DockManager : SingletonBehaviour<DockManager>
{
    /// <summary>Ghost docks a play-on can fill.</summary>
    public const int DefaultUsableGhostDockCount = 6;

    private readonly List<BaseBlasterDockController> allBlasterDocks = new();
    private Transform? docksRoot;
    private BlasterGhostDockController[] ghostDocks = [];

    /// <summary>Distance between neighbouring blaster docks along x.</summary>
    public float blasterDocksSpacing = 1.2f;

    /// <summary>The anchor whose local y and z every blaster dock takes.</summary>
    public Vector3 blasterDocksPosition;

    /// <summary>The blaster row of the current level, in order of increasing x; empty between levels.</summary>
    public BlasterDockController[] BlasterDocks { get; private set; } = [];

    /// <summary>The fixed set of docks beside the row, in their order.</summary>
    public IReadOnlyList<BlasterGhostDockController> BlasterGhostDocks => ghostDocks;

    /// <summary>The extra dock has been added in this level.</summary>
    public bool IsExtraSlotUsed { get; internal set; }

    /// <summary>Every dock that can hold a blaster.</summary>
    public IReadOnlyList<BaseBlasterDockController> AllBlasterDocks => allBlasterDocks;

    /// <summary>The remote switch that puts the extra-slot booster on the dock row, as read at the level load.</summary>
    public bool IsExtraSlotOnDock { get; private set; }

    /// <summary>Docks holding a blaster that is firing.</summary>
    public int ShootingBlasterCount
    {
        get
        {
            var count = 0;
            foreach (var dock in allBlasterDocks)
            {
                if (dock.DockedPlaceable is BlasterController { IsShooting: true }) count++;
            }

            return count;
        }
    }

    /// <summary>Builds the blaster row of a level: <see cref="SoLevelData.dockCount"/> docks centred on the anchor.</summary>
    public void Initialize(SoLevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        IsExtraSlotUsed = false;
        IsExtraSlotOnDock = RemoteConfigManager.Instance?.IsExtraSlotBoosterEnabledOnDock.Value ?? false;
        var count = Math.Max(0, levelData.dockCount);
        docksRoot ??= new GameObject("Docks").Transform;
        docksRoot.SetParent(Transform, worldPositionStays: false);
        var docks = new BlasterDockController[count];
        for (var i = 0; i < count; i++)
        {
            var dock = new GameObject("Blaster dock " + (i + 1)).AddComponent<BlasterDockController>();
            dock.Transform.SetParent(docksRoot, worldPositionStays: false);
            dock.Transform.LocalPosition = GetBlasterDockLocalPosition(i, count);
            docks[i] = dock;
        }

        BlasterDocks = docks;
        allBlasterDocks.AddRange(docks);
    }

    /// <summary>Level teardown: docked placeables are destroyed at once (no empty-dock event) and the blaster row goes.</summary>
    public void ClearDocks()
    {
        foreach (var dock in allBlasterDocks) dock.OnLevelBeingCleared();
        foreach (var dock in ghostDocks) dock.OnLevelBeingCleared();
        foreach (var dock in BlasterDocks)
        {
            if (dock.IsAlive()) DestroyImmediate(dock.GameObject);
        }

        BlasterDocks = [];
        allBlasterDocks.Clear();
    }

    /// <summary>How many blasters a play-on asking for <paramref name="requested"/> moves: at most the occupied blaster docks and the empty ghost docks.</summary>
    public int GetPlayOnBlasterCount(int requested) =>
        Math.Max(0, Math.Min(requested, Math.Min(BlasterDocks.OccupiedDockCount(), ghostDocks.EmptyDockCount())));

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this) || ghostDocks.Length > 0) return;
        var root = new GameObject("Ghost docks").Transform;
        root.SetParent(Transform, worldPositionStays: false);
        ghostDocks = new BlasterGhostDockController[DefaultUsableGhostDockCount];
        for (var i = 0; i < ghostDocks.Length; i++)
        {
            var dock = new GameObject("Ghost dock " + (i + 1)).AddComponent<BlasterGhostDockController>();
            dock.Transform.SetParent(root, worldPositionStays: false);
            dock.Transform.LocalPosition = blasterDocksPosition + new Vector3(blasterDocksSpacing * (i - (ghostDocks.Length - 1) * 0.5f), 1.2f, 0f);
            ghostDocks[i] = dock;
        }
    }

    /// <summary>
    /// The placement rule: the blaster and its group may be placed, its dock set has room for the whole group,
    /// and a generator that offers it is ready to let it go.
    /// </summary>
    public bool CanPlaceBlaster(BlasterController blaster)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        if (!blaster.IsPlaceable()) return false;
        if (GetTargetDocksForBlaster(blaster).EmptyDockCount() < blaster.NeededPlaceableSpace()) return false;
        return blaster.Owner is not BlasterGeneratorController generator || generator.IsReadyToEject();
    }

    /// <summary>The dock set a blaster goes to.</summary>
    public IReadOnlyList<BaseBlasterDockController> GetTargetDocksForBlaster(BlasterController blaster)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        return GetTargetDocksForBlaster(blaster.GetType());
    }

    /// <summary>The dock set for a blaster class: the blaster row.</summary>
    public IReadOnlyList<BaseBlasterDockController> GetTargetDocksForBlaster(Type blasterType)
    {
        ArgumentNullException.ThrowIfNull(blasterType);
        return BlasterDocks;
    }

    /// <summary>The anchor's local position with x spread evenly around 0 for <paramref name="dockCount"/> docks.</summary>
    public Vector3 GetBlasterDockLocalPosition(int dockIndex, int dockCount) =>
        blasterDocksPosition with { X = blasterDocksSpacing * dockIndex - (dockCount - 1) * 0.5f * blasterDocksSpacing };

    /// <summary>Some docked blaster has a target lined up that it may shoot now.</summary>
    public bool AnyBlasterHasShootableTarget
    {
        get
        {
            foreach (var dock in allBlasterDocks)
            {
                if (dock.DockedPlaceable is BlasterController blaster && blaster.HasShootableTarget()) return true;
            }

            return false;
        }
    }
}
