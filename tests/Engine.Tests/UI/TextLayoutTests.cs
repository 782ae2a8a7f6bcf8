using System.Numerics;
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.UI;

public sealed class TextLayoutTests : UiFixture
{
    // The headless font: every character 0.5 × size wide, lines 1.2 × size apart.
    private Text Label(float width, float height, string value, float size = 20f)
    {
        var canvas = MakeCanvas();
        var rt = Box("Label", canvas.Transform, width, height);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Value = value;
        return text;
    }

    [Fact]
    public void Words_wrap_at_spaces_and_long_words_break_inside()
    {
        // 100 wide holds 10 characters of size 20.
        var text = Label(100f, 500f, "the quick brown fox jumps");
        // The second line starts at "brown" because "the quick brown" needs 15 characters and the
        // line holds 10. The space at a break belongs to neither line.
        Assert.Equal("the quick\nbrown fox\njumps", text.Layout.VisibleText);
        Assert.True(text.Layout.Fits);
        text.Value = "abcdefghijklmnop";
        Assert.Equal("abcdefghij\nklmnop", text.Layout.VisibleText);
        // Breaking inside a word counts as not fitting even though the height has plenty of room,
        // which matters to best fit.
        Assert.False(text.Layout.Fits);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal("abcdefghijklmnop", text.Layout.VisibleText);
    }

    /// <summary>
    /// Indices count UTF-16 units of the source, tags included. "hello world" is 11 characters and
    /// wraps, so the space at 5 has no glyph. The emoji takes units 1 and 2, so b is at 3. In the
    /// rich text the opening tag is 11 long, the closing tag fills 13 to 20 and the break 21 to 24,
    /// which leaves c at 25.
    /// </summary>
    public static TheoryData<string, bool, int[]> SourceIndices => new()
    {
        { "hello world", false, new[] { 0, 1, 2, 3, 4, 6, 7, 8, 9, 10 } },
        { "a\U0001F600b", false, new[] { 0, 1, 3 } },
        { "a\r\nb", false, new[] { 0, 3 } },
        { "<color=red>ab</color><br>c", true, new[] { 11, 12, 25 } },
    };

    [Theory]
    [MemberData(nameof(SourceIndices))]
    public void Each_glyph_knows_where_it_starts_in_the_source_text(string value, bool richText, int[] expected)
    {
        var text = Label(100f, 500f, value);
        text.RichText = richText;
        Assert.Equal(expected, text.Layout.Glyphs.Select(g => g.SourceIndex));
    }

    /// <summary>
    /// The box runs from -50 to 50 on both axes and the baseline lies 18 below the top of its line.
    /// Centred, the line's top is at 12 and its left at -30. At the lower right its top is at -50 +
    /// 24 and its left at 50 - 60 = -10.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 50f - 18f)]
    [InlineData(TextAnchor.MiddleCenter, -30f, 12f - 18f)]
    [InlineData(TextAnchor.LowerRight, -10f, -50f + 24f - 18f)]
    public void Alignment_places_lines_in_the_rectangle(TextAnchor alignment, float firstX, float baselineY)
    {
        // "abcdef" is 60 wide and 24 high in a 100 x 100 box centred on the origin.
        var text = Label(100f, 100f, "abcdef");
        text.Alignment = alignment;
        var g = text.Layout.Glyphs[0];
        Assert.Equal(firstX, g.Baseline.X, 3);
        Assert.Equal(baselineY, g.Baseline.Y, 3);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_and_best_fit_picks_the_largest_size_that_does()
    {
        var text = Label(100f, 50f, "one two three four five six");
        // The text wraps to "one two", "three four" and "five six". Three lines need 72 and the
        // box has 50, so the third is dropped.
        Assert.Equal(2, text.Layout.Lines.Count);
        Assert.False(text.Layout.Fits);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, text.Layout.Lines.Count);

        text.VerticalOverflow = VerticalWrapMode.Truncate;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 6f;
        text.ResizeTextMaxSize = 60f;
        var layout = text.Layout;
        Assert.True(layout.Fits);
        // Wrapping replaces spaces with line breaks, so turning them back shows that best fit
        // dropped no word.
        Assert.Equal("one two three four five six", layout.VisibleText.Replace('\n', ' '));
        // One point larger no longer fits.
        var bigger = TextLayout.Build(text.Runs, new TextSettings(layout.FontSize + 1f, FontStyle.Normal, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate, 1f, Color.White, true), text.RectTransform.Rect, FixedWidthFontMetrics.Default);
        Assert.False(bigger.Fits);
    }

