using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The board object of the level, a scene manager. It turns a level record into one node named "Object" that
/// holds every voxel, wall and special object of the level, hung under a root node it turns: a level-start spin
/// and scale-up, then an idle rotation whose speed follows the play, and nothing while the player drags (the
/// drag turns it through <see cref="RotateObjectManually"/>). It keeps the lists of board content the rest of
/// the game queries and offers the wall and voxel operations of the hammer, the propeller and the win sequence.
/// </summary>
public sealed partial class ObjectManager : SingletonBehaviour<ObjectManager>
{
    /// <summary>The idle speeds, in degrees per second, that the play does not change.</summary>
    public const float WinSequenceIdleRotationSpeed = 200f, FailSearchIdleRotationSpeed = 120f;

    /// <summary>The level-start spin: its length, the share of a full turn it covers and where the board waits in size.</summary>
    public const float LevelStartSpinDuration = 1f, LevelStartSpinTurns = 0.3f;

    public const float LevelStartScaleDuration = 1f, LevelStartScaleFrom = 0.5f, LevelStartScaleTo = 1f;

    private const int TargetableCapacity = 50000;

    private readonly List<BaseTargetableController> _targetables = new(TargetableCapacity);
    private readonly List<WallController> _walls = new(256);
    private readonly List<ShieldController> _shields = new(4);
    private readonly List<BombController> _bombs = new(4);
    private readonly List<GiftWrapperController> _giftWrappers = new(4);
    private readonly List<VoxelController> _activePropellerTargets = new(4);
    private FlyingPiggyController? _flyingPiggy;

    /// <summary>The node all rotation is applied to; its local placement is set per level.</summary>
    public Transform? objectRoot;

    /// <summary>A node whose up vector is the axis of the level-start spin and the idle rotation.</summary>
    public Transform? idleRotationAxis;

    public VoxelPool? voxelPool;

    public WallPool? wallPool;

    public Prefab? playpenPrefab;

    public Prefab? shieldPrefab;

    public Prefab? flyingPiggyPrefab;

    public Prefab? largeVoxelPrefab;

    public Prefab? doubleLargeVoxelPrefab;

    public Prefab? iceWrapperPrefab;

    public Prefab? giftWrapperPrefab;

    public Prefab? shrinkingCoverPrefab;

    public Prefab? bombPrefab;

    public Prefab? colorBoxPrefab;

    public Prefab? hiddenChestPrefab;

    /// <summary>Degrees of rotation per pixel of pointer movement while dragging.</summary>
    public float manualRotationSpeed = 0.4f;

    /// <summary>The largest rotation applied per drag event on each axis, in degrees.</summary>
    public float maxManualRotation = 5f;

    /// <summary>The spread, in seconds, of the wall break-up when the win sequence starts.</summary>
    public float wallDestroyDuration = 1f;

    /// <summary>The least distance, in cells, between propeller targets when one is chosen.</summary>
    public float minPropellerTargetSeparation = 5f;

    private float _currentIdleRotationSpeed;
    private bool _suppressIdleRotationForLinedUpShot;
    private float _levelStartSpinElapsed;
    private float _levelStartSpinDuration;
    private float _levelStartSpinTotalAngle;
    private float _levelStartSpinAppliedAngle;
    private Ease _levelStartSpinEase = Ease.OutQuad;
    private float _levelStartScaleElapsed;
    private float _levelStartScaleDuration;
    private float _levelStartScaleFrom = LevelStartScaleFrom;
    private float _levelStartScaleTo = LevelStartScaleTo;
    private Ease _levelStartScaleEase = Ease.OutBack;
    private Transform? _cameraTransform;

    /// <summary>Raised when the level-start spin ends, or at once when a spin is started while none is armed.</summary>
    public event Action? OnLevelStartSpinEnded;

    /// <summary>The "Object" node of the current level; null between levels.</summary>
    public GameObject? CurrentObject { get; private set; }

    /// <summary>1 before the first level; after a build, the level's object scale times <see cref="Constants.ObjectScaleMultiplier"/>.</summary>
    public float ObjectBaseScale { get; private set; } = 1f;

    /// <summary>Every grid target of the level, in grid order.</summary>
    public List<BaseTargetableController> Targetables => _targetables;

