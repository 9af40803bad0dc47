using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Localisation;

/// <summary>
/// Names and chat lines in any script, on a label of the booted game with its own font chain: every character is
/// drawn by a font that has it or as the visible replacement mark, and right-to-left words read in their order.
/// </summary>
[Collection("World")]
public sealed class ScriptsTests
{
    /// <summary>The text, and the characters drawn from left to right.</summary>
    public static TheoryData<string, string, int[]> Texts => new()
    {
        { "Hebrew", "שלום", [0x05DD, 0x05D5, 0x05DC, 0x05E9] },
        { "a Hebrew name in a Latin line", "Team שלום 42", ['T', 'e', 'a', 'm', ' ', 0x05DD, 0x05D5, 0x05DC, 0x05E9, ' ', '4', '2'] },
        { "a Hebrew line with a number", "שלום 42", ['4', '2', ' ', 0x05DD, 0x05D5, 0x05DC, 0x05E9] },
        // Joined forms, last letter first: final alef, medial beh, initial hah (reh does not join on), final reh,
        // initial meem.
        { "Arabic", "مرحبا", [0xFE8E, 0xFE92, 0xFEA3, 0xFEAE, 0xFEE3] },
        { "an emoji face", "hi 😀", ['h', 'i', ' ', 0x1F600] },
        { "an emoji no font has", "hi 🚀!", ['h', 'i', ' ', TextScripts.ReplacementMark, '!'] },
        { "joiners take no place", "a\u200Db\uFE0F", ['a', 'b'] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_character_is_drawn_by_a_font_that_has_it_in_the_order_it_is_read(string what, string text, int[] drawn)
    {
        using var game = new BootedGame();
        game.Play("wait-for consent/box/accept\nwait 0.2");
        var label = TileBlast.Road.UiFinder.FindActive("consent/box/privacy/label")!.GetComponent<Text>()!;
        var layout = new TextLayoutResult();
        TextLayout.Layout(text, new TextSettings { Font = label.EffectiveFont!, FontSize = 26, LineSpacing = 1, Rect = new TileBlast.Engine.Core.Rect(0, 0, 1000, 60) }, layout);
        var glyphs = layout.Glyphs.OrderBy(g => g.X).ToList();
        Assert.True(drawn.SequenceEqual(glyphs.Select(g => g.Codepoint)), $"{what}: {string.Join(" ", glyphs.Select(g => g.Codepoint.ToString("x4", System.Globalization.CultureInfo.InvariantCulture)))}");
        Assert.All(glyphs, g => Assert.True(g.Codepoint == ' ' || g.Face.Info.HasGlyph(g.Codepoint), $"{what}: {g.Codepoint:x4} has no glyph in its face"));
    }
}
