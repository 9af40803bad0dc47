/*
 * Boots a hall through HallReturnWorld and checks which return-step notices go out, in what order,
 * and when the input mask comes down. A test first shapes the player record, rules and events,
 * then calls EnterHall, which loads the hall without sending a step, and FinishLoading, which
 * builds the queue and starts it. Settle or Seconds then lets frames pass so that timed owners
 * finish. The recorder's Sent and Steps are compared with expected notices, while the queue count
 * tells whether a step is still holding the rest. Later cases cover event-list changes, owners
 * that throw or stay silent, windows that vanish, and leaving the hall.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Hall.Master;
using TileBlast.Hall.Return;
using TileBlast.Player.ABStrategy;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Return;

/// <summary>
/// The tests work on process-wide singletons and VmConst statics, so they share the "World"
/// collection, whose tests xUnit does not run in parallel. xUnit also builds a new instance for
/// each theory row, so every row gets its own world and Dispose tears it down.
/// </summary>
[Collection("World")]
public sealed class HallReturnSequenceTests : IDisposable
{
    private readonly HallReturnWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Expected after the star step when a main level was won; start-up, a loss and a side-level
    /// win go without these eleven. The array order is the order asserted.
    /// </summary>
    private static readonly string[] Progress =
    [
        Ev.NOTICE_PLAY_DAILY_COLLECT, Ev.NOTICE_TRY_COLLECT_JIGSAW, Ev.NOTICE_PLAY_HUNT_ACTIVITY, Ev.NOTICE_PLAY_LEVEL,
        Ev.NOTICE_PLAY_DAILY_COLLECT_GUIDE, Ev.NOTICE_PLAY_HUNT_ACTIVITY_GUIDE, Ev.NOTICE_MONTH_ACTIVITY_BTN_GUIDE, Ev.NOTICE_JIGSAW_BTN_GUIDE,
        Ev.NOTICE_PLAY_TEAMCHEST_ACTIVITY_GUIDE, Ev.NOTICE_PLAY_MATCH, Ev.NOTICE_PLAY_LEVEL_CHEST,
    ];

    /// <summary>
    /// Present in every row of Entries. NOTICE_PLAY_LOOP is the turning point for the mask: it is
    /// up at each step before it and down from this step on.
    /// </summary>
    private static readonly string[] Always = [Ev.NOTICE_TEAM_INVITE_GUIDE, Ev.NOTICE_PLAY_LOOP];

    /// <summary>
    /// The seven window steps offered on each return, and again when the event list changes. The
    /// event-list test counts on there being seven, so adding one here means changing its numbers
    /// too.
    /// </summary>
    private static readonly string[] Windows =
    [
        Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW, Ev.NOTICE_SHOW_UPDATE_REWARD_WINDOW, Ev.NOTICE_SHOW_RETURN_GIFT_WINDOW,
        Ev.NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW, Ev.NOTICE_TRY_SHOW_JIGSAW_WINDOW, Ev.NOTICE_SHOW_WINDOW_MEDAL_MATCH, Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH,
    ];

    /// <summary>
    /// Written into start_window_level by the whole-return test. At this level the start-window
    /// notice is still expected, but the popup must not open.
    /// </summary>
    private const int NoAutoPopupLevel = 35;

    private static string[] Seq(params IEnumerable<string>[] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// Each row varies one reason for a step to appear: gained stars put NOTICE_PLAY_STAR first, so
    /// the win at 22 with 0 stars begins with Progress; an open shop adds the sale and piggy steps;
    /// particular levels add the guide, notification, quiz or master step. A full example is the
    /// win reaching 10: 1 star step + 11 progress + 2 always + 7 windows + 3 closing steps = 24
    /// notices.
    /// </summary>
    public static TheoryData<string, int, bool, int, bool, bool, string[]> Entries => new()
    {
        // name, current level, won, stars gained, side level with a new key, shop open, notices in order
        { "from start-up", 0, false, 0, false, false, Seq(Always, Windows, [Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY]) },
        { "after a loss at 10, shop open", 10, false, 0, false, true,
            Seq(Always, Windows, [Ev.NOTICE_PLAY_SALE_ACTIVITY, Ev.NOTICE_SHOW_PIGGYCOLLECT_WINDOW, Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY]) },
        { "a win reaching 10", 10, true, 3, false, false,
            Seq([Ev.NOTICE_PLAY_STAR], Progress, Always, Windows, [Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, Ev.NOTICE_SHOW_GUIDE, Ev.NOTICE_AUTO_SHOW_START_WINDOW]) },
        { "a win reaching 22", 22, true, 0, false, false,
            Seq(Progress, Always, Windows, [Ev.NOTICE_CHECK_NOTIFICATION_AUTH, Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, Ev.NOTICE_AUTO_SHOW_START_WINDOW]) },
        { "a win reaching 35", 35, true, 2, false, false,
            Seq([Ev.NOTICE_PLAY_STAR], Progress, Always, Windows, [Ev.NOTICE_SHOW_WINDOW_QUIZ_AVTIVITY, Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, Ev.NOTICE_AUTO_SHOW_START_WINDOW]) },
        { "a win reaching 1201", 1201, true, 1, false, false,
            Seq([Ev.NOTICE_PLAY_STAR], Progress, Always, Windows, [Ev.NOTICE_SHOW_WINDOW_MASTER_START, Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY]) },
        { "a side-level win with a new key at main level 13", 13, true, 0, true, false,
            Seq([Ev.NOTICE_SURPRISED_BOX_REWARD_ANI, Ev.NOTICE_TRY_SHOW_MONTH_ACTIVITY_WINDOW], Always, Windows, [Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, Ev.NOTICE_SHOW_GUIDE]) },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_whole_return_runs_every_step_once_in_order_with_the_mask_up_only_until_the_loop_step(string name, int level, bool won, int stars,
        bool side, bool shop, string[] expected)
    {
        // Level 0 stands for start-up: no last result is stored. Otherwise LastGame records level
        // - 1 as the level just played, so "reaching 10" means level 9 was won.
        if (level > 0) _w.LastGame(level, won, stars, side, newKey: side);
        if (side) VmConst.SideSurprisedBoxSwitch = 2;
        VmConst.MainSurprisedBoxSwitch = side ? 0 : 1;
        _w.Rules.ShopType = shop;
        ((JObject)_w.Rules.Tree!["StartPopAutoShowLevel"]!)["start_window_level"] = new JArray(NoAutoPopupLevel);
        ((JObject)_w.Record.Tree!["game"]!)["lastShowCrownCount"] = side ? 2 : 0;
        // The level chest's target lies ahead, so its step has nothing to play.
        _w.Server["hallBoxData"]!["level"] = 5000;
        // Loading the pages alone must send nothing; the steps wait for the loading-finish notice.
        _w.EnterHall();
        Assert.Empty(_w.Steps);

        _w.FinishLoading();
        _w.Settle();
        // The calendar that flies the new key in waits for the player to close it.
        if (ViewFactory.Instance.GetWindow<TileBlast.Hall.Month.MonthActivityWindow>() is { isShown: true } calendar)
        {
            // The side-level row stops at the calendar until it is closed, so a second Settle is
            // needed for the remaining steps.
            calendar.OnClickCloseBtn();
            _w.Settle();
        }
        // Past the last main level offline, the play gate shows the connection toast and the return goes on.
        Assert.Equal(level > 1200, ViewFactory.Instance.GetWindow<HallTipWindow>() is { isShown: true, tip.text: var tip } && tip == Word.GetWord("Tips_wrongcnt"));

        // Compares the whole list, so a missing, repeated or misplaced step fails; the message
        // prints what was really sent.
        Assert.True(expected.SequenceEqual(_w.Sent), $"{name}: [{string.Join(", ", _w.Sent)}]");
        // Each step reached its owner in the booted hall; none was passed over by the fallback.
        Assert.All(_w.Sent.Except(HallReturnWorld.SelfAnswered), n => Assert.True(HallReturnSteps.IsClaimed(n), name + ": no owner for " + n));
        Assert.Equal(0, _w.Queue.Count);
        Assert.False(_w.Mask!.ActiveSelf);
        // In the start-up row the loop step has index 1, so only the team invite is checked with
        // the mask up. In the win reaching 10 it has index 13. Skip(loop) includes the loop step
        // itself, which must already see the mask down.
        var loop = _w.Sent.IndexOf(Ev.NOTICE_PLAY_LOOP);
        Assert.All(_w.Steps.Take(loop), s => Assert.True(s.MaskUp, name + ": mask down at " + s.Name));
        Assert.All(_w.Steps.Skip(loop), s => Assert.False(s.MaskUp, name + ": mask up at " + s.Name));
        // The home page answered the start popup step by opening the popup, except at a level listed to go without.
        Assert.Equal(expected.Contains(Ev.NOTICE_AUTO_SHOW_START_WINDOW) && level != NoAutoPopupLevel, ViewFactory.Instance.IsWindowOpen<HallGameTipWindow>());
        // Steps holds value tuples, so a failed Find gives a default whose Name is null; the
        // pattern skips rows without a guide step. The payload names the booster: Hammer at 10,
        // Glove at 13.
        if (_w.Steps.Find(s => s.Name == Ev.NOTICE_SHOW_GUIDE) is { Name: not null } guide)
            Assert.Equal(level == 10 ? "Hammer" : "Glove", guide.Payload);
        Assert.True(_w.Rules.IsLogin);
    }

    [Fact]
    public void Equal_unlock_levels_name_the_first_booster_of_the_order_and_missing_keys_take_their_defaults()
    {
        // The node is edited in place, and each call to BoosterToIntroduce must see the latest
        // edit.
        var node = (JObject)ABStrategyModel.Current!.GetData("item_level")!;
        node["glove_start"] = 10;
        node["shuffle_start"] = 10;
        // Glove and shuffle now share level 10 with the hammer, and the hammer comes first in the
        // order.
        Assert.Equal("Hammer", HallHomeBtnController.BoosterToIntroduce(10));
        node.Remove("anvil_start");
        // With the hammer moved to 30, level 10 is left to glove and shuffle, and the glove wins
        // the tie.
        node["hammer_start"] = 30;
        Assert.Equal("Glove", HallHomeBtnController.BoosterToIntroduce(10));
        // The anvil key was removed above, so this match at 17 comes from its default level.
        Assert.Equal("Anvil", HallHomeBtnController.BoosterToIntroduce(17));
        Assert.Null(HallHomeBtnController.BoosterToIntroduce(11));
    }

    /// <summary>
    /// Status 2 opens its window only after a win, while 3 and 8 do so after a loss as well. Status
    /// 5 opens nothing and leaves no mark.
    /// </summary>
    public static TheoryData<int, bool, string?, string?> Tickets => new()
    {
        // ticket status, won, window queued, mark written
        { 2, true, Ev.NOTICE_TICKET_MATCH_RANK_SHOW, "rankShow" },
        { 2, false, null, null },
        { 3, false, Ev.NOTICE_TICKET_MATCH_COMPLETE_SHOW, "passShow" },
        { 7, true, Ev.NOTICE_TICKET_MATCH_REWARD_SHOW, "successShow" },
        { 8, false, Ev.NOTICE_TICKET_MATCH_FAIL_SHOW, "failShow" },
        { 5, true, null, null },
    };

    [Theory]
    [MemberData(nameof(Tickets))]
    public void The_ticket_match_window_follows_its_status_once_per_mark(int status, bool won, string? window, string? mark)
    {
        _w.LastGame(40, won);
        var ticket = (JObject)_w.Rules.Tree!["ticket_match"]!;
        ticket["is_open"] = true;
        // Below the current level of 40, so the match is within the player's reach.
        ticket["start_level"] = 30;
        _w.Events.Tree!["ticket"] = new JObject { ["type"] = "ticket", ["ticket_status"] = status };
        _w.EnterHall();
        _w.FinishLoading();
        _w.Settle();
        var tickets = _w.Sent.Where(n => n.StartsWith("NOTICE_TICKET_MATCH", StringComparison.Ordinal)).ToList();
        Assert.Equal(window is null ? [] : [window], tickets);
        var entry = _w.Events.GetData("ticket")!;
        // The entry starts with two keys, type and ticket_status; a third appears only when a mark
        // has been written.
        Assert.Equal(mark is null ? 2 : 3, entry.Count);
        if (mark is not null) Assert.True(JsonEx.GetBool(entry, mark));

        // Evaluates the events again with the mark already in place: the count of ticket notices
        // must not grow.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        Assert.Equal(tickets.Count, _w.Sent.Count(n => n.StartsWith("NOTICE_TICKET_MATCH", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_daily_ad_gift_is_considered_only_in_the_first_evaluation_of_the_run()
    {
        var server = (JObject)_w.Rules.Tree!["daily_ad_reward"]!["server_config"]!;
        server["is_open"] = true;
        server["start_level"] = 1;
        _w.EnterHall();
        // The flag is still false before the sequence is built, and the whole-return test finds it
        // true afterwards.
        Assert.False(_w.Rules.IsLogin);
        _w.FinishLoading();
        Assert.Equal(1, _w.Sent.Count(n => n == Ev.NOTICE_SHOW_AD_DAILY_REWARD_WINDOW));
        // The ad gift has a fixed place, directly behind the daily reward.
        Assert.Equal(Ev.NOTICE_SHOW_AD_DAILY_REWARD_WINDOW, _w.Sent[_w.Sent.IndexOf(Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW) + 1]);

        // The daily reward going out a second time proves that a new evaluation took place, so the
        // ad gift's unchanged count is not just a lack of activity.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        Assert.Equal(2, _w.Sent.Count(n => n == Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW));
        Assert.Equal(1, _w.Sent.Count(n => n == Ev.NOTICE_SHOW_AD_DAILY_REWARD_WINDOW));
    }

    [Fact]
    public void An_event_list_change_appends_only_windows_not_pending_and_starts_an_idle_queue()
    {
        // A team tournament open to join: its step shows the announcement once, which holds the queue until closed.
        _w.TeamTournament(1);
        _w.EnterHall();
        // A change that arrives before loading has finished must not start any step.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        Assert.Empty(_w.Steps);
        _w.FinishLoading();
        Assert.Equal(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH, _w.Sent[^1]);
        var announcement = ViewFactory.Instance.GetWindow<HallTeamMatchStartWindow>();
        Assert.True(announcement is { isShown: true });
        var waiting = _w.Queue.Count;

        // The steps that ran may come again; the windows still waiting are not queued twice; a payload is not a change.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE, new JObject());
        Assert.Equal(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH, _w.Sent[^1]);
        // One step, the daily-collect window, was waiting. The first change adds the seven Windows
        // but not that pending one, and the notice with a payload adds nothing, giving 1 + 7 = 8.
        Assert.Equal(waiting + 7, _w.Queue.Count);

        // The appended windows wait behind the last step, which lowers the mask and does not advance.
        announcement!.Close();
        _w.Step();
        Assert.Equal(Seq(Always, Windows, [Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY]), _w.Sent);
        Assert.False(_w.Mask!.ActiveSelf);
        Assert.Equal(7, _w.Queue.Count);
        // Stands in for whatever would move the queue on. The seven windows now run through to the
        // end, since the announcement is not shown again and so no longer holds its step.
        HallFacade.Instance.DoNextTask(false);
        Assert.Equal(Seq(Always, Windows, [Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY], Windows.Take(7)), _w.Sent);

        // Nothing waits in the queue: a change starts it at once. The announcement was shown once for its status.
        Assert.Equal(0, _w.Queue.Count);
        // Marks where the earlier notices end, so only those caused by the next change are
        // compared: seven windows and the daily-collect step, all sent within the dispatch.
        var before = _w.Sent.Count;
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        Assert.Equal(Seq(Windows, [Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY]), _w.Sent.Skip(before));
        Assert.Equal(0, _w.Queue.Count);
        Assert.False(announcement.isShown);
    }

    [Fact]
    public void A_step_whose_owner_throws_is_logged_and_the_next_step_runs()
    {
        _w.LastGame(12, true);
        _w.ExpectHookFailures();
        _w.Break(Ev.NOTICE_PLAY_HUNT_ACTIVITY, "hunt button broke");
        _w.EnterHall();
        // The real owner keeps its claim beside the throwing listener, so the step is truly sent
        // and fails, rather than being passed over for want of an owner.
        Assert.True(HallReturnSteps.IsClaimed(Ev.NOTICE_PLAY_HUNT_ACTIVITY));
        _w.FinishLoading();
        _w.Settle();
        Assert.Contains(_w.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("hunt button broke", StringComparison.Ordinal));
        Assert.Equal(Ev.NOTICE_PLAY_LEVEL, _w.Sent[_w.Sent.IndexOf(Ev.NOTICE_PLAY_HUNT_ACTIVITY) + 1]);
        Assert.Equal(Ev.NOTICE_AUTO_SHOW_START_WINDOW, _w.Sent[^1]);
        Assert.Equal(0, _w.Queue.Count);
    }

    [Fact]
    public void A_development_build_names_a_step_that_waits_more_than_ten_seconds_once()
    {
        // The warning is a development build's: the case runs as one in either build of the tests.
        var was = TileBlast.Framework.Singletons.DevelopmentBuild;
        // A process-wide static, so the previous value is put back in the finally block even when
        // an assertion fails; otherwise later tests would run with the changed setting.
        TileBlast.Framework.Singletons.DevelopmentBuild = true;
        try { WarnsOnceAboutAWaitingStep(); }
        finally { TileBlast.Framework.Singletons.DevelopmentBuild = was; }
    }

    /// <summary>
    /// The open announcement holds its step for 9, then 11, then 26 seconds in total. No warning
    /// may exist at 9, and exactly one at 26, so the warning is not repeated while the same step
    /// waits.
    /// </summary>
    private void WarnsOnceAboutAWaitingStep()
    {
        _w.TeamTournament(1);
        _w.EnterHall();
        _w.FinishLoading();
        var announcement = ViewFactory.Instance.GetWindow<HallTeamMatchStartWindow>();
        Assert.True(announcement is { isShown: true });
        bool Warned(string step) => _w.LogLines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains(step, StringComparison.Ordinal));
        _w.Seconds(9);
        Assert.False(Warned(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH));
        _w.Seconds(2);
        _w.Seconds(15);
        Assert.Equal(1, _w.LogLines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH, StringComparison.Ordinal)));
        announcement!.Close();
        _w.Seconds(12);
        Assert.Equal(0, _w.Queue.Count);
        // The daily reward step was answered promptly, so the long wait of a later step must not
        // be blamed on it.
        Assert.False(Warned(Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW));
    }

    [Fact]
    public void A_step_whose_window_goes_without_going_on_is_given_up_once_the_hall_has_stayed_clear()
    {
        _w.TeamTournament(1);
        _w.EnterHall();
        _w.FinishLoading();
        var announcement = ViewFactory.Instance.GetWindow<HallTeamMatchStartWindow>()!;
        Assert.True(announcement.isShown);
        var left = _w.Queue.Count;
        // The step's window goes without closing (nothing of it goes on with the return).
        GameObject.Destroy(announcement.GameObject);
        // 150 frames at 60 a second are not enough to give the step up; one more second, 3.5 in
        // all, is. The delay therefore lies between those two times, well short of the ten seconds
        // allowed to a step that shows nothing.
        _w.Seconds(2.5f);
        Assert.Equal(left, _w.Queue.Count);
        _w.Seconds(1);
        Assert.Contains(_w.LogLines, l => l.Text.Contains(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH + ": its windows closed without going on", StringComparison.Ordinal));
        _w.Settle();
        Assert.Equal(Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, _w.Sent[_w.Sent.IndexOf(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH) + 1]);
    }

    [Fact]
    public void A_step_whose_owner_shows_nothing_and_never_goes_on_is_given_up_after_ten_seconds_with_a_warning()
    {
        _w.EnterHall();
        // The step's only owner answers it with nothing.
        var owner = new GameObject("silent").AddComponent<ViewComponent>();
        // Done after EnterHall, when the booted owner has registered, and before the silent
        // listener is added, so that one is left to answer. The checks below rely on the queue and
        // the log rather than on Sent.
        EventManager.Instance.RemoveListener(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH);
        owner.RegisterListener(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH, _ => { });
        HallReturnSteps.Claim(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH, owner);
        _w.FinishLoading();
        var left = _w.Queue.Count;
        // The queue must stand still at 9 seconds and the step be given up by 11, with exactly one
        // warning.
        _w.Seconds(9);
        Assert.Equal(left, _w.Queue.Count);
        _w.Seconds(2);
        Assert.Single(_w.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH + " was left waiting", StringComparison.Ordinal));
        _w.Settle();
        Assert.Equal(0, _w.Queue.Count);
    }

    [Fact]
    public void Leaving_the_hall_keeps_its_progress_blanks_the_result_keeping_the_crown_and_clears_the_queue()
    {
        _w.LastGame(57, true, 3);
        _w.Running.lastGameData.crownLevel = 2;
        _w.EnterHall();
        _w.FinishLoading();
        // Without Settle the return is still under way, so the empty queue at the end shows that
        // leaving cleared it.
        Assert.True(_w.Queue.Count > 10);
        // These values are written after the hall was entered and no frame runs before it is left,
        // so finding them in lastHallData shows that they are read at leaving.
        _w.Server["hallBoxData"] = new JObject { ["starCount"] = 14 };
        _w.Server["hallHuntData"] = new JObject { ["huntCount"] = 4 };
        _w.Server["dailyCollectData"] = new JObject { ["hasCollectNum"] = 6 };
        ((JObject)_w.Record.Tree!["game"]!)["crownData"] = new JObject { ["level"] = 2 };
        _w.Events.Tree!["crown_reward"] = new JObject { ["type"] = "crown_reward" };

        // Destroying the home page is what triggers the saving and clearing; no explicit leave
        // call is made.
        GameObject.Destroy(_w.Scene!.HallHomeView!.GameObject);

        var hall = _w.Running.lastHallData;
        // Level 57 is the current level, not the 56 just played; 14, 4 and 6 come from the three
        // server records set above.
        Assert.Equal((57, 14, 2, 4, 6), (hall.level, hall.hallBoxStar, hall.crownLevel, hall.hallHuntData, hall.hallDailyCollectData));
        var last = _w.Running.lastGameData;
        // -1, -1 and false are the blank result, so the next return would not replay this win;
        // only the crown level of 2 survives.
        Assert.Equal((-1, -1, false, 2), (last.level, last.gainStar, last.winFlag, last.crownLevel));
        Assert.Equal(0, _w.Queue.Count);
        // Claims go with their owners, so the step counts as unowned once the page is gone.
        Assert.False(HallReturnSteps.IsClaimed(Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW));
    }
}
