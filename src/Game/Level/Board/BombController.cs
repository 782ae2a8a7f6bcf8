using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A glass bomb that fills with its colour as it is hit. When full it flashes for a second and blows up every
/// voxel within three cells of its centre on each axis; the queued blasters give up the bullets those voxels
/// no longer need. Other targets in the blast are left alone.
/// </summary>
public class BombController : BaseTargetableController
{
    /// <summary>Cells the blast reaches from the bomb's centre on each axis.</summary>
    public const int BlastReach = 3;

    /// <summary>The shell's opacity in its colour.</summary>
    public const float ShellOpacity = 0.102f;

    public const float FillDuration = 0.25f, FuseDuration = 1f;

    /// <summary>The flashing before the blast: the highlight rises to this and falls back, each way this long.</summary>
    public const float FlashAmount = 0.5f, FlashHalfDuration = 0.2f;

    private readonly List<Vector3Int> _destructibleGridPositions = new();
    private readonly List<(ColorType Color, int Count)> _destroyedVoxelsByColor = new();
    private Material?[] _materials = Array.Empty<Material?>();
    private int _currentHealth;
    private int _displayedHealth;
    private float _fillProgress;
    private Tween? _hitTween;
    private Tween? _punchTween;
    private Tween? _explosionLoopTween;

    public BombData? Data { get; private set; }

    public ParticleSystem? explosionParticle;

    /// <summary>The cells the blast will clear, fixed when the grid was complete.</summary>
    public IReadOnlyList<Vector3Int> DestructibleGridPositions => _destructibleGridPositions;

    /// <summary>The voxels the blast took, by colour in the order the colours were first met.</summary>
    public IReadOnlyList<(ColorType Color, int Count)> DestroyedVoxelsByColor => _destroyedVoxelsByColor;

    public int CurrentHealth => _currentHealth;

    public float FillProgress => _fillProgress;

    public override bool IsTargetable => _currentHealth > 0 && base.IsTargetable;

    /// <summary>At the centre of its box, empty, in its colour, in the grid and shown.</summary>
    public void Initialize(BombData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Transform.LocalPosition = data.Bounds.Center;
        _currentHealth = data.hp;
        _displayedHealth = data.hp;
        _fillProgress = 0f;
        _materials = targetableRenderer?.Materials ?? Array.Empty<Material?>();
        // The model is one cell across; it fills the smallest side of its box.
        var size = data.Bounds.Size;
        if (targetableRenderer is not null) targetableRenderer.Transform.LocalScale = new Vector3(MathF.Max(1f, MathF.Min(size.X, MathF.Min(size.Y, size.Z))));
        MaterialAt(1)?.SetFloat(Constants.ShaderBombColorFillProp, 0f);
        UpdateColor(data.colorType);
        OnInitialized(addToGrid: true);
        SetVisibility(true);
    }

    /// <summary>The shell faintly in the colour with its glow, rim, gloss and reflection, an outline; the filling and the cap in the colour.</summary>
    public override void UpdateColor(ColorType colorType)
    {
        base.UpdateColor(colorType);
        var entry = VoxelColorDataSo.Instance.GetData(colorType);
        var color = entry?.color ?? Color.White;
        if (MaterialAt(0) is { } shell)
        {
            shell.SetColor(Constants.ShaderBaseColorProp, color.WithAlpha(ShellOpacity));
            shell.SetColor(Constants.ShaderBombBlurColorProp, color);
            shell.SetColor(Constants.ShaderRimColorProp, color);
            shell.SetColor(Constants.ShaderSpecularColorProp, color);
            shell.SetColor(Constants.ShaderIndirectSpecularColorProp, color);
            shell.SetColor(Constants.ShaderOutlineColorProp, entry?.bombOutlineColor ?? color);
        }

        MaterialAt(1)?.SetColor(Constants.ShaderBombColorProp, color);
        MaterialAt(2)?.SetColor(Constants.ShaderBaseColorProp, color);
    }

