using System.Collections;
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The shooter of the game: a placeable with a colour, an optional second colour and a bullet count. It waits in
/// the queue, is moved into a dock when the player taps it, turns towards the nearest visible target of its
/// colour and fires until its bullets are gone; then it shows its second colour, waits for its rope partners or
/// dies. The rules for taking it (and the blasters roped to it) out of the queue, the target search, the
/// animation state machine and the count text live here too.
/// </summary>
public partial class BlasterController : BasePlaceableController
{
    public enum AnimationState
    {
        None = 0,
        QueueToQueue = 1,
        QueueIdle = 2,
        QueueToActive = 3,
        ActiveIdle = 4,
        ActiveToDock = 5,
        DockIdle = 6,
        DockShooting = 7,
        FailSearch = 8,
        FailOut = 9,
        Destruction = 10,
        IceHit = 11,
        IceBreak = 12,
    }

    public enum FireMode
    {
        /// <summary>A pooled bullet flies to the target and shows the hit when it arrives.</summary>
        Normal = 0,

        /// <summary>No bullet; the hit shows at the shot, one shot a frame.</summary>
        Fast = 1,

        /// <summary>No bullet; the hit shows at the shot, every shot in the same frame.</summary>
        Instantly = 2,
    }

    /// <summary>The wait between two shots while some docked blaster shoots, before the speed-up divides it.</summary>
    public const float ShootingDelay = 0.035f;

    /// <summary>The wait between two shots while the win sequence animates.</summary>
    public const float WinSequenceShootingDelay = 0.017f;

    /// <summary>How long a blaster with bullets and nothing to shoot rests before it searches again.</summary>
    public const float NoTargetRetryDelay = 0.25f;

    /// <summary>How long the death plays before the blaster frees its dock and goes.</summary>
    public const float DestructionDuration = 0.4f;

    public const float GhostDockScaleDuration = 0.25f;

    public const float SecondaryRevealScaleMultiplier = 1.4f;

    /// <summary>The placement's move and turn into the dock.</summary>
    public const float PlacementDuration = 0.25f;

    /// <summary>The model's hops: the height and the whole up-and-down time of each.</summary>
    public const float QueueToQueueHop = 0.5f, QueueToQueueHopDuration = 0.25f;

    public const float QueueToActiveHop = 0.75f, QueueToActiveHopDuration = 0.375f;

    public const float ActiveToDockHop = 1.5f, ActiveToDockHopDuration = PlacementDuration;

    /// <summary>Opacity of the count text on a blaster behind the front row.</summary>
    public const float RearRowTextOpacity = 0.75f;

    /// <summary>The model's details blend shape: 0 shows them, 100 hides them.</summary>
    public const int DetailsBlendShapeIndex = 3;

    public const string QueueToQueueClip = "Queue To Queue";
    public const string QueueIdleClip = "Queue Idle";
    public const string QueueToActiveClip = "Queue To Active";
    public const string ActiveIdleClip = "Active Idle";
    public const string ActiveToSlotClip = "Active To Slot";
    public const string SlotIdleClip = "Slot Idle";
    public const string SlotShootingClip = "Slot Shooting";
    public const string FailSearchClip = "Blaster_FailSearch";
    public const string SlotToDieClip = "Slot To Die";

    private static readonly RuntimeLocal<GameAction<ColorType, int>> s_onBulletsConsumed = new(static () => new());
    private static readonly RuntimeLocal<GameAction> s_onBulletFired = new(static () => new());

    private readonly List<BlasterController> _allConnectedBlasters = new(1);
    private readonly List<BlasterController> _allChainedBlasters = new(1);
    private readonly List<ConnectionController> _connections = new();
    private readonly List<ChainConnectionController> _chainConnections = new();

    /// <summary>Root of the visible model: hopped, scaled and pulsed by the effects.</summary>
    public Transform? blasterVisual;

    /// <summary>The animated model, used in the front row, in docks and for hidden blasters.</summary>
    public SkinnedMeshRenderer? skinnedMeshRenderer;

    /// <summary>The cheap static model of the rear rows.</summary>
    public MeshRenderer? staticMeshRenderer;

    public BlasterAnimEventBridge? animEventBridge;

    /// <summary>Whichever of the two models is in use.</summary>
    public Renderer? blasterRenderer;

