using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Shop;

/// <summary>
/// A horizontal carousel of bundle cards that snaps to one card at a time: a drag of more than
/// <see cref="StepDrag"/> of the scroll range steps to the neighbouring card when the pointer is released, a shorter
/// one snaps back. The focused card stands at 1.1 and the others at 0.9, and a row of dots marks the focused one.
/// </summary>
public sealed class BundleCarousel : Behaviour
{
    public const float ActiveItemScale = 1.1f;
    public const float InactiveItemScale = 0.9f;

    /// <summary>The least drag, in normalized scroll position, that steps to the next card.</summary>
    public const float StepDrag = 0.05f;

    public const float TweenDuration = 0.2f;

    private readonly List<ShopPanelBundleItem> _items = new(8);
    private ScrollRect? _scrollRect;
    private bool _isBeingDragged;
    private float _beginDragPos;
    private float _endDragPos;
    private Tween? _focusTween;

    /// <summary>The scroll view the cards are dragged in; its changes are the drags.</summary>
    public ScrollRect? ScrollRect
    {
        get => _scrollRect;
        set
        {
            _scrollRect?.OnValueChanged.RemoveListener(OnScrolled);
            _scrollRect = value;
            _scrollRect?.OnValueChanged.AddListener(OnScrolled);
        }
    }

    /// <summary>The cards' parent, moved so that the focused card stands in the middle.</summary>
    public RectTransform? Content { get; set; }

    public Image[] Points { get; set; } = [];

    public Color PointActiveColor { get; set; } = Color.White;

    public Color PointInactiveColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    /// <summary>Distance between the centres of neighbouring cards.</summary>
    public float ItemSpacing { get; set; } = 780f;

    /// <summary>The cards shown, in order.</summary>
    public IReadOnlyList<ShopPanelBundleItem> Items => _items;

    public int ActiveIndex { get; private set; }

    public bool IsBeingDragged => _isBeingDragged;

    /// <summary>Shows these cards, side by side in order.</summary>
    public void SetItems(IEnumerable<ShopPanelBundleItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _items.Clear();
        foreach (var item in items)
        {
            ((RectTransform)item.Transform).SetAnchoredPosX(_items.Count * ItemSpacing);
            _items.Add(item);
        }
    }

    /// <summary>Back to the first card, at once, with no drag in progress.</summary>
    public void ResetPosition()
    {
        ActiveIndex = 0;
        _isBeingDragged = false;
        for (var i = 0; i < _items.Count; i++)
        {
            Tween.Kill(_items[i].Transform);
            _items[i].Transform.LocalScale = new Vector3(i == 0 ? ActiveItemScale : InactiveItemScale);
        }

        Focus(immediately: true);
    }

    /// <summary>The scroll view's change: the first of a drag is its start, every one its latest point. Moves of the snap itself are not drags.</summary>
    public void OnScrolled(Vector2 position)
    {
        if (_focusTween is { IsActive: true }) return;
        if (!_isBeingDragged)
        {
            _isBeingDragged = true;
            _beginDragPos = position.X;
        }

        _endDragPos = position.X;
    }

    /// <summary>Focuses card <paramref name="index"/> (held to the cards there are), the scale passing over to it.</summary>
    public void StepTo(int index, bool immediately = false)
    {
        if (_items.Count > 0)
        {
            var target = Math.Clamp(index, 0, _items.Count - 1);
            if (target != ActiveIndex)
            {
                Scale(_items[ActiveIndex], InactiveItemScale);
                ActiveIndex = target;
                Scale(_items[target], ActiveItemScale);
            }
        }

        Focus(immediately);
    }

    /// <summary>The dots follow the focused card, and the content moves so that the focused card is centred.</summary>
    public void Focus(bool immediately)
    {
        for (var i = 0; i < Points.Length; i++)
        {
            Points[i].GameObject.SetActive(i < _items.Count);
            Points[i].Color = i == ActiveIndex ? PointActiveColor : PointInactiveColor;
        }

        if (Content is not { } content || _items.Count == 0) return;
        ScrollRect?.StopMovement();
        var target = -((RectTransform)_items[ActiveIndex].Transform).AnchoredPosition.X;
        _focusTween?.Kill();
        if (immediately)
        {
            content.SetAnchoredPosX(target);
            return;
        }

        _focusTween = Tween.To(() => content.AnchoredPosition.X, content.SetAnchoredPosX, target, TweenDuration).SetEase(Ease.OutCubic).SetUpdate(true).SetLink(GameObject);
    }

    protected override void Update()
    {
        if (!_isBeingDragged || !Input.GetMouseButtonUp(0)) return;
        _isBeingDragged = false;
        var drag = _endDragPos - _beginDragPos;
        if (MathF.Abs(drag) > StepDrag) StepTo(ActiveIndex + (drag > 0f ? 1 : -1));
        else Focus(immediately: false);
    }

    private static void Scale(ShopPanelBundleItem item, float scale)
    {
        Tween.Kill(item.Transform);
        item.Transform.ScaleTo(scale, TweenDuration).SetTarget(item.Transform).SetUpdate(true).SetLink(item.GameObject);
    }
}
