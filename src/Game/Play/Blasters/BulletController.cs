using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// A pooled bullet: it homes in on the shooting point of its target, carried along as the board turns, covering
/// a share of the remaining way each frame and shrinking as it goes, and shows the target's hit when it arrives.
/// A bullet of a large voxel also marks the face of the cube it entered through.
/// </summary>
public sealed class BulletController : Behaviour
{
    public Renderer? bulletRenderer;

    public TrailRenderer? trailRenderer;

    /// <summary>Approach rate outside the win sequence.</summary>
    public float bulletMoveSpeed = 7f;

    public float bulletWinSequenceMoveSpeed = 14f;

    /// <summary>Shrink rate outside the win sequence.</summary>
    public float bulletScaleSpeed = 3.5f;

    public float bulletWinSequenceScaleSpeed = 7f;

    /// <summary>Arrival threshold, compared with the squared distance.</summary>
    public float destroyDistance = 0.1f;

    /// <summary>The scale the bullet shrinks towards.</summary>
    public float minScale = 0.3f;

    public BulletMovementSettingsSO? movementSettings;

    private float _trailWidthBaseline = 1f;
    private BaseTargetableController? _target;
    private LargeVoxelController? _largeVoxelTarget;
    private bool _surfaceHitEmitted;
    private Vector3 _prevLocalPosition;
    private Transform? _trackingSpace;
    private Vector3 _targetLocalPoint;
    private Vector3 _prevTargetWorldPoint;
    private BulletPool? _bulletPool;
    private float _distance;
    private float _currentMoveSpeed;
    private float _currentScaleSpeed;
    private float _elapsed;
    private float _currentCurveDuration;
    private AnimationCurve? _currentMoveSpeedCurve;
    private AnimationCurve? _currentScaleSpeedCurve;
    private bool _inFlight;

    /// <summary>The target the bullet flies to, or none once it has landed.</summary>
    public BaseTargetableController? Target => _target;

    /// <summary>The squared distance to the shooting point after the last step.</summary>
    public float SquaredDistance => _distance;

    /// <summary>The bullet flies at the win sequence's rates.</summary>
    public bool IsWinSequenceActive { get; private set; }

    public BulletPool? Pool => _bulletPool;

    protected override void Awake()
    {
        if (trailRenderer is not null) _trailWidthBaseline = trailRenderer.WidthMultiplier;
        if (Camera.Main is { } camera) Transform.LocalRotation = camera.Transform.LocalRotation;
        movementSettings ??= BulletMovementSettingsSO.Instance;
    }

    /// <summary>The pool the bullet returns to.</summary>
    public void SetPool(BulletPool pool) => _bulletPool = pool;

    /// <summary>Starts the bullet, already at its spawn point, towards a point on its target in a colour.</summary>
    public void Initialize(BaseTargetableController target, Vector3 targetWorldPoint, ColorType colorType)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        _largeVoxelTarget = target as LargeVoxelController;
        _surfaceHitEmitted = false;
        _prevLocalPosition = ToBoardLocal(Transform.Position);
        _trackingSpace = target.ShootingPointSpace;
        _targetLocalPoint = _trackingSpace.InverseTransformPoint(targetWorldPoint);
        _prevTargetWorldPoint = targetWorldPoint;
        _elapsed = 0f;
        if (BlasterColorDataSo.Instance is { } palette)
        {
            if (bulletRenderer is not null) bulletRenderer.SharedMaterial = palette.GetBulletMaterialByType(colorType);
            if (trailRenderer is not null) trailRenderer.ColorGradient = Art.BulletArt.TrailGradient(colorType, palette.GetBulletTrailMaterialByType(colorType).Color);
        }

        Transform.LocalScale = Vector3.One;
        if (trailRenderer is not null)
        {
            trailRenderer.Clear();
            trailRenderer.WidthMultiplier = _trailWidthBaseline;
        }

