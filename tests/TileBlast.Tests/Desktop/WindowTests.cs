using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class WindowTests
{
    [SkippableFact]
    public void The_first_launch_opens_on_the_privacy_consent_and_exits_cleanly()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-window").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var (code, output) = DesktopProcess.Run(
                new[] { "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") },
                Display.Name, TimeSpan.FromSeconds(90));
            Assert.True(code == 0, output);
            Assert.True(File.Exists(shot), "no screenshot\n" + output);
            var (w, h, px) = Screenshot.Load(shot);
            Assert.Equal((540, 960), (w, h));
            Assert.True(Screenshot.DistinctColours(px) > 20, "the frame is flat");
            var face = Screenshot.At(w, px, 60, 300);
            Assert.True(face is { R: > 230, G: > 225, B: > 200 }, $"consent panel {face}");
            var accept = Screenshot.At(w, px, 200, 690);
            Assert.True(accept.G > accept.R + 40 && accept.G > accept.B + 40, $"accept button {accept}");
            var dimmed = Screenshot.At(w, px, 10, 900);
            Assert.True(dimmed is { R: < 60, G: < 70, B: < 120 }, $"dimmed first scene {dimmed}");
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
            var shot = Path.Combine(dir, "hall.png");
            var (code, output) = DesktopProcess.Run(
                new[] { "--frames", "150", "--screenshot", shot, "--data-dir", data }, Display.Name, TimeSpan.FromSeconds(90));
            Assert.True(code == 0, output);
            var (w, _, px) = Screenshot.Load(shot);
            var play = Screenshot.At(w, px, 200, 585);
            Assert.True(play.G > play.R + 40 && play.G > play.B + 40, $"play button {play}");
            var sky = Screenshot.At(w, px, 20, 420);
            Assert.True(sky.B > 200 && sky.B > sky.R + 60, $"home page sky {sky}");
            var home = Screenshot.At(w, px, 240, 930);
            Assert.True(home.R > 200 && home.G > 120 && home.B < 110, $"home button lit {home}");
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
            var shot = Path.Combine(dir, "gallery.png");
            var (code, output) = DesktopProcess.Run(
                new[] { "--scene", "gallery", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") },
                Display.Name, TimeSpan.FromSeconds(90));
            Assert.True(code == 0, output);
            var (w, h, px) = Screenshot.Load(shot);
            Assert.Equal((540, 960), (w, h));
            Assert.True(Screenshot.DistinctColours(px) > 200, "the frame is flat");
            // Canvas units to pixels: x = 270 + 0.75 u, y = 480 - 0.75 v.
            var panel = Screenshot.At(w, px, 52, 405);
            Assert.True(panel is { R: > 215, G: > 215, B: > 215 }, $"popup face {panel}");
            var dimmed = Screenshot.At(w, px, 3, 700);
            Assert.True(dimmed.R < 70 && dimmed.G < 70 && dimmed.B < 110 && dimmed.B > dimmed.R, $"dimmed background {dimmed}");
            // The moving light band may sweep over one spot of the button in this frame; the others stay green.
            var spots = new[] { Screenshot.At(w, px, 180, 697), Screenshot.At(w, px, 250, 697), Screenshot.At(w, px, 330, 697) };
            Assert.True(spots.Count(c => c.G > c.R + 40 && c.G > c.B + 40) >= 2, $"claim button {string.Join(", ", spots)}");
            var ribbon = Screenshot.At(w, px, 127, 187);
            Assert.True(ribbon is { R: > 200, G: > 70 and < 200, B: < 110 }, $"ribbon {ribbon}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Headless_run_needs_no_display_and_bad_flags_are_refused()
    {
        var dir = Directory.CreateTempSubdirectory("tb-headless").FullName;
        try
        {
            var (code, output) = DesktopProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir, "--seed", "3" }, null, TimeSpan.FromSeconds(60));
            Assert.True(code == 0, output);
            var (bad, _) = DesktopProcess.Run(new[] { "--frames", "zero" }, null, TimeSpan.FromSeconds(60));
            Assert.Equal(2, bad);
        }
        finally { Directory.Delete(dir, true); }
    }
}
