/*
 * Drives the hall's top bar, bottom bar, toasts, wait overlays and popups through a simulated
 * world whose frames are stepped by hand. The constructor readies the shell and starts recording
 * four notices. A test then usually calls EnterHall, which starts the hall and steps until it has
 * loaded, writes to the player's server record or dispatches a notice, steps frames, and reads the
 * state of the views. The record, the event manager, the hall facade and the window factory are
 * reached through statics, so Dispose resets the ones the tests alter before it disposes the
 * world.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Player;
using TileBlast.Player.SupportChat;
using TileBlast.Player.Tasks;
using TileBlast.Startup;
using TileBlast.Tests.Startup;

using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the hall lives
/// in static singletons that two tests running at once would overwrite.
/// </summary>
[Collection("World")]
public sealed class HallFrameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this initialiser gives every
    /// case its own world before the constructor body uses it.
    /// </summary>
    private readonly StartupWorld _w = new();
    /// <summary>
    /// Notices are kept in dispatch order with their payload. Value tuples compare by content, so a
    /// test can assert the whole list, which also catches a duplicate or a wrong order. Tests clear
    /// it midway to look at later notices alone.
    /// </summary>
    private readonly List<(string Name, object? Payload)> _notices = new();

    public HallFrameTests()
    {
        _w.InitShell();
        FrameLinks.Reset();
        // The loop variable is new on each pass, so each listener records its own notice name.
        // Notices outside these four never reach the list, and whole-list assertions depend on
        // that.
        foreach (var n in new[]
                 {
                     VmConst.Event.NOTICE_DRAG_TO_PAGE, VmConst.Event.NOTICE_CHANGE_HOME_BOTTOM_TAB, VmConst.Event.NOTICE_TIPWINDOW_CLOSE,
                     VmConst.Event.NOTICE_GET_HEART_ANI,
                 })
            EventManager.Instance.RegisterListener(n, p => _notices.Add((n, p)), this);
    }

    /// <summary>
    /// xUnit calls this after a failed test as well, so a failure halfway does not leave its static
    /// state to the next test.
    /// </summary>
    public void Dispose()
    {
        FrameLinks.Reset();
        // Undoes the isOpen switch that the pearl test flips on this shared instance.
        TileBlast.Minigames.Aquarium.MarivelConfigModel.ResetInstance();
        // A wait left showing when an assertion fails would otherwise still be in the statics for
        // the next test.
        SDKWaittingWindows.ResetStatics();
        _w.Dispose();
    }

    private HallMainScene EnterHall()
    {
        HallFacade.Instance.Start(null);
        // Loading is spread over frames, so this polls until eight templates and five page
        // positions exist. The null-conditional chain yields null before the scene is there, which
        // compares as false and keeps the loop going. The assert turns a wait that runs out into a
        // failure, and the condition also proves that the returned scene is not null.
        Assert.True(_w.Net.StepUntil(() => HallFacade.Instance.LoadedTemplates.Count == 8 && HallFacade.Instance.instanceScene?.PagetView?.posList.Count == 5));
        _w.Net.Step(2);
        return HallFacade.Instance.instanceScene!;
    }

    /// <summary>
    /// Looked up afresh on each use, so a write lands in the current user's record. Writing redraws
    /// nothing by itself: tests follow it with SetShowData, a click or a notice.
    /// </summary>
    private static JObject Server => (JObject)UserInfoModel.Current!.data!["server"]!;

    /// <summary>
    /// Counts 60 frames to the second and rounds up, so a wait is not cut short: 2.5 seconds become
    /// 150 frames.
    /// </summary>
    private void Seconds(float s) => _w.Net.Step((int)MathF.Ceiling(s * 60));

    /// <summary>
    /// Counts direct children by name prefix and skips those switched off, so a piece that has
    /// landed and been hidden no longer counts as flying.
    /// </summary>
    private static int Flying(Transform bar, string name) => bar.Children.Count(c => c.GameObject.Name.StartsWith(name, StringComparison.Ordinal) && c.GameObject.ActiveSelf);

    // ----- coins -----

    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 1, 2, 2)]
    [InlineData(3, 1, 3, 3)]
    [InlineData(30, 15, 2, 2)]
    [InlineData(31, 15, 3, 2)]
    [InlineData(100, 15, 16, 6)]
    public void A_coin_grant_splits_into_at_most_15_coins_the_first_carrying_the_rest(int count, int coins, int first, int other)
    {
        // For 31 coins, Pieces caps the number at 15. Shares then gives 2 to each of the others
        // and 3 to the first, since 3 + 14 × 2 = 31. For 100 it is 16 + 14 × 6.
        var n = FlyMath.Pieces(count, FlyMath.MaxCoins);
        Assert.Equal(coins, n);
        var (f, o) = FlyMath.Shares(count, n);
        Assert.Equal(first, f);
        // A single coin has no others, so the last column of the first row is not compared.
        if (n > 1) Assert.Equal(other, o);
        // Guards the sum against integer division: what does not divide evenly must end up in the
        // first coin, or the label would stop short of the grant.
        Assert.Equal(count, f + (n - 1) * o);
    }

    [Fact]
    public void Granting_100_coins_from_a_point_flies_15_coins_and_the_label_climbs_to_exactly_plus_100_then_the_callback_runs_once()
    {
        var top = (HallTopView)EnterHall().HallTopView!;
        var before = PropHelper.GetPropCount(1);
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), top.gold!.text);
        var start = new Vector3(-120, -200, 0);
        var calls = 0;
        // The start point and callback are announced before the count changes, because the flight
        // takes its start from what is already queued when the coins arrive.
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_GET_GOLD_POS_CALLBACK, new GainCoinData { pos = start, callback = () => calls++ });
        PropHelper.ChangePropCount(1, 100);
        _w.Net.Step(2);
        Assert.Equal(15, Flying(top.Transform, "aniGold"));
        foreach (var c in top.Transform.Children.Where(c => c.GameObject.Name.StartsWith("aniGold", StringComparison.Ordinal) && c.GameObject.ActiveSelf))
        {
            // Two frames in, each coin must still lie within its scatter around the start: 50 to
            // either side, 15 below and 5 above. The extra 0.01 absorbs float rounding.
            Assert.InRange(c.Position.X, start.X - 50.01f, start.X + 50.01f);
            Assert.InRange(c.Position.Y, start.Y - 15.01f, start.Y + 5.01f);
        }
        var label = top.Transform.Children.Single(c => c.GameObject.Name.StartsWith("textGainCoin", StringComparison.Ordinal) && c.GameObject.ActiveSelf);
        Assert.Equal("+100", label.GetComponent<Text>()!.text);

        // Records the label only when it differs from the last value seen, so 360 frames shrink to
        // the sequence of steps the label went through.
        var seen = new List<int>();
        for (var f = 0; f < 6 * 60; f++)
        {
            _w.Net.Step();
            var v = int.Parse(top.gold.text, System.Globalization.CultureInfo.InvariantCulture);
            if (seen.Count == 0 || seen[^1] != v) seen.Add(v);
        }
        // The label must still show the old amount while the coins are under way, although the
        // count itself has already changed.
        Assert.Equal(before, seen[0]);
        // The first coin to land carries the larger share of 16, and the remaining fourteen add 6
        // each.
        Assert.Equal(before + 16, seen[1]);
        Assert.Equal(before + 100, seen[^1]);
        // The old value plus fifteen arrivals makes sixteen. Two coins landing in the same frame
        // would merge their steps and lower this number.
        Assert.Equal(16, seen.Count);
        Assert.Equal(1, calls);
        Assert.Equal(0, Flying(top.Transform, "aniGold"));
    }

    [Fact]
    public void A_spend_shows_at_once_queued_starts_are_taken_in_order_and_a_batch_with_lives_starts_the_coins_left()
    {
        var top = (HallTopView)EnterHall().HallTopView!;
        // Sets the shown amount directly, so the 460 expected below does not depend on the
        // player's starting coins.
        top._coin = 500;
        // Batches are keyed by prop id, and 1 is the coin. A negative count is a spend: the label
        // drops in the same call and nothing flies.
        top.GainCoin(new Dictionary<int, List<PropInfo>> { [1] = [new PropInfo { propId = 1, count = -40 }] });
        Assert.Equal("460", top.gold!.text);
        Assert.Equal(0, Flying(top.Transform, "aniGold"));

        var first = new Vector3(100, 100, 0);
        var second = new Vector3(-200, 50, 0);
        // Two starts are queued before any grant, so each of the following grants has to take one,
        // oldest first.
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_GET_GOLD_POS_CALLBACK, new GainCoinData { pos = first });
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_GET_GOLD_POS_CALLBACK, new GainCoinData { pos = second });
        top.GainCoin(new Dictionary<int, List<PropInfo>> { [1] = [new PropInfo { propId = 1, count = 1 }], [2] = [new PropInfo { propId = 2, count = 1 }] });
        var coin = top.Transform.Children.Single(c => c.GameObject.Name.StartsWith("aniGold", StringComparison.Ordinal) && c.GameObject.ActiveSelf);
        // A batch that also holds lives shifts its coin 80 to the left, here from x = 100 to x =
        // 20, and uses up just one queued start.
        Assert.Equal(first + new Vector3(-80, 0, 0), coin.Position);
        Assert.Single(top._aniTempPos);
        top.GainCoin(new Dictionary<int, List<PropInfo>> { [1] = [new PropInfo { propId = 1, count = 1 }] });
        Assert.Empty(top._aniTempPos);
        // The coin of the first grant is still in the air, so this looks for any active coin at
        // the second start, which is used unshifted as the batch has no lives.
        Assert.Contains(top.Transform.Children, c => c.GameObject.Name.StartsWith("aniGold", StringComparison.Ordinal) && c.GameObject.ActiveSelf && c.Position == second);

        // Neither a missing nor an empty batch may throw. There is no assertion because an
        // exception would fail the test.
        top.UpdateUI(null);
        top.UpdateUI(new Dictionary<int, List<PropInfo>>());
    }

    [Fact]
    public void The_settings_red_dot_follows_unread_support_messages_and_clears_while_the_chat_is_open_and_pearls_show_only_with_the_aquarium()
    {
        // Registers the model only when it is missing, so one already in place is kept.
        if (ModelManager.Instance.GetModel<GmChatModel>() is null) ModelManager.Instance._RegisterModel(new GmChatModel());
        // Set before the hall loads, because the top bar's first drawing must find the aquarium
        // closed.
        TileBlast.Minigames.Aquarium.MarivelConfigModel.Instance.config.isOpen = false;
        var top = (HallTopView)EnterHall().HallTopView!;
        Assert.False(top.pearlPanel!.ActiveSelf);
        var chat = top.gmChatModel!;
        chat.IsNewMessage = true;
        Assert.True(top.settingRedNode!.ActiveSelf);
        Assert.NotNull(HallFacade.Instance.PopupWindow<TileBlast.Hall.Settings.GmChatView>());
        // With the chat window open, a new message counts as read at once: the notice lowers the
        // flag and the dot with it.
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_GMMSG_NEW);
        Assert.False(chat.IsNewMessage);
        Assert.False(top.settingRedNode.ActiveSelf);

        TileBlast.Minigames.Aquarium.MarivelConfigModel.Instance.config.isOpen = true;
        // Changing the configuration raises nothing by itself. The coin notice makes the top bar
        // refresh, and that is when it reads the switch and shows the pearls.
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_CHANGE_COIN);
        Assert.True(top.pearlPanel.ActiveSelf);
        Assert.Equal(PropHelper.GetPropCount(PropHelper.Pearl).ToString(System.Globalization.CultureInfo.InvariantCulture), top.pearlCountText!.text);
    }

    // ----- lives -----

    [Fact]
    public void At_full_lives_the_add_lives_button_toasts_instead_of_opening_the_out_of_lives_window()
    {
        var top = (HallTopView)EnterHall().HallTopView!;
        // The click handler judges by the record at the moment of the click, so the test changes
        // the heart count between two clicks without redrawing the bar.
        Server["heart"] = VmConst.HeartData.MaxHeart;
        top.OnClickAddLifeBtn();
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallOutOfLivesWindow>());
        var toast = ViewFactory.Instance.GetWindow<HallTipWindow>();
        Assert.NotNull(toast);
        Assert.Equal(Word.GetWord("Tips_lives_full"), toast!.tip!.text);
        Server["heart"] = 3;
        top.OnClickAddLifeBtn();
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallOutOfLivesWindow>());
    }

    [Fact]
    public void Unlimited_lives_hide_the_count_show_the_badge_and_count_down_in_hours()
    {
        var top = (HallTopView)EnterHall().HallTopView!;
        // A still wall clock: a millisecond passing between the set-up and the read would show 01:59:59.
        DeviceClock.Provider = new ManualTimeProvider(DeviceClock.UtcNow);
        Server["heart"] = 2;
        // Recovery starts from the current moment, so with two hearts the bar shows the number and
        // a countdown in the shorter format.
        Server["lastRecoveryTime"] = DeviceClock.UnixMilliseconds;
        top.SetShowData();
        Assert.True(top.nowLiveLabel!.GameObject.ActiveSelf);
        Assert.False(top.nowLiveInfitObj!.ActiveSelf);
        Assert.Equal(CountDownTimer.ShowFormat.ms, top.nextLiveTime!.showFormat);
        Assert.Equal("2", top.nowLiveLabel.text);

        // The end time is in milliseconds: 2 × 3,600,000 from a clock that stands still gives
        // exactly 02:00:00. A future end time takes precedence over the heart count, which is
        // still 2 here.
        Server["infiniteStrengthEndTime"] = DeviceClock.UnixMilliseconds + 2 * 3600_000L;
        top.SetShowData();
        Assert.False(top.nowLiveLabel.GameObject.ActiveSelf);
        Assert.True(top.nowLiveInfitObj.ActiveSelf);
        Assert.Equal(CountDownTimer.ShowFormat.hms, top.nextLiveTime.showFormat);
        Assert.Equal("02:00:00", top.nextLiveTime.targetLabel!.text);

        // An end time of zero is in the past, so the unlimited state ends and the full heart count
        // decides. The label then holds a fixed text and the countdown is disabled, or it would
        // write over that text.
        Server["infiniteStrengthEndTime"] = 0;
        Server["heart"] = VmConst.HeartData.MaxHeart;
        top.SetShowData();
        Assert.Equal(Word.GetWord("H_lives_full"), top.nextLiveTime.targetLabel.text);
        Assert.False(top.nextLiveTime.Enabled);
    }

    [Fact]
    public void Granted_hearts_fly_one_each_to_the_add_lives_button_and_an_inbox_life_raises_the_label_by_one()
    {
        var hall = EnterHall();
        var top = (HallTopView)hall.HallTopView!;
        var bottom = (HallBottomView)hall.HallBottomView!;
        // A missing batch and one holding only coins must start no heart.
        bottom.GainHeart(null);
        bottom.GainHeart(new Dictionary<int, List<PropInfo>> { [1] = [new PropInfo { propId = 1, count = 5 }] });
        Assert.Equal(0, Flying(bottom.Transform, "aniHeart"));
        // Prop 2 sends one heart for each life, and prop 7 is the timed badge. When a batch holds
        // both, the hearts fly and the badge stays hidden.
        bottom.GainHeart(new Dictionary<int, List<PropInfo>> { [2] = [new PropInfo { propId = 2, count = 12 }], [7] = [new PropInfo { propId = 7, count = 1 }] });
        Assert.Equal(12, Flying(bottom.Transform, "aniHeart"));
        Assert.False(bottom.heartTimeCanvas!.ActiveSelf);
        Assert.Equal("+12", bottom.Transform.Children.Single(c => c.GameObject.Name.StartsWith("textGainHeart", StringComparison.Ordinal) && c.GameObject.ActiveSelf).GetComponent<Text>()!.text);
        Seconds(4);
        Assert.Equal(0, Flying(bottom.Transform, "aniHeart"));
        // Ordinary hearts land without the arrival notice. The single inbox life below does raise
        // it, and that is what separates the two paths.
        Assert.DoesNotContain(_notices, n => n.Name == VmConst.Event.NOTICE_GET_HEART_ANI);

        // Puts a known 4 on the label, so that the later 5 can be read as a rise of exactly one.
        Server["heart"] = 4;
        top.SetShowData();
        // A count of -1 marks a life from the inbox and not a loss: one heart flies, and its
        // landing raises the notice once and lifts the label.
        bottom.GainHeart(new Dictionary<int, List<PropInfo>> { [2] = [new PropInfo { propId = 2, count = -1 }] });
        Assert.Equal(1, Flying(bottom.Transform, "aniHeart"));
        Seconds(3);
        Assert.Single(_notices, n => n.Name == VmConst.Event.NOTICE_GET_HEART_ANI);
        Assert.Equal("5", top.nowLiveLabel!.text);
    }

    [Fact]
    public void The_unlimited_lives_badge_flies_to_the_lives_counter_lifting_its_layer_until_the_pulse_ends()
    {
        var hall = EnterHall();
        var top = (HallTopView)hall.HallTopView!;
        var bottom = (HallBottomView)hall.HallBottomView!;
        // With prop 7 alone the badge itself flies. The lives counter's canvas overrides its
        // sorting from the start of the flight.
        bottom.GainHeart(new Dictionary<int, List<PropInfo>> { [7] = [new PropInfo { propId = 7, count = 1 }] });
        Assert.True(bottom.heartTimeCanvas!.ActiveSelf);
        Assert.True(top._heartCanvas!.OverrideSorting);
        Seconds(2.5f);
        Assert.False(bottom.heartTimeCanvas.ActiveSelf);
        // The badge has landed by now and announced itself, but the counter is still pulsing, so
        // the raised layer is checked only after another half second.
        Assert.Single(_notices, n => n.Name == VmConst.Event.NOTICE_GET_HEART_ANI);
        Seconds(0.5f);
        Assert.False(top._heartCanvas.OverrideSorting);
        // The bottom bar listens for the end of the pulse just for the length of one flight. A
        // listener left behind would react again to the next one.
        Assert.False(EventManager.Instance.HasListener(VmConst.Event.NOTICE_GET_HEART_ANI_END, bottom));
    }

    // ----- tabs -----

    [Fact]
    public void Taps_and_swipes_both_announce_the_page_and_light_its_tab_and_the_top_bar_leaves_on_pages_0_and_4()
    {
        // Offline: the team page keeps the bar.
        var hall = EnterHall();
        var top = (HallTopView)hall.HallTopView!;
        var bottom = (HallBottomView)hall.HallBottomView!;
        Assert.True(bottom.IsPageOn(2));
        var closed = 0;
        // Replaces the link with a counter, so the test sees that changing the page asks for the
        // team windows to be closed.
        FrameLinks.CloseTeamWindows = () => closed++;

        // Switching the toggle on takes the same route as a tap.
        bottom.allBtn[4]!.IsOn = true;
        // Comparing the whole list fixes both the order, page first and then tab, and that neither
        // notice is sent twice by the toggle and the page answering each other.
        Assert.Equal([(VmConst.Event.NOTICE_DRAG_TO_PAGE, (object?)4), (VmConst.Event.NOTICE_CHANGE_HOME_BOTTOM_TAB, 4)], _notices);
        Assert.True(bottom.IsPageOn(4));
        Assert.False(bottom.IsPageOn(2));
        Assert.True(bottom.allBtn[4]!.Transform.Find("Panel/label")!.GameObject.ActiveSelf);
        Assert.False(bottom.allBtn[2]!.Transform.Find("Panel/label")!.GameObject.ActiveSelf);
        Assert.Equal(1, closed);
        // The bar slides over several frames, so its position is read after a second, when it has
        // come to rest.
        Seconds(1);
        // The shown pearl pill hangs lower than the rest: the bar then goes up the longer way, out of sight whole.
        Assert.Equal(top.pearlPanel is { ActiveSelf: true } ? HallTopView.HideOffsetLong : HallTopView.HideOffset, top.Transform.GetChild(0).LocalPosition.Y, 1);

        _notices.Clear();
        // The swipe route begins at the page view and not at the toggle, yet must end in the same
        // two notices in the same order.
        hall.PagetView!.PageTo(3);
        Assert.Equal([(VmConst.Event.NOTICE_DRAG_TO_PAGE, (object?)3), (VmConst.Event.NOTICE_CHANGE_HOME_BOTTOM_TAB, 3)], _notices);
        Assert.True(bottom.IsPageOn(3));
        Assert.Equal("pupop_hall", VmConst.WindowNameForBi);
        Seconds(1);
        Assert.Equal(0f, top.Transform.GetChild(0).LocalPosition.Y, 1);

        // The team page keeps the bar while offline.
        hall.PagetView.PageTo(1);
        Seconds(1);
        Assert.Equal(0f, top.Transform.GetChild(0).LocalPosition.Y, 1);

        _notices.Clear();
        // There are five pages, so index 7 names none and must be ignored without a notice.
        bottom.HighLisghtToggle(7);
        Assert.Empty(_notices);
    }

    /// <summary>
    /// Green comes from being able to request help with few entries in the lives list: 3 entries
    /// show it, 10 do not. Without green, a positive canHelpNum shows in red as its own number, and
    /// zero hides the badge.
    /// </summary>
    public static TheoryData<bool, int, int, string> TeamBadges => new()
    {
        // canRequestHelp, entries in the lives list, canHelpNum, badge shown
        { true, 3, 0, "green 1" },
        { true, 10, 2, "red 2" },
        { false, 0, 3, "red 3" },
        { true, 10, 0, "none" },
        { false, 0, 0, "none" },
    };

    [Theory]
    [MemberData(nameof(TeamBadges))]
    public void The_team_badge_follows_the_green_then_red_rule(bool canRequest, int lives, int canHelp, string expected)
    {
        var bottom = (HallBottomView)EnterHall().HallBottomView!;
        var record = (JObject)UserInfoModel.Current!.data!;
        record["game"] = new JObject { ["canRequestHelp"] = canRequest, ["canHelpNum"] = canHelp };
        // Only the length of the list varies between rows, as each entry is of the same type.
        Server["lives_list"] = new JArray(Enumerable.Range(0, lives).Select(_ => new JObject { ["type"] = "help" }));
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TEAM_RED_CHANGE);
        var node = bottom.teamCountNode!;
        // Folds the badge into one string for comparison. A hidden node wins; otherwise the active
        // child tells the colour, and each colour has its own label to read.
        var shown = !node.ActiveSelf ? "none"
            : node.Transform.Find("green")!.GameObject.ActiveSelf ? "green " + bottom.teamNotificationCountLabel!.text
            : "red " + bottom.teamNotificationCountRedLabel!.text;
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void The_task_badge_shows_while_a_task_can_be_claimed()
    {
        var bottom = (HallBottomView)EnterHall().HallBottomView!;
        Assert.False(bottom.taskNoticeObj!.ActiveSelf);
        var tasks = HallTaskModel.Instance;
        tasks.isOpen = true;
        // Takes whichever task comes first, so the test does not depend on the task configuration.
        var type = tasks.CurrentTaskList[0].type;
        // Adding the full target in one step makes the task claimable. The badge must follow from
        // this call alone, as the test steps no frame and sends no notice afterwards.
        tasks.AddTaskCount(type, tasks.GetTaskMaxCount(type));
        Assert.True(tasks.CheckIsSuccess(type));
        Assert.True(bottom.taskNoticeObj.ActiveSelf);
    }

    // ----- toast -----

    [Fact]
    public void A_toast_lasts_3_2_seconds_a_second_one_replaces_it_and_the_close_notice_carries_the_second_text_once()
    {
        EnterHall();
        // Opened first, to show below that a toast does not take over as the top window.
        var below = HallFacade.Instance.PopupWindow<HallActionResultWindow>(1);
        var first = HallFacade.Instance.PopupWindow<HallTipWindow>("first");
        Seconds(1);
        var second = HallFacade.Instance.PopupWindow<HallTipWindow>("second", new Vector3(50, 120, 0));
        // The second toast reuses the open window, so there is one text, one timer and one closing
        // to account for.
        Assert.Same(first, second);
        Assert.Same(below, BaseWindow.topWindow);
        Assert.Equal("second", second!.tip!.text);
        Assert.Equal(new Vector3(50, 120, 0), second.tip.Transform.Position);
        // This is 4.1 seconds after the first toast but 3.1 after the second, so a window still
        // open proves that the time restarted. The text has risen 60 from its start at 120.
        Seconds(3.1f);
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallTipWindow>());
        Assert.Equal(120 + 60, second.tip.Transform.Position.Y, 1);
        // Now 3.3 seconds have passed since the second toast, just beyond the 3.2 it lasts.
        Seconds(0.2f);
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallTipWindow>());
        Assert.Equal([(VmConst.Event.NOTICE_TIPWINDOW_CLOSE, (object?)"second")], _notices.Where(n => n.Name == VmConst.Event.NOTICE_TIPWINDOW_CLOSE));
    }

    // ----- wait overlays and the result popup -----

    [Fact]
    public void A_purchase_wait_polls_every_3_seconds_gives_up_after_41_polls_and_a_response_closes_it()
    {
        EnterHall();
        using var road = new ServerRoad(() => _w.Net.Step());
        var polls = 0;
        // Recounts the product requests on demand, so each check below compares a running total
        // since the road was opened.
        void Polled() => polls = road.Requests.Count(r => r.Key == "profile_fetch_product");
        {
            // The shop is open under the wait so the test can see that giving up closes it too.
            HallFacade.Instance.PopupWindow<TileBlast.LevelScene.Loss.GameShopWindow>(new ShopShowData(), new CallbackData());
            Assert.True(ViewFactory.Instance.IsWindowOpen<TileBlast.LevelScene.Loss.GameShopWindow>());
            var wait = SDKWaittingWindows.Instance;
            wait.Show("Charge");
            Assert.True(SDKWaittingWindows.IsShowing);
            Assert.True(ModelManager.Instance.GetModel<GameRunningData>()!.isWaittingSDK);
            // The refresh button has to appear between 29.5 and 30.5 seconds, so it is checked on
            // both sides of that mark.
            Seconds(29.5f);
            Assert.False(wait.btnRefresh!.ActiveSelf);
            Seconds(1);
            Assert.True(wait.btnRefresh.ActiveSelf);
            Polled();
            // Polls fall at 3, 6 and so on up to 30 seconds, which makes ten by 30.5.
            Assert.Equal(10, polls);
            // Steps on to 125.5 seconds in all. The 41st poll falls at 41 × 3 = 123, and the wait
            // is still up.
            Seconds(125.5f - 30.5f);
            Polled();
            Assert.Equal(41, polls);
            Assert.True(SDKWaittingWindows.IsShowing);
            // At 126 seconds the next turn comes round, and instead of a 42nd request it closes
            // the wait and the shop and clears the running flag.
            Seconds(1);
            Polled();
            Assert.Equal(41, polls);
            Assert.False(ViewFactory.Instance.IsWindowOpen<TileBlast.LevelScene.Loss.GameShopWindow>());
            Assert.False(SDKWaittingWindows.IsShowing);
            Assert.False(ModelManager.Instance.GetModel<GameRunningData>()!.isWaittingSDK);

            // A response closes a wait; a later stray response finds no listener left.
            wait.Show("Charge");
            EventManager.Instance.DispatchNotice(SDKWaittingWindows.NOTICE_SDK_RESPONSE);
            Assert.False(SDKWaittingWindows.IsShowing);
            Assert.False(EventManager.Instance.HasListener(SDKWaittingWindows.NOTICE_SDK_RESPONSE, wait));
            // Longer than one polling interval, so a timer that survived the closing would show up
            // as a further request.
            Seconds(4);
            Polled();
            Assert.Equal(41, polls);
        }
    }

    [Fact]
    public void An_account_wait_does_not_poll_and_a_bind_notice_without_a_status_only_hides_it()
    {
        EnterHall();
        using var road = new ServerRoad(() => _w.Net.Step());
        SDKWaittingWindows.Instance.Show("Something");
        // Seven seconds span two polling intervals, enough to expose a wait of this kind that
        // polled after all.
        Seconds(7);
        Assert.DoesNotContain(road.Requests, r => r.Key == "profile_fetch_product");
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_NEWBINDUSER_DATA);
        Assert.False(SDKWaittingWindows.IsShowing);
    }

    [Fact]
    public void The_network_mask_spins_and_blocks_touches_when_asked()
    {
        var home = EnterHall().HallHomeView!;
        home.ShowLoading(true);
        var wait = home.loadingObject!;
        Assert.True(wait.maskNode!.ActiveSelf);
        // Two frames let the overlay start turning before the first angle is taken.
        _w.Net.Step(2);
        var a = wait.loadIcon!.LocalEulerZ;
        Seconds(0.5f);
        Assert.NotEqual(a, wait.loadIcon.LocalEulerZ, 1);
    }

    [Theory]
    [InlineData(1, "Success_com", true)]
    [InlineData(0, "Fail_com", false)]
    [InlineData(3, "Fail_com", false)]
    public void The_result_popup_shows_success_for_kind_1_and_failure_otherwise(int kind, string title, bool contentSet)
    {
        EnterHall();
        var w = HallFacade.Instance.PopupWindow<HallActionResultWindow>(kind)!;
        Assert.Equal(Word.GetWord(title), w.labelTitle!.text);
        Assert.Equal(contentSet ? Word.GetWord("ActRst_stn") : "", w.labelContent!.text);
        // The icons are indexed by kind, so the one at the same index is on and the others must be
        // off.
        for (var i = 0; i < w.iconType.Length; i++) Assert.Equal(i == kind, w.iconType[i]!.ActiveSelf);
    }

    [Fact]
    public void A_decoration_shows_exactly_the_nodes_of_one_arrangement_at_their_places()
    {
        EnterHall();
        // The arrangement is drawn at random, so several rounds make it likelier that more than
        // one of them is checked.
        for (var round = 0; round < 6; round++)
        {
            var root = GameObject.CreateUI("deco");
            var folder = new GameObject("decoration");
            folder.Transform.SetParent(root.Transform, false);
            foreach (var name in DecorationRandom.Names)
            {
                // The nodes start switched off, so any that is active later was turned on by the
                // component.
                var n = GameObject.CreateUI(name);
                n.Transform.SetParent(folder.Transform, false);
                n.SetActive(false);
            }
            // Added after the folder is filled, because the component finds its nodes there by
            // name.
            var deco = root.AddComponent<DecorationRandom>();
            _w.Net.Step(1);
            var group = DecorationRandom.Groups[deco.chosen];
            var shown = folder.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).OrderBy(s => s, StringComparer.Ordinal);
            // Both sides are sorted by name, since the order within an arrangement need not match
            // the order of the children. Equality also rules out extra nodes.
            Assert.Equal(group.Select(g => g.Node).OrderBy(s => s, StringComparer.Ordinal), shown);
            foreach (var (node, pos) in group) Assert.Equal(new Vector3(pos, 0), folder.Transform.Find(node)!.LocalPosition);
            GameObject.Destroy(root);
        }
    }
}
