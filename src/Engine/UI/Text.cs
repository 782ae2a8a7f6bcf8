using System.Globalization;
using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// A label: rich text (colour, size, position and bounce tags) at a font size, aligned, wrapped and optionally
/// shrunk to fit (best fit between a minimum and a maximum size). The layout is measured with the UI's font
/// metrics and cached until the text, its settings, its rectangle or the font change.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = string.Empty;
    private float _fontSize = 40f;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow;
    private VerticalWrapMode _verticalOverflow;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _bestFit;
    private float _minSize = 10f;
    private float _maxSize = 40f;
    private readonly List<TextRun> _runs = new();
    private bool _runsParsed;
    private TextLayout? _layout;
    private (int Version, Rect Rect, int FontVersion, Color Color) _layoutKey;

    // The layout pass asks for the preferred sizes several times a frame (each group above asks again);
    // they are measured once until the text, its settings, the font or (for the height) the width change.
    private (int Version, int FontVersion)? _preferredWidthKey;
    private float _preferredWidth;
    private (int Version, int FontVersion, float Width)? _preferredHeightKey;
    private float _preferredHeight;

    public string Value
    {
        get => _text;
        set => Set(ref _text, value ?? string.Empty, reparse: true);
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Text {Name}: font size {value} is not usable; keeping {_fontSize}.");
                return;
            }

            Set(ref _fontSize, value);
        }
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Text {Name}: line spacing {value} is not usable; keeping {_lineSpacing}.");
                return;
            }

            Set(ref _lineSpacing, value);
        }
    }

    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value, reparse: true);
    }

    /// <summary>Picks the largest size from <see cref="ResizeTextMinSize"/> to <see cref="ResizeTextMaxSize"/> at which the text fits.</summary>
    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public float ResizeTextMinSize
    {
        get => _minSize;
        set => Set(ref _minSize, MathF.Max(1f, value));
    }

    public float ResizeTextMaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, MathF.Max(1f, value));
    }

    /// <summary>Height of a bounce hop as a fraction of the font size.</summary>
    public float BounceAmplitude { get; set; } = 0.18f;

    /// <summary>Hops per second of each bouncing character.</summary>
    public float BounceFrequency { get; set; } = 1.2f;

    /// <summary>The parsed runs of the current text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runsParsed) return _runs;
            RichTextParser.Parse(_text, _richText, _runs);
            _runsParsed = true;
            return _runs;
        }
    }

    /// <summary>Changes whenever <see cref="Layout"/> is laid out again, so what is worked out from its glyphs can be kept while it stays.</summary>
    public int LayoutRevision { get; private set; }

    /// <summary>The text placed in the current rectangle (one object, laid out again in place when anything it depends on changes).</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform.Rect;
            var ui = GameObject.Runtime.GetService<UISystem>();
            var key = (Version, rect, ui.FontVersion, Color);
            if (_layout is not null && _layoutKey == key) return _layout;
            _layout = BuildLayout(rect, ui.FontMetrics);
            _layoutKey = key;
            LayoutRevision++;
            return _layout;
        }
    }

    /// <summary>The width the text needs on one line per forced break, at its font size.</summary>
    public float PreferredWidth
    {
        get
        {
            var ui = GameObject.Runtime.GetService<UISystem>();
            var key = (Version, ui.FontVersion);
            if (_preferredWidthKey == key) return _preferredWidth;
            var settings = Settings(_fontSize) with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow };
            _preferredWidth = TextLayout.Measure(Runs, settings, new Rect(0f, 0f, 0f, 0f), ui.FontMetrics).X;
            _preferredWidthKey = key;
            return _preferredWidth;
        }
    }

    /// <summary>The height the text needs when wrapped at its present width.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = RectTransform.Rect.Width;
            var ui = GameObject.Runtime.GetService<UISystem>();
            var key = (Version, ui.FontVersion, width);
            if (_preferredHeightKey == key) return _preferredHeight;
            var settings = Settings(_fontSize) with { VerticalOverflow = VerticalWrapMode.Overflow };
            _preferredHeight = TextLayout.Measure(Runs, settings, new Rect(0f, 0f, width, 0f), ui.FontMetrics).Y;
            _preferredHeightKey = key;
            return _preferredHeight;
        }
    }

    /// <summary>Sets the text from a format and arguments, numbers written in the invariant culture.</summary>
    public void SetText(string format, params object?[] args) => Value = string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Shows a whole number as the invariant culture writes it.</summary>
    public void SetNumber(long value) => Value = value.ToString(CultureInfo.InvariantCulture);

    /// <summary>How far up a bouncing glyph is at a time: characters hop one after another, in a wave.</summary>
    public Vector2 GetBounceOffset(TextGlyph glyph, float time)
    {
        if (glyph.BounceIndex < 0) return Vector2.Zero;
        var phase = time * BounceFrequency * MathF.Tau - glyph.BounceIndex * 0.55f;
        var hop = MathF.Max(0f, MathF.Sin(phase));
        return new Vector2(0f, hop * BounceAmplitude * glyph.Size);
    }

    protected override void OnPopulateMesh(UIMesh mesh, Rect rect)
    {
        // Glyphs are drawn from the layout with the real font; a text has no quads of its own.
    }

    private TextSettings Settings(float size) =>
        new(size, _fontStyle, _alignment, _horizontalOverflow, _verticalOverflow, _lineSpacing, Color, _richText);

    private TextLayout BuildLayout(Rect rect, IFontMetrics metrics)
    {
        if (_text.Length == 0) return TextLayout.Empty;
        return _bestFit
            ? TextLayout.BuildBestFit(Runs, Settings(_fontSize), _minSize, _maxSize, rect, metrics, _layout)
            : TextLayout.Build(Runs, Settings(_fontSize), rect, metrics, _layout);
    }

    private void Set<T>(ref T field, T value, bool reparse = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (reparse) _runsParsed = false;
        SetVerticesDirty();
    }
}
