using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Localisation;

/// <summary>
/// A new player's road through every scene and window of the game, in each language: every text on screen at any
/// frame comes from the word table of that language.
/// </summary>
[Collection("World")]
public sealed class ScreenWordsTests
{
    /// <summary>The first scene with the consent, level 1 with its tutorial and won, level 2 out of moves and failed, the hall and its pages and popups.</summary>
    internal const string Road = """
        wait-for consent/box/accept
        click-on accept
        wait-scene game_level_scene
        wait 3
        wait-for nowHand 10
        wait 0.8
        tap-on nowHand
        wait 2.5
        click 270 600
        wait 1
        click-on setBtn
        wait 1
        click-on exitNode
        wait 1.5
        click-on btnClose
        wait 1
        robot win
        wait-for continueBtn 30
        click-on continueBtn
        wait-scene game_level_scene
        wait 3
        robot lose
        wait-for PlayOnBtn 20
        click-on btnClose
        wait-for pupop_fail 10
        click-on btnClose
        wait-scene hall_main_scene1 20
        wait-for play 20
        click-on addlive
        wait 3
        click-on tab0
        wait 1
        click-on tab1
        wait 1
        click-on tab3
        wait 1
        click-on tab4
        wait 1
        click-on tab2
        wait 1
        click-on play
        wait-for btnPlay 10
        wait 1
        """;

    /// <summary>
    /// Windows of the hall that open without a caller's arguments (the update gift shows the server's own words and
    /// leaves at once without them, so it is not among them).
    /// </summary>
    internal static readonly Type[] HallWindows =
    [
        typeof(TileBlast.Hall.Home.HallOutOfLivesWindow), typeof(TileBlast.Hall.LivesInbox.HallLivesWindow), typeof(TileBlast.Hall.Rewards.HallNewDailyRewardWindow),
        typeof(TileBlast.Hall.Rewards.DailyHelpWindow), typeof(TileBlast.Hall.Rewards.HallNewPackageWindow),
        typeof(LanguageUI), typeof(CheckLanguageUI),
        typeof(TileBlast.Hall.Settings.HallSettingsWindow), typeof(TileBlast.Hall.Settings.AccountConnectWindow), typeof(TileBlast.Hall.Settings.AccountLogoutWindow),
        typeof(TileBlast.Hall.Settings.HallAboutUsWindow), typeof(TileBlast.Hall.Settings.GmChatView),
    ];

    /// <summary>
    /// Plays <see cref="Road"/>, then opens each of <see cref="HallWindows"/> as its feature opens it and closes it
    /// again; the names of the windows opened.
    /// </summary>
    internal static List<string> PlayRoad(BootedGame game)
    {
        game.Play(Road);
        // Lives below the cap first.
        ((Newtonsoft.Json.Linq.JObject)TileBlast.Player.UserInfoModel.Current!.Tree!["server"]!)["heart"] = 3;
        var opened = new List<string>();
        foreach (var window in HallWindows)
        {
            var w = TileBlast.Startup.HallFacade.Instance.PopupWindow(window, []) as BaseWindow;
            Assert.True(w is not null, window.Name + " did not open");
            game.Play("wait 1.5");
            opened.Add(w!.GameObject.Name);
            if (w.IsAlive) w.Close();
            game.Play("wait 1");
        }
        return opened;
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    [InlineData("German")]
    public void Every_text_on_screen_comes_from_the_word_table_of_the_players_language(string language)
    {
        using var game = new BootedGame(language: language);
        ScreenWords? words = null;
        game.World.Host.FrameEnded += _ =>
        {
            if (Word.data is null || Guide.data is null) return;
            // The tutorial's tips come from the language's tutorial table, beside its word table.
            if (words is null)
            {
                var table = (Newtonsoft.Json.Linq.JObject)Word.data.DeepClone();
                table.Merge(Guide.data);
                words = new ScreenWords(table);
            }
            words.Look();
        };
        var opened = PlayRoad(game);
        Assert.Equal(language, LanguageManager.Instance.language);
        Assert.NotNull(words);
        Assert.True(words!.Seen.Count > 40, "too few texts were seen:\n" + string.Join("\n", words.Seen));
        // The level's quit window (from the gear) was on screen too.
        Assert.Contains(words.Seen, k => k.EndsWith(" | " + Word.GetWord("Quit_level"), StringComparison.Ordinal));
        var silent = opened.Where(n => !words.Seen.Any(k => k.Contains("/" + n + "/", StringComparison.Ordinal))).ToList();
        Assert.True(silent.Count == 0, "windows that showed no text: " + string.Join(", ", silent));
        Assert.True(words.Foreign.Count == 0, $"texts not from the {language} table:\n" + string.Join("\n", words.Foreign));
        Assert.True(words.Covered.Count == 0, "texts covered by a picture of their own button or panel:\n" + string.Join("\n", words.Covered));
    }
}

public sealed class ScreenWordsMatchTests
{
    [Theory]
    [InlineData("レベル 12", true)]
    [InlineData("<color=#C92509>0</color><color=#033948>/14</color>", true)]
    [InlineData("+5", true)]
    [InlineData("00:29:59", true)]
    [InlineData("目標", true)]
    [InlineData("Goals", false)]
    [InlineData("Level 3", false)]
    [InlineData("目標 Moves", false)]
    public void A_text_counts_as_looked_up_only_when_made_of_table_texts_and_numbers(string text, bool fromTable)
    {
        var table = Newtonsoft.Json.Linq.JObject.Parse("""{"H_goal": "目標", "H_start_level": "レベル {0}", "Move": "手数"}""");
        Assert.Equal(fromTable, new ScreenWords(table).FromTable(text));
    }
}
