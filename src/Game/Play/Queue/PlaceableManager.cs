using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Tools;

namespace VoxelVolley.Game.Play.Queue;

/// <summary>
/// The queue of placeables, a scene manager and the queue's one owner: builds the level's columns of blasters,
/// generators and tools, keeps what still stands in the queue, takes placeables out (deferring a removal asked
/// for while another is processed), moves the rows behind a leaver forward with the arrival actions of the front
/// row, and announces every placeable that leaves exactly once, and takes bullets away from blasters that did
/// not fire them. Its parts: the tools (<see cref="QueueToolUse"/>), the jewel heists (<see cref="QueueJewelHeists"/>),
/// the booster reactions and the shuffle (<see cref="QueueBoosterReactions"/>) and the win sequence
/// (<see cref="QueueWinSequence"/>).
/// </summary>
public sealed class PlaceableManager : SingletonBehaviour<PlaceableManager>
{
    /// <summary>Rows 0 to 2 are in view: blasters that move within them play their animated shift.</summary>
    public const int VisibleRowCount = 3;

    /// <summary>The move of a placeable one row forward.</summary>
    public const float ShiftDuration = 0.375f;

    /// <summary>A hidden blaster reaching the front row shows itself this far into its move.</summary>
    public const float HiddenRevealDelay = 0.1f;

    /// <summary>A tool that reaches the front right after one of its kind left waits this long before it acts.</summary>
    public const float SameKindToolDelay = 0.6f;

    private readonly List<BasePlaceableController> _placeablesInQueue = new(128);
    private readonly HashSet<BasePlaceableController> _outsideQueue = new(128, ReferenceEqualityComparer.Instance);
    private readonly Queue<BasePlaceableController> _pendingRemovals = new();
    private TweenHandle[] _shiftPlaceablesBehindSequences = [];
    private bool _isDeferringRemovals;
    private readonly QueueToolUse _tools;
    private readonly QueueJewelHeists _jewelHeists;
    private readonly QueueBoosterReactions _boosterReactions;
    private readonly QueueWinSequence _winSequence;
    private readonly QueueRainbowBlasters _rainbowBlasters;

    public BulletPool? bulletPool;

    /// <summary>Parent of every queued placeable; the booster reactions move it.</summary>
    public Transform? queueRoot;

    public Prefab? blasterTemplate;
    public Prefab? pilotBlasterTemplate;
    public Prefab? generatorTemplate;
    public Prefab? keyTemplate;
    public Prefab? lockTemplate;
    public Prefab? scissorsTemplate;
    public Prefab? hammerTemplate;
    public Prefab? swordTemplate;
    public Prefab? propellerTemplate;
    public Prefab? stopSignTemplate;
    public Prefab? macheteTemplate;

    /// <summary>Its local position gives the y and z of cell (0, 0).</summary>
    public Transform? queueStartPosition;

    /// <summary>X: distance between columns; y: distance between rows (negative rows stand nearer the player).</summary>
    public Vector2 queueSpacing = PlayLayoutArt.QueueSpacing;

    public int queueColumnCount;

    public Vector3 queueFrontLeftPosition;

    /// <summary>Scroll speed of the shared hidden-blaster texture.</summary>
    public float hiddenBlasterMaterialScrollSpeed = 0.25f;

    private Material? _hiddenBlasterMaterial;
    private Vector4 _hiddenBlasterMaterialTilingAndOffset = new(1f, 1f, 0f, 0f);

    /// <summary>The starting bullets of every blaster spawned in this level (generators' inner blasters not counted).</summary>
    public int totalBlasterCharge;

    /// <summary>Everything that still stands in the queue, in spawn order: column 0 front to back, then column 1, …</summary>
    public List<BasePlaceableController> PlaceablesInQueue => _placeablesInQueue;

