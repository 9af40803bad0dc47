using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>The jigsaw event in the window: the hall button, the puzzle half done, a piece flying, the finished picture.</summary>
public sealed class JigsawWindowTests
{
    /// <summary>A player at level 5 in a running cycle with the pieces given and a full bar of brushes.</summary>
    private static string Prefs(int[] puzzle, int brushes)
    {
        var config = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "JigsawConfig.json")));
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        config["is_open"] = true;
        config["sn"] = config["current_sn"] = "Summer Beach";
        config["start_level"] = 1;
        config["start_time"] = now - 86_400_000;
        config["end_time"] = now + 3 * 86_400_000L + 5 * 3_600_000L;
        config["puzzle"] = new JArray(puzzle);
        config["puzzle_count"] = puzzle.Sum();
        config["brush_count"] = config["brush_count_last"] = brushes;
        config["has_guide"] = true;
        var record = new JObject { ["server"] = new JObject { ["currentLevel"] = 5, ["jigsaw"] = config } };
        return new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) }.ToString();
    }

    private static (string Dir, string Output) Run(string name, string prefs, string[] road)
    {
        var dir = Directory.CreateTempSubdirectory("tb-jigsaw-" + name).FullName;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        var script = Path.Combine(dir, name + ".road");
        File.WriteAllLines(script, road);
        var (code, output) = TileBlast.Tests.Road.RoadProcess.Play(script, data, dir, Display.Name);
        Assert.True(code == 0, output);
        return (dir, output);
    }

    private static bool Sky((byte R, byte G, byte B) p) => p.B > 180 && p.B > p.R + 40;

    private static bool Tray((byte R, byte G, byte B) p) => p.B > 120 && p.R > 60 && p.G < p.R && p.B > p.G + 50;

    [SkippableFact]
    public void The_hall_button_leads_to_a_half_done_picture_whose_next_piece_flies_into_place()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var (dir, output) = Run("half", Prefs([1, 1, 0, 1, 0, 1, 0, 0, 1], 20),
        [
            "wait-scene hall_main_scene1 60", "wait-for JigsawHallBtn/icon 60", "wait 2",
            "screenshot hall.png JigsawHallBtn/icon JigsawHallBtn/redPoint JigsawHallBtn/timeBg",
            "click-on JigsawHallBtn/icon", "wait-for activity_jigsaw 60", "wait 1.5",
            "screenshot half.png activity_jigsaw/Background/board/puzzle1 activity_jigsaw/Background/board/puzzle3 activity_jigsaw/Background/board/tray",
            "click-on CollectBrushImageToFinish", "wait-for btnCollect 60", "wait 1", "click-on btnCollect", "wait 0.7",
            "screenshot flying.png puzzleTran/image", "quit",
        ]);
        try
        {
            var hall = NamedShot.Load(Path.Combine(dir, "hall.png"), output);
            Assert.True(hall.Share("JigsawHallBtn/icon", p => p.R > 200 && p.G is > 100 and < 200 && p.B < 90) > 0.1, "the orange piece " + hall.Seen("JigsawHallBtn/icon"));
            Assert.True(hall.Shows("JigsawHallBtn/redPoint"), "a full bar shows the red dot");
            Assert.True(hall.Shows("JigsawHallBtn/timeBg"), "the time left");

            var half = NamedShot.Load(Path.Combine(dir, "half.png"), output);
            Assert.True(half.Share("activity_jigsaw/Background/board/puzzle1", Sky) > 0.3, "a placed piece of sky " + half.Seen("activity_jigsaw/Background/board/puzzle1"));
            Assert.False(half.Shows("activity_jigsaw/Background/board/puzzle3"), "a hidden piece shows");
            Assert.True(half.Share("activity_jigsaw/Background/board/tray", Tray) > 0.2, "the empty slots " + half.Seen("activity_jigsaw/Background/board/tray"));

            var flying = NamedShot.Load(Path.Combine(dir, "flying.png"), output);
            Assert.True(flying.Shows("puzzleTran/image"), "no piece in flight");
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void The_ninth_piece_completes_the_picture_which_the_album_then_shows_unlocked()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var (dir, output) = Run("done", Prefs([1, 1, 1, 1, 0, 1, 1, 1, 1], 26),
        [
            "wait-scene hall_main_scene1 60", "wait-for JigsawHallBtn/icon 60", "wait 1",
            "click-on JigsawHallBtn/icon", "wait-for activity_jigsaw 60", "wait 1",
            "click-on CollectBrushImageToFinish", "wait-for btnCollect 60", "click-on btnCollect",
            // The finished picture, then its button to view it whole.
            "wait-for activity_jigsaw/Background/board/finishPuzzleImage 60", "wait-for activity_jigsaw/Background/CompleteObj/btnFullPuzzle 60",
            "screenshot complete.png activity_jigsaw/Background/board/finishPuzzleImage activity_jigsaw/Background/CompleteObj/btnFullPuzzle",
            "wait-for activity_jigsaw_reward 60", "wait 0.5", "click-on btnCollect", "wait-for episode_unclock 60", "wait 1.5",
            "screenshot unlocked.png episode_unclock/content/finish_image", "quit",
        ]);
        try
        {
            var complete = NamedShot.Load(Path.Combine(dir, "complete.png"), output);
            Assert.True(complete.Share("activity_jigsaw/Background/board/finishPuzzleImage", Sky) > 0.2, "the whole picture " + complete.Seen("activity_jigsaw/Background/board/finishPuzzleImage"));
            Assert.True(complete.Shows("activity_jigsaw/Background/CompleteObj/btnFullPuzzle"), "no way to take the picture");
            var unlocked = NamedShot.Load(Path.Combine(dir, "unlocked.png"), output);
            Assert.True(unlocked.Share("episode_unclock/content/finish_image", Sky) > 0.2, "the unlocked picture " + unlocked.Seen("episode_unclock/content/finish_image"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
