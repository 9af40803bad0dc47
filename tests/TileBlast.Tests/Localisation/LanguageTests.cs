/*
 * Tests how the game picks its language and serves words from that language's tables. The system
 * language and a stored choice decide the language, Word and Guide load their tables for it, and a
 * change stores the choice and restarts into the first scene. All of this lives in static state,
 * so a test sets its inputs before it calls Init or asks the manager. The first class runs with
 * the game's own resources, the second without them, on small tables it writes itself, to see what
 * a failed load leaves in force.
 */
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Tests.Assets;

namespace TileBlast.Tests.Localisation;

/// <summary>
/// The shared collection keeps these tests from running beside others that use the same static
/// state.
/// </summary>
[Collection("World")]
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets its own world
    /// and temporary folder.
    /// </summary>
    private readonly ServiceWorld _w = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tb-guide-").FullName;

    public void Dispose()
    {
        // The native bridge is static and outlives the instance, so it is removed here, even for
        // tests that did not install one.
        TileBlast.Protocol.Native.NativeBridge.Uninstall();
        TileBlast.Protocol.Native.androidSDKInterface.ResetStatics();
        _w.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Records reach the returned SDK from its installation on, so where a test calls this decides
    /// which events it can see.
    /// </summary>
    private static TileBlast.Platform.DesktopSdk InstallSdk()
    {
        TileBlast.Protocol.Native.androidSDKInterface.ResetStatics();
        return TileBlast.Platform.DesktopSdk.Install();
    }

    /// <summary>The values ("param_0", "param_1", ...) of the analytics records of an event the native side received.</summary>
    private static List<string?[]> LanguageRecords(TileBlast.Platform.DesktopSdk sdk, TileBlast.Player.Catalogue.BiEventGame id) =>
        sdk.BiLogs.Where(b => b.Id == (int)id).Select(b => Newtonsoft.Json.Linq.JObject.Parse(b.Json!))
            .Select(r => Enumerable.Range(0, 2).Where(i => r.ContainsKey("param_" + i)).Select(i => (string?)r["param_" + i]).ToArray()).ToList();

    /// <summary>
    /// System language, stored choice, expected language, expected fallback font. French stands for
    /// a system language that ends up as English, the stored "None" counts as no choice, and in the
    /// last two rows the stored language wins over the system's.
    /// </summary>
    public static TheoryData<string, string?, string, string> Choices => new()
    {
        { "French", null, "English", "" },
        { "German", null, "German", LanguageManager.GermanFallbackFont },
        { "Japanese", "None", "Japanese", LanguageManager.JapaneseFallbackFont },
        { "German", "English", "English", "" },
        { "English", "Japanese", "Japanese", LanguageManager.JapaneseFallbackFont },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_system_language_counts_until_a_choice_is_stored(string system, string? stored, string expected, string font)
    {
        Application.SystemLanguage = system;
        // A null row leaves the key unwritten, which is a different case from the stored word
        // "None".
        if (stored is not null) PlayerPrefs.SetString(LanguageManager.PrefKey, stored);
        Assert.Equal(expected, LanguageManager.Instance.GetCurrentLanguage());
        Assert.Equal(font, LanguageManager.Instance.address);
        // The font name must agree in two places: the manager's address and the fallback the text
        // system has attached.
        Assert.Equal(font, TextFonts.AttachedFallback);
    }

    /// <summary>A count of one reads in the table's singular where the language has one; other counts and other languages keep the key's text.</summary>
    [Theory]
    [InlineData("English", "PassLevelNormal", 1, "Complete 1 level")]
    [InlineData("English", "PassLevelNormal", 3, "Complete 3 levels")]
    [InlineData("English", "UseProp", 1, "Use 1 booster")]
    [InlineData("English", "Ads_Addlife", 1, "+1 life")]
    [InlineData("English", "Fish_Unlock", 0, "Unlocks in 0 levels")]
    [InlineData("German", "CollectStar", 1, "Sammle 1 Stern")]
    [InlineData("German", "CollectStar", 2, "Sammle 2 Sterne")]
    [InlineData("Japanese", "UseCoin", 1, "コインを1枚使う")]
    [InlineData("English", "Player_Key", 1, "Player")]
    public void A_count_takes_the_singular_of_its_table_when_it_is_one(string language, string key, int count, string text)
    {
        // The rows show that 0 takes the plural (Unlocks in 0 levels) and that a word without a
        // number passes through unchanged.
        Word.ChangeLanguage(language);
        Assert.Equal(text, Word.ForCount(key, count));
    }

    [Fact]
    public void Words_come_from_the_current_languages_table_and_missing_keys_read_empty()
    {
        // Before Init the two differ: Word answers with an empty string, Guide with null. Once the
        // tables are loaded, a missing key reads empty in both.
        Assert.Equal("", Word.GetWord("Player_Key"));
        Assert.Null(Guide.GetWord("guide_goal"));

        Application.SystemLanguage = "Japanese";
        // Installed before Init so that the language record is caught. One record is expected
        // although both Word and Guide are initialised.
        var sdk = InstallSdk();
        Word.Init();
        Guide.Init();
        Assert.Equal(new[] { "Japanese" }, LanguageRecords(sdk, TileBlast.Player.Catalogue.BiEventGame.BI_INIT_LANGUAGE).Select(r => r[0]));
        Assert.Equal("プレイヤー", Word.GetWord("Player_Key"));
        Assert.Equal("", Word.GetWord("no_such_key"));
        Assert.Equal("", Guide.GetWord("no_such_key"));
        Assert.Contains("キューブ", Guide.GetWord("guide_tap_group"), StringComparison.Ordinal);

        // A language without a table of its own ends up with the English words.
        Word.ChangeLanguage("Klingon");
        Assert.Equal("Player", Word.GetWord("Player_Key"));
        // The key now exists but holds a JSON null, which must read the same as a missing key.
        Word.data!["nothing"] = null;
        Assert.Equal("", Word.GetWord("nothing"));
    }

    [Fact]
    public void A_downloaded_tutorial_table_serves_english_unless_it_is_broken()
    {
        // Points the download folder at the test's own directory, where the file written next will
        // be looked for.
        VmConst.ServerLevelDataDir = _dir;
        var file = Path.Combine(_dir, Guide.DownloadedFileName);
        File.WriteAllText(file, "{\"guide_goal\":\"Downloaded tip\"}");
        Guide.ChangeLanguage("English");
        Assert.Equal("Downloaded tip", Guide.GetWord("guide_goal"));
        // The downloaded file is still there, but German keeps its own table.
        Guide.ChangeLanguage("German");
        Assert.StartsWith("Sammle", Guide.GetWord("guide_goal"), StringComparison.Ordinal);

        // The JSON is cut off after the colon. Changing to English reads the file again, falls
        // back to the built-in tips and logs an error that quotes the broken text.
        File.WriteAllText(file, "{\"guide_goal\":");
        Guide.ChangeLanguage("English");
        Assert.StartsWith("Collect the goals", Guide.GetWord("guide_goal"), StringComparison.Ordinal);
        Assert.Contains(" guide json is error:: {\"guide_goal\":", _w.Logged(LogLevel.Error));

        // The replacement handed over by the download component is the table from then on.
        Guide.Data = new Newtonsoft.Json.Linq.JObject { ["guide_goal"] = "Fresh" };
        Assert.Equal("Fresh", Guide.GetWord("guide_goal"));
    }

    [Fact]
    public void Changing_the_language_stores_it_and_restarts_with_the_new_tables_in_force()
    {
        Application.SystemLanguage = "English";
        Word.Init();
        Guide.Init();
        var seen = new List<string?>();
        // The scene callback notes the words at the moment the scene loads. The exact match on
        // this list below shows that the restart loaded the scene once, with the German tables
        // already in place.
        SceneManager.Register("first", 0, _ => seen.AddRange([Word.GetWord("Player_Key"), Guide.GetWord("guide_moves")]));
        var sdk = InstallSdk();

        // The picked language is handed over through this static field, so it must be set before
        // StartChangeLanguage.
        LanguageUI.temp_language = "German";
        new CheckLanguageUI().StartChangeLanguage();

        // One record, with the old language in param_0 and the new one in param_1.
        Assert.Equal(new[] { "English", "German" }, LanguageRecords(sdk, TileBlast.Player.Catalogue.BiEventGame.BI_CHANGE_LANGUAGE).Single());
        Assert.Equal("German", PlayerPrefs.GetString(LanguageManager.PrefKey));
        // The choice must already be saved when the restart happens, not just held in memory.
        Assert.False(PlayerPrefs.IsDirty);
        Assert.Equal(new[] { "Spieler", "Jedes Tippen kostet einen Zug. Plane voraus!" }, seen);
        Assert.Equal("first", SceneManager.ActiveScene.Name);

        // Back to English: the German fallback font stays attached.
        LanguageManager.Instance.ChangeLanguage("English");
        Assert.Equal("English", LanguageManager.Instance.GetCurrentLanguage());
        // The font depends on the path taken: a game that starts in English has no fallback, while
        // one switched back from German keeps the German one.
        Assert.Equal(LanguageManager.GermanFallbackFont, LanguageManager.Instance.address);
        Assert.Equal("Player", Word.GetWord("Player_Key"));
    }

    [Fact]
    public void The_confirmation_joins_the_current_and_the_picked_languages_halves()
    {
        Application.SystemLanguage = "English";
        Word.Init();
        LanguageUI.temp_language = "Japanese";
        // The first half is keyed by the current language and the second by the picked one, but
        // both are read from the current table, so the question appears in the language the player
        // still uses.
        Assert.Equal(Word.GetWord("English1") + Word.GetWord("Japanese2"), checklanguagechange.ComposeText());
        Assert.Equal("Your game is in English. Switch to Japanese? The game will restart.", checklanguagechange.ComposeText());
    }

    [Fact]
    public void The_default_player_name_shows_as_its_word()
    {
        Application.SystemLanguage = "German";
        Word.Init();
        // The match is exact and case-sensitive: "Player" is translated, while "player" and other
        // names come back as they are.
        Assert.Equal("Spieler", LanguageManager.ChangeName("Player"));
        Assert.Equal("player", LanguageManager.ChangeName("player"));
        Assert.Equal("Anna", LanguageManager.ChangeName("Anna"));
    }

    /// <summary>
    /// Tests both edges of the range from 4e00 to 9fa5, ends included, with the neighbour just
    /// outside each, and a hiragana letter.
    /// </summary>
    [Theory]
    [InlineData('\u4e00', true)]
    [InlineData('\u9fa5', true)]
    [InlineData('\u9fa6', false)]
    [InlineData('\u4dff', false)]
    [InlineData('あ', false)]
    public void Chinese_characters_are_those_of_the_basic_block(char c, bool chinese) => Assert.Equal(chinese, HanZiJson.IsChinese(c));
}

[Collection("World")]
public sealed class WordTableLoadTests : IDisposable
{
    /// <summary>
    /// Without the game's resources, the tables this test writes are the ones in play, and German
    /// can be missing.
    /// </summary>
    private readonly ServiceWorld _w = new(gameResources: false);
    private readonly string _root = Directory.CreateTempSubdirectory("tb-words-").FullName;

    public void Dispose()
    {
        _w.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void A_missing_or_broken_table_keeps_the_one_in_force_and_says_so()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Fonts", "English"));
        Directory.CreateDirectory(Path.Combine(_root, "Fonts", "Japanese"));
        // The JSON library accepts single quotes, so this table loads; the Japanese one fails
        // because its root is an array.
        File.WriteAllText(Path.Combine(_root, "Fonts", "English", "Word.json"), "{'Player_Key':'Player'}");
        File.WriteAllText(Path.Combine(_root, "Fonts", "Japanese", "Word.json"), "['not','a','table']");
        Resources.AddRoot(_root);
        // English goes first so that a good table is in force. The two failing changes follow, one
        // with no file and one with the wrong shape.
        Word.ChangeLanguage("English");
        Word.ChangeLanguage("German");
        Word.ChangeLanguage("Japanese");
        // Read after both failures, so neither may have cleared or replaced the English table.
        Assert.Equal("Player", Word.GetWord("Player_Key"));
        var errors = _w.Logged(LogLevel.Error).ToList();
        Assert.Contains("Resources Load Error::Fonts/German/Word", errors);
        // Matches the start of the line alone, leaving the rest of the message free to change.
        Assert.Contains(errors, e => e.StartsWith("word table Fonts/Japanese/Word is not a JSON object", StringComparison.Ordinal));
    }
}
