/*
 * Pins down the sensitive-word search and the rules for typed text. The word list is static state
 * of FilterSensitiveWords, filled by Load from a string or by Init from the shipped list, so those
 * tests share the "World" collection and each one runs inside its own ServiceWorld. The input
 * tests call static functions that take a string and give back a result, and need no world.
 */
using TileBlast.Framework.Filters;
using TileBlast.Tests.Assets;

namespace TileBlast.Tests.Localisation;

[Collection("World")]
public sealed class SensitiveWordTests : IDisposable
{
    private readonly ServiceWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("this is bad", true)]
    [InlineData("badge", true)]
    [InlineData("Bad", false)]
    [InlineData("ba", false)]
    [InlineData("a rude word", true)]
    [InlineData("rud", false)]
    [InlineData("", false)]
    public void A_listed_word_is_found_anywhere_in_the_text_in_its_own_case(string text, bool found)
    {
        // Mixes CRLF, LF, blank lines and a lone trailing CR: no empty entry and no stray "\r" may
        // survive, or "boo" would never match. The array keeps the list's order, while keyDict
        // groups words by first character, so 'b' holds two of the three.
        FilterSensitiveWords.Load("bad\r\n\r\nrude\n\nboo\r");
        Assert.Equal(new[] { "bad", "rude", "boo" }, FilterSensitiveWords.sensitiveWordsArray);
        Assert.Equal(new[] { "bad", "boo" }, FilterSensitiveWords.keyDict!['b']);
        Assert.Equal(found, FilterSensitiveWords.IsContainSensitiveWords(text, "ignored"));
    }

    [Fact]
    public void Nothing_is_sensitive_before_the_list_is_loaded_or_with_an_empty_list()
    {
        // Must come before any Load, since it relies on the list starting out empty.
        Assert.False(FilterSensitiveWords.IsContainSensitiveWords("bad"));
        FilterSensitiveWords.Load("\r\n\n");
        Assert.False(FilterSensitiveWords.IsLoaded);
        Assert.False(FilterSensitiveWords.IsContainSensitiveWords("bad"));
    }

    [Theory]
    [InlineData("You Bastard", true)]
    [InlineData("so ein Mistkerl", true)]
    [InlineData("Scheiße!", true)]
    [InlineData("死ね", true)]
    [InlineData("Passport Class", false)]
    [InlineData("Glückspilz", false)]
    [InlineData("やくそくばかり", false)]
    [InlineData("Dickens Team", false)]
    public void The_shipped_list_catches_the_rude_words_and_lets_ordinary_names_through(string text, bool found)
    {
        // Matching works inside words, so too short an entry would also flag ordinary names: "ass"
        // would hit "Passport Class".
        FilterSensitiveWords.Init();
        Assert.True(FilterSensitiveWords.IsLoaded);
        Assert.Equal(found, FilterSensitiveWords.IsContainSensitiveWords(text));
    }
}

public sealed class InputRegexTests
{
    /// <summary>
    /// Typed text, text kept, and whether the tip shows. Trimming a double blank to one raises the
    /// tip, but blanks alone become empty without it. Full-width digits stay because they count as
    /// digits.
    /// </summary>
    public static TheoryData<string, string, bool> Edits => new()
    {
        { "队伍abc", "abc", true },
        { "Café", "Caf", true },
        { "a\tb", "ab", true },
        { "Team\n", "Team", true },
        { "Team😀", "Team", true },
        { "ab  ", "ab ", true },
        { "a b", "a b", false },
        { "   ", "", false },
        { "", "", false },
        { "A1!~{}", "A1!~{}", false },
        { "１２３", "１２３", false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_keeps_printable_ascii_and_single_blanks(string typed, string kept, bool tip)
    {
        var check = InputRegex.Evaluate(typed, buttonsOnly: false);
        Assert.Equal(kept, check.Text);
        Assert.Equal(tip, check.ShowTip);
    }

    [Theory]
    [InlineData("ab", false, true)]
    [InlineData("abc", true, false)]
    [InlineData("队伍", false, true)]
    public void The_buttons_follow_the_length_and_a_plain_field_is_left_alone(string typed, bool next, bool disable)
    {
        // With buttonsOnly the text comes back untouched and without a tip, even "队伍". The button
        // flags must be the same in both modes: two characters disable, three enable.
        var check = InputRegex.Evaluate(typed, buttonsOnly: true);
        Assert.Equal(new InputCheck(next, disable, typed, false), check);
        var full = InputRegex.Evaluate(typed, buttonsOnly: false);
        Assert.Equal((next, disable), (full.ShowNext, full.ShowDisable));
    }

    [Fact]
    public void The_name_pattern_accepts_exactly_digits_and_u0020_to_u007f()
    {
        // The bound leaves out U+FFFF because a char counter wraps to 0 after it, and an inclusive
        // loop would never end.
        for (var c = (char)0; c < char.MaxValue; c++)
        {
            var expected = char.IsDigit(c) || c is >= ' ' and <= '\u007f';
            if (CommonRegex.TestNameLegal(c.ToString()) != expected) Assert.Fail($"U+{(int)c:X4} gives {!expected}");
        }
        Assert.True(CommonRegex.TestNameLegal(""));
    }

    [Theory]
    [InlineData("a@b", true, "ab")]
    [InlineData("x--y", true, "xy")]
    [InlineData("x-y", false, "x-y")]
    [InlineData("say \"hi\"", true, "say hi")]
    [InlineData("£5 or €5", true, "5 or 5")]
    [InlineData("<b>[x]{y}|z^'#*", true, "bxyz")]
    [InlineData("", false, "")]
    public void Bad_characters_are_found_and_removed(string text, bool bad, string cleaned)
    {
        // A single hyphen is allowed, but a double one is bad and both its characters go.
        Assert.Equal(bad, InputRegex.ChkBadChar(text));
        Assert.Equal(cleaned, InputRegex.ReplaceBadChar(text));
    }

    [Fact]
    public void Delete_takes_out_only_the_chinese_characters()
    {
        Assert.Equal("ab", InputRegex.Delete("a队b伍"));
        Assert.Equal("Café", InputRegex.Delete("Café"));
        Assert.True(InputRegex.IsSpace(" \t "));
        Assert.False(InputRegex.IsSpace(" a "));
    }
}
