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
public class BlasterController : BasePlaceableController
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

    private readonly BlasterLinks _links;
    private readonly BlasterIce _ice;
    private readonly BlasterCages _cages;
    private readonly BlasterJewel _jewel;
    private readonly BlasterAnimation _animation;
    private readonly BlasterCountText _countText;
    private readonly BlasterAttention _attention;
    private readonly BlasterShooting _shooting;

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

    /// <summary>The rope template: each rope this blaster makes towards a roped partner.</summary>
    public Prefab? connectionPrefab;

    /// <summary>The chain template: each chain this blaster makes towards a chained partner.</summary>
    public Prefab? chainConnectionPrefab;

    /// <summary>The jewel template.</summary>
    public Prefab? jewelHeistPrefab;

    /// <summary>Where the carried jewel sits, on the blaster's head.</summary>
    public Transform? jewelHeistSpawnPoint;

    private int _secondaryBulletCount;
    private Tween? _destructionTween;
    private Sequence? _secondaryRevealSequence;

    /// <summary>The running dock-scale tween.</summary>
    protected Tween? ghostDockScaleTween;

    /// <summary>The running aiming turn.</summary>
    protected TweenHandle rotationTween;

    // The turn into the dock ends in OnPlacedToDock, so an aiming turn (a colour emptied from outside mid-flight)
    // must not kill it: a blaster whose dock turn dies keeps its dock and bullets and never fires.
    private TweenHandle _dockTurnTween;

    private LevelStateManager? _pauseSource;
    private PlaceableManager? _queueSource;

    public BlasterController()
    {
        _links = new BlasterLinks(this);
        _ice = new BlasterIce(this);
        _cages = new BlasterCages(this);
        _jewel = new BlasterJewel(this);
        _animation = new BlasterAnimation(this);
        _countText = new BlasterCountText(this);
        _attention = new BlasterAttention(this);
        _shooting = new BlasterShooting(this);
    }

    /// <summary>The blaster's ropes and chains.</summary>
    public BlasterLinks Links => _links;

    /// <summary>Where its bullets come from in the normal fire mode.</summary>
    internal BulletPool? BulletPool { get; private set; }

    /// <summary>Colour and number of bullets taken from a blaster, by a shot (1) or from outside.</summary>
    public static GameAction<ColorType, int> OnBulletsConsumed { get => s_onBulletsConsumed.Value; set => EventManager.Keep(s_onBulletsConsumed, value); }

    /// <summary>A shot that used a bullet was fired.</summary>
    public static GameAction OnBulletFired { get => s_onBulletFired.Value; set => EventManager.Keep(s_onBulletFired, value); }

    /// <summary>The colour of the bullets it fires now.</summary>
    public ColorType ColorType { get; protected set; }

    /// <summary>The colour still to come; <see cref="ColorType.None"/> when there is none.</summary>
    public ColorType SecondaryColorType { get; protected set; }

    /// <summary>Bullets left in its current colour.</summary>
    public int CurrentBulletCount { get; protected internal set; }

    /// <summary>Bullets of the second colour.</summary>
    public int SecondaryBulletCount => _secondaryBulletCount;

    /// <summary>This blaster and every blaster reachable through ropes.</summary>
    public IReadOnlyList<BlasterController> AllConnectedBlasters => _links.RopeGroup;

    /// <summary>This blaster and every blaster reachable through chains.</summary>
    public IReadOnlyList<BlasterController> AllChainedBlasters => _links.ChainGroup;

    /// <summary>Ropes this blaster created.</summary>
    public IReadOnlyList<ConnectionController> Connections => _links.Ropes;

    /// <summary>Chains this blaster created.</summary>
    public IReadOnlyList<ChainConnectionController> ChainConnections => _links.Chains;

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
    public bool IsHidden { get; protected internal set; }

    /// <summary>The blaster is firing from its dock.</summary>
    public bool IsShooting { get; protected internal set; }

    /// <summary>Chains hold the blaster in the queue.</summary>
    public bool IsChainConnected { get; protected internal set; }

    /// <summary>The blaster carries a jewel.</summary>
    public bool HasJewel { get; protected internal set; }

    public bool IsWarningAnimationPlaying => _attention.IsWarningAnimationPlaying;

    /// <summary>Set by the queue while a new blaster drops into its column; such a blaster cannot be taken.</summary>
    public bool IsEnteringQueue { get; set; }

    /// <summary>The last state applied to the animation.</summary>
    public AnimationState CurrentAnimationState => _animation.State;

    public int IceHealth => _ice.Health;

    public bool IsIced => _ice.Health > 0;

    /// <summary>The trap object is active and enabled.</summary>
    public bool HasTrap => trapObject is not null && trapObject.IsActiveAndEnabled;

    /// <summary>No active trap, or the trap is open.</summary>
    public bool IsTrapOpen => !HasTrap || trapObject!.IsOpen;

    public bool HasColorBarrel => colorBarrelObject is not null && colorBarrelObject.IsActiveAndEnabled;

    public bool IsColorBarrelOpen => !HasColorBarrel || colorBarrelObject!.IsOpen;

    public bool IsDoubleColored => SecondaryColorType != ColorType.None;

    /// <summary>The blaster created ropes to others.</summary>
    public bool IsConnected => _links.Ropes.Count > 0;

    /// <summary>The assigned dock is a ghost dock.</summary>
    public bool UsesGhostDockScale => CurrentDock is BlasterGhostDockController;

    /// <summary>A docked blaster still alive may show the fail-search animation.</summary>
    public virtual bool AllowFailSearchAnimation => IsPlacedToDock && !IsDestroyed;

    /// <summary>The fire mode of every blaster of the build.</summary>
    public static FireMode CurrentFireMode => Constants.BlasterFireMode;

    protected override void Awake()
    {
        base.Awake();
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
        _attention.Stop();
        Stop(ref rotationTween);
        Stop(ref _dockTurnTween);
        Stop(ref ghostDockScaleTween);
        _countText.StopPunch();
        _animation.Stop();
        if (_secondaryRevealSequence is { IsActive: true } reveal) reveal.Kill();
    }

    /// <summary>Sets the blaster up from its record; the queue calls it right after making it.</summary>
    public virtual void Initialize(BulletPool? pool)
    {
        BulletPool = pool;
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
        _ice.Health = Math.Max(0, data.iceHp);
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
        foreach (var member in _links.RopeGroupList)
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
        if (_links.RopeGroupList.Count < 2) return false;
        var highestRow = 0;
        foreach (var member in _links.RopeGroupList)
        {
            if (member.Column != Column || !member.IsSelfPlaceable(true)) return false;
            highestRow = Math.Max(highestRow, member.Row);
        }

        return _links.RopeGroupList.Count == highestRow + 1;
    }

    /// <summary>The docks the group needs: one per member.</summary>
    public int NeededPlaceableSpace() => _links.RopeGroupList.Count;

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
            .SetLink(GameObject)
            .SetRecyclable()).Handle;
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
        rotationTween = LevelAttempt.Track(Transform.RotateTo(rotation, timeBetweenShoots).SetEase(Ease.OutSine).SetLink(GameObject).SetRecyclable()).Handle;
    }

    /// <summary>Enables or disables the death-animation relay; no game code calls it.</summary>
    public void SetAnimBridge(bool isEnabled)
    {
        if (animEventBridge is not null) animEventBridge.Enabled = isEnabled;
    }

    /// <summary>
    /// The animation state machine: iced blasters stay in <see cref="AnimationState.QueueIdle"/>, a docked idle
    /// during the fail search becomes the search look, and a request for the current state replays nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A state that has no animation (<see cref="AnimationState.None"/>, the ice states).</exception>
    public virtual void UpdateAnimationState(AnimationState newState) => _animation.Update(newState);

    /// <summary>The animated model (front row, docks, hidden blasters) or the static one; the count text dims behind the front row.</summary>
    public virtual void SetSkinnedRendererActive(bool isActive)
    {
        if (animator is not null) animator.Enabled = isActive;
        if (skinnedMeshRenderer is not null) skinnedMeshRenderer.Enabled = isActive;
        if (staticMeshRenderer is not null) staticMeshRenderer.Enabled = !isActive;
        blasterRenderer = isActive ? skinnedMeshRenderer : staticMeshRenderer;
        var opacity = Row == 0 || CurrentDock is not null ? 1f : RearRowTextOpacity;
        if (bulletCountText is not null) bulletCountText.Color = bulletCountText.Color.WithOpacity(opacity);
        if (hiddenModeQuestionMarkText is not null) hiddenModeQuestionMarkText.Color = hiddenModeQuestionMarkText.Color.WithOpacity(opacity);
        RefreshMaterials();
    }

    /// <summary>
    /// The model's materials: hidden blasters wear the hidden body everywhere; otherwise slot 0 takes the current
    /// colour and slot 1 the coming colour (the current one when there is none), and the static model's slot 2
    /// its outline.
    /// </summary>
    public virtual void RefreshMaterials()
    {
        if (blasterRenderer is not { } renderer) return;
        var palette = BlasterColorDataSo.Instance;
        if (palette is null) return;
        var materials = renderer.SharedMaterials;
        if (materials.Length == 0) return;
        if (IsHidden)
        {
            for (var i = 0; i < materials.Length; i++) materials[i] = palette.BlasterHiddenBodyMaterial;
        }
        else
        {
            var skinned = renderer is SkinnedMeshRenderer;
            materials[0] = palette.GetBodyMaterialByType(ColorType, skinned);
            if (materials.Length > 1) materials[1] = palette.GetBodyMaterialByType(SecondaryColorType != ColorType.None ? SecondaryColorType : ColorType, skinned);
            if (!skinned && materials.Length > 2) materials[2] = palette.BlasterStaticBodyOutlineMaterial;
        }

        renderer.SharedMaterials = materials;
    }

    /// <summary>The details blend shape: shown (0) in the front row and on the way to it, hidden (100) otherwise.</summary>
    public void SetSkinnedMeshDetails(bool isEnabled)
    {
        if (skinnedMeshRenderer is { } skinned && skinned.BlendShapeCount > DetailsBlendShapeIndex) skinned.SetBlendShapeWeight(DetailsBlendShapeIndex, isEnabled ? 0f : 100f);
    }

    /// <summary>Writes the bullet count and punches the text.</summary>
    public void UpdateBulletCount() => _countText.UpdateBulletCount();

    public void SetBulletCountTextVisibility(bool isVisible) => _countText.SetBulletCountTextVisibility(isVisible);

    /// <summary>Highlights the count for a caller, or clears the highlight when that caller holds it.</summary>
    public void SetBulletCountHighlighted(bool isHighlighted, Color highlightColor, object caller) => _countText.SetBulletCountHighlighted(isHighlighted, highlightColor, caller);

    /// <summary>A pulse of the scale between 1 and 1.1 without end; off resets the scale.</summary>
    public void SetEndlessScaleAnimationEnabled(bool enabled) => _attention.SetEndlessScaleAnimationEnabled(enabled);

    /// <summary>A light shake of the rotation without end; off resets the rotation.</summary>
    public void SetEndlessShakeAnimationEnabled(bool enabled) => _attention.SetEndlessShakeAnimationEnabled(enabled);

    /// <summary>One strong shake when a tap is refused.</summary>
    public void WarningAnimation() => _attention.WarningAnimation();

    /// <summary>A uniform scale tween of the model; a duration of 0 sets the scale at once.</summary>
    public Tween ScaleBlasterVisual(float scale, float duration, Ease ease = Ease.OutQuad)
    {
        var visual = blasterVisual ?? Transform;
        var tween = visual.ScaleTo(scale, Math.Max(0f, duration)).SetEase(ease).SetLink(GameObject);
        if (duration <= 0f) tween.Complete();
        return LevelAttempt.Track(tween);
    }

    /// <summary>Scales the model to the ghost-dock size over <see cref="GhostDockScaleDuration"/>.</summary>
    public void RefreshGhostDockScale()
    {
        Stop(ref ghostDockScaleTween);
        ghostDockScaleTween = ScaleBlasterVisual(DockManager.Instance?.GhostBlasterScale ?? 1f, GhostDockScaleDuration);
    }

    /// <summary>Placed in its dock, the level not paused, no booster active and the board not turned by hand.</summary>
    public virtual bool IsShootingAllowed()
    {
        if (!IsPlacedToDock) return false;
        if (LevelStateManager.Instance is { IsPaused: true }) return false;
        if (BaseBoosterController.IsAnyBoosterActive()) return false;
        return CameraManager.Instance is not { IsRotatingCameraManually: true };
    }

    /// <summary>Starts the shooting routine (when shooting is allowed and none runs) or stops it; a destroyed blaster ignores the call.</summary>
    public void SetShootingState(bool startShooting) => _shooting.SetShootingState(startShooting);

    /// <summary>The wait between two shots outside the win sequence.</summary>
    public float GetShootingDelay() => _shooting.GetShootingDelay();

    /// <summary>One shot at <paramref name="target"/>.</summary>
    public void SpawnBullet(BaseTargetableController target, Vector3 targetPoint) => _shooting.SpawnBullet(target, targetPoint);

    /// <summary>Out of bullets: the second colour, a lone death, or for a rope group the whole group's death once its last member is empty.</summary>
    internal void RunDepletionStep() => _shooting.RunDepletionStep();

    /// <summary>
    /// Switches to the second colour: shooting stops, the colour and count change, and after a short pause the
    /// model swells and settles in the new colour and shooting starts again. With <paramref name="immediately"/>
    /// all of that happens before the call returns.
    /// </summary>
    public void ShowSecondaryBlaster(bool immediately)
    {
        SetShootingState(false);
        ColorType = SecondaryColorType;
        SecondaryColorType = ColorType.None;
        CurrentBulletCount = _secondaryBulletCount;
        _secondaryBulletCount = 0;
        ResetRotation();
        var size = UsesGhostDockScale ? DockManager.Instance?.GhostBlasterScale ?? 1f : 1f;
        if (_secondaryRevealSequence is { IsActive: true } running) running.Kill();
        var visual = blasterVisual ?? Transform;
        // Inside a closed cage the model stays as small as the cage keeps it; only the colour changes.
        var caged = IsCaged;
        var sequence = Tween.Sequence().AppendInterval(timeBetweenShoots);
        if (caged) sequence.AppendInterval(0.08f);
        else sequence.Append(visual.ScaleTo(size * SecondaryRevealScaleMultiplier, 0.08f));
        sequence.AppendCallback(this, static blaster => blaster.OnSecondaryColorShown());
        if (caged) sequence.AppendInterval(0.12f);
        else sequence.Append(visual.ScaleTo(size, 0.12f));
        sequence
            .AppendCallback(this, static blaster =>
            {
                if (blaster.UsesGhostDockScale) blaster.RefreshGhostDockScale();
                blaster.SetShootingState(true);
            })
            .SetLink(GameObject);
        _secondaryRevealSequence = LevelAttempt.Track(sequence);
        if (immediately) sequence.Complete();
    }

    private void OnSecondaryColorShown()
    {
        BulletParticleManager.Instance?.EmitDoubleColorReveal((blasterVisual ?? Transform).Position);
        UpdateBulletCount();
        RefreshMaterials();
        _links.RecolorConnections();
    }

    /// <summary>
    /// Takes up to <paramref name="totalBulletsToConsume"/> bullets of one of its colours away from outside and
    /// returns how many it took. Emptied in its current colour, it shows its second colour or dies; bullets of the
    /// coming colour are taken quietly. Any other colour is an error and takes nothing.
    /// </summary>
    public virtual int ConsumeBulletsExternally(ColorType colorType, int totalBulletsToConsume)
    {
        if (colorType == ColorType)
        {
            var taken = Math.Min(Math.Max(0, totalBulletsToConsume), CurrentBulletCount);
            if (taken <= 0) return 0;
            CurrentBulletCount -= taken;
            UpdateBulletCount();
            OnBulletsConsumed.Raise(colorType, taken);
            if (CurrentBulletCount > 0) return taken;
            if (SecondaryColorType != ColorType.None)
            {
                ShowSecondaryBlaster(true);
                return taken;
            }

            if (Owner is BlasterGeneratorController generator) generator.OnInnerBlasterRemovedExternally(this);
            BreakAllConnections();
            BreakChains(false);
            Destroy();
            return taken;
        }

        if (colorType == SecondaryColorType && colorType != ColorType.None)
        {
            var before = _secondaryBulletCount;
            var taken = Math.Min(Math.Max(0, totalBulletsToConsume), before);
            if (taken <= 0) return 0;
            _secondaryBulletCount -= taken;
            if (totalBulletsToConsume >= before)
            {
                SecondaryColorType = ColorType.None;
                RefreshMaterials();
            }

            return taken;
        }

        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} is called with different color ({1}). Expected {2} or {3}.", nameof(ConsumeBulletsExternally), colorType, ColorType, SecondaryColorType), this);
        return 0;
    }

    /// <summary>
    /// The blaster's death, once: the death clip (whose event makes the burst), its ropes shrink away, and
    /// <see cref="DestructionDuration"/> later it frees its dock, leaves the queue if it still stands there and goes.
    /// </summary>
    public virtual void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        CollectJewelHeist();
        UpdateAnimationState(AnimationState.Destruction);
        IsShooting = false;
        foreach (var connection in _links.RopeList) connection.Shrink(DestructionDuration);
        // The number goes with the body the death clip shrinks away.
        _countText.StopPunch();
        if (bulletCountText is not null) LevelAttempt.Track(bulletCountText.Transform.ScaleTo(0f, DestructionDuration * 0.5f).SetEase(Ease.InBack).SetLink(bulletCountText.GameObject));
        _destructionTween = LevelAttempt.Track(Tween.Sequence()
            .AppendInterval(DestructionDuration)
            .AppendCallback(this, static blaster => blaster.FinishDestruction())
            .SetLink(GameObject));
    }

    private void FinishDestruction()
    {
        CurrentDock?.Empty(this);
        PlaceableManager.Instance?.RemovePlaceableFromQueue(this);
        if (GameObject.IsAlive()) DestroyImmediate(GameObject);
    }

    private void OnPauseStateChanged(bool paused) => SetShootingState(!paused);

    private void OnManualRotationToggled(bool isOn) => SetShootingState(!isOn);

    private void OnFailSearchStateChanged(bool isOn)
    {
        if (isOn)
        {
            if (_animation.State == AnimationState.DockIdle && AllowFailSearchAnimation) UpdateAnimationState(AnimationState.FailSearch);
        }
        else if (_animation.State == AnimationState.FailSearch)
        {
            UpdateAnimationState(AnimationState.DockIdle);
        }
    }

    private void OnLevelFailed()
    {
        if (_animation.State == AnimationState.FailSearch) UpdateAnimationState(AnimationState.FailOut);
    }

    private static void Stop(ref Tween? tween)
    {
        if (tween is { IsActive: true } running) running.Kill();
        tween = null;
    }

    private static void Stop(ref TweenHandle tween)
    {
        tween.Kill();
        tween = default;
    }

    /// <summary>The blaster is shut in a closed trap or a barrel that is not open yet: its model is kept shrunk away.</summary>
    public bool IsCaged => _cages.IsCaged;

    /// <summary>The hidden reveal has started and not ended.</summary>
    public bool IsRevealing => _cages.IsRevealing;

    /// <summary>The jewel the blaster carries now, or none.</summary>
    public JewelController? CurrentJewelHeist => _jewel.Current;

    /// <summary>Makes a rope towards every queued blaster its record is roped to, in the record's order.</summary>
    public void CreateConnections() => _links.CreateConnections();

    /// <summary>Makes a chain towards every queued blaster its record is chained to.</summary>
    public void CreateChainConnections() => _links.CreateChainConnections();

    /// <summary>Recomputes the rope group.</summary>
    public void RefreshAllConnectedBlasters() => _links.RefreshAllConnectedBlasters();

    /// <summary>Recomputes the chain group.</summary>
    public void RefreshAllChainedBlasters() => _links.RefreshAllChainedBlasters();

    /// <summary>Cuts the rope between this blaster and <paramref name="blaster"/> on both sides and works out the groups anew.</summary>
    public void BreakConnection(BlasterController blaster) => _links.BreakConnection(blaster);

    /// <summary>Cuts every rope this blaster made, from the last to the first.</summary>
    public void BreakAllConnections() => _links.BreakAllConnections();

    /// <summary>The knots of this blaster's ropes pulse (it sets off for its dock).</summary>
    public void PulseConnectionNodes() => _links.PulseConnectionNodes();

    /// <summary>Every chain of every blaster of the chain group starts its swing again.</summary>
    public void SwingChains() => _links.SwingChains();

    /// <summary>Chained, with every blaster of the group in the front row: the chains break a moment later.</summary>
    public void TryBreakChains() => _links.TryBreakChains();

    /// <summary>Every chain of the chain group breaks; the blasters are free of their chains a moment later.</summary>
    public void BreakChains(bool playSfx) => _links.BreakChains(playSfx);

    /// <summary>One blaster left the queue: iced, this blaster loses a layer, and breaks free at the last.</summary>
    public void TryBreakIce() => _ice.TryBreakIce();

    /// <summary>Writes the ice left on its counter and punches the counter.</summary>
    public void UpdateIceHealthText() => _ice.UpdateIceHealthText();

    /// <summary>A blaster left the queue with these colours (current, coming): a barrel of either colour loses a point.</summary>
    public void TryUpdateColorCage(ColorType colorType, ColorType secondaryColorType) => _cages.TryUpdateColorCage(colorType, secondaryColorType);

    /// <summary>The queue moved this blaster one row forward: its barrel hops along.</summary>
    public void PlayColorBarrelQueueMove(bool isMovingToActive) => _cages.PlayColorBarrelQueueMove(isMovingToActive);

    /// <summary>A blaster left the queue (no magnet pull running): the leaver hides its own trap, every other trap flips.</summary>
    public void TryUpdateTrap(bool shouldHide) => _cages.TryUpdateTrap(shouldHide);

    /// <summary>Opens a closed trap for good (the win sequence).</summary>
    public void OpenTrapPermanently() => _cages.OpenTrapPermanently();

    /// <summary>Shows the question mark instead of the count, or the reverse; then the materials.</summary>
    public void SetHiddenModeActive(bool isHidden) => _cages.SetHiddenModeActive(isHidden);

    /// <summary>A hidden blaster shows itself, once.</summary>
    public void AnimateHiddenReveal() => _cages.AnimateHiddenReveal();

    /// <summary>Puts a jewel on the blaster's head (the queue chooses who carries one).</summary>
    public void CreateJewelHeist() => _jewel.CreateJewelHeist();

    /// <summary>The blaster reached its dock or died: a carried jewel is collected, once.</summary>
    public void CollectJewelHeist() => _jewel.CollectJewelHeist();

    /// <summary>The shuffle settled: the model for the new row (animated in front or while hidden, never iced), details in front, and a hidden blaster now in front shows itself.</summary>
    public override void OnShuffleSettled()
    {
        SetSkinnedRendererActive((Row == 0 || IsHidden) && !IsIced);
        SetSkinnedMeshDetails(Row == 0);
        if (IsHidden && Row == 0) AnimateHiddenReveal();
    }

    /// <summary>
    /// A placeable left the queue. A leaving blaster wears ice down, may open a colour barrel of its colour and,
    /// unless a magnet pull is under way, flips traps (the leaver hides its own); a leaver from this column swings
    /// the chains; then the chains check whether their whole group stands in the front row.
    /// </summary>
    private void OnPlaceableLeftQueue(BasePlaceableController placeable)
    {
        if (placeable is BlasterController leaver)
        {
            TryBreakIce();
            TryUpdateColorCage(leaver.ColorType, leaver.SecondaryColorType);
            if (!MagnetBoosterController.IsMagnetInUsage) TryUpdateTrap(ReferenceEquals(leaver, this));
        }

        if (placeable.Column == Column) SwingChains();
        TryBreakChains();
    }

    /// <summary>Docked, alive, empty with no second colour and no routine: what a roped blaster is while it waits for its partners.</summary>
    internal bool IsWaitingForRopePartners =>
        IsPlacedToDock && !IsDestroyed && CurrentBulletCount <= 0 && SecondaryColorType == ColorType.None && !_shooting.HasRoutine;
}
