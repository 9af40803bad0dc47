/*
 * Checks the treasure hunt button, its progress bar and the daily challenge window in the running
 * game, once with the hunt half done and once with it full. Prefs writes the saved state for the
 * given hunt count and score, and the test plays a short script on it and measures the shots.
 * Shots can be kept for viewing through an environment variable, even when a check fails.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>The treasure hunt's map and the daily collect challenge on the home page of the running game.</summary>
public sealed class HallEventsWindowTests
{
    /// <summary>
    /// Writes prefs.json into the data folder, creating the folder if needed, and returns the same
    /// path for the caller to play on. The serial numbers agree between the player record and the
    /// event list: h1 for the hunt, d1 for the challenge.
    /// </summary>
    private static string Prefs(string data, int huntCount, int score)
    {
        var now = DateTimeOffset.UtcNow;
        var end = now.AddDays(1).ToUnixTimeMilliseconds();
        // DayOfWeek counts Sunday as 0, while the record is given 1 for Monday up to 7 for Sunday.
        var week = now.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)now.DayOfWeek;
        var record = new JObject
        {
            ["server"] = new JObject
            {
                ["currentLevel"] = 40,
                ["hallHuntData"] = new JObject
                {
                    ["huntCount"] = huntCount, ["target"] = 10, ["guide"] = 1,
                    ["currentStatus"] = new JObject { ["sn"] = "h1", ["score"] = score },
                },
                ["dailyCollectData"] = new JObject
                {
                    ["collectType"] = 2, ["maxCollectNum"] = 30, ["hasCollectNum"] = 12, ["endTime"] = end, ["sn"] = "d1", ["week"] = week, ["guide"] = 1,
                },
            },
        };
        // Seven equal entries, so the day on which the test runs makes no difference: id 2 and
        // target 30 match the record's collectType and maxCollectNum.
        var days = new JArray(Enumerable.Range(0, 7).Select(_ => new JObject { ["id"] = 2, ["target"] = 30 }));
        var events = new JObject
        {
            ["treasure_hunt"] = new JObject { ["type"] = "treasure_hunt", ["sn"] = "h1", ["prop_target"] = 10, ["end_time"] = end },
            ["daily_challenge"] = new JObject { ["type"] = "daily_challenge", ["sn"] = "d1", ["status"] = 1, ["prop_list"] = days },
        };
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), new JObject
        {
            ["KEY_IS_FIRST_TIME"] = 0,
            ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None),
            ["activity_info"] = events.ToString(Newtonsoft.Json.Formatting.None),
        }.ToString());
        return data;
    }

    /// <summary>
    /// The target is 10, so a count of 5 gives the half-filled bar and 10 the full one.
    /// </summary>
    [SkippableTheory]
    [InlineData(5, 0, false)]
    [InlineData(10, 2, true)]
    public void The_hunt_button_shows_its_map_mid_way_and_full_and_the_challenge_window_opens_from_its_button(int huntCount, int score, bool full)
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-hunt").FullName;
        try
        {
            var data = Prefs(Path.Combine(dir, "data"), huntCount, score);
            var output = WindowTests.Play(dir, data,
                ["wait-scene hall_main_scene1 60", "wait-for HallTreasureHuntBtn 60", "wait 1.5",
                 "screenshot hall.png HallTreasureHuntBtn HallTreasureHuntBtn/commonNode/barProgress HallDailyCollectBtn",
                 "click-on dailyCollectFace", "wait-for activity_DailyChallenge 60", "wait 0.8",
                 "screenshot window.png activity_DailyChallenge/Background", "quit"]);
            var hall = NamedShot.Load(Path.Combine(dir, "hall.png"), output);
            var btn = hall.Of("HallTreasureHuntBtn");
            Assert.True(btn.W > 60 && btn.H > 60, "hunt button " + btn);
            // The parchment of the map.
            Assert.True(hall.Share(btn, p => p.R > 200 && p.G > 160 && p.B is > 90 and < 200) > 0.08, "map " + hall.Seen(btn));
            var bar = hall.Of("HallTreasureHuntBtn/commonNode/barProgress");
            // The fill: both halves of the bar when full, the left half only mid-way.
            bool Fill((byte R, byte G, byte B) p) => p.R > 180 && p.G > 120 && p.B < 140;
            // The bar's box is cut into two halves that are measured apart, so the check reads
            // where the fill lies and not just how much there is.
            var left = hall.Share(bar with { W = bar.W / 2 }, Fill);
            var right = hall.Share(bar with { X = bar.X + bar.W / 2, W = bar.W / 2 }, Fill);
            // A full bar needs over 0.25 in its right half and halves less than 0.2 apart. Mid-way
            // the left must lead by more than 0.2: 0.60 against 0.10 passes, 0.60 against 0.55
            // does not.
            Assert.True(full ? right > 0.25 && Math.Abs(left - right) < 0.2 : left - right > 0.2, $"bar {left:F2} | {right:F2} {hall.Seen(bar)}");
            Assert.True(hall.Of("HallDailyCollectBtn").W > 60, "no daily collect button");
            var window = NamedShot.Load(Path.Combine(dir, "window.png"), output);
            var panel = window.Of("activity_DailyChallenge/Background");
            Assert.True(panel.W > 300 && panel.H > 300, "challenge window " + panel);
        }
        finally
        {
            // Copying has to come before the folder is deleted. The count in front of the name
            // keeps the two cases apart, as in 5_hall.png and 10_hall.png.
            if (Environment.GetEnvironmentVariable("TB_KEEP_SHOTS") is { Length: > 0 } keep)
                foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, $"{huntCount}_{Path.GetFileName(f)}"), true);
            Directory.Delete(dir, true);
        }
    }
}
