using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// Base of everything on the board that blasters can shoot. It tracks whether the target has been revealed on
/// the board, whether the grid's visibility pass currently sees it, and whether it is logically destroyed; the
/// cells it fills come from the subclass.
/// </summary>
/// <remarks>
/// <see cref="IsDestroyed"/> here is the logical state (health used up, or taken from outside the hit path); it is
/// set long before the object itself goes away. Ask <c>IsAlive()</c> for the object's own lifetime.
/// </remarks>
public abstract class BaseTargetableController : Behaviour
{
    /// <summary>Frames a target stays reported on screen after the last pass that saw it.</summary>
    public const int VisibleOnScreenGraceFrames = 3;

    private bool m_isTargetable;
    private int lastVisibleOnScreenFrame;

    /// <summary>The target's colour.</summary>
    public ColorType ColorType { get; private set; }

    /// <summary>True once the target's logical health is used up or it was destroyed from outside the hit path.</summary>
    public new bool IsDestroyed { get; private set; }

    /// <summary>Written by the grid's visibility pass with the result of its latest run.</summary>
    public bool IsVisibleOnScreen { get; private set; }

    /// <summary>A shooting candidate: revealed on the board and seen by the camera.</summary>
    public virtual bool IsTargetable => m_isTargetable && IsVisibleOnScreen;

    /// <summary>The grid cells the target fills.</summary>
    public abstract Vector3Int[] GetGridPositions();

    /// <summary>Stores the colour; subclasses also change their look.</summary>
    public virtual void UpdateColor(ColorType colorType) => ColorType = colorType;

    /// <summary>Resets the target for a new life and, when asked, registers its cells with the board grid.</summary>
    public void OnInitialized(bool addToGrid)
    {
        IsDestroyed = false;
        m_isTargetable = false;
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
        if (isVisible) m_isTargetable = true;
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
            lastVisibleOnScreenFrame = Time.FrameCount;
            return;
        }

        if (IsVisibleOnScreen && Time.FrameCount - lastVisibleOnScreenFrame > VisibleOnScreenGraceFrames) IsVisibleOnScreen = false;
    }

    /// <summary>The logical hit that used up the target's health: destroyed and untargetable at once.</summary>
    public void OnHealthDepleted()
    {
        IsDestroyed = true;
        m_isTargetable = false;
    }
}
