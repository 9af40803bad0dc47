/*
 * Checks the parts of the road player that need no running game. RoadScript.Parse turns script
 * text into commands, each with a verb, arguments and source line, or throws on the first bad
 * line. RoadRunner.DesignToPixels maps a point of the 540 by 960 design to a window of another
 * size.
 */
using TileBlast.Road;

namespace TileBlast.Tests.Road;

public sealed class RoadScriptTests
{
    [Fact]
    public void A_script_reads_one_command_a_line_without_comments_and_blank_lines()
    {
        var script = RoadScript.Parse("# the road\n\nclick 270 480   # the middle\r\nclick-on box/accept 5\nwait 0.5\nwait-for play\n"
                                      + "wait-scene hall_main_scene1 30\nrobot lose\nscreenshot out/hall.png play hall_top\nexpect lives 5\nquit\n");
        Assert.Equal(
            [RoadVerb.Click, RoadVerb.ClickOn, RoadVerb.Wait, RoadVerb.WaitFor, RoadVerb.WaitScene, RoadVerb.Robot, RoadVerb.Screenshot, RoadVerb.Expect, RoadVerb.Quit],
            script.Select(c => c.Verb));
        Assert.Equal([3, 4, 5, 6, 7, 8, 9, 10, 11], script.Select(c => c.Line));
        Assert.Equal(["box/accept", "5"], script[1].Args);
        Assert.Equal(["out/hall.png", "play", "hall_top"], script[6].Args);
        // Timeout takes the index of the optional argument and a default: wait-scene has 30 at
        // index 1, while wait-for play has nothing there and gets 20.
        Assert.Equal(30, script[4].Timeout(1, 20));
        Assert.Equal(20, script[3].Timeout(1, 20));
    }

    [Theory]
    [InlineData("tap 1 2", "unknown command")]
    [InlineData("click 10", "expected click X Y")]
    [InlineData("click 10 ten", "'ten' is not a number")]
    [InlineData("wait -1", "'-1' is not a number of 0 or more")]
    [InlineData("wait-for play soon", "'soon' is not a number")]
    [InlineData("robot draw", "expected robot win|lose")]
    [InlineData("expect stars 3", "expect knows level, coins, lives")]
    [InlineData("expect coins many", "expected a whole number")]
    [InlineData("quit now", "expected quit")]
    public void A_malformed_line_is_refused_before_anything_runs_with_its_line_number(string line, string problem)
    {
        var e = Assert.Throws<RoadScriptException>(() => RoadScript.Parse("wait 1\n# fine so far\n" + line + "\nquit"));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("line 3: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(270, 480, 540, 960, 270, 480)]
    [InlineData(0, 0, 540, 960, 0, 0)]
    [InlineData(540, 960, 1080, 1920, 1080, 1920)]
    [InlineData(270, 100, 540, 1200, 270, 220)]   // a taller window: the canvas keeps the width, the middle stays the middle
    [InlineData(100, 480, 720, 960, 133.33, 480)]
    public void Design_points_map_to_the_window_as_the_canvas_scales(float x, float y, int w, int h, float px, float py)
    {
        // Both axes scale by width / 540, measured from the window's middle: at 540x1200 the scale
        // is 1, so y = 600 + (100 - 480) = 220.
        var p = RoadRunner.DesignToPixels(x, y, w, h);
        Assert.Equal(px, p.X, 0.01f);
        Assert.Equal(py, p.Y, 0.01f);
    }
}
