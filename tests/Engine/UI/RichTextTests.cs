using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Writes each run as its text, an equals sign and its colour, joined by bars. The slice drops
    /// the first character of the hex form, so the expected strings carry only the eight digits.
    /// </summary>
    static string Describe(string text, List<TextRun> runs) =>
        string.Join("|", runs.Select(r => text.Substring(r.Start, r.Length) + "=" + r.Color.ToHex()[1..]));

    /// <summary>
    /// Colours nest: a closing tag returns to the colour before it, so red, green, close gives red
    /// again. A closing tag with nothing open is swallowed, six digits mean full alpha, and a tag
    /// with no text after it makes no run.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain=FFFFFFFF")]
    [InlineData("1,000<#FF0000FF>K", "1,000=FFFFFFFF|K=FF0000FF")]
    [InlineData("a<#00FF00>b</color>c", "a=FFFFFFFF|b=00FF00FF|c=FFFFFFFF")]
    [InlineData("<color=#0000FF80>x", "x=0000FF80")]
    [InlineData("<COLOR=#0000ff>x</Color>y", "x=0000FFFF|y=FFFFFFFF")]
    [InlineData("<#FF0000>r<#00FF00>g</color>r</color>w", "r=FF0000FF|g=00FF00FF|r=FF0000FF|w=FFFFFFFF")]
    [InlineData("</color>x", "x=FFFFFFFF")]
    [InlineData("abc<#FF0000>", "abc=FFFFFFFF")]
    [InlineData("<#FF0000><#00FF00>x", "x=00FF00FF")]
    // Unknown or malformed tags are shown as they are.
    [InlineData("<b>bold</b>", "<b>bold</b>=FFFFFFFF")]
    [InlineData("<#FF00>x", "<#FF00>x=FFFFFFFF")]
    [InlineData("<#GG0000>x", "<#GG0000>x=FFFFFFFF")]
    [InlineData("<#FF0000FF0>x", "<#FF0000FF0>x=FFFFFFFF")]
    [InlineData("<color=FF0000>x", "<color=FF0000>x=FFFFFFFF")]
    [InlineData("<#FF0000 x", "<#FF0000 x=FFFFFFFF")]
    [InlineData("a<", "a<=FFFFFFFF")]
    [InlineData("5 < 6 <#00FF00>ok", "5 < 6 =FFFFFFFF|ok=00FF00FF")]
    public void Colour_tags_split_the_text_into_runs(string text, string expected)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(text, Color.White, runs);
        Assert.Equal(expected, Describe(text, runs));
    }

    [Fact]
    public void A_tag_keeps_the_alpha_of_the_text_so_fades_reach_it()
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse("a<#FF0000FF>b", Color.White.WithAlpha(0.5f), runs);
        // The tag itself asks for full alpha, so 0.5 can only come from the text's own colour.
        Assert.Equal(0.5f, runs[1].Color.A, 3);
    }

    [Fact]
    public void Tags_are_shown_as_text_when_rich_text_is_off()
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse("a<#FF0000>b", Color.White, runs, richText: false);
        Assert.Equal("a<#FF0000>b=FFFFFFFF", Describe("a<#FF0000>b", runs));
    }

    /// <summary>
    /// Joins segments of a line with a plus and lines with a slash. A line without segments still
    /// counts, so a final line break shows as a slash at the end.
    /// </summary>
    static string Lines(string text, TextLayout layout) =>
        string.Join("/", Enumerable.Range(0, layout.LineCount).Select(l =>
            string.Join("+", layout.Segments.Where(s => s.Line == l).Select(s => text.Substring(s.Start, s.Length)))));

    [Fact]
    public void A_tag_inside_a_word_neither_breaks_it_nor_counts_towards_its_width_and_its_colour_runs_across_the_wrap()
    {
        // 10-point glyphs are 5.5 wide; "Cost 1,000K" (11 shown characters, 60.5) fits 70, with the tag it would not.
        const string text = "Cost 1,000<#FF0000FF>K today";
        var runs = new List<TextRun>();
        RichTextParser.Parse(text, Color.White, runs);
        var layout = new TextLayout();
        layout.Build(text, runs, 10f, null, TextAnchor.UpperLeft, true, 1f, new Vector2(70, 100), ApproximateTextMeasurer.Instance);

        // Adding " today" would make 17 characters, 93.5 wide, so the line breaks there and the
        // space is dropped. The plus marks the change of colour, not a break.
        Assert.Equal("Cost 1,000+K/today", Lines(text, layout));
        var k = layout.Segments[1];
        Assert.Equal(Color.Red, k.Color);
        // Ten glyphs of 5.5 stand before the K, and the tag between them adds nothing.
        Assert.Equal(55f, k.X, 3);
        var today = layout.Segments[2];
        Assert.Equal(Color.Red, today.Color);
        Assert.Equal((0f, 12f), (today.X, today.Top));
    }

    [Theory]
    [InlineData("one two three", 35f, "one/two/three")]
    [InlineData("one two three", 40f, "one two/three")]
    [InlineData("abcdefghij", 30f, "abcde/fghij")]
    [InlineData("a\nb\n", 100f, "a/b/")]
    [InlineData("one two", 0f, "one two")]
    public void Lines_wrap_at_spaces_and_break_long_words(string text, float width, string expected)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(text, Color.White, runs);
        var layout = new TextLayout();
        // "one two" is 38.5 wide, so it fits 40 but not 35. A word of ten letters in 30 is cut
        // after five, at 27.5. A width of zero turns wrapping off instead of breaking at each
        // letter.
        layout.Build(text, runs, 10f, null, TextAnchor.UpperLeft, true, 1f, new Vector2(width, 100), ApproximateTextMeasurer.Instance);
        Assert.Equal(expected, Lines(text, layout));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 44.5f, 19f)]
    [InlineData(TextAnchor.LowerRight, 89f, 38f)]
    public void Alignment_places_the_lines_in_the_box(TextAnchor alignment, float x, float top)
    {
        using var ui = new UiFixture();
        var text = new SceneObject("Label").AddComponent<Text>();
        text.RectTransform.SizeDelta = new Vector2(100, 50);
        text.FontSize = 10f;
        text.Alignment = alignment;
        text.Value = "ab";
        // The text is 11 wide and 12 high in a box of 100 by 50, which leaves 89 and 38 to spare.
        // Centring takes half of each, 44.5 and 19.
        var segment = Assert.Single(text.Layout.Segments);
        Assert.Equal(x, segment.X, 3);
        Assert.Equal(top, segment.Top, 3);
    }
}

