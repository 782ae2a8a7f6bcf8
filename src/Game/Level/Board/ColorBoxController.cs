using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Level.Mesh;
using VoxelVolley.Game.Play.Blasters;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A crate of one colour clad in planks, standing in the grid as an obstacle over its cells. It is never shot:
/// it loses a hit point for every bullet of its colour that any blaster spends, anywhere on the board, cracking
/// and shedding planks as it weakens. At 0 it bursts, frees its cells and reveals what lay next to them.
/// </summary>
public class ColorBoxController : Behaviour
{
    /// <summary>The box's own scale and its body's.</summary>
    public const float Scale = 1.02f, BodyScale = 1.05f;

    public const string HitAnimationStateName = "ColorBox_WoodHit";

    public const float CrackDuration = 0.25f;

    /// <summary>The burst: a swell, then the shrink to nothing.</summary>
    public const float BurstScale = 1.22f, BurstUpDuration = 0.3f, BurstDownDuration = 0.75f;

    public static readonly int HitAnimationStateHash = Animator.StringToHash(HitAnimationStateName);

    private readonly MaterialPropertyBlock _materialPropertyBlock = new();
    private Text[] _healthTexts = Array.Empty<Text>();
    private int _currentHp;
    private float _currentCrackAmount;
    private Tween? _crackTween;
    private Tween? _destroySequence;
    private bool _subscribed;

    public ColorBoxData? Data { get; private set; }

    public ColorType ColorType => Data?.colorType ?? ColorType.None;

    /// <summary>The cells the box stands on.</summary>
    public Vector3Int[] OccupiedCells => Data?.InnerVoxelPositions ?? Array.Empty<Vector3Int>();

    public MergedBlockController? body;

    public Animator? animator;

    public ColorBoxPlankLayer? plankLayer;

    public Renderer? bodyRenderer;

    public int CurrentHp => _currentHp;

    public float CrackAmount => _currentCrackAmount;

    public IReadOnlyList<Text> HealthTexts => _healthTexts;

    /// <summary>
    /// At the centre of its box: the body built from its cells in the colour's body material, the numbers just
    /// outside the faces they look out of, the planks laid, its cells taken in the grid, and listening to the
    /// bullets spent.
    /// </summary>
    public void Initialize(ColorBoxData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Transform.LocalPosition = data.Bounds.Center;
        Transform.LocalScale = new Vector3(Scale);
        _currentHp = data.hp;
        _currentCrackAmount = 0f;
        _materialPropertyBlock.Clear();
        body?.GenerateMesh(data.InnerVoxelPositions, data.Bounds, 0.5f);
        if (bodyRenderer is not null) bodyRenderer.SharedMaterial = ColorBoxColorDataSO.Instance.GetBodyMaterial(data.colorType);
        PlaceHealthTexts(data);
        if (body is not null) body.Transform.LocalScale = new Vector3(BodyScale);
        UpdateHealthTexts();
        plankLayer?.Initialize(data.Bounds, data.colorType, data.hp, data.hpTexts, BodyScale);
        BoardCells.Occupy(this, data.InnerVoxelPositions);
        Subscribe(true);
    }

    /// <summary>One hit point less: the numbers count down, the wood shakes, the cracks spread and planks fall; at 0 the box bursts.</summary>
    public void DecreaseHp()
    {
        if (_currentHp <= 0 || Data is null) return;
        _currentHp--;
        UpdateHealthTexts();
        animator?.Play(HitAnimationStateHash, 0, 0f);
        AnimateCrack();
        plankLayer?.OnHealthDecreased(_currentHp, Data.hp, playSfx: _currentHp > 0);
        if (_currentHp > 0) return;
        AudioManager.Instance?.PlaySfx(SoundType.ColorBoxFinalBreak);
        DestroyBox();
    }

    protected override void OnEnable()
    {
        if (Data is not null && _currentHp > 0) Subscribe(true);
    }

    protected override void OnDisable() => Subscribe(false);

    protected override void OnDestroy()
    {
        Subscribe(false);
        if (_crackTween is { IsActive: true } crack) crack.Kill();
        if (_destroySequence is { IsActive: true } burst) burst.Kill();
    }

    private void OnBulletsConsumed(ColorType color, int amount)
    {
        if (color != ColorType) return;
        for (var i = 0; i < amount && _currentHp > 0; i++) DecreaseHp();
    }

    private void Subscribe(bool listen)
    {
        if (listen == _subscribed) return;
        _subscribed = listen;
        if (listen) BlasterController.OnBulletsConsumed += OnBulletsConsumed;
        else BlasterController.OnBulletsConsumed -= OnBulletsConsumed;
    }

    private void AnimateCrack()
    {
        if (_crackTween is { IsActive: true } running) running.Kill();
        _currentCrackAmount += 1f / Math.Max(1, Data?.hp ?? 1);
        var from = _materialPropertyBlock.GetFloat(Constants.ShaderOverlayVisibilityProp);
        var tween = Tween.Float(from, _currentCrackAmount, CrackDuration, value =>
        {
            _materialPropertyBlock.SetFloat(Constants.ShaderOverlayVisibilityProp, value);
            bodyRenderer?.SetPropertyBlock(_materialPropertyBlock);
        }).SetLink(GameObject);
        _crackTween = LevelAttempt.Track(tween);
    }

    /// <summary>Out of the grid with its neighbours revealed, every plank left splintered, then the burst and off.</summary>
    private void DestroyBox()
    {
        Subscribe(false);
        var grid = GridManager.Instance;
        if (grid is not null)
        {
            grid.RemoveFromGrid(this, OccupiedCells);
            grid.ShowTargetablesAdjacentToCells(OccupiedCells);
        }

        plankLayer?.DestroyAllRemaining();
        if (_destroySequence is { IsActive: true } previous) previous.Kill();
        var burst = Tween.Sequence()
            .Append(Transform.ScaleTo(BurstScale, BurstUpDuration).SetEase(Ease.InQuad))
            .Append(Transform.ScaleTo(0f, BurstDownDuration).SetEase(Ease.OutQuad))
            .AppendCallback(this, static box => box.GameObject.SetActive(false))
            .SetLink(GameObject);
        _destroySequence = LevelAttempt.Track(burst);
    }

    /// <summary>Each number sits just outside the face it looks out of, re-hung under the box where it is.</summary>
    private void PlaceHealthTexts(ColorBoxData data)
    {
        _healthTexts = body?.GenerateHealthTexts(data.hpTexts, data.Bounds.Size) ?? Array.Empty<Text>();
        var extents = data.Bounds.Extents;
        for (var i = 0; i < _healthTexts.Length && i < data.hpTexts.Length; i++)
        {
            var direction = data.hpTexts[i].direction;
            var distance = (MathF.Abs(Vector3.Dot(extents, direction)) + 0.5f + 0.025f) * 1.05f;
            var label = _healthTexts[i].Transform;
            label.Position = Transform.TransformPoint(direction * distance);
            label.SetParent(Transform, worldPositionStays: true);
        }
    }

    private void UpdateHealthTexts() => BoardCells.ShowHealth(_healthTexts, _currentHp);
}
