using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A one-cell block that no blaster can shoot, pooled and reused. It is an obstacle of the board grid: it stops
/// the visibility rays and is revealed when a neighbouring cell is freed. Hammers break walls and the win
/// sequence breaks every wall left. Its look is one of 16 tiles of the wall atlas, each tile a material shared by
/// every wall that shows it for the life of the game.
/// </summary>
public class WallController : Behaviour
{
    /// <summary>Tiles of the wall atlas, four by four.</summary>
    public const int MaterialSlotCount = 16;

    /// <summary>The break-up: the swell of a hammer strike, then the shrink to nothing.</summary>
    public const float ScaleUpTo = 2f, ScaleUpDuration = 0.2f, ScaleDownDuration = 0.4f;

    private static readonly RuntimeLocal<Material?[]> s_materialCache = new(static () => new Material?[MaterialSlotCount]);

    private readonly Vector3Int[] _position = new Vector3Int[1];
    private Tween? _destroySequence;

    /// <summary>The wall's renderer; its shared material is the template the atlas tiles are copied from.</summary>
    public Renderer? wallRenderer;

    /// <summary>Whether the running break-up raises the wall's destruction effect.</summary>
    public bool playParticleOnDestruction;

    /// <summary>The wall's grid cell.</summary>
    public Vector3Int Position
    {
        get => _position[0];
        set => _position[0] = value;
    }

    /// <summary>The wall is marked to break (by a hammer or the win sequence) or breaking; it stays shown until it is gone.</summary>
    public bool IsBreaking { get; private set; }

    /// <summary>The atlas tile materials made so far in this game, by slot; empty slots are made on first use.</summary>
    public static IReadOnlyList<Material?> MaterialCache => s_materialCache.Value;

    /// <summary>
    /// A wall's new life at a cell: placed on it, turned a random quarter turn about each axis, full size, showing
    /// a random atlas tile, registered with the grid and not breaking.
    /// </summary>
    public void Initialize(Vector3Int position)
    {
        Position = position;
        BoardPlacement.PlaceInCell(Transform, position);
        var slot = GameRandom.Range(0, MaterialSlotCount);
        if (wallRenderer is not null) wallRenderer.SharedMaterial = TileMaterial(slot, wallRenderer.SharedMaterial);
        var grid = GridManager.Instance;
        if (grid is null) Log.Error($"{Name}: there is no board grid to register with.", this);
        else grid.AddToGrid(this, position);
        IsBreaking = false;
    }

    /// <summary>Shows or hides the wall; ignored once it is breaking, so its break-up is never cut short.</summary>
    public void SetVisibility(bool isVisible)
    {
        if (IsBreaking) return;
        GameObject.SetActive(isVisible);
    }

    /// <summary>Marks the wall as breaking and shows it.</summary>
    public void SetAsBreakingWall()
    {
        IsBreaking = true;
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Breaks the wall: what lay next to it is revealed at once; then (with <paramref name="scaleUp"/>) it swells,
    /// raises its destruction effect when <paramref name="playParticle"/> asks for it, shrinks to nothing, leaves
    /// the grid and switches off. The break-up belongs to the level attempt.
    /// </summary>
    public void Destroy(bool playParticle, bool scaleUp)
    {
        GridManager.Instance?.ShowTargetablesAdjacentToCells(_position);
        playParticleOnDestruction = playParticle;
        StopDestroySequence();
        var sequence = Tween.Sequence();
        if (scaleUp) sequence.Append(Transform.ScaleTo(ScaleUpTo, ScaleUpDuration));
        sequence.AppendCallback(this, static wall =>
        {
            if (wall.playParticleOnDestruction) EventManager.OnWallDestructionParticleRequested.Raise(wall.Transform.Position);
        });
        sequence.Append(Transform.ScaleTo(0f, ScaleDownDuration));
        sequence.AppendCallback(this, static wall =>
        {
            GridManager.Instance?.RemoveFromGrid(wall, wall.Position);
            wall.GameObject.SetActive(false);
        });
        sequence.SetLink(GameObject);
        _destroySequence = LevelAttempt.Track(sequence);
    }

    /// <summary>The atlas tile material of a slot, made on first use from a copy of <paramref name="template"/>.</summary>
    private static Material? TileMaterial(int slot, Material? template)
    {
        var cache = s_materialCache.Value;
        if (cache[slot].IsAlive()) return cache[slot];
        if (template is null) return null;
        var material = new Material(template) { Name = $"Wall Tile {slot}" };
        material.SetTextureOffset(Material.MainTextureProperty, new Vector2(slot / 4 * 0.25f, slot % 4 * 0.25f));
        cache[slot] = material;
        return material;
    }

    private void StopDestroySequence()
    {
        if (_destroySequence is { IsActive: true } running) running.Kill();
        _destroySequence = null;
    }

    protected override void OnDestroy() => StopDestroySequence();
}
