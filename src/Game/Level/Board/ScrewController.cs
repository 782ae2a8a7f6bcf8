using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A screw holding a playpen down: a target with the playpen's hit count in the blaster colour it wears. Each
/// hit turns it a third of a turn and winds it a step out; every tenth hit counted down (at 20, 10, ...) plays the
/// screw's own sound. When its last hit lands it pops, bursts and tells its playpen.
/// </summary>
public class ScrewController : BaseTargetableController
{
    /// <summary>Each hit turns the screw this far about its axis, over this long.</summary>
    public const float HitTurnDegrees = 120f, HitDuration = 0.1f;

    /// <summary>The extra wobble of the very first hit.</summary>
    public static readonly Vector3 FirstHitWobble = new(-4f, 0f, -2f);

    private Vector3Int[] _gridPositions = Array.Empty<Vector3Int>();
    private int _currentHp;
    private int _displayedHp;
    private float _localPositionYChangePerHit;
    private float _animatedTargetY;
    private Tween? _hitSequence;
    private bool _isFirstHit = true;

    public Renderer? screwRenderer;

    /// <summary>A renderer whose box marks the cells the screw fills.</summary>
    public Renderer? gridCellBounds;

    /// <summary>Where bullets fly to, and the space they track it in.</summary>
    public Transform? hitPoint;

    public ParticleSystem? destructionParticle;

    /// <summary>The local height the screw has reached when its last hit lands.</summary>
    public float targetLocalPositionY = 0.19f;

    public PlaypenController? Owner { get; private set; }

    /// <summary>Hits still to commit.</summary>
    public int CurrentHp => _currentHp;

    /// <summary>Hits still to land.</summary>
    public int DisplayedHp => _displayedHp;

    public override bool IsTargetable => _currentHp > 0 && base.IsTargetable;

    public override Transform ShootingPointSpace => hitPoint ?? Transform;

    protected override float DestructionPeakScale => 1.35f;

    protected override float DestructionTimeToPeak => 0.2f;

    /// <summary>Belongs to <paramref name="owner"/>; its cells are those its cell box covers; registered with the grid.</summary>
    public void Initialize(PlaypenController owner)
    {
        Owner = owner;
        _isFirstHit = true;
        var grid = GridManager.Instance;
        _gridPositions = grid is not null && gridCellBounds is not null ? grid.GetCellsEncapsulatedByRenderer(gridCellBounds) : Array.Empty<Vector3Int>();
        if (_gridPositions.Length == 0) Log.Error($"{Name}: its cell box covers no cell of the board, so it cannot be shot.", this);
        OnInitialized(addToGrid: true);
    }

    /// <summary>Both healths start at <paramref name="hp"/>; the screw winds out evenly to its end height over that many hits.</summary>
    public void SetupHp(int hp)
    {
        _currentHp = hp;
        _displayedHp = hp;
        var y = Transform.LocalPosition.Y;
        _localPositionYChangePerHit = hp > 0 ? (targetLocalPositionY - y) / hp : 0f;
        _animatedTargetY = y;
    }

    /// <summary>Wears the blaster palette's colour, with its shadow and highlight, on the screw's own material.</summary>
    public override void UpdateColor(ColorType colorType)
    {
        base.UpdateColor(colorType);
        if (screwRenderer?.Material is not { } material) return;
        var palette = BlasterColorDataSo.Instance;
        material.Color = palette.GetColorByType(colorType);
        material.SetColor(Constants.ShaderBaseColorProp, material.Color);
        material.SetColor(Constants.ShaderShadowColorProp, palette.GetShadowColorByType(colorType));
        material.SetColor(Constants.ShaderSpecularColorProp, palette.GetSpecularColorByType(colorType));
    }

    public override Vector3Int[] GetGridPositions() => _gridPositions;

    public override Vector3 GetShootingPoint() => (hitPoint ?? Transform).Position;

    /// <summary>One committed hit; the one that uses the health up destroys the screw logically.</summary>
    public override void DecreaseHealthData()
    {
        _currentHp--;
        if (_currentHp <= 0) OnHealthDepleted();
    }

    /// <summary>One landed hit: its sound, the turn and wind-out, and at the last one the pop.</summary>
    public override void DecreaseHealthVisually()
    {
        if (_displayedHp <= 0) return;
        AudioManager.Instance?.PlaySfx(_displayedHp % 10 == 0 ? SoundType.PlaypenScrewDestruction : SoundType.VoxelDestruction);
        _displayedHp--;
        AnimateHit();
        if (_displayedHp == 0) Destroy();
    }

    protected override void DestructionBehaviour()
    {
        if (destructionParticle is not null)
        {
            destructionParticle.Transform.LocalPosition = Transform.LocalPosition;
            destructionParticle.Play();
        }

        Owner?.OnScrewDestroyed(this);
        GameObject.SetActive(false);
    }

    public override void KillActiveTweens()
    {
        base.KillActiveTweens();
        if (_hitSequence is { IsActive: true } running) running.Kill();
        _hitSequence = null;
    }

    private void AnimateHit()
    {
        _animatedTargetY = MathF.Min(_animatedTargetY + _localPositionYChangePerHit, targetLocalPositionY);
        if (_hitSequence is { IsActive: true } previous) previous.Complete();
        var euler = Transform.LocalEulerAngles + new Vector3(0f, HitTurnDegrees, 0f);
        if (_isFirstHit) euler += FirstHitWobble;
        _isFirstHit = false;
        var position = Transform.LocalPosition;
        var hit = Tween.Sequence()
            .Append(Transform.LocalMoveTo(new Vector3(position.X, _animatedTargetY, position.Z), HitDuration))
            .Join(Transform.LocalRotateTo(euler, HitDuration))
            .SetLink(GameObject);
        _hitSequence = LevelAttempt.Track(hit);
    }
}
