using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The root of a UI tree (or, nested, a part of one that sorts on its own). A root canvas drives its own rect
/// transform: it scales the portrait reference resolution (1080 x 1920 by default) to the screen and, for the
/// screen-space modes, covers the whole screen. Canvases draw after the 3D passes, world-space and camera ones
/// first, then overlays, each group by <see cref="SortingOrder"/> (ties keep the order canvases were enabled);
/// hit testing walks the same order backwards.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly Vector2 DefaultReference = new(1080f, 1920f);
    private Vector2 _referenceResolution = DefaultReference;
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private bool _overrideSorting;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (value == _renderMode) return;
            _renderMode = value;
            NoteUiChanged();
        }
    }

    /// <summary>Higher draws on top and is hit first. A nested canvas uses its own only with <see cref="OverrideSorting"/>.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas sorts by its own <see cref="SortingOrder"/> instead of drawing inside its parent canvas.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (value == _overrideSorting) return;
            _overrideSorting = value;
            NoteUiChanged();
        }
    }

    /// <summary>The camera of a screen-space camera canvas, or the event camera of a world-space one.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a screen-space camera canvas in front of its camera.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>The resolution the layout is authored for; portrait 1080 x 1920.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"Canvas {Name}: reference resolution {value} is not usable; keeping {_referenceResolution}.");
                return;
            }

            _referenceResolution = value;
        }
    }

    /// <summary>
    /// How the reference resolution meets the screen. <see cref="ScreenMatchMode.Expand"/> by default: the
    /// portrait layout matches the width on phones taller than 9:16 and the height on wider windows, so the
    /// authored 1080 x 1920 area is always whole on screen.
    /// </summary>
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.Expand;

    /// <summary>For <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit, as last computed (1 for a world-space canvas).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"Canvas {Name} needs a RectTransform object.");

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c is not null; c = c.FindParentCanvas()) root = c;
            return root;
        }
    }

    /// <summary>The sorting order that applies to this canvas (its own when root or overriding, else its parent's).</summary>
    public int EffectiveSortingOrder => IsRootCanvas || OverrideSorting ? SortingOrder : FindParentCanvas()!.EffectiveSortingOrder;

    /// <summary>The camera that sees this canvas: null for overlays (screen pixels are world units).</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode switch
            {
                CanvasRenderMode.ScreenSpaceOverlay => null,
                CanvasRenderMode.ScreenSpaceCamera => root.WorldCamera,
                _ => root.WorldCamera ?? Camera.Main,
            };
        }
    }

    internal long EnableSequence { get; private set; }

    /// <summary>Set by the change notices of anything on or under this canvas; a root's lists are built again when it is.</summary>
    internal bool ContentChanged { get; set; } = true;

    /// <summary>What the UI system built for this canvas while it was a root, kept while nothing under it changes.</summary>
    internal CanvasBuild? Build { get; set; }

    /// <summary>Lays out every canvas now (scaling, anchors and layout groups) instead of waiting for the frame.</summary>
    public static void ForceUpdateCanvases() => UISystem.Current.UpdateCanvases();

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled) return c;
        }

        return null;
    }

    /// <summary>Computes the scale factor for a screen size with this canvas's reference and match settings.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f) return 1f;
        var sx = screenSize.X / _referenceResolution.X;
        var sy = screenSize.Y / _referenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), Mathf.Clamp01(MatchWidthOrHeight))),
        };
    }

    /// <summary>Places a root canvas for the current screen; nested canvases follow their parents.</summary>
    /// <param name="screenSize">The screen in pixels.</param>
    /// <remarks>For root canvases only: the UI system calls it for the roots it has just found.</remarks>
    internal void ApplyScreen(Vector2 screenSize)
    {
        if (Transform is not RectTransform rt) return;
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            ScaleFactor = 1f;
            return;
        }

        var scale = ComputeScaleFactor(screenSize);
        ScaleFactor = scale;
        var size = screenSize / scale;
        if (rt.AnchorMin != new Vector2(0.5f, 0.5f) || rt.AnchorMax != new Vector2(0.5f, 0.5f) || rt.Pivot != new Vector2(0.5f, 0.5f) || rt.SizeDelta != size)
        {
            rt.SetLayout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, rt.AnchoredPosition);
        }

        var camera = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;
        if (camera is null || !camera.IsAlive())
        {
            SetIfChanged(rt, new Vector3(screenSize.X * 0.5f, screenSize.Y * 0.5f, 0f), Quaternion.Identity, new Vector3(scale, scale, scale));
            return;
        }

        // On the camera's plane: one canvas unit spans as much of the view as one scaled pixel does of the screen.
        var camTransform = camera.Transform;
        var distance = MathF.Max(PlaneDistance, camera.NearClipPlane + 0.01f);
        var viewHeight = camera.Orthographic
            ? camera.OrthographicSize * 2f
            : 2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var worldPerUnit = viewHeight / size.Y;
        var center = camTransform.Position + camTransform.Forward * distance;
        SetIfChanged(rt, center, camTransform.Rotation, new Vector3(worldPerUnit, worldPerUnit, worldPerUnit));
    }

    private static void SetIfChanged(RectTransform rt, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (rt.Parent is null)
        {
            if (rt.LocalPosition != position) rt.LocalPosition = position;
            if (rt.LocalRotation != rotation) rt.LocalRotation = rotation;
            if (rt.LocalScale != scale) rt.LocalScale = scale;
            return;
        }

        if (rt.Position != position) rt.Position = position;
        if (rt.Rotation != rotation) rt.Rotation = rotation;
        if (rt.LossyScale != scale) rt.LocalScale = scale / Vector3.Max(rt.Parent.LossyScale, new Vector3(1e-6f));
    }

    protected internal override void OnEnable()
    {
        var ui = GameObject.Runtime.GetService<UISystem>();
        EnableSequence = ui.NextSequence();
        ui.Register(this);
    }

    protected internal override void OnDisable() => GameObject.Runtime.GetService<UISystem>().Unregister(this);
}
