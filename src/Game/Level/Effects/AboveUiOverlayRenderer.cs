using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>
/// Shows one 3D object above the user interface: the object moves to the "RenderAboveUI" layer, which only the
/// overlay camera draws, into a screen-sized texture shown on the top-most canvas. The overlay ends by itself
/// when its object is destroyed.
/// </summary>
public sealed class AboveUiOverlayRenderer : SingletonBehaviour<AboveUiOverlayRenderer>
{
    /// <summary>The layer that only the overlay camera draws.</summary>
    public const string TargetLayerName = "RenderAboveUI";

    /// <summary>Above every other canvas of the game.</summary>
    public const int CanvasSortingOrder = 30000;

    public Camera? overlayCamera;
    public Canvas? overlayCanvas;
    public RawImage? overlayImage;

    private RenderTexture? _renderTexture;
    private GameObject? _target;
    private int _targetLayerBeforeOverlay;

    /// <summary>The object shown above the UI, or null.</summary>
    public GameObject? Target => _target;

    /// <summary>The texture the overlay camera draws into while an overlay is up.</summary>
    public RenderTexture? OverlayTexture => _renderTexture;

    /// <summary>Shows <paramref name="overlayTarget"/> above the UI (ending any overlay up before).</summary>
    public void Begin(GameObject overlayTarget)
    {
        ArgumentNullException.ThrowIfNull(overlayTarget);
        End();
        var layer = LayerMask.NameToLayer(TargetLayerName);
        _target = overlayTarget;
        _targetLayerBeforeOverlay = overlayTarget.Layer;
        SetLayerRecursively(overlayTarget.Transform, layer);
        _renderTexture = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 16, "Above UI");
        if (overlayCamera is not null)
        {
            if (Camera.Main is { } main)
            {
                overlayCamera.CopyFrom(main);
                overlayCamera.Depth = main.Depth - 1f;
            }

            overlayCamera.CullingMask = LayerMask.Of(layer);
            overlayCamera.ClearFlags = CameraClearFlags.SolidColor;
            overlayCamera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
            overlayCamera.TargetTexture = _renderTexture;
            overlayCamera.Enabled = true;
        }

        if (overlayImage is not null) overlayImage.Texture = _renderTexture;
        if (overlayCanvas is not null) overlayCanvas.Enabled = true;
    }

    /// <summary>Puts the object back on its own layer and takes the overlay down; nothing when none is up.</summary>
    public void End()
    {
        if (_renderTexture is null) return;
        if (_target.IsAlive()) SetLayerRecursively(_target!.Transform, _targetLayerBeforeOverlay);
        _target = null;
        if (overlayCanvas is not null) overlayCanvas.Enabled = false;
        if (overlayImage is not null) overlayImage.Texture = null;
        if (overlayCamera is not null)
        {
            overlayCamera.Enabled = false;
            overlayCamera.TargetTexture = null;
        }

        _renderTexture.Release();
        EngineObject.DestroyImmediate(_renderTexture);
        _renderTexture = null;
    }

    protected override void Awake()
    {
        base.Awake();
        overlayCamera ??= MakeCamera();
        if (overlayCanvas is null) MakeCanvas();
    }

    protected override void LateUpdate()
    {
        if (_renderTexture is not null && !_target.IsAlive()) End();
    }

    protected override void OnDisable() => End();

    private static void SetLayerRecursively(Transform node, int layer)
    {
        node.GameObject.Layer = layer;
        for (var i = 0; i < node.ChildCount; i++) SetLayerRecursively(node.GetChild(i), layer);
    }

    private Camera MakeCamera()
    {
        var node = new GameObject("Above UI Camera");
        node.Transform.SetParent(Transform, worldPositionStays: false);
        var camera = node.AddComponent<Camera>();
        camera.Enabled = false;
        return camera;
    }

    private void MakeCanvas()
    {
        var root = RectTransform.Create("Above UI Canvas", Transform);
        overlayCanvas = ShellArt.RootCanvas(root.GameObject, CanvasSortingOrder);
        var image = ShellArt.Stretched("Image", root);
        overlayImage = image.GameObject.AddComponent<RawImage>();
        overlayImage.RaycastTarget = false;
        overlayCanvas.Enabled = false;
    }
}