    /// <summary>Every placeable that has left the queue during this level and still stands (a destroyed one is forgotten).</summary>
    public HashSet<BasePlaceableController> placeablesOutsideQueue => _outsideQueue;

    /// <summary>Raised once for each placeable that leaves the queue for good, after the rows behind it started forward.</summary>
    public event Action<BasePlaceableController>? OnPlaceableLeftQueue;

    /// <summary>True while a removal, or a forced completion of a column's shift, is being processed.</summary>
    public bool IsDeferringRemovals => _isDeferringRemovals;

    public PlaceableManager()
    {
        _tools = new QueueToolUse(this);
        _jewelHeists = new QueueJewelHeists(this);
        _boosterReactions = new QueueBoosterReactions(this);
        _winSequence = new QueueWinSequence(this);
        _rainbowBlasters = new QueueRainbowBlasters(this);
    }

    protected override void Awake()
    {
        base.Awake();
        PlayLayoutArt.BuildQueueScene(this);
        bulletPool ??= GameObject.Runtime.Scenes.FindObjectOfType<BulletPool>();
        _hiddenBlasterMaterial = BlasterColorDataSo.Instance?.BlasterHiddenBodyMaterial;
        if (_hiddenBlasterMaterial is not null && _hiddenBlasterMaterial.HasProperty(Constants.ShaderBaseMapTilingProp))
        {
            _hiddenBlasterMaterialTilingAndOffset = _hiddenBlasterMaterial.GetVector(Constants.ShaderBaseMapTilingProp);
        }

        _boosterReactions.Subscribe();
        EventManager.OnWinSequenceStarted += _winSequence.OnWinSequenceStarted;
        EventManager.OnLastVoxelDestroyed += OnLastVoxelDestroyedHandler;
        _tools.StartRetryRoutines();
    }

    protected override void OnDestroy()
    {
        _boosterReactions.Unsubscribe();
        EventManager.OnWinSequenceStarted -= _winSequence.OnWinSequenceStarted;
        EventManager.OnLastVoxelDestroyed -= OnLastVoxelDestroyedHandler;
    }

    /// <summary>The shared hidden-blaster texture scrolls diagonally, every hidden blaster in step.</summary>
    protected override void Update()
    {
        if (_hiddenBlasterMaterial is null) return;
        var offset = -Time.TimeSinceStart * hiddenBlasterMaterialScrollSpeed;
        offset -= MathF.Floor(offset);
        var value = _hiddenBlasterMaterialTilingAndOffset with { Z = offset, W = offset };
        _hiddenBlasterMaterial.SetVector(Constants.ShaderBaseMapTilingProp, value);
    }

    /// <summary>
    /// Builds the queue of a freshly loaded level: the columns centred on x = 0, every placeable spawned, then
    /// every blaster's ropes and chains made before any group is worked out.
    /// </summary>
    public void Initialize(SoLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var columns = level.BlasterData ?? [];
        queueColumnCount = columns.Length;
        var start = queueStartPosition?.LocalPosition ?? Vector3.Zero;
        queueFrontLeftPosition = start with { X = -0.5f * queueSpacing.X * (queueColumnCount - 1) };
        _shiftPlaceablesBehindSequences = new TweenHandle[queueColumnCount];
        GeneratePlaceables(columns);
        foreach (var placeable in _placeablesInQueue)
        {
            if (placeable is not BlasterController blaster) continue;
            blaster.CreateConnections();
            blaster.CreateChainConnections();
        }

        foreach (var placeable in _placeablesInQueue)
        {
            if (placeable is not BlasterController blaster) continue;
            blaster.RefreshAllConnectedBlasters();
            blaster.RefreshAllChainedBlasters();
        }

        if (QueueJewelHeists.AreJewelHeistsActive()) DistributeJewelHeists();
    }

