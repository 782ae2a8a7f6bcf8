namespace VoxelVolley.Engine;

/// <summary>
/// One piece of parsed rich text: characters in a style, a line break, or a horizontal position.
/// <see cref="SourceIndex"/> is where it starts in the source string (UTF-16 units); a text run's characters
/// follow one another there without a gap, so each one's own index is that plus its offset in <see cref="Text"/>.
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, string Text, TextStyle Style, float Position = 0f, bool PositionIsPercent = false, int SourceIndex = 0)
{
    public static TextRun Break(TextStyle style, int sourceIndex = 0) => new(TextRunKind.LineBreak, string.Empty, style, SourceIndex: sourceIndex);
}
