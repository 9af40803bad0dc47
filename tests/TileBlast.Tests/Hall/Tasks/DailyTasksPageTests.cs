/*
 * Exercises the daily tasks page by loading task data into the shared HallTaskModel, starting the
 * real hall scene and stepping its frames. A test usually goes through EnterPage, which fills the
 * model first and then calls EnterHall, because the page draws from whatever the model holds when
 * the hall starts. From there it presses rows and chests or dispatches the page notice, lets time
 * pass with Seconds, and compares the model with what the widgets show. The model, the windows and
 * the device clock are static, so the class runs in the "World" collection and puts static state
 * back when a test ends.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Tasks;
using TileBlast.Player;
using TileBlast.Player.Tasks;
using TileBlast.Startup;
using TileBlast.Tests.Startup;

namespace TileBlast.Tests.Hall.Tasks;

/// <summary>The daily tasks page in the real hall scene: rows and their claims, the bar, the chests and their reveal.</summary>
[Collection("World")]
public sealed class DailyTasksPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so no two cases share a world.
    /// </summary>
    private readonly StartupWorld _w = new();

    /// <summary>Two tasks: one of two stages, one of a single stage worth 70 points; chests at 30, 60 and 100.</summary>
    private const string Tree = """
        {
          "task": { "EnterGame": [5, 8], "UseCoin": [100] },
          "task_active": { "EnterGame": [10, 20], "UseCoin": [70] },
          "current_task": {},
          "actives": [30, 60, 100],
          "current_active": 0,
          "gift_state": ["0", "0", "0"],
          "reward": [[{ "id": "1", "count": "50", "seconds": "0", "imgId": 0 }], [], [{ "id": 3, "count": 2, "seconds": 0, "imgId": 0 }]]
        }
        """;

    public DailyTasksPageTests() => _w.InitShell();

    public void Dispose()
    {
        // These statics outlive the test instance. They are reset while the world still stands,
        // and the world is disposed last.
        FrameLinks.Reset();
        TileBlast.Minigames.Aquarium.MarivelConfigModel.ResetInstance();
        SDKWaittingWindows.ResetStatics();
        _w.Dispose();
    }

    /// <summary>
    /// Read through Instance on each use, so a test never holds on to a model that has since been
    /// replaced.
    /// </summary>
    private static HallTaskModel Model => HallTaskModel.Instance;

    /// <summary>
    /// Turns seconds into frames at 60 a second and rounds up, so a part of a frame still counts:
    /// 1.5 s gives 90 steps.
    /// </summary>
    private void Seconds(float s) => _w.Net.Step((int)MathF.Ceiling(s * 60));

    /// <summary>The hall with the tasks unlocked, turned to the tasks page.</summary>
    private HallTaskView EnterPage(string tree = Tree, string counts = "{}")
    {
        var config = JObject.Parse(tree);
        // The counts go into the tree before the model reads it, which lets a test begin with a
        // row already at or past its target.
        config["collect_count"] = JObject.Parse(counts);
        // The counts are today's.
        config["today"] = TileBlast.Framework.GlobalFunc.CurrentLocalDays();
        // The tree names no start level, so the tasks are opened by hand, after the data is in and
        // before the hall starts.
        Model.SetServerData(config);
        Model.isOpen = true;
        return EnterHall();
    }

    private HallTaskView EnterHall()
    {
        HallFacade.Instance.Start(null);
        // The pager can turn only when its positions exist, so this waits for the eight templates
        // and the five page positions. A hall that never gets there fails here and not in some
        // later assertion.
        Assert.True(_w.Net.StepUntil(() => HallFacade.Instance.LoadedTemplates.Count == 8 && HallFacade.Instance.instanceScene?.PagetView?.posList.Count == 5));
        _w.Net.Step(2);
        var scene = HallFacade.Instance.instanceScene!;
        scene.PagetView!.PageTo(HallTaskView.PageIndex);
        Seconds(1);
        return Assert.IsType<HallTaskView>(scene.HallTaskView);
    }

    /// <summary>
    /// Only active cells in view are searched, and Single fails on none or on two. Fetch the row
    /// again after UpdateUI, since the task may then sit in another cell.
    /// </summary>
    private static HallTaskCell Row(HallTaskView page, string type) =>
        page.scroll!.VisibleCells.Values.Select(c => c.GetComponent<HallTaskCell>()!).Single(c => c.type == type && c.GameObject.ActiveSelf);

    private int Bi(int id) => _w.Bi(id);

    /// <summary>
    /// A tip window that exists but is hidden gives null, so the text of an earlier toast is not
    /// mistaken for a new one.
    /// </summary>
    private static string? Toast() => ViewFactory.Instance.GetWindow<HallTipWindow>() is { IsShow: true } tip ? tip.tip!.text : null;

    [Theory]
    [InlineData(8, true)]
    [InlineData(7, false)]
    public void The_page_opens_from_the_start_level_on_and_marks_the_tasks_open(int level, bool open)
    {
        // The data says closed, so at level 8 the open flag asserted below has to be raised by the
        // game itself. Level 7 is one short of the start level and leaves it down.
        Model.SetServerData(new JObject { ["start_level"] = 8, ["isOpen"] = false });
        ((JObject)UserInfoModel.Current!.data!["server"]!)["currentLevel"] = level;
        var page = EnterHall();
        Assert.Equal(open, page.IsOpen);
        Assert.Equal(open, Model.isOpen);
        Assert.Equal(open, page.stateLayers[1]!.ActiveSelf);
        Assert.Equal(!open, page.stateLayers[0]!.ActiveSelf);
        // Sideways drags over the rows of an open page go to the hall's page swiper.
        var pages = HallFacade.Instance.instanceScene!.PagetView!.GetComponent<ScrollRect>();
        Assert.Equal(open, page.scroll!.GetComponent<TileBlast.Framework.Views.Effects.MultScrollControllToOneDirection>()!.targets.Contains(pages!));
        // A locked page listens to nothing: a claim's points fly nowhere.
        Model.CurrentActive = 20;
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_DRAG_TO_PAGE, HallTaskView.PageIndex);
        Assert.Equal(open ? "20/100" : "0/0", page.activeText!.text);
    }

    // ----- rows and claims -----

    [Theory]
    // count, targets of the two stages, then: the row claimable after the claim, the count carried into the next stage
    [InlineData(7, 5, 8, false, 2)]
    [InlineData(13, 5, 8, true, 8)]
    [InlineData(7, 5, 2, true, 2)]
    [InlineData(6, 2, 5, false, 4)]
    public void A_claim_carries_the_surplus_into_the_next_stage_which_is_claimable_only_when_the_carry_reaches_its_target(
        int count, int first, int second, bool claimable, int carried)
    {
        // The carry is the count less the first target. 13 - 5 leaves 8, which just meets a second
        // target of 8 and is claimable; 6 - 2 leaves 4, one short of 5.
        var tree = Tree.Replace("[5, 8]", $"[{first}, {second}]", StringComparison.Ordinal);
        var page = EnterPage(tree, "{\"EnterGame\": " + count + "}");
        // Taken after the page is entered, so that only what the claim itself reports enters the
        // difference below.
        var finishes = Bi(HallTaskModel.BI_TASK_ONCE_FINISH);
        var row = Row(page, "EnterGame");
        Assert.True(row.isSuccess);

        row.btnObj!.Press();

        // The first stage pays the first entry of EnterGame's points, 10, however large the
        // surplus was.
        Assert.Equal(10, Model.CurrentActive);
        var task = Model.CurrentTask["EnterGame"];
        // Progress is the index of the stage now running, so it goes from 0 to 1. The carry has to
        // agree in the task and in CollectCount.
        Assert.Equal((1, carried), (task.progress, task.count));
        Assert.Equal(carried, Model.CollectCount["EnterGame"]);
        Assert.Equal(claimable, row.isSuccess);
        Assert.Equal(claimable, Model.CheckIsSuccess("EnterGame"));
        // The model reports the next stage as reached at once when the carry reaches it.
        Assert.Equal(claimable ? 1 : 0, Bi(HallTaskModel.BI_TASK_ONCE_FINISH) - finishes);
        // The next stage's face slides in; afterwards the shown face is the next stage's, back in place.
        Assert.True(row.preObj.root!.ActiveSelf);
        Seconds(1);
        Assert.False(row.preObj.root.ActiveSelf);
        Assert.Equal(0, row.nowObj.root!.Transform.LocalPosition.X);
        // The second stage's points come from [10, 20]. A count still below its target is painted
        // red, so a carry of 2 towards 8 has the colour tag and 8 of 8 has none.
        Assert.Equal("+20", row.nowObj.pointsGreen!.text);
        Assert.Equal(claimable ? $"({carried}/{second})" : $"(<color=#FF0000>{carried}</color>/{second})", row.nowObj.count!.text);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word.GetWord("EnterGame"), second), row.nowObj.explain!.text);
    }

    [Fact]
    public void The_last_stage_claims_once_and_shows_the_done_mark_without_a_slide_and_a_row_below_its_target_only_toasts()
    {
        var page = EnterPage(counts: "{\"UseCoin\": 40}");
        var row = Row(page, "UseCoin");
        Assert.False(row.isSuccess);
        row.btnObj!.Press();
        Assert.Equal(Word.GetWord("Task_tip1"), Toast());
        Assert.Equal((0, 0), (Model.CurrentActive, Model.CurrentTask["UseCoin"].progress));

        // 40 + 60 meets the target of 100 exactly. The count changes behind the page's back, so
        // UpdateUI has to run before the row can be claimed.
        Model.AddTaskCount("UseCoin", 60);
        page.UpdateUI(HallTaskView.PageIndex);
        row = Row(page, "UseCoin");
        Assert.True(row.isSuccess);
        row.btnObj!.Press();
        Assert.Equal(70, Model.CurrentActive);
        // A progress of -1 marks a task with no stage left.
        Assert.Equal(-1, Model.CurrentTask["UseCoin"].progress);
        Assert.True(row.completedObj!.ActiveSelf);
        Assert.False(row.btnObj.GameObject.ActiveSelf);
        Assert.False(row.preObj.root!.ActiveSelf);
        // The button is hidden by now, so the handler is called directly. The points stay at 70,
        // which shows that the handler itself refuses a second claim.
        row.OnClickBtn();
        Assert.Equal(70, Model.CurrentActive);
        // A finished task goes last in the list.
        page.UpdateUI(HallTaskView.PageIndex);
        Assert.Equal("UseCoin", Model.CurrentTaskList[^1].type);
    }

    [Fact]
    public void A_task_type_the_game_does_not_know_still_draws_its_row()
    {
        // The replacement renames the task in both the targets and the points, so only the game's
        // own knowledge of the type is missing. The row then falls back to the bare type name with
        // its target, and hides its icon.
        var page = EnterPage(Tree.Replace("\"UseCoin\"", "\"PlayOnMoon\"", StringComparison.Ordinal), "{\"PlayOnMoon\": 100}");
        var row = Row(page, "PlayOnMoon");
        Assert.True(row.isSuccess);
        Assert.Equal("(100/100)", row.nowObj.count!.text);
        Assert.Equal("PlayOnMoon 100", row.nowObj.explain!.text);
        Assert.False(row.nowObj.icon!.GameObject.ActiveSelf);
        // The known task keeps its icon, so the hiding concerns the one row only.
        Assert.True(Row(page, "EnterGame").nowObj.icon!.GameObject.ActiveSelf);
    }

    // ----- the bar and the chests -----

    [Fact]
    public void Points_passing_two_thresholds_reach_both_chests_the_first_reveals_itself_and_its_claim_grants_its_rewards_once()
    {
        // The single stage pays 70 points, which passes the thresholds of 30 and 60 but not that
        // of 100.
        var page = EnterPage(counts: "{\"UseCoin\": 100}");
        var coins = PropHelper.GetPropCount(VmConst.PROP_ID.COIN);
        Row(page, "UseCoin").btnObj!.Press();
        Assert.True(page.mask!.ActiveSelf);

        Seconds(2.2f);
        // A chest's state goes from "0", not reached, to "1", reached, and to "2" once claimed.
        Assert.Equal(["1", "1", "0"], Model.GiftState);
        Assert.Equal(0.7f, page.slider!.FillAmount, 3);
        Assert.Equal("70/100", page.activeText!.text);
        var reveal = ViewFactory.Instance.GetWindow<HallTaskGiftWindow>();
        Assert.True(reveal is { IsShow: true });
        Assert.Equal((0, HallTaskGiftWindow.Auto), (reveal!.giftIndex, reveal.type));
        // The second chest is reached but not yet opened and loops names[0]; the first one plays
        // names[3] after its claim.
        Assert.Equal(HallTaskView.names[0], page.giftPackages[1]!.CurrentAnimation());
        Assert.True(page.giftPackages[1]!.GetCurrent(0)!.Loop);
        Assert.True(page.mask.ActiveSelf);

        Seconds(1.5f);
        // The middle entry packs the reward's id, count and seconds from the first chest's list:
        // 1, 50 and 0.
        Assert.Equal(["1", "1_50_0", "auto"], reveal.rewardData);
        reveal.OnClickClaimBtn();
        // The second press is deliberate: the coins may rise by 50 only once, and only one receipt
        // may be reported.
        reveal.OnClickClaimBtn();
        Assert.Equal(coins + 50, PropHelper.GetPropCount(VmConst.PROP_ID.COIN));
        Assert.Equal("2", Model.GiftState[0]);
        Assert.Equal(1, Bi((int)TileBlast.Player.Catalogue.BiEventHall.BI_TASK_RECEIVE_GIFT));
        Assert.False(page.mask.ActiveSelf);
        Assert.Equal(HallTaskView.names[3], page.giftPackages[0]!.CurrentAnimation());

        // A claimed chest only toasts; a chest below its points shows its rewards until the page is tapped.
        Seconds(1);
        page.OnClickGiftBtn(0);
        Assert.Equal(Word.GetWord("Task_tip2"), Toast());
        page.OnClickGiftBtn(2);
        Assert.Equal(2, page.DetailShownFor);
        Assert.True(page.giftDetail!.GameObject.ActiveSelf);
        var icon = page.giftDetailContent!.GetComponentsInChildren<PropControl>().Single();
        // This reward is written with JSON numbers and the first chest's with strings; both forms
        // have to be read.
        Assert.Equal("+2", icon.labelCount!.text);
        page.mask.GetComponent<Button>()!.Press();
        Assert.False(page.giftDetail.GameObject.ActiveSelf);
        Assert.False(page.mask.ActiveSelf);

        // The second chest waits for its tap; its reward list is empty and its claim still marks it claimed.
        page.OnClickGiftBtn(1);
        Seconds(1.5f);
        reveal = ViewFactory.Instance.GetWindow<HallTaskGiftWindow>()!;
        Assert.Equal((1, HallTaskGiftWindow.Click), (reveal.giftIndex, reveal.type));
        Assert.Empty(reveal.Icons);
        reveal.OnClickClaimBtn();
        Assert.Equal(["2", "2", "0"], Model.GiftState);
    }

    [Fact]
    public void The_page_draws_only_for_its_own_page_and_a_lower_bar_target_is_set_at_once()
    {
        var page = EnterPage();
        Model.CurrentActive = 40;
        // The notice carries another page's index, so the 40 points already in the model must not
        // appear yet.
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_DRAG_TO_PAGE, (int)VmConst.PageType.main);
        Assert.Equal("0/100", page.activeText!.text);
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_DRAG_TO_PAGE, HallTaskView.PageIndex);
        Assert.Equal("40/100", page.activeText.text);
        Assert.Equal(0.4f, page.slider!.FillAmount, 3);

        Model.CurrentActive = 10;
        page.AddActive();
        Assert.Equal(0.1f, page.slider.FillAmount, 3);
        Assert.False(page.flash!.GameObject.ActiveSelf);
        // Assigning CurrentActive moves no chest: 40 had passed the threshold of 30, yet the three
        // states are still "0".
        Assert.Equal(["0", "0", "0"], Model.GiftState);
    }

    [Fact]
    public void A_chests_reward_bubble_draws_over_the_task_rows_it_reaches()
    {
        var page = EnterPage();
        page.ShowGiftDetail(2);
        _w.Net.Step(2);
        var drawn = new List<(Transform T, TileBlast.Engine.Rendering.ClipRect Rect)>();
        // The trace lists what is drawn in drawing order, so anything later in the list lies over
        // what came before.
        TileBlast.Engine.Rendering.RenderPipeline.Trace(TileBlast.Engine.Rendering.Screen.Width, TileBlast.Engine.Rendering.Screen.Height, (r, rect) => drawn.Add((r.Transform, rect)));
        var bubble = drawn.FindIndex(d => d.T.IsChildOf(page.giftDetail!));
        // Without this check an index of -1 would go on to drawn[-1] and fail with a range error
        // in place of this message.
        Assert.True(bubble >= 0, "the bubble is not drawn");
        // Being drawn later matters only where the clip areas meet, so row parts with an empty
        // intersection are left out.
        var over = drawn.Skip(bubble + 1)
            .Where(d => d.T.IsChildOf(page.scroll!.Transform) && !d.Rect.Intersect(drawn[bubble].Rect).IsEmpty)
            .Select(d => d.T.GameObject.Name).ToList();
        Assert.True(over.Count == 0, "drawn over the bubble: " + string.Join(", ", over));
    }

    [Fact]
    public void Without_a_days_most_the_bar_stays_empty()
    {
        // Thresholds of zero make the day's most 0. The claim is worth 70 points, yet they are
        // held at that most and read "0/0", and the bar stays at 0 where a division by zero would
        // spoil it.
        var page = EnterPage(Tree.Replace("[30, 60, 100]", "[0, 0, 0]", StringComparison.Ordinal), "{\"UseCoin\": 100}");
        Row(page, "UseCoin").btnObj!.Press();
        Seconds(2.5f);
        Assert.Equal(0, page.slider!.FillAmount);
        Assert.Equal("0/0", page.activeText!.text);
    }

    // ----- the countdown -----

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(-5, 0)]
    [InlineData(5, 30)]
    [InlineData(5, 45)]
    [InlineData(-9, -30)]
    public void The_countdown_ends_when_the_local_day_number_changes(int hours, int minutes)
    {
        // Hours and minutes carry the same sign: -9 and -30 make nine and a half hours behind UTC.
        var offset = new TimeSpan(hours, minutes, 0);
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", offset, "test", "test");
        var now = new DateTimeOffset(2026, 12, 28, 15, 41, 7, TimeSpan.Zero);
        // At +5:45 the local time is 21:26:07, so the end is 18:15:00 UTC, 2 h 33 min 53 s later.
        var end = DateTimeOffset.FromUnixTimeMilliseconds(GlobalFunc.NextLocalMidnightMillis(now, zone));
        Assert.True(end > now && end - now <= TimeSpan.FromDays(1));
        // The local wall clock at the end: midnight, in half-hour and 45-minute zones too.
        Assert.Equal(TimeSpan.Zero, end.ToOffset(offset).TimeOfDay);
        // The clock starts one second before the computed end and is then set exactly on it. The
        // day number has to change between the two, so an end that comes early or late fails.
        var clock = new ManualTimeProvider(end.AddMilliseconds(-1000), zone);
        DeviceClock.Provider = clock;
        try
        {
            var before = GlobalFunc.CurrentLocalDays();
            clock.Set(end);
            Assert.Equal(before + 1, GlobalFunc.CurrentLocalDays());
        }
        finally { DeviceClock.Provider = TimeProvider.System; }
    }
}
