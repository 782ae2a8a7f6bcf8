using System.Numerics;
using System.Text;

namespace VoxelVolley.Engine;

/// <summary>
/// Parsed rich text placed in a rectangle: glyphs with positions, the lines, and whether it all fitted. A text's
/// own layout is laid out again in place when the text changes (its lists keep their room), so a label whose
/// number counts down allocates nothing to show it.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Slack for float error when comparing a width or height with the rectangle's.</summary>
    private const float Tolerance = 1e-3f;

    [ThreadStatic]
    private static Workspace? t_workspace;

    private readonly List<TextGlyph> _glyphs;
    private readonly List<TextLine> _lines;

    private TextLayout(List<TextGlyph> glyphs, List<TextLine> lines, Vector2 size, float fontSize, bool fits)
    {
        _glyphs = glyphs;
        _lines = lines;
        Size = size;
        FontSize = fontSize;
        Fits = fits;
    }

    private TextLayout()
        : this(new List<TextGlyph>(), new List<TextLine>(), Vector2.Zero, 0f, true)
    {
    }

    public IReadOnlyList<TextGlyph> Glyphs => _glyphs;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Width of the widest line and the height of the shown lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The base font size used (after best fit).</summary>
    public float FontSize { get; private set; }

    /// <summary>Every line fitted in the rectangle and no word had to be broken.</summary>
    public bool Fits { get; private set; }

    public static TextLayout Empty { get; } = new();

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

    /// <summary>
    /// Lays the runs out in the rectangle at the settings' font size, in four steps: the characters are put on
    /// lines (wrapped at the rectangle's width when the settings wrap), each line is measured, the lines that fit
    /// the height are kept (all of them unless the settings truncate), and the kept lines are aligned in the
    /// rectangle and their glyphs placed.
    /// </summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, TextSettings settings, Rect rect, IFontMetrics metrics) =>
        Build(runs, settings, rect, metrics, into: null);

    /// <summary>As <see cref="Build(IReadOnlyList{TextRun}, TextSettings, Rect, IFontMetrics)"/>, laid out into <paramref name="into"/> when given (never <see cref="Empty"/>).</summary>
    internal static TextLayout Build(IReadOnlyList<TextRun> runs, TextSettings settings, Rect rect, IFontMetrics metrics, TextLayout? into)
    {
        var layout = into is null || ReferenceEquals(into, Empty) ? new TextLayout() : into;
        var work = t_workspace ??= new Workspace();
        var breaker = work.Breaker;
        breaker.Start(settings, rect.Width, metrics);
        for (var r = 0; r < runs.Count; r++) breaker.Add(runs[r]);
        var lines = MeasureLines(breaker.Finish(), settings, metrics, work.Measured);
        var (shown, height, truncated) = KeepLinesThatFit(lines, settings.VerticalOverflow, rect.Height);
        var widest = PlaceGlyphs(lines, shown, height, settings, rect, layout._glyphs, layout._lines);
        var fitsWidth = settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? !breaker.BrokeWord : widest <= rect.Width + Tolerance;
        layout.Size = new Vector2(widest, height);
        layout.FontSize = settings.FontSize;
        layout.Fits = fitsWidth && !truncated;
        breaker.Recycle();
        return layout;
    }

    /// <summary>The size the runs take in the rectangle, laid out in scratch space (nothing kept, nothing allocated once warm).</summary>
    internal static Vector2 Measure(IReadOnlyList<TextRun> runs, TextSettings settings, Rect rect, IFontMetrics metrics)
    {
        var work = t_workspace ??= new Workspace();
        return Build(runs, settings, rect, metrics, work.Scratch).Size;
    }

    /// <summary>
    /// The layout at the largest whole font size from <paramref name="minSize"/> to <paramref name="maxSize"/> at
    /// which everything fits (a binary search; fitting is assumed to hold for every size below one that fits), or at
    /// the smallest size when none does, since that shows the most.
    /// </summary>
    internal static TextLayout BuildBestFit(IReadOnlyList<TextRun> runs, TextSettings settings, float minSize, float maxSize, Rect rect, IFontMetrics metrics, TextLayout? into = null)
    {
        var work = t_workspace ??= new Workspace();
        var lo = (int)MathF.Ceiling(MathF.Min(minSize, maxSize));
        var hi = (int)MathF.Floor(MathF.Max(minSize, maxSize));
        var best = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var attempt = Build(runs, settings with { FontSize = mid }, rect, metrics, work.Scratch);
            if (attempt.Fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        var size = best >= 0 ? best : MathF.Max(1f, MathF.Min(minSize, maxSize));
        return Build(runs, settings with { FontSize = size }, rect, metrics, into);
    }

    /// <summary>Each line's width (to its last inked character), height and ascent, from its largest character.</summary>
    private static List<MeasuredLine> MeasureLines(List<List<Placed>> lines, TextSettings settings, IFontMetrics metrics, List<MeasuredLine> measured)
    {
        var spacing = settings.LineSpacing > 0f ? settings.LineSpacing : 1f;
        measured.Clear();
        foreach (var line in lines)
        {
            var width = 0f;
            var maxSize = 0f;
            foreach (var p in line)
            {
                if (p.HasInk) width = MathF.Max(width, p.X + p.Advance);
                maxSize = MathF.Max(maxSize, p.Size);
            }

            if (maxSize <= 0f) maxSize = settings.FontSize;
            var height = metrics.GetLineHeight(maxSize, settings.FontStyle) * spacing;
            measured.Add(new MeasuredLine(line, width, height, metrics.GetAscent(maxSize, settings.FontStyle)));
        }

        return measured;
    }

    /// <summary>How many lines are shown and their height: when truncating, the lines before the first that would pass the bottom.</summary>
    private static (int Shown, float Height, bool Truncated) KeepLinesThatFit(List<MeasuredLine> lines, VerticalWrapMode overflow, float maxHeight)
    {
        var total = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            if (overflow == VerticalWrapMode.Truncate && total + lines[i].Height > maxHeight + Tolerance) return (i, total, true);
            total += lines[i].Height;
        }

        return (lines.Count, total, false);
    }

    /// <summary>
    /// Aligns the shown lines in the rectangle (the block of lines vertically, each line horizontally) and turns
    /// their characters into glyphs on the baselines, coloured by their style or the text's colour. Line breaks
    /// leave no glyph.
    /// </summary>
    private static float PlaceGlyphs(List<MeasuredLine> lines, int shown, float height, TextSettings settings, Rect rect, List<TextGlyph> glyphs, List<TextLine> placedLines)
    {
        glyphs.Clear();
        placedLines.Clear();
        var h = settings.Alignment.Horizontal();
        var top = rect.YMax - (rect.Height - height) * settings.Alignment.FromTop();
        var widest = 0f;
        for (var i = 0; i < shown; i++)
        {
            var line = lines[i];
            widest = MathF.Max(widest, line.Width);
            var baseline = top - line.Ascent;
            var left = rect.X + (rect.Width - line.Width) * h;
            var first = glyphs.Count;
            foreach (var p in line.Items)
            {
                if (p.Codepoint <= 0) continue;
                var color = p.Style.Color is { } c ? c.WithAlpha(c.A * settings.Color.A) : settings.Color;
                glyphs.Add(new TextGlyph(p.Codepoint, new Vector2(left + p.X, baseline), p.Size, color, p.Advance, i, p.BounceIndex, p.SourceIndex));
            }

            placedLines.Add(new TextLine(first, glyphs.Count - first, line.Width, line.Height, baseline));
            top -= line.Height;
        }

        return widest;
    }

    /// <summary>
    /// A character (or a line break, codepoint -1) on its line: its x from the line's start, advance, size, style,
    /// place in a bounce run and index in the source text.
    /// </summary>
    private readonly record struct Placed(int Codepoint, float X, float Advance, float Size, TextStyle Style, int BounceIndex, int SourceIndex)
    {
        /// <summary>Draws something: neither a line break nor a space.</summary>
        public bool HasInk => Codepoint > 0 && Codepoint != ' ';
    }

    private readonly record struct MeasuredLine(List<Placed> Items, float Width, float Height, float Ascent);

    /// <summary>The scratch space of the layouts made on one thread.</summary>
    private sealed class Workspace
    {
        public readonly LineBreaker Breaker = new();
        public readonly List<MeasuredLine> Measured = new();
        public readonly TextLayout Scratch = new();
    }

    /// <summary>
    /// Puts characters on lines, one run after another. A line break run ends the line; a position run moves the
    /// pen. When wrapping, a character that would pass the width starts a new line: the word it belongs to moves
    /// down whole, dropping the space before it, unless the word is all there is on the line, in which case the
    /// word is broken there (and <see cref="BrokeWord"/> is set).
    /// </summary>
    private sealed class LineBreaker
    {
        private readonly List<List<Placed>> _lines = new();
        private readonly Stack<List<Placed>> _spare = new();
        private TextSettings _settings;
        private float _width;
        private IFontMetrics _metrics = FixedWidthFontMetrics.Default;
        private bool _wrap;
        private float _maxWidth;
        private List<Placed> _current = new();
        private float _x;
        private int _bounceIndex;

        /// <summary>Some word was longer than the width and had to be broken inside.</summary>
        public bool BrokeWord { get; private set; }

        /// <summary>Begins a layout: the lines of the last one must have been recycled.</summary>
        public void Start(TextSettings textSettings, float rectWidth, IFontMetrics fontMetrics)
        {
            _settings = textSettings;
            _width = rectWidth;
            _metrics = fontMetrics;
            _wrap = _settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
            _maxWidth = _wrap ? MathF.Max(0f, _width) : float.PositiveInfinity;
            _current = Line();
            _x = 0f;
            _bounceIndex = 0;
            BrokeWord = false;
        }

        /// <summary>Keeps the lines' lists for the next layout.</summary>
        public void Recycle()
        {
            foreach (var line in _lines) _spare.Push(line);
            _lines.Clear();
        }

        private List<Placed> Line()
        {
            if (!_spare.TryPop(out var line)) return new List<Placed>();
            line.Clear();
            return line;
        }

        public void Add(TextRun run)
        {
            var size = run.Style.SizeFor(_settings.FontSize);
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    _current.Add(new Placed(-1, _x, 0f, size, run.Style, -1, run.SourceIndex));
                    NewLine();
                    return;
                case TextRunKind.Position:
                    var target = run.PositionIsPercent ? _width * run.Position / 100f : run.Position;
                    _x = MathF.Max(0f, target);
                    return;
                default:
                    AddCharacters(run, size);
                    return;
            }
        }

        /// <summary>The lines, without the empty one a final line break leaves.</summary>
        public List<List<Placed>> Finish()
        {
            _lines.Add(_current);
            if (_lines.Count > 1 && _current.Count == 0)
            {
                _lines.RemoveAt(_lines.Count - 1);
                _spare.Push(_current);
            }

            return _lines;
        }

        private void AddCharacters(TextRun run, float size)
        {
            if (!run.Style.Bounce) _bounceIndex = 0;
            var source = run.SourceIndex;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                var at = source;
                source += rune.Utf16SequenceLength;
                var advance = _metrics.GetAdvance(cp, size, _settings.FontStyle);
                if (_wrap && cp != ' ' && Overflows(advance)) WrapBefore(advance);
                _current.Add(new Placed(cp, _x, advance, size, run.Style, run.Style.Bounce ? _bounceIndex++ : -1, at));
                _x += advance;
            }
        }

        /// <summary>A character this wide would pass the width, and the line has something it could wrap after.</summary>
        private bool Overflows(float advance) => _x + advance > _maxWidth + Tolerance && HasInk(_current, 0, _current.Count);

        private void WrapBefore(float advance)
        {
            var lastSpace = _current.FindLastIndex(p => p.Codepoint == ' ');
            if (lastSpace >= 0 && HasInk(_current, 0, lastSpace))
            {
                var carried = _current.GetRange(lastSpace + 1, _current.Count - lastSpace - 1);
                _current.RemoveRange(lastSpace, _current.Count - lastSpace);
                NewLine();
                foreach (var p in carried)
                {
                    _current.Add(p with { X = _x });
                    _x += p.Advance;
                }
            }
            else
            {
                BrokeWord = true;
                NewLine();
            }

            // The carried word alone is still too long for a line: break it before this character.
            if (Overflows(advance))
            {
                BrokeWord = true;
                NewLine();
            }
        }

        private void NewLine()
        {
            _lines.Add(_current);
            _current = Line();
            _x = 0f;
        }

        private static bool HasInk(List<Placed> line, int start, int end)
        {
            for (var i = start; i < end; i++)
            {
                if (line[i].HasInk) return true;
            }

            return false;
        }
    }
}
