using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Play.Placeables;

/// <summary>
/// The base of the tools that can wait in a utility dock (keys, scissors, swords, hammers, machetes): it knows
/// the dock that holds it and moves, turns and scales itself into a dock.
/// </summary>
public abstract class UtilityPlaceableController : BasePlaceableController
{
    public const float DockMoveDuration = 0.375f, DockTurnDuration = 0.25f, ScaleDuration = 0.25f;

    private Tween? rotationTween;
    private Tween? scaleTween;

    /// <summary>The utility dock that holds the tool, or none.</summary>
    public UtilityDockController? CurrentDock { get; private set; }

    /// <summary>The tool's model, which <see cref="Scale"/> scales.</summary>
    public Transform? visual;

    /// <summary>Stops the tool's dock-turn tween.</summary>
    public void StopRotationTween()
    {
        if (rotationTween is { IsActive: true } running) running.Kill();
        rotationTween = null;
    }

    /// <summary>Scales the tool's model to <paramref name="scale"/> over 0.25 s (out-cubic), stopping the last scale.</summary>
    public Tween Scale(Vector3 scale)
    {
        if (scaleTween is { IsActive: true } running) running.Kill();
        scaleTween = LevelAttempt.Track((visual ?? Transform).ScaleTo(scale, ScaleDuration).SetEase(Ease.OutCubic).SetLink(GameObject));
        return scaleTween;
    }

    /// <summary>Leaves its old dock, fills the new one and travels to the dock's placement point, turning and scaling to it.</summary>
    public virtual void Place(UtilityDockController dock)
    {
        ArgumentNullException.ThrowIfNull(dock);
        CurrentDock?.Empty(this);
        dock.Fill(this);
        CurrentDock = dock;
        Transform.SetParent(dock.Transform, worldPositionStays: true);
        var point = dock.PlacementPoint;
        LocalMove(point?.LocalPosition ?? Vector3.Zero, DockMoveDuration);
        StopRotationTween();
        rotationTween = LevelAttempt.Track(Transform.LocalRotateTo(point?.LocalRotation ?? Quaternion.Identity, DockTurnDuration).SetEase(Ease.OutCubic).SetLink(GameObject));
        Scale(point?.LocalScale ?? Vector3.One);
        SetQueueMoveState(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopRotationTween();
        if (scaleTween is { IsActive: true } running) running.Kill();
    }
}