    /// <summary>The level's walls, in build order; a wall a hammer breaks leaves the list.</summary>
    public List<WallController> Walls => _walls;

    /// <summary>The level's shields, in build order; a broken shield stays with 0 health.</summary>
    public List<ShieldController> Shields => _shields;

    /// <summary>The level's bombs, in build order.</summary>
    public List<BombController> Bombs => _bombs;

    /// <summary>The level's gift wrappers, in build order.</summary>
    public List<GiftWrapperController> GiftWrappers => _giftWrappers;

    /// <summary>The level's flying piggy (off the grid, not among the targets), or null.</summary>
    public FlyingPiggyController? FlyingPiggy => _flyingPiggy;

    /// <summary>The idle speed applied in the last frame, in degrees per second.</summary>
    public float CurrentIdleRotationSpeed => _currentIdleRotationSpeed;

    public bool IsLevelStartSpinActive => _levelStartSpinElapsed < _levelStartSpinDuration;

    public bool IsLevelStartScaleActive => _levelStartScaleElapsed < _levelStartScaleDuration;

    private bool HasObject => CurrentObject.IsAlive();

    /// <summary>The scene nodes and pools this manager works with, made when the scene does not give them.</summary>
    protected override void Awake()
    {
        base.Awake();
        _cameraTransform = Camera.Main?.Transform;
        if (objectRoot is null)
        {
            objectRoot = new GameObject("ObjectRoot").Transform;
            objectRoot.SetParent(Transform, worldPositionStays: false);
        }

        if (idleRotationAxis is null)
        {
            idleRotationAxis = new GameObject("IdleRotationAxis").Transform;
            idleRotationAxis.SetParent(Transform, worldPositionStays: false);
        }

        voxelPool ??= GameObject.Runtime.Scenes.FindObjectOfType<VoxelPool>();
        wallPool ??= GameObject.Runtime.Scenes.FindObjectOfType<WallPool>();
        playpenPrefab ??= PlaypenArt.Template();
        shieldPrefab ??= ShieldArt.Template();
        flyingPiggyPrefab ??= FlyingPiggyArt.Template();
        largeVoxelPrefab ??= LargeVoxelArt.Template();
        doubleLargeVoxelPrefab ??= LargeVoxelArt.DoubleTemplate();
        iceWrapperPrefab ??= IceWrapperArt.Template();
        giftWrapperPrefab ??= GiftWrapperArt.Template();
        shrinkingCoverPrefab ??= ShrinkingCoverArt.Template();
        bombPrefab ??= BombArt.Template();
        colorBoxPrefab ??= ColorBoxArt.Template();
        hiddenChestPrefab ??= HiddenChestArt.Template();

        EventManager.OnManualObjectRotationModeToggled += OnManualObjectRotationModeToggled;
        EventManager.OnWinSequenceStarted += DestroyAllWalls;
        EventManager.OnPlayOnComplete += OnPlayOnCompleteHandler;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEndedHandler;
        EventManager.OnSessionTransitionCompleted += OnSessionTransitionCompletedHandler;
    }

    protected override void OnDestroy()
    {
        EventManager.OnManualObjectRotationModeToggled -= OnManualObjectRotationModeToggled;
        EventManager.OnWinSequenceStarted -= DestroyAllWalls;
        EventManager.OnPlayOnComplete -= OnPlayOnCompleteHandler;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEndedHandler;
        EventManager.OnSessionTransitionCompleted -= OnSessionTransitionCompletedHandler;
    }

    /// <summary>Builds the level's board object and arms its level-start intro (or leaves it idle when the motion flag is off).</summary>
    public void Initialize(SoLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _currentIdleRotationSpeed = GetIdleRotationSpeed();
        GenerateObject(level);
        PrepareLevelStartSpin();
        PrepareLevelStartScale();
    }

    /// <summary>
    /// The level was loaded without a screen change, so no screen will start its intro: the board takes its
    /// authored pose at once and the spin counts as ended.
    /// </summary>
    public void OnLevelLoadedExternally()
    {
        SkipLevelStartIntro();
        StopLevelStartSpin();
        OnLevelStartSpinEnded?.Invoke();
    }

