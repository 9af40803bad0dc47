/*
 * Checks hall event windows by running the game on a prepared data folder and looking at the
 * pixels it draws. Each test writes a prefs.json describing a returning player, writes a script of
 * waits, clicks and screenshots, and plays it in a separate process. The shots are then loaded
 * together with the run's output, through which named objects are found in the picture. The
 * player's state, the script's object paths and the checks depend on one another, so a change to
 * one usually needs a change to the others.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>The 30-day calendar and the crown window as the game draws them in its window.</summary>
public sealed class HallEventWindowTests
{
    [SkippableFact]
    public void The_calendar_and_the_crown_window_draw_their_days_keys_and_crowns()
    {
        // A machine without a display reports the test as skipped, not failed.
        Skip.If(Display.Name is null, Display.SkipReason);
        // Holds the data folder, the script and the shots of this run alone; the finally block
        // deletes it whether the test passes or fails.
        var dir = Directory.CreateTempSubdirectory("tb-hall-events").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            // A returning player at level 60 (its file came with the level download) on day 3 of a 30-day run with day 1 won, carrying two crowns.
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // The division drops the time of day, giving the last UTC midnight, and 28 days are
            // added. With today as day 3, days 3 to 30 are 28 days, so the run ends at the
            // midnight closing day 30. The win array is a single 1 followed by 29 zeros: 30
            // entries, with only day 1 won.
            var month = new JObject
            {
                ["sn"] = "m1", ["endTime"] = now / 86_400_000L * 86_400_000L + 28 * 86_400_000L, ["today"] = 3,
                ["hasWinArray"] = new JArray(new[] { 1 }.Concat(Enumerable.Repeat(0, 29))), ["chestBtnStatus"] = new JArray(0, 0, 0),
                ["targetCount"] = new JArray(10, 20, 30), ["hasGuideBtn"] = 1, ["hasGuideWindow"] = 1,
            };
            // Crown level 2 is what the crown check at the end relies on: it looks for crowns
            // under level2.
            var record = new JObject
            {
                ["server"] = new JObject { ["currentLevel"] = 60, ["heart"] = 5, ["monthActivity"] = month },
                ["game"] = new JObject { ["crownData"] = new JObject { ["level"] = 2 } },
            };
            // The player record is stored as a string holding JSON, not as a nested object, so it
            // is serialised by itself before the outer file is.
            var prefs = new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) };
            File.WriteAllText(Path.Combine(data, "prefs.json"), prefs.ToString());
            var levels = Directory.CreateDirectory(Path.Combine(data, TileBlast.Framework.Downloads.Util_DownloadZip.LevelDataFolder));
            var doc = TileBlast.Tests.LevelScene.LevelWorld.Doc(["RRYYBB", "RRYYBB", "BBRRYY", "BBRRYY", "YYBBRR", "YYBBRR"], 30, [("redcubegoal", 5)], null, null);
            // The file name is the player's current level padded to four digits, so it must change
            // together with currentLevel. The text is encrypted and ends in a newline, like the
            // level files of the other window tests.
            File.WriteAllText(Path.Combine(levels.FullName, "0060.txt"), TileBlast.Framework.AES.AESEncrypt(doc.ToString(Newtonsoft.Json.Formatting.None)) + "\n");
            var script = Path.Combine(dir, "road.txt");
            // The order follows the windows: the calendar is closed before play is clicked, and
            // the crown window is reached through the icon on the level start popup. A path that
            // is checked in a shot further down has to be listed on that shot's screenshot line.
            // The pauses after each wait-for give an opening window time to settle before it is
            // shot or clicked.
            File.WriteAllLines(script, [
                "wait-scene hall_main_scene1 60", "wait 3", "screenshot home.png leftLayout/MonthActivityBtn",
                "click-on leftLayout/MonthActivityBtn/ani 60", "wait-for MonthActivity 60", "wait 2",
                "screenshot calendar.png MonthActivity/Background MonthActivity/Background/grid/day1/keyObj MonthActivity/Background/grid/day3/todayObj MonthActivity/Background/grid/day9/lockObj",
                "click-on MonthActivity/Background/btnClose", "wait 1",
                "click-on hall_home/startBtn/play", "wait-for pupop_start_booster 60", "wait 2",
                "screenshot popup.png pupop_start_booster/Background/CrownIcon", "click-on pupop_start_booster/Background/CrownIcon", "wait-for activity_Crown 60", "wait 2",
                "screenshot crown.png activity_Crown/Background activity_Crown/Background/barGreen activity_Crown/Background/level2/nodeListCrown",
                "quit"]);
            var (code, output) = TileBlast.Tests.Road.RoadProcess.Play(script, data, dir, Display.Name);
            // On a failed run the whole log becomes the failure message, which shows how far the
            // script came.
            Assert.True(code == 0, output);

            var calendar = NamedShot.Load(Path.Combine(dir, "calendar.png"), output);
            Assert.True(calendar.Shows("MonthActivity/Background"), calendar.Seen("MonthActivity/Background"));
            // Being shown is not enough for the key: more than a twentieth of its box must be
            // golden, meaning strong red and green with little blue.
            Assert.True(calendar.Share("MonthActivity/Background/grid/day1/keyObj", p => p.R > 180 && p.G > 130 && p.B < 120) > 0.05,
                "day 1's key " + calendar.Seen("MonthActivity/Background/grid/day1/keyObj"));
            // Day 3 is the record's today, and day 9 stands for a day still to come, so it must
            // carry the lock.
            Assert.True(calendar.Shows("MonthActivity/Background/grid/day3/todayObj") && calendar.Shows("MonthActivity/Background/grid/day9/lockObj"));

            Assert.True(NamedShot.Load(Path.Combine(dir, "home.png"), output).Shows("leftLayout/MonthActivityBtn"), "the 30-day button");
            Assert.True(NamedShot.Load(Path.Combine(dir, "popup.png"), output).Shows("pupop_start_booster/Background/CrownIcon"), "the crown icon");
            var crown = NamedShot.Load(Path.Combine(dir, "crown.png"), output);
            Assert.True(crown.Shows("activity_Crown/Background"), crown.Seen("activity_Crown/Background"));
            // Over a tenth of the box must be gold, so an empty row of crown places fails.
            Assert.True(crown.Share("activity_Crown/Background/level2/nodeListCrown", p => p.R > 200 && p.G > 150 && p.B < 120) > 0.1,
                "the crowns of level 2 " + crown.Seen("activity_Crown/Background/level2/nodeListCrown"));
            // The copies are made only after the checks above have passed. The folder named must
            // already exist, since File.Copy does not create it; older shots of the same name are
            // overwritten.
            var shots = Environment.GetEnvironmentVariable("TB_SHOTS");
            if (!string.IsNullOrEmpty(shots))
                foreach (var f in new[] { "home.png", "calendar.png", "popup.png", "crown.png" }) File.Copy(Path.Combine(dir, f), Path.Combine(shots, f), true);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Nothing is clicked to open the match window: the script only waits for ticket_main after the
    /// hall appears, so the test fails if the window does not come by itself. The exchange form is
    /// then opened from the button inside successNode.
    /// </summary>
    [SkippableFact]
    public void The_ticket_match_window_of_a_completed_match_and_its_exchange_form_open_on_entering_the_hall()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-hall-ticket").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            // A returning player whose last event list carried a completed ticket match, with the match open from level 5.
            var rules = TileBlast.Player.LayerConfigDefaults.Tree();
            // Starts from the default rules and replaces only the ticket_match entry. The player's
            // level 10 lies above its start level 5, so the match is open to them.
            rules["ticket_match"] = new JObject { ["is_open"] = true, ["start_level"] = 5 };
            var events = new JObject { ["ticket"] = new JObject { ["type"] = "ticket", ["sn"] = "tm-9", ["ticket_status"] = 3 } };
            var record = new JObject { ["server"] = new JObject { ["currentLevel"] = 10, ["heart"] = 5 } };
            // The rules and the event list are also kept as JSON text inside strings, under keys
            // of their own beside the player record.
            var prefs = new JObject
            {
                ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None),
                ["layer_info"] = rules.ToString(Newtonsoft.Json.Formatting.None), ["activity_info"] = events.ToString(Newtonsoft.Json.Formatting.None),
            };
            File.WriteAllText(Path.Combine(data, "prefs.json"), prefs.ToString());
            var script = Path.Combine(dir, "road.txt");
            File.WriteAllLines(script, [
                "wait-scene hall_main_scene1 60", "wait-for ticket_main 60", "wait 2",
                "screenshot main.png ticket_main/Background ticket_main/Background/matchNode/successNode",
                "click-on ticket_main/Background/matchNode/successNode/btnExchange", "wait-for ticket_cash 60", "wait 2",
                "screenshot cash.png ticket_cash/Background ticket_cash/Background/tier/toggleMarks",
                "quit"]);
            var (code, output) = TileBlast.Tests.Road.RoadProcess.Play(script, data, dir, Display.Name);
            Assert.True(code == 0, output);
            var main = NamedShot.Load(Path.Combine(dir, "main.png"), output);
            // successNode is the part of the window shown for a completed match, and it comes from
            // ticket_status 3 in the saved event list.
            Assert.True(main.Shows("ticket_main/Background/matchNode/successNode"), main.Seen("ticket_main/Background/matchNode/successNode"));
            var cash = NamedShot.Load(Path.Combine(dir, "cash.png"), output);
            // Offline no tier is known: the form shows its unavailable look.
            Assert.True(cash.Shows("ticket_cash/Background/tier/toggleMarks"), cash.Seen("ticket_cash/Background/tier/toggleMarks"));
            var shots = Environment.GetEnvironmentVariable("TB_SHOTS");
            if (!string.IsNullOrEmpty(shots))
                foreach (var f in new[] { "main.png", "cash.png" }) File.Copy(Path.Combine(dir, f), Path.Combine(shots, f), true);
        }
        finally { Directory.Delete(dir, true); }
    }
}
