namespace VoxelVolley.Engine;

/// <summary>
/// Fades, disables and makes click-through a whole UI subtree: alpha multiplies down the tree, and
/// interactable and blocks-raycasts are false below any group that turns them off, up to a group that
/// ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;
    private bool _interactable = true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            var alpha = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
            if (alpha == _alpha) return;
            _alpha = alpha;
            NoteUiChanged();
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (value == _interactable) return;
            _interactable = value;
            UiChanges.NoteStructure();
        }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (value == _blocksRaycasts) return;
            _blocksRaycasts = value;
            NoteUiChanged();
        }
    }

    /// <summary>Stops the inheritance at this group: groups above it have no effect on its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (value == _ignoreParentGroups) return;
            _ignoreParentGroups = value;
            NoteUiChanged();
            UiChanges.NoteStructure();
        }
    }

    /// <summary>The combined alpha, interactable and raycast flags for an object, from its own groups up.</summary>
    public static CanvasGroupState Resolve(Transform transform)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var stop = false;
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup group || !group.Enabled || group.IsDestroyed) continue;
                alpha *= group._alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
                stop |= group.IgnoreParentGroups;
            }

            if (stop || t.GameObject.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
        }

        return new CanvasGroupState(alpha, interactable, blocks);
    }
}
