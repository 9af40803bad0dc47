/*
 * Checks the small popups around a level: the quit window in its level, side-level and hall forms,
 * the failed window's tip line, the sound settings and the booster introduction. Apart from the
 * pure tip rule, each test enters a level through LossWorld with five moves, so nothing is lost by
 * running out, and then sets the flags the window reads before opening it. The order matters
 * because the quit window is checked right after it pops up. The world stays offline here, so a
 * reported loss is read from the one command the socket keeps.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Loss;
using TileBlast.Startup;

namespace TileBlast.Tests.LevelScene.Loss;

/// <summary>The quit window, the in-level settings popup and the booster introduction.</summary>
[Collection("World")]
public sealed class SmallWindowTests
{
    /// <summary>
    /// Each row puts a crown level and a collected count at stake. Either one shows its own panel,
    /// both together show both panels under a joint text, and neither hides the text and shows the
    /// no-crown panel.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "QuitCrown_stn", true, false, false)]
    [InlineData(0, 3, "QuitCollect_stn", false, true, false)]
    [InlineData(1, 2, "QuitCollectAndCrown_stn", true, true, false)]
    [InlineData(0, 0, null, false, false, true)]
    public void In_a_level_the_quit_window_shows_what_would_be_lost(int crown, int collected, string? word, bool crownShown, bool collectShown, bool noCrown)
    {
        using var w = new LossWorld();
        w.Enter(moves: 5);
        // This flag picks the window's face: true shows gameWin, while the hall test below clears
        // it and gets the button that ends the game.
        w.Running.isGaming = true;
        w.Running.lastGameData.crownLevel = crown;
        (DailyCollectManager.collectType, DailyCollectManager.collectNum, DailyCollectManager.endTime) = (4, collected, (long)GlobalFunc.CurrentTimeMillis() + 60_000);
        var quit = GameFacade.Instance.PopupWindow<GameQuitWindow>()!;
        Assert.True(quit.gameWin!.ActiveSelf);
        Assert.False(quit.hallWin!.ActiveSelf);
        Assert.Equal((crownShown, collectShown, noCrown), (quit.panelCrown!.ActiveSelf, quit.panelCollect!.ActiveSelf, quit.panelNoCrown!.ActiveSelf));
        Assert.Equal(word is not null, quit.label1!.GameObject.ActiveSelf);
        if (word is not null) Assert.Equal(Word.GetWord(word), quit.label1.text);
        if (crownShown) Assert.True(quit.nodeCrown[crown - 1].ActiveSelf);
        // Levels and types count from one, the node arrays from zero: crown 2 lights nodeCrown[1],
        // and collect type 4 lights nodeCollect[3].
        if (collectShown) Assert.Equal(("+" + collected, true), (quit.countText!.text, quit.nodeCollect[3].ActiveSelf));
    }

    /// <summary>
    /// Exactly half still counts as close: 10 of 20 remaining gives Fail_tip, 11 gives the retry
    /// line. With no goals at all, 0 of 0, nothing was achieved and the retry line is used.
    /// </summary>
    [Theory]
    [InlineData(0, 20, "Fail_tip")]
    [InlineData(10, 20, "Fail_tip")]
    [InlineData(11, 20, "Fail_tip_retry")]
    [InlineData(20, 20, "Fail_tip_retry")]
    [InlineData(0, 0, "Fail_tip_retry")]
    public void The_failed_line_says_so_close_only_past_half_the_goals(int remaining, int total, string key) =>
        Assert.Equal(key, GameFailedWindow.TipKey(remaining, total));

    [Fact]
    public void Quitting_a_level_reports_the_loss_and_opens_the_failed_window_above_it()
    {
        using var w = new LossWorld();
        w.Enter(moves: 5);
        w.Running.isGaming = true;
        var quit = GameFacade.Instance.PopupWindow<GameQuitWindow>()!;
        quit.OnClickQuitBtn();
        var failed = ViewFactory.Instance.GetWindow<GameFailedWindow>()!;
        // The quit window stays alive under the failed window, which is why its mask must be gone.
        Assert.True(quit.IsAlive);
        // One dim over the level, not two; nothing was collected, so the line is no "so close".
        Assert.True(quit.windowMask is null || quit.windowMask.Color.A == 0);
        Assert.Equal(Word.GetWord("Fail_tip_retry"), failed.failTip!.text);
        // The lives match the record's heart value of 4 and the level its number 12. Single also
        // proves that the loss is reported once.
        Assert.Equal(JObject.Parse("""{"level": 12, "lives": 4, "star": 0, "score": 0, "pass": false, "crown": 0}"""),
            w.Sent.Single(s => s.Key == "level_set_level").Params);
        Assert.Equal(1, (int?)w.LastRecord(204362017)?["scene"]);
        Assert.False(w.Quit);
    }

    [Fact]
    public void In_a_side_level_the_quit_window_shows_the_key_and_reports_to_the_month_activity()
    {
        using var w = new LossWorld();
        w.Enter(moves: 5);
        w.Running.isGaming = true;
        // Set after Enter, so the level is entered as a main one and only the quit window sees a
        // side level.
        VmConst.isInSideLevel = true;
        VmConst.sideLevelIndex = 3;
        var quit = GameFacade.Instance.PopupWindow<GameQuitWindow>()!;
        Assert.True(quit.loseKeyNode!.ActiveSelf);
        Assert.False(quit.panelCrown!.ActiveSelf || quit.panelCollect!.ActiveSelf || quit.label1!.GameObject.ActiveSelf);
        quit.OnClickQuitBtn();
        // The level sent is the side index 3, not the main level 12, and sn comes from the
        // record's monthActivity.
        Assert.Equal(JObject.Parse("""{"type": "month_activity", "sn": "s7", "result": {"level": 3, "star": 0, "score": 0, "pass": false}}"""),
            w.Sent.Single(s => s.Key == "event_submit_log").Params);
    }

    [Fact]
    public void In_the_hall_the_quit_button_ends_the_game()
    {
        using var w = new LossWorld();
        w.Enter(moves: 5);
        w.Running.isGaming = false;
        GameFacade.Instance.PopupWindow<GameQuitWindow>()!.OnClickQuitBtn();
        Assert.True(w.Quit);
        // Leaving from the hall loses no attempt, so nothing may be sent; only the analytics
        // record is kept.
        Assert.Empty(w.Sent);
        Assert.NotNull(w.LastRecord(204360006));
    }

    [Fact]
    public void The_gear_opens_the_settings_whose_switches_are_saved_and_whose_exit_opens_the_quit_window()
    {
        using var w = new LossWorld();
        w.Enter(moves: 5);
        var gear = GameObject.Find("setBtn")!.GetComponent<Button>()!;
        gear.Press();
        var set = w.Window<GameSetWindow>()!;
        // The popup's own gear lies exactly over the level's gear, so the same spot on the screen
        // closes what it opened.
        Assert.Equal(gear.Transform.Position, set.setBtn!.Transform.Position);
        Assert.False(set.noMusic!.ActiveSelf || set.noEffect!.ActiveSelf);
        var switches = new List<object?>();
        EventManager.Instance.RegisterListener(GameSetWindow.NOTICE_SOUND_EFFECT_SWITCH_CHANGE, p => switches.Add(p), this);
        set.OnClickMusicbtn();
        set.OnClickSoundBtn();
        Assert.True(set.noMusic.ActiveSelf && set.noEffect.ActiveSelf);
        // Two switches were pressed but one notice arrives: the music switch raises none under
        // this name, and the sound switch passes its new state, false.
        Assert.Equal([false], switches.Cast<bool>());
        var stored = JObject.Parse(PlayerPrefs.GetString("KEY_GAME_SETTING"));
        Assert.Equal((0, 0), ((int)stored["isMusic"]!, (int)stored["isEffect"]!));
        // A restart reads them back.
        GameSetting.Reset();
        GameSetting.init();
        Assert.False(GameSetting.isMusic || GameSetting.isEffect);
        set.OnClickExitBtn();
        Assert.NotNull(w.Window<GameQuitWindow>());
        Assert.True(ViewFactory.Instance.IsWindowOpen<GameSetWindow>());
        // The settings are still open beneath the quit window; their own gear closes them, and the
        // half second lets the closing finish.
        set.onClickSetBtn();
        w.Seconds(0.5f);
        Assert.Null(ViewFactory.Instance.GetWindow<GameSetWindow>());
    }

    /// <summary>
    /// The booster name, the word keys and the picture do not follow one pattern: Glove is titled
    /// with the word Shovel and Anvil with Weight. Rocket stands for a name without an
    /// introduction: both texts are empty, the scale is 1.3, and the picture index -1 skips the
    /// sprite check.
    /// </summary>
    [Theory]
    [InlineData("Hammer", "Hammer", "NewProp_Hammer_stn", 0, 1.3f)]
    [InlineData("Glove", "Shovel", "NewProp_Glove_stn", 1, 1.2f)]
    [InlineData("Anvil", "Weight", "NewProp_Anvil_stn", 2, 1.2f)]
    [InlineData("Shuffle", "Shuffle", "NewProp_Dice_stn", 3, 1.3f)]
    [InlineData("Rocket", null, null, -1, 1.3f)]
    public void The_booster_introduction_shows_its_booster_and_closing_it_moves_the_hall_queue_on(string name, string? nameKey, string? textKey, int picture, float scale)
    {
        using var w = new LossWorld();
        w.Enter(moves: 5);
        var steps = 0;
        // Queued before the popup and read after Close, so the count of 1 shows that the waiting
        // task ran exactly once.
        HallFacade.Instance.AddTask(() => steps++);
        var window = HallFacade.Instance.PopupWindow<GamePropWindow>(name)!;
        Assert.Equal(new Vector3(scale, scale, 1), window.hammerSpr!.Transform.LocalScale);
        Assert.Equal(nameKey is null ? "" : Word.GetWord(nameKey), window.propName!.text);
        Assert.Equal(textKey is null ? "" : Word.GetWord(textKey), window.content!.text);
        if (picture >= 0) Assert.Same(window.propSprite[picture], window.hammerSpr.Sprite);
        window.Close();
        Assert.Equal(1, steps);
    }
}
