using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Level.Mesh;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A block of cells in one colour that takes several hits, its health in numbers on its faces: each landed hit
/// counts the numbers down, gives the block a little punch and deepens its cracks; the last one breaks it. It is
/// also each of the two pieces of a double large voxel, whose spent piece waits for the other before both break.
/// </summary>
public class LargeVoxelController : BaseTargetableController
{
    /// <summary>The rounding of the block's mesh, in cells.</summary>
    public const float RoundRadius = 1f;

    private readonly MaterialPropertyBlock _materialPropertyBlock = new();
    private Text[] _healthTexts = Array.Empty<Text>();
    private int _currentHealth;
    private int _displayedHealth;
    private float _currentCrackAmount;
    private Tween? _punchTween;

    public LargeVoxelData? Data { get; private set; }

    /// <summary>The block's mesh builder; for a piece of a double large voxel, the double itself.</summary>
    public MergedBlockController? mergedBlockController;

    /// <summary>The renderer's material slot the colour and the cracks go to.</summary>
    public int materialIndex;

    public int CurrentHealth => _currentHealth;

    public int DisplayedHealth => _displayedHealth;

    /// <summary>How far the cracks have spread: one share of the health per landed hit that left health.</summary>
    public float CrackAmount => _currentCrackAmount;

    public IReadOnlyList<Text> HealthTexts => _healthTexts;

    public override bool IsTargetable => _currentHealth > 0 && base.IsTargetable;

    /// <summary>
    /// Sits at the centre of its box with both healths full, its mesh built from its cells (unless it is a piece
    /// of a double, which builds one mesh for both), its numbers on its faces, in its colour, in the grid and shown.
    /// </summary>
    public void Initialize(LargeVoxelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Transform.LocalPosition = data.Bounds.Center;
        _currentHealth = data.hp;
        _displayedHealth = data.hp;
        _currentCrackAmount = 0f;
        _materialPropertyBlock.Clear();
        var block = mergedBlockController;
        if (block is not null && block is not DoubleLargeVoxelController) block.GenerateMesh(data.InnerVoxelPositions, data.Bounds, RoundRadius);
        _healthTexts = block?.GenerateHealthTexts(data.hpTexts, data.Bounds.Size) ?? Array.Empty<Text>();
        UpdateHealthTexts();
        UpdateColor(data.colorType);
        OnInitialized(addToGrid: true);
        SetVisibility(true);
    }

    /// <summary>The palette's colour and its saturation and value shifts, for this block's material slot only.</summary>
    public override void UpdateColor(ColorType colorType)
    {
        base.UpdateColor(colorType);
        var entry = VoxelColorDataSo.Instance.GetData(colorType);
        _materialPropertyBlock.SetColor(Constants.ShaderBaseColorProp, entry?.color ?? Color.White);
        _materialPropertyBlock.SetFloat(Constants.ShaderBaseColorShiftSaturationProp, entry?.colorShiftSaturation ?? 1f);
        _materialPropertyBlock.SetFloat(Constants.ShaderBaseColorShiftValueProp, entry?.colorShiftValue ?? 1f);
        ApplyPropertyBlock();
    }

    public override Vector3Int[] GetGridPositions() => Data?.InnerVoxelPositions ?? Array.Empty<Vector3Int>();

    /// <summary>A random cell of the block, drawn anew for every shot.</summary>
    public override Vector3 GetShootingPoint() => BoardCells.RandomCellPosition(GetGridPositions(), Transform);

    public override void DecreaseHealthData() => TakeLogicalHit(ref _currentHealth);

    /// <summary>One landed hit: the numbers count down and the block punches; with health left it cracks, else it breaks (or reports to its double).</summary>
    public override void DecreaseHealthVisually()
    {
        if (_displayedHealth <= 0) return;
        _displayedHealth--;
        UpdateHealthTexts();
        Punch();
        if (_displayedHealth > 0)
        {
            AudioManager.Instance?.PlaySfx(SoundType.VoxelDestruction);
            _currentCrackAmount += 1f / Math.Max(1, Data?.hp ?? 1);
            _materialPropertyBlock.SetFloat(Constants.ShaderDamageAmountProp, _currentCrackAmount);
            ApplyPropertyBlock();
        }
        else if (mergedBlockController is DoubleLargeVoxelController pair)
        {
            pair.OnVisualHealthOfPieceIsDepleted(this);
        }
        else
        {
            OnVisualHealthDepleted();
        }
    }

    /// <summary>A bullet struck the block's surface there: the crack effect is asked for.</summary>
    public void EmitHitParticle(Vector3 worldPosition, Vector3 worldNormal) =>
        EventManager.OnLargeVoxelCrackParticleRequested.Raise(ColorType, worldPosition, worldNormal);

    /// <summary>The break: its sound, the break effect sized to the block, then the shared pop.</summary>
    public void OnVisualHealthDepleted()
    {
        AudioManager.Instance?.PlaySfx(SoundType.LargeVoxelBreak);
        RequestBreakParticle();
        Destroy();
    }

    /// <summary>
    /// The break effect grows with the block: from its largest world size m, s = clamp((m - 0.7) / 1.3, 0, 1)
    /// sets the particle count (20 to 50, halves to even), the spread and the particle size; it bursts at the
    /// number nearest the camera, or at the block when it has none.
    /// </summary>
    public void RequestBreakParticle()
    {
        var s = BreakParticleShare(WorldSize());
        var position = mergedBlockController?.CalculateIdealParticleSpawnPosition(_healthTexts) ?? Transform.Position;
        EventManager.OnLargeVoxelBreakParticleRequested.Raise(ColorType, position, BreakParticleEmission(s), 0.1f + 0.9f * s, 0.5f + 0.5f * s);
    }

    /// <summary>s of the break effect for a block whose largest world size is <paramref name="size"/>.</summary>
    public static float BreakParticleShare(float size) => Math.Clamp((size - 0.7f) / 1.3f, 0f, 1f);

    /// <summary>The break effect's particle count: 20 + 30 s, rounded half to even.</summary>
    public static int BreakParticleEmission(float share) => (int)MathF.Round(20f + 30f * share, MidpointRounding.ToEven);

    protected override void DestructionBehaviour() => GameObject.SetActive(false);

    public override void KillActiveTweens()
    {
        base.KillActiveTweens();
        BoardTweens.Kill(ref _punchTween);
    }

    private float WorldSize()
    {
        if (targetableRenderer is not { } renderer || !renderer.IsAlive()) return 0f;
        var size = renderer.LocalBounds.Size * renderer.Transform.LossyScale;
        return MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z)));
    }

    /// <summary>The punch scales the renderer's node, so a piece of a double punches the whole block.</summary>
    private void Punch() => BoardTweens.Punch(ref _punchTween, targetableRenderer?.Transform ?? Transform, GameObject);

    private void UpdateHealthTexts() => BoardCells.ShowHealth(_healthTexts, _displayedHealth);

    private void ApplyPropertyBlock()
    {
        if (targetableRenderer is { } renderer && renderer.IsAlive()) renderer.SetPropertyBlock(_materialPropertyBlock, materialIndex);
    }
}
