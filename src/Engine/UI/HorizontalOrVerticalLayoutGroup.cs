namespace VoxelVolley.Engine;

/// <summary>
/// A row or a column. Along the main axis children are placed one after another with <see cref="Spacing"/>;
/// with <see cref="ChildControlWidth"/> / <see cref="ChildControlHeight"/> the group also sizes them: between
/// their minimum and preferred sizes when space is short, and growing the flexible ones (all of them with
/// force-expand) when there is more.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    // Sizes, minimums, flexible sizes and slot widenings of the children, kept so that the layout run of every
    // frame allocates nothing.
    private float[] _scratch = [];

    protected abstract int MainAxis { get; }

    public override (float Min, float Preferred, float Flexible) CalculateSize(int axis)
    {
        var children = LayoutChildren();
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float min = 0f, preferred = 0f, flexible = 0f;
        var isMain = axis == MainAxis;
        foreach (var child in children)
        {
            var (cMin, cPref, cFlex) = ChildSizes(child, axis, control, expand);
            if (isMain)
            {
                min += cMin;
                preferred += cPref;
                flexible += cFlex;
            }
            else
            {
                min = MathF.Max(min, cMin);
                preferred = MathF.Max(preferred, cPref);
                flexible = MathF.Max(flexible, cFlex);
            }
        }

        if (isMain && children.Count > 1)
        {
            min += Spacing * (children.Count - 1);
            preferred += Spacing * (children.Count - 1);
        }

        return (min + padding, preferred + padding, flexible);
    }

    public override void SetLayout(int axis)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var rect = RectTransform.Rect;
        var available = axis == 0 ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (axis != MainAxis)
        {
            foreach (var child in children)
            {
                var (cMin, cPref, cFlex) = ChildSizes(child, axis, control, expand);
                var size = control
                    ? (cFlex > 0f ? MathF.Max(cMin, available) : Math.Clamp(available, cMin, MathF.Max(cMin, cPref)))
                    : Axis(child.Rect.Size, axis);
                SetChildAlongAxis(child, axis, AlignedStart(axis, size), size);
            }

            return;
        }

        if (_scratch.Length < children.Count * 4) _scratch = new float[children.Count * 4];
        var sizes = _scratch.AsSpan(0, children.Count);
        var mins = _scratch.AsSpan(children.Count, children.Count);
        var flexes = _scratch.AsSpan(children.Count * 2, children.Count);
        float sumMin = 0f, sumPref = 0f, sumFlex = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var (cMin, cPref, cFlex) = ChildSizes(children[i], axis, control, expand);
            mins[i] = cMin;
            sizes[i] = control ? cPref : Axis(children[i].Rect.Size, axis);
            flexes[i] = cFlex;
            sumMin += cMin;
            sumPref += sizes[i];
            sumFlex += cFlex;
        }

        var spacing = Spacing * (children.Count - 1);
        var free = available - spacing - sumPref;
        var slotExtra = _scratch.AsSpan(children.Count * 3, children.Count);
        slotExtra.Clear();
        if (control && free < 0f && sumPref > sumMin)
        {
            // Short of space: every child gives up the same share of what it has above its minimum.
            var t = Mathf.Clamp01((available - spacing - sumMin) / (sumPref - sumMin));
            for (var i = 0; i < sizes.Length; i++) sizes[i] = Mathf.Lerp(mins[i], sizes[i], t);
        }
        else if (free > 0f && sumFlex > 0f)
        {
            for (var i = 0; i < sizes.Length; i++)
            {
                var share = free * flexes[i] / sumFlex;
                if (control) sizes[i] += share;
                else slotExtra[i] = share;
            }
        }

        var used = spacing;
        for (var i = 0; i < sizes.Length; i++) used += sizes[i] + slotExtra[i];
        var pos = AlignedStart(axis, used);
        for (var i = 0; i < children.Count; i++)
        {
            // A child that keeps its size sits in the middle of a widened slot.
            SetChildAlongAxis(children[i], axis, pos + slotExtra[i] * 0.5f, sizes[i]);
            pos += sizes[i] + slotExtra[i] + Spacing;
        }
    }

    private static (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis, bool control, bool expand)
    {
        float min, pref, flex;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = pref = Axis(child.Rect.Size, axis);
            flex = 0f;
        }

        if (expand) flex = MathF.Max(flex, 1f);
        return (min, pref, flex);
    }
}
