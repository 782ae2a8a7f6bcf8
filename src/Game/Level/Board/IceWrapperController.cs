using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Mesh;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Placeables;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A frozen shell over cells of the board, an obstacle in the grid. It thaws by one hit point every time a
/// blaster leaves the queue: each one counts its number down, punches it and spreads its frost cracks; at 0 it
/// shatters and frees its cells at once (without revealing what lay next to them).
/// </summary>
public class IceWrapperController : Behaviour
{
    public const float Scale = 1.05f;

    public const float PunchDuration = 0.1f, CrackDuration = 0.25f, ShrinkDuration = 0.25f;

    /// <summary>Each hit adds this share of the health to the frost cracks; they start this far spread once hit.</summary>
    public const float CrackPerHit = 0.7f, CrackBase = 0.3f;

    private readonly MaterialPropertyBlock _materialPropertyBlock = new();
    private Text[] _healthTexts = Array.Empty<Text>();
    private int _currentHealth;
    private float _currentCrackAmount;
    private Tween? _scaleTween;
    private Tween? _crackTween;
    private PlaceableManager? _listenedQueue;

    public IceWrapperData? Data { get; private set; }

    public MergedBlockController? mergedBlockController;

    public Renderer? iceRenderer;

    /// <summary>The burst when it shatters: copied per break to where the block is.</summary>
    public Prefab? breakParticleTemplate;

    /// <summary>The frost sparkle of a hit: made once under the block.</summary>
    public Prefab? hitParticleTemplate;

    public ParticleSystem? HitParticle { get; private set; }

    public int CurrentHealth => _currentHealth;

    public float CrackAmount => _currentCrackAmount;

    public IReadOnlyList<Text> HealthTexts => _healthTexts;

    /// <summary>At the centre of its box, slightly larger than it, its shell built from its cells, its numbers on its faces and its cells taken.</summary>
    public void Initialize(IceWrapperData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Transform.LocalPosition = data.Bounds.Center;
        Transform.LocalScale = new Vector3(Scale);
        _currentHealth = data.hp;
        _currentCrackAmount = 0f;
        _materialPropertyBlock.Clear();
        mergedBlockController?.GenerateMesh(data.InnerVoxelPositions, data.Bounds, 0.5f);
        if (hitParticleTemplate is not null)
        {
            HitParticle = hitParticleTemplate.Instantiate<ParticleSystem>(Transform);
            HitParticle.Transform.LocalPosition = Vector3.Zero;
            HitParticle.Transform.LocalRotation = Quaternion.Identity;
            HitParticle.Transform.LocalScale = Vector3.One;
            HitParticle.Shape.ShapeType = ParticleSystemShapeType.Box;
            HitParticle.Shape.Scale = data.Bounds.Size;
        }

        _healthTexts = mergedBlockController?.GenerateHealthTexts(data.hpTexts, data.Bounds.Size) ?? Array.Empty<Text>();
        UpdateHealthTexts();
        BoardCells.Occupy(this, data.InnerVoxelPositions);
        Listen(true);
    }

    /// <summary>
    /// The break burst's size for a box of <paramref name="size"/>: t = clamp((volume - 4) / 96, 0, 1) gives
    /// (int)(20 + 30 t) particles of start sizes 0.9 + 0.6 t to 2 + 0.5 t.
    /// </summary>
    public static (int Count, float MinSize, float MaxSize) BreakBurst(Vector3 size)
    {
        var t = Math.Clamp(((size.X * size.Y * size.Z) - 4f) / 96f, 0f, 1f);
        return ((int)(20f + (30f * t)), 0.9f + (0.6f * t), 2f + (0.5f * t));
    }

    protected override void OnEnable()
    {
        if (Data is not null) Listen(true);
    }

    protected override void OnDisable() => Listen(false);

    protected override void OnDestroy()
    {
        Listen(false);
        BoardTweens.Kill(ref _scaleTween);
        BoardTweens.Kill(ref _crackTween);
    }

    private void OnPlaceableLeftQueue(BasePlaceableController placeable)
    {
        if (placeable is BlasterController) DecreaseCurrentHp();
    }

    private void DecreaseCurrentHp()
    {
        if (_currentHealth <= 0) return;
        _currentHealth--;
        UpdateHealthTexts();
        Punch();
        Crack();
        if (_currentHealth > 0)
        {
            HitParticle?.Stop();
            HitParticle?.Play();
            return;
        }

        AudioManager.Instance?.PlaySfx(SoundType.IceBreak);
        BurstBreakParticle();
        Shatter();
    }

    private void Punch()
    {
        BoardTweens.Kill(ref _scaleTween);
        Transform.LocalScale = new Vector3(Scale);
        _scaleTween = LevelAttempt.Track(Transform.ScaleTo(Scale * Scale, PunchDuration).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).SetLink(GameObject));
    }

    private void Crack()
    {
        BoardTweens.Kill(ref _crackTween);
        _currentCrackAmount += CrackPerHit / Math.Max(1, Data?.hp ?? 1);
        var from = _materialPropertyBlock.GetFloat(Constants.ShaderCrackCoverageProp);
        var tween = Tween.Float(from, _currentCrackAmount + CrackBase, CrackDuration, value =>
        {
            _materialPropertyBlock.SetFloat(Constants.ShaderCrackCoverageProp, value);
            iceRenderer?.SetPropertyBlock(_materialPropertyBlock);
        }).SetLink(GameObject);
        _crackTween = LevelAttempt.Track(tween);
    }

    private void BurstBreakParticle()
    {
        if (breakParticleTemplate is null || Data is null) return;
        var burst = breakParticleTemplate.Instantiate<ParticleSystem>(Transform.Parent);
        var node = burst.Transform;
        node.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var (count, minSize, maxSize) = BreakBurst(Data.Bounds.Size);
        burst.Shape.ShapeType = ParticleSystemShapeType.Box;
        burst.Shape.Scale = Data.Bounds.Size * Transform.LossyScale;
        burst.Emission.SetBursts([new ParticleBurst(0f, count)]);
        burst.Main.StartSize = new MinMaxCurve(minSize, maxSize);
        burst.Main.StopAction = ParticleSystemStopAction.Destroy;
        burst.Play();
    }

    /// <summary>Out of its cells at once (no reveal), then it shrinks away and is destroyed.</summary>
    private void Shatter()
    {
        Listen(false);
        if (Data is not null) GridManager.Instance?.RemoveFromGrid(this, Data.InnerVoxelPositions);
        BoardTweens.Kill(ref _scaleTween);
        _scaleTween = LevelAttempt.Track(Transform.ScaleTo(0f, ShrinkDuration).SetEase(Ease.OutCubic).OnComplete(GameObject, static node => Destroy(node)).SetLink(GameObject));
    }

    private void Listen(bool listen)
    {
        if (listen)
        {
            if (_listenedQueue is not null || _currentHealth <= 0) return;
            _listenedQueue = PlaceableManager.Instance;
            if (_listenedQueue is not null) _listenedQueue.OnPlaceableLeftQueue += OnPlaceableLeftQueue;
            return;
        }

        if (_listenedQueue is not null) _listenedQueue.OnPlaceableLeftQueue -= OnPlaceableLeftQueue;
        _listenedQueue = null;
    }

    private void UpdateHealthTexts() => BoardCells.ShowHealth(_healthTexts, _currentHealth);
}
