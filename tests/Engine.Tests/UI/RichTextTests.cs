/*
 * Checks how marked-up text becomes styled runs, what is left visible once tags are stripped, and
 * how hex colours are read. Describe writes a parsed run list as one line, so an expected result
 * is a plain string that shows text, breaks, positions and styles together. The calls are static
 * and need no canvas or running engine, hence no fixture.
 */
namespace VoxelVolley.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Shows a style only where it departs from the default, so plain text prints bare. An absolute
    /// size is printed in preference to a scale, and a scale of 1 is left out. Spaces belonging to
    /// a run are kept, which is why some expected strings have two before a bar. Numbers use the
    /// invariant culture so the decimal point does not vary by machine.
    /// </summary>
    private static string Describe(IEnumerable<TextRun> runs) => string.Join(" | ", runs.Select(r => r.Kind switch
    {
        TextRunKind.LineBreak => "BR",
        TextRunKind.Position => "POS " + r.Position.ToString(System.Globalization.CultureInfo.InvariantCulture) + (r.PositionIsPercent ? "%" : string.Empty),
        _ => r.Text + (r.Style.Color is { } c ? " " + c.ToHtml(withAlpha: true) : string.Empty)
            + (r.Style.AbsoluteSize is { } a ? " size " + a.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : r.Style.SizeScale != 1f ? " x" + r.Style.SizeScale.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty)
            + (r.Style.Bounce ? " bounce" : string.Empty),
    }));

    /// <summary>
    /// Sizes in percent become a scale (55% gives x0.55) and plain numbers an absolute size.
    /// Positions have no closing tag. In the nested case, closing the inner colour brings the outer
    /// white back for C, while the bounce ends separately.
    /// </summary>
    [Theory]
    [InlineData("Keep your <color=#FFDF00>win streak</color> alive", "Keep your  | win streak #FFDF00FF |  alive")]
    [InlineData("<color=#FF000080>half</color>", "half #FF000080")]
    [InlineData("<color=#0F0>short</color>", "short #00FF00FF")]
    [InlineData("You have <color=orange>5m</color> left", "You have  | 5m #FF8000FF |  left")]
    [InlineData("PLAY\n<size=55%><color=#FFE900>Level 3</color></size>", "PLAY | BR | Level 3 #FFE900FF x0.55")]
    [InlineData("<size=30>big</size>small", "big size 30 | small")]
    [InlineData("<pos=0>Blasters<pos=240>Firerate<pos=50%>Half", "POS 0 | Blasters | POS 240 | Firerate | POS 50% | Half")]
    [InlineData("a<br>b\nc", "a | BR | b | BR | c")]
    [InlineData("<bounce>LOADING</bounce>", "LOADING bounce")]
    [InlineData("<color=#FFF><bounce>A<color=#000>B</color></bounce>C", "A #FFFFFFFF bounce | B #000000FF bounce | C #FFFFFFFF")]
    public void Tags_become_styled_runs(string text, string expected) => Assert.Equal(expected, Describe(RichTextParser.Parse(text)));

    /// <summary>
    /// An opener that is refused stays as text and opens nothing, so its closer is a stray one and
    /// vanishes. The unsupported b tag keeps both halves, since neither is recognised.
    /// </summary>
    [Theory]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("<color=#GGGGGG>x</color>", "<color=#GGGGGG>x")]
    [InlineData("<size=-5>x</size>", "<size=-5>x")]
    [InlineData("</color>stray", "stray")]
    [InlineData("<color=red>unclosed", "unclosed")]
    public void Unknown_or_malformed_tags_show_as_written_and_stray_closers_vanish(string text, string visible) =>
        Assert.Equal(visible, RichTextParser.StripTags(text));

    [Fact]
    public void Without_rich_text_only_line_breaks_are_recognised()
    {
        // The newline still splits the text into runs while the colour tag passes through as
        // ordinary characters.
        var runs = RichTextParser.Parse("<color=red>x</color>\ny", richText: false);
        Assert.Equal("<color=red>x</color> | BR | y", Describe(runs));
    }

    /// <summary>
    /// The leading # is optional, outer spaces are trimmed and letter case is ignored. The space
    /// inside "# FFFFF" must be refused even though the string is as long as a valid six-digit
    /// form. A null expectation means that parsing must fail.
    /// </summary>
    [Theory]
    [InlineData("#FFDF00", "#FFDF00FF")]
    [InlineData("ff000080", "#FF000080")]
    [InlineData(" #0F0 ", "#00FF00FF")]
    [InlineData("# FFFFF", null)]
    [InlineData("#GGG", null)]
    [InlineData("#12345", null)]
    public void Html_colours_read_the_same_hex_forms_as_colour_tags(string text, string? expected)
    {
        var parsed = Color.TryParseHtml(text, out var color);
        Assert.Equal(expected is not null, parsed);
        if (expected is not null) Assert.Equal(expected, color.ToHtml(withAlpha: true));
    }
}
