using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Play.Placeables;

/// <summary>
/// The base of the tools that can wait in a utility dock (keys, scissors, swords, hammers, machetes): it knows
/// the dock that holds it, moves, turns and scales itself into a dock, and idles in step with a docked tool of
/// its own kind.
/// </summary>
public abstract class UtilityPlaceableController : BasePlaceableController
{
    public const float DockMoveDuration = 0.375f, DockTurnDuration = 0.25f, ScaleDuration = 0.25f;

    /// <summary>How long the scissors', sword's and hammer's models take to shrink away at the end of a strike.</summary>
    public const float StrikeShrinkDuration = 0.25f;

    private Tween? _rotationTween;
    private Tween? _scaleTween;

    /// <summary>The utility dock that holds the tool, or none.</summary>
    public UtilityDockController? CurrentDock { get; private set; }

    /// <summary>The tool's model, which <see cref="Scale"/> scales.</summary>
    public Transform? visualTransform;

    protected override Transform ShrinkTarget => visualTransform ?? Transform;

    /// <summary>Stops the tool's dock-turn tween.</summary>
    public void StopRotationTween()
    {
        if (_rotationTween is { IsActive: true } running) running.Kill();
        _rotationTween = null;
    }

    /// <summary>Scales the tool's model to <paramref name="scale"/> over 0.25 s (out-cubic), stopping the last scale.</summary>
    public Tween Scale(Vector3 scale)
    {
        if (_scaleTween is { IsActive: true } running) running.Kill();
        _scaleTween = LevelAttempt.Track((visualTransform ?? Transform).ScaleTo(scale, ScaleDuration).SetEase(Ease.OutCubic).SetLink(GameObject));
        return _scaleTween;
    }

    /// <summary>
    /// Moves the tool into a utility dock: its old dock (if any) is emptied first, the new one is filled, and the
    /// tool travels to the dock's placement point, turning and scaling to it, then idles in step with a docked
    /// tool of its kind.
    /// </summary>
    public virtual void Place(UtilityDockController dock)
    {
        ArgumentNullException.ThrowIfNull(dock);
        CurrentDock?.Empty(this);
        CurrentDock = dock;
        dock.Fill(this);
        Transform.SetParent(dock.Transform, worldPositionStays: true);
        StopRotationTween();
        var point = dock.PlacementPoint;
        LocalMove(point?.LocalPosition ?? Vector3.Zero, DockMoveDuration);
        _rotationTween = LevelAttempt.Track(Transform.LocalRotateTo(point?.LocalRotation ?? Quaternion.Identity, DockTurnDuration).SetEase(Ease.OutCubic).SetLink(GameObject));
        Scale(point?.LocalScale ?? Vector3.One);
        SyncIdleAnimationWithDockedSameType();
    }

    /// <summary>
    /// When another tool of exactly this class stands in a utility dock (the first such in the dock list), this
    /// tool's animation jumps to that tool's state at the same phase, so docked tools of one kind idle in step.
    /// </summary>
    public void SyncIdleAnimationWithDockedSameType()
    {
        if (animator is null || DockManager.Instance is not { } docks) return;
        foreach (var dock in docks.UtilityDocks)
        {
            if (dock.DockedPlaceable is not { } other || ReferenceEquals(other, this) || other.GetType() != GetType()) continue;
            if (other.animator?.GetCurrentAnimatorStateInfo(0) is not { IsValid: true } info) return;
            animator.Enabled = true;
            animator.Play(info.ShortNameHash, 0, info.NormalizedTime - MathF.Floor(info.NormalizedTime));
            return;
        }
    }

    /// <summary>The tool's end: its model shrinks away over 0.25 s (out-cubic) and its object goes.</summary>
    public virtual void Destroy() => RunStrike(AppendShrinkAndDestroy(Tween.Sequence(), StrikeShrinkDuration), holdManualRotation: false);

    /// <summary>
    /// The start every strike at the board shares: the tool lets its dock go, stops turning, is drawn above the
    /// board from now on and is out of the queue (a tool the queue took out already changes nothing there).
    /// </summary>
    protected void LeaveForStrike()
    {
        LeaveDock();
        StopRotationTween();
        DrawAboveBoard();
        LeaveQueue();
    }

    /// <summary>A strike starts from the dock the tool waits in: the dock is let go (the tools behind close up) and the tool is no longer in one.</summary>
    protected void LeaveDock()
    {
        if (CurrentDock is not { } dock) return;
        CurrentDock = null;
        dock.Empty(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopRotationTween();
        if (_scaleTween is { IsActive: true } running) running.Kill();
    }
}
