namespace VoxelVolley.Engine;

/// <summary>What the canvas groups above a UI object add up to.</summary>
public readonly record struct CanvasGroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static CanvasGroupState Default => new(1f, true, true);

    /// <summary>This state with one more group applied below it.</summary>
    public CanvasGroupState Apply(CanvasGroup group) =>
        group.IgnoreParentGroups
            ? new CanvasGroupState(group.Alpha, group.Interactable, group.BlocksRaycasts)
            : new CanvasGroupState(Alpha * group.Alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts);
}