    /// <summary>The number shown on the blaster.</summary>
    public Text? bulletCountText;

    /// <summary>Shown instead of the count while the blaster is hidden.</summary>
    public Text? hiddenModeQuestionMarkText;

    /// <summary>Duration of every aiming turn and of the pause before a second colour shows.</summary>
    public float timeBetweenShoots = 0.1f;

    /// <summary>Where bullets appear.</summary>
    public Transform? bulletSpawnPoint;

    /// <summary>Where other blasters' ropes and chains attach.</summary>
    public Transform? connectionJoint;

    public GameObject? goldenShineObject;

    public GameObject? iceObject;

    public Text? iceHealthText;

    public TrapController? trapObject;

    public ColorBarrelController? colorBarrelObject;

    private Color? _defaultBulletCountColor;
    private object? _highlightOwner;
    private int _iceHealth;
    private AnimationState _currentState;
    private BulletPool? _bulletPool;
    private int _secondaryBulletCount;
    private Routine? _shootingCoroutine;
    private Tween? _endlessScaleTween;
    private Tween? _shakeTween;
    private Tween? _countPunchTween;
    private Tween? _visualHopTween;
    private Tween? _destructionTween;
    private Sequence? _secondaryRevealSequence;

    /// <summary>The running dock-scale tween.</summary>
    protected Tween? ghostDockScaleTween;

    /// <summary>The running aiming turn.</summary>
    protected Tween? rotationTween;

    // The turn into the dock ends in OnPlacedToDock, so an aiming turn (a colour emptied from outside mid-flight)
    // must not kill it: a blaster whose dock turn dies keeps its dock and bullets and never fires.
    private Tween? _dockTurnTween;

    private LevelStateManager? _pauseSource;
    private PlaceableManager? _queueSource;

    /// <summary>Colour and number of bullets taken from a blaster, by a shot (1) or from outside.</summary>
    public static GameAction<ColorType, int> OnBulletsConsumed { get => s_onBulletsConsumed.Value; set => EventManager.Keep(s_onBulletsConsumed, value); }

    /// <summary>A shot that used a bullet was fired.</summary>
    public static GameAction OnBulletFired { get => s_onBulletFired.Value; set => EventManager.Keep(s_onBulletFired, value); }

    /// <summary>The colour of the bullets it fires now.</summary>
    public ColorType ColorType { get; protected set; }

    /// <summary>The colour still to come; <see cref="ColorType.None"/> when there is none.</summary>
    public ColorType SecondaryColorType { get; protected set; }

    /// <summary>Bullets left in its current colour.</summary>
    public int CurrentBulletCount { get; protected set; }

    /// <summary>Bullets of the second colour.</summary>
    public int SecondaryBulletCount => _secondaryBulletCount;

    /// <summary>This blaster and every blaster reachable through ropes.</summary>
    public IReadOnlyList<BlasterController> AllConnectedBlasters => _allConnectedBlasters;

    /// <summary>This blaster and every blaster reachable through chains.</summary>
    public IReadOnlyList<BlasterController> AllChainedBlasters => _allChainedBlasters;

    /// <summary>Ropes this blaster created.</summary>
    public IReadOnlyList<ConnectionController> Connections => _connections;

    /// <summary>Chains this blaster created.</summary>
    public IReadOnlyList<ChainConnectionController> ChainConnections => _chainConnections;

    /// <summary>The generator holding this blaster, or none.</summary>
    public BasePlaceableController? Owner { get; set; }

    /// <summary>The dock assigned to the blaster, or none while it stands in the queue.</summary>
    public BaseBlasterDockController? CurrentDock { get; private set; }

    /// <summary>The blaster has arrived in its dock.</summary>
    public bool IsPlacedToDock { get; private set; }

    /// <summary>On its way into its dock: a dock is assigned and the blaster has not arrived.</summary>
    public bool IsBeingPlacedToDock => !IsPlacedToDock && CurrentDock is not null;

    /// <summary>The blaster's death has begun; it frees its dock soon.</summary>
    public new bool IsDestroyed { get; protected set; }

    /// <summary>The blaster wears its question mark: its colour is not shown yet.</summary>
    public bool IsHidden { get; protected set; }

    /// <summary>The blaster is firing from its dock.</summary>
    public bool IsShooting { get; protected set; }

