using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

using Mesh = VoxelVolley.Engine.Mesh;

/// <summary>
/// A gift-wrapped block over cells of the board, an obstacle in the grid, cut open by the scissors in four cuts:
/// each cut counts its number down and adds a slash to the paper; after the last the wrapping opens, bursts
/// into confetti and frees its cells (without revealing what lay next to them).
/// </summary>
public class GiftWrapperController : Behaviour
{
    public const int Cuts = 4;

    /// <summary>The scissors need more than this many of the wrapper's cells in view.</summary>
    public const int MinVisibleCellsForScissors = 25;

    /// <summary>How much larger than its box the wrapping is, in cells on each axis.</summary>
    public const float WrapMargin = 0.4f;

    public const float LabelHideDuration = 0.35f;

    private int _hp = Cuts;
    private int _visualHp = Cuts;
    private Tween? _openTween;

    public GiftWrapperData? Data { get; private set; }

    public int Hp => _hp;

    public int VisualHp => _visualHp;

    /// <summary>The cut overlay's mesh holder.</summary>
    public MeshFilter? giftWrapperCutRenderer;

    /// <summary>The wrapping; its first blend shape opens it.</summary>
    public SkinnedMeshRenderer? giftWrapperRenderer;

    /// <summary>The cut overlays, by the number of cuts made before the one shown.</summary>
    public List<Mesh> cutMeshes = new();

    public List<ParticleSystem> destroyParticles = new();

    public List<ParticleSystem> cutParticles = new();

    public List<Text> hpTexts = new();

    public float blendshapeSetDuration = 0.5f;

    public float cutPointRandomOffset = 0.5f;

    /// <summary>Centred on its box facing out along its first label, sized a little larger than the box, in the grid over its cells.</summary>
    public void Initialize(GiftWrapperData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _hp = Cuts;
        _visualHp = Cuts;
        // The box's size is taken in the wrapper's own axes, so a wrapper turned to face a side still fits its box.
        var size = BoardPlacement.Place(Transform, data.Bounds, data.hpTexts, this);
        Transform.LocalScale = size + new Vector3(WrapMargin);
        KeepLabelsUpright();
        BoardCells.Occupy(this, data.InnerVoxelPositions);
        UpdateHealthTexts();
    }

    /// <summary>
    /// A point for the scissors: only while more than <see cref="MinVisibleCellsForScissors"/> of its cells are in
    /// view; then a new node "ClosestFaceTarget" under the board at those cells' integer mean plus a random offset.
    /// </summary>
    public bool TryGetScissorsCutPoint(out Transform? target)
    {
        target = null;
        var grid = GridManager.Instance;
        var board = ObjectManager.Instance?.CurrentObject;
        if (grid is null || Data is null || board is null || !board.IsAlive()) return false;
        var count = 0;
        var sum = Vector3Int.Zero;
        foreach (var cell in Data.InnerVoxelPositions)
        {
            if (!grid.GetGridCell(cell).IsVisible) continue;
            count++;
            sum += cell;
        }

        if (count <= MinVisibleCellsForScissors) return false;
        var scale = Transform.LocalScale;
        var mean = new Vector3(sum.X / count, sum.Y / count, sum.Z / count);
        var offset = new Vector3(
            GameRandom.Range(-cutPointRandomOffset, cutPointRandomOffset) * scale.X,
            GameRandom.Range(-cutPointRandomOffset, cutPointRandomOffset) * scale.Y,
            GameRandom.Range(-cutPointRandomOffset, cutPointRandomOffset) * scale.Z);
        var node = new GameObject("ClosestFaceTarget") { Layer = board.Layer };
        node.Transform.SetParent(board.Transform, worldPositionStays: false);
        node.Transform.LocalPosition = mean + offset;
        target = node.Transform;
        return true;
    }

    /// <summary>One cut committed: taken at once when the scissors pick the wrapper, so it is not picked again once spent.</summary>
    public void DecreaseHp() => _hp--;

    /// <summary>The cut is shown: the cut sparks, one more slash on the paper, and the number counts down.</summary>
    public void AnimateCut()
    {
        foreach (var particle in cutParticles) particle.Play();
        var index = Cuts - _visualHp;
        if (giftWrapperCutRenderer is not null && index >= 0 && index < cutMeshes.Count) giftWrapperCutRenderer.SharedMesh = cutMeshes[index];
        DecreaseHpVisually();
    }

    /// <summary>One cut shown; at 0 the numbers shrink away.</summary>
    public void DecreaseHpVisually()
    {
        _visualHp--;
        UpdateHealthTexts();
        if (_visualHp > 0) return;
        foreach (var text in hpTexts) LevelAttempt.Track(text.Transform.ScaleTo(0f, LabelHideDuration).SetLink(text.GameObject));
    }

    /// <summary>
    /// After the last cut: the wrapping opens, then its confetti bursts, the break sound plays and it leaves its
    /// cells and switches off. The fail search waits for it.
    /// </summary>
    public void Destroy()
    {
        if (_openTween is { IsActive: true } running) running.Kill();
        var wrapping = giftWrapperRenderer;
        var sequence = Tween.Sequence();
        if (wrapping is not null) sequence.Append(Tween.Float(0f, 100f, blendshapeSetDuration, value => wrapping.SetBlendShapeWeight(0, value)));
        else sequence.AppendInterval(blendshapeSetDuration);
        sequence.AppendCallback(this, static wrapper => wrapper.BurstOpen()).SetLink(GameObject);
        _openTween = LevelAttempt.Track(sequence.PreventFailSearchDuringAnimation());
    }

    protected override void OnDestroy()
    {
        if (_openTween is { IsActive: true } running) running.Kill();
    }

    private void BurstOpen()
    {
        foreach (var particle in destroyParticles)
        {
            particle.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            particle.Play();
        }

        AudioManager.Instance?.PlaySfx(SoundType.GiftWrapperBreak);
        if (Data is not null) GridManager.Instance?.RemoveFromGrid(this, Data.InnerVoxelPositions);
        GameObject.SetActive(false);
    }

    /// <summary>The numbers live in the wrapper's stretched space; each is squared up again so it is not drawn stretched.</summary>
    private void KeepLabelsUpright()
    {
        var scale = Transform.LocalScale;
        var side = MathF.Min(scale.X, scale.Y);
        foreach (var text in hpTexts)
        {
            var label = text.Canvas?.Transform ?? text.Transform;
            label.LocalScale *= new Vector3(side / scale.X, side / scale.Y, 1f / scale.Z);
        }
    }

    private void UpdateHealthTexts()
    {
        var value = Math.Max(0, _visualHp).ToString(CultureInfo.InvariantCulture);
        foreach (var text in hpTexts) text.Value = value;
    }
}
