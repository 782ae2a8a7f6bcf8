using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The UI of one runtime: its canvases, the font metrics texts are measured with, and once a frame (before
/// pointer events are dispatched, and again before drawing) the canvas scaling, the layout pass and the draw
/// list that both the renderer and hit testing read.
/// </summary>
public sealed class UISystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIDrawItem> _drawList = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<(CanvasBuild Build, int Start, int Count, long Key, long Sequence, int Index)> _runs = new();
    private readonly List<(CanvasBuild Build, int Start)> _lastOrder = new();
    private IFontMetrics _fontMetrics = FixedWidthFontMetrics.Default;
    private long _sequence;
    private int _fontVersion;
    private bool _rootsChanged = true;
    private bool _mainCameraRead;
    private Camera? _mainCamera;

    public UISystem()
    {
        _runtime = EngineRuntime.Current;
        // The event system hooks frame step 2; making it with the UI makes sure a canvas always gets events.
        _runtime.GetService<EventSystem>();
    }

    public static UISystem Current => EngineRuntime.Current.GetService<UISystem>();

    /// <summary>Measures texts. Headless runs use a fixed-width font; the desktop layer installs the real font's metrics.</summary>
    public IFontMetrics FontMetrics
    {
        get => _fontMetrics;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_fontMetrics, value)) return;
            _fontMetrics = value;
            _fontVersion++;
        }
    }

    /// <summary>Changes when the font metrics change, so texts lay themselves out again.</summary>
    public int FontVersion => _fontVersion;

    /// <summary>The screen in pixels.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var screen = _runtime.GetService<ScreenState>();
            return new Vector2(screen.Width, screen.Height);
        }
    }

    /// <summary>Enabled canvases, root and nested, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Graphics in draw order (bottom first) as of the last <see cref="UpdateCanvases"/>.</summary>
    public IReadOnlyList<UIDrawItem> DrawList => _drawList;

    /// <summary>Seconds for UI animations (the bounce of texts), unaffected by the time scale.</summary>
    public float AnimationTime => (float)_runtime.Clock.UnscaledTime;

    internal long NextSequence() => ++_sequence;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _rootsChanged = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _rootsChanged = true;
        // A canvas that comes back lists its graphics afresh; what it kept would only hold its graphics alive meanwhile.
        canvas.Build = null;
    }

    /// <summary>
    /// Whether a root canvas keeps its built lists (graphics, layout controllers) from frame to frame while no change
    /// notice reaches it. Off, every update walks every canvas afresh.
    /// </summary>
    public bool KeepsBuiltLists { get; set; } = true;

    /// <summary>Root canvases whose lists the last <see cref="UpdateCanvases"/> built again (for tests and statistics).</summary>
    public int CanvasesRebuilt { get; private set; }

    /// <summary>
    /// Root canvases listed since the start, counted on: while it stays, every listed graphic has the same ancestors,
    /// masks and canvases as when it was listed, so what a renderer works out from those may be kept.
    /// </summary>
    public long ListingsMade { get; private set; }

    /// <summary>A canvas may have become a root or stopped being one.</summary>
    internal void NoteRootsChanged() => _rootsChanged = true;

    /// <summary>
    /// Scales the root canvases to the screen, runs the layout pass and brings the draw list up to date: a root
    /// canvas lists its graphics and layout controllers again only when something under it changed.
    /// </summary>
    public void UpdateCanvases()
    {
        var screen = ScreenSize;
        if (_rootsChanged || !KeepsBuiltLists)
        {
            _rootsChanged = false;
            CollectRoots();
        }

        _mainCameraRead = false;
        foreach (var canvas in _roots)
        {
            if (!canvas.IsDestroyed) canvas.ApplyScreen(screen);
        }

        var changed = false;
        CanvasesRebuilt = 0;
        foreach (var root in _roots)
        {
            if (root.IsDestroyed) continue;
            var build = root.Build ??= new CanvasBuild();
            var relist = !KeepsBuiltLists || root.ContentChanged || !build.Built;
            root.ContentChanged = false;
            if (relist)
            {
                build.Controllers.Clear();
                LayoutPass.Collect(root.RectTransform, build.Controllers);
            }

            LayoutPass.Run(build.Controllers);
            var camera = CameraOf(root);
            if (!relist && (!ReferenceEquals(camera, build.Camera) || ClipsMoved(build))) relist = true;
            if (!relist) continue;
            ListItems(root, build, camera);
            CanvasesRebuilt++;
            ListingsMade++;
            changed = true;
        }

        SortRuns(changed);
    }

    /// <summary>The camera that sees a root canvas's graphics (null for overlays), as <see cref="Canvas.EventCamera"/> gives it.</summary>
    private Camera? CameraOf(Canvas root)
    {
        switch (root.RenderMode)
        {
            case CanvasRenderMode.ScreenSpaceOverlay:
                return null;
            case CanvasRenderMode.ScreenSpaceCamera:
                return root.WorldCamera;
            default:
                if (root.WorldCamera is { } own) return own;
                if (!_mainCameraRead)
                {
                    _mainCamera = Camera.Main;
                    _mainCameraRead = true;
                }

                return _mainCamera;
        }
    }

    /// <summary>Whether a clipping rectangle now covers another part of the screen than when the items were listed.</summary>
    private static bool ClipsMoved(CanvasBuild build)
    {
        foreach (var (source, area) in build.Clips)
        {
            if (source.GameObject.IsDestroyed || RectTransformUtility.ScreenRect(source, build.Camera) != area) return true;
        }

        return false;
    }

    private void ListItems(Canvas root, CanvasBuild build, Camera? camera)
    {
        build.Items.Clear();
        build.Clips.Clear();
        build.Runs.Clear();
        build.Camera = camera;
        build.Built = true;
        Visit(root.Transform, new VisitState(root, root, camera, 1f, true, null), build);
        var start = 0;
        for (var i = 1; i <= build.Items.Count; i++)
        {
            if (i < build.Items.Count && ReferenceEquals(build.Items[i].SortCanvas, build.Items[start].SortCanvas)) continue;
            build.Runs.Add((start, i - start));
            start = i;
        }
    }

    /// <summary>
    /// Every UI graphic under a screen point that takes hits, topmost first: hidden groups that still block
    /// rays count, graphics outside their masks do not.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !item.BlocksRaycasts || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (item.Clip is { } clip && !clip.ContainsInclusive(screenPoint)) continue;
            if (item.ShapeMask is { } shape && !IsOpaqueAt(shape, screenPoint, item.Camera)) continue;
            var rt = g.RectTransform;
            if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screenPoint, item.Camera, out var world)) continue;
            var local3 = rt.InverseTransformPoint(world);
            var local = new Vector2(local3.X, local3.Y);
            if (!rt.Rect.ContainsInclusive(local) || !g.IsRaycastLocationValid(local)) continue;
            var distance = item.Camera is null ? 0f : Vector3.Distance(item.Camera.Transform.Position, world);
            results.Add(new RaycastResult(g.GameObject, g, null, item.SortCanvas, screenPoint, world, distance));
        }
    }

    /// <summary>Whether a screen point falls on an opaque pixel (alpha at least a half) of a simple image's sprite.</summary>
    private static bool IsOpaqueAt(Image image, Vector2 screenPoint, Camera? camera)
    {
        var rt = image.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, camera, out var local)) return false;
        var rect = rt.Rect;
        if (image.PreserveAspect && image.Sprite is { } aspectSprite) rect = UIGeometry.PreserveAspect(rect, aspectSprite, rt.Pivot);
        if (!rect.ContainsInclusive(local) || rect.Width <= 0f || rect.Height <= 0f) return false;
        if (image.Sprite is not { Texture: Texture2D texture } sprite) return true;
        var uv = sprite.UvRect.PointAt(new Vector2((local.X - rect.X) / rect.Width, (local.Y - rect.Y) / rect.Height));
        var x = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
        var y = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
        return texture.GetPixel(x, y).A >= 0.5f;
    }

    private void CollectRoots()
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || !root.IsActiveAndEnabled || !root.IsRootCanvas) root.Build = null;
        }

        _roots.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || c.Transform is not RectTransform) continue;
            if (c.IsRootCanvas) _roots.Add(c);
        }
    }

    /// <summary>
    /// Orders the roots' runs: world and camera canvases first, then overlays; each by its sorting canvas's order, then
    /// the order canvases were enabled, then hierarchy order. The draw list is put together again only when a root
    /// listed its items again or the order of the runs changed.
    /// </summary>
    private void SortRuns(bool changed)
    {
        _runs.Clear();
        var index = 0;
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || root.Build is not { } build) continue;
            var group = root.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1L : 0L;
            foreach (var (start, count) in build.Runs)
            {
                // An item sorts by its root or by a nested canvas that overrides the sorting: either way by that canvas's
                // own order (what EffectiveSortingOrder gives it, without walking up the hierarchy).
                var sort = build.Items[start].SortCanvas;
                _runs.Add((build, start, count, (group << 40) + ((long)sort.SortingOrder << 8), sort.EnableSequence, index + start));
            }

            index += build.Items.Count;
        }

        _runs.Sort(static (a, b) =>
        {
            var c = a.Key.CompareTo(b.Key);
            if (c != 0) return c;
            c = a.Sequence.CompareTo(b.Sequence);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        if (!changed && _runs.Count == _lastOrder.Count)
        {
            var same = true;
            for (var i = 0; i < _runs.Count && same; i++) same = ReferenceEquals(_runs[i].Build, _lastOrder[i].Build) && _runs[i].Start == _lastOrder[i].Start;
            if (same) return;
        }

        _drawList.Clear();
        _lastOrder.Clear();
        foreach (var run in _runs)
        {
            for (var i = 0; i < run.Count; i++) _drawList.Add(run.Build.Items[run.Start + i]);
            _lastOrder.Add((run.Build, run.Start));
        }
    }

    private static void Visit(Transform t, VisitState state, CanvasBuild build)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        Graphic? graphic = null;
        Mask? mask = null;
        var clipsChildren = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case CanvasGroup group:
                    state = state.Apply(group);
                    break;
                case Canvas nested when !ReferenceEquals(nested, state.Root) && nested.OverrideSorting:
                    state = state with { Sort = nested };
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
                case Mask m:
                    mask = m;
                    break;
                case RectMask2D:
                    clipsChildren = true;
                    break;
            }
        }

        if (graphic is not null)
        {
            var visible = mask is null || mask.ShowMaskGraphic;
            build.Items.Add(new UIDrawItem(graphic, state.Root, state.Sort, state.Camera, state.Alpha, state.Blocks, state.Clip, visible, state.Shape));
        }

        if ((clipsChildren || (mask is not null && graphic is not null)) && t is RectTransform rt)
        {
            var area = RectTransformUtility.ScreenRect(rt, state.Camera);
            build.Clips.Add((rt, area));
            state = state with { Clip = state.Clip is { } outer ? outer.Intersect(area) : area };
            // A simple sprite mask clips to its picture's shape; sliced ones (rounded panels) are near enough their rectangle.
            if (mask is not null && graphic is Image { Sprite: not null, Type: ImageType.Simple or ImageType.Filled } shaped) state = state with { Shape = shaped };
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], state, build);
    }

    private readonly record struct VisitState(Canvas Root, Canvas Sort, Camera? Camera, float Alpha, bool Blocks, Rect? Clip, Image? Shape = null)
    {
        public VisitState Apply(CanvasGroup group) =>
            group.IgnoreParentGroups
                ? this with { Alpha = group.Alpha, Blocks = group.BlocksRaycasts }
                : this with { Alpha = Alpha * group.Alpha, Blocks = Blocks && group.BlocksRaycasts };
    }
}
