/*
 * Checks how a window is fitted to an allowed range of width-to-height ratios, first by calling
 * Fit directly and then through a backend resize followed by a frame, after which Screen reports
 * the fitted size.
 */
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Core;

public sealed class ScreenFrameTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // inside the range: the whole window
    [InlineData(600, 800, 0, 0, 600, 800)]      // the squarest shape itself
    [InlineData(1280, 720, 370, 0, 540, 720)]   // too wide: bars left and right
    [InlineData(1000, 600, 275, 0, 450, 600)]
    [InlineData(400, 1000, 0, 66, 400, 867)]    // too tall: bars above and below
    public void A_window_outside_the_range_shows_the_nearest_shape_centred(int w, int h, int x, int y, int fw, int fh)
    {
        // For 400 by 1000 the narrowest ratio, about 0.4615, gives a height of 867; the 133 pixels
        // left over put the top at 66.
        ScreenFrame.SetAspectRange(9f / 19.5f, 0.75f);
        Assert.Equal(new FrameRect(x, y, fw, fh), ScreenFrame.Fit(w, h));
    }

    [Fact]
    public void The_game_sees_the_frame_and_follows_a_resize_at_once()
    {
        ScreenFrame.SetAspectRange(9f / 19.5f, 0.75f);
        _world.Backend.Resize(1920, 1080);
        _world.Step();
        // The height stays at 1080 and the width is cut to 1080 * 0.75 = 810.
        Assert.Equal((810, 1080), (Screen.Width, Screen.Height));
        _world.Backend.Resize(540, 960);
        _world.Step();
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(float.NaN, 1f)]
    public void A_range_that_is_not_one_keeps_the_whole_window(float min, float max)
    {
        // A zero minimum, a minimum above the maximum and NaN each leave Fit without limits.
        ScreenFrame.SetAspectRange(min, max);
        Assert.Equal(new FrameRect(0, 0, 1920, 1080), ScreenFrame.Fit(1920, 1080));
    }
}