    /// <summary>
    /// Gives the level's voxels and walls back to their pools, forgets every list entry of the level, stops the
    /// spin and removes the flying piggy and the "Object" node with the grid and every special object under it.
    /// </summary>
    public void ClearObject()
    {
        foreach (var targetable in _targetables)
        {
            if (targetable is VoxelController voxel && voxel.IsAlive()) voxelPool?.Recycle(voxel);
        }

        foreach (var wall in _walls)
        {
            if (wall.IsAlive()) wallPool?.Recycle(wall);
        }

        // What a larger board before this one grew the pools to is let go; the next board takes this one's back.
        voxelPool?.TrimToRecentUse();
        wallPool?.TrimToRecentUse();

        _targetables.Clear();
        _walls.Clear();
        _shields.Clear();
        _bombs.Clear();
        _giftWrappers.Clear();
        _activePropellerTargets.Clear();
        StopLevelStartSpin();
        if (_flyingPiggy is not null && _flyingPiggy.IsAlive()) EngineObject.DestroyImmediate(_flyingPiggy.GameObject);
        _flyingPiggy = null;
        if (CurrentObject is { } board) EngineObject.DestroyImmediate(board);
        CurrentObject = null;
        BoardDrawing = null;
    }

    /// <summary>
    /// The player's drag: turns the root about the camera's up axis by the horizontal movement and about its right
    /// axis by the vertical movement, each clamped to <see cref="maxManualRotation"/> per event.
    /// </summary>
    public void RotateObjectManually(Vector2 delta)
    {
        if (!HasObject || objectRoot is null) return;
        var camera = CameraTransform;
        var up = camera?.Up ?? Quat.Up;
        var right = camera?.Right ?? Quat.Right;
        TurnRoot(up, Math.Clamp(-delta.X * manualRotationSpeed, -maxManualRotation, maxManualRotation));
        TurnRoot(right, Math.Clamp(delta.Y * manualRotationSpeed, -maxManualRotation, maxManualRotation));
    }

    /// <summary>Starts the armed intro: the scale-up replays whenever it is armed, the spin only once per level.</summary>
    public void StartLevelStartIntro()
    {
        StartLevelStartScale();
        StartLevelStartSpin();
    }

    public void StartLevelStartScale()
    {
        if (_levelStartScaleDuration > 0f) _levelStartScaleElapsed = 0f;
    }

    /// <summary>Starts the armed spin and holds manual rotation off while it runs; without one, the spin is over at once.</summary>
    public void StartLevelStartSpin()
    {
        if (_levelStartSpinDuration <= 0f)
        {
            OnLevelStartSpinEnded?.Invoke();
            return;
        }

        _levelStartSpinElapsed = 0f;
        CameraManager.Instance?.TrySetManualRotationAllowed(false, this);
    }

    /// <summary>For an armed intro that has not started: the board takes its authored orientation and full size at once.</summary>
    public void SkipLevelStartIntro()
    {
        if (_levelStartSpinDuration > 0f)
        {
            TurnRoot(IdleAxis, _levelStartSpinTotalAngle % 360f);
            _levelStartSpinDuration = 0f;
        }

        if (_levelStartScaleDuration > 0f)
        {
            SetObjectScaleMultiplier(1f);
            _levelStartScaleDuration = 0f;
        }
    }

    /// <summary>"Object" takes <see cref="ObjectBaseScale"/> times <paramref name="multiplier"/> on every axis.</summary>
    public void SetObjectScaleMultiplier(float multiplier)
    {
        if (CurrentObject is { } board && board.IsAlive()) board.Transform.LocalScale = new Vector3(ObjectBaseScale * multiplier);
    }

    /// <summary>
    /// The idle speed the play asks for, in degrees per second: fast while the win sequence animates, brisk in the
    /// fail search, otherwise the tuning speed for the number of blasters now shooting times the speed-up.
    /// </summary>
    public float GetIdleRotationSpeed()
    {
        var state = LevelStateManager.Instance;
        if (state is { IsWinSequenceAnimating: true }) return WinSequenceIdleRotationSpeed;
        if (state is { IsFailSearchStarted: true }) return FailSearchIdleRotationSpeed;
        var shooting = DockManager.Instance?.ShootingBlasterCount ?? 0;
        var speed = shooting switch
        {
            <= 0 => GameTuning.IdleRotationSpeedNoneBlasterShooting,
            1 => GameTuning.IdleRotationSpeed1BlasterShooting,
            2 => GameTuning.IdleRotationSpeed2BlasterShooting,
            3 => GameTuning.IdleRotationSpeed3BlasterShooting,
            4 => GameTuning.IdleRotationSpeed4BlasterShooting,
            _ => GameTuning.IdleRotationSpeed5OrMoreBlasterShooting,
        };
        return speed * SpeedUpManager.CurrentGeneralMultiplier;
    }

