namespace VoxelVolley.Engine;

/// <summary>
/// The base of the widgets a player presses: interactable (itself and through every canvas group above it),
/// a pressed state held from pointer down to release or cancel, and a tint of its target graphic that shows
/// the state (normal, pressed, disabled).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IGestureCancelHandler
{
    private bool _interactable = true;
    private int _groupsSeen;
    private bool _groupsKnown;
    private bool _groupsAllow;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by the state; usually the widget's background image.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.86f, 0.86f, 0.86f);

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.75f);

    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and under no canvas group that turns interaction off.</summary>
    public bool IsInteractable() => _interactable && GroupsAllowInteraction();

    /// <summary>
    /// Whether the canvas groups above let it be pressed: worked out again only after the hierarchy or a canvas or
    /// group changed somewhere (the tint asks every frame, and the walk up is most of a widget's frame).
    /// </summary>
    private bool GroupsAllowInteraction()
    {
        var version = UiChanges.StructureVersion;
        if (!_groupsKnown || version != _groupsSeen)
        {
            _groupsAllow = CanvasGroup.Resolve(Transform).Interactable;
            _groupsSeen = version;
            _groupsKnown = true;
        }

        return _groupsAllow;
    }

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs a RectTransform object.");

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyTint();
        OnPressStarted();
    }

    public virtual void OnPointerUp(PointerEventData eventData) => Release();

    void IGestureCancelHandler.OnGestureCancelled(PointerEventData eventData)
    {
        Release();
        OnCancelled();
    }

    protected virtual void OnPressStarted()
    {
    }

    protected virtual void OnPressEnded()
    {
    }

    protected virtual void OnCancelled()
    {
    }

    private void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        ApplyTint();
        OnPressEnded();
    }

    private void ApplyTint()
    {
        if (TargetGraphic is null || TargetGraphic.IsDestroyed) return;
        var tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        if (TargetGraphic.Tint != tint) TargetGraphic.Tint = tint;
    }
}