/// <summary>
/// Covers the two ways of setting a Text, by string through Value and by characters through
/// SetChars, which have to agree in what they read back and show.
/// </summary>
public class TextCharsTests
{
    static Text Label()
    {
        var text = new SceneObject("Label").AddComponent<Text>();
        text.RectTransform.SizeDelta = new Vector2(200, 50);
        text.FontSize = 10f;
        return text;
    }

    /// <summary>
    /// Cuts the segments out of Chars, so it fails if the layout is stale against the buffer as
    /// well as when the characters are wrong.
    /// </summary>
    static string Shown(Text t) => string.Concat(t.Layout.Segments.Select(s => t.Chars.Slice(s.Start, s.Length).ToString()));

    [Fact]
    public void Characters_set_into_the_buffer_read_back_lay_out_and_colour_like_the_same_string()
    {
        using var ui = new UiFixture();
        var t = Label();
        t.Value = "$1";
        Assert.Equal("$1", Shown(t));
        t.SetChars("$1,000<#FF0000>K");
        Assert.Equal("$1,000K", Shown(t));
        Assert.Equal("$1,000<#FF0000>K", t.Value);
        Assert.Equal(2, t.Runs.Count);
        // A shorter text after a longer one: the characters left over in the buffer must not show
        // or read back.
        t.SetChars("$9");
        Assert.Equal("$9", Shown(t));
        Assert.Equal("$9", t.Value);
        t.Value = "done";
        Assert.Equal("done", Shown(t));
        Assert.Equal("done", t.Chars.ToString());
        t.SetChars("a much longer text than the buffer held before");
        Assert.Equal("a much longer text than the buffer held before", t.Value);
    }

    [Fact]
    public void A_copy_of_a_text_set_by_characters_shows_the_same_and_keeps_its_own_buffer()
    {
        using var ui = new UiFixture();
        var t = Label();
        t.SetChars("$42");
        var copy = ObjectCopier.Instantiate(t.SceneObject).GetComponent<Text>()!;
        // The source changes only after the copy is made, so a shared buffer would show as $43 in
        // the copy.
        t.SetChars("$43");
        Assert.Equal("$42", copy.Value);
        Assert.Equal("$42", Shown(copy));
        Assert.Equal("$43", Shown(t));
    }

    [Fact]
    public void Counting_through_values_in_the_buffer_makes_no_strings_once_it_has_grown()
    {
        using var ui = new UiFixture();
        var t = Label();
        Span<char> chars = stackalloc char[8];
        // Has the same five characters as the values in the loop, so the buffer and the layout
        // grow to full size before the count starts.
        t.SetChars("$0000");
        _ = t.Layout;
        // Counts this thread's allocations only, so tests running on other threads don't disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1000; i < 1200; i++)
        {
            chars[0] = '$';
            i.TryFormat(chars[1..], out int n);
            // n counts the digits alone, so one is added for the dollar sign: four digits give a
            // slice of five.
            t.SetChars(chars[..(n + 1)]);
            // Reading the layout inside the loop puts its rebuilding under the zero-allocation
            // check too.
            _ = t.Layout;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
