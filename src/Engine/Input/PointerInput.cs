using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The mouse as one touch, for one runtime (a service). The host calls <see cref="Feed"/> once a frame in frame
/// step 2 with the pointer's position (pixels, bottom-left origin) and button state; the frame's flags and
/// events follow from it. A gesture is: Down; then, once the pointer is farther than
/// <see cref="DragThreshold"/> pixels from where it was pressed, BeginDrag and Drag, and Drag on every later
/// frame it moves; on release EndDrag and Up after a drag, or Up and Click otherwise.
/// <see cref="CancelGesture"/> ends a gesture with none of those; the pointer is then ignored until released.
/// The per-frame flags hold for the frame they were fed in, or for the next frame when fed between frames.
/// </summary>
public sealed class PointerInput
{
    private readonly GameClock? _clock;
    private readonly List<PointerEvent> _frameEvents = new();
    private int _stamp;
    private int? _fedFrame;
    private bool _hasPosition;
    private bool _ignoreUntilRelease;
    private Vector2 _delta;
    private Vector2 _scroll;
    private bool _down;
    private bool _up;
    private bool _click;
    private bool _beginDrag;
    private bool _drag;
    private bool _endDrag;
    private bool _cancelled;

    public PointerInput() => _clock = EngineRuntime.HasCurrent ? EngineRuntime.Current.Clock : null;

    public static PointerInput Current => EngineRuntime.Current.GetService<PointerInput>();

    /// <summary>How far (pixels) the pointer must move from the press position before the gesture is a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Raised for each event as <see cref="Feed"/> or <see cref="CancelGesture"/> produces it.</summary>
    public event Action<PointerEvent>? EventRaised;

    /// <summary>This frame's events in order.</summary>
    public IReadOnlyList<PointerEvent> FrameEvents => Fresh ? _frameEvents : Array.Empty<PointerEvent>();

    /// <summary>The last position fed, held between frames.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Where the current (or last) gesture was pressed.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Movement since the previous feed.</summary>
    public Vector2 Delta => Fresh ? _delta : Vector2.Zero;

    public Vector2 ScrollDelta => Fresh ? _scroll : Vector2.Zero;

    /// <summary>A gesture is in progress (pressed and not cancelled).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The gesture in progress has passed the drag threshold.</summary>
    public bool IsDragging { get; private set; }

    public bool Down => Fresh && _down;

    public bool Up => Fresh && _up;

    public bool Click => Fresh && _click;

    public bool BeginDrag => Fresh && _beginDrag;

    public bool Drag => Fresh && _drag;

    public bool EndDrag => Fresh && _endDrag;

    public bool Cancelled => Fresh && _cancelled;

    private bool Fresh => _clock is null || _clock.FrameCount <= _stamp + 1;

    private bool FedThisFrame => _clock is not null && _fedFrame == _clock.FrameCount;

    /// <summary>
    /// True while a <see cref="SceneScriptRunner"/> drives the pointer; device feeds leave it alone meanwhile, so a
    /// real mouse resting on the window does not break a scripted gesture.
    /// </summary>
    public bool IsScripted { get; set; }

    /// <summary>
    /// One reading of the pointer: position in pixels from the bottom-left, whether the button is held, wheel
    /// movement. Readings fed within one frame add up (a press and its release between two frames both count).
    /// </summary>
    public void Feed(Vector2 position, bool pressed, Vector2 scrollDelta = default)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            Log.Warning($"PointerInput: ignored a pointer position that is not a number ({position}).");
            position = Position;
        }

        if (!FedThisFrame) BeginFrame();
        _fedFrame = _clock?.FrameCount;
        _delta += _hasPosition ? position - Position : Vector2.Zero;
        _hasPosition = true;
        Position = position;
        _scroll += scrollDelta;

        if (_ignoreUntilRelease)
        {
            if (!pressed) _ignoreUntilRelease = false;
            return;
        }

        if (pressed && !IsPressed)
        {
            IsPressed = true;
            IsDragging = false;
            PressPosition = position;
            _down = true;
            Raise(PointerEventType.Down);
            return;
        }

        if (!IsPressed) return;

        var crossedThreshold = !IsDragging && Vector2.DistanceSquared(position, PressPosition) > DragThreshold * DragThreshold;
        if (crossedThreshold)
        {
            IsDragging = true;
            _beginDrag = true;
            Raise(PointerEventType.BeginDrag);
            _drag = true;
            Raise(PointerEventType.Drag);
        }
        else if (IsDragging && _delta != Vector2.Zero)
        {
            _drag = true;
            Raise(PointerEventType.Drag);
        }

        if (pressed) return;

        var wasDrag = IsDragging;
        IsPressed = false;
        IsDragging = false;
        if (wasDrag)
        {
            _endDrag = true;
            Raise(PointerEventType.EndDrag);
        }

        _up = true;
        Raise(PointerEventType.Up);
        if (!wasDrag)
        {
            _click = true;
            Raise(PointerEventType.Click);
        }
    }

    /// <summary>Ends the gesture in progress without a click or end-drag (nothing happens when there is none).</summary>
    public void CancelGesture()
    {
        if (!IsPressed) return;
        IsPressed = false;
        IsDragging = false;
        _ignoreUntilRelease = true;
        if (!Fresh) BeginFrame();
        _beginDrag = _drag = false;
        _cancelled = true;
        Raise(PointerEventType.Cancel);
    }

    private void BeginFrame()
    {
        _stamp = _clock?.FrameCount ?? 0;
        _frameEvents.Clear();
        _down = _up = _click = _beginDrag = _drag = _endDrag = _cancelled = false;
        _delta = Vector2.Zero;
        _scroll = Vector2.Zero;
    }

    private void Raise(PointerEventType type)
    {
        var e = new PointerEvent(type, Position, PressPosition, _delta);
        _frameEvents.Add(e);
        EventRaised?.Invoke(e);
    }
}
