using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The one-cell voxel that makes up most of a level, pooled and reused across levels. One shot destroys it: the
/// blaster's committed shot uses up its health at once, the bullet's arrival plays its pop. A golden voxel pays
/// one coin when it goes. All voxels of one colour share the palette's mesh for that colour and every ordinary
/// voxel the palette's one material, so the board draws one batch per colour.
/// </summary>
public class VoxelController : BaseTargetableController, ICannonShootableTarget
{
    /// <summary>The vacuum's outward nudge: its length and its duration are drawn from these ranges.</summary>
    public const float VacuumNudgeMin = 0.1f, VacuumNudgeMax = 0.7f, VacuumNudgeTimeMin = 0.07f, VacuumNudgeTimeMax = 0.15f;

    /// <summary>The flight into the hose: duration and the scale the voxel shrinks to.</summary>
    public const float VacuumFlightDuration = 0.3f, VacuumEndScale = 0.25f;

    private readonly Vector3Int[] _position = new Vector3Int[1];

    /// <summary>The voxel's mesh holder.</summary>
    public MeshFilter? meshFilter;

    /// <summary>The voxel's grid cell.</summary>
    public Vector3Int Position
    {
        get => _position[0];
        set => _position[0] = value;
    }

    /// <summary>The cannon shoots every voxel but the golden ones.</summary>
    public virtual bool IsCannonShootable => ColorType != ColorType.Golden;

    protected override float DestructionPeakScale => 1.7f;

    protected override float DestructionTimeToPeak => 0.06f;

    /// <summary>
    /// A voxel's new life at a cell: placed on it, turned a random quarter turn about each axis (so the blocks'
    /// shading does not repeat), full size, in its colour and registered with the grid.
    /// </summary>
    public void Initialize(Vector3Int position, ColorType colorType)
    {
        Position = position;
        BoardPlacement.PlaceInCell(Transform, position);
        UpdateColor(colorType);
        OnInitialized(addToGrid: true);
    }

    public override Vector3Int[] GetGridPositions() => _position;

    /// <summary>
    /// A golden voxel keeps its mesh and takes the golden material; any other colour takes that colour's shared
    /// mesh and the one shared voxel material.
    /// </summary>
    public override void UpdateColor(ColorType colorType)
    {
        base.UpdateColor(colorType);
        var palette = VoxelColorDataSo.Instance;
        var renderer = targetableRenderer;
        if (colorType == ColorType.Golden)
        {
            if (renderer is not null) renderer.SharedMaterial = palette.GoldenVoxelMaterial;
            return;
        }

        if (meshFilter is not null) meshFilter.SharedMesh = palette.GetVoxelMesh(colorType);
        if (renderer is not null) renderer.SharedMaterial = palette.BaseVoxelMaterial;
    }

    /// <summary>One shot destroys a voxel logically.</summary>
    public override void DecreaseHealthData() => OnHealthDepleted();

    /// <summary>The bullet's arrival plays the destruction.</summary>
    public override void DecreaseHealthVisually() => Destroy();

    protected override void DestructionBehaviour() => DestructionBehaviour(playDestructionParticle: true);

    /// <summary>
    /// The vacuum booster takes the voxel: destroyed at once for every later search, out of the grid (its
    /// neighbours revealed), nudged outward from the board's centre, then sucked into the hose tip while it spins
    /// and shrinks; at the end the sound, <see cref="EventManager.OnVoxelDestroyed"/> and its end without the
    /// destruction burst (a golden voxel still pays its coin).
    /// </summary>
    public void DestroyViaVacuumBooster(Transform hoseTip)
    {
        ArgumentNullException.ThrowIfNull(hoseTip);
        OnHealthDepleted();
        Transform.SetParent(null, worldPositionStays: true);
        LeaveGrid();

        var position = Transform.Position;
        var direction = Vector3.Zero;
        if (ObjectManager.Instance?.CurrentObject is { } board)
        {
            var away = position - board.Transform.Position;
            var length = away.Length();
            if (length > 1e-5f) direction = away / length;
        }

        var reach = GameRandom.Range(VacuumNudgeMin, VacuumNudgeMax);
        var nudgeTime = GameRandom.Range(VacuumNudgeTimeMin, VacuumNudgeTimeMax);
        var spin = GameRandom.RotationUniform;
        KillActiveTweens();
        var flight = Tween.Sequence()
            .Append(Transform.MoveTo(position + direction * reach, nudgeTime))
            .Append(Transform.MoveTo(hoseTip.Position, VacuumFlightDuration).SetEase(Ease.InQuad))
            .Join(Transform.RotateTo(spin, VacuumFlightDuration).SetEase(Ease.InQuad))
            .Join(Transform.ScaleTo(VacuumEndScale, VacuumFlightDuration).SetEase(Ease.InQuad))
            .AppendCallback(this, static voxel =>
            {
                PlayDestructionSfx();
                EventManager.OnVoxelDestroyed.Raise(voxel);
                voxel.DestructionBehaviour(playDestructionParticle: false);
            })
            .SetLink(GameObject)
            .SetRecyclable();
        scaleSequence = LevelAttempt.Track(flight).Handle;
    }

    /// <summary>The voxel's end: the destruction burst when wanted, a golden voxel's coin, then the node switched off.</summary>
    protected void DestructionBehaviour(bool playDestructionParticle)
    {
        var position = Transform.Position;
        if (playDestructionParticle) EventManager.OnVoxelDestructionParticleRequested.Raise(position, ColorType);
        if (ColorType == ColorType.Golden)
        {
            var coin = VoxelColorDataSo.Instance.GoldenVoxelCoinSprite;
            if (coin is not null) EventManager.OnGoldenCoinParticleStartFromWorld.Raise(position, coin);
            CurrencyManager.Instance?.OnTemporaryCoinsCollected(1);
        }

        GameObject.SetActive(false);
    }
}
