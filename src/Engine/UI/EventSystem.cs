using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Turns the pointer's gestures into events on the object under the pointer, UI before the world: in frame
/// step 2 it hit-tests the canvases (topmost graphic first) and, when no UI graphic is hit, the colliders seen
/// by the main camera. A press goes to the nearest down (or click) handler up the hierarchy of the hit object,
/// drags to the nearest drag handler; a click needs the release over the object that took the press, and a
/// drag that starts on another object than the press takes the press away (a list scrolls instead of its
/// button clicking). The selected object (a focused input field) gets the typing of <see cref="UIKeyboard"/>.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineRuntime _runtime;
    private readonly Queue<PointerEvent> _pending = new();
    private readonly List<RaycastResult> _hits = new();
    private PointerInput? _pointer;
    private PointerEventData? _gesture;
    private GameObject? _selected;
    private bool _awaitingClick;

    public EventSystem()
    {
        _runtime = EngineRuntime.Current;
        _runtime.AddInputStep(Step);
        Subscribe();
    }

    public static EventSystem Current => EngineRuntime.Current.GetService<EventSystem>();

    /// <summary>Off: pointer events and typing are dropped (the world and the UI see nothing).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether world objects get pointer events when no UI is hit.</summary>
    public bool WorldEventsEnabled { get; set; } = true;

    /// <summary>Layers of colliders that world events reach.</summary>
    public int WorldLayerMask { get; set; } = Physics.AllLayers;

    /// <summary>The gesture in progress, or null.</summary>
    public PointerEventData? CurrentGesture => _gesture;

    public GameObject? CurrentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    /// <summary>The object the last processed pointer event hit (UI or world), or null.</summary>
    public GameObject? LastHitObject { get; private set; }

    /// <summary>Whether the last processed pointer event was over a UI graphic that takes hits.</summary>
    public bool LastHitWasUI { get; private set; }

    public event Action<GameObject?>? SelectionChanged;

    /// <summary>Whether the pointer is over a UI graphic right now.</summary>
    public bool IsPointerOverGameObject()
    {
        var pointer = _runtime.GetService<PointerInput>();
        var hits = new List<RaycastResult>();
        _runtime.GetService<UISystem>().Raycast(pointer.Position, hits);
        return hits.Count > 0;
    }

    /// <summary>Everything under a screen point, UI topmost first, then the nearest world collider.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        _runtime.GetService<UISystem>().Raycast(screenPoint, results);
        if (!WorldEventsEnabled) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (Physics.Raycast(ray, out var hit, camera.FarClipPlane, WorldLayerMask))
        {
            results.Add(new RaycastResult(hit.GameObject, null, hit.Collider, null, screenPoint, hit.Point, hit.Distance));
        }
    }

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (ReferenceEquals(CurrentSelectedGameObject, selected)) return;
        var previous = CurrentSelectedGameObject;
        _selected = selected;
        previous?.GetComponent<ITextInputTarget>()?.OnSelectedChanged(false);
        selected?.GetComponent<ITextInputTarget>()?.OnSelectedChanged(true);
        SelectionChanged?.Invoke(selected);
    }

    /// <summary>Whether the selected object is a text field taking typing right now (input blocks then leave the gesture alone).</summary>
    public bool IsTyping => CurrentSelectedGameObject?.GetComponent<ITextInputTarget>() is { AcceptsInput: true };

    /// <summary>
    /// Ends the gesture in progress at once: no click, end-drag or release reaches anyone, widgets drop their
    /// pressed and dragging state, and the pointer is ignored until it is released.
    /// </summary>
    public void CancelGesture()
    {
        var pointer = _runtime.GetService<PointerInput>();
        pointer.CancelGesture();
        DropGesture();
    }

    private void Subscribe()
    {
        var pointer = _runtime.GetService<PointerInput>();
        if (ReferenceEquals(pointer, _pointer)) return;
        if (_pointer is not null) _pointer.EventRaised -= OnPointerEvent;
        _pointer = pointer;
        _pointer.EventRaised += OnPointerEvent;
    }

    private void OnPointerEvent(PointerEvent e) => _pending.Enqueue(e);

    private void Step()
    {
        Subscribe();
        var keyboard = _runtime.TryGetService<UIKeyboard>();
        if (!Enabled)
        {
            _pending.Clear();
            keyboard?.Clear();
            if (_gesture is not null) DropGesture();
            return;
        }

        var scroll = _pointer!.ScrollDelta;
        if (_pending.Count > 0 || scroll != Vector2.Zero) _runtime.GetService<UISystem>().UpdateCanvases();
        while (_pending.TryDequeue(out var e)) Process(e);
        if (scroll != Vector2.Zero) ProcessScroll(_pointer.Position, scroll);
        if (keyboard is not null) DeliverTyping(keyboard);
    }

    private RaycastResult HitAt(Vector2 position)
    {
        _hits.Clear();
        RaycastAll(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        LastHitObject = hit.GameObject;
        LastHitWasUI = hit.Graphic is not null;
        return hit;
    }

    private static Camera? CameraOf(RaycastResult hit) =>
        hit.Graphic is not null ? hit.Canvas?.EventCamera : hit.Collider is not null ? Camera.Main : null;

    /// <summary>
    /// One pointer event. A handler may cancel the gesture (an input block starting) or start a new one while it
    /// runs, so after every call the gesture is checked to still be the one being handled.
    /// </summary>
    private void Process(PointerEvent e)
    {
        var g = _gesture;
        switch (e.Type)
        {
            case PointerEventType.Down:
                PressAt(e);
                break;
            case PointerEventType.BeginDrag:
                if (g is not null) BeginDrag(g, e);
                break;
            case PointerEventType.Drag:
                if (g is null) break;
                Update(g, e);
                if (g.Dragging) ExecuteEvents.Execute<IDragHandler>(g.PointerDrag, g, static (h, d) => h.OnDrag(d));
                break;
            case PointerEventType.EndDrag:
                if (g is null) break;
                Update(g, e);
                var wasDragging = g.Dragging;
                g.Dragging = false;
                g.EligibleForClick = false;
                if (wasDragging) ExecuteEvents.Execute<IEndDragHandler>(g.PointerDrag, g, static (h, d) => h.OnEndDrag(d));
                break;
            case PointerEventType.Up:
                if (g is null) break;
                Update(g, e);
                var hit = HitAt(e.Position);
                g.PointerCurrentRaycast = hit;
                g.PointerEnter = hit.GameObject;
                var awaitClick = g.EligibleForClick && g.PointerPress is not null;
                _awaitingClick = awaitClick;
                if (!awaitClick) _gesture = null;
                ExecuteEvents.Execute<IPointerUpHandler>(g.PointerPress, g, static (h, d) => h.OnPointerUp(d));
                break;
            case PointerEventType.Click:
                if (g is null || !_awaitingClick) break;
                _gesture = null;
                _awaitingClick = false;
                var release = ExecuteEvents.GetEventHandler<IPointerClickHandler>(g.PointerEnter);
                if (release is not null && ReferenceEquals(release, g.PointerPress) && g.EligibleForClick)
                {
                    ExecuteEvents.Execute<IPointerClickHandler>(release, g, static (h, d) => h.OnPointerClick(d));
                }

                break;
            case PointerEventType.Cancel:
                DropGesture();
                break;
        }
    }

    private void PressAt(PointerEvent e)
    {
        if (_gesture is not null) DropGesture();
        var hit = HitAt(e.Position);
        var data = new PointerEventData
        {
            Position = e.Position,
            PressPosition = e.PressPosition,
            EligibleForClick = true,
            PointerCurrentRaycast = hit,
            PointerPressRaycast = hit,
            PointerEnter = hit.GameObject,
            RawPointerPress = hit.GameObject,
            PressEventCamera = CameraOf(hit),
            EnterEventCamera = CameraOf(hit),
        };
        _gesture = data;
        _awaitingClick = false;
        // The targets are fixed before any handler runs, so a handler that cancels finds them to reset.
        data.PointerPress = ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit.GameObject) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.GameObject);
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit.GameObject) ?? ExecuteEvents.GetEventHandler<IBeginDragHandler>(hit.GameObject);
        // A press elsewhere takes the focus away from a text field; a press on one gives it.
        var selectable = hit.GameObject?.GetComponentInParent<Selectable>();
        SetSelectedGameObject(selectable is { IsActiveAndEnabled: true } && selectable.IsInteractable() ? selectable.GameObject : null);
        ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit.GameObject, data, static (h, d) => h.OnPointerDown(d));
    }

    private void BeginDrag(PointerEventData g, PointerEvent e)
    {
        Update(g, e);
        g.Dragging = true;
        g.EligibleForClick = false;
        var press = g.PointerPress;
        var takesPress = press is not null && !ReferenceEquals(press, g.PointerDrag);
        if (takesPress) g.PointerPress = null;
        if (g.PointerDrag is not null) ExecuteEvents.Execute<IBeginDragHandler>(g.PointerDrag, g, static (h, d) => h.OnBeginDrag(d));
        if (takesPress && ReferenceEquals(_gesture, g)) ExecuteEvents.Execute<IPointerUpHandler>(press, g, static (h, d) => h.OnPointerUp(d));
    }

    private static void Update(PointerEventData data, PointerEvent e)
    {
        data.Reset();
        data.Position = e.Position;
        data.Delta = e.Delta;
    }

    private void ProcessScroll(Vector2 position, Vector2 scroll)
    {
        var hit = HitAt(position);
        var data = new PointerEventData { Position = position, ScrollDelta = scroll, PointerCurrentRaycast = hit, PointerEnter = hit.GameObject };
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit.GameObject, data, static (h, d) => h.OnScroll(d));
    }

    private void DropGesture()
    {
        var data = _gesture;
        _gesture = null;
        _awaitingClick = false;
        if (data is null) return;
        data.IsCancelled = true;
        data.Dragging = false;
        data.EligibleForClick = false;
        Notify(data.PointerPress, data);
        if (!ReferenceEquals(data.PointerDrag, data.PointerPress)) Notify(data.PointerDrag, data);
    }

    private static void Notify(GameObject? target, PointerEventData data)
    {
        if (target is null || !target.IsAlive()) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not IGestureCancelHandler handler) continue;
            try
            {
                handler.OnGestureCancelled(data);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    private void DeliverTyping(UIKeyboard keyboard)
    {
        var target = CurrentSelectedGameObject?.GetComponent<ITextInputTarget>();
        if (target is null || !target.AcceptsInput)
        {
            var back = false;
            while (keyboard.TryDequeue(out var input)) back |= input.Key == UIKey.Escape;
            if (back) keyboard.RaiseBackPressed();
            return;
        }

        while (keyboard.TryDequeue(out var input))
        {
            if (input.Key is { } key) target.OnKey(key);
            else target.OnCharacter(input.Char);
        }
    }
}
