using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// A second camera, on only while some object registered with it is showing, that draws its layer over the
/// board: tools and flying pieces register when they start their animation, so they are never hidden inside the
/// turning object. Made over the main camera when the scene gives none.
/// </summary>
public sealed class OverlayCamera : SingletonBehaviour<OverlayCamera>
{
    private readonly List<GameObject> _targets = new(16);

    public Camera? overlayCamera;

    /// <summary>The layer the overlay camera draws.</summary>
    public int layer = Layers.Overlay;

    /// <summary>The registered objects still listed.</summary>
    public int TargetCount => _targets.Count;

    protected override void Awake()
    {
        base.Awake();
        if (overlayCamera is not null || Camera.Main is not { } main) return;
        var node = new GameObject("Overlay Camera");
        node.Transform.SetParent(main.Transform, worldPositionStays: false);
        overlayCamera = node.AddComponent<Camera>();
        overlayCamera.CopyFrom(main);
        overlayCamera.Depth = main.Depth + 1f;
        overlayCamera.ClearFlags = CameraClearFlags.DepthOnly;
        overlayCamera.CullingMask = LayerMask.Of(layer);
        overlayCamera.Enabled = false;
    }

    /// <summary>Moves <paramref name="target"/> and everything below it onto the overlay layer, lists them and switches the camera on.</summary>
    public void AddTarget(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var stack = new Stack<Transform>();
        stack.Push(target.Transform);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            node.GameObject.Layer = layer;
            _targets.Add(node.GameObject);
            for (var i = 0; i < node.ChildCount; i++) stack.Push(node.GetChild(i));
        }

        if (overlayCamera is not null) overlayCamera.Enabled = true;
    }

    /// <summary>After the frame's updates: drops entries gone or moved off the layer; the camera stays on while one of them shows.</summary>
    protected override void LateUpdate()
    {
        var showing = false;
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var target = _targets[i];
            if (!target.IsAlive() || target.Layer != layer)
            {
                _targets[i] = _targets[^1];
                _targets.RemoveAt(_targets.Count - 1);
                continue;
            }

            if (!target.ActiveInHierarchy) continue;
            showing = true;
            break;
        }

        if (overlayCamera is not null && overlayCamera.Enabled != showing) overlayCamera.Enabled = showing;
    }
}
