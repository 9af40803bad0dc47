/*
 * Runs the desktop game in real windows and checks both what it printed and what it drew. The road
 * script's output carries the layout verdicts and, through NamedShot, the boxes of named objects;
 * the screenshots supply the pixels, and Bars joins the two. Both theories need a display and are
 * skipped without one. The layout runs keep their screenshots in the artefacts folder, while the
 * temporary data folder is deleted even when an assertion fails.
 */
using TileBlast.Tests.Road;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Desktop;

/// <summary>The level in real windows of the sizes desktop players use, with a screenshot of each kept.</summary>
public sealed class WindowSizeWindowTests
{
    /// <summary>
    /// The third number is the frame width to expect: the full window width up to a shape of 3:4,
    /// and three quarters of the height, rounded down, for wider windows. So 1080x1350 gives 1012
    /// (from 1012.5) and 1920x1080 gives 810.
    /// </summary>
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
        // The folder outlives the run, so a screenshot left by an earlier run could otherwise pass
        // for one this run failed to take.
        foreach (var old in Directory.GetFiles(artefacts, "*.png")) File.Delete(old);
        var data = Directory.CreateTempSubdirectory("tb-sizes").FullName;
        try
        {
            var (code, output) = RoadProcess.Play(RoadProcess.Script("sizes.road"), data, artefacts, Display.Name,
                "--level", "3", "--size", $"{width}x{height}");
            Assert.True(code == 0, output);
            Assert.Contains($"laid out apart inside {frameWidth}x{height}", output, StringComparison.Ordinal);
            // The second layout belongs to the window after its resize to 1280x720, where 720 * 3
            // / 4 = 540, whatever size the run started with.
            Assert.Contains("laid out apart inside 540x720", output, StringComparison.Ordinal);
            var level = NamedShot.Load(Path.Combine(artefacts, "level.png"), output);
            Assert.Equal((width, height), (level.W, level.H));
            Assert.Equal(frameWidth, level.Frame.W);
            Assert.True(Screenshot.DistinctColours(level.Rgba) > 200, "the frame is flat");
            Bars(level);
            var resized = NamedShot.Load(Path.Combine(artefacts, "resized.png"), output);
            Assert.Equal((1280, 720), (resized.W, resized.H));
            Assert.Equal(540, resized.Frame.W);
            Assert.True(Screenshot.DistinctColours(resized.Rgba) > 200, "the resized frame is flat");
            Bars(resized);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// The opened window keeps the requested shape: the square request ends at 1600x1600 and the
    /// 2:1 request at 2560x1280.
    /// </summary>
    [SkippableTheory]
    [InlineData("99999x99999", 1600, 1600)]
    [InlineData("8000x4000", 2560, 1280)]
    public void A_window_larger_than_the_screen_opens_at_the_largest_size_that_fits_and_says_so(string size, int width, int height)
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        var data = Directory.CreateTempSubdirectory("tb-sizes").FullName;
        try
        {
            var shot = Path.Combine(data, "shot.png");
            var (code, output) = RoadProcess.Run(Support.DesktopProcess.Dll, ["--size", size, "--frames", "30", "--data-dir", data, "--screenshot", shot], display: Display.Name);
            Assert.True(code == 0, output);
            var said = output.Split('\n').Where(l => l.Contains("does not fit the screen", StringComparison.Ordinal)).ToList();
            Assert.True(said.Count == 1, output);
            Assert.Contains($"it opens at {width}x{height}", said[0], StringComparison.Ordinal);
            var png = File.ReadAllBytes(shot);
            // A PNG holds its width at byte 16 and its height at byte 20, both big-endian, so the
            // size is read without decoding the picture.
            Assert.Equal((width, height), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>Outside the game's frame: bars of one colour, the level's own background colour; the board inside the frame.</summary>
    private static void Bars(NamedShot shot)
    {
        var board = shot.Of("GameLevelScene/Root");
        // The right edge may pass the frame by one pixel, which leaves room for rounding.
        Assert.True(board.X >= shot.Frame.X && board.XMax <= shot.Frame.XMax + 1, $"{Path.GetFileName(shot.File)}: board {board} outside the frame {shot.Frame}");
        // A frame that fills the window leaves no bars to measure.
        if (shot.Frame == new PixelBox(0, 0, shot.W, shot.H)) return;
        // The frame itself is left out of the count, and the share must be exactly 1, so a single
        // pixel of another colour in the bars fails the test.
        var bars = shot.Share(new PixelBox(0, 0, shot.W, shot.H), p => p == (40, 30, 110), shot.Frame);
        Assert.True(bars == 1, $"{Path.GetFileName(shot.File)}: {bars:P2} of the bars outside {shot.Frame} are the background colour");
    }
}
