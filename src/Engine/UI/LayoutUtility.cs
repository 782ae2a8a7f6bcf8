/*
 * Answers layout size queries from an object's components, keeping nothing between calls, so a
 * changed value counts at the next query. The three getters try their sources in a fixed order and
 * stop at the first that answers; Element and Group supply the first two. LayoutPass sizes fitted
 * rectangles from the minimum and preferred results.
 */
namespace VoxelVolley.Engine;

/// <summary>
/// What an object asks of a layout along an axis (0 horizontal, 1 vertical): a layout element's values
/// where set, else what its layout group, text or image measures.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var element = Element(rt);
        // Zero counts as set and ends the search; null or a negative value such as -1 falls
        // through to the group.
        var set = axis == 0 ? element?.MinWidth : element?.MinHeight;
        if (set is >= 0f) return set.Value;
        var group = Group(rt);
        return group is not null ? group.CalculateSize(axis).Min : 0f;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var element = Element(rt);
        var set = axis == 0 ? element?.PreferredWidth : element?.PreferredHeight;
        if (set is >= 0f) return set.Value;
        var group = Group(rt);
        if (group is not null) return group.CalculateSize(axis).Preferred;
        var text = rt.GameObject.GetComponent<Text>();
        if (text is { Enabled: true }) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        var image = rt.GameObject.GetComponent<Image>();
        if (image is { Enabled: true, Sprite: { } sprite })
        {
            // A sprite 64 pixels wide with k = 0.5 prefers 32.
            var k = UIGeometry.UnitsPerPixel(sprite, image.PixelsPerUnitMultiplier);
            return (axis == 0 ? sprite.Width : sprite.Height) * k;
        }

        // Reached only without an enabled group, so this gives the element's minimum or 0.
        return GetMinSize(rt, axis);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var element = Element(rt);
        var set = axis == 0 ? element?.FlexibleWidth : element?.FlexibleHeight;
        if (set is >= 0f) return set.Value;
        var group = Group(rt);
        return group is not null ? group.CalculateSize(axis).Flexible : 0f;
    }

    private static LayoutElement? Element(RectTransform rt)
    {
        var e = rt.GameObject.GetComponent<LayoutElement>();
        return e is { Enabled: true } ? e : null;
    }

    private static LayoutGroup? Group(RectTransform rt)
    {
        var g = rt.GameObject.GetComponent<LayoutGroup>();
        return g is { Enabled: true } ? g : null;
    }
}