    /// <summary>Chains hold the blaster in the queue.</summary>
    public bool IsChainConnected { get; protected set; }

    /// <summary>The blaster carries a jewel.</summary>
    public bool HasJewel { get; protected set; }

    public bool IsWarningAnimationPlaying { get; private set; }

    /// <summary>Set by the queue while a new blaster drops into its column; such a blaster cannot be taken.</summary>
    public bool IsEnteringQueue { get; set; }

    /// <summary>The last state applied to the animation.</summary>
    public AnimationState CurrentAnimationState => _currentState;

    public int IceHealth => _iceHealth;

    public bool IsIced => _iceHealth > 0;

    /// <summary>The trap object is active and enabled.</summary>
    public bool HasTrap => trapObject is not null && trapObject.IsActiveAndEnabled;

    /// <summary>No active trap, or the trap is open.</summary>
    public bool IsTrapOpen => !HasTrap || trapObject!.IsOpen;

    public bool HasColorBarrel => colorBarrelObject is not null && colorBarrelObject.IsActiveAndEnabled;

    public bool IsColorBarrelOpen => !HasColorBarrel || colorBarrelObject!.IsOpen;

    public bool IsDoubleColored => SecondaryColorType != ColorType.None;

    /// <summary>The blaster created ropes to others.</summary>
    public bool IsConnected => _connections.Count > 0;

    /// <summary>The assigned dock is a ghost dock.</summary>
    public bool UsesGhostDockScale => CurrentDock is BlasterGhostDockController;

    /// <summary>A docked blaster still alive may show the fail-search animation.</summary>
    public virtual bool AllowFailSearchAnimation => IsPlacedToDock && !IsDestroyed;

    /// <summary>The fire mode of every blaster of the build.</summary>
    public static FireMode CurrentFireMode => Constants.BlasterFireMode;

    protected override void Awake()
    {
        base.Awake();
        _allConnectedBlasters.Add(this);
        _allChainedBlasters.Add(this);
    }

    protected override void OnEnable()
    {
        EventManager.OnManualObjectRotationModeToggled += OnManualRotationToggled;
        EventManager.OnFailSearchStateChanged += OnFailSearchStateChanged;
        EventManager.OnLevelFailed += OnLevelFailed;
        _pauseSource = LevelStateManager.Instance;
        if (_pauseSource is not null) _pauseSource.OnPauseStateChanged += OnPauseStateChanged;
        _queueSource = PlaceableManager.Instance;
        if (_queueSource is not null) _queueSource.OnPlaceableLeftQueue += OnPlaceableLeftQueue;
    }

    protected override void OnDisable()
    {
        EventManager.OnManualObjectRotationModeToggled -= OnManualRotationToggled;
        EventManager.OnFailSearchStateChanged -= OnFailSearchStateChanged;
        EventManager.OnLevelFailed -= OnLevelFailed;
        if (_pauseSource is not null) _pauseSource.OnPauseStateChanged -= OnPauseStateChanged;
        if (_queueSource is not null) _queueSource.OnPlaceableLeftQueue -= OnPlaceableLeftQueue;
        _pauseSource = null;
        _queueSource = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Stop(ref _endlessScaleTween);
        Stop(ref _shakeTween);
        Stop(ref rotationTween);
        Stop(ref _dockTurnTween);
        Stop(ref ghostDockScaleTween);
        Stop(ref _countPunchTween);
        Stop(ref _visualHopTween);
        if (_secondaryRevealSequence is { IsActive: true } reveal) reveal.Kill();
    }