        _distance = Vector3.DistanceSquared(Transform.Position, targetWorldPoint);
        _inFlight = true;
        SetWinSequenceActive(LevelStateManager.Instance is { IsWinSequenceAnimating: true });
    }

    /// <summary>Switches between the normal and the win sequence's rates; the curve starts again.</summary>
    public void SetWinSequenceActive(bool isActive)
    {
        IsWinSequenceActive = isActive;
        _elapsed = 0f;
        var settings = movementSettings;
        if (isActive)
        {
            _currentMoveSpeed = bulletWinSequenceMoveSpeed;
            _currentScaleSpeed = bulletWinSequenceScaleSpeed;
            _currentMoveSpeedCurve = settings?.winMoveSpeedCurve;
            _currentScaleSpeedCurve = settings?.winScaleSpeedCurve;
            _currentCurveDuration = settings?.winCurveDuration ?? 0f;
        }
        else
        {
            _currentMoveSpeed = bulletMoveSpeed;
            _currentScaleSpeed = bulletScaleSpeed;
            _currentMoveSpeedCurve = settings?.normalMoveSpeedCurve;
            _currentScaleSpeedCurve = settings?.normalScaleSpeedCurve;
            _currentCurveDuration = settings?.normalCurveDuration ?? 0f;
        }
    }

    protected override void Update()
    {
        if (!_inFlight) return;
        if (_target is not { } target || !target.IsAlive() || _trackingSpace is null || !_trackingSpace.GameObject.IsAlive())
        {
            VoxelVolley.Engine.Log.Error($"Bullet recycled in the middle of the path to {(_target is null ? "nothing" : _target.Name)}", this);
            Land(showHit: false);
            return;
        }

        var dt = Time.DeltaTime * SpeedUpManager.CurrentBlasterMultiplier;
        _elapsed += dt;
        var u = _currentCurveDuration > 0f ? Math.Clamp(_elapsed / _currentCurveDuration, 0f, 1f) : 1f;
        var m = _currentMoveSpeedCurve?.Evaluate(u) ?? 1f;
        var k = _currentScaleSpeedCurve?.Evaluate(u) ?? 1f;

        var point = _trackingSpace.TransformPoint(_targetLocalPoint);
        var position = Transform.Position + (point - _prevTargetWorldPoint);
        _prevTargetWorldPoint = point;
        var f = Math.Clamp(dt * m * _currentMoveSpeed, 0f, 1f);
        position += (point - position) * f;
        Transform.Position = position;
        _distance = Vector3.DistanceSquared(position, point);

        var g = Math.Clamp(dt * k * _currentScaleSpeed, 0f, 1f);
        var scale = Transform.LocalScale;
        scale += (new Vector3(minScale) - scale) * g;
        Transform.LocalScale = scale;
        if (trailRenderer is not null) trailRenderer.WidthMultiplier = _trailWidthBaseline * scale.X;

        if (_largeVoxelTarget is not null && !_surfaceHitEmitted) CheckLargeVoxelEntry();
        if (_distance <= destroyDistance) Land(showHit: true);
    }

    /// <summary>Where a bullet of a large voxel crossed into the target's cell: the face it went through, by the axis it crossed last.</summary>
    private void CheckLargeVoxelEntry()
    {
        var p = ToBoardLocal(Transform.Position);
        var q = _prevLocalPosition;
        _prevLocalPosition = p;
        var cell = new Vector3Int((int)MathF.Round(p.X, MidpointRounding.ToEven), (int)MathF.Round(p.Y, MidpointRounding.ToEven), (int)MathF.Round(p.Z, MidpointRounding.ToEven));
        var grid = GridManager.Instance;
        if (grid is null || !grid.TryGetGridCellContent<BaseTargetableController>(cell, out var content) || !ReferenceEquals(content, _largeVoxelTarget)) return;
        _surfaceHitEmitted = true;
        var (hit, normal) = FaceEntry(q, p, cell);
        var board = ObjectManager.Instance?.CurrentObject;
        var worldPoint = board.IsAlive() ? board.Transform.TransformPoint(hit) : hit;
        var worldNormal = board.IsAlive() ? board.Transform.TransformDirection(normal) : normal;
        worldNormal = worldNormal.Length() > 0.00001f ? Vector3.Normalize(worldNormal) : Vector3.Zero;
        _largeVoxelTarget!.EmitHitParticle(worldPoint, worldNormal);
    }

    /// <summary>
    /// The point where the move from <paramref name="from"/> to <paramref name="to"/> entered the cell, and the face's
    /// outward normal: of the faces the move crossed, the one crossed last.
    /// </summary>
    public static (Vector3 Point, Vector3 Normal) FaceEntry(Vector3 from, Vector3 to, Vector3Int cell)
    {
        var d = to - from;
        var best = 0f;
        var normal = Vector3.Zero;
        var threshold = 8f * float.Epsilon;
        for (var axis = 0; axis < 3; axis++)
        {
            var delta = Component(d, axis);
            if (MathF.Abs(delta) < threshold) continue;
            var c = Component(cell.ToVector3(), axis);
            var face = delta > 0f ? c - 0.5f : c + 0.5f;
            var t = (face - Component(from, axis)) / delta;
            if (t <= best) continue;
            best = t;
            normal = axis switch
            {
                0 => new Vector3(delta > 0f ? -1f : 1f, 0f, 0f),
                1 => new Vector3(0f, delta > 0f ? -1f : 1f, 0f),
                _ => new Vector3(0f, 0f, delta > 0f ? -1f : 1f),
            };
        }

        return (from + d * Math.Clamp(best, 0f, 1f), normal);
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private void Land(bool showHit)
    {
        var target = _target;
        _inFlight = false;
        _target = null;
        _largeVoxelTarget = null;
        _trackingSpace = null;
        if (showHit && target.IsAlive()) target.DecreaseHealthVisually();
        Recycle();
    }

    /// <summary>Back to the pool (or away when it has none).</summary>
    public void Recycle()
    {
        _inFlight = false;
        _target = null;
        if (_bulletPool.IsAlive()) _bulletPool.Recycle(this);
        else if (GameObject.IsAlive()) DestroyImmediate(GameObject);
    }

    private static Vector3 ToBoardLocal(Vector3 world)
    {
        var board = ObjectManager.Instance?.CurrentObject;
        return board.IsAlive() ? board.Transform.InverseTransformPoint(world) : world;
    }
}
