namespace VoxelVolley.Engine;

/// <summary>One piece of parsed rich text: characters in a style, a line break, or a horizontal position.</summary>
public readonly record struct TextRun(TextRunKind Kind, string Text, TextStyle Style, float Position = 0f, bool PositionIsPercent = false)
{
    public static TextRun Break(TextStyle style) => new(TextRunKind.LineBreak, string.Empty, style);
}