    /// <summary>Sets the blaster up from its record; the queue calls it right after making it.</summary>
    public virtual void Initialize(BulletPool? pool)
    {
        _bulletPool = pool;
        blasterRenderer = skinnedMeshRenderer;
        var data = Data ?? throw new InvalidOperationException($"{Name} has no level record to set up from.");
        CurrentBulletCount = data.bulletCount;
        if (data.secondaryColor != ColorType.None)
        {
            ColorType = data.secondaryColor;
            SecondaryColorType = data.color;
            if (data.color != ColorType.None) _secondaryBulletCount = data.bulletCount;
        }
        else
        {
            ColorType = data.color;
            SecondaryColorType = ColorType.None;
        }

        IsHidden = data.isHidden;
        _iceHealth = Math.Max(0, data.iceHp);
        SetSkinnedRendererActive(IsHidden || Row == 0);
        UpdateBulletCount();
        UpdateAnimationState(Row == 0 ? AnimationState.ActiveIdle : AnimationState.QueueIdle);
        if (goldenShineObject is not null) goldenShineObject.SetActive(ColorType == ColorType.Golden);
        if (iceObject is not null) iceObject.SetActive(IsIced);
        if (IsIced)
        {
            SetBulletCountTextVisibility(false);
            UpdateIceHealthText();
        }

        if (IsHidden) SetHiddenModeActive(true);
        if (trapObject is not null)
        {
            trapObject.GameObject.SetActive(data.hasTrap);
            if (data.hasTrap) trapObject.Init(data.isTrapOpen, this);
        }

        if (colorBarrelObject is not null)
        {
            colorBarrelObject.GameObject.SetActive(data.hasColorBarrel);
            if (data.hasColorBarrel) colorBarrelObject.Init(data.colorBarrelHp, data.colorBarrelColor, this);
        }
    }

    /// <summary><see cref="IsSelfPlaceable(bool)"/> with the row restriction.</summary>
    public bool IsSelfPlaceable() => IsSelfPlaceable(false);

    /// <summary>Whether this blaster alone may leave the queue now: the rules in their order, then no dock assigned.</summary>
    public virtual bool IsSelfPlaceable(bool ignoreRowRestriction)
    {
        if (MagnetBoosterController.IsMagnetInUsage) return false;
        if (!ignoreRowRestriction && Row > 0 && !MagnetBoosterController.IsActive) return false;
        if (IsIced) return false;
        if (IsChainConnected) return false;
        if (!IsTrapOpen) return false;
        if (!IsColorBarrelOpen) return false;
        if (IsDestroyed) return false;
        return CurrentDock is null;
    }

    /// <summary>Whether this blaster and its rope group may be placed now.</summary>
    public bool IsPlaceable()
    {
        if (IsEnteringQueue) return false;
        if (LevelStateManager.Instance is { IsWinSequenceAnimating: true }) return true;
        var all = true;
        foreach (var member in _allConnectedBlasters)
        {
            if (member.IsSelfPlaceable()) continue;
            all = false;
            break;
        }

        return all || IsSameColumnFrontStack();
    }

    /// <summary>The rope group fills rows 0, 1, 2, … of this blaster's column without a gap, each member placeable but for its row.</summary>
    public bool IsSameColumnFrontStack()
    {
        if (_allConnectedBlasters.Count < 2) return false;
        var highestRow = 0;
        foreach (var member in _allConnectedBlasters)
        {
            if (member.Column != Column || !member.IsSelfPlaceable(true)) return false;
            highestRow = Math.Max(highestRow, member.Row);
        }

        return _allConnectedBlasters.Count == highestRow + 1;
    }

    /// <summary>The docks the group needs: one per member.</summary>
    public int NeededPlaceableSpace() => _allConnectedBlasters.Count;

    /// <summary>
    /// Moves the blaster into a dock: an old dock is emptied, a generator is told its blaster leaves, a hidden
    /// blaster shows itself, the new dock is filled, and the blaster travels to the dock's placement point; it
    /// shoots once its turn into the dock is done.
    /// </summary>
    public virtual void Place(BaseBlasterDockController dock)
    {
        ArgumentNullException.ThrowIfNull(dock);
        if (CurrentDock is { } old) old.Empty(this);
        if (Owner is BlasterGeneratorController generator) generator.OnExposedBlasterEjecting(this);
        if (IsHidden) AnimateHiddenReveal();
        OnBeingPlacedToDock(dock);
        if (!IsDestroyed) UpdateAnimationState(AnimationState.ActiveToDock);
        var point = dock.PlacementPoint;
        LocalMove(point?.LocalPosition ?? Vector3.Zero, PlacementDuration);
        if (UsesGhostDockScale) RefreshGhostDockScale();
        Stop(ref rotationTween);
        Stop(ref _dockTurnTween);
        _dockTurnTween = LevelAttempt.Track(Transform.LocalRotateTo(point?.LocalRotation ?? Quaternion.Identity, PlacementDuration)
            .SetEase(Ease.OutCubic)
            .OnComplete(this, static blaster => blaster.OnPlacedToDock())
            .SetLink(GameObject));
    }

