using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Places its active children (those without <see cref="LayoutElement.IgnoreLayout"/>) inside its padded
/// rectangle during the layout pass; children are anchored to the top-left corner while laid out.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs a RectTransform object.");

    private readonly List<RectTransform> _layoutChildren = new();

    /// <summary>
    /// The children this group lays out, in sibling order. The group keeps one list and refills it at each call (the
    /// layout runs every frame), so the list holds until the next call.
    /// </summary>
    public List<RectTransform> LayoutChildren()
    {
        var list = _layoutChildren;
        list.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rt || !rt.GameObject.ActiveInHierarchy) continue;
            var element = rt.GameObject.GetComponent<LayoutElement>();
            if (element is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(rt);
        }

        return list;
    }

    /// <summary>Minimum, preferred and flexible size of the whole group along an axis (0 horizontal, 1 vertical).</summary>
    public abstract (float Min, float Preferred, float Flexible) CalculateSize(int axis);

    /// <summary>Sizes and places the children along one axis; horizontal runs before vertical.</summary>
    public abstract void SetLayout(int axis);

    /// <summary>Places a child along an axis: <paramref name="inset"/> from the left (x) or top (y) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float inset, float size)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var sizeDelta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0f;
            sizeDelta.X = size;
            anchored.X = inset + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            sizeDelta.Y = size;
            anchored.Y = -inset - size * (1f - pivot.Y);
        }

        if (anchorMin != child.AnchorMin || anchorMax != child.AnchorMax || sizeDelta != child.SizeDelta || anchored != child.AnchoredPosition)
        {
            child.SetLayout(anchorMin, anchorMax, pivot, sizeDelta, anchored);
        }
    }

    /// <summary>Where content of a given size starts along an axis, by the child alignment.</summary>
    protected float AlignedStart(int axis, float contentSize)
    {
        var rect = RectTransform.Rect;
        var available = axis == 0 ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical;
        var start = axis == 0 ? Padding.Left : Padding.Top;
        var factor = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        return start + (available - contentSize) * factor;
    }

    protected static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
