using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A shield over a box of cells: a grid obstacle that hides what it covers, broken only by swords, one health
/// point per sword. A sword takes it on only while enough of it is in view; each strike deepens its cracks and
/// the strike that takes its last point bursts it. A broken shield stays in the board's list with 0 health.
/// </summary>
public class ShieldController : Behaviour
{
    /// <summary>A sword needs more than this many of the shield's cells in view.</summary>
    public const int MinVisibleCellsForSword = 30;

    /// <summary>How long a strike's cracks take to spread.</summary>
    public const float BreakProgressDuration = 0.25f;

    /// <summary>The grid is freed this long after the burst's swell ends.</summary>
    public const float GridReleaseDelay = 0.2f;

    /// <summary>How far the shield's body stands out from the cells it covers, in cells.</summary>
    public const float BodyMargin = 0.2f;

    private int _hp;
    private float _targetHitProgress;
    private float _currentHitProgress;
    private Material? _material;
    private Tween? _breakProgressTween;

    public ShieldData? Data { get; private set; }

    public Renderer? shieldRenderer;

    /// <summary>The point a sword flies to.</summary>
    public Transform? hitPoint;

    public ParticleSystem? hitParticle;

    public Text? hpText;

    public float scaleUpDuration = 0.5f;

    public float scaleDownDuration = 1f;

    public int Hp => _hp;

    /// <summary>The cells the shield covers.</summary>
    public Vector3Int[] OccupiedCells => Data?.InnerVoxelPositions ?? Array.Empty<Vector3Int>();

    /// <summary>How far the cracks have spread (0 whole, 1 shattered), as the material shows it.</summary>
    public float HitProgress => _currentHitProgress;

    /// <summary>Places the shield on its box, facing out along its label's direction, shows its health and takes its cells in the grid.</summary>
    public void Initialize(ShieldData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _material = shieldRenderer?.Material;
        _hp = data.hp;
        _targetHitProgress = 0f;
        _currentHitProgress = 0f;
        _material?.SetFloat(Constants.ShaderShieldBreakProp, 0f);
        var size = BoardPlacement.Place(Transform, data.Bounds, data.hpTexts, this);
        if (shieldRenderer is not null) shieldRenderer.Transform.LocalScale = size + new Vector3(BodyMargin);
        BoardPlacement.PutOnFront(hitPoint, size);
        BoardPlacement.PutOnFront(hpText?.Canvas?.Transform, size);
        UpdateHealthText();
        BoardCells.Occupy(this, data.InnerVoxelPositions);
    }

    /// <summary>The point a sword may strike: only while more than <see cref="MinVisibleCellsForSword"/> of the shield's cells are in view.</summary>
    public bool TryGetSwordHitPoint(out Transform? target)
    {
        target = null;
        var grid = GridManager.Instance;
        if (grid is null || hitPoint is null) return false;
        var visible = 0;
        foreach (var cell in OccupiedCells)
        {
            if (grid.GetGridCell(cell).IsVisible) visible++;
        }

        if (visible <= MinVisibleCellsForSword) return false;
        target = hitPoint;
        return true;
    }

    /// <summary>One health point less, shown at once.</summary>
    public void DecreaseHp()
    {
        _hp--;
        UpdateHealthText();
    }

    public void UpdateHealthText()
    {
        if (hpText is not null) hpText.Value = _hp.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>A sword's strike (its health already lowered): sparks, and the cracks spread a step further.</summary>
    public void AnimateHit()
    {
        hitParticle?.Play();
        _targetHitProgress += 1f / (_hp + 1);
        if (_breakProgressTween is { IsActive: true } running) running.Kill();
        _breakProgressTween = LevelAttempt.Track(Tween.To(() => _currentHitProgress, SetHitProgress, _targetHitProgress, BreakProgressDuration).SetLink(GameObject));
    }

    /// <summary>
    /// The shield bursts: it swells by a cell on each axis, the break sound plays, it shrinks to nothing and
    /// switches off; 0.2 s after the swell its cells are freed. The fail search waits for the burst.
    /// </summary>
    public void Destroy()
    {
        var swollen = Transform.LocalScale + Vector3.One;
        var burst = Tween.Sequence()
            .Append(Transform.ScaleTo(swollen, scaleUpDuration).SetEase(Ease.OutQuint))
            .AppendCallback(static () => AudioManager.Instance?.PlaySfx(SoundType.GiftWrapperBreak))
            .Append(Transform.ScaleTo(0f, scaleDownDuration))
            .AppendCallback(this, static shield => shield.GameObject.SetActive(false))
            .InsertCallback(scaleUpDuration + GridReleaseDelay, this, static shield => GridManager.Instance?.RemoveFromGrid(shield, shield.OccupiedCells))
            .SetLink(GameObject);
        LevelAttempt.Track(burst.PreventFailSearchDuringAnimation());
    }

    private void SetHitProgress(float value)
    {
        _currentHitProgress = value;
        _material?.SetFloat(Constants.ShaderShieldBreakProp, value);
    }
}
