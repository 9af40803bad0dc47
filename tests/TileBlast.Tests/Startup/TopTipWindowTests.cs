/*
 * Drives the top-of-screen tip banner through its task queue and checks its text, position and
 * lifetime. Each test queues tips through Tip, advances the world frame by frame with Seconds,
 * then reads the fields of the window that ViewFactory holds. The queue, the canvas, the word
 * table and the tablet flag are static or singleton state, so the constructor sets up what the
 * window needs before a tip is queued.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Tasks;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Hall;
using TileBlast.Startup;

namespace TileBlast.Tests.Startup;

/// <summary>
/// Tests in this collection do not run in parallel with each other, which the shared singletons
/// require.
/// </summary>
[Collection("World")]
public sealed class TopTipWindowTests : IDisposable
{
    private readonly StartupWorld _w = new();

    public TopTipWindowTests()
    {
        _w.InitShell();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        ViewFactory.Instance.UICanvas = canvas.Transform;
        // The first text is a format with a {0} slot, while the other two end in a space because
        // the level number is appended: "League level " and 2 give "League level 2".
        Word.data = JObject.Parse("{\"PassLevelNormal\": \"Pass {0} levels\", \"mc_win\": \"League level \", \"flag\": \"Won \"}");
    }

    public void Dispose()
    {
        // The flag is static, so a tablet case would otherwise leak into the next test.
        CameraHelper.IsIpad = false;
        _w.Dispose();
    }

    private static TopTipWindow? Window => ViewFactory.Instance.GetWindow<TopTipWindow>();

    private static void Tip(params object?[] args) => TopTipWindowTaskHelper.AddTask(() => HallFacade.Instance.PopupWindow<TopTipWindow>(args));

    /// <summary>
    /// Converts seconds to frames at 60 a second, plus two frames to get past the boundary: 3
    /// seconds is 182 frames.
    /// </summary>
    private void Seconds(float s) => _w.Net.Step((int)(s * 60) + 2);

    [Fact]
    public void Two_tips_show_one_after_the_other_and_the_window_closes_after_the_second()
    {
        Tip("taskFinish", "PassLevelNormal");
        Tip("medalMatchEnterGame", 2);
        // No frame is stepped first: the first queued tip opens its window at once. The same
        // instance is read again below for the second tip.
        var w = Window!;
        // The target is the daily task model's first stage of the task.
        var max = TileBlast.Player.Tasks.HallTaskModel.Instance.GetTaskMaxCount("PassLevelNormal");
        // Guards the expected strings below, which are built from this same number.
        Assert.True(max > 0);
        Assert.Equal(($"Pass {max} levels", $"({max}/{max})"), (w.taskExplainText!.text, w.taskExplainNumText!.text));
        Assert.True(w.taskCell!.ActiveSelf);
        Assert.False(w.medalEnterCell!.ActiveSelf);
        Seconds(1);
        Assert.Equal(TopTipWindow.ShownY, w.tip!.LocalPosition.Y, 1);
        Seconds(3);   // three seconds shown, then one second to slide back
        Assert.True(w.medalEnterCell.ActiveSelf);
        Assert.False(w.taskCell.ActiveSelf);
        Assert.Equal("League level 2", w.medalText!.text);
        Assert.True(ViewFactory.Instance.IsWindowOpen<TopTipWindow>());
        Seconds(5);
        Assert.Null(Window);
        Assert.False(TopTipWindowTaskHelper.isRunning);
    }

    [Theory]
    [InlineData("medalMatchEnterGame", 0, "League level 1", 0)]
    [InlineData("medalMatchEnterGame", 7, "League level 4", 3)]
    [InlineData("medalMatchWin", 7, "Won 4", 3)]
    public void The_play_count_is_clamped_to_one_to_four(string kind, int count, string text, int icon)
    {
        Tip(kind, count);
        var w = Window!;
        var label = kind == "medalMatchWin" ? w.medalWinText! : w.medalText!;
        var image = kind == "medalMatchWin" ? w.medalWinIcon! : w.medalIcon!;
        Assert.Equal(text, label.text);
        Assert.Same(w.medalIconSprites[icon], image.Sprite);
    }

    [Theory]
    [InlineData("medalMatchWin", false, TopTipWindow.WinY)]
    [InlineData("taskFinish", false, TopTipWindow.ShownY)]
    [InlineData("taskFinish", true, TopTipWindow.ShownY)]
    [InlineData("somethingElse", false, TopTipWindow.ShownY)]
    public void The_banner_slides_down_from_the_top_and_stops_at_its_kind_s_height(string kind, bool tablet, float y)
    {
        CameraHelper.IsIpad = tablet;
        Tip(kind, "PassLevelNormal");
        // It starts out of sight above the window's top edge.
        var (top, bottom, windowTop) = Edges(Window!);
        Assert.True(bottom >= windowTop - 0.5f, $"the hidden banner shows: its bottom {bottom} under the top {windowTop}");
        Seconds(1.2f);
        Assert.Equal(y, Window!.tip!.LocalPosition.Y, 1);
        // Shown, it hangs whole from the top edge, far above the middle of the window.
        (top, bottom, windowTop) = Edges(Window);
        Assert.True(top <= windowTop + 0.5f && bottom >= windowTop - 400, $"the banner lies at {bottom}..{top}, the window's top at {windowTop}");
        if (kind == "somethingElse") Assert.False(Window.taskCell!.ActiveSelf || Window.medalEnterCell!.ActiveSelf || Window.medalWinCell!.ActiveSelf);
    }

    /// <summary>The banner's top and bottom and the window's top edge, in world units.</summary>
    private static (float Top, float Bottom, float WindowTop) Edges(TopTipWindow w)
    {
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)w.tip!).GetWorldCorners(corners);
        var own = new System.Numerics.Vector3[4];
        ((RectTransform)w.Transform).GetWorldCorners(own);
        // Corner 0 is at the bottom and corner 1 at the top of the same side.
        return (corners[1].Y, corners[0].Y, own[1].Y);
    }

    [Fact]
    public void Closing_the_window_drops_the_queued_tips_and_its_timer()
    {
        Tip("taskFinish", "PassLevelNormal");
        Tip("taskFinish", "PassLevelNormal");
        Tip("taskFinish", "PassLevelNormal");
        // Three were queued, but the one on show no longer counts as waiting.
        Assert.Equal(2, TopTipWindowTaskHelper.Count);
        Window!.Close();
        Assert.Equal(0, TopTipWindowTaskHelper.Count);
        // Longer than one tip's run, so a leftover timer or queued tip would have had time to act.
        Seconds(6);
        Assert.Null(Window);
    }
}
