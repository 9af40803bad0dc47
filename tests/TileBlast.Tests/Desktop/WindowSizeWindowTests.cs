using TileBlast.Tests.Road;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>The level in real windows of the sizes desktop players use, with a screenshot of each kept.</summary>
public sealed class WindowSizeWindowTests
{
    [SkippableTheory]
    [InlineData(540, 960, 540)]
    [InlineData(600, 800, 600)]
    [InlineData(1080, 1350, 1012)]
    [InlineData(800, 600, 450)]
    [InlineData(1280, 720, 540)]
    [InlineData(1920, 1080, 810)]
    public void The_level_lays_out_apart_in_a_window_of_each_size_and_is_framed_outside_the_range(int width, int height, int frameWidth)
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var artefacts = Path.Combine(AppContext.BaseDirectory, "road-artifacts", "sizes", $"{width}x{height}");
        Directory.CreateDirectory(artefacts);
        foreach (var old in Directory.GetFiles(artefacts, "*.png")) File.Delete(old);
        var data = Directory.CreateTempSubdirectory("tb-sizes").FullName;
        try
        {
            var (code, output) = RoadProcess.Play(RoadProcess.Script("sizes.road"), data, artefacts, Display.Name,
                "--level", "3", "--size", $"{width}x{height}");
            Assert.True(code == 0, output);
            Assert.Contains($"laid out apart inside {frameWidth}x{height}", output, StringComparison.Ordinal);
            Assert.Contains("laid out apart inside 540x720", output, StringComparison.Ordinal);
            var (w, h, px) = Screenshot.Load(Path.Combine(artefacts, "level.png"));
            Assert.Equal((width, height), (w, h));
            Assert.True(Screenshot.DistinctColours(px) > 200, "the frame is flat");
            // Outside the frame: bars of one colour, the level's own background colour.
            if (frameWidth < width) Assert.Equal(((byte)40, (byte)30, (byte)110), Screenshot.At(w, px, 2, h / 2));
            (w, h, px) = Screenshot.Load(Path.Combine(artefacts, "resized.png"));
            Assert.Equal((1280, 720), (w, h));
            Assert.Equal(((byte)40, (byte)30, (byte)110), Screenshot.At(w, px, 100, 360));
            Assert.True(Screenshot.DistinctColours(px) > 200, "the resized frame is flat");
        }
        finally { Directory.Delete(data, true); }
    }
}
