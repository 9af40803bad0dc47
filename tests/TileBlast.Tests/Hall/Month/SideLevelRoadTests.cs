/*
 * Boots the whole game on a prepared data folder and plays the 30-day calendar through its real
 * windows. Both tests write a player record with a run in progress into the preferences file, wait
 * for the hall, close whatever windows opened by themselves and click from the hall button to a
 * day cell. One goes on through the level, the win and the return to the hall; the other only
 * opens the start popup of each cell. Game time passes in the Play scripts, so clicks are followed
 * by a wait before the result is read. The device clock isn't replaced, so end times are worked
 * out from the current time.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Hall.Month;
using TileBlast.Player;
using TileBlast.Startup;
using TileBlast.Tests.Boot;

namespace TileBlast.Tests.Hall.Month;

/// <summary>A side level of the 30-day calendar played through the booted game, from its day cell back to its key.</summary>
[Collection("World")]
public sealed class SideLevelRoadTests
{
    /// <summary>
    /// Follows one win through the whole loop: cell, start popup, level, hall, calendar. The stored
    /// win, the key count and the button's red point must agree at the end.
    /// </summary>
    [Fact]
    public void A_day_cell_starts_its_side_level_and_after_the_win_the_calendar_flies_the_days_key_in()
    {
        // A returning player on the first day of a run, with no lives left: a side level takes none.
        var now = DeviceClock.UnixMilliseconds;
        // Integer division drops the time of day, leaving the last UTC midnight. With the end 30
        // days after it, more than 29 days remain, which is day 1.
        var midnight = now / 86_400_000L * 86_400_000L;
        var month = new JObject
        {
            ["sn"] = "m1", ["endTime"] = midnight + 30 * 86_400_000L, ["today"] = 1,
            ["hasWinArray"] = new JArray(Enumerable.Repeat(0, 30)), ["chestBtnStatus"] = new JArray(0, 0, 0), ["targetCount"] = new JArray(10, 20, 30),
            ["hasGuideBtn"] = 1, ["hasGuideWindow"] = 1,
        };
        var record = new JObject { ["server"] = new JObject { ["currentLevel"] = 40, ["heart"] = 0, ["monthActivity"] = month }, ["game"] = new JObject() };
        // The record is stored as a JSON string inside the preferences JSON, hence its own
        // ToString before the outer one.
        var store = new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) };
        // The day's level as the level download brought it: a small board the robot wins in its moves.
        var doc = TileBlast.Tests.LevelScene.LevelWorld.Doc(["RRYYBB", "RRYYBB", "BBRRYY", "BBRRYY", "YYBBRR", "YYBBRR"], 30, [("redcubegoal", 5)], null, null);
        // The callback fills the data folder the game boots from. The level file is encrypted and
        // put in the download folder, where the day cell finds it.
        using var game = new BootedGame(dataFolder: d =>
        {
            File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), store.ToString());
            var folder = Directory.CreateDirectory(Path.Combine(d, TileBlast.Framework.Downloads.Util_DownloadZip.LevelDataFolder));
            File.WriteAllText(Path.Combine(folder.FullName, "b0001.txt"), TileBlast.Framework.AES.AESEncrypt(doc.ToString(Newtonsoft.Json.Formatting.None)) + "\n");
        });
        game.Play("wait-scene hall_main_scene1 30\nwait 2");
        // ToList fixes the set of shown windows before the first Close, so closing one can't
        // change which others are visited.
        foreach (var open in ViewFactory.Instance.UICanvas!.GetComponentsInChildren<BaseWindow>(true).Where(w => w.isShown).ToList()) open.Close();
        game.Play("wait 1");
        var btn = HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<MonthActivityBtn>(true)!;
        Assert.Equal(1, MonthActivityHelper.GetTodayIndex());
        Assert.True(btn.GameObject.ActiveSelf && btn.redPoint!.ActiveSelf);
        btn.OnClickBtn();
        game.Play("wait 1");
        var calendar = ViewFactory.Instance.GetWindow<MonthActivityWindow>()!;
        calendar.cells[0].OnClick();
        game.Play("wait 1");
        var popup = ViewFactory.Instance.GetWindow<HallGameTipWindow>()!;
        Assert.True(popup.isShown && popup.commonBtn!.GameObject.ActiveSelf);
        Assert.False(popup.CrownIcon!.GameObject.ActiveSelf);
        popup.OnClickPlayBtn();
        // Waits for the calendar by name without clicking the hall button: after a side-level win
        // the return to the hall has to open it by itself.
        game.Play("""
            wait-scene game_level_scene 30
            wait 2
            robot win
            wait-for continueBtn 40
            click-on continueBtn
            wait-scene hall_main_scene1 30
            wait-for MonthActivity 20
            """);
        // The win is stored before the key lands, so the record already says 1 while the calendar
        // still counts 0. The count follows after the flight.
        Assert.Equal(1, TileBlast.Framework.JsonEx.GetIntArray(UserInfoModel.Current!.data, "server", "monthActivity", "hasWinArray")[0]);
        calendar = ViewFactory.Instance.GetWindow<MonthActivityWindow>()!;
        Assert.Equal(0, calendar.keyCount);
        game.Play("wait 3");
        Assert.Equal(1, calendar.keyCount);
        Assert.Equal("1/30", calendar.keyCountText!.text);
        Assert.True(calendar.cells[0].keyObj!.ActiveSelf);
        calendar.OnClickCloseBtn();
        game.Play("wait 2");
        // The hall scene was loaded again after the level, so the button is looked up afresh
        // instead of reusing the earlier reference.
        btn = HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<MonthActivityBtn>(true)!;
        Assert.True(btn.GameObject.ActiveSelf);
        Assert.False(btn.redPoint!.ActiveSelf);
    }

    /// <summary>
    /// No level file is written to the data folder here, so each popup has to come from a level
    /// shipped with the game.
    /// </summary>
    [Fact]
    public void On_the_last_day_every_day_cell_opens_the_start_popup_of_its_own_shipped_level()
    {
        // The thirtieth day of a run with nothing won yet: every cell is today or a past day, all playable.
        var now = DeviceClock.UnixMilliseconds;
        var month = new JObject
        {
            ["sn"] = "m1", ["endTime"] = now + 3_600_000L, ["today"] = 30,
            ["hasWinArray"] = new JArray(Enumerable.Repeat(0, 30)), ["chestBtnStatus"] = new JArray(0, 0, 0), ["targetCount"] = new JArray(10, 20, 30),
            ["hasGuideBtn"] = 1, ["hasGuideWindow"] = 1,
        };
        var record = new JObject { ["server"] = new JObject { ["currentLevel"] = 40, ["heart"] = 5, ["monthActivity"] = month }, ["game"] = new JObject() };
        var store = new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) };
        using var game = new BootedGame(dataFolder: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), store.ToString()));
        game.Play("wait-scene hall_main_scene1 30\nwait 2");
        foreach (var open in ViewFactory.Instance.UICanvas!.GetComponentsInChildren<BaseWindow>(true).Where(w => w.isShown).ToList()) open.Close();
        game.Play("wait 1");
        Assert.Equal(30, MonthActivityHelper.GetTodayIndex());
        HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<MonthActivityBtn>(true)!.OnClickBtn();
        game.Play("wait 1");
        var calendar = ViewFactory.Instance.GetWindow<MonthActivityWindow>()!;
        // Guards the loop, which would otherwise pass with cells missing.
        Assert.Equal(30, calendar.cells.Length);
        foreach (var cell in calendar.cells)
        {
            // Counts from 1, as SideLevelIndex and the level names do: cells[0] has index 1 and
            // must load "day_1".
            var day = cell.index;
            cell.OnClick();
            game.Play("wait 1");
            var popup = ViewFactory.Instance.GetWindow<HallGameTipWindow>();
            Assert.True(popup is { isShown: true }, $"day {day}: no start popup");
            Assert.True(MonthActivityHelper.IsInSideLevel && MonthActivityHelper.SideLevelIndex == day, $"day {day}: the side level is not set");
            // The level data is static and keeps the last level loaded, so the name proves that
            // this cell loaded its own level and not the previous cell's.
            Assert.Equal("day_" + day, TileBlast.Framework.JsonEx.GetString(TileBlast.Framework.ResourceManager.level.data!["Name"]));
            // Closed before the next cell, or a popup left open would pass the next day's check.
            popup!.Close();
            game.Play("wait 1");
        }
    }
}