    /// <summary>
    /// The blast cells: every cell within <see cref="BlastReach"/> of the centre cell (the box's centre rounded
    /// half to even) on each axis that holds a target other than this bomb when the grid is complete.
    /// </summary>
    public void FindDestructibleGridPositions()
    {
        _destructibleGridPositions.Clear();
        var grid = GridManager.Instance;
        if (grid is null || Data is null) return;
        var centre = BoardCells.RoundHalfToEven(Data.Bounds.Center);
        for (var x = -BlastReach; x <= BlastReach; x++)
        {
            for (var y = -BlastReach; y <= BlastReach; y++)
            {
                for (var z = -BlastReach; z <= BlastReach; z++)
                {
                    var cell = centre + new Vector3Int(x, y, z);
                    if (grid.TryGetGridCellContent<BaseTargetableController>(cell, out var target) && !ReferenceEquals(target, this)) _destructibleGridPositions.Add(cell);
                }
            }
        }
    }

    public override Vector3Int[] GetGridPositions() => Data?.InnerVoxelPositions ?? Array.Empty<Vector3Int>();

    public override void DecreaseHealthData() => TakeLogicalHit(ref _currentHealth);

    /// <summary>One landed hit: the colour fills a step higher and the bomb punches; the last hit lights the fuse.</summary>
    public override void DecreaseHealthVisually()
    {
        if (_displayedHealth <= 0) return;
        _displayedHealth--;
        Fill();
        Punch();
        if (_displayedHealth <= 0) LevelAttempt.StartRoutineInCurrent(Explode());
        else AudioManager.Instance?.PlaySfx(SoundType.VoxelDestruction);
    }

    protected override void DestructionBehaviour() => GameObject.SetActive(false);

    public override void KillActiveTweens()
    {
        base.KillActiveTweens();
        BoardTweens.Kill(ref _hitTween);
        BoardTweens.Kill(ref _punchTween);
        BoardTweens.Kill(ref _explosionLoopTween);
    }

    /// <summary>The fuse: a second of flashing, then the blast, the bullets it saves taken from the queue, and the bomb's own pop.</summary>
    private IEnumerator Explode()
    {
        _explosionLoopTween = LevelAttempt.Track(Tween.Float(0f, FlashAmount, FlashHalfDuration, SetHighlight).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject));
        yield return BetterWaitForSeconds.Wait(FuseDuration);
        BoardTweens.Kill(ref _explosionLoopTween);
        if (explosionParticle is not null)
        {
            explosionParticle.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            explosionParticle.Play();
        }

        AudioManager.Instance?.PlaySfx(SoundType.BombExplosion);
        BlowUpVoxels();
        var queue = PlaceableManager.Instance;
        foreach (var (color, count) in _destroyedVoxelsByColor) queue?.ConsumeBulletsOfQueuedBlastersExternally(color, count, startFromRearRows: true);
        Destroy();
    }

    private void BlowUpVoxels()
    {
        _destroyedVoxelsByColor.Clear();
        var grid = GridManager.Instance;
        if (grid is null) return;
        foreach (var cell in _destructibleGridPositions)
        {
            if (grid.GetGridCellContent<VoxelController>(cell) is not { IsDestroyed: false } voxel) continue;
            Count(voxel.ColorType);
            voxel.DecreaseHealthData();
            voxel.DecreaseHealthVisually();
        }
    }

    private void Count(ColorType color) => ColorTally.Add(_destroyedVoxelsByColor, color);

    private void Fill()
    {
        _fillProgress += 1f / Math.Max(1, Data?.hp ?? 1);
        BoardTweens.Kill(ref _hitTween);
        if (MaterialAt(1) is not { } filling) return;
        _hitTween = LevelAttempt.Track(Tween.To(() => filling.GetFloat(Constants.ShaderBombColorFillProp), value => filling.SetFloat(Constants.ShaderBombColorFillProp, value), _fillProgress, FillDuration).SetLink(GameObject));
    }

    private void Punch() => BoardTweens.Punch(ref _punchTween, Transform, GameObject);

    private void SetHighlight(float value)
    {
        for (var i = 1; i <= 3; i++) MaterialAt(i)?.SetFloat(Constants.ShaderBombHighlightAmountProp, value);
    }

    private Material? MaterialAt(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;
}
