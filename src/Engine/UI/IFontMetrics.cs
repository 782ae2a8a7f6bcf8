namespace VoxelVolley.Engine;

/// <summary>
/// How big the glyphs of the UI font are, in canvas units at a font size (the size is the em height). The
/// desktop layer measures the real TTF; headless runs use <see cref="FixedWidthFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character.</summary>
    float GetAdvance(int codepoint, float fontSize, FontStyle style);

    /// <summary>Distance between the baselines of two lines at single line spacing.</summary>
    float GetLineHeight(float fontSize, FontStyle style);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float GetAscent(float fontSize, FontStyle style);
}
