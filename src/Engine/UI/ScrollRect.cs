using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A scroll view: the content rectangle moves inside the viewport (this object unless set), horizontally,
/// vertically or both, by drags, the wheel or code. The normalised position is 0..1 per axis (0 shows the
/// left or bottom edge, 1 the right or top); it is 0 on an axis whose content fits. Dragging past an edge is
/// clamped or elastic; a released drag keeps sliding with inertia. Times are unscaled.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IGestureCancelHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private Vector2 _prevContentPosition;
    private Vector2 _lastNotified = new(float.NaN, float.NaN);
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds an elastic overshoot takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of velocity kept after one second of free sliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Raised with the normalised position whenever it changes.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport ?? Transform as RectTransform ?? throw new InvalidOperationException($"ScrollRect on {Name} needs a RectTransform object.");

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>The content's bounds in the viewport's local space.</summary>
    public Rect ContentBounds()
    {
        if (Content is null) return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var view = ViewRect;
        Span<Vector2> local = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(corners[i]);
            local[i] = new Vector2(p.X, p.Y);
        }

        return RectMath.Bounds(local);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        EnsureBaseline();
        // Measured from the press, so the content follows the finger exactly once the drag threshold is passed.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, eventData.PressEventCamera, out _pointerStart)) return;
        _contentStart = ContentPosition();
        _velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !IsActiveAndEnabled) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var target = _contentStart + (local - _pointerStart);
        if (!Horizontal) target.X = _contentStart.X;
        if (!Vertical) target.Y = _contentStart.Y;
        // Where the content would be against its edges: clamped stops there, elastic gives a little.
        var offset = BoundsOffset(target - ContentPosition());
        if (MovementType == ScrollMovementType.Clamped)
        {
            target += offset;
        }
        else if (MovementType == ScrollMovementType.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0f) target.X += offset.X - Rubber(offset.X, view.X);
            if (offset.Y != 0f) target.Y += offset.Y - Rubber(offset.Y, view.Y);
        }

        SetContentPosition(target);
        NotifyIfChanged();
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    void IGestureCancelHandler.OnGestureCancelled(PointerEventData eventData)
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        EnsureBaseline();
        var delta = eventData.ScrollDelta;
        // A one-axis view scrolls along its axis with either wheel.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        var move = new Vector2(Horizontal ? -delta.X : 0f, Vertical ? -delta.Y : 0f) * ScrollSensitivity;
        var target = ContentPosition() + move;
        if (MovementType != ScrollMovementType.Unrestricted) target += BoundsOffset(move);
        _velocity = Vector2.Zero;
        SetContentPosition(target);
        NotifyIfChanged();
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        EnsureBaseline();
        var dt = GameObject.Runtime.Clock.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var position = ContentPosition();
        if (!_dragging)
        {
            var offset = BoundsOffset(Vector2.Zero);
            var next = position;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = Axis(offset, axis);
                var v = Axis(_velocity, axis);
                float p;
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    // Spring back to the edge, critically damped over the elasticity time.
                    var current = Axis(position, axis);
                    var smoothed = SmoothDamp(current, current + o, ref v, MathF.Max(0.01f, Elasticity), dt);
                    if (MathF.Abs(smoothed - (current + o)) < 0.5f)
                    {
                        smoothed = current + o;
                        v = 0f;
                    }

                    p = smoothed;
                }
                else if (Inertia && v != 0f)
                {
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p = Axis(position, axis) + v * dt;
                }
                else
                {
                    v = 0f;
                    p = Axis(position, axis);
                }

                if (axis == 0) next.X = p;
                else next.Y = p;
                if (axis == 0) _velocity.X = v;
                else _velocity.Y = v;
            }

            if (MovementType == ScrollMovementType.Clamped) next += BoundsOffset(next - position);
            if (next != position) SetContentPosition(next);
        }
        else if (Inertia)
        {
            var measured = (position - _prevContentPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }

        _prevContentPosition = ContentPosition();
        NotifyIfChanged();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null || !TryMeasureAxis(axis, out var contentMin, out var viewMin, out var scrollable)) return 0f;
        return (viewMin - contentMin) / scrollable;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || float.IsNaN(value)) return;
        EnsureBaseline();
        if (!TryMeasureAxis(axis, out var contentMin, out var viewMin, out var scrollable)) return;
        var desiredMin = viewMin - value * scrollable;
        var delta = desiredMin - contentMin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var p = ContentPosition();
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        SetContentPosition(p);
        _velocity = Vector2.Zero;
        NotifyIfChanged();
    }

    /// <summary>
    /// The content's and the view's lower edge on an axis and how far the content can scroll along it; false
    /// when the content fits in the view, so there is nothing to scroll.
    /// </summary>
    private bool TryMeasureAxis(int axis, out float contentMin, out float viewMin, out float scrollable)
    {
        var content = ContentBounds();
        var view = ViewRect.Rect;
        var contentSize = axis == 0 ? content.Width : content.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        contentMin = axis == 0 ? content.XMin : content.YMin;
        viewMin = axis == 0 ? view.XMin : view.YMin;
        scrollable = contentSize - viewSize;
        return !(contentSize <= viewSize + 1e-3f);
    }

    /// <summary>How far the content must move (by <paramref name="delta"/> more) to be back within its edges.</summary>
    private Vector2 BoundsOffset(Vector2 delta)
    {
        var content = ContentBounds();
        var view = ViewRect.Rect;
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        var pivot = Content?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (Horizontal) offset.X = EdgeOffset(min.X, max.X, view.XMin, view.XMax, pivot.X);
        if (Vertical) offset.Y = EdgeOffset(min.Y, max.Y, view.YMin, view.YMax, pivot.Y);
        return offset;
    }

    /// <summary>
    /// Larger content may not leave a gap at either edge. Smaller content counts as view-sized around its
    /// pivot, so it rests where its pivot puts it (a top-pivoted list at the top) and cannot drift.
    /// </summary>
    private static float EdgeOffset(float contentMin, float contentMax, float viewMin, float viewMax, float pivot)
    {
        var contentSize = contentMax - contentMin;
        var viewSize = viewMax - viewMin;
        if (contentSize < viewSize)
        {
            contentMin -= (viewSize - contentSize) * pivot;
            contentMax = contentMin + viewSize;
        }

        if (contentMin > viewMin + 1e-3f) return viewMin - contentMin;
        if (contentMax < viewMax - 1e-3f) return viewMax - contentMax;
        return 0f;
    }

    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The content's position in the viewport's local space.</summary>
    private Vector2 ContentPosition()
    {
        var p = ViewRect.InverseTransformPoint(Content!.Position);
        return new Vector2(p.X, p.Y);
    }

    private void SetContentPosition(Vector2 viewLocal)
    {
        var view = ViewRect;
        var current = view.InverseTransformPoint(Content!.Position);
        Content.Position = view.TransformPoint(new Vector3(viewLocal.X, viewLocal.Y, current.Z));
    }

    private void NotifyIfChanged()
    {
        var n = NormalizedPosition;
        if (n == _lastNotified) return;
        _lastNotified = n;
        OnValueChanged.Invoke(n);
    }

    /// <summary>Takes the first position seen as the one changes are measured from.</summary>
    private void EnsureBaseline()
    {
        if (float.IsNaN(_lastNotified.X) && Content is not null) _lastNotified = NormalizedPosition;
    }
}
