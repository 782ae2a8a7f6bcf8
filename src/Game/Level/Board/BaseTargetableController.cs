using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Effects;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// Base of everything on the board that blasters can shoot. It owns the target's colour, its two kinds of health
/// (a logical hit when a shot is committed, a displayed hit when the bullet arrives), whether it has been revealed
/// on the board and whether the grid's visibility pass sees it, the cells it fills, the point bullets fly to, and
/// the shared destruction: a scale pop, then the destruction sound, then <see cref="EventManager.OnVoxelDestroyed"/>,
/// then what the kind of target does at its end.
/// </summary>
/// <remarks>
/// <see cref="IsDestroyed"/> here is the logical state (health used up, or taken from outside the hit path); it is
/// set long before the object itself goes away. Ask <c>IsAlive()</c> for the object's own lifetime.
/// </remarks>
public abstract class BaseTargetableController : Behaviour, IDimEffectTarget
{
    /// <summary>Frames a target stays reported on screen after the last pass that saw it.</summary>
    public const int VisibleOnScreenGraceFrames = 3;

    /// <summary>How long the pop takes to shrink from its peak to nothing.</summary>
    public const float DestructionShrinkDuration = 0.15f;

    /// <summary>The target's main renderer.</summary>
    public Renderer? targetableRenderer;

    private bool _isTargetable;
    private bool _isDestroyed;
    private int _lastVisibleOnScreenFrame;

    /// <summary>The running scale or destruction animation of the target (a handle: pops are recycled once they end).</summary>
    protected TweenHandle scaleSequence;

    /// <summary>The target's colour.</summary>
    public ColorType ColorType { get; private set; }

    /// <summary>True once the target's logical health is used up or it was destroyed from outside the hit path.</summary>
    public new bool IsDestroyed
    {
        get => _isDestroyed;
        private set
        {
            if (_isDestroyed == value) return;
            _isDestroyed = value;
            // The board's drawing counts a hidden voxel as filling its cell until it is destroyed, and asks only on a notice.
            if (targetableRenderer is MeshRenderer { DrawnBy: { } drawing } drawn) drawing.NoteChanged(drawn);
        }
    }

    /// <summary>Written by the grid's visibility pass with the result of its latest run.</summary>
    public bool IsVisibleOnScreen { get; private set; }

    /// <summary>A shooting candidate: revealed on the board and seen by the camera.</summary>
    public virtual bool IsTargetable => _isTargetable && IsVisibleOnScreen;

    /// <summary>The node in whose space bullets track the shooting point.</summary>
    public virtual Transform ShootingPointSpace => Transform;

    /// <summary>The uniform scale the destruction pop swells to before it shrinks away.</summary>
    protected virtual float DestructionPeakScale => 1.22f;

    /// <summary>How long the pop takes to reach its peak.</summary>
    protected virtual float DestructionTimeToPeak => 0.06f;

    /// <summary>The grid cells the target fills.</summary>
    public abstract Vector3Int[] GetGridPositions();

    /// <summary>Stores the colour; subclasses also change their look.</summary>
    public virtual void UpdateColor(ColorType colorType) => ColorType = colorType;

    /// <summary>One logical hit, when a shot is committed.</summary>
    public abstract void DecreaseHealthData();

    /// <summary>One displayed hit, when the bullet, blast or tool effect arrives.</summary>
    public abstract void DecreaseHealthVisually();

    /// <summary>The world position bullets fly to.</summary>
    public virtual Vector3 GetShootingPoint() => Transform.Position;

    /// <summary>Adds the renderers the dim overlay darkens: the main renderer.</summary>
    public virtual void GetDimmableRenderers(HashSet<Renderer> renderers)
    {
        if (targetableRenderer.IsAlive()) renderers.Add(targetableRenderer!);
    }