    /// <summary>Spawns the grid: every column from 0 and every entry of it from the front, by its kind.</summary>
    /// <exception cref="ArgumentException">An entry of a kind the queue does not know.</exception>
    public void GeneratePlaceables(BlasterData[][] columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        totalBlasterCharge = 0;
        for (var i = 0; i < columns.Length; i++)
        {
            var entries = columns[i];
            if (entries is null) continue;
            for (var j = 0; j < entries.Length; j++)
            {
                if (entries[j] is not { } data) continue;
                var index = new Vector2Int(i, j);
                var position = GetPlaceableLocalPosition(index);
                switch (data.Type)
                {
                    case BlasterType.Normal:
                        SpawnBlaster(data, position, index);
                        break;
                    case BlasterType.Key:
                        SpawnTemplate<KeyController>(data, keyTemplate, position, index);
                        break;
                    case BlasterType.Lock:
                        SpawnTemplate<LockController>(data, lockTemplate, position, index);
                        break;
                    case BlasterType.Scissors:
                        SpawnTemplate<ScissorsController>(data, scissorsTemplate, position, index);
                        break;
                    case BlasterType.Generator:
                        SpawnTemplate<BlasterGeneratorController>(data, generatorTemplate, position, index).Initialize(data.InnerBlasters, blasterTemplate!, bulletPool);
                        break;
                    case BlasterType.Hammer:
                        SpawnTemplate<HammerController>(data, hammerTemplate, position, index).Init(data.bulletCount);
                        break;
                    case BlasterType.Sword:
                        SpawnTemplate<SwordController>(data, swordTemplate, position, index);
                        break;
                    case BlasterType.Propeller:
                        SpawnTemplate<PropellerController>(data, propellerTemplate, position, index);
                        break;
                    case BlasterType.StopSign:
                        SpawnTemplate<StopSignController>(data, stopSignTemplate, position, index).Init(data.bulletCount);
                        break;
                    case BlasterType.Machete:
                        SpawnTemplate<MacheteController>(data, macheteTemplate, position, index);
                        break;
                    default:
                        throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unknown blaster type: {0}", (int)data.Type));
                }
            }
        }
    }

    /// <summary>A blaster (a pilot blaster for a pilot record), set up from its record; its bullets count toward the level's charge.</summary>
    public BlasterController SpawnBlaster(BlasterData data, Vector3 localPosition, Vector2Int index)
    {
        var blaster = data.isPilot
            ? SpawnTemplate<PilotBlasterController>(data, pilotBlasterTemplate, localPosition, index)
            : SpawnTemplate<BlasterController>(data, blasterTemplate, localPosition, index);
        blaster.Initialize(bulletPool);
        totalBlasterCharge += blaster.CurrentBulletCount;
        return blaster;
    }

    /// <summary>A copy of the template under the queue's root at the cell, with its record, grid place and label, appended to the queue.</summary>
    public T SpawnTemplate<T>(BlasterData data, Prefab? template, Vector3 localPosition, Vector2Int index)
        where T : BasePlaceableController
    {
        ArgumentNullException.ThrowIfNull(data);
        if (template is null) throw new InvalidOperationException($"The queue has no template for {typeof(T).Name}.");
        var placeable = template.Instantiate<T>(queueRoot ?? Transform);
        placeable.Transform.LocalPosition = localPosition;
        placeable.Data = data;
        placeable.Index = index;
        placeable.Id = BasePlaceableController.FormatId(index.X, index.Y);
        placeable.GameObject.Name = placeable.Id + " " + typeof(T).Name;
        _placeablesInQueue.Add(placeable);
        // A tool waits in its cell idling, so a docked one is ready for the retries even when it never moved.
        if (placeable is UtilityPlaceableController or PropellerController or LockController) placeable.SetQueueMoveState(false);
        return placeable;
    }

    /// <summary>The resting place of a cell in the queue root's space.</summary>
    public Vector3 GetPlaceableLocalPosition(Vector2Int index) =>
        new(queueFrontLeftPosition.X + queueSpacing.X * index.X, queueFrontLeftPosition.Y, queueFrontLeftPosition.Z + queueSpacing.Y * index.Y);

