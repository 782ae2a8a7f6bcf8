/*
 * Turns marked-up text into a flat list of runs, each carrying the complete style in force, so a
 * reader of the list needs no tag state of its own. The main Parse scans once from left to right,
 * collecting characters in a buffer and asking TryApplyTag about each '<' in rich text. A
 * recognised tag first flushes the buffer and then changes the style state, which is local to the
 * call. StripTags rebuilds plain text from the same runs, so it agrees with Parse on what counts
 * as a tag.
 */
using System.Globalization;
using System.Text;

namespace VoxelVolley.Engine;

/// <summary>
/// Splits UI text into styled runs. Tags: &lt;color=#RGB / #RRGGBB / #RRGGBBAA / name&gt;…&lt;/color&gt;,
/// &lt;size=N%&gt; or &lt;size=N&gt;…&lt;/size&gt;, &lt;pos=N&gt; or &lt;pos=N%&gt;, &lt;br&gt;, and
/// &lt;bounce&gt;…&lt;/bounce&gt;; "\n" breaks the line too. Tags nest; an unclosed tag runs to the end, a
/// stray closing tag is dropped, and anything that is not a well-formed known tag is shown as it is written.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Keys ignore case, so "Red" and "RED" both match.
    /// </summary>
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new Color(1f, 0f, 0f),
        ["green"] = new Color(0f, 1f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["yellow"] = new Color(1f, 1f, 0f),
        ["orange"] = new Color(1f, 0.5f, 0f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
    };

    /// <summary>The runs of <paramref name="text"/>; without <paramref name="richText"/> only line breaks are recognised.</summary>
    public static List<TextRun> Parse(string? text, bool richText = true)
    {
        var runs = new List<TextRun>();
        Parse(text, richText, runs);
        return runs;
    }

    /// <summary>The runs of <paramref name="text"/> in place of what <paramref name="runs"/> held.</summary>
    public static void Parse(string? text, bool richText, List<TextRun> runs)
    {
        // Clearing comes before the empty check, so null or empty text leaves the caller's list
        // empty rather than holding old runs.
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Plain text (a number, a name) is one run of the text itself.
        if (text.AsSpan().IndexOfAny(richText ? "<\r\n" : "\r\n") < 0)
        {
            runs.Add(new TextRun(TextRunKind.Text, text, new TextStyle(null, 1f, null, false)));
            return;
        }

        // Colours and sizes have a stack each and bounce has a depth count, so tags of different
        // kinds may overlap: after color=red, size=50% and /color, the colour is gone but the size
        // still holds.
        var colors = new List<Color>();
        var sizes = new List<(float Scale, float? Absolute)>();
        var bounce = 0;
        var buffer = new StringBuilder();
        var bufferStart = 0;

        // The innermost tag replaces the outer one and nothing is multiplied: size=50% inside
        // size=50% still gives 0.5.
        TextStyle Current()
        {
            Color? color = colors.Count > 0 ? colors[^1] : null;
            var (scale, absolute) = sizes.Count > 0 ? sizes[^1] : (1f, null);
            return new TextStyle(color, scale, absolute, bounce > 0);
        }

        // Must run before the style state changes, because it stamps the buffered characters with
        // the style current at the time of the call. An empty buffer adds no run, so adjacent tags
        // leave no empty text between them.
        void Flush()
        {
            if (buffer.Length == 0) return;
            runs.Add(new TextRun(TextRunKind.Text, buffer.ToString(), Current(), SourceIndex: bufferStart));
            buffer.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\r')
            {
                // A run's characters must be contiguous in the source for their source indices to hold.
                Flush();
                i++;
                continue;
            }

            if (ch == '\n')
            {
                Flush();
                runs.Add(TextRun.Break(Current(), i));
                i++;
                continue;
            }

            if (richText && ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // IndexOf gives -1 when no '>' follows, so the first test also keeps the slice
                // length from going negative.
                if (close > i && TryApplyTag(text.AsSpan(i + 1, close - i - 1), out var effect))
                {
                    // A stray closing tag also gets here, so it vanishes from the text but still
                    // splits the run around it.
                    Flush();
                    switch (effect.Kind)
                    {
                        case TagKind.ColorOpen:
                            colors.Add(effect.Color);
                            break;
                        case TagKind.ColorClose:
                            if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                            break;
                        case TagKind.SizeOpen:
                            // size=50% pushes (0.5, null), while size=24 pushes (24, 24).
                            sizes.Add((effect.Number, effect.Absolute ? effect.Number : null));
                            break;
                        case TagKind.SizeClose:
                            if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1);
                            break;
                        case TagKind.BounceOpen:
                            bounce++;
                            break;
                        case TagKind.BounceClose:
                            if (bounce > 0) bounce--;
                            break;
                        case TagKind.Break:
                            runs.Add(TextRun.Break(Current(), i));
                            break;
                        case TagKind.Position:
                            // A percentage keeps its written number and is told apart by the flag:
                            // pos=50% passes 50 and true, pos=50 passes 50 and false.
                            runs.Add(new TextRun(TextRunKind.Position, string.Empty, Current(), effect.Number, !effect.Absolute, i));
                            break;
                    }

                    i = close + 1;
                    continue;
                }
            }

            // A '<' that opened no valid tag lands here too. Only that one character is taken as
            // text and the scan resumes right after it, so a valid tag further on, even one ending
            // at the same '>', is still found.
            if (buffer.Length == 0) bufferStart = i;
            buffer.Append(ch);
            i++;
        }

        Flush();
    }

    /// <summary>The text without any recognised tag (line breaks kept as "\n").</summary>
    public static string StripTags(string? text)
    {
        // Position runs add nothing, a br tag comes out as a newline, and null gives an empty
        // string.
        var sb = new StringBuilder();
        foreach (var run in Parse(text))
        {
            if (run.Kind == TextRunKind.Text) sb.Append(run.Text);
            else if (run.Kind == TextRunKind.LineBreak) sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        // The colour is meaningful only when the result is true: a name that is not found
        // overwrites this white with the default value.
        color = Color.White;
        value = Unquote(value.Trim());
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value[1..], out color);
        return NamedColors.TryGetValue(value.ToString(), out color);
    }

    /// <summary>
    /// Removes one pair of matching quotes, single or double; a lone or mismatched quote stays, and
    /// the value then fails to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// Returning false is what makes the caller show the tag as written, so every malformed value
    /// must end there. The method only describes the effect; Parse applies it.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> body, out TagEffect effect)
    {
        effect = default;
        body = body.Trim();
        if (body.Length == 0) return false;
        var closing = body[0] == '/';
        if (closing) body = body[1..].Trim();
        var eq = body.IndexOf('=');
        var name = (eq >= 0 ? body[..eq] : body).Trim();
        var value = eq >= 0 ? body[(eq + 1)..].Trim() : ReadOnlySpan<char>.Empty;
        if (closing)
        {
            // A closing tag takes no value, so /color=red is refused.
            if (eq >= 0) return false;
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) effect = new TagEffect(TagKind.ColorClose);
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) effect = new TagEffect(TagKind.SizeClose);
            else if (name.Equals("bounce", StringComparison.OrdinalIgnoreCase)) effect = new TagEffect(TagKind.BounceClose);
            else return false;
            return true;
        }

        if (name.Equals("br", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            effect = new TagEffect(TagKind.Break);
            return true;
        }

        if (name.Equals("bounce", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            effect = new TagEffect(TagKind.BounceOpen);
            return true;
        }

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out var color)) return false;
            effect = new TagEffect(TagKind.ColorOpen) { Color = color };
            return true;
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase) || name.Equals("pos", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(value);
            var percent = v.Length > 0 && v[^1] == '%';
            if (percent) v = v[..^1];
            // The invariant culture makes "1.5" read the same under any regional setting. A
            // missing value, NaN or infinity is refused.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number)) return false;
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                // Zero and negative sizes are refused, whereas a position may be either.
                if (number <= 0f) return false;
                effect = new TagEffect(TagKind.SizeOpen) { Number = percent ? number / 100f : number, Absolute = !percent };
            }
            else
            {
                effect = new TagEffect(TagKind.Position) { Number = number, Absolute = !percent };
            }

            return true;
        }

        return false;
    }

    private enum TagKind
    {
        ColorOpen,
        ColorClose,
        SizeOpen,
        SizeClose,
        BounceOpen,
        BounceClose,
        Break,
        Position,
    }

    /// <summary>
    /// Color is set only for ColorOpen, and Number and Absolute only for SizeOpen and Position;
    /// other kinds leave them at their defaults.
    /// </summary>
    private readonly record struct TagEffect(TagKind Kind)
    {
        public Color Color { get; init; }

        public float Number { get; init; }

        public bool Absolute { get; init; }
    }
}
