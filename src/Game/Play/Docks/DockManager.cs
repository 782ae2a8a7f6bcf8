using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;
using VoxelVolley.Game.Play.Tools;

namespace VoxelVolley.Game.Play.Docks;

/// <summary>
/// The dock row, a scene manager: owns every dock of a level (the blaster row built per level, the ghost and
/// pilot docks of the scene and the utility docks made on demand), decides whether a tapped blaster (with the
/// blasters roped to it) can be placed and into which docks, and gives the counts that the level state, the
/// board, the blasters, haptics and the screens read. Its parts: the play-on (<see cref="DockPlayOn"/>), the extra
/// slot (<see cref="DockExtraSlot"/>) and how the row makes way for boosters (<see cref="DockBoosterReactions"/>).
/// </summary>
public sealed class DockManager : SingletonBehaviour<DockManager>
{
    public const int DefaultUsableGhostDockCount = 6;
    public const float GhostDockLayoutDuration = 0.25f;
    public const float PilotBlasterDocksSinkDistance = 12f;

    /// <summary>How long a magnet pull runs before the pulled group is placed.</summary>
    public const float MagnetPlacementDelay = 0.6f;

    public static readonly Vector3 DocksRootBoosterOffset = new(0f, 1.5f, -0.7f);

    private readonly List<BaseBlasterDockController> _allBlasterDocks = new();
    private readonly List<UtilityDockController> _utilityDocks = new();
    private readonly DockPlayOn _playOn;
    private readonly DockExtraSlot _extraSlot;
    private readonly DockBoosterReactions _boosterReactions;
    private Vector3[] _ghostDocksDefaultLocalPositions = [];
    private Tween?[] _ghostDockLayoutTweens = [];
    private VibrationManager? _haptics;

    /// <summary>Parent of the blaster docks; boosters move it as a whole.</summary>
    public Transform? docksRoot;

    public Prefab? blasterDockPrefab;

    /// <summary>The anchor whose local y and z every blaster dock takes.</summary>
    public Transform? blasterDocksPosition;

    /// <summary>Distance between neighbouring blaster docks along x.</summary>
    public float blasterDocksSpacing = PlayLayoutArt.DockSpacing;

    public Prefab? utilityDockPrefab;

    /// <summary>Local position of the first utility dock; its parent is the parent of every utility dock.</summary>
    public Transform? utilityDocksStartPosition;

    public Vector3 utilityDocksPositionOffset = PlayLayoutArt.UtilityDockOffset;

    public BlasterGhostDockController[] ghostDocks = [];

    public float ghostBlasterScaleUpToSixDocks = 0.75f;
    public float ghostBlasterScaleAtSevenDocks = 0.66f;
    public float ghostBlasterScaleAtEightDocks = 0.58f;

    /// <summary>The blaster row of the current level, in order of increasing x; empty between levels.</summary>
    public BlasterDockController[] BlasterDocks { get; private set; } = [];

    public IReadOnlyList<BlasterGhostDockController> BlasterGhostDocks => ghostDocks;

    public PilotBlasterDockController[] PilotBlasterDocks { get; set; } = [];

    /// <summary>Every dock that can hold a blaster: the blaster row, then the ghost docks, then the pilot docks, then the extra slot once added.</summary>
    public IReadOnlyList<BaseBlasterDockController> AllBlasterDocks => _allBlasterDocks;

    /// <summary>The utility docks, newest first.</summary>
    public IReadOnlyList<UtilityDockController> UtilityDocks => _utilityDocks;

    public DockManager()
    {
        _playOn = new DockPlayOn(this);
        _extraSlot = new DockExtraSlot(this);
        _boosterReactions = new DockBoosterReactions(this);
    }

    /// <summary>The extra slot was added in this level.</summary>
    public bool IsExtraSlotUsed
    {
        get => _extraSlot.IsUsed;
        internal set => _extraSlot.IsUsed = value;
    }

    /// <summary>The remote switch that puts the extra-slot booster on the dock row, as read at the level load.</summary>
    public bool IsExtraSlotOnDock => _extraSlot.IsOnDock;

    /// <summary>The extra-slot placeholder at the end of the row, or none.</summary>
    public BlasterDockController? ExtraSlotPlaceholderDock => _extraSlot.Placeholder;

    /// <summary>Docks holding a blaster that is firing.</summary>
    public int ShootingBlasterCount
    {
        get
        {
            var count = 0;
            foreach (var dock in _allBlasterDocks)
            {
                if (dock.DockedPlaceable is { IsShooting: true }) count++;
            }

            return count;
        }
    }

