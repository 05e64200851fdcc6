/*
 * Checks how rich text becomes runs and how runs become placed characters. The parser test
 * flattens runs into a short string, while the layout tests set properties on a TextMesh and read
 * characters back by index. Font size is 1 there, so positions read as fractions of the size, with
 * 0.55 per character under the default metrics. Font metrics are a process-wide static, so a test
 * that swaps them restores the old ones in a finally block.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

public class TextTests : EngineTest
{
    static string Describe(IEnumerable<TextRun> runs) => string.Join("|", runs.Select(r =>
        r.kind == TextRunKind.Sprite ? $"[{r.spriteName}{(r.spriteColor is { } c ? $" a={c.a}" : "")}]{(r.link >= 0 ? $"@{r.link}" : "")}"
        : $"{r.text}{(r.link >= 0 ? $"@{r.link}" : "")}"));

    [Theory]
    [InlineData("plain", "plain", "")]
    [InlineData("+5 <sprite name=\"points\">", "+5 |[points]", "")]
    [InlineData("x1.5 <sprite name=\"points\" color=#00000000>", "x1.5 |[points a=0]", "")]
    [InlineData("<sprite name=cup>3", "[cup]|3", "")]
    [InlineData("<sprite name='google_play_icon'> Sign in", "[google_play_icon]| Sign in", "")]
    [InlineData("Art by <link=\"https://a.example\">Ann</link> and <link=b>Bo <sprite name=\"x\"></link>!", "Art by |Ann@0| and |Bo @1|[x]@1|!", "https://a.example,b")]
    [InlineData("a < b > c", "a < b > c", "")]                 // not markup
    [InlineData("<sprite>x", "<sprite>x", "")]                 // a sprite without a name is shown as written
    [InlineData("<b>bold</b>", "<b>bold</b>", "")]             // other tags are shown as written
    [InlineData("open <", "open <", "")]
    [InlineData("", "", "")]
    public void Markup_is_parsed_into_runs(string source, string expected, string links)
    {
        var ids = new List<string>();
        var runs = new List<TextRun>();
        RichText.Parse(source, runs, ids);
        Assert.Equal(expected, Describe(runs));
        Assert.Equal(links, string.Join(",", ids));
    }

    [Fact]
    public void Characters_are_laid_out_with_the_metrics_and_an_icon_counts_as_one()
    {
        var t = new GameObject("t").AddComponent<TextMesh>();
        t.fontSize = 1;
        t.alignment = TextAlign.Left;
        // Counts as a, b, space and icon. The space is not visible but still takes an index, which
        // is why the icon is character 3.
        t.text = "ab <sprite name=\"points\">";
        Assert.Equal(4, t.characterCount);
        var a = t.GetCharacter(0);
        var b = t.GetCharacter(1);
        Assert.Equal(0f, a.origin.X, 5);
        Assert.Equal(0.55f, b.origin.X, 5);
        Assert.False(t.GetCharacter(2).isVisible);
        Assert.Equal("points", t.GetCharacter(3).spriteName);
        // the last character's centre lies between its edges
        var last = t.GetCharacter(3);
        Near((last.bottomLeft + last.topRight) / 2, t.lastCharacterCenter);
        Assert.True(t.lastCharacterCenter.X > b.topRight.X);
    }

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, -1.1f)]
    [InlineData(TextAlign.Right, -2.2f)]
    public void World_text_aligns_around_its_origin(TextAlign align, float firstX)
    {
        var t = new GameObject("t").AddComponent<TextMesh>();
        t.fontSize = 1;
        t.alignment = align;
        t.text = "abcd";
        Assert.Equal(firstX, t.GetCharacter(0).origin.X, 4);
        // the capitals are centred on the origin vertically by default
        var c = t.GetCharacter(0);
        Assert.Equal(0f, (c.origin.Y + c.topRight.Y) / 2, 4);
    }

    [Theory]
    [InlineData(VerticalAlign.Top)]
    [InlineData(VerticalAlign.Middle)]
    [InlineData(VerticalAlign.Bottom)]
    public void A_line_keeps_its_capitals_in_its_middle_and_its_ascenders_and_descenders_inside_it(VerticalAlign align)
    {
        // the metrics of a common system font: capitals 0.63 of the line, the baseline 0.8 of it down from its top
        var saved = TextMetrics.current;
        TextMetrics.current = new Font();
        try
        {
            var t = new GameObject("t").AddComponent<TextMesh>();
            t.fontSize = 1;
            t.verticalAlignment = align;
            t.wrapWidth = 10;
            // The box runs from 2 to 3.2 and is exactly one line high. With no spare height, all
            // three alignments must put the line in the same place, with its middle at 2.6.
            t.block.box = new Rect(-5, 2, 10, 1.2f);
            t.text = "Hg";
            var c = t.GetCharacter(0);
            Assert.Equal(2.6f, (c.origin.Y + c.topRight.Y) / 2, 4);
            // where the font itself would put the baseline, within a hundredth of the size
            Assert.InRange(c.origin.Y - (3.2f - 0.8f * 1.2f), -0.02f, 0.02f);
        }
        finally
        {
            TextMetrics.current = saved;
        }
    }

    [Fact]
    public void A_centred_block_of_lines_keeps_its_capitals_in_the_middle_of_its_box()
    {
        var t = new GameObject("t").AddComponent<TextMesh>();
        t.fontSize = 1;
        // Four characters (2.2) fit this width and each line has three, so the line breaks come
        // from the newlines alone.
        t.wrapWidth = 2.3f;
        t.text = "aaa\nbbb\nccc";
        var first = t.GetCharacter(0);
        var last = t.GetCharacter(t.characterCount - 1);
        // The top of the first line's capitals and the baseline of the last line must be equally
        // far from 0, whatever the line height is.
        Assert.Equal(0f, (first.topRight.Y + last.origin.Y) / 2, 4);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_newlines_start_lines()
    {
        var t = new GameObject("t").AddComponent<TextMesh>();
        t.fontSize = 1;
        t.wrapWidth = 2.3f; // four characters of 0.55
        t.text = "aaa bbb\ncc";
        Assert.Equal(3, t.block.lineCount);
        var chars = t.block.characters;
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 1, 2, 2], chars.Select(c => c.line));
        Assert.Equal(chars[0].origin.X, chars[4].origin.X, 4); // "bbb" starts where "aaa" did
        Assert.True(chars[4].origin.Y < chars[0].origin.Y);
    }

    [Fact]
    public void The_link_under_a_point_and_per_character_colours()
    {
        var go = new GameObject("credits");
        // Moving the object makes local and world positions differ, so the hit test fails unless
        // the world point is brought into the text's own space.
        go.transform.localPosition = new Vector3(10, 0, 0);
        var t = go.AddComponent<TextMesh>();
        t.fontSize = 1;
        t.text = "by <link=\"https://x.example\">Ann</link> ok";
        var link = Assert.Single(t.links);
        // "by " takes characters 0 to 2, so the link starts at 3 and covers 3 to 5; the markup
        // itself has no index.
        Assert.Equal(new TextLink("https://x.example", 3, 3), link);
        var n = t.GetCharacter(4);
        var centre = (n.bottomLeft + n.topRight) / 2 + new Vector2(10, 0);
        Assert.Equal(0, t.FindLinkAtWorldPoint(centre));
        Assert.Equal(-1, t.FindLinkAtWorldPoint(new Vector2(10, 0) + (t.GetCharacter(0).bottomLeft + t.GetCharacter(0).topRight) / 2));

        t.color = Color.white;
        // The base colour is set first, then overridden for characters 3 to 5. Character 0 lies
        // outside the link and goes on showing the base colour.
        for (var i = link.firstCharacter; i < link.firstCharacter + link.length; i++) t.SetCharacterColor(i, Color.red);
        Assert.Equal(Color.red, t.GetCharacterColor(4));
        Assert.Equal(Color.white, t.GetCharacterColor(0));
        t.text = "new";
        Assert.Equal(Color.white, t.GetCharacterColor(0));
    }

    [Fact]
    public void Changing_the_font_metrics_lays_texts_out_again()
    {
        var t = new GameObject("t").AddComponent<TextMesh>();
        t.fontSize = 1;
        t.text = "ab";
        var before = t.GetCharacter(1).origin.X;
        Assert.Equal(0.55f, before, 4);
        // the metrics are process-wide: a wider font moves the second character
        var wide = new Wide();
        var saved = TextMetrics.current;
        // Nothing on the text is touched after the swap, so the next GetCharacter has to notice
        // the new metrics by itself instead of returning the earlier layout.
        TextMetrics.current = wide;
        try
        {
            Assert.Equal(1f, t.GetCharacter(1).origin.X, 4);
        }
        finally
        {
            TextMetrics.current = saved;
        }
    }

    /// <summary>
    /// The ascent is 0.75 / 1.2 = 0.625 of the line. With capitals centred on 2.6, the baseline
    /// lands at 2.6 - 0.375 = 2.225, which is 0.015 below the font's own 2.24 and inside the
    /// tolerance.
    /// </summary>
    sealed class Font : IFontMetrics
    {
        public float Advance(char c, float fontSize) => 0.6f * fontSize;
        public float LineHeight(float fontSize) => 1.2f * fontSize;
        public float Ascent(float fontSize) => 0.75f * fontSize;
    }

    /// <summary>
    /// One character advances by the full font size, so the second one starts at 1 instead of 0.55.
    /// </summary>
    sealed class Wide : IFontMetrics
    {
        public float Advance(char c, float fontSize) => fontSize;
        public float LineHeight(float fontSize) => 1.2f * fontSize;
        public float Ascent(float fontSize) => 0.8f * fontSize;
    }
}
