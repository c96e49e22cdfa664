/*
 * Checks how a Label measures, wraps, sizes, colours and draws its text, with expected numbers
 * taken from the font's own metrics. Every test opens a TestHost first, then builds its label on a
 * fresh canvas through UiKit. Measured properties such as PreferredWidth and ResolvedFontSize are
 * read straight after a change, with no frame in between. What is drawn needs a Step first,
 * because Quads reads the commands the renderer recorded.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class LabelTests
{
    private static readonly Font Font = UiKit.Regular;

    [Fact]
    public void Preferred_sizes_come_from_the_font_metrics()
    {
        using var t = new TestHost();
        var label = UiKit.Text("label", UiKit.Canvas(), 1000, 100, "A", 20);

        // DejaVu Sans: 'A' advances 1401 of 2048 units per em; a line is 1901 + 483 units high.
        Assert.Equal(1401f / 2048 * 20, label.PreferredWidth, 3);
        Assert.Equal((1901f + 483) / 2048 * 20, label.PreferredHeight, 3);
        label.Text = "HHHH";
        // Setting Text must drop the old measurement. Four H's measure exactly four advances,
        // while AV may be kerned, so its expected width comes from the font's own measuring
        // instead of a sum.
        Assert.Equal(4 * Font.Advance('H', 20), label.PreferredWidth, 3);
        label.Text = "AV";
        Assert.Equal(Font.MeasureWidth("AV", 20), label.PreferredWidth, 3);
        label.LineSpacing = 1.5f;
        label.Text = "A\nA";
        // Line spacing stretches the distance between lines but not the first line: 1 + 1.5 = 2.5
        // line heights for two lines.
        Assert.Equal(Font.LineHeight(20) * 2.5f, label.PreferredHeight, 3);
    }

    /// <summary>
    /// At width 60 each word takes its own line, and sixteen letters without a space are broken
    /// into four. With wrapping off the same words stay on one line whatever the width, and a
    /// newline splits the text even where there is ample room.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000, true, 1)]
    [InlineData("one two three", 100, true, 2)]
    [InlineData("one two three", 60, true, 3)]
    [InlineData("one two three", 60, false, 1)]
    [InlineData("abcdefghijklmnop", 60, true, 4)]
    [InlineData("one\ntwo", 1000, true, 2)]
    public void Text_wraps_at_spaces_and_breaks_long_words(string text, float width, bool wrap, int lines)
    {
        using var t = new TestHost();
        var label = UiKit.Text("label", UiKit.Canvas(), width, 500, text, 20);
        label.Wrap = wrap;
        Assert.Equal(lines, label.LineCount);
        // The preferred height follows the number of wrapped lines, not the 500 units the box
        // offers.
        Assert.Equal(TextLayout.Height(Font, 20, 1, lines), label.PreferredHeight, 3);
    }

    [Fact]
    public void Auto_size_picks_the_largest_whole_size_that_fits()
    {
        using var t = new TestHost();
        var label = UiKit.Text("label", UiKit.Canvas(), 300, 80, "Collect every road in the land", 20);
        label.AutoSize = true;
        label.MinFontSize = 10;
        label.MaxFontSize = 60;
        var size = label.ResolvedFontSize;

        // Limits of 11 and 59 keep the answer off both the minimum of 10 and the maximum of 60, so
        // it comes from fitting the text and not from clamping.
        Assert.InRange(size, 11, 59);
        Assert.True(Fits(size));
        // Fitting at size and failing at size + 1 is what makes it the largest whole size.
        Assert.False(Fits(size + 1));

        // The two ends of the range: one letter would fit at more than 60 and stops at the
        // maximum, while 400 w's bottom out at the minimum.
        label.Text = "x";
        Assert.Equal(60, label.ResolvedFontSize);
        label.Text = new string('w', 400);
        Assert.Equal(10, label.ResolvedFontSize);

        // Measures the same text at the fixed size s in an equal box on a canvas of its own, so
        // the label under test is untouched. Comparing the height is enough for text that wraps to
        // the width.
        bool Fits(float s)
        {
            var probe = UiKit.Text("probe", UiKit.Canvas(), 300, 80, "Collect every road in the land", s);
            return probe.PreferredHeight <= 80;
        }
    }

    /// <summary>
    /// The flag longer picks the narrow box, 240 instead of 400. The first two texts fit 400 at
    /// size 34 as they are; the last two need auto size to shrink them into 240.
    /// </summary>
    [Theory]
    [InlineData("Privacy options", false, false)]
    [InlineData("Datenschutzoptionen", false, false)]
    [InlineData("Datenschutzoptionen", true, true)]
    [InlineData("Options de confidentialité", true, true)]
    public void The_laid_out_size_is_the_drawn_text_and_shrink_to_fit_keeps_it_inside(string text, bool longer, bool autoSize)
    {
        using var t = new TestHost();
        var width = longer ? 240 : 400;
        var label = UiKit.Text("label", UiKit.Canvas(), width, 60, text, 34);
        label.Wrap = false;
        label.AutoSize = autoSize;
        (label.MinFontSize, label.MaxFontSize) = (12, 34);

        var size = label.LaidOutSize;

        // Measured at the resolved size, since a shrunk label no longer draws at the 34 it was
        // given.
        Assert.Equal(Font.MeasureWidth(text, label.ResolvedFontSize), size.X, 2);
        Assert.Equal(TextLayout.Height(Font, label.ResolvedFontSize, 1, 1), size.Y, 2);
        Assert.Equal(size.X <= width && size.Y <= 60, autoSize || !longer);
    }

    [Fact]
    public void Colour_tags_tint_their_run_and_bold_runs_use_the_bold_font()
    {
        using var t = new TestHost();
        // The visible letters are a to f, quads 0 to 5. The last tag has no valid colour, so it is
        // drawn literally as 12 more characters, which makes 18 quads.
        var label = UiKit.Text("label", UiKit.Canvas(), 1000, 100, "a<color=#FF0000>b<color=#00FF0080>c</color>d</color><b>e</b>f<color=#XYZ>");
        label.Color = new Color(1, 1, 1, 0.5f);
        label.BoldFont = UiKit.Bold;
        t.Step();

        var glyphs = Quads(t);
        Assert.Equal(6 + "<color=#XYZ>".Length, glyphs.Count);
        Assert.Equal(new Color(1, 1, 1, 0.5f), glyphs[0].Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), glyphs[1].Color);
        // The alpha of a tag multiplies the label's: 0x80 is about 0.5, and times 0.5 gives about
        // 0.25. The next letter, d, is red again because closing the inner tag returns to the
        // outer one.
        Assert.Equal(new Color(0, 1, 0, Color.FromBytes(0, 0, 0, 0x80).A * 0.5f), glyphs[2].Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), glyphs[3].Color);
        // Bold glyphs come from another texture than regular ones, and the letter after the
        // closing tag is back on the first.
        Assert.NotSame(glyphs[0].Texture, glyphs[4].Texture);
        Assert.Same(glyphs[0].Texture, glyphs[5].Texture);
        Assert.Equal(Font.MeasureWidth("abcd", 20) + UiKit.Bold.Advance('e', 20) + Font.MeasureWidth("f<color=#XYZ>", 20), label.PreferredWidth, 2);

        label.BoldFont = null;
        label.Text = "<b>e</b>";
        t.Step();
        // Without a bold font the single letter still gives two quads: the regular glyph is drawn
        // twice.
        Assert.Equal(2, Quads(t).Count);
    }

    [Fact]
    public void An_outline_draws_each_glyph_four_times_shifted_under_the_text_while_it_is_enabled()
    {
        using var t = new TestHost();
        var label = UiKit.Text("label", UiKit.Canvas(), 400, 100, "H", 20);
        var outline = label.SceneObject.AddComponent<Outline>();
        outline.EffectDistance = new Vector2(2, -1);
        outline.EffectColor = new Color(0, 0, 1, 1);
        label.Color = new Color(1, 1, 1, 0.5f);
        t.Step();

        var quads = Quads(t);
        Assert.Equal(5, quads.Count);
        // The four copies come before the text in the command list, which puts them underneath it.
        // Their alpha is the outline's times the label's, 1 * 0.5, so a fading label takes its
        // outline along.
        Assert.All(quads.Take(4), q => Assert.Equal(new Color(0, 0, 1, 0.5f), q.Color));
        Assert.Equal(new Color(1, 1, 1, 0.5f), quads[4].Color);
        var text = quads[4].Transform.Translation;
        // The copies sit at every sign combination of EffectDistance, compared in drawing order.
        // Rounding to three decimals removes the float noise left by subtracting positions.
        Assert.Equal(
            [new Vector2(2, -1), new Vector2(2, 1), new Vector2(-2, 1), new Vector2(-2, -1)],
            quads.Take(4).Select(q => new Vector2(q.Transform.Translation.X - text.X, q.Transform.Translation.Y - text.Y)).Select(v => new Vector2(MathF.Round(v.X, 3), MathF.Round(v.Y, 3))));

        outline.Enabled = false;
        t.Step();
        Assert.Single(Quads(t));
    }

    /// <summary>
    /// The parameter across is the share of the free width left of the line. The last one says
    /// where the block stands in the free height: 100 touches the top of the box, 0 the bottom.
    /// </summary>
    [Theory]
    [InlineData(UiAlignment.TopLeft, 0, 100)]
    [InlineData(UiAlignment.Center, 0.5f, 50)]
    [InlineData(UiAlignment.BottomRight, 1, 0)]
    public void Alignment_places_lines_and_the_block(UiAlignment alignment, float across, float blockTopFromBottom)
    {
        using var t = new TestHost();
        var label = UiKit.Text("label", UiKit.Canvas(), 400, 200, "H", 40);
        label.Alignment = alignment;
        t.Step();

        var glyph = Font.GetGlyph('H', 40);
        var quad = Quads(t)[0];
        var width = Font.Advance('H', 40);
        var lineHeight = Font.Ascent(40) - Font.Descent(40);
        var left = (400 - width) * across;
        // Down from the top of the box by the free height above the block, then by the ascent. For
        // Center a line is about 46.56 high, so 76.72 lies above it, and with an ascent of 37.13
        // the baseline is near 86.15.
        var baseline = 200 - ((200 - lineHeight) * (1 - (blockTopFromBottom / 100))) - Font.Ascent(40);
        // A quad's translation is its centre, hence half the glyph's size on top of its offset
        // from the pen position.
        Assert.Equal(left + glyph.Offset.X + (glyph.Size.X / 2), quad.Transform.Translation.X, 2);
        Assert.Equal(baseline + glyph.Offset.Y + (glyph.Size.Y / 2), quad.Transform.Translation.Y, 2);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit()
    {
        using var t = new TestHost();
        var label = UiKit.Text("label", UiKit.Canvas(), 1000, 50, "A\nB\nC", 20);
        t.Step();
        Assert.Equal(3, Quads(t).Count);
        // A line at size 20 is about 23.3 high: two take 46.6 of the 50 units, a third would need
        // 69.8. Before this the third line is drawn past the box.
        label.VerticalOverflow = TextOverflow.Truncate;
        t.Step();
        Assert.Equal(2, Quads(t).Count);
    }

    [Fact]
    public void A_text_written_from_characters_is_laid_out_again_only_when_it_changes_and_allocates_nothing()
    {
        using var t = new TestHost();
        var label = UiKit.Text("label", UiKit.Canvas(), 1000, 100, "A", 20);
        // One buffer holds three texts, sliced as characters 0 to 4, 5 to 9 and 10 to the end, so
        // that passing them needs no new strings.
        var buffer = "1.50k1.51k<b>12</b>".ToCharArray();
        label.SetText(buffer.AsSpan(0, 5));
        Assert.Equal("1.50k", label.Text);
        Assert.Equal(Font.MeasureWidth("1.50k", 20), label.PreferredWidth, 3);
        // These frames let first-time work, such as drawing new glyphs, allocate before the count
        // starts.
        t.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText(buffer.AsSpan(5, 5));
        t.Step();
        // The same characters again: the repeated write has to be as free of allocation as the one
        // that changed the text. Text itself is not read until the count is taken, since producing
        // a string could allocate.
        label.SetText(buffer.AsSpan(5, 5));
        t.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("1.51k", label.Text);
        // Repeated reads give back one string instance, not a new one each time.
        Assert.Same(label.Text, label.Text);
        label.SetText(buffer.AsSpan(10));
        // Tags in a character span are parsed as in a string. No bold font is set, so the bold
        // digits keep the regular font's widths, here to one decimal.
        Assert.Equal(Font.MeasureWidth("12", 20), label.PreferredWidth, 1);
        label.Text = "a text longer than any written before it";
        Assert.Equal("a text longer than any written before it", label.Text);
        label.SetText([]);
        Assert.Equal(string.Empty, label.Text);
    }

    /// <summary>
    /// Quads of the latest frame in drawing order, other kinds of command left out. The recording
    /// does not pile up over frames, so a test that steps twice counts the second frame alone.
    /// </summary>
    private static List<DrawCommand> Quads(TestHost t)
    {
        var r = (RecordingRenderer)t.Host.Renderer;
        return r.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Quad).ToList();
    }
}
