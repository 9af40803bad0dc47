using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class WindowTests
{
    [SkippableFact]
    public void The_desktop_head_opens_a_window_draws_and_exits_cleanly()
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
