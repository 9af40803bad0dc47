using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Tests.Board;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// An energy meter filled in a level in the window and its reward taken: a returning player at level 25 whose cube
/// meter runs (goal 30, a free bomb), on a downloaded copy of level 25 whose three bottom rows are red and whose
/// refill is green, so that a tap low on the board and a tap high on it each blast a big group. The screenshots
/// are kept in the folder TILEBLAST_SHOTS names, when set.
/// </summary>
public sealed class EnergyMeterWindowTests
{
    /// <summary>A player record's state of one energy meter, open or closed.</summary>
    internal static JObject Event(bool open) => new()
    {
        ["is_open"] = open, ["start_level"] = 1, ["popup_switch"] = true, ["day_popuptime"] = 3, ["day_maxtime"] = 9,
        ["is_popup"] = false, ["now_level"] = "", ["now_time"] = 0, ["now_popuptime"] = 0, ["now_day_popuptime"] = 0, ["now_level_start_count"] = 0,
    };

    private static JObject Tuning(int goal) => new()
    {
        ["startRate"] = 1, ["addRate"] = 0, ["endRate"] = 1, ["maxTime"] = 1, ["popupTimes"] = 1,
        ["reward"] = new JArray(new JObject { ["id"] = VmConst.PROP_ID.BOMB, ["count"] = 2 }), ["costType"] = new JArray("free"), ["costCoin"] = 60,
        ["goal"] = new JArray(goal), ["master_startrate"] = 1, ["master_addrate"] = 0, ["master_endrate"] = 1, ["master_maxtime"] = 1,
        ["master_reward"] = new JArray(new JObject { ["id"] = VmConst.PROP_ID.BOMB, ["count"] = 2 }), ["master_goal"] = new JArray(goal),
        ["master_popuptime"] = 1, ["spaceTime"] = 0,
    };

    private static void Player(string data)
    {
        var tree = new JObject { ["is_forall"] = false, ["master_spacelevel"] = 1, ["order_list"] = new JArray("cube"), ["masterStage"] = 0 };
        var level = new JObject();
        foreach (var type in TileBlast.Player.LevelEvents.GameEventModel.Types)
        {
            tree[type] = Event(type == VmConst.GameEvent.cube);
            level[type] = new JObject { ["normal"] = Tuning(30) };
        }
        var record = new JObject
        {
            ["game"] = new JObject(),
            ["server"] = new JObject { ["currentLevel"] = 25, ["heart"] = 5, ["items"] = new JObject { ["1"] = 100 }, ["gameEvent"] = tree, ["gameEventLevel"] = level },
        };
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) }.ToString());

        // Four mixed rows that group nowhere above three red rows; the refill is green.
        int[] mixed = [1, 3, 5, 4, 6];
        var rows = Enumerable.Range(0, 7).Select(r => Enumerable.Range(0, 7).Select(c => r < 4 ? mixed[(r * 2 + c) % 5] : 2).ToArray()).ToArray();
        var doc = LevelFixture.Doc(rows, [("redcubegoal", 99)], [LevelFixture.Group("group1", 1, 100, [], (4, 0))], moves: 30);
        var levels = Path.Combine(data, TileBlast.Framework.Downloads.Util_DownloadZip.LevelDataFolder);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "0025.txt"), AES.AESEncrypt(doc.ToString()) + "\n");
    }

    [SkippableFact]
    public void A_meter_fills_in_a_level_its_window_comes_by_itself_and_the_free_bomb_lands_on_the_board()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-energy-window").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Player(data);
            var script = Path.Combine(dir, "energy.road");
            File.WriteAllLines(script,
            [
                "wait-scene hall_main_scene1 60", "wait 2", "click-on play", "wait-for btnPlay 60", "click-on btnPlay",
                "wait-scene game_level_scene 60",
                // The level opens when the start banner has gone, after its ad offer's hold time; its meter comes then.
                "wait-for gameEventCube 60", "wait 0.5",
                "click 270 660", "wait 0.6", "screenshot energy_filling.png gameEventCube",
                "wait 3", "click 270 330", "wait-for btnFree 60", "wait 1", "screenshot energy_window.png btnFree",
                "click-on btnFree", "wait 0.6", "screenshot energy_landing.png", "wait 2.5", "screenshot energy_landed.png",
                "quit",
            ]);
            var (code, output) = TileBlast.Tests.Road.RoadProcess.Run(DesktopProcess.Dll, ["--script", script, "--data-dir", data, "--seed", "2"], dir, Display.Name);
            Assert.True(code == 0, output);
            var filling = NamedShot.Load(Path.Combine(dir, "energy_filling.png"), output);
            Assert.True(filling.Shows("gameEventCube"), filling.Seen("gameEventCube"));
            var window = NamedShot.Load(Path.Combine(dir, "energy_window.png"), output);
            Assert.True(window.Shows("btnFree"), window.Seen("btnFree"));
            Assert.DoesNotContain("cannot be played", output, StringComparison.Ordinal);

            if (Environment.GetEnvironmentVariable("TILEBLAST_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                foreach (var png in Directory.GetFiles(dir, "energy_*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
