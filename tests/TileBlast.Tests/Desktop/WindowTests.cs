using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class WindowTests
{
    /// <summary>Plays a road script of the given lines in a folder of its own; the run's output.</summary>
    internal static string Play(string dir, string data, IEnumerable<string> lines, params string[] extra)
    {
        var script = Path.Combine(dir, "window.road");
        File.WriteAllLines(script, lines);
        var (code, output) = TileBlast.Tests.Road.RoadProcess.Play(script, data, dir, Display.Name, extra);
        Assert.True(code == 0, output);
        return output;
    }

    [SkippableFact]
    public void The_first_launch_opens_on_the_privacy_consent_and_exits_cleanly()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-window").FullName;
        try
        {
            var output = Play(dir, Path.Combine(dir, "data"),
                ["wait-for consent/box/accept 60", "wait 1", "screenshot shot.png consent/box consent/box/accept", "quit"]);
            var shot = NamedShot.Load(Path.Combine(dir, "shot.png"), output);
            Assert.Equal((540, 960), (shot.W, shot.H));
            Assert.True(Screenshot.DistinctColours(shot.Rgba) > 20, "the frame is flat");
            var box = shot.Of("consent/box");
            Assert.True(shot.Share(box, p => p is { R: > 230, G: > 225, B: > 200 }) > 0.5, "consent panel " + shot.Seen(box));
            Assert.True(shot.Share("consent/box/accept", p => p.G > p.R + 40 && p.G > p.B + 40) > 0.5, shot.Seen("consent/box/accept"));
            // Everything around the panel: the first scene, dimmed.
            Assert.True(shot.Share(shot.Frame, p => p is { R: < 60, G: < 70, B: < 120 }, box) > 0.9, "dimmed first scene " + shot.Seen(shot.Frame));
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void A_later_launch_goes_through_to_the_hall_on_its_home_page()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-window-hall").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            // A player past level 1: a new player's first switch enters level 1 instead of the hall.
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"KEY_IS_FIRST_TIME\": 0, \"KEY_GUEST_INFO\": \"{\\\"server\\\":{\\\"currentLevel\\\":2}}\"}");
            var output = Play(dir, data,
                ["wait-scene hall_main_scene1 60", "wait-for play 60", "wait 1", "screenshot hall.png play hall_home/bg hall_top hall_bottom tab2/on", "quit"]);
            var shot = NamedShot.Load(Path.Combine(dir, "hall.png"), output);
            var play = shot.Of("play");
            Assert.True(shot.Share(play, p => p.G > p.R + 40 && p.G > p.B + 40) > 0.4, "play button " + shot.Seen(play));
            // The home page's sky between the bars, around the play button.
            var sky = shot.Share(shot.Of("hall_home/bg"), p => p.B > 180 && p.B > p.R + 30, play, shot.Of("hall_top"), shot.Of("hall_bottom"));
            Assert.True(sky > 0.4, $"home page sky: {sky:P0} sky blue, {shot.Seen("hall_home/bg")}");
            Assert.True(shot.Share("tab2/on", p => p is { R: > 200, G: > 120, B: < 110 }) > 0.3, "home button lit " + shot.Seen("tab2/on"));
            // The start's marks, written once the first screen settled: the main road's stages in their order. On a
            // loaded machine the start may count as settled (by its time-out) before the hall was built, so the
            // hall's stages are checked only where they were reached; the process's launch time is read coarsely,
            // so the first marks can read a few milliseconds below zero.
            var marks = File.ReadLines(Path.Combine(data, "logs", "tileblast.log")).Single(l => l.Contains("start: ", StringComparison.Ordinal));
            string[] road = ["runtime up", "window opening", "GL ready", "window open", "game prepared", "first frame", "hall built", "first hall frame", "first screen settled"];
            string[] always = ["runtime up", "window open", "first frame", "first screen settled"];
            var at = road.Select(stage => System.Text.RegularExpressions.Regex.Match(marks, $@" {stage} -?\d+ ms") is { Success: true } m ? m.Index : -1).ToArray();
            Assert.True(always.All(stage => at[Array.IndexOf(road, stage)] > 0), marks);
            var reached = at.Where(i => i > 0).ToArray();
            Assert.True(reached.Zip(reached.Skip(1)).All(p => p.First < p.Second), marks);
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void The_gallery_scene_draws_its_popup_over_a_dimmed_screen()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-gallery").FullName;
        try
        {
            var output = Play(dir, Path.Combine(dir, "data"),
                ["wait-for popup/panel/claim 60", "wait 1", "screenshot gallery.png popup/panel popup/panel/claim popup/panel/ribbon popup/panel/glow popup/panel/x", "quit"],
                "--scene", "gallery");
            var shot = NamedShot.Load(Path.Combine(dir, "gallery.png"), output);
            Assert.Equal((540, 960), (shot.W, shot.H));
            Assert.True(Screenshot.DistinctColours(shot.Rgba) > 200, "the frame is flat");
            var panel = shot.Of("popup/panel");
            Assert.True(shot.Share(panel, p => p is { R: > 215, G: > 215, B: > 215 }) > 0.4, "popup face " + shot.Seen(panel));
            var dimmed = shot.Share(shot.Frame, NamedShot.DimmedBy(0.62),
                panel, shot.Of("popup/panel/ribbon"), shot.Of("popup/panel/glow"), shot.Of("popup/panel/x"));
            Assert.True(dimmed > 0.98, $"dimmed background: {dimmed:P0}, {shot.Seen(shot.Frame)}");
            // The moving light band may sweep over a part of the button in this frame; most of it stays green.
            Assert.True(shot.Share("popup/panel/claim", p => p.G > p.R + 40 && p.G > p.B + 40) > 0.4, "claim button " + shot.Seen("popup/panel/claim"));
            Assert.True(shot.Share("popup/panel/ribbon", p => p is { R: > 200, G: > 70 and < 200, B: < 110 }) > 0.3, "ribbon " + shot.Seen("popup/panel/ribbon"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Headless_run_needs_no_display_and_bad_flags_are_refused()
    {
        var dir = Directory.CreateTempSubdirectory("tb-headless").FullName;
        try
        {
            var (code, output) = DesktopProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir, "--seed", "3" }, null, TimeSpan.FromSeconds(300));
            Assert.True(code == 0, output);
            var (bad, _) = DesktopProcess.Run(new[] { "--frames", "zero" }, null, TimeSpan.FromSeconds(300));
            Assert.Equal(2, bad);
        }
        finally { Directory.Delete(dir, true); }
    }
}
