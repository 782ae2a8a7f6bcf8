using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A coin-filled piggy that circles the board in the camera's horizontal plane, off the grid. Every hit swells
/// it a step; the hit that spends it bursts it for coins, but only where the player can see it: a piggy spent
/// out of view waits until it circles back into view. It is not a target the level needs for the win, and it
/// never touches the grid or raises the destruction event.
/// </summary>
public class FlyingPiggyController : BaseTargetableController
{
    /// <summary>The hit progress of the piggy's swell blend shape, in percent.</summary>
    public const float FullHitProgress = 100f;

    /// <summary>Its own burst: a swell, then the shrink to nothing.</summary>
    public const float PopScale = 1.22f, PopUpDuration = 0.25f, PopDownDuration = 0.35f;

    private Transform? _cameraTransform;
    private Tween? _hitProgressTween;
    private int _currentHealth = 100;
    private int _displayedHealth = 100;
    private float _angle;
    private float _targetHitProgress;
    private float _progressPerHit;
    private bool _isVisualDepletionPending;

    public FlyingPiggyData? Data { get; private set; }

    /// <summary>The body; its first blend shape shows the hit progress (0 to 100).</summary>
    public SkinnedMeshRenderer? piggyRenderer;

    public ParticleSystem? explosionParticle;

    public float hitAnimationDuration = 0.25f;

    /// <summary>Degrees per second round the board.</summary>
    public float angularSpeed = 60f;

    /// <summary>How far outside the board the orbit runs, in world units.</summary>
    public float radiusPadding = 1f;

    /// <summary>Where on its orbit the piggy starts, in degrees from the camera's right.</summary>
    public float startAngle = -60f;

    public int coinValue = 10;

    public Vector3 OrbitCenter { get; private set; }

    public float OrbitRadius { get; private set; }

    /// <summary>Degrees from the camera's right towards its forward.</summary>
    public float Angle => _angle;

    public float CurrentAngularSpeed { get; private set; }

    public int CurrentHealth => _currentHealth;

    public bool IsVisualDepletionPending => _isVisualDepletionPending;

    /// <summary>Both healths full, on its orbit round <paramref name="center"/> at the board's radius plus the padding, shown; it has no cells.</summary>
    public void Initialize(FlyingPiggyData data, Vector3 center, float radius, Transform? camera)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _currentHealth = data.hp;
        _displayedHealth = data.hp;
        OrbitCenter = center;
        OrbitRadius = radius + radiusPadding;
        _cameraTransform = camera;
        _progressPerHit = FullHitProgress / Math.Max(1, data.hp);
        _targetHitProgress = 0f;
        _isVisualDepletionPending = false;
        _angle = startAngle;
        Place();
        OnInitialized(addToGrid: false);
        SetVisibility(true);
    }

    public override Vector3Int[] GetGridPositions() => Array.Empty<Vector3Int>();

    public override void DecreaseHealthData() => TakeLogicalHit(ref _currentHealth);

    /// <summary>One landed hit: the swell a step further; the last one bursts it now when in view, else when it next comes into view.</summary>
    public override void DecreaseHealthVisually()
    {
        if (_displayedHealth <= 0) return;
        _displayedHealth--;
        _targetHitProgress += _progressPerHit;
        if (_hitProgressTween is { IsActive: true } running) running.Kill();
        if (piggyRenderer is { } body)
        {
            _hitProgressTween = LevelAttempt.Track(Tween.To(() => body.GetBlendShapeWeight(0), value => body.SetBlendShapeWeight(0, value), _targetHitProgress, hitAnimationDuration).SetLink(GameObject));
        }

        if (_displayedHealth > 0) AudioManager.Instance?.PlaySfx(SoundType.VoxelDestruction);
        else if (IsVisibleOnScreen) Deplete();
        else _isVisualDepletionPending = true;
    }

    /// <summary>The piggy's own burst: it swells, its explosion bursts, it shrinks away and switches off; no grid, no destruction event.</summary>
    public override void Destroy()
    {
        // The swell of the last hit plays on; only a running burst is replaced.
        base.KillActiveTweens();
        var burst = Tween.Sequence()
            .Append(Transform.ScaleTo(PopScale, PopUpDuration).SetEase(Ease.InQuad))
            .AppendCallback(this, static piggy => piggy.PlayExplosion())
            .Append(Transform.ScaleTo(0f, PopDownDuration).SetEase(Ease.OutQuad))
            .AppendCallback(this, static piggy =>
            {
                AudioManager.Instance?.PlaySfx(SoundType.VoxelDestruction);
                piggy.GameObject.SetActive(false);
            })
            .SetLink(GameObject)
            .SetRecyclable();
        scaleSequence = LevelAttempt.Track(burst).Handle;
    }

    protected override void DestructionBehaviour() => GameObject.SetActive(false);

    public override void KillActiveTweens()
    {
        base.KillActiveTweens();
        if (_hitProgressTween is { IsActive: true } running) running.Kill();
        _hitProgressTween = null;
    }

    protected override void Update()
    {
        if (_isVisualDepletionPending && IsVisibleOnScreen)
        {
            _isVisualDepletionPending = false;
            Deplete();
            return;
        }

        if (CameraManager.Instance is { IsRotatingCameraManually: true }) return;
        CurrentAngularSpeed = LevelStateManager.Instance is { IsPaused: true } ? 0f : angularSpeed;
        _angle += CurrentAngularSpeed * Time.DeltaTime;
        Place();
    }

    /// <summary>On the orbit at the current angle, looking along its way round with the camera's up as up.</summary>
    private void Place()
    {
        var camera = _cameraTransform is not null && _cameraTransform.GameObject.IsAlive() ? _cameraTransform : null;
        var right = camera?.Right ?? Vector3.UnitX;
        var forward = camera?.Forward ?? Vector3.UnitZ;
        var up = camera?.Up ?? Vector3.UnitY;
        var radians = _angle * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        Transform.Position = OrbitCenter + (OrbitRadius * ((cos * right) + (sin * forward)));
        Transform.Rotation = Quat.LookRotation((cos * forward) - (sin * right), up);
    }

    /// <summary>The pay-out: the coins fly to the counter and are credited, the break sound plays, then the burst.</summary>
    private void Deplete()
    {
        var coin = VoxelColorDataSo.Instance.GoldenVoxelCoinSprite;
        if (coin is not null) EventManager.OnExplosiveMultiImageParticleStartFromWorld.Raise(Transform.Position, coin, ParticleTargetPos.CoinPos, coinValue);
        CurrencyManager.Instance?.OnTemporaryCoinsCollected(coinValue);
        AudioManager.Instance?.PlaySfx(SoundType.LargeVoxelBreak);
        Destroy();
    }

    private void PlayExplosion()
    {
        if (explosionParticle is null) return;
        explosionParticle.Transform.SetParent(Transform.Parent, worldPositionStays: true);
        explosionParticle.Play();
    }
}
