namespace VoxelVolley.Engine;

/// <summary>Sizes its own rectangle to its content (a scroll list's content to its rows, a label to its text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;
}
