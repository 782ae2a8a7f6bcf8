using System.Numerics;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// A line (or a few lines) of text drawn over the frame with the system font. With a
/// <see cref="ScreenPosition"/> it stays at that pixel point of the screen (origin bottom-left); without one it
/// follows its object, placed where the first camera that draws the object's layer sees it.
/// </summary>
public sealed class TextLabel : Behaviour
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the text in pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn first, offset down-right by <see cref="ShadowOffset"/>, when its alpha is above 0.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public float ShadowOffset { get; set; } = 2f;

    /// <summary>Which part of the text sits at the anchor point: its left end, centre or right end.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A fixed screen point in pixels (the text's vertical middle sits on it), or null to follow the object.</summary>
    public Vector2? ScreenPosition { get; set; }

    /// <summary>Draws after labels of lower order.</summary>
    public int SortingOrder { get; set; }

    protected override void OnEnable() => BehaviourRegistry<TextLabel>.Join(this);

    protected override void OnDisable() => BehaviourRegistry<TextLabel>.Leave(this);
}
