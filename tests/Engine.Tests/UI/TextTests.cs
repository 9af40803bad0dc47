/*
 * Covers rich text parsing, line layout, and the Text component that shows the result. The parsing
 * tests run RichText.Parse into a list of styled characters and read back text and style. The
 * layout tests call TextLayout with an object from Settings and read lines back through Line; two
 * of them sweep the width so that breaks fall at many places. The last two tests step a headless
 * world, and one of them holds the component's glyphs to those of a direct layout.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;
using TileBlast.Engine.Tests.Support;
using TileBlast.Engine.UI;

namespace TileBlast.Engine.Tests.UI;

public sealed class TextTests
{
    /// <summary>
    /// ConvertFromUtf32 gives two chars for a codepoint above U+FFFF, so the emoji compares equal
    /// to the source string.
    /// </summary>
    private static string Visible(List<StyledChar> chars) => string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint)));

    /// <summary>
    /// The first string is the markup and the second what must show. A tag whose value cannot be
    /// read stays as text together with its closing tag, since it never opened.
    /// </summary>
    public static TheoryData<string, string> Markup => new()
    {
        { "plain", "plain" },
        { "<b>bold</b> and <color=#FF0000>red <size=40>big</size></color>", "bold and red big" },
        { "a <unknown>tag</unknown> stays", "a <unknown>tag</unknown> stays" },
        { "<color=notacolour>x</color>", "<color=notacolour>x</color>" },
        { "stray </b> close", "stray </b> close" },
        { "1 < 2 > 0 & <b", "1 < 2 > 0 & <b" },
        { "&lt;b&gt; is escaped", "<b> is escaped" },
        { "emoji 😀 <i>ok</i>", "emoji 😀 ok" },
    };

    [Theory, MemberData(nameof(Markup))]
    public void Rich_text_shows_known_tags_as_style_and_anything_else_as_text(string text, string visible)
    {
        var chars = new List<StyledChar>();
        RichText.Parse(text, 20, Color.White, false, false, chars);
        Assert.Equal(visible, Visible(chars));
    }

    [Fact]
    public void Nested_tags_style_the_characters_inside_them_and_close_in_order()
    {
        var chars = new List<StyledChar>();
        RichText.Parse("a<color=#00FF0080>b<b>c<color=red>d</color>e</b></color><size=7>f</size>", 20, Color.White, false, false, chars);
        var by = chars.ToDictionary(c => (char)c.Codepoint);
        Assert.False(by['a'].HasColor);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), by['b'].Color);
        Assert.True(by['c'].Bold && !by['b'].Bold && !by['f'].Bold);
        Assert.Equal(Color.FromBytes(255, 0, 0), by['d'].Color);
        // Closing red brings back the green around it, not the base colour, while the bold opened
        // outside red stays on.
        Assert.Equal(by['b'].Color, by['e'].Color);
        Assert.True(by['e'].Bold);
        Assert.Equal(7, by['f'].Size);
        Assert.Equal(20, by['e'].Size);
    }

    [Theory]
    [InlineData("<color=#FF0000>hacked</color> & <b>more</b>")]
    [InlineData("&lt; already looks escaped")]
    [InlineData("")]
    public void Escaped_text_shows_exactly_as_written(string untrusted)
    {
        var chars = new List<StyledChar>();
        // The text sits inside a real bold tag, so the parser has to be reading tags and still
        // show the escaped part as written. In the second case the ampersand itself must be
        // escaped, or the entity would turn into the sign it stands for.
        RichText.Parse("<b>" + RichText.Escape(untrusted) + "</b>", 20, Color.White, false, false, chars);
        Assert.Equal(untrusted, Visible(chars));
        Assert.All(chars, c => Assert.False(c.HasColor));
    }

    /// <summary>
    /// Makes a new object per call, so a test may change one without touching another. The rect is
    /// centred on zero, and vertical overflow lets lines run past its height, so only the width
    /// limits the layout.
    /// </summary>
    private static TextSettings Settings(float width, TextAnchor align = TextAnchor.UpperLeft) => new()
    {
        Font = UiFixture.Latin, FontSize = 28, Color = Color.White, RichText = true, Alignment = align,
        HorizontalOverflow = HorizontalWrapMode.Wrap, VerticalOverflow = VerticalWrapMode.Overflow, LineSpacing = 1,
        Rect = new Rect(-width / 2, -200, width, 400),
    };

    /// <summary>
    /// First and Count are a range in the glyph list. TrimEnd drops the space a wrap can leave at
    /// the end of a line.
    /// </summary>
    private static string Line(TextLayoutResult r, int line) =>
        string.Concat(r.Glyphs.Skip(r.Lines[line].First).Take(r.Lines[line].Count).Select(g => char.ConvertFromUtf32(g.Codepoint))).TrimEnd();

    [Fact]
    public void Words_wrap_at_spaces_within_the_width_and_a_word_too_long_for_a_line_breaks_inside()
    {
        const string text = "Tap groups of <b>two or more</b> cubes to blast them and reach the goal Supercalifragilisticexpialidocious!";
        var r = new TextLayoutResult();
        TextLayout.Layout(text, Settings(300), r);
        Assert.True(r.Lines.Count >= 4, $"{r.Lines.Count} lines");
        Assert.All(r.Lines, l => Assert.True(l.Width <= 300.01f, $"line of {l.Width}"));
        var words = RichText.StripTags(text).Split(' ');
        var lines = Enumerable.Range(0, r.Lines.Count).Select(i => Line(r, i)).ToList();
        // Nothing is lost or repeated: the lines hold every character of the text.
        Assert.Equal(string.Concat(words), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
        // Every word but the long one stays whole on its line.
        foreach (var w in words.Where(w => w.Length < 12)) Assert.Contains(lines, l => l.Split(' ').Contains(w));
        // Lines stack downwards by one line height.
        var baselines = r.Glyphs.GroupBy(g => g.Line).Select(g => g.First().Baseline).ToList();
        for (var i = 1; i < baselines.Count; i++) Assert.True(baselines[i] < baselines[i - 1]);
    }

    [Fact]
    public void Japanese_and_Chinese_wrap_between_characters_but_never_before_closing_punctuation()
    {
        const string text = "ようこそ！同じ色のキューブをタップして消そう。欢迎！消除更多方块，赢取金币奖励。";
        var r = new TextLayoutResult();
        // Steps of 17 move the breaks through the text, giving closing punctuation many chances to
        // come up at a line start. The result object is reused, so Layout must replace what the
        // last width left in it.
        for (var width = 120f; width <= 360; width += 17)
        {
            TextLayout.Layout(text, Settings(width), r);
            Assert.True(r.Lines.Count > 1);
            for (var i = 0; i < r.Lines.Count; i++)
            {
                var line = Line(r, i);
                Assert.True(line.Length > 0);
                Assert.DoesNotContain(line[0], "。、！，");
                // The limit is looser than for the Latin text: 30 is a little more than the font
                // size of 28, room for about one full-width character past the edge.
                Assert.True(r.Lines[i].Width <= width + 30, $"width {width}: line {i} is {r.Lines[i].Width}");
            }
            Assert.Equal(text, string.Concat(Enumerable.Range(0, r.Lines.Count).Select(i => Line(r, i))));
            // Characters the Latin font lacks come from the fallback.
            Assert.All(r.Glyphs, g => Assert.True(g.Face.Info.HasGlyph(g.Codepoint)));
        }
    }

    /// <summary>
    /// A break counts as one inside a word only when the line had no place to break: not when it falls just after a
    /// space or between two CJK characters, whichever character overflows. Best fit reads the flag, so a false one
    /// shrinks a wrapped Japanese paragraph to its smallest size.
    /// </summary>
    [Theory]
    [InlineData("Please read and accept our Privacy Policy and Terms of Service to continue.", 160, false)]
    [InlineData("TileBlastは進行状況と設定をこのコンピューターに保存します。続けるには、利用規約をお読みのうえ同意してください。", 160, false)]
    [InlineData("Nutzungsbedingungen", 100, true)]
    public void A_word_counts_as_broken_only_when_its_line_had_no_other_place_to_break(string text, float narrowest, bool broken)
    {
        var r = new TextLayoutResult();
        var wrapped = 0;
        // For the two sentences the narrowest width has to hold their longest word; below that a
        // word would rightly break and the expected false would not hold. The single long word
        // starts at 100, too narrow for it.
        for (var width = narrowest; width <= 420; width += 1)
        {
            TextLayout.Layout(text, Settings(width), r);
            if (r.Lines.Count > 1) wrapped++;
            if (r.Lines.Count > 1) Assert.True(broken == r.BrokeWord, $"width {width}: {r.Lines.Count} lines, broke a word: {r.BrokeWord}");
        }
        // Widths that give a single line are skipped above, so without this count a sweep that
        // never wrapped would pass unnoticed.
        Assert.True(wrapped > 20, "the sweep must wrap the text");
    }

    [Fact]
    public void Layout_and_measuring_are_the_same_on_every_run_and_in_a_headless_text_component()
    {
        const string text = "Größe <color=red>9×9</color> — ようこそ 欢迎 and a longer tail that wraps around twice or more";
        var first = new TextLayoutResult();
        TextLayout.Layout(text, Settings(320, TextAnchor.MiddleCenter), first);
        // A font read again from the same file lays out identically.
        var fresh = Font.FromFile(Path.Combine(UiFixture.FontsDir(), "Comfortaa-Regular.ttf"));
        // The Japanese and Chinese in the text come from fallback fonts, so the fresh font gets
        // the same ones; otherwise the two layouts could differ for reasons that have nothing to
        // do with repeating.
        fresh.Fallbacks.AddRange(UiFixture.Latin.Fallbacks);
        fresh.Bold = UiFixture.Latin.Bold;
        var again = new TextLayoutResult();
        var s = Settings(320, TextAnchor.MiddleCenter);
        s.Font = fresh;
        TextLayout.Layout(text, s, again);
        Assert.Equal(first.Glyphs.Select(g => (g.Codepoint, g.X, g.Baseline)), again.Glyphs.Select(g => (g.Codepoint, g.X, g.Baseline)));
        Assert.Equal((first.Width, first.Height), (again.Width, again.Height));

        using var world = new HeadlessWorld();
        var canvas = UiFixture.Canvas();
        // The node has the same 320 by 400 size as the rect from Settings, so glyph positions can
        // be compared with no offset or tolerance.
        var label = UiFixture.Node(canvas.Transform, "label", Vector2.Zero, new Vector2(320, 400)).GameObject.AddComponent<Text>();
        label.Font = UiFixture.Latin;
        label.FontSize = 28;
        label.Alignment = TextAnchor.MiddleCenter;
        label.text = text;
        world.Step();
        Assert.Equal(first.Glyphs.Select(g => (g.X, g.Baseline)), label.Layout.Glyphs.Select(g => (g.X, g.Baseline)));
        var (w, h) = TextLayout.Measure(text, UiFixture.Latin, 28, 320);
        Assert.Equal(first.Width, w, 3);
        Assert.Equal(first.Height, h, 3);
        Assert.Equal(h, label.PreferredHeight, 3);
        // The preferred width is taken without wrapping, hence more than the 320 the label has.
        Assert.True(label.PreferredWidth > 320);
        // Drawn headless: the glyphs were rasterised into the cache without a window.
        Assert.True(world.Backend.Device.LastFrameQuads > 30);
        // The character is looked up in the fallback font at 21, which is the font size 28 at 0.75
        // pixels per canvas unit.
        Assert.False(GlyphCache.Get(UiFixture.Latin.Fallbacks[0], 21, '欢').IsEmpty);
    }

    [Fact]
    public void Best_fit_shrinks_the_text_until_it_fits_its_rect()
    {
        using var world = new HeadlessWorld();
        var canvas = UiFixture.Canvas();
        var label = UiFixture.Node(canvas.Transform, "label", Vector2.Zero, new Vector2(200, 80)).GameObject.AddComponent<Text>();
        label.Font = UiFixture.Latin;
        label.text = "A fairly long caption for a small box";
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 8;
        label.ResizeTextMaxSize = 60;
        world.Step();
        Assert.InRange(label.UsedFontSize, 8, 40);
        Assert.True(label.Layout.Height <= 80.01f && label.Layout.Width <= 200.01f);
        label.text = "Hi";
        // No step comes between the new text and this read, so UsedFontSize has to reflect the
        // current text. Two letters go to the maximum size, so best fit enlarges as well as
        // shrinks.
        Assert.Equal(60, label.UsedFontSize);

        // A long word in a box two lines high: a size that splits the word over the lines does not count as
        // fitting; the word shrinks onto one line, whole.
        label.text = "Nutzungsbedingungen";
        // Guards the case itself: the height wrapped to 200 must exceed the height measured
        // without a width, or the word would not split at 40 and the checks below would prove
        // nothing.
        Assert.True(TextLayout.Measure(label.text, UiFixture.Latin, 40, 200).Height > TextLayout.Measure(label.text, UiFixture.Latin, 40).Height, "the fixture's word must break at 40");
        world.Step();
        Assert.False(label.Layout.BrokeWord);
        Assert.Single(label.Layout.Lines);
        Assert.True(label.Layout.Width <= 200.01f);

        // Japanese wraps between its characters: a paragraph that fits its box on a few lines keeps its size.
        label.text = "進行状況と設定をこのコンピューターに保存します。";
        label.ResizeTextMaxSize = 24;
        Assert.True(TextLayout.Measure(label.text, UiFixture.Latin, 24, 200).Height <= 80, "the fixture's paragraph must fit at 24");
        world.Step();
        // A wrap between characters must not count as a broken word; if it did, best fit would go
        // below 24 although the paragraph fits.
        Assert.Equal(24, label.UsedFontSize);
        Assert.True(label.Layout.Lines.Count > 1);
    }
}
