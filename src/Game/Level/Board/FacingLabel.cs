using System.Numerics;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A number on a face of a board block, shown only while its face is turned towards the camera: world labels
/// are drawn over the scene, so one on a face turned away would show through the block.
/// </summary>
public sealed class FacingLabel : Behaviour
{
    /// <summary>The label shows while its face's outward direction and the direction to the camera make less than about 84°.</summary>
    public const float MinFacing = 0.1f;

    private CanvasGroup? _group;

    /// <summary>A further condition for showing the label (a hidden chest's number only once its lock is in view), or null.</summary>
    public Func<bool>? ShownWhen { get; set; }

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (_group is null || Camera.Main is not { } camera) return;
        // The label's forward runs into its block, so it faces the camera when its forward runs with the camera's.
        var facing = Vector3.Dot(Transform.Forward, camera.Transform.Forward);
        var alpha = facing > MinFacing && (ShownWhen?.Invoke() ?? true) ? 1f : 0f;
        if (_group.Alpha != alpha) _group.Alpha = alpha;
    }
}
