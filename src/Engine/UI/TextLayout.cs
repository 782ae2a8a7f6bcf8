using System.Numerics;
using System.Text;

namespace VoxelVolley.Engine;

/// <summary>Parsed rich text placed in a rectangle: glyphs with positions, the lines, and whether it all fitted.</summary>
public sealed class TextLayout
{
    private TextLayout(List<TextGlyph> glyphs, List<TextLine> lines, Vector2 size, float fontSize, bool fits)
    {
        Glyphs = glyphs;
        Lines = lines;
        Size = size;
        FontSize = fontSize;
        Fits = fits;
    }

    public IReadOnlyList<TextGlyph> Glyphs { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Width of the widest line and the height of the shown lines.</summary>
    public Vector2 Size { get; }

    /// <summary>The base font size used (after best fit).</summary>
    public float FontSize { get; }

    /// <summary>Every line fitted in the rectangle and no word had to be broken.</summary>
    public bool Fits { get; }

    public static TextLayout Empty { get; } = new(new List<TextGlyph>(), new List<TextLine>(), Vector2.Zero, 0f, true);

    /// <summary>The shown characters as a string, lines joined by "\n" (tests and accessibility read it).</summary>
    public string VisibleText
    {
        get
        {
            var sb = new StringBuilder();
            for (var l = 0; l < Lines.Count; l++)
            {
                if (l > 0) sb.Append('\n');
                var line = Lines[l];
                for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++) sb.Append(char.ConvertFromUtf32(Glyphs[g].Codepoint));
            }

            return sb.ToString().Replace("\u00A0", " ", StringComparison.Ordinal);
        }
    }

    public static TextLayout Build(IReadOnlyList<TextRun> runs, TextSettings settings, Rect rect, IFontMetrics metrics)
    {
        var wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var maxWidth = wrap ? MathF.Max(0f, rect.Width) : float.PositiveInfinity;
        var lines = new List<List<Placed>>();
        var current = new List<Placed>();
        var x = 0f;
        var brokeWord = false;
        var afterWrap = false;
        var bounceIndex = 0;

        void NewLine(bool forced)
        {
            lines.Add(current);
            current = new List<Placed>();
            x = 0f;
            afterWrap = !forced;
        }

        foreach (var run in runs)
        {
            var size = run.Style.SizeFor(settings.FontSize);
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    current.Add(new Placed(-1, x, 0f, size, run.Style, -1, run.SourceIndex));
                    NewLine(true);
                    continue;
                case TextRunKind.Position:
                    var target = run.PositionIsPercent ? rect.Width * run.Position / 100f : run.Position;
                    x = MathF.Max(0f, target);
                    afterWrap = false;
                    continue;
            }

            if (!run.Style.Bounce) bounceIndex = 0;
            var source = run.SourceIndex;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                var at = source;
                source += rune.Utf16SequenceLength;
                var isSpace = cp == ' ';
                if (isSpace && afterWrap) continue;
                afterWrap = false;
                var advance = metrics.GetAdvance(cp, size, settings.FontStyle);
                if (wrap && !isSpace && x + advance > maxWidth + 1e-3f && HasInk(current))
                {
                    var lastSpace = current.FindLastIndex(p => p.Codepoint == ' ');
                    if (lastSpace >= 0 && HasInk(current, 0, lastSpace))
                    {
                        var carried = current.GetRange(lastSpace + 1, current.Count - lastSpace - 1);
                        current.RemoveRange(lastSpace, current.Count - lastSpace);
                        NewLine(false);
                        afterWrap = false;
                        foreach (var p in carried)
                        {
                            current.Add(p with { X = x });
                            x += p.Advance;
                        }
                    }
                    else
                    {
                        brokeWord = true;
                        NewLine(false);
                        afterWrap = false;
                    }

                    if (x + advance > maxWidth + 1e-3f && HasInk(current))
                    {
                        brokeWord = true;
                        NewLine(false);
                        afterWrap = false;
                    }
                }

                current.Add(new Placed(cp, x, advance, size, run.Style, run.Style.Bounce ? bounceIndex++ : -1, at));
                x += advance;
            }
        }

        lines.Add(current);

        // Measure lines.
        var measured = new List<(List<Placed> Items, float Width, float Height, float Ascent)>();
        foreach (var line in lines)
        {
            var width = 0f;
            var maxSize = 0f;
            foreach (var p in line)
            {
                if (p.Codepoint > 0 && p.Codepoint != ' ') width = MathF.Max(width, p.X + p.Advance);
                maxSize = MathF.Max(maxSize, p.Size);
            }

            if (maxSize <= 0f) maxSize = settings.FontSize;
            var height = metrics.GetLineHeight(maxSize, settings.FontStyle) * (settings.LineSpacing > 0f ? settings.LineSpacing : 1f);
            measured.Add((line, width, height, metrics.GetAscent(maxSize, settings.FontStyle)));
        }

        // Drop the trailing empty line a final line break leaves.
        if (measured.Count > 1 && measured[^1].Items.Count == 0) measured.RemoveAt(measured.Count - 1);

        var total = 0f;
        var shown = measured.Count;
        var truncated = false;
        for (var i = 0; i < measured.Count; i++)
        {
            if (settings.VerticalOverflow == VerticalWrapMode.Truncate && total + measured[i].Height > rect.Height + 1e-3f)
            {
                shown = i;
                truncated = true;
                break;
            }

            total += measured[i].Height;
        }

        var glyphs = new List<TextGlyph>();
        var outLines = new List<TextLine>();
        var h = settings.Alignment.Horizontal();
        var top = rect.YMax - (rect.Height - total) * settings.Alignment.FromTop();
        var widest = 0f;
        for (var i = 0; i < shown; i++)
        {
            var (items, width, height, ascent) = measured[i];
            widest = MathF.Max(widest, width);
            var baseline = top - ascent;
            var left = rect.X + (rect.Width - width) * h;
            var first = glyphs.Count;
            foreach (var p in items)
            {
                if (p.Codepoint <= 0) continue;
                var color = p.Style.Color is { } c ? c.WithAlpha(c.A * settings.Color.A) : settings.Color;
                glyphs.Add(new TextGlyph(p.Codepoint, new Vector2(left + p.X, baseline), p.Size, color, p.Advance, i, p.BounceIndex, p.SourceIndex));
            }

            outLines.Add(new TextLine(first, glyphs.Count - first, width, height, baseline));
            top -= height;
        }

        var fitsWidth = wrap ? !brokeWord : widest <= rect.Width + 1e-3f;
        return new TextLayout(glyphs, outLines, new Vector2(widest, total), settings.FontSize, fitsWidth && !truncated);
    }

    private static bool HasInk(List<Placed> line) => HasInk(line, 0, line.Count);

    private static bool HasInk(List<Placed> line, int start, int end)
    {
        for (var i = start; i < end; i++)
        {
            if (line[i].Codepoint > 0 && line[i].Codepoint != ' ') return true;
        }

        return false;
    }

    private readonly record struct Placed(int Codepoint, float X, float Advance, float Size, TextStyle Style, int BounceIndex, int SourceIndex);
}