    protected override void Update()
    {
        if (!HasObject || objectRoot is null) return;
        var dt = Time.DeltaTime;
        if (IsLevelStartScaleActive) AdvanceLevelStartScale(dt);
        if (IsLevelStartSpinActive)
        {
            AdvanceLevelStartSpin(dt);
            return;
        }

        if (CameraManager.Instance is { IsRotatingCameraManually: true }) return;
        var state = LevelStateManager.Instance;
        if (_suppressIdleRotationForLinedUpShot)
        {
            if (state is not { IsWinSequenceStarted: true } && DockManager.Instance is { AnyBlasterHasShootableTarget: true })
            {
                _currentIdleRotationSpeed = 0f;
                return;
            }

            _suppressIdleRotationForLinedUpShot = false;
        }

        var target = state is { IsPaused: true } ? 0f : GetIdleRotationSpeed();
        var speed = state is { IsWinSequenceAnimating: true }
            ? target
            : _currentIdleRotationSpeed + (target - _currentIdleRotationSpeed) * Math.Clamp(dt, 0f, 1f);
        _currentIdleRotationSpeed = speed;
        objectRoot.Rotate(IdleAxis * (speed * dt), worldSpace: true);
    }

    private Vector3 IdleAxis => idleRotationAxis?.Up ?? Quat.Up;

    private Transform? CameraTransform => _cameraTransform is not null && _cameraTransform.GameObject.IsAlive() ? _cameraTransform : _cameraTransform = Camera.Main?.Transform;

    private void TurnRoot(Vector3 axis, float degrees)
    {
        if (objectRoot is null || degrees == 0f) return;
        objectRoot.Rotation = Quat.AngleAxis(degrees, axis) * objectRoot.Rotation;
    }

    private void GenerateObject(SoLevelData level)
    {
        using var pooled = ListPool<Vector3Int>.Get(out var revealedFrom);
        var board = new GameObject("Object") { Layer = Layers.Board };
        CurrentObject = board;
        var grid = board.AddComponent<GridManager>();
        grid.Initialize();
        var node = board.Transform;

        foreach (var data in level.HiddenChestData) Instantiate<HiddenChestController>(hiddenChestPrefab, node)?.Initialize(data);
        BuildLayers(level, node);
        foreach (var data in level.LargeVoxelData) Instantiate<LargeVoxelController>(largeVoxelPrefab, node)?.Initialize(data);
        foreach (var data in level.DoubleLargeVoxelData) Instantiate<DoubleLargeVoxelController>(doubleLargeVoxelPrefab, node)?.Initialize(data);
        foreach (var data in level.IceWrapperData) Instantiate<IceWrapperController>(iceWrapperPrefab, node)?.Initialize(data);
        foreach (var data in level.GiftWrapperData)
        {
            if (Instantiate<GiftWrapperController>(giftWrapperPrefab, node) is not { } wrapper) continue;
            wrapper.Initialize(data);
            _giftWrappers.Add(wrapper);
        }

        foreach (var data in level.PlaypenData)
        {
            if (Instantiate<PlaypenController>(playpenPrefab, node) is not { } playpen) continue;
            playpen.Initialize(data);
            revealedFrom.AddRange(data.InnerVoxelPositions);
        }

        foreach (var data in level.ShrinkingCoverData)
        {
            if (Instantiate<ShrinkingCoverController>(shrinkingCoverPrefab, node) is not { } cover) continue;
            cover.Initialize(data);
            revealedFrom.AddRange(cover.GetGridPositions());
        }

        foreach (var data in level.BombData)
        {
            if (Instantiate<BombController>(bombPrefab, node) is not { } bomb) continue;
            bomb.Initialize(data);
            _bombs.Add(bomb);
            revealedFrom.AddRange(bomb.GetGridPositions());
        }

        foreach (var data in level.ColorBoxData) Instantiate<ColorBoxController>(colorBoxPrefab, node)?.Initialize(data);
        foreach (var data in level.ShieldData)
        {
            if (Instantiate<ShieldController>(shieldPrefab, node) is not { } shield) continue;
            shield.Initialize(data);
            _shields.Add(shield);
            revealedFrom.AddRange(shield.OccupiedCells);
        }

        grid.FinalizeGrid();
        grid.FindAllTargetables(_targetables);

        var root = objectRoot!;
        root.LocalPosition = level.rootPosition;
        root.LocalRotation = Quat.Euler(level.rootLocalEulerAngles);
        node.LocalPosition = level.voxelizedObjectCenterPosition;
        ObjectBaseScale = level.voxelizedObjectScale * Constants.ObjectScaleMultiplier;
        node.LocalScale = new Vector3(ObjectBaseScale);
        node.SetParent(root, worldPositionStays: false);
        FitToScreen(node, root.Position);

        grid.ShowTargetablesAdjacentToCells(revealedFrom);
        foreach (var targetable in _targetables)
        {
            if (targetable is LargeVoxelController large) grid.ShowTargetablesAdjacentToCells(large.GetGridPositions());
        }

        foreach (var bomb in _bombs) bomb.FindDestructibleGridPositions();
        if (level.FlyingPiggyData.Length > 0 && Instantiate<FlyingPiggyController>(flyingPiggyPrefab, null) is { } piggy)
        {
            _flyingPiggy = piggy;
            piggy.Initialize(level.FlyingPiggyData[0], root.Position, CalculateOrbitRadius(), CameraTransform);
            grid.SetOffGridTargetable(piggy);
        }

        BatchBoardDrawing(board);
    }

