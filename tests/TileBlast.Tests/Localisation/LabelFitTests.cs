using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Hall.Frame;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Localisation;

/// <summary>
/// A new player's road through the scenes and windows of the game (the road of <see cref="ScreenWordsTests"/>), in
/// each language: every label on screen, and every word a label is bound to, fits its widget whole.
/// </summary>
[Collection("World")]
public sealed class LabelFitTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    [InlineData("German")]
    public void Every_label_keeps_its_words_whole_inside_its_widget(string language)
    {
        using var game = new BootedGame(language: language);
        var fit = new LabelFit();
        game.World.Host.FrameEnded += _ => fit.Look();
        ScreenWordsTests.PlayRoad(game);
        Assert.Equal(language, LanguageManager.Instance.language);
        // The hall's five tab captions and the level's and the windows' buttons were among them.
        Assert.True(fit.Controls.Count(k => k.Contains("/hall_bottom/tab", StringComparison.Ordinal)) >= 5, "tab captions seen:\n" + string.Join("\n", fit.Controls));
        Assert.True(fit.Controls.Count > 40, "too few button labels were seen:\n" + string.Join("\n", fit.Controls));
        LitTabsKeepTheirCaptionsOnTheirFace();
        Assert.True(fit.Faults.Count == 0, $"{fit.Faults.Count} of {fit.Checked} {language} labels do not fit:\n" + string.Join("\n", fit.Faults));
    }

    /// <summary>
    /// The consent panel's two links read at one size in English and Japanese: each on one line at the size the panel
    /// gives, and a Japanese letter drawn as large as the font chain draws it in the English game (the language's
    /// own fallback font must not shrink it).
    /// </summary>
    [Fact]
    public void The_consent_links_read_at_one_size_in_english_and_japanese()
    {
        var sizes = new Dictionary<string, (float Privacy, float Terms, float Kanji)>();
        foreach (var language in (string[])["English", "Japanese"])
        {
            using var game = new BootedGame(language: language);
            game.Play("wait-for consent/box/accept\nwait 0.5");
            Text Link(string name) => TileBlast.Road.UiFinder.FindActive("consent/box/" + name + "/label")!.GetComponent<Text>()!;
            var (privacy, terms) = (Link("privacy"), Link("terms"));
            foreach (var link in (Text[])[privacy, terms])
                Assert.True(link.Layout.Lines.Count == 1, $"{language} '{link.text}' takes {link.Layout.Lines.Count} lines");
            var kanji = new TextLayoutResult();
            TextLayout.Layout("規", new TextSettings { Font = terms.EffectiveFont!, FontSize = 26, LineSpacing = 1, Rect = new Rect(0, 0, 100, 40) }, kanji);
            sizes[language] = (privacy.UsedFontSize, terms.UsedFontSize, kanji.Glyphs[0].Size);
        }
        Assert.Equal(sizes["English"], sizes["Japanese"]);
    }

    /// <summary>
    /// Each tab of the hall's bar, lit, shows its caption on its lit face with a margin all round, and the face stays
    /// clear of the screen's edges (the outer tabs sit at the edges).
    /// </summary>
    private static void LitTabsKeepTheirCaptionsOnTheirFace()
    {
        const float Margin = 4;
        var bar = TileBlast.Road.UiFinder.FindActive("hall_bottom")!.Transform;
        var screen = bar.Parent!;
        for (var i = 0; i < FrameTemplates.TabLook.Length; i++)
        {
            var tab = bar.Find("tab" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
            var label = tab.Find("Panel/label")!.GameObject.GetComponent<Text>()!;
            var face = (RectTransform)tab.Find("on")!;
            var word = Word.GetWord(FrameTemplates.TabLook[i].Word);
            var was = label.text;
            label.text = word;
            var box = LabelFit.GlyphBox(label, label.Layout, face);
            label.text = was;
            Assert.True(box is not null, "tab " + i + " draws no caption");
            var (min, max) = box!.Value;
            var r = face.Rect;
            Assert.True(min.X >= r.XMin + Margin && max.X <= r.XMax - Margin && min.Y >= r.YMin + Margin && max.Y <= r.YMax - Margin,
                FormattableString.Invariant($"tab {i} caption '{word}' ({min.X:F0},{min.Y:F0})-({max.X:F0},{max.Y:F0}) is not inside its face ({r.XMin:F0},{r.YMin:F0})-({r.XMax:F0},{r.YMax:F0}) by {Margin}"));
            var onScreen = LabelFit.Corners(face, screen);
            var area = ((RectTransform)screen).Rect;
            Assert.True(onScreen.Min.X >= area.XMin + Margin && onScreen.Max.X <= area.XMax - Margin,
                FormattableString.Invariant($"tab {i}'s face spans {onScreen.Min.X:F0}..{onScreen.Max.X:F0} of the screen's {area.XMin:F0}..{area.XMax:F0}"));
        }
    }
}
