/*
 * Reads the shipped JSON text tables from disk and checks them without starting a game world. The
 * theory holds each language's Word and Guide table against the English one: equal key sets,
 * non-blank strings, kept placeholders and a small share of unchanged text. The fact then requires
 * the keys gathered by NamedKeys in the English Word table only; because the theory demands equal
 * key sets, the two together cover the other languages.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Tests.Assets;

namespace TileBlast.Tests.Localisation;

/// <summary>The shipped word and tutorial tables: same keys in every language, real translations, the keys the game names.</summary>
public sealed class WordTableLintTests
{
    /// <summary>
    /// These double as folder names under Fonts, and "English" must stay among them because the
    /// theory takes it as the reference table.
    /// </summary>
    private static readonly string[] Languages = ["English", "Japanese", "German"];
    /// <summary>Names written the same in every language: the game's and the languages' own (on the language picker).</summary>
    private static readonly string[] Names = ["Game_title", "Lang_English", "Lang_German"];

    private static JObject Table(string language, string name) =>
        (JObject)JsonEx.Parse(File.ReadAllText(Path.Combine(ServiceWorld.GameResources, "Fonts", language, name + ".json")));

    /// <summary>Word keys the framework, start-up and hall code look up.</summary>
    public static IEnumerable<string> NamedKeys()
    {
        // Two of these keys begin with an invisible U+FE0F character that belongs to the key;
        // without it the lookup is for a different key.
        string[] fixedKeys =
        [
            "Player_Key", "Enter_name_unEn", "AU_version", "English1", "English2", "Japanese1", "Japanese2", "German1", "German2",
            "\uFE0FPN_call2d_title", "PN_call_2d_stn", "\uFE0FPN_call3d_title", "PN_call3d_stn", "PN_refiful_title", "PN_refful_stn",
            "PN_RBag_title", "PN_RBag_stn", "PN_ask_life_title", "PN_ask_life_stn", "PN_inboxlife_title", "PN_inboxlife_stn",
            "PN_Sweetchest_titile", "PN_Sweetchest_stn", "PN_Starchest_title", "PN_Starchest_stn",
        ];
        // The range yields mc_win1, flag1 up to mc_win4, flag4. Task and prop words come straight
        // from the game's dictionaries, so an entry added there is checked without a change here.
        return fixedKeys
            .Concat(Enumerable.Range(1, 4).SelectMany(p => new[] { "mc_win" + p, "flag" + p }))
            .Concat(VmConst.TaskToWord.Values)
            .Concat(VmConst.PROP_NAME.Values);
    }

    [Theory]
    [InlineData("Word")]
    [InlineData("Guide")]
    public void Every_language_has_the_same_keys_with_real_translations(string name)
    {
        var tables = Languages.ToDictionary(l => l, l => Table(l, name));
        var english = tables["English"];
        foreach (var (language, table) in tables)
        {
            // Except works one way only, so it runs in both directions: once for keys the language
            // lacks and once for keys English lacks.
            var missing = english.Properties().Select(p => p.Name).Except(table.Properties().Select(p => p.Name)).ToList();
            var extra = table.Properties().Select(p => p.Name).Except(english.Properties().Select(p => p.Name)).ToList();
            Assert.True(missing.Count == 0 && extra.Count == 0, $"{language}/{name}: missing [{string.Join(", ", missing)}], not in English [{string.Join(", ", extra)}]");
            foreach (var p in table.Properties())
            {
                // The token type is tested next to the text, so a number or null fails even where
                // it could be turned into text.
                var text = JsonEx.GetString(p.Value);
                Assert.True(p.Value.Type == JTokenType.String && text.Trim().Length > 0, $"{language}/{name}: {p.Name} has no text");
                // A format placeholder of the English text must survive the translation.
                foreach (var ph in new[] { "{0}", "{1}" })
                    Assert.True(JsonEx.GetString(english, p.Name).Contains(ph, StringComparison.Ordinal) == text.Contains(ph, StringComparison.Ordinal), $"{language}/{name}: {p.Name} placeholder {ph}");
            }
            // The English table would count as a full copy of itself, so it leaves before the copy
            // check.
            if (language == "English") continue;
            // Multiplying by 20 sets the limit at 5 percent without rounding: a table of 200 texts
            // may hold 10 copies (200 <= 200), but 11 fail (220 > 200).
            var copies = table.Properties().Count(p => JsonEx.GetString(p.Value) == JsonEx.GetString(english, p.Name));
            Assert.True(copies * 20 <= table.Count, $"{language}/{name}: {copies} of {table.Count} texts are the English text");
        }
        // One kana or CJK ideograph is enough for a text to pass. The names shared by the
        // languages are exempt, as they may hold Latin letters only.
        Assert.All(Table("Japanese", name).Properties().Where(p => !Names.Contains(p.Name)), p => Assert.Contains(JsonEx.GetString(p.Value), c => c is >= '\u3040' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF'));
    }

    [Fact]
    public void The_word_table_holds_every_key_the_game_names()
    {
        var english = Table("English", "Word");
        var missing = NamedKeys().Where(k => !english.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "missing word keys: " + string.Join(", ", missing));
        // The come-back titles are matched with their leading U+FE0F, bytes EF B8 8F in the file.
        var bytes = File.ReadAllBytes(Path.Combine(ServiceWorld.GameResources, "Fonts", "English", "Word.json"));
        // Raw bytes are searched because a parsed table can't tell a literal U+FE0F from its JSON
        // escape. The count of two matches the two prefixed keys in NamedKeys.
        Assert.Equal(2, CountOf(bytes, [0xEF, 0xB8, 0x8F, (byte)'P', (byte)'N']));
    }

    /// <summary>
    /// Tries each start position at which the needle still fits, so a haystack shorter than the
    /// needle gives 0.
    /// </summary>
    private static int CountOf(byte[] hay, byte[] needle)
    {
        var n = 0;
        for (var i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) n++;
        return n;
    }
}