    /// <summary>Some docked blaster has a target lined up that it may shoot now.</summary>
    public bool AnyBlasterHasShootableTarget => AnyDockedBlaster(static blaster => blaster.HasShootableTarget());

    /// <summary>Whether any dock that can hold a blaster holds one for which <paramref name="test"/> holds.</summary>
    public bool AnyDockedBlaster(Func<BlasterController, bool> test)
    {
        ArgumentNullException.ThrowIfNull(test);
        foreach (var dock in _allBlasterDocks)
        {
            if (dock.DockedPlaceable is { } blaster && test(blaster)) return true;
        }

        return false;
    }

    /// <summary>The size of a blaster in a ghost dock, by how many ghost docks are occupied.</summary>
    public float GhostBlasterScale => ghostDocks.OccupiedDockCount() switch
    {
        <= DefaultUsableGhostDockCount => ghostBlasterScaleUpToSixDocks,
        7 => ghostBlasterScaleAtSevenDocks,
        _ => ghostBlasterScaleAtEightDocks,
    };

    protected override void Awake()
    {
        base.Awake();
        PlayLayoutArt.BuildDockScene(this);
        _boosterReactions.RememberRestPlaces();
        _ghostDocksDefaultLocalPositions = ghostDocks.Select(d => d.Transform.LocalPosition).ToArray();
        _ghostDockLayoutTweens = new Tween?[ghostDocks.Length];
        _haptics = GameObject.Runtime.Scenes.FindObjectOfType<VibrationManager>();
        if (_haptics is not null) _haptics.ShootingBlasterCount = CountShootingBlasters;
    }

    protected override void OnDestroy()
    {
        if (_haptics is not null && _haptics.IsAlive() && _haptics.ShootingBlasterCount == CountShootingBlasters) _haptics.ShootingBlasterCount = null;
        _haptics = null;
    }

    private int CountShootingBlasters() => ShootingBlasterCount;

    protected override void OnEnable()
    {
        EventManager.OnDockEmptied += OnDockEmptied;
        EventManager.OnBlasterShiftingFrontCompleted += OnBlasterShiftingFrontCompletedHandler;
        _playOn.Subscribe();
        _boosterReactions.Subscribe();
    }

    protected override void OnDisable()
    {
        EventManager.OnDockEmptied -= OnDockEmptied;
        EventManager.OnBlasterShiftingFrontCompleted -= OnBlasterShiftingFrontCompletedHandler;
        _playOn.Unsubscribe();
        _boosterReactions.Unsubscribe();
    }

    /// <summary>
    /// Builds the blaster row of a level: <see cref="SoLevelData.dockCount"/> docks centred on the anchor (room
    /// left for the extra-slot placeholder when the remote switch shows it), the last one under an ivy lock when
    /// the queue holds a machete; then the dock sets are listed.
    /// </summary>
    public void Initialize(SoLevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        var withPlaceholder = _extraSlot.Prepare();
        var count = Math.Max(0, levelData.dockCount);
        var layoutCount = withPlaceholder ? count + 1 : count;
        var ivy = levelData.HasIvyLock();
        var docks = new BlasterDockController[count];
        for (var i = 0; i < count; i++)
        {
            var dock = MakeBlasterDock(i, layoutCount);
            dock.Init(false, ivy && i == count - 1);
            docks[i] = dock;
        }

        BlasterDocks = docks;
        if (withPlaceholder) _extraSlot.MakePlaceholder(count, layoutCount);

        _allBlasterDocks.Clear();
        _allBlasterDocks.AddRange(docks);
        _allBlasterDocks.AddRange(ghostDocks);
        _allBlasterDocks.AddRange(PilotBlasterDocks);
    }

    internal BlasterDockController MakeBlasterDock(int index, int layoutCount)
    {
        var template = blasterDockPrefab ?? throw new InvalidOperationException("The dock row has no blaster dock template.");
        var dock = template.Instantiate<BlasterDockController>(docksRoot ?? Transform);
        dock.GameObject.Name = "Blaster dock " + (index + 1);
        dock.Transform.LocalPosition = GetBlasterDockLocalPosition(index, layoutCount);
        return dock;
    }

    /// <summary>Puts <paramref name="dock"/> at the end of the blaster row, among the docks that can hold a blaster.</summary>
    internal void AddToRow(BlasterDockController dock)
    {
        var docks = new BlasterDockController[BlasterDocks.Length + 1];
        Array.Copy(BlasterDocks, docks, BlasterDocks.Length);
        docks[^1] = dock;
        BlasterDocks = docks;
        _allBlasterDocks.Add(dock);
    }

