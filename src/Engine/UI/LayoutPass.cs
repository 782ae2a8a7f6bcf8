namespace VoxelVolley.Engine;

/// <summary>
/// Runs the layout controllers of one canvas: widths first, then heights (a wrapped text's height needs its
/// width), each top-down in hierarchy order so a parent has its size before it places its children.
/// </summary>
internal static class LayoutPass
{
    /// <param name="controllers">The canvas's controllers in hierarchy order, as <see cref="Collect"/> lists them.</param>
    public static void Run(List<Behaviour> controllers)
    {
        if (controllers.Count == 0) return;
        for (var axis = 0; axis < 2; axis++)
        {
            for (var i = 0; i < controllers.Count; i++)
            {
                var c = controllers[i];
                switch (c)
                {
                    case ContentSizeFitter fitter:
                        Fit(fitter, axis);
                        break;
                    case LayoutGroup group:
                        group.SetLayout(axis);
                        break;
                }
            }
        }
    }

    /// <summary>Adds the enabled layout controllers of an active subtree, parents before children.</summary>
    public static void Collect(Transform t, List<Behaviour> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // One look through the components for both kinds (every UI object is visited each frame); the first of each
        // kind counts, as GetComponent would find it.
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (fitter is null && c is ContentSizeFitter f) fitter = f;
            else if (group is null && c is LayoutGroup g) group = g;
        }

        if (fitter is { Enabled: true }) into.Add(fitter);
        if (group is { Enabled: true }) into.Add(group);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    private static void Fit(ContentSizeFitter fitter, int axis)
    {
        if (fitter.Transform is not RectTransform rt) return;
        var mode = axis == 0 ? fitter.HorizontalFit : fitter.VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        if (MathF.Abs(current - size) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