    /// <summary>A board taller or wider than its part of the screen shrinks about its pivot until it fits as it turns; its offset from the pivot shrinks with it.</summary>
    private void FitToScreen(Transform node, Vector3 pivot)
    {
        if (Camera.Main is not { Orthographic: true } camera) return;
        using var pooled = ListPool<Renderer>.Get(out var renderers);
        node.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        using var pooledBoxes = ListPool<Bounds>.Get(out var boxes);
        foreach (var renderer in renderers) boxes.Add(renderer.Bounds);
        var factor = BoardFit.Factor(boxes, pivot, camera.Transform, PlayLayoutArt.BoardRegion(camera, Screen.Width, Screen.Height));
        if (factor >= 1f) return;
        ObjectBaseScale *= factor;
        node.LocalScale = new Vector3(ObjectBaseScale);
        node.LocalPosition *= factor;
    }

    /// <summary>
    /// The board's radius for the piggy's orbit: the largest half-extent of the box round every active renderer
    /// under "Object" (hidden content does not count); 0 when there is none.
    /// </summary>
    public float CalculateOrbitRadius()
    {
        if (CurrentObject is not { } board || !board.IsAlive()) return 0f;
        using var pooled = ListPool<Renderer>.Get(out var renderers);
        board.GetComponentsInChildren(renderers);
        Bounds? all = null;
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled) continue;
            var bounds = renderer.Bounds;
            if (all is { } joined)
            {
                joined.Encapsulate(bounds);
                all = joined;
            }
            else
            {
                all = bounds;
            }
        }

        if (all is not { } box) return 0f;
        var e = box.Extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    /// <summary>Coloured layer cells become voxels and colourless ones walls, from their pools; only depth 0 shows at the start.</summary>
    private void BuildLayers(SoLevelData level, Transform board)
    {
        if (voxelPool is null || wallPool is null)
        {
            Log.Error($"{level}: the board has no voxel or wall pool; its layers are not built.", this);
            return;
        }

        foreach (var layer in level.LayerData)
        {
            var visible = layer.depth == 0;
            foreach (var cell in layer.VoxelPositions)
            {
                if (layer.colorType != ColorType.None)
                {
                    var voxel = voxelPool.Get();
                    voxel.Transform.SetParent(board, worldPositionStays: false);
                    voxel.Initialize(cell, layer.colorType);
                    voxel.SetVisibility(visible);
                }
                else
                {
                    var wall = wallPool.Get();
                    wall.Transform.SetParent(board, worldPositionStays: false);
                    wall.Initialize(cell);
                    wall.SetVisibility(visible);
                    _walls.Add(wall);
                }
            }
        }
    }

    private T? Instantiate<T>(Prefab? template, Transform? parent)
        where T : class
    {
        if (template is null)
        {
            Log.Error($"The board has no template for {typeof(T).Name}; the level's {typeof(T).Name} entries are left out.", this);
            return null;
        }

        return template.Instantiate<T>(parent);
    }

    private void PrepareLevelStartSpin()
    {
        _levelStartSpinAppliedAngle = 0f;
        if (!IsLevelStartMotionEnabled)
        {
            _levelStartSpinDuration = 0f;
            _levelStartSpinElapsed = 0f;
            return;
        }

        _levelStartSpinDuration = LevelStartSpinDuration;
        _levelStartSpinElapsed = LevelStartSpinDuration;
        _levelStartSpinTotalAngle = LevelStartSpinTurns * 360f;
        _levelStartSpinEase = Ease.OutQuad;
        // Turned back by the whole spin, so that the spin ends at the authored orientation.
        TurnRoot(IdleAxis, -(_levelStartSpinTotalAngle % 360f));
    }

    private void PrepareLevelStartScale()
    {
        if (!IsLevelStartMotionEnabled)
        {
            _levelStartScaleDuration = 0f;
            _levelStartScaleElapsed = 0f;
            return;
        }

        _levelStartScaleDuration = LevelStartScaleDuration;
        _levelStartScaleElapsed = LevelStartScaleDuration;
        _levelStartScaleEase = Ease.OutBack;
        _levelStartScaleFrom = LevelStartScaleFrom;
        _levelStartScaleTo = LevelStartScaleTo;
        SetObjectScaleMultiplier(_levelStartScaleFrom);
    }

    private static bool IsLevelStartMotionEnabled => RemoteConfigManager.Instance?.IsLevelStartMotionEnabled.Value ?? true;

    private void AdvanceLevelStartScale(float dt)
    {
        _levelStartScaleElapsed += dt;
        var t = Math.Clamp(_levelStartScaleElapsed / _levelStartScaleDuration, 0f, 1f);
        SetObjectScaleMultiplier(Mathf.LerpUnclamped(_levelStartScaleFrom, _levelStartScaleTo, EaseFunctions.Evaluate(_levelStartScaleEase, t)));
    }

    private void AdvanceLevelStartSpin(float dt)
    {
        _levelStartSpinElapsed += dt;
        var t = Math.Clamp(_levelStartSpinElapsed / _levelStartSpinDuration, 0f, 1f);
        var angle = EaseFunctions.Evaluate(_levelStartSpinEase, t) * _levelStartSpinTotalAngle;
        var step = angle - _levelStartSpinAppliedAngle;
        TurnRoot(IdleAxis, step);
        if (dt > 0f) _currentIdleRotationSpeed = step / dt;
        _levelStartSpinAppliedAngle = angle;
        if (_levelStartSpinElapsed < _levelStartSpinDuration) return;
        StopLevelStartSpin();
        OnLevelStartSpinEnded?.Invoke();
    }

    private void StopLevelStartSpin()
    {
        _levelStartSpinAppliedAngle = 0f;
        _levelStartSpinElapsed = 0f;
        _levelStartSpinDuration = 0f;
        CameraManager.Instance?.TrySetManualRotationAllowed(true, this);
    }

    private void OnManualObjectRotationModeToggled(bool isEnabled)
    {
        _currentIdleRotationSpeed = 0f;
        _suppressIdleRotationForLinedUpShot = !isEnabled && (DockManager.Instance?.AnyBlasterHasShootableTarget ?? false);
    }

    private void OnPlayOnCompleteHandler() => _currentIdleRotationSpeed = GetIdleRotationSpeed();

    private void OnMainCanvasChangeEndedHandler(MainCanvasType type, bool isInstant)
    {
        if (type == MainCanvasType.InGameCore) StartLevelStartIntro();
    }

    private void OnSessionTransitionCompletedHandler()
    {
        if (AudioManager.Instance?.CurrentMainCanvas == MainCanvasType.InGameCore) StartLevelStartIntro();
    }
}