    /// <summary>A play-on was bought: it runs within the level in play.</summary>
    public void OnPlayOnRequestedHandler(PlayOnOffer offer) => _playOn.OnPlayOnRequested(offer);

    /// <summary>One more blaster dock at the end of the row for the rest of the level; callers check <see cref="IsExtraSlotUsed"/> first.</summary>
    public void AddExtraSlot() => _extraSlot.Add();

    /// <summary>Level teardown: docked placeables are destroyed at once (no empty-dock event), the row goes, the ghost docks return to their places.</summary>
    public void ClearDocks()
    {
        foreach (var dock in _allBlasterDocks) dock.OnLevelBeingCleared();
        foreach (var dock in _utilityDocks) dock.OnLevelBeingCleared();
        foreach (var dock in BlasterDocks)
        {
            if (dock.IsAlive()) DestroyImmediate(dock.GameObject);
        }

        _extraSlot.Clear();
        BlasterDocks = [];
        _allBlasterDocks.Clear();
        for (var i = 0; i < ghostDocks.Length; i++)
        {
            if (_ghostDockLayoutTweens[i] is { IsActive: true } layout) layout.Kill();
            _ghostDockLayoutTweens[i] = null;
            ghostDocks[i].Transform.LocalPosition = _ghostDocksDefaultLocalPositions[i];
        }

        _boosterReactions.Reset();
    }

    /// <summary>How many blasters a play-on asking for <paramref name="requested"/> moves: at most the occupied blaster docks and the empty ghost docks.</summary>
    public int GetPlayOnBlasterCount(int requested) =>
        Math.Max(0, Math.Min(requested, Math.Min(BlasterDocks.OccupiedDockCount(), ghostDocks.EmptyDockCount())));

