namespace VoxelVolley.Engine;

/// <summary>Everything that shapes a text's layout.</summary>
public readonly record struct TextSettings(
    float FontSize,
    FontStyle FontStyle,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    float LineSpacing,
    Color Color,
    bool RichText);