    /// <summary>The first placeable of the queue made from that very record, as a blaster; none when there is none.</summary>
    public BlasterController? FindPlaceableByData(BlasterData data)
    {
        foreach (var placeable in _placeablesInQueue)
        {
            if (ReferenceEquals(placeable.Data, data)) return placeable as BlasterController;
        }

        return null;
    }

    /// <summary>The blaster of a column with the lowest row (the first found of equals); none when the column holds no blaster.</summary>
    public BlasterController? GetFrontBlaster(int column)
    {
        BlasterController? front = null;
        foreach (var placeable in _placeablesInQueue)
        {
            if (placeable is not BlasterController blaster || blaster.Column != column) continue;
            if (front is null || blaster.Row < front.Row) front = blaster;
        }

        return front;
    }

    /// <summary>A blaster yields itself, a generator its offered blaster; anything else yields none.</summary>
    public static bool TryGetBlasterFromPlaceable(BasePlaceableController? placeable, out BlasterController? blaster)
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
    /// Takes a placeable out of the queue: the rows behind it move forward and it is announced, once. Asked for
    /// while another removal is being processed, it waits and is processed after it, in request order. Asking
    /// again for a placeable that left changes nothing.
    /// </summary>
    public void RemovePlaceableFromQueue(BasePlaceableController placeable)
    {
        if (placeable is null) return;
        if (_isDeferringRemovals)
        {
            _pendingRemovals.Enqueue(placeable);
            return;
        }

        _isDeferringRemovals = true;
        try
        {
            ProcessRemoval(placeable);
            DrainPendingRemovals();
        }
        finally
        {
            _isDeferringRemovals = false;
        }
    }

    private void ProcessRemoval(BasePlaceableController placeable)
    {
        if (_placeablesInQueue.Remove(placeable)) ShiftPlaceablesBehind(placeable);
        if (_outsideQueue.Add(placeable)) OnPlaceableLeftQueue?.Invoke(placeable);
    }

    /// <summary>
    /// A placeable that left the queue is gone: the record lets it go, or every blaster a level spent (its meshes,
    /// labels and trails) would stay in memory until the next level is loaded.
    /// </summary>
    public void ForgetDestroyed(BasePlaceableController placeable) => _outsideQueue.Remove(placeable);

    private void DrainPendingRemovals()
    {
        while (_pendingRemovals.TryDequeue(out var next)) ProcessRemoval(next);
    }

    /// <summary>
    /// Finishes a column's running shift at once (its moves jump to their ends and its arrival actions run now);
    /// removals asked for meanwhile are processed right after.
    /// </summary>
    public void CompleteCurrentShiftPlaceablesAnimationImmediately(int column)
    {
        var previous = _isDeferringRemovals;
        _isDeferringRemovals = true;
        try
        {
            if ((uint)column < (uint)_shiftPlaceablesBehindSequences.Length) _shiftPlaceablesBehindSequences[column].Complete();
        }
        finally
        {
            if (!previous)
            {
                try
                {
                    DrainPendingRemovals();
                }
                finally
                {
                    _isDeferringRemovals = false;
                }
            }
        }
    }

    private void ShiftPlaceablesBehind(BasePlaceableController leaver)
    {
        var column = leaver.Column;
        CompleteCurrentShiftPlaceablesAnimationImmediately(column);
        using var _ = ListPool<BasePlaceableController>.Get(out var behind);
        for (var row = leaver.Row + 1; ; row++)
        {
            BasePlaceableController? found = null;
            foreach (var placeable in _placeablesInQueue)
            {
                if (placeable.Column != column || placeable.Row != row) continue;
                found = placeable;
                break;
            }

            if (found is null) break;
            behind.Add(found);
        }

        var sequence = Tween.Sequence();
        for (var i = behind.Count - 1; i >= 0; i--) sequence.Join(ShiftRearPlaceableForwards(behind[i], leaver));
        sequence.AppendCallback(static () => EventManager.OnBlasterShiftingFrontCompleted.Raise());
        // Made on every tap; recycled with the steps inside it once it ends.
        sequence.SetLink(GameObject).SetRecyclable();
        var handle = LevelAttempt.Track(sequence).Handle;
        if ((uint)column < (uint)_shiftPlaceablesBehindSequences.Length) _shiftPlaceablesBehindSequences[column] = handle;
    }

