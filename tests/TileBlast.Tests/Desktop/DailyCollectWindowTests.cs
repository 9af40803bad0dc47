using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class DailyCollectWindowTests
{
    [SkippableFact]
    public void A_chosen_rocket_placed_at_the_start_pops_the_daily_collect_icon_above_the_board()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-daily").FullName;
        try
        {
            // A returning player on level 8 with three rockets, in a rocket challenge that runs for another day.
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            var end = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds();
            var record = new JObject
            {
                ["server"] = new JObject
                {
                    ["currentLevel"] = 8,
                    ["items"] = new JObject { ["4096"] = 3 },
                    ["dailyCollectData"] = new JObject { ["collectType"] = 1, ["endTime"] = end, ["hasCollectNum"] = 0 },
                },
            };
            var events = new JObject { ["daily_challenge"] = new JObject { ["type"] = "daily_challenge", ["sn"] = "d1", ["status"] = 1 } };
            File.WriteAllText(Path.Combine(data, "prefs.json"), new JObject
            {
                ["KEY_IS_FIRST_TIME"] = 0,
                ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None),
                ["activity_info"] = events.ToString(Newtonsoft.Json.Formatting.None),
            }.ToString());
            // The rocket is chosen on the level start popup; it lands on the board after the start banner, and its
            // icon rises from it for about a second.
            var output = WindowTests.Play(dir, data,
                ["wait-scene hall_main_scene1 60", "wait-for play 60", "click-on play", "wait-for btnPlay 60", "click-on booster0",
                 "click-on btnPlay", "wait-scene game_level_scene 60", "wait-for DailyCollectCell 60", "wait 0.25",
                 "screenshot daily.png DailyCollectCell/image GameLevelScene/Root", "quit"]);
            var shot = NamedShot.Load(Path.Combine(dir, "daily.png"), output);
            var icon = shot.Of("DailyCollectCell/image");
            Assert.True(icon.W > 40 && icon.H > 40, "icon box " + icon.ToString());
            // The painted rocket: its red body.
            Assert.True(shot.Share(icon, p => p.R > 170 && p.G < 120 && p.B < 120) > 0.05, "rocket icon " + shot.Seen(icon));
            Assert.True(icon.Y < shot.Of("GameLevelScene/Root").YMax, string.Create(CultureInfo.InvariantCulture, $"icon at {icon}"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
