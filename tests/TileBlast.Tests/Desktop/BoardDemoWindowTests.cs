using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

public sealed class BoardDemoWindowTests
{
    /// <summary>Which cube colour family a pixel belongs to: 0 red, 1 yellow, 2 blue, 3 green; -1 none.</summary>
    private static int Family((byte R, byte G, byte B) p) => p switch
    {
        { R: > 180, G: < 100, B: < 110 } => 0,
        { R: > 200, G: > 160, B: < 100 } => 1,
        { R: < 110, B: > 180 } when p.B > p.G => 2,
        { R: < 130, G: > 150, B: < 120 } => 3,
        _ => -1,
    };

    [SkippableFact]
    public void The_board_demo_with_the_robot_draws_a_board_of_coloured_cubes()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tb-board-demo").FullName;
        try
        {
            var shot = Path.Combine(dir, "board.png");
            var (code, output) = DesktopProcess.Run(
                new[] { "--scene", "board_demo", "--robot", "--frames", "240", "--log-level", "info", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") },
                Display.Name, TimeSpan.FromSeconds(120));
            Assert.True(code == 0, output);
            Assert.True(File.Exists(shot), "no screenshot\n" + output);
            Assert.Contains(" targets and select ", output);
            var (w, h, px) = Screenshot.Load(shot);
            Assert.Equal((540, 960), (w, h));
            Assert.True(Screenshot.DistinctColours(px) > 200, "the frame is flat");
            // The level's 8 x 8 board fills the width of the window about its middle.
            var counts = new int[4];
            var sampled = 0;
            for (var y = 300; y < 740; y += 3)
                for (var x = 45; x < 495; x += 3)
                {
                    sampled++;
                    var f = Family(Screenshot.At(w, px, x, y));
                    if (f >= 0) counts[f]++;
                }
            // The background is blue too: red, yellow and green show the cubes themselves.
            var shown = counts.Count(c => c > sampled / 100);
            Assert.True(counts[0] > sampled / 100 && counts[1] > sampled / 100 && counts[3] > sampled / 100, $"cube colours: {string.Join(", ", counts)} of {sampled}");
            Assert.True(shown >= 3, $"cube colours in the board area (red, yellow, blue, green): {string.Join(", ", counts)} of {sampled}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