    /// <summary>One placeable's step forward: its row drops at once, it moves to its new cell, and its kind's arrival actions follow.</summary>
    private Sequence ShiftRearPlaceableForwards(BasePlaceableController placeable, BasePlaceableController leaver)
    {
        placeable.Index = new Vector2Int(placeable.Column, placeable.Row - 1);
        var row = placeable.Row;
        var front = row == 0;
        var sequence = Tween.Sequence();
        sequence.Append(placeable.Transform.LocalMoveTo(GetPlaceableLocalPosition(placeable.Index), ShiftDuration).SetEase(Ease.OutCubic));
        switch (placeable)
        {
            case BlasterController blaster:
                if (front && blaster.IsHidden) sequence.InsertCallback(HiddenRevealDelay, blaster, static b => b.AnimateHiddenReveal());
                if (blaster.HasColorBarrel) blaster.PlayColorBarrelQueueMove(front);
                if (row < VisibleRowCount && !blaster.IsIced) blaster.SetSkinnedRendererActive(true);
                blaster.UpdateAnimationState(front ? BlasterController.AnimationState.QueueToActive : BlasterController.AnimationState.QueueToQueue);
                sequence.AppendCallback(blaster, static b =>
                {
                    b.UpdateAnimationState(b.Row == 0 ? BlasterController.AnimationState.ActiveIdle : BlasterController.AnimationState.QueueIdle);
                    if (b.Row is 1 or 2 && !b.IsHidden) b.SetSkinnedRendererActive(false);
                });
                break;
            case BlasterGeneratorController generator:
                StartToolShift(generator, front);
                sequence.AppendCallback(generator, static g =>
                {
                    g.SetQueueMoveState(false);
                    if (g.Row == 0) g.TryExposeNextBlaster();
                });
                break;
            case KeyController key:
                StartToolShift(key, front);
                sequence.AppendCallback(key, static k =>
                {
                    k.SetQueueMoveState(false);
                    if (k.Row != 0 || Instance is not { } queue || !queue.IsInQueue(k)) return;
                    if (!queue.TryUseKey(k)) DockManager.Instance?.PlaceUtility(k);
                });
                break;
            case ScissorsController or HammerController or SwordController:
                var tool = (UtilityPlaceableController)placeable;
                StartToolShift(tool, front);
                sequence.AppendCallback(tool, static t => t.SetQueueMoveState(false));
                if (front && leaver.GetType() == tool.GetType()) sequence.AppendInterval(SameKindToolDelay);
                if (front)
                {
                    sequence.AppendCallback(tool, static t =>
                    {
                        if (!t.IsAlive() || t.Row != 0 || Instance is not { } queue || !queue.IsInQueue(t)) return;
                        if (!t.TryUseAtFront()) DockManager.Instance?.PlaceUtility(t);
                    });
                }

                break;
            case PropellerController propeller:
                StartToolShift(propeller, front);
                if (!front)
                {
                    sequence.AppendCallback(propeller, static p => p.SetQueueMoveState(false));
                    break;
                }

                if (leaver is PropellerController) sequence.AppendInterval(SameKindToolDelay);
                sequence.AppendCallback(propeller, static p => p.TryUseAtFront());
                break;
            case MacheteController machete:
                StartToolShift(machete, front);
                sequence.AppendCallback(machete, static m =>
                {
                    if (m.Row == 0) m.TryUseAtFront();
                    else m.SetQueueMoveState(false);
                });
                break;
            case LockController or StopSignController:
                StartToolShift(placeable, front);
                sequence.AppendCallback(placeable, static p => p.SetQueueMoveState(false));
                break;
        }

        return sequence;
    }

