/*
 * Plays the cash-out feature in the real desktop window, from the home page button through an
 * opened envelope to the withdrawal form and the list of past withdrawals. The test writes a saved
 * player into a temporary data folder, runs a script that takes a screenshot at each stop, then
 * judges the pictures by the share of expected colours inside named objects. The save must be
 * complete before the run, since the game is driven only by the script from then on.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Player.CashOut;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class CashOutWindowTests
{
    [SkippableFact]
    public void The_button_an_opened_envelope_the_withdrawal_form_and_the_records_show_in_the_window()
    {
        // Without a display the test is reported as skipped, not failed.
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-cash").FullName;
        try
        {
            // A new player on level 3 with 10.00 from three envelopes, one prop red bag and two past withdrawals.
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            var record = new JObject
            {
                ["server"] = new JObject
                {
                    ["currentLevel"] = 3,
                    ["propRedbagFrom"] = new JArray("STAR_CHEST"),
                    ["red_paper_config"] = new JObject { ["paper_amount_total"] = 10.0, ["paper_amount_count"] = 3, ["paper_amount_max"] = -1 },
                },
            };
            // Starts from the default configuration and overrides only the keys this scenario
            // needs, so the rest stays as the defaults give it.
            var config = RedPaperDefaults.Config();
            config["is_open"] = "1";
            config["new_redenvelope"] = true;
            config["amount_max"] = 5;
            var tree = RedPaperDefaults.Tree(new JObject { ["4"] = new JObject { ["levelHallRedPaper"] = 1 } });
            tree["config"] = config;
            // One withdrawal has a true status and one a false, so the list has a row of each kind
            // to draw.
            tree["requestResult"]!["withdrawRecordList"] = new JArray(
                new JObject { ["account_type"] = "paypal", ["email"] = "a***@mail.example.com", ["date"] = "2026-12-01", ["time"] = "10:20", ["status"] = true, ["qqq"] = "5.00" },
                new JObject { ["account_type"] = "amazon", ["email"] = "a***@mail.example.com", ["date"] = "2026-12-20", ["time"] = "18:05", ["status"] = false, ["qqq"] = "5.00" });
            // The player record and the cash-out tree are stored as JSON text inside the outer
            // JSON, so both are serialised on their own first.
            File.WriteAllText(Path.Combine(data, "prefs.json"), new JObject
            {
                ["KEY_IS_FIRST_TIME"] = 0,
                ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None),
                [RedPaperConfigModel.ModelKey] = tree.ToString(Newtonsoft.Json.Formatting.None),
            }.ToString());
            // Every click follows a wait for its target, and the extra seconds let a window settle
            // before it is clicked or photographed. The names after each screenshot file are the
            // objects looked up in that picture below, so the two must stay in step.
            var output = WindowTests.Play(dir, data,
                ["wait-scene hall_main_scene1 60", "wait-for Redbaghw_btn 60", "wait 1", "screenshot button.png Redbaghw_btn",
                 "click-on Redbaghw_btn", "wait-for receive_obj 60", "wait 1", "click-on receive_obj", "wait-for Redbaghw_open/Background/envelope 60", "wait 1.5",
                 "screenshot open.png Redbaghw_open/Background/envelope Redbaghw_open/Background/amounts",
                 "click-on btnPP", "wait-for emailBox 60", "wait 1", "screenshot withdraw.png emailBox platform0",
                 "click-on recordBtn", "wait-for RedPaperHwListItem 60", "wait 1", "screenshot list.png RedPaperHwListItem/ppLogo", "quit"]);
            // Strong red with little green or blue: (200, 40, 40) counts, (200, 120, 40) does not.
            static bool Red((byte R, byte G, byte B) p) => p.R > 160 && p.G < 90 && p.B < 90;
            var button = NamedShot.Load(Path.Combine(dir, "button.png"), output);
            // The limits are shares of the object's area, kept low because labels and other
            // artwork cover part of it. On failure the message reports what was seen there.
            Assert.True(button.Share("Redbaghw_btn", Red) > 0.2, button.Seen("Redbaghw_btn"));
            var open = NamedShot.Load(Path.Combine(dir, "open.png"), output);
            Assert.True(open.Share("Redbaghw_open/Background/envelope", Red) > 0.3, open.Seen("Redbaghw_open/Background/envelope"));
            Assert.True(open.Shows("Redbaghw_open/Background/amounts"));
            var form = NamedShot.Load(Path.Combine(dir, "withdraw.png"), output);
            Assert.True(form.Shows("emailBox"));
            // Blue is judged by high blue and low red alone; green is left free.
            Assert.True(form.Share("platform0", p => p.B > 120 && p.R < 60) > 0.2, form.Seen("platform0"));
            var list = NamedShot.Load(Path.Combine(dir, "list.png"), output);
            Assert.True(list.Share("RedPaperHwListItem/ppLogo", p => p.B > 120 && p.R < 60) > 0.3, list.Seen("RedPaperHwListItem/ppLogo"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