    /// <summary>
    /// The placement rule: the blaster and its group may be placed, its dock set has a usable dock for every
    /// member, and a generator that offers it is ready to let it go.
    /// </summary>
    public bool CanPlaceBlaster(BlasterController blaster)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        if (!blaster.IsPlaceable()) return false;
        if (GetTargetDocksForBlaster(blaster).EmptyDockCount() < blaster.NeededPlaceableSpace()) return false;
        return blaster.Owner is not BlasterGeneratorController generator || generator.IsReadyToEject();
    }

    /// <summary>
    /// The player's tap: a refused blaster warns (unless it is docked already or the win sequence runs); an
    /// accepted group has its columns' shifts finished, the row closes up toward the first dock when the group is
    /// roped, and the members go into the first usable docks in column-then-row order (after the magnet's pull
    /// when the magnet is active), each leaving the queue.
    /// </summary>
    public bool TryPlaceBlaster(BlasterController targetBlaster)
    {
        ArgumentNullException.ThrowIfNull(targetBlaster);
        if (!CanPlaceBlaster(targetBlaster))
        {
            if (targetBlaster.CurrentDock is not null || LevelStateManager.Instance is { IsWinSequenceAnimating: true }) return false;
            VibrationManager.VibrateWarning();
            foreach (var member in targetBlaster.AllConnectedBlasters) member.WarningAnimation();
            return false;
        }

        var queue = PlaceableManager.Instance;
        foreach (var member in targetBlaster.AllConnectedBlasters) queue?.CompleteCurrentShiftPlaceablesAnimationImmediately(member.Column);
        if (targetBlaster.IsConnected) CompactBlasterDocks();

        var group = new List<BlasterController>(targetBlaster.AllConnectedBlasters);
        group.Sort(static (a, b) => a.Column != b.Column ? a.Column.CompareTo(b.Column) : a.Row.CompareTo(b.Row));
        var docks = GetTargetDocksForBlaster(targetBlaster);
        if (MagnetBoosterController.IsActive)
        {
            MagnetBoosterController.IsMagnetInUsage = true;
            EventManager.OnMagnetAnimationStarted.Raise(targetBlaster);
            LevelAttempt.Track(Tween.Sequence()
                .AppendInterval(MagnetPlacementDelay)
                .AppendCallback(() => PlaceGroup(group, docks))
                .SetLink(GameObject));
        }
        else
        {
            PlaceGroup(group, docks);
        }

        return true;
    }

    private static void PlaceGroup(List<BlasterController> group, IReadOnlyList<BaseBlasterDockController> docks)
    {
        foreach (var blaster in group)
        {
            if (!blaster.IsAlive()) continue;
            BaseBlasterDockController? free = null;
            foreach (var dock in docks)
            {
                if (!dock.IsUsable) continue;
                free = dock;
                break;
            }

            if (free is null) break;
            blaster.Place(free);
            PlaceableManager.Instance?.RemovePlaceableFromQueue(blaster);
        }
    }

    /// <summary>Moves docked blasters toward index 0 so every empty dock before the last occupied one is filled.</summary>
    private void CompactBlasterDocks()
    {
        var docks = BlasterDocks;
        for (var i = 0; i < docks.Length - 1; i++)
        {
            if (!docks[i].IsUsable) continue;
            BlasterController? next = null;
            for (var j = i + 1; j < docks.Length; j++)
            {
                if (docks[j].DockedPlaceable is not { } held) continue;
                next = held;
                break;
            }

            if (next is null) return;
            next.Place(docks[i]);
        }
    }

    /// <summary>The dock set a blaster goes to.</summary>
    public IReadOnlyList<BaseBlasterDockController> GetTargetDocksForBlaster(BlasterController blaster)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        return GetTargetDocksForBlaster(blaster.GetType());
    }

    /// <summary>The pilot docks for exactly the pilot blaster class, otherwise the blaster row.</summary>
    public IReadOnlyList<BaseBlasterDockController> GetTargetDocksForBlaster(Type blasterType)
    {
        ArgumentNullException.ThrowIfNull(blasterType);
        return blasterType == typeof(PilotBlasterController) ? PilotBlasterDocks : BlasterDocks;
    }

    /// <summary>The anchor's local position with x spread evenly around 0 for <paramref name="dockCount"/> docks.</summary>
    public Vector3 GetBlasterDockLocalPosition(int dockIndex, int dockCount)
    {
        var anchor = blasterDocksPosition?.LocalPosition ?? Vector3.Zero;
        return anchor with { X = blasterDocksSpacing * dockIndex - (dockCount - 1) * 0.5f * blasterDocksSpacing };
    }

    /// <summary>The extra-slot booster's first record is unlocked at the current level.</summary>
    public static bool IsExtraSlotBoosterUnlocked() => DockExtraSlot.IsBoosterUnlocked();

    /// <summary>True when the placeholder exists and the node is it or lies under it.</summary>
    public bool IsExtraSlotPlaceholder(Transform? hit) => _extraSlot.IsPlaceholder(hit);

    /// <summary>Docks a tool that reached the front row in the oldest free utility dock (a new one when all are taken) and takes it out of the queue.</summary>
    public void PlaceUtility(UtilityPlaceableController placeable)
    {
        ArgumentNullException.ThrowIfNull(placeable);
        UtilityDockController? dock = null;
        for (var i = _utilityDocks.Count - 1; i >= 0; i--)
        {
            if (!_utilityDocks[i].IsUsable) continue;
            dock = _utilityDocks[i];
            break;
        }

        if (dock is null)
        {
            var template = utilityDockPrefab ?? throw new InvalidOperationException("The dock row has no utility dock template.");
            var parent = utilityDocksStartPosition?.Parent ?? Transform;
            dock = template.Instantiate<UtilityDockController>(parent);
            dock.GameObject.Name = "Utility dock " + (_utilityDocks.Count + 1);
            dock.Transform.LocalPosition = (utilityDocksStartPosition?.LocalPosition ?? Vector3.Zero) + utilityDocksPositionOffset * _utilityDocks.Count;
            _utilityDocks.Insert(0, dock);
        }

        placeable.Place(dock);
        PlaceableManager.Instance?.RemovePlaceableFromQueue(placeable);
    }

    /// <summary>A utility dock that empties takes the tool of the nearest older dock, so tools close up toward the first dock.</summary>
    private void OnDockEmptied(BaseDockController dock)
    {
        if (dock is UtilityDockController utility)
        {
            var j = _utilityDocks.IndexOf(utility);
            if (j < 0) return;
            for (var i = j; i >= 0; i--)
            {
                if (_utilityDocks[i].DockedPlaceable is not { } tool) continue;
                tool.Place(utility);
                return;
            }

            return;
        }

        if (dock is BlasterGhostDockController ghost) CloseUpGhostDocks(ghost);
    }

    private void CloseUpGhostDocks(BlasterGhostDockController emptied)
    {
        var a = Array.IndexOf(ghostDocks, emptied);
        if (a < 0) return;
        for (var i = a + 1; i < ghostDocks.Length; i++)
        {
            if (ghostDocks[i].DockedPlaceable is not { } blaster) continue;
            blaster.Place(emptied);
            break;
        }

        RefreshGhostDockVisuals();
    }

    /// <summary>Lays the ghost docks out for how many are occupied and sizes their blasters.</summary>
    public void RefreshGhostDockVisuals()
    {
        var occupied = ghostDocks.OccupiedDockCount();
        for (var i = 0; i < ghostDocks.Length; i++)
        {
            if (_ghostDockLayoutTweens[i] is { IsActive: true } running) running.Kill();
            var dock = ghostDocks[i];
            _ghostDockLayoutTweens[i] = LevelAttempt.Track(dock.Transform.LocalMoveTo(GetGhostDockLocalPosition(i, occupied), GhostDockLayoutDuration).SetLink(dock.GameObject));
            dock.DockedPlaceable?.RefreshGhostDockScale();
        }
    }

    /// <summary>A ghost dock's place: its own while at most six are occupied, otherwise squeezed into the span of the first six.</summary>
    public Vector3 GetGhostDockLocalPosition(int dockIndex, int occupiedCount)
    {
        if (occupiedCount <= DefaultUsableGhostDockCount || _ghostDocksDefaultLocalPositions.Length < DefaultUsableGhostDockCount) return _ghostDocksDefaultLocalPositions[dockIndex];
        var t = Math.Clamp(dockIndex / (float)(occupiedCount - 1), 0f, 1f);
        return Vector3.Lerp(_ghostDocksDefaultLocalPositions[0], _ghostDocksDefaultLocalPositions[DefaultUsableGhostDockCount - 1], t);
    }

    /// <summary>Starts the bounce booster's move of a docked blaster to a ghost dock, within the level in play; false outside any level.</summary>
    public bool MoveBlasterToGhostDock(BlasterController blaster)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        return LevelAttempt.StartRoutineInCurrent(MoveBlasterToGhostDockCoroutine(blaster)) is not null;
    }

    /// <summary>The bounce: announced, 0.3 s later the blaster moves to the first free ghost dock, and 0.1 s after that the end is announced.</summary>
    public IEnumerator MoveBlasterToGhostDockCoroutine(BlasterController blaster)
    {
        BounceBoosterController.IsBounceInUsage = true;
        try
        {
            EventManager.OnBounceAnimationStarted.Raise();
            yield return BetterWaitForSeconds.Wait(0.3f);
            using (ListPool<BlasterController>.Get(out var single))
            {
                single.Add(blaster);
                yield return MoveBlastersToGhostDocksCoroutine(single);
            }

            yield return BetterWaitForSeconds.Wait(0.1f);
        }
        finally
        {
            // A bounce cut short by leaving the level is no longer in use either.
            BounceBoosterController.IsBounceInUsage = false;
        }

        EventManager.OnBounceAnimationCompleted.Raise();
    }

    /// <summary>
    /// Moves blasters into the first free ghost docks one by one, 0.2 s apart, with the UI input blocked: a
    /// destroyed blaster is skipped with a warning, a roped one is freed first and moves 0.3 s later.
    /// </summary>
    public IEnumerator MoveBlastersToGhostDocksCoroutine(List<BlasterController> blasters)
    {
        ArgumentNullException.ThrowIfNull(blasters);
        using var block = App.Shell.UIInputBlocker.Instance?.BlockInputWithinScope();
        foreach (var blaster in blasters)
        {
            if (!blaster.IsAlive() || blaster.IsDestroyed)
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Blaster was destroyed before it's moved to ghost dock at level {0}", LevelManager.LevelNumber.Value), this);
                continue;
            }

            if (blaster.IsConnected)
            {
                blaster.BreakAllConnections();
                yield return BetterWaitForSeconds.Wait(0.3f);
                if (!blaster.IsAlive() || blaster.IsDestroyed)
                {
                    Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Blaster was destroyed before it's moved to ghost dock at level {0} (after its connections were removed)", LevelManager.LevelNumber.Value), this);
                    continue;
                }
            }

            foreach (var ghost in ghostDocks)
            {
                if (!ghost.IsUsable) continue;
                blaster.Place(ghost);
                RefreshGhostDockVisuals();
                break;
            }

            yield return BetterWaitForSeconds.Wait(0.2f);
        }

        yield return BetterWaitForSeconds.Wait(0.3f);
    }

    /// <summary>The queue finished shifting toward the front: a key waiting in a utility dock tries the locks now in the front row.</summary>
    private void OnBlasterShiftingFrontCompletedHandler()
    {
        foreach (var dock in _utilityDocks)
        {
            if (dock.DockedPlaceable is not KeyController key) continue;
            PlaceableManager.Instance?.TryUseKey(key);
            return;
        }
    }
}
