namespace VoxelVolley.Engine;

/// <summary>
/// The notices the hierarchy and the UI components give when something changed that the canvases' built draw lists
/// and layout lists depend on (an object shown or hidden, moved to another parent or sibling place, a UI component
/// added, enabled, disabled or destroyed, a group's alpha, a nested canvas's sorting): every canvas above the
/// object is marked, so its root builds its lists again at the next update and the others keep theirs.
/// </summary>
internal static class UiChanges
{
    private static int s_structureVersion;

    /// <summary>
    /// Changes whenever the hierarchy or a canvas or canvas group anywhere changes (a new parent, such a component
    /// added, enabled, disabled or destroyed, a group's interactable or ignore-parents flag): what a canvas group walk
    /// answers can only change with it. Shared by every runtime, so one runtime's change also makes the others ask
    /// afresh, which costs a walk and misses nothing.
    /// </summary>
    public static int StructureVersion => Volatile.Read(ref s_structureVersion);

    public static void NoteStructure() => Interlocked.Increment(ref s_structureVersion);

    /// <summary>Marks every canvas on the object or above it.</summary>
    public static void Note(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas canvas) canvas.ContentChanged = true;
            }
        }
    }

    /// <summary>Whether a component's kind shapes what a canvas lists (what it draws, in which order, with which alpha and clip, and its layout).</summary>
    public static bool Shapes(Type type) =>
        typeof(Graphic).IsAssignableFrom(type)
        || typeof(LayoutGroup).IsAssignableFrom(type)
        || type == typeof(Canvas)
        || type == typeof(CanvasGroup)
        || type == typeof(Mask)
        || type == typeof(RectMask2D)
        || type == typeof(ContentSizeFitter);

    /// <summary>Whether an object or anything below it carries a canvas (moving it can make a canvas a root or stop it being one).</summary>
    public static bool HoldsCanvas(Transform transform)
    {
        var components = transform.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas) return true;
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (HoldsCanvas(children[i])) return true;
        }

        return false;
    }
}