    /// <summary>
    /// The shared destruction: the target leaves the grid, which reveals what lay next to it, and pops (a swell
    /// to <see cref="DestructionPeakScale"/>, then a shrink to nothing); when the pop ends the destruction sound
    /// plays, <see cref="EventManager.OnVoxelDestroyed"/> is raised and <see cref="DestructionBehaviour"/> runs.
    /// The pop belongs to the level attempt: leaving the level stops it before its end.
    /// </summary>
    public virtual void Destroy()
    {
        LeaveGrid();
        KillActiveTweens();
        var pop = Tween.Sequence()
            .Append(Transform.ScaleTo(DestructionPeakScale, DestructionTimeToPeak).SetEase(Ease.InQuad))
            .Append(Transform.ScaleTo(0f, DestructionShrinkDuration).SetEase(Ease.OutQuad))
            .AppendCallback(this, static target => target.FinishDestruction())
            .SetLink(GameObject)
            .SetRecyclable();
        scaleSequence = LevelAttempt.Track(pop).Handle;
    }

    /// <summary>What the target does when its destruction has played out.</summary>
    protected abstract void DestructionBehaviour();

    /// <summary>Stops the running scale or destruction animation.</summary>
    public virtual void KillActiveTweens()
    {
        scaleSequence.Kill();
        scaleSequence = default;
    }

    /// <summary>Resets the target for a new life and, when asked, registers its cells with the board grid.</summary>
    public void OnInitialized(bool addToGrid)
    {
        IsDestroyed = false;
        _isTargetable = false;
        if (!addToGrid) return;
        var grid = GridManager.Instance;
        if (grid is null)
        {
            Log.Error($"{Name}: there is no board grid to register with.", this);
            return;
        }

        grid.AddToGrid(this, GetGridPositions());
    }

    /// <summary>Shows or hides the target on the board; being shown once makes it targetable for good.</summary>
    public void SetVisibility(bool isVisible)
    {
        GameObject.SetActive(isVisible);
        if (isVisible) _isTargetable = true;
    }

    /// <summary>
    /// A report of being seen takes effect at once; a report of not being seen only once the target has gone
    /// unseen for more than <see cref="VisibleOnScreenGraceFrames"/> frames, so a target at the edge of view does
    /// not flicker in and out of the blasters' choice while the board turns.
    /// </summary>
    public void SetVisibleOnScreen(bool isVisible)
    {
        if (isVisible)
        {
            IsVisibleOnScreen = true;
            _lastVisibleOnScreenFrame = Time.FrameCount;
            return;
        }

        if (IsVisibleOnScreen && Time.FrameCount - _lastVisibleOnScreenFrame > VisibleOnScreenGraceFrames) IsVisibleOnScreen = false;
    }

    /// <summary>The logical hit that used up the target's health: destroyed and untargetable at once.</summary>
    public void OnHealthDepleted()
    {
        IsDestroyed = true;
        _isTargetable = false;
    }

    /// <summary>One logical hit off a health count; the hit that uses it up destroys the target logically.</summary>
    protected void TakeLogicalHit(ref int health)
    {
        health--;
        if (health <= 0) OnHealthDepleted();
    }

    /// <summary>Destruction from outside the hit path (the meteor shower); a target already destroyed is left alone.</summary>
    public void DestroyExternally()
    {
        if (IsDestroyed) return;
        OnHealthDepleted();
        Destroy();
    }

    /// <summary>The destruction sound: the final-hit variant for the last target of the level, else the normal one.</summary>
    public static void PlayDestructionSfx()
    {
        var audio = AudioManager.Instance;
        if (audio is null) return;
        if (LevelStateManager.Instance is { RemainingTargetables: 1 }) audio.PlaySfxFinalHit(SoundType.VoxelDestruction);
        else audio.PlaySfx(SoundType.VoxelDestruction);
    }

    /// <summary>Takes the target out of the grid at all its cells and reveals the targets and walls next to them.</summary>
    protected void LeaveGrid()
    {
        var grid = GridManager.Instance;
        if (grid is null) return;
        var cells = GetGridPositions();
        grid.RemoveFromGrid(this, cells);
        grid.ShowTargetablesAdjacentToCells(cells);
    }

    /// <summary>The end of a destruction: the sound, the event, then the target's own end.</summary>
    protected void FinishDestruction()
    {
        PlayDestructionSfx();
        EventManager.OnVoxelDestroyed.Raise(this);
        DestructionBehaviour();
    }

    /// <summary>The node is going away: nothing of its animations may run on.</summary>
    protected override void OnDestroy() => KillActiveTweens();
}
