namespace VoxelVolley.Engine;

/// <summary>
/// A monospaced stand-in font: every character advances <see cref="AdvanceFactor"/> × size, lines are
/// <see cref="LineHeightFactor"/> × size apart. Layout works without a window and is easy to reason about in tests.
/// </summary>
public sealed class FixedWidthFontMetrics : IFontMetrics
{
    public FixedWidthFontMetrics(float advanceFactor = 0.5f, float lineHeightFactor = 1.2f, float ascentFactor = 0.9f)
    {
        AdvanceFactor = advanceFactor;
        LineHeightFactor = lineHeightFactor;
        AscentFactor = ascentFactor;
    }

    public static FixedWidthFontMetrics Default { get; } = new();

    public float AdvanceFactor { get; }

    public float LineHeightFactor { get; }

    public float AscentFactor { get; }

    public float GetAdvance(int codepoint, float fontSize, FontStyle style) => codepoint is '\n' or '\r' ? 0f : AdvanceFactor * fontSize;

    public float GetLineHeight(float fontSize, FontStyle style) => LineHeightFactor * fontSize;

    public float GetAscent(float fontSize, FontStyle style) => AscentFactor * fontSize;
}
