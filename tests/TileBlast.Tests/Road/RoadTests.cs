using TileBlast.Road;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Road;

/// <summary>
/// The main road end to end in the real desktop head: a first launch (consent, level 1 won, straight on into
/// level 2, lost and given up, the hall, the level start popup, quit) and a second launch on the same data, which
/// must come back with the same saved facts and start the level from the play button.
/// </summary>
public sealed class RoadTests
{
    private static int CommandCount(string script) => RoadScript.ParseFile(script).Count;

    private static void PlayBothRuns(string? display, string work, string data, string[] extra)
    {
        var first = RoadProcess.Script("first-launch.road");
        var (code, output) = RoadProcess.Play(first, data, work, display, extra);
        Assert.True(code == 0, output);
        Assert.Equal(Enumerable.Range(0, CommandCount(first)).Count(), RoadProcess.LoggedLines(output).Count);
        var saved = RoadProcess.Facts(output);

        // The second launch first checks that everything the first one saved came back.
        var again = Path.Combine(work, "resume-checked.road");
        var expects = saved.Split(' ').Select(f => f.Split('=')).Select(kv => $"expect {kv[0]} {kv[1]}");
        File.WriteAllLines(again, new[] { "wait-scene hall_main_scene1 60" }.Concat(expects).Concat(File.ReadAllLines(RoadProcess.Script("resume.road"))));
        (code, output) = RoadProcess.Play(again, data, work, display, extra);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("consent", output, StringComparison.Ordinal);
        // Starting the level took one life and nothing else.
        Assert.Equal(Facts(saved) with { Lives = Facts(saved).Lives - 1 }, Facts(RoadProcess.Facts(output)));
    }

    private sealed record SavedFacts(int Level, int Coins, int Lives);

    private static SavedFacts Facts(string line)
    {
        var f = line.Split(' ').Select(x => x.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        return new SavedFacts(f["level"], f["coins"], f["lives"]);
    }

    [Fact]
    public void The_road_plays_headless_and_a_second_launch_resumes_with_the_saved_facts()
    {
        var dir = Directory.CreateTempSubdirectory("tb-road").FullName;
        try { PlayBothRuns(null, dir, Path.Combine(dir, "data"), ["--headless"]); }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void The_road_plays_in_the_window_and_keeps_screenshots_of_the_hall_and_a_level()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var artefacts = Path.Combine(AppContext.BaseDirectory, "road-artifacts");
        Directory.CreateDirectory(artefacts);
        foreach (var old in Directory.GetFiles(artefacts, "*.png")) File.Delete(old);
        var data = Directory.CreateTempSubdirectory("tb-road-window").FullName;
        try
        {
            PlayBothRuns(Display.Name, artefacts, data, []);
            foreach (var name in new[] { "hall.png", "level.png" })
            {
                var file = Path.Combine(artefacts, name);
                Assert.True(File.Exists(file), "no screenshot " + name);
                var (w, h, px) = Screenshot.Load(file);
                Assert.Equal((540, 960), (w, h));
                Assert.True(Screenshot.DistinctColours(px) > 200, name + " is flat");
            }
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>The screenshots of the look road, kept per language under road-artifacts/LANGUAGE.</summary>
    private static readonly string[] LookShots = ["consent.png", "level1.png", "win.png", "outofmoves.png", "hall.png"];

    [SkippableTheory]
    [InlineData("Japanese")]
    [InlineData("German")]
    public void The_look_road_keeps_screenshots_of_what_a_new_player_sees_in_the_window(string language)
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var artefacts = Path.Combine(AppContext.BaseDirectory, "road-artifacts", language);
        Directory.CreateDirectory(artefacts);
        foreach (var old in Directory.GetFiles(artefacts, "*.png")) File.Delete(old);
        var data = Directory.CreateTempSubdirectory("tb-road-look").FullName;
        try
        {
            var (code, output) = RoadProcess.Play(RoadProcess.Script("look.road"), data, artefacts, Display.Name, "--language", language);
            Assert.True(code == 0, output);
            foreach (var name in LookShots)
            {
                Screenshot.AssertFrame(artefacts, name, output);
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_look_road_plays_headless_in_japanese()
    {
        var dir = Directory.CreateTempSubdirectory("tb-road-look-headless").FullName;
        try
        {
            var (code, output) = RoadProcess.Play(RoadProcess.Script("look.road"), Path.Combine(dir, "data"), dir, null, "--headless", "--language", "Japanese");
            Assert.True(code == 0, output);
            Assert.Equal(RoadScript.ParseFile(RoadProcess.Script("look.road")).Count, RoadProcess.LoggedLines(output).Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("click-on no_such_button 0.5", 2, "'no_such_button' no active, interactable object of that name within 0.5 s; clickable now: ", "accept")]
    [InlineData("wait-scene hall_main_scene1 0.5", 2, "the scene is LoginScene after 0.5 s", null)]
    [InlineData("robot win 1", 2, "no level is being played (scene LoginScene)", null)]
    [InlineData("expect coins 12345", 2, "coins is ", "not 12345; saved facts: level=1")]
    public void A_failing_line_stops_the_run_with_a_message_that_says_what_was_seen(string line, int number, string message, string? mentions)
    {
        var dir = Directory.CreateTempSubdirectory("tb-road-fail").FullName;
        try
        {
            var script = Path.Combine(dir, "fail.road");
            File.WriteAllText(script, "wait-for accept\n" + line + "\nquit\n");
            var (code, output) = RoadProcess.Play(script, Path.Combine(dir, "data"), dir, null, "--headless");
            Assert.True(code == 1, output);
            Assert.Contains($"road: FAILED line {number}: {line}: {message}", output, StringComparison.Ordinal);
            if (mentions is not null) Assert.Contains(mentions, output, StringComparison.Ordinal);
            Assert.DoesNotContain(" 3 quit", output, StringComparison.Ordinal);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// The bench still runs: its figures are measured in the bench against baselines of the same run and only printed
/// here, never judged (a loaded machine slows them all). The smoke pass is the in-process headless part on one robot
/// level, some seconds of work, so its generous limit only catches a bench that hangs.
/// </summary>
public sealed class BenchSmokeTests
{
    [Fact]
    public void The_bench_plays_a_robot_level_headless_and_prints_its_figures_with_their_targets()
    {
        var (code, text) = RoadProcess.Run(Path.Combine(AppContext.BaseDirectory, "Bench.dll"), ["--smoke"], seconds: 900);
        Assert.True(code == 0, "the bench's smoke pass failed or hung (exit " + code + "):\n" + text);
        Assert.Matches(@"figure +value +target +met", text);
        foreach (var row in new[] { "empty headless frames per second", "1000 running tweens", "1000 running timers", "record with 1000 levels: load", "all groups of a full 9x9 board (mixed)", "protocol round trips over loopback, pipelined", "robot taps per second headless (", "level load time headless", "under 200 ms", "managed memory after level 1", "growth under 10 %", "one group find, full 11x11 board" })
            Assert.Contains(row, text, StringComparison.Ordinal);
        Assert.Contains("1/1 won", text, StringComparison.Ordinal);
    }
}