    [Fact]
    public void Rich_text_sizes_colours_and_positions_shape_the_layout()
    {
        var text = Label(1000f, 400f, "<pos=240>x<size=50%><color=#FF0000>ab</color></size>\nc");
        text.Color = new Color(1f, 1f, 1f, 0.5f);
        var glyphs = text.Layout.Glyphs;
        // The pos tag counts from the left edge of the box, which is at -500.
        Assert.Equal(-500f + 240f, glyphs[0].Baseline.X, 3);
        Assert.Equal(10f, glyphs[1].Size, 3);
        // The x before it keeps size 20 and so advances by 10. The halved size applies from the a
        // onwards.
        Assert.Equal(glyphs[0].Baseline.X + 10f, glyphs[1].Baseline.X, 3);
        // The tag replaces the colour but the label's own alpha still applies, so fading a label
        // fades its coloured parts too.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), glyphs[1].Color);
        Assert.Equal(2, text.Layout.Lines.Count);
        Assert.Equal(text.Layout.Lines[0].Baseline - 24f, text.Layout.Lines[1].Baseline, 3);
    }

    [Fact]
    public void Bouncing_characters_hop_in_a_wave_and_plain_ones_stay()
    {
        var text = Label(400f, 100f, "<bounce>ab</bounce>c");
        var g = text.Layout.Glyphs;
        Assert.Equal(0, g[0].BounceIndex);
        Assert.Equal(1, g[1].BounceIndex);
        Assert.Equal(-1, g[2].BounceIndex);
        // A quarter of a period in, the first bouncing character is at the top of its hop. The
        // amplitude is a fraction of the font size, hence the factor of 20.
        var quarter = 0.25f / text.BounceFrequency;
        Assert.Equal(text.BounceAmplitude * 20f, text.GetBounceOffset(g[0], quarter).Y, 3);
        Assert.True(text.GetBounceOffset(g[1], quarter).Y < text.GetBounceOffset(g[0], quarter).Y);
        Assert.Equal(Vector2.Zero, text.GetBounceOffset(g[2], quarter));
    }

    [Fact]
    public void Numbers_are_written_in_the_invariant_culture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma and groups with dots, so formatting by the current culture
        // would give "1,5 12.345".
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var text = Label(400f, 100f, string.Empty);
            text.SetText("{0:0.0} {1:N0}", 1.5, 12345);
            Assert.Equal("1.5 12,345", text.Value);
            text.SetNumber(-2500);
            Assert.Equal("-2500", text.Value);
        }
        finally
        {
            // The culture outlives the test on this thread, so it is put back even when an
            // assertion throws.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_label_in_a_fitter_takes_its_preferred_size()
    {
        var text = Label(10f, 10f, "abcd\nab");
        var fitter = text.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        Ui.UpdateCanvases();
        // The widest line has 4 characters, giving 40, and two lines give 48. The 10 x 10 box the
        // label started with must not limit either.
        Assert.Equal(new Vector2(40f, 48f), text.RectTransform.Rect.Size);
    }

    [Fact]
    public void Preferred_sizes_follow_the_text_the_size_the_width_and_the_font()
    {
        // Preferred width ignores wrapping (9 characters, 90), while preferred height depends on
        // the current width: 40 holds one word per line, so two lines, 48. The steps below change
        // one input at a time, so a size kept from before a change would show.
        var text = Label(40f, 10f, "abcd abcd");
        Assert.Equal(90f, text.PreferredWidth);
        Assert.Equal(48f, text.PreferredHeight);

        text.Value = "abcd abcd abcd";
        Assert.Equal(140f, text.PreferredWidth);
        Assert.Equal(72f, text.PreferredHeight);

        text.FontSize = 10f;
        Assert.Equal(70f, text.PreferredWidth);
        Assert.Equal(36f, text.PreferredHeight);

        text.RectTransform.SizeDelta = new Vector2(100f, 10f);
        // At size 10 the text is 70 wide, so the wider box takes it on one line of 12.
        Assert.Equal(12f, text.PreferredHeight);

        // Doubling the advance makes each character 10 wide. The 14 characters no longer fit in
        // 100 and wrap to two lines of 12.
        Ui.FontMetrics = new FixedWidthFontMetrics(advanceFactor: 1f);
        Assert.Equal(140f, text.PreferredWidth);
        Assert.Equal(24f, text.PreferredHeight);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_whose_number_changes_is_laid_out_again_in_place_without_allocating(bool bestFit)
    {
        var text = Label(200f, 60f, "25");
        text.ResizeTextForBestFit = bestFit;
        string[] counts = ["24", "7", "13 left", "100"];
        void CountDown()
        {
            foreach (var count in counts)
            {
                text.Value = count;
                _ = text.Layout;
                _ = text.PreferredWidth;
            }
        }

        // A first pass lets the label grow its buffers and build what it keeps, so the measurement
        // below sees only the repeated work.
        CountDown();
        var layout = text.Layout;

        Assert.Equal(0, Allocations.LeastOf(CountDown));
        // The same layout object is refilled in place, so code that holds on to Layout sees its
        // contents change with the text.
        Assert.Same(layout, text.Layout);
        text.Value = "9 to go";
        Assert.Equal("9 to go", text.Layout.VisibleText);
        // Spaces within a line have glyphs of their own, so "9 to go" counts 7.
        Assert.Equal(7, text.Layout.Glyphs.Count);
    }
}
