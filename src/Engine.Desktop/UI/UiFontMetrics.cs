using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// Glyph sizes of the real UI font, measured once at a reference size and scaled, so a layout does not depend
/// on the pixel size the text happens to be drawn at.
/// </summary>
public sealed class UiFontMetrics : IFontMetrics
{
    private const float ReferenceSize = 64f;
    private readonly UiFontSet _fonts;
    private readonly Dictionary<(int Codepoint, FontStyle Style), float> _advances = new();
    private readonly Dictionary<FontStyle, float> _ascents = new();

    public UiFontMetrics(UiFontSet fonts) => _fonts = fonts;

    /// <summary>Baseline-to-baseline distance as a multiple of the size.</summary>
    public float LineHeightFactor { get; init; } = 1.2f;

    public float GetAdvance(int codepoint, float fontSize, FontStyle style)
    {
        if (codepoint is '\n' or '\r') return 0f;
        if (!_advances.TryGetValue((codepoint, style), out var advance))
        {
            var font = _fonts.Metrics(ReferenceSize, style);
            var index = Raylib.GetGlyphIndex(font, codepoint);
            var info = Raylib.GetGlyphInfo(font, codepoint);
            var rec = Raylib.GetGlyphAtlasRec(font, codepoint);
            advance = (info.AdvanceX > 0 ? info.AdvanceX : rec.Width) / font.BaseSize;
            if (index < 0 || advance <= 0f) advance = 0.5f;
            _advances[(codepoint, style)] = advance;
        }

        return advance * fontSize;
    }

    public float GetLineHeight(float fontSize, FontStyle style) => LineHeightFactor * fontSize;

    /// <summary>Top of the line to the baseline: the extra line spacing split above and below the font's own ascent.</summary>
    public float GetAscent(float fontSize, FontStyle style) => (FontAscent(style) + (LineHeightFactor - 1f) * 0.5f) * fontSize;

    /// <summary>Where the baseline sits below the top of the font's own line box, as a fraction of the size.</summary>
    internal float FontAscent(FontStyle style)
    {
        if (_ascents.TryGetValue(style, out var ascent)) return ascent;
        var font = _fonts.Metrics(ReferenceSize, style);
        // A capital H stands on the baseline: its top offset plus its height is the ascent.
        var info = Raylib.GetGlyphInfo(font, 'H');
        var rec = Raylib.GetGlyphAtlasRec(font, 'H');
        ascent = rec.Height > 0f ? (info.OffsetY + rec.Height) / font.BaseSize : 0.8f;
        _ascents[style] = ascent;
        return ascent;
    }
}
