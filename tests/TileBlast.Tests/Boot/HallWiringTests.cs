/*
 * Boots the real game headless in each test and checks what the hall, the loading screen and the
 * popups do once it runs. A test drives the game with road lines through Play, or step by step
 * through World.StepUntil, and then reads the game's own static state: the player record, the open
 * windows, the active scene and the analytics the native side received. That state belongs to the
 * whole process, so the class sits in the "World" collection, whose tests do not run in parallel.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Tasks;
using TileBlast.Framework.Views;
using TileBlast.Hall;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Finish;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Events;
using TileBlast.Road;
using TileBlast.Startup;

namespace TileBlast.Tests.Boot;

/// <summary>The hall frame, the shell and the views as the booted game runs them.</summary>
[Collection("World")]
public sealed class HallWiringTests
{
    /// <summary>A new player's road to the hall: the consent, level 1 won, level 2 lost and given up.</summary>
    private const string ToTheHall = WiringTests.FirstRoad;

    /// <summary>
    /// The live "server" branch of the player's record, looked up anew on each use. A write goes
    /// straight into the game's model, so a game must be booted first.
    /// </summary>
    private static JObject Server => (JObject)UserInfoModel.Current!.GetValue("server")!;

    /// <summary>The records of an analytics event the native side received, as their "param_N" values.</summary>
    private static List<string?[]> Records(BiEventGame id) =>
        DesktopSdk.Current!.BiLogs.Where(b => b.Id == (int)id).Select(b => JObject.Parse(b.Json!))
            .Select(r => Enumerable.Range(0, 4).Where(i => r.ContainsKey("param_" + i)).Select(i => (string?)r["param_" + i]).ToArray()).ToList();

    [Fact]
    public void The_hall_entry_loads_the_common_sounds_and_the_difficulty_backgrounds_and_add_lives_opens_the_out_of_lives_window()
    {
        using var game = new BootedGame();
        game.Play(ToTheHall);

        // The shell's, the hall's and the level's common sounds stay loaded in the audio centre.
        var loaded = AndroidAudioPlayer.soundObj!.LoadedSounds.ToHashSet(StringComparer.OrdinalIgnoreCase);
        // The expected 67 distinct names guard the next check: a table that lost entries would
        // otherwise still pass, since only listed names are looked up.
        var common = LevelPreloadTables._commonSound.Concat(LevelPreloadTables._hallCommonSound).Concat(LevelPreloadTables._gameCommonSound).ToArray();
        Assert.Equal(2 + 18 + 47, common.Distinct().Count());
        Assert.DoesNotContain(common, n => !loaded.Contains(n));
        // The level start popup's difficulty backgrounds are painted and cached.
        foreach (var path in LevelPreloadTables.PreLoadLevelDiffTip)
            Assert.True(ResourceManager.spritePool.ContainsKey(path[(path.LastIndexOf('/') + 1)..]), path);

        // The hearts are written straight into the record, so the tap on addlive meets a player
        // with 3.
        Server["heart"] = 3;
        game.Play("""
            click-on addlive
            wait-for pupop_outoflives 5
            """);
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallOutOfLivesWindow>());
    }

    [Fact]
    public void A_returning_players_hall_is_left_undrawn_only_while_the_start_splash_hides_it_and_drawn_before_it_lifts()
    {
        // The saved record takes the start past the new player's consent and level 1. The guest
        // info is JSON text held as a string inside JSON, hence the doubled escapes.
        using var game = new BootedGame(dataFolder: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName),
            "{\"KEY_IS_FIRST_TIME\": 0, \"KEY_GUEST_INFO\": \"{\\\"server\\\": {\\\"currentLevel\\\": 2}}\"}"));
        // One sample for each check made while the hall is the active scene and its canvas exists.
        // Sampling goes on until the splash is gone and more than 30 samples are held, so the
        // frames around the lift are among them.
        var frames = new List<(bool Splash, bool Covered)>();
        Assert.True(game.World.StepUntil(() =>
        {
            var splash = UiFinder.FindActive("game_loading/elements/loginImage") is not null;
            var canvas = SceneManager.ActiveScene.Name == HallMainScene.SceneName ? GameObject.Find("Canvas")?.GetComponent<Engine.UI.Canvas>() : null;
            if (canvas is not null) frames.Add((splash, canvas.Covered));
            return canvas is not null && !splash && frames.Count > 30;
        }, 1200));
        Assert.DoesNotContain(frames, f => f.Covered && !f.Splash);
        // The last sample under the splash must already show the hall drawn. Samples (true, true),
        // (true, false), (false, false) give lifted = 2 and pass; without the middle one the hall
        // would appear only as the splash goes. Requiring lifted > 0 also rejects -1, a splash
        // that never lifted.
        var lifted = frames.FindIndex(f => !f.Splash);
        Assert.True(lifted > 0 && frames[lifted - 1] == (true, false), $"the hall was not drawn beneath the splash before it lifted: {string.Join(", ", frames)}");
    }

    [Fact]
    public void The_league_win_banner_shows_the_leagues_score_and_records_the_leagues_serial()
    {
        using var game = new BootedGame();
        game.Play(ToTheHall);
        var events = ActivityInfoModel.Current!;
        // The running league gets a serial of its own here, which the analytics record must carry
        // as param_0.
        events.UpdateData(JArray.Parse("""[{ "type": "league", "sn": "L-0042", "status": 2 }]"""));
        var scores = MedalMatchConfigModel02.Instance.data.scoreArr;
        Assert.True(scores.Length >= 4);

        // The 2 handed to the banner counts from one, so the score it must show is scores[1].
        TopTipWindowTaskHelper.AddTask(() => HallFacade.Instance.PopupWindow<TopTipWindow>("medalMatchWin", 2));
        game.World.Step(3);
        var banner = ViewFactory.Instance.GetWindow<TopTipWindow>()!;
        var score = scores[1].ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(score, banner.medalWinScore!.text);
        // The id is compared first, so only the banner's own records are parsed; "is var r"
        // matches whatever it is given and just names the result.
        Assert.Contains(DesktopSdk.Current!.BiLogs, b => b.Id == TopTipWindow.BiLeagueWinTip
            && JObject.Parse(b.Json!) is var r && (string?)r["param_0"] == "L-0042" && (string?)r["param_1"] == score);
    }

    [Fact]
    public void The_language_records_reach_the_native_side_at_start_and_on_a_change()
    {
        // Set before the boot, which leaves the system language alone when given none, so the
        // expected "English" does not depend on the machine.
        Application.SystemLanguage = "English";
        using var game = new BootedGame();
        game.Play("wait-for consent/box/accept");
        Assert.Equal(new[] { "English" }, Records(BiEventGame.BI_INIT_LANGUAGE).Select(r => r[0]));

        LanguageManager.Instance.ChangeLanguage(LanguageManager.German);
        game.Play("wait-scene " + GameBoot.FirstScene);
        // Single fails on a missing record and on a repeated one; the values are the old language,
        // then the new.
        Assert.Equal(new[] { "English", "German" }, Records(BiEventGame.BI_CHANGE_LANGUAGE).Single());
        Assert.Equal("Spieler", Word.GetWord("Player_Key"));
        // Removes the stored German choice while the game is still up, as it is disposed only when
        // the method ends.
        PlayerPrefs.DeleteKey(LanguageManager.PrefKey);
    }

    [Fact]
    public void A_level_opened_from_the_command_line_shows_the_words_of_its_popups()
    {
        using var game = new BootedGame(new GameOptions { Level = 3 });
        game.Play("""
            wait-scene game_level_scene 20
            wait 3
            robot win
            wait-for continueBtn 30
            """);
        var window = ViewFactory.Instance.GetWindow<GameSuccessDanceWindow>()!;
        var score = Word.GetWord("Success_score");
        Assert.Contains("{0}", score, StringComparison.Ordinal);
        // Only the text before the placeholder is compared, so the score won does not matter: a
        // word "Points: {0}" would ask for a label starting with "Points: ".
        Assert.StartsWith(score[..score.IndexOf('{', StringComparison.Ordinal)], window.scoreLabel!.text, StringComparison.Ordinal);
        Assert.NotEqual("", window.levelLabel!.text);
    }

    [Fact]
    public void A_finished_account_binding_reloads_the_hall_and_hides_the_loading_screen_at_once()
    {
        using var game = new BootedGame();
        game.Play(ToTheHall);
        var halls = 0;
        void Count(Scene s) { if (s.Name == HallMainScene.SceneName) halls++; }
        // Subscribed after the road to the hall, so only the reload is counted. The event is
        // static and outlives the game, hence the finally.
        SceneManager.SceneLoaded += Count;
        try
        {
            var wait = SDKWaittingWindows.Instance;
            wait.Show("Bind");
            EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE, true);
            var loading = GameLoadingScene.Ensure();
            loading.Show(() => { }, new SwitchSceneData(false, LoadingType.defaultType));
            Assert.NotEqual(loadingSceneStatus.none, loading._status);
            EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_NEWBINDUSER_DATA);
            // No step is run between the notice and these checks, so the loading screen and the
            // waiting window must close within the dispatch itself.
            Assert.Equal(loadingSceneStatus.none, loading._status);
            Assert.False(SDKWaittingWindows.IsShowing);
            game.Play("wait-scene hall_main_scene1 20");
            // The hall was the active scene before the reload too, so its name alone proves
            // nothing; the count shows it was loaded again.
            Assert.True(game.World.StepUntil(() => halls == 1, 1200));
        }
        finally { SceneManager.SceneLoaded -= Count; }
    }
}
