using System.Collections;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A coloured lid over a box of cells. Each hit first shrinks its depth (a deep cover spends half its health on
/// that) and then closes it; every layer it crosses frees one row of its cells, lowest z first, and its last hit
/// frees the last row and collapses it. Its stripes slide as it shrinks.
/// </summary>
public class ShrinkingCoverController : BaseTargetableController
{
    public const int MinimumSize = 5;
    public const float ClosingTweenDuration = 0.25f;
    public const float CorrectionWeightPerLayer = 2f;
    public const float ClosingWeightPerLayer = 20f;
    public const float HitSoundStopDelay = 0.3f;
    public const float HitSoundInterval = 0.5f;
    public const string DestroyStateName = "ShrinkingCover_Destroy";

    /// <summary>The blend shapes of the cover's meshes.</summary>
    public const int WidthShape = 0, DepthShape = 1, ClosingShape = 2, CorrectionShape = 3;

    /// <summary>A correction value this close below its next threshold counts as having reached it.</summary>
    public const float CorrectionThresholdTolerance = 0.1f;

    /// <summary>The collapse starts this long after the last hit.</summary>
    public const float DestroyDelay = 0.25f;

    private readonly List<Vector3Int> _orderedInnerVoxelPositions = new();
    private int _currentHp;
    private int _displayedHp;
    private float _currentClosingAmount;
    private float _targetClosingAmount;
    private float _closingAmountPerHit;
    private float _currentCorrectionValue;
    private float _targetCorrectionValue;
    private float _correctionAmountPerHit;
    private float _nextClosingRemovalThreshold;
    private float _nextCorrectionRemovalThreshold;
    private float _verticalWeight;
    private float _lastHitTime;
    private Tween? _closingTween;
    private Tween? _correctionTween;
    private Tween? _destroySequence;
    private Routine? _hitSoundRoutine;

    public ShrinkingCoverData? Data { get; private set; }

    public SkinnedMeshRenderer? mainRenderer;

    public SkinnedMeshRenderer? topRenderer;

    public SkinnedMeshRenderer? edgeRenderer;

    public Material? shrinkingCoverBaseMaterial;

    /// <summary>The node the cover collapses round; the main renderer's parent hangs under it for the collapse.</summary>
    public Transform? destroyPivot;

    public Animator? destroyAnimator;

    /// <summary>The collapse clip: its length is how long the collapse plays before the cover is gone.</summary>
    public AnimatorState? destroyClip;

    public float correctiveStripeOffsetPerLayer = 0.23f;

    public float closingStripeOffsetPerLayer = 0.1f;

    public Material? coverMaterial;

    public float initialStripeOffset;

    public int CurrentHp => _currentHp;

    public int DisplayedHp => _displayedHp;

    public float ClosingAmount => _currentClosingAmount;

    public float CorrectionValue => _currentCorrectionValue;

    public float VerticalWeight => _verticalWeight;

    public float ClosingAmountPerHit => _closingAmountPerHit;

    public float CorrectionAmountPerHit => _correctionAmountPerHit;

    /// <summary>The cells still covered, lowest z first.</summary>
    public IReadOnlyList<Vector3Int> CoveredCells => _orderedInnerVoxelPositions;

    public override bool IsTargetable => _currentHp > 0 && base.IsTargetable;

    /// <summary>At its record's position facing out along its first label, both healths full, sized, in its colour and in the grid.</summary>
    public void Initialize(ShrinkingCoverData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Transform.LocalPosition = data.position;
        Transform.LocalRotation = data.hpTexts.Length > 0 && data.hpTexts[0] is { } label ? label.Rotation : Quaternion.Identity;
        _currentHp = data.hp;
        _displayedHp = data.hp;
        _currentClosingAmount = _targetClosingAmount = 0f;
        _currentCorrectionValue = _targetCorrectionValue = 0f;
        _nextClosingRemovalThreshold = ClosingWeightPerLayer;
        _nextCorrectionRemovalThreshold = CorrectionWeightPerLayer;
        UpdateColor(data.colorType);
        UpdateSize();
        _orderedInnerVoxelPositions.Clear();
        _orderedInnerVoxelPositions.AddRange(data.InnerVoxelPositions.OrderBy(cell => cell.Z));
        OnInitialized(addToGrid: true);
    }

    /// <summary>The blend weight that sizes a cover to <paramref name="cells"/>: 2 per cell beyond <see cref="MinimumSize"/>.</summary>
    public static float SizeWeight(float cells) => (2f * (cells % 5f)) + (10f * (MathF.Floor(cells / 5f) - 1f));

    /// <summary>
    /// Width and depth weights on all three renderers; a cover deeper than the minimum spends half its health
    /// shrinking back to it, then closes with the other half.
    /// </summary>
    public void UpdateSize()
    {
        if (Data is null) return;
        var size = Data.Bounds.Size;
        var width = size.X > 1f ? size.X : size.Y;
        _verticalWeight = SizeWeight(size.Z);
        var widthWeight = SizeWeight(width);
        foreach (var renderer in Renderers())
        {
            SetWeight(renderer, WidthShape, widthWeight);
            SetWeight(renderer, DepthShape, _verticalWeight);
        }

        float hits;
        if (_verticalWeight <= 0f)
        {
            _correctionAmountPerHit = 0f;
            hits = Data.hp;
        }
        else
        {
            hits = Data.hp * 0.5f;
            _correctionAmountPerHit = _verticalWeight / hits;
        }

        _closingAmountPerHit = 100f / hits;
    }

    /// <summary>The palette's cover, base and top materials on the three renderers; the stripes start from the cover material's offset.</summary>
    public override void UpdateColor(ColorType colorType)
    {
        base.UpdateColor(colorType);
        var entry = VoxelColorDataSo.Instance.GetData(colorType);
        var cover = entry?.shrinkingCoverMaterial;
        var top = entry?.shrinkingCoverTopMaterial;
        if (mainRenderer is not null)
        {
            mainRenderer.SharedMaterials = [cover, shrinkingCoverBaseMaterial, top];
            coverMaterial = mainRenderer.Material;
        }

        if (edgeRenderer is not null) edgeRenderer.SharedMaterials = [shrinkingCoverBaseMaterial, top];
        if (topRenderer is not null) topRenderer.SharedMaterial = top;
        initialStripeOffset = coverMaterial?.GetFloat(Constants.ShaderShrinkingCoverStripeOffsetProp) ?? 0f;
        UpdateStripes();
    }

    public override Vector3Int[] GetGridPositions() => Data?.InnerVoxelPositions ?? Array.Empty<Vector3Int>();

    /// <summary>A random cell among those still covered.</summary>
    public override Vector3 GetShootingPoint() => BoardCells.RandomCellPosition(_orderedInnerVoxelPositions, Transform);

    public override void GetDimmableRenderers(HashSet<Renderer> renderers)
    {
        base.GetDimmableRenderers(renderers);
        foreach (var renderer in Renderers()) renderers.Add(renderer);
    }

    public override void DecreaseHealthData() => TakeLogicalHit(ref _currentHp);

    /// <summary>One landed hit: the cover shrinks a step; the last hit frees the last row and, a moment later, collapses it.</summary>
    public override void DecreaseHealthVisually()
    {
        if (_displayedHp <= 0) return;
        _displayedHp--;
        AnimateCrack();
        if (_displayedHp > 0)
        {
            AudioManager.Instance?.PlaySfx(SoundType.VoxelDestruction);
            _lastHitTime = Time.TimeSinceStart;
            if (_hitSoundRoutine is not { IsRunning: true }) _hitSoundRoutine = LevelAttempt.StartRoutineInCurrent(HitSound());
            return;
        }

        StopHitSound();
        AudioManager.Instance?.PlaySfx(SoundType.LargeVoxelBreak);
        FreeNextRow(allowLastRow: true);
        var collapse = Tween.Sequence().AppendInterval(DestroyDelay).AppendCallback(this, static cover => cover.Destroy()).SetLink(GameObject);
        _destroySequence = LevelAttempt.Track(collapse);
    }

    /// <summary>
    /// The collapse: the cover leaves the grid at all its cells (its neighbours revealed), folds round its
    /// collapse origin with the destroy clip, and at the clip's end plays the destruction sound, raises the
    /// destruction event and switches off.
    /// </summary>
    public override void Destroy()
    {
        LeaveGrid();
        StopHitSound();
        if (destroyPivot is not null)
        {
            destroyPivot.SetParent(Transform.Parent, worldPositionStays: false);
            destroyPivot.Position = CollapseOrigin();
            destroyPivot.Rotation = Transform.Rotation;
            destroyPivot.LocalScale = Vector3.One;
            mainRenderer?.Transform.Parent?.SetParent(destroyPivot, worldPositionStays: true);
        }

        if (destroyAnimator is not null)
        {
            destroyAnimator.Enabled = true;
            destroyAnimator.Play(DestroyStateName, 0, 0f);
        }

        var length = destroyClip?.Length ?? 0f;
        var end = Tween.Sequence().AppendInterval(length).AppendCallback(this, static cover =>
        {
            PlayDestructionSfx();
            EventManager.OnVoxelDestroyed.Raise(cover);
            cover.GameObject.SetActive(false);
            if (cover.destroyPivot is not null) cover.destroyPivot.GameObject.SetActive(false);
        }).SetLink(GameObject);
        _destroySequence = LevelAttempt.Track(end);
    }

    /// <summary>The middle of the deepest row of cells, moved half a cell towards the front, in world space.</summary>
    public Vector3 CollapseOrigin()
    {
        var cells = GetGridPositions();
        if (cells.Length == 0) return Transform.Position;
        var deepest = cells.Max(cell => cell.Z);
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var cell in cells)
        {
            if (cell.Z != deepest) continue;
            sum += cell.ToVector3();
            count++;
        }

        var local = (sum / count) - new Vector3(0f, 0f, 0.5f);
        var board = ObjectManager.Instance?.CurrentObject;
        return board is not null && board.IsAlive() ? board.Transform.TransformPoint(local) : local;
    }

    protected override void DestructionBehaviour() => GameObject.SetActive(false);

    public override void KillActiveTweens()
    {
        base.KillActiveTweens();
        BoardTweens.Kill(ref _closingTween);
        BoardTweens.Kill(ref _correctionTween);
        BoardTweens.Kill(ref _destroySequence);
        StopHitSound();
    }

    /// <summary>Depth first (while the correction has not taken the full depth weight back), then the closing; each tweened over 0.25 s.</summary>
    private void AnimateCrack()
    {
        // The tolerance keeps the sum of equal float steps from falling short of the weight and costing one hit more.
        if (_targetCorrectionValue < _verticalWeight - 1e-3f)
        {
            _targetCorrectionValue += MathF.Min(_correctionAmountPerHit, 100f);
            BoardTweens.Kill(ref _correctionTween);
            var from = mainRenderer?.GetBlendShapeWeight(CorrectionShape) ?? _currentCorrectionValue;
            var tween = Tween.Float(from, _targetCorrectionValue, ClosingTweenDuration, value =>
                {
                    _currentCorrectionValue = value;
                    SetShape(CorrectionShape, value);
                })
                .SetEase(Ease.Linear)
                .OnComplete(this, static cover => cover.FreeCrossedLayers())
                .SetLink(GameObject);
            _correctionTween = LevelAttempt.Track(tween);
        }
        else
        {
            _targetClosingAmount += MathF.Min(_closingAmountPerHit, 100f);
            BoardTweens.Kill(ref _closingTween);
            var from = mainRenderer?.GetBlendShapeWeight(ClosingShape) ?? _currentClosingAmount;
            var tween = Tween.Float(from, _targetClosingAmount, ClosingTweenDuration, value =>
                {
                    _currentClosingAmount = value;
                    SetShape(ClosingShape, value);
                })
                .SetEase(Ease.Linear)
                .OnComplete(this, static cover => cover.FreeCrossedLayers())
                .SetLink(GameObject);
            _closingTween = LevelAttempt.Track(tween);
        }

        FreeCrossedLayers();
    }

    /// <summary>Frees one row per closing threshold and per correction threshold crossed, never the last row.</summary>
    private void FreeCrossedLayers()
    {
        while (_orderedInnerVoxelPositions.Count > 1 && _currentClosingAmount >= _nextClosingRemovalThreshold)
        {
            FreeNextRow(allowLastRow: false);
            _nextClosingRemovalThreshold += ClosingWeightPerLayer;
        }

        while (_orderedInnerVoxelPositions.Count > 1 && _currentCorrectionValue >= _nextCorrectionRemovalThreshold - CorrectionThresholdTolerance)
        {
            FreeNextRow(allowLastRow: false);
            _nextCorrectionRemovalThreshold += CorrectionWeightPerLayer;
        }
    }

    /// <summary>Takes the lowest row still covered out of the grid, unless it is the last one and that may not go yet.</summary>
    private void FreeNextRow(bool allowLastRow)
    {
        if (_orderedInnerVoxelPositions.Count == 0) return;
        var z = _orderedInnerVoxelPositions[0].Z;
        if (!allowLastRow && _orderedInnerVoxelPositions[^1].Z == z) return;
        var count = 0;
        while (count < _orderedInnerVoxelPositions.Count && _orderedInnerVoxelPositions[count].Z == z) count++;
        var grid = GridManager.Instance;
        for (var i = 0; i < count; i++) grid?.RemoveFromGrid(this, _orderedInnerVoxelPositions[i]);
        _orderedInnerVoxelPositions.RemoveRange(0, count);
    }

    /// <summary>The stripes slide back with the depth taken and the closing made.</summary>
    private void UpdateStripes()
    {
        if (coverMaterial is null) return;
        var correction = Math.Clamp(mainRenderer?.GetBlendShapeWeight(CorrectionShape) ?? 0f, 0f, MathF.Max(0f, _verticalWeight));
        var closing = Math.Clamp(mainRenderer?.GetBlendShapeWeight(ClosingShape) ?? 0f, 0f, 100f);
        var offset = initialStripeOffset - (correctiveStripeOffsetPerLayer * (correction * 0.5f)) - (closingStripeOffsetPerLayer * (closing / ClosingWeightPerLayer));
        coverMaterial.SetFloat(Constants.ShaderShrinkingCoverStripeOffsetProp, offset);
    }

    private IEnumerator HitSound()
    {
        while (Time.TimeSinceStart - _lastHitTime < HitSoundStopDelay)
        {
            AudioManager.Instance?.PlaySfx(SoundType.ShrinkingCoverHit);
            yield return BetterWaitForSeconds.Wait(HitSoundInterval);
        }
    }

    private void StopHitSound()
    {
        _hitSoundRoutine?.Stop();
        _hitSoundRoutine = null;
    }

    private void SetShape(int shape, float weight)
    {
        SetWeight(mainRenderer, shape, weight);
        SetWeight(edgeRenderer, shape, weight);
        UpdateStripes();
    }

    private IEnumerable<SkinnedMeshRenderer> Renderers()
    {
        if (mainRenderer is not null) yield return mainRenderer;
        if (topRenderer is not null) yield return topRenderer;
        if (edgeRenderer is not null) yield return edgeRenderer;
    }

    private static void SetWeight(SkinnedMeshRenderer? renderer, int shape, float weight)
    {
        if (renderer is not null && shape < renderer.BlendShapeCount) renderer.SetBlendShapeWeight(shape, weight);
    }
}