    /// <summary>The placeable still stands in the queue (an arrival action finds it gone when it was used or docked meanwhile).</summary>
    public bool IsInQueue(BasePlaceableController placeable) => _placeablesInQueue.Contains(placeable);

    private static void StartToolShift(BasePlaceableController placeable, bool front)
    {
        placeable.PlayQueueJump(front);
        placeable.SetQueueMoveState(true);
    }

    /// <summary>A key opens the first lock of the front row that no key is on its way to; false when there is none.</summary>
    public bool TryUseKey(KeyController key)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var placeable in _placeablesInQueue)
        {
            if (placeable is not LockController { Row: 0, IsBeingUnlocked: false } target) continue;
            key.Unlock(target);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Level teardown: every placeable still standing goes at once, in list order, the queue and its record of
    /// leavers are emptied, and every bullet in flight is taken back.
    /// </summary>
    public void ClearPlaceables()
    {
        foreach (var sequence in _shiftPlaceablesBehindSequences) sequence.Kill();

        foreach (var placeable in _placeablesInQueue)
        {
            if (placeable.IsAlive()) DestroyImmediate(placeable.GameObject);
        }

        _placeablesInQueue.Clear();
        _outsideQueue.Clear();
        _pendingRemovals.Clear();
        _rainbowBlasters.Clear();
        bulletPool?.ClearBulletsInScene();
    }

    /// <summary>The rainbow blasters of this level, their waiting requests and their flight (see <see cref="QueueRainbowBlasters"/>).</summary>
    public QueueRainbowBlasters RainbowBlasters => _rainbowBlasters;

    /// <summary>The special booster fired: a rainbow blaster is asked for.</summary>
    public void QueueRainbowBlasterSpawn() => _rainbowBlasters.QueueRainbowBlasterSpawn();

    /// <summary>Makes one rainbow blaster now when a column qualifies.</summary>
    public bool TrySpawnRainbowBlasterAtFront() => _rainbowBlasters.TrySpawnRainbowBlasterAtFront();

    public bool IsColumnEligibleForRainbowBlaster(int column) => _rainbowBlasters.IsColumnEligibleForRainbowBlaster(column);

    public int GetRainbowBlasterCount(int column) => _rainbowBlasters.GetRainbowBlasterCount(column);

    /// <summary>The board's last voxel went: no rainbow blaster outlives it.</summary>
    public void OnLastVoxelDestroyedHandler() => _rainbowBlasters.OnLastVoxelDestroyedHandler();

    /// <summary>Puts a jewel on a quarter of the blasters that may carry one (see <see cref="QueueJewelHeists"/>).</summary>
    public void DistributeJewelHeists() => _jewelHeists.DistributeJewelHeists();

    /// <summary>Rearranges the front blasters that move freely (see <see cref="QueueBoosterReactions"/>).</summary>
    public void ShufflePlaceables() => _boosterReactions.ShufflePlaceables();

    /// <summary>Whether the queue still holds a blaster for the win sequence to place.</summary>
    public bool HoldsBlastersToPlace() => _winSequence.HoldsBlastersToPlace();

    /// <summary>Scissors cut the first gift wrapper that shows a cut point; false, with nothing changed, when none does.</summary>
    public bool TryUseScissors(ScissorsController scissors) => _tools.TryUseScissors(scissors);

    /// <summary>A sword strikes the first shield that shows a hit point; false, with nothing changed, when none does.</summary>
    public bool TryUseSword(SwordController sword) => _tools.TryUseSword(sword);

    /// <summary>A hammer strikes the standing wall nearest the camera; false, with nothing changed, when the board shows none.</summary>
    public bool TryUseHammer(HammerController hammer) => _tools.TryUseHammer(hammer);

    /// <summary>A propeller flies at the voxel the board picks; false, with nothing changed, when no voxel is left.</summary>
    public bool TryUsePropeller(PropellerController propeller) => _tools.TryUsePropeller(propeller);

    /// <summary>A machete is always used: it leaves the queue and cuts.</summary>
    public void UseMachete(MacheteController machete) => _tools.UseMachete(machete);

    public IEnumerator TryUseScissorsInDocksContinuouslyRoutine() => _tools.TryUseScissorsInDocksContinuouslyRoutine();

    public IEnumerator TryUseSwordInDocksContinuouslyRoutine() => _tools.TryUseSwordInDocksContinuouslyRoutine();

    public IEnumerator TryUseHammerInDocksContinuouslyRoutine() => _tools.TryUseHammerInDocksContinuouslyRoutine();

    /// <summary>
    /// Takes <paramref name="bulletCount"/> bullets of a colour from the blasters that hold it (now or as their
    /// coming colour) and still have bullets: the queued ones and the generators' inner ones rear rows first,
    /// then the docked ones in dock order; the whole order is reversed unless <paramref name="startFromRearRows"/>.
    /// Bullets that no blaster holds are reported as a warning.
    /// </summary>
    public void ConsumeBulletsOfQueuedBlastersExternally(ColorType colorType, int bulletCount, bool startFromRearRows)
    {
        using var _ = ListPool<BlasterController>.Get(out var holders);
        CollectHolders(colorType, holders);
        if (!startFromRearRows) holders.Reverse();
        var remaining = bulletCount;
        foreach (var blaster in holders)
        {
            if (remaining <= 0) break;
            if (!blaster.IsAlive()) continue;
            remaining -= blaster.ConsumeBulletsExternally(colorType, remaining);
        }

        if (remaining > 0) Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} couldn't decrement all bullets, {1} {2} remained! ", nameof(ConsumeBulletsOfQueuedBlastersExternally), colorType, remaining), this);
    }

    /// <summary>The blasters that would give up bullets of a colour, in the order taken from the rear rows.</summary>
    public void CollectHolders(ColorType colorType, List<BlasterController> holders)
    {
        ArgumentNullException.ThrowIfNull(holders);
        var start = holders.Count;
        foreach (var placeable in _placeablesInQueue)
        {
            switch (placeable)
            {
                case BlasterController blaster when Holds(blaster, colorType):
                    holders.Add(blaster);
                    break;
                case BlasterGeneratorController generator:
                    for (var i = generator.RemainingBlasters.Count - 1; i >= 0; i--)
                    {
                        if (Holds(generator.RemainingBlasters[i], colorType)) holders.Add(generator.RemainingBlasters[i]);
                    }

                    break;
            }
        }

        // Stable, rear rows first; a generator's inner blasters stand in row 0.
        var queued = holders.GetRange(start, holders.Count - start);
        var ordered = queued.Select((blaster, order) => (blaster, order))
            .OrderByDescending(entry => entry.blaster.Owner is BlasterGeneratorController ? 0 : entry.blaster.Row)
            .ThenBy(entry => entry.order)
            .Select(entry => entry.blaster)
            .ToList();
        holders.RemoveRange(start, holders.Count - start);
        holders.AddRange(ordered);
        if (DockManager.Instance is not { } docks) return;
        foreach (var dock in docks.AllBlasterDocks)
        {
            if (dock.DockedPlaceable is { } blaster && Holds(blaster, colorType)) holders.Add(blaster);
        }
    }

    private static bool Holds(BlasterController blaster, ColorType colorType) =>
        blaster.CurrentBulletCount > 0 && (blaster.ColorType == colorType || blaster.SecondaryColorType == colorType);
}