    /// <summary>The first half of a placement: the dock is assigned and filled, effects and shooting stop, the blaster hangs under the dock.</summary>
    public void OnBeingPlacedToDock(BaseBlasterDockController dock)
    {
        ArgumentNullException.ThrowIfNull(dock);
        IsPlacedToDock = false;
        CurrentDock = dock;
        dock.Fill(this);
        SetEndlessScaleAnimationEnabled(false);
        SetEndlessShakeAnimationEnabled(false);
        SetSkinnedRendererActive(true);
        SetShootingState(false);
        Transform.SetParent(dock.Transform, worldPositionStays: true);
    }

    /// <summary>The second half of a placement: arrived, and shooting starts.</summary>
    public void OnPlacedToDock()
    {
        if (IsDestroyed) return;
        IsPlacedToDock = true;
        SetShootingState(true);
        CollectJewelHeist();
    }

    /// <summary>
    /// The target search: a valid flying piggy at once; otherwise the valid target whose first cell is nearest the
    /// blaster in the board object's space, the earlier of equally near ones.
    /// </summary>
    public bool TryFindTarget(out BaseTargetableController? targetable)
    {
        targetable = null;
        var visible = GridManager.Instance?.VisibleTargetables;
        if (visible is null) return false;
        var board = ObjectManager.Instance?.CurrentObject;
        var local = board.IsAlive() ? board.Transform.InverseTransformPoint(Transform.Position) : Transform.Position;
        var best = float.PositiveInfinity;
        for (var i = 0; i < visible.Count; i++)
        {
            var candidate = visible[i];
            if (!IsTargetableValid(candidate)) continue;
            if (candidate is FlyingPiggyController)
            {
                targetable = candidate;
                return true;
            }

            var cells = candidate.GetGridPositions();
            if (cells.Length == 0) continue;
            var distance = Vector3.DistanceSquared(local, cells[0].ToVector3());
            if (distance >= best) continue;
            best = distance;
            targetable = candidate;
        }

        return targetable is not null;
    }

    /// <summary>Whether this blaster may shoot that target: targetable, and a piggy, or of its colour (any colour for a rainbow blaster).</summary>
    public bool IsTargetableValid(BaseTargetableController? targetable)
    {
        if (targetable is null || !targetable.IsAlive() || !targetable.IsTargetable) return false;
        if (targetable is FlyingPiggyController) return true;
        return ColorType == ColorType.Rainbow || ColorType == targetable.ColorType;
    }

    /// <summary>Bullets left, shooting allowed and a target found: the fail check and the board's rotation read it.</summary>
    public virtual bool HasShootableTarget()
    {
        if (CurrentBulletCount <= 0 || !IsShootingAllowed()) return false;
        return GridManager.Instance is { VisibleTargetables.Count: > 0 } && TryFindTarget(out _);
    }

    /// <summary>Turns the blaster (yaw only) towards a world point over <see cref="timeBetweenShoots"/>.</summary>
    public virtual void Rotate(Vector3 targetPosition)
    {
        var direction = targetPosition - Transform.Position;
        var heading = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        if (heading < 0f) heading += 360f;
        TurnTo(Quat.Euler(0f, heading, 0f));
    }

    /// <summary>Turns the blaster back to rest, the same way.</summary>
    public virtual void ResetRotation() => TurnTo(Quaternion.Identity);

    /// <summary>The heading (0..360 degrees) the blaster turns to for a target point.</summary>
    public static float HeadingTo(Vector3 from, Vector3 to)
    {
        var heading = MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);
        return heading < 0f ? heading + 360f : heading;
    }

    private void TurnTo(Quaternion rotation)
    {
        Stop(ref rotationTween);
        rotationTween = LevelAttempt.Track(Transform.RotateTo(rotation, timeBetweenShoots).SetEase(Ease.OutSine).SetLink(GameObject));
    }

    /// <summary>Enables or disables the death-animation relay; no game code calls it.</summary>
    public void SetAnimBridge(bool isEnabled)
    {
        if (animEventBridge is not null) animEventBridge.Enabled = isEnabled;
    }

    private static void Stop(ref Tween? tween)
    {
        if (tween is { IsActive: true } running) running.Kill();
        tween = null;
    }
}
