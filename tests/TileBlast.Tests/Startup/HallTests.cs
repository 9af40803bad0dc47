/*
 * Checks the hall from entry to exit: template loading, the page swiper, the bottom bar, the task
 * queue, event replies and the first switch after login. The constructor starts the shell and
 * records three notices in _notices; EnterHall then starts the facade and steps the engine until
 * templates and page positions are there. Loading and animation advance only while a test steps
 * the world, so each check depends on the steps before it. Swiper positions are normalised from 0
 * to 1 over five pages, with the home page at index 2. ShownLoading tells whether the loading
 * screen covers a switch, and other tests of the start use it too.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.CashOut;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Events;
using TileBlast.Startup;

namespace TileBlast.Tests.Startup;

/// <summary>What the game's loading screen shows: the switch data while it covers a switch, else null.</summary>
internal static class ShownLoading
{
    /// <summary>
    /// A screen that is destroyed, or alive but with status none, gives null, so data left from an
    /// earlier switch is not taken for a running one.
    /// </summary>
    public static SwitchSceneData? Data =>
        TileBlast.LevelScene.GameLoadingScene.Instance is { IsAlive: true } screen && screen._status != TileBlast.LevelScene.loadingSceneStatus.none ? screen.enterData : null;
}

[Collection("World")]
public sealed class HallTests : IDisposable
{
    private readonly StartupWorld _w = new();
    /// <summary>
    /// Kept in the order heard, name with payload, because tests compare the order of names and add
    /// up payloads.
    /// </summary>
    private readonly List<(string, object?)> _notices = new();

    public HallTests()
    {
        _w.InitShell();
        // The loop variable is new on each turn, so each listener stores its notice under its own
        // name.
        foreach (var n in new[] { VmConst.Event.NOTICE__HallHomeViewTransChange, VmConst.Event.NOTICE_FISH_EMIT_RAY, VmConst.Event.NOTICE_HallHomeBG_CLICK })
            EventManager.Instance.RegisterListener(n, p => _notices.Add((n, p)), this);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Waits for both conditions because the swiper has its five positions before the pages out of
    /// view are loaded. The finish callback may still be pending on return: the entry test sees a
    /// count of 0 here and needs further steps.
    /// </summary>
    private HallMainScene EnterHall(Action? finish = null)
    {
        HallFacade.Instance.Start(finish);
        Assert.True(_w.Net.StepUntil(() => HallFacade.Instance.LoadedTemplates.Count == 8 && HallFacade.Instance.instanceScene?.PagetView?.posList.Count == 5));
        return HallFacade.Instance.instanceScene!;
    }

    [Fact]
    public void Entering_the_hall_loads_the_scene_then_the_templates_one_by_one_from_their_folders_then_finishes()
    {
        ((JObject)ABStrategyModel.Current!.data!)["hall_home"] = "Skin3/";
        ((JObject)ABStrategyModel.Current!.data!)["page_shop"] = "Skin5/";
        // The two strategy values above must be in place before the entry, as they take part in
        // choosing the folders. In the expected list hall_home follows its value to Skin3, whereas
        // page_shop, given Skin5, comes from Skin2.
        var finished = 0;
        var hall = EnterHall(() => finished++);
        Assert.Equal(HallMainScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.Same(hall.Transform.Parent!.GetComponent<Canvas>()!.Transform, ViewFactory.Instance.UICanvas);
        Assert.Equal(
        [
            "Skin1/prefabs/hall_prefabs/hall_top", "Skin1/prefabs/hall_prefabs/hall_bottom", "Skin1/prefabs/hall_prefabs/page_leaderboard",
            "Skin1/prefabs/hall_prefabs/team/page_team", "Skin3/prefabs/hall_prefabs/hall_home", "Skin2/prefabs/hall_prefabs/page_shop",
            "Skin1/prefabs/hall_prefabs/page_task", "Skin1/prefabs/marivel/mariVelbg/mariVelAll",
        ], HallFacade.Instance.LoadedTemplates);
        // Child order is swipe order. The last page object is called page_tasks while its template
        // path ends in page_task, so the two lists differ there.
        var pages = hall.ViewTransParent!.Children.Select(c => c.GameObject.Name).ToList();
        Assert.Equal(["page_leaderboard", "page_team", "hall_home", "page_shop", "page_tasks"], pages);
        // Five pages leave four gaps, so page i stands at i / 4: the home page, index 2, is at
        // 0.5.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], hall.PagetView!.posList);
        Assert.Equal(1, hall.RootTransParent!.Find("hall_top")!.SiblingIndex);
        Assert.Equal(2, hall.RootTransParent!.Find("hall_bottom")!.SiblingIndex);
        Assert.NotNull(hall.MariVelRoot);
        // The mask is already off while the finish callback has not run yet, so the two are
        // separate steps of the entry.
        Assert.False(hall.MaskNodeObj!.ActiveSelf);
        Assert.Equal(0, finished);
        // The callback arrives within these 13 steps; a count of exactly 1 also rules out a second
        // run.
        _w.Net.Step(13);
        Assert.Equal(1, finished);
        Assert.Equal(1, _w.Bi((int)BiEventGame.BI_GAME_ENTER_HALL));
    }

    [Fact]
    public void The_pages_out_of_view_are_built_after_the_home_page_in_their_own_places_before_the_finish()
    {
        var finished = 0;
        HallFacade.Instance.Start(() => finished++);
        // EnterHall would wait too long for this test, which needs the moment when the swiper is
        // ready and the team page is still missing.
        Assert.True(_w.Net.StepUntil(() => HallFacade.Instance.instanceScene?.PagetView?.posList.Count == 5));
        var hall = HallFacade.Instance.instanceScene!;
        // The swiper stands on the home page with every page's place kept, while the pages out of view wait.
        Assert.NotNull(hall.HallHomeView);
        Assert.Null(hall.HallTeamView);
        Assert.Equal(2, hall.HallHomeView!.Transform.SiblingIndex);
        // The container moves left to bring a page into view, hence the minus: page 0 would be at
        // 0, page 2 is two widths to the left.
        Assert.Equal(-2 * HallMainScene.PageWidth, ((RectTransform)hall.ViewTransParent!).AnchoredPosition.X);
        Assert.True(_w.Net.StepUntil(() => HallFacade.Instance.LoadedTemplates.Count == 8));
        Assert.Equal(0, finished);
        // Listed in swipe order, so that views[i] must lie under pages[i] in the loop below.
        ViewComponent?[] views = [hall.HallLeaderBoardView, hall.HallTeamView, hall.HallHomeView, hall.HallshopView, hall.HallTaskView];
        var pages = hall.ViewTransParent.Children.ToList();
        Assert.Equal(5, pages.Count);
        for (var i = 0; i < pages.Count; i++)
        {
            // A page built late must still land in the place kept for it: page 3 starts at three
            // page widths, whatever the build order.
            Assert.Equal(i * HallMainScene.PageWidth, ((RectTransform)pages[i]).AnchoredPosition.X);
            Assert.NotNull(views[i]);
            Assert.True(views[i]!.Transform.IsChildOf(pages[i]), $"page {i} holds another page's view");
        }
        Assert.Equal(5 * HallMainScene.PageWidth, ((RectTransform)hall.ViewTransParent).SizeDelta.X);
        // The same offset as before the late pages came, so building them did not scroll the home
        // page away.
        Assert.Equal(-2 * HallMainScene.PageWidth, ((RectTransform)hall.ViewTransParent).AnchoredPosition.X);
        _w.Net.Step(13);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Swiping_to_a_page_reports_it_once_and_animates_the_home_page_the_whole_way()
    {
        var swiper = EnterHall().PagetView!;
        // Set before the handler is attached, so a change raised here would not enter the list.
        swiper.SetPage(2);
        var changes = new List<int>();
        swiper.OnPageChanged += changes.Add;
        var home = HallFacade.Instance.instanceScene!.HallHomeView!.Transform;
        var start = home.Position;
        swiper.PageTo(3);
        Assert.Equal([3], changes);
        _w.Net.Step(20);
        // Asked again 20 steps into the animation: this must neither report page 3 a second time
        // nor stop the movement short.
        swiper.PageTo(3);
        _w.Net.Step(60);
        Assert.Equal([3], changes);
        Assert.Equal(0.75f, swiper.rect!.HorizontalNormalizedPosition, 3);
        // Each notice carries a movement, not a position, so their sum must equal the whole way
        // from start to end. A lost or doubled notice would make the sum differ.
        var moved = _notices.Where(n => n.Item1 == VmConst.Event.NOTICE__HallHomeViewTransChange).Select(n => (Vector3)n.Item2!).Aggregate(Vector3.Zero, (a, b) => a + b);
        Assert.Equal(home.Position.X - start.X, moved.X, 2);
        // Going to a later page moves the content left. Asking for more than 100 units keeps the
        // comparison above from passing as 0 against 0.
        Assert.True(home.Position.X < start.X - 100);

        // Valid pages are 0 to 4; the two values just outside are each answered with a warning.
        swiper.PageTo(-1);
        swiper.PageTo(5);
        Assert.Equal(2, _w.LogLines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("PageView.PageTo", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Pages are 0.25 apart, so half a page is 0.125. From page 2 at 0.5 the border to the right is
    /// 0.625: ending at 0.63 gives page 3, at 0.6 page 2. To the left it is 0.375, so 0.37 gives
    /// page 1. The flick ends at 0.55, short of the border, and reaches page 3 through its speed
    /// and the sensitivity of 100. The last two cases must stay on the end pages.
    /// </summary>
    public static TheoryData<string, int, float[], float, int> Drags => new()
    {
        // name, start page, normalised positions seen while dragging, sensitivity, page it snaps to
        { "slow, just over half a page right", 2, [0.52f, 0.54f, 0.56f, 0.58f, 0.6f, 0.63f], 0.5f, 3 },
        { "slow, less than half a page right", 2, [0.52f, 0.54f, 0.56f, 0.58f, 0.6f], 0.5f, 2 },
        { "slow, just over half a page left", 2, [0.48f, 0.44f, 0.41f, 0.39f, 0.37f], 0.5f, 1 },
        { "a fast short flick with a large sensitivity", 2, [0.5f, 0.505f, 0.51f, 0.53f, 0.55f], 100f, 3 },
        { "right on the last page", 4, [1f, 1f], 0.5f, 4 },
        { "left on the first page", 0, [0f, 0f], 0.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_snaps_to_the_page_its_distance_and_speed_choose(string name, int page, float[] seen, float sensitivity, int expected)
    {
        var swiper = EnterHall().PagetView!;
        swiper.SetPage(page);
        swiper.sensitivity = sensitivity;
        var e = new PointerEventData();
        swiper.OnBeginDrag(e);
        foreach (var p in seen)
        {
            // The position is written directly instead of moving a pointer, and OnDrag then lets
            // the swiper see it; no engine step runs in between.
            swiper.rect!.HorizontalNormalizedPosition = p;
            swiper.OnDrag(e);
        }
        swiper.OnEndDrag(e);
        // The page is already chosen when the drag ends. The 50 steps below only let the movement
        // reach it.
        Assert.True(expected == swiper.currentPageIndex, name);
        _w.Net.Step(50);
        Assert.Equal(swiper.posList[expected], swiper.rect!.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_click_reaches_the_aquarium_only_outside_a_drag_ray_first()
    {
        var swiper = EnterHall().PagetView!;
        var e = new PointerEventData();
        swiper.OnBeginDrag(e);
        swiper.OnPointerClick(e);
        // Movement notices are left out of the check, since the swiper may send them without any
        // click.
        Assert.DoesNotContain(_notices, n => n.Item1 != VmConst.Event.NOTICE__HallHomeViewTransChange);
        swiper.OnEndDrag(e);
        // Empties the record so that the exact comparison below holds the notices of the second
        // click alone.
        _notices.Clear();
        swiper.OnPointerClick(e);
        Assert.Equal([VmConst.Event.NOTICE_FISH_EMIT_RAY, VmConst.Event.NOTICE_HallHomeBG_CLICK], _notices.Select(n => n.Item1));
        Assert.All(_notices, n => Assert.Same(e, n.Item2));
    }

    [Fact]
    public void The_hall_opens_on_the_home_page_and_a_mouse_drag_swipes_to_the_next_one()
    {
        var hall = EnterHall();
        _w.Net.Step(2);
        var swiper = hall.PagetView!;
        Assert.Equal(2, swiper.currentPageIndex);
        var engine = _w.Net.Engine;
        // Presses at 450 and then moves left in 35 moves of 10 down to 100, 350 in all. A step
        // after each move lets the engine see a continuous drag instead of one jump.
        engine.Pointer(450, 500, true);
        _w.Net.Step();
        for (var x = 440f; x >= 100; x -= 10)
        {
            engine.Pointer(x, 500, true);
            _w.Net.Step();
        }
        // The release ends the drag; the swiper needs the following steps to settle on page 3.
        engine.Pointer(100, 500, false);
        _w.Net.Step(60);
        Assert.Equal(3, swiper.currentPageIndex);
        Assert.Equal(0.75f, swiper.rect!.HorizontalNormalizedPosition, 2);
    }

    [Fact]
    public void The_bottom_bar_pages_the_swiper_and_shows_the_current_page()
    {
        var hall = EnterHall();
        var bar = (IHallBottomBar)hall.HallBottomView!;
        Assert.True(bar.IsPageOn(2));
        // Switching the toggle from code stands in for a tap. The number in the tab's name is the
        // page index counted from 0, so tab4 is the fifth page.
        hall.RootTransParent!.Find("hall_bottom/tab4")!.GetComponent<Toggle>()!.IsOn = true;
        Assert.True(bar.IsPageOn(4));
        Assert.Equal("Level 1", hall.HallHomeView!.Transform.Find("startBtn/play/labelLevel")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_task_queue_runs_one_step_per_call_and_entering_a_level_drops_the_rest()
    {
        var ran = new List<int>();
        var hall = HallFacade.Instance;
        hall.AddTask(() => ran.Add(1));
        hall.AddTask(() => ran.Add(2));
        Assert.Empty(ran);
        // AddTask only queues. Each call here takes one entry, so the second task is still waiting
        // when the level is entered.
        hall.DoNextTask(false);
        Assert.Equal([1], ran);
        // Entering a level empties the queue: the DoNextTask that follows finds nothing, and 2
        // never joins the list.
        hall.EnterGame(new SwitchSceneData(true, LoadingType.defaultType));
        hall.DoNextTask(false);
        Assert.Equal([1], ran);
        Assert.True(ShownLoading.Data is { isEnterGame: true }, "the loading screen does not cover the way into the level");
        // With nothing waiting, AddTodoTask runs its step at once, without a DoNextTask as AddTask
        // needs.
        hall.AddTodoTask(() => ran.Add(3));
        Assert.Equal([1, 3], ran);
    }

    [Fact]
    public void The_event_list_reply_is_taken_only_with_code_0_and_keeps_its_quiz()
    {
        var events = new ActivityInfoModel();
        ModelManager.Instance._RegisterModel(events);
        // Looks the event up anew on each call, so each check sees the state after the latest
        // reply.
        string? League() => JsonEx.GetString(events.GetData("league"), "sn");
        PlayerPrefs.SetString("quiz", "old");
        // Code 3 refuses the whole reply: neither its league entry nor its quiz "x" may be stored.
        EventManager.Instance.DispatchNotice("Notice_profile_events", JObject.Parse("{\"code\": 3, \"event_list\": [{\"type\": \"league\", \"sn\": \"s1\"}], \"quiz\": \"x\"}"));
        Assert.Equal("", League());
        EventManager.Instance.DispatchNotice("Notice_profile_events", JObject.Parse("{\"code\": 0, \"event_list\": [{\"type\": \"league\", \"sn\": \"s2\"}]}"));
        // Still "old" after both replies: the refused one carried a quiz, the accepted one had
        // none, and a missing quiz must not erase the stored one.
        Assert.Equal("old", PlayerPrefs.GetString("quiz"));
        Assert.Equal("s2", League());
        EventManager.Instance.DispatchNotice("Notice_profile_events", JObject.Parse("{\"code\": 0, \"event_list\": [{\"type\": \"league\", \"sn\": \"s3\"}], \"quiz\": \"q7\"}"));
        Assert.Equal("s3", League());
        Assert.Equal("q7", PlayerPrefs.GetString("quiz"));
    }

    /// <summary>
    /// Level 1 stands for a new player, who goes straight into a level; level 7 for a player who is
    /// sent to the hall.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void The_first_switch_enters_level_one_for_a_new_player_and_the_hall_otherwise(int level, bool entersLevel)
    {
        // The cash-out model's counters of level 1 are set up before a new player's first level.
        var cashOut = new RedPaperConfigModel();
        ModelManager.Instance._RegisterModel(cashOut);
        var tree = (JObject)cashOut.data!;
        tree["levelConfig"] = JObject.Parse("{\"1\": {\"levelOnceTimes\": 4, \"levelTotalTimes\": 9}}");
        if (tree["times"] is not JObject) tree["times"] = new JObject();
        // Null when the counter does not exist yet. The level 7 case expects exactly this value
        // afterwards, so the hall way must leave the counter alone.
        var before = tree["times"]!["levelOnceTimes"]?.ToString();
        UserInfoModel.Current!.GetValue("server")!["currentLevel"] = level;

        HallFacade.Instance.StartFromLogin();
        // A repeated call must leave the outcome of the first as it is; the checks below are made
        // after both.
        HallFacade.Instance.StartFromLogin();
        Assert.Equal((LoadingType.login, entersLevel), (ShownLoading.Data!.type, ShownLoading.Data.isEnterGame));
        // For level 1 the counter is filled from that level's configuration, where levelOnceTimes
        // is 4.
        Assert.Equal(entersLevel ? "4" : before, tree["times"]!["levelOnceTimes"]?.ToString());
        Assert.Equal(entersLevel ? "false" : "", PlayerPrefs.GetString(HallFacade.FirstSetLevelTimeKey));
        Assert.False(ABStrategyModel.Current!.GetBool("isNew"));
    }
}
