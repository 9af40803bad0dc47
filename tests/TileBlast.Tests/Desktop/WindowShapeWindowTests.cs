using TileBlast.Tests.Road;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>
/// The windows of the first levels in real windows from the longest supported shape to the squarest and beyond:
/// each window's face, ribbon, buttons and mascot inside the game's frame, and no parked panel showing.
/// </summary>
public sealed class WindowShapeWindowTests
{
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(600, 800)]
    [InlineData(1080, 1350)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(360, 640)]
    [InlineData(540, 1260)]
    public void Every_window_of_the_first_levels_lies_inside_the_frame(int width, int height)
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var artefacts = Path.Combine(AppContext.BaseDirectory, "road-artifacts", "windows", $"{width}x{height}");
        Directory.CreateDirectory(artefacts);
        foreach (var old in Directory.GetFiles(artefacts, "*.png")) File.Delete(old);
        var data = Directory.CreateTempSubdirectory("tb-windows").FullName;
        try
        {
            var (code, output) = RoadProcess.Play(RoadProcess.Script("windows.road"), data, artefacts, Display.Name, "--size", $"{width}x{height}");
            Assert.True(code == 0, output);
            // Four windows (and the win window's mascot, and the out-of-moves window's cash-out line), each laid out inside the frame.
            Assert.Equal(6, output.Split("laid out apart inside").Length - 1);
            // Nothing is at stake on level 2 of a new player: the warning panel stays parked, hidden.
            Assert.Contains("pinkBg none", output, StringComparison.Ordinal);
            foreach (var shot in new[] { "win.png", "outofmoves.png", "failed.png", "start.png" })
            {
                var (w, h, px) = Screenshot.Load(Path.Combine(artefacts, shot));
                Assert.Equal((width, height), (w, h));
                Assert.True(Screenshot.DistinctColours(px) > 200, shot + " is flat");
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
