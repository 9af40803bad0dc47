/*
 * Drives the hall's 30-day activity from stored state to what the player sees. A test usually
 * shapes the server record, the event list and the last game, enters the hall, then clicks or
 * dispatches notices and reads windows, toasts and the record back. The constructor and Dispose
 * bracket each test case, because the clock provider and the side-level flag are static and would
 * otherwise leak into the next one. Sharing the "World" collection also keeps these tests from
 * running in parallel with the others in it. State set after the hall is entered shows up only
 * once a matching notice is dispatched or a window is opened.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Chests;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Hall.Month;
using TileBlast.Player;
using TileBlast.Tests.Hall.Return;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Month;

/// <summary>The 30-day activity in the hall as the game enters it, on an injected clock and time zone.</summary>
[Collection("World")]
public sealed class MonthActivityTests : IDisposable
{
    /// <summary>
    /// One day in milliseconds, the unit of endTime in the record.
    /// </summary>
    private const long Day = 86_400_000L;
    private readonly HallReturnWorld _w = new();
    private readonly ManualTimeProvider _clock;

    /// <summary>12:00 local on 2026-12-01 at UTC+8.</summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 1, 4, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xunit builds a new instance for each case, so every theory row also starts from this clock
    /// and a fresh world. The clock must be in place before a test calls Running, which works out
    /// the end time from the current moment.
    /// </summary>
    public MonthActivityTests()
    {
        _clock = new ManualTimeProvider(Noon, Zone(8, 0));
        DeviceClock.Provider = _clock;
        _w.Server["hallBoxData"]!["level"] = 5000;
        ((JObject)_w.Rules.Tree!["StartPopAutoShowLevel"]!)["start_window_level"] = new JArray(4000);
    }

    /// <summary>
    /// The static clock and side-level flag are put back before the world goes, so a test that
    /// entered a side level doesn't leave the flag set for the next.
    /// </summary>
    public void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        MonthActivityHelper.SetInSideLevel(false, 0);
        _w.Dispose();
    }

    /// <summary>
    /// Hours and minutes must carry the same sign: (-3, -30) gives UTC-3:30, while (-3, 30) would
    /// give UTC-2:30.
    /// </summary>
    private static TimeZoneInfo Zone(int hours, int minutes) =>
        TimeZoneInfo.CreateCustomTimeZone("z" + hours + "_" + minutes, new TimeSpan(hours, minutes, 0), "z", "z");

    /// <summary>
    /// Looked up on each access, so a test sees the current object even if the activity has
    /// replaced it in the record.
    /// </summary>
    private JObject Data => (JObject)_w.Server["monthActivity"]!;

    /// <summary>
    /// Passing true includes inactive objects, which lets the tests find the button while it is
    /// hidden.
    /// </summary>
    private MonthActivityBtn Button => _w.Scene!.HallHomeView!.GameObject.GetComponentInChildren<MonthActivityBtn>(true)!;

    /// <summary>
    /// Only replaces the listed entry. The hall learns of it on entering, or from
    /// NOTICE_ACTIVITY_INFO_CHANGE when it is already open.
    /// </summary>
    private void List(string sn) => _w.Events.Tree![MonthActivity.EntryKey] = new JObject { ["type"] = MonthActivity.EntryKey, ["sn"] = sn };

    /// <summary>A run that began <paramref name="daysAgo"/> local days ago (its day index is daysAgo + 1).</summary>
    private void Running(int daysAgo, string sn = "m1")
    {
        // Storing the serial together with an end time makes this a run in progress. With the
        // serial alone and endTime 0, the run counts as already played.
        Data["sn"] = sn;
        // At noon on 1 December a run started today ends 30 days after today's local midnight.
        // Taking off 6 days leaves 24 days from that midnight, which is day 7.
        Data["endTime"] = MonthActivity.GetEndTime(8) - daysAgo * Day;
    }

    /// <summary>
    /// Null means that no tip is showing, so a comparison with an expected text fails instead of
    /// throwing.
    /// </summary>
    private static string? Toast() => ViewFactory.Instance.GetWindow<HallTipWindow>() is { isShown: true } t ? t.tip?.text : null;

    /// <summary>
    /// Only the whole hours of the offset count. In the second row 18:45 UTC plus 5 hours is 23:45,
    /// still day 1, though the zone's own clock reads 00:15. In the third, 02:00 UTC minus 3 hours
    /// is 23:00 of the day before. An hour and a second later each row has passed its counted
    /// midnight and expects day 2.
    /// </summary>
    [Theory]
    [InlineData("start at 23:00 local: day 1 lasts one hour", 8, 0, 15 * 60, 1, 2)]
    [InlineData("UTC+5:30 counts 5 hours: 00:15 there is still 23:15 of day 1", 5, 30, 18 * 60 + 45, 1, 2)]
    [InlineData("UTC-3:30 counts -3 hours: 22:30 there is 23:00 of day 1", -3, -30, 2 * 60, 1, 2)]
    public void A_new_serial_starts_the_run_at_the_local_midnight_that_began_the_day(string name, int h, int m, int utcMinutes, int dayNow, int dayAnHourLater)
    {
        var start = new DateTimeOffset(2026, 12, 1, 0, 0, 0, TimeSpan.Zero).AddMinutes(utcMinutes);
        var clock = new ManualTimeProvider(start, Zone(h, m));
        // Replaces the constructor's clock, as each row needs its own start and zone. This has to
        // come before EnterHall, where the new run gets its end time.
        DeviceClock.Provider = clock;
        // A stored serial different from the listed one is what lets the run start.
        _w.Record.Tree!["server"]!["monthActivity"]!["sn"] = "old";
        List("m2");
        _w.LastGame(40, won: false);
        _w.EnterHall();
        Assert.True(Button.GameObject.ActiveSelf, name);
        Assert.Equal("m2", (string?)Data["sn"]);
        var whole = (long)h * 3_600_000L;
        // Rounds down to the counted local midnight, then shifts back to UTC. The subtracted 1
        // turns C#'s truncating division into a floor for negative times. For the first row, 15:00
        // UTC plus 8 hours is 23:00, so the midnight is 16:00 UTC of the day before.
        var localMidnight = ((start.ToUnixTimeMilliseconds() + whole) / Day - ((start.ToUnixTimeMilliseconds() + whole) % Day < 0 ? 1 : 0)) * Day - whole;
        Assert.Equal(localMidnight + 30 * Day, (long)Data["endTime"]!);
        Assert.Equal(dayNow, MonthActivityHelper.GetTodayIndex());
        clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        Assert.Equal(dayAnHourLater, MonthActivityHelper.GetTodayIndex());
        Assert.Contains(_w.BiLogs, b => b.Id == 204361066);
    }

    /// <summary>
    /// The listed serial equals the stored one, so entering the hall leaves endTime at 0. A
    /// different serial then starts a run without leaving the hall, and element 0 of hasWinArray,
    /// the win for day 1, turns the red point off at the next refresh.
    /// </summary>
    [Fact]
    public void The_serial_already_played_keeps_the_button_hidden_and_today_unwon_shows_the_red_point()
    {
        Data["sn"] = "m1";
        List("m1");
        _w.LastGame(40, won: false);
        _w.EnterHall();
        Assert.False(Button.GameObject.ActiveSelf);
        Assert.Equal(0L, (long)Data["endTime"]!);

        List("m3");
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        Assert.True(Button.GameObject.ActiveSelf && Button.redPoint!.ActiveSelf);
        ((JArray)Data["hasWinArray"]!)[0] = 1;
        EventManager.Instance.DispatchNotice(Ev.NOTICE_BACK_TO_HALL);
        Assert.False(Button.redPoint.ActiveSelf);
    }

    [Fact]
    public void On_day_1_the_hall_guide_points_at_the_button_then_at_the_first_cell_once_each()
    {
        Running(0);
        _w.LastGame(40, won: false);
        _w.EnterHall();
        // Sent by hand, so the guide is tested without waiting for the hall's own return sequence
        // to reach it.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_MONTH_ACTIVITY_BTN_GUIDE);
        _w.Step(2);
        var guide = ViewFactory.Instance.GetWindow<HallGuideWindow>()!;
        Assert.True(guide.isShown);
        Assert.Equal((HallGuideWindow.MonthActivityBtn, 1), (guide.data, JsonEx.GetInt(Data, "hasGuideBtn")));
        // One arrow points at the button: the mascot's own, not a second one beside it.
        Assert.True(guide.monthActivityBtn!.ActiveSelf && !guide.openLevelChest!.ActiveSelf);
        var cam = Button.GameObject.GetComponentInParent<TileBlast.Engine.UI.Canvas>()!.EventCamera;
        Assert.True(guide.InHole(TileBlast.Engine.UI.RectTransformUtility.WorldToScreenPoint(cam, Button.Transform.Position)));
        // The button moves (a resize lays the hall out again): the ring and the mascot's arrow go with it.
        var arrowBelow = guide.smallArrows[3].Position.Y - Button.Transform.Position.Y;
        // The button drops by 60, so an arrow left behind would raise the measured offset by about
        // 60, well outside the band of 20 checked below.
        Button.Transform.Position += new System.Numerics.Vector3(40, -60, 0);
        _w.Step(1);
        Assert.True(System.Numerics.Vector3.Distance(Button.Transform.Position, guide.maskNode!.Position) < 0.5f);
        Assert.InRange(guide.smallArrows[3].Position.Y - Button.Transform.Position.Y, arrowBelow - 20, arrowBelow + 20);
        Assert.True(guide.InHole(TileBlast.Engine.UI.RectTransformUtility.WorldToScreenPoint(cam, Button.Transform.Position)));

        Button.OnClickBtn();
        _w.Step(5);
        var w = ViewFactory.Instance.GetWindow<MonthActivityWindow>()!;
        Assert.True(w.isShown);
        // Fetched again because the guide now serves its second target, the calendar's first cell,
        // and has its own mark in the record.
        guide = ViewFactory.Instance.GetWindow<HallGuideWindow>()!;
        Assert.True(guide.isShown);
        Assert.Equal((HallGuideWindow.MonthActivityWindow, 1), (guide.data, JsonEx.GetInt(Data, "hasGuideWindow")));
        Assert.Same(w.cells[0].Transform, guide.obj);
        w.cells[0].OnClick();
        _w.Step(2);
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallGuideWindow>());

        // Both marks are stored: neither pointer shows again.
        ViewFactory.Instance.GetWindow<HallGameTipWindow>()?.Close();
        w.OnClickCloseBtn();
        _w.Step(5);
        // Repeats both triggers, the notice for the button and the click for the calendar. With
        // hasGuideBtn and hasGuideWindow at 1, neither may bring the guide back.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_MONTH_ACTIVITY_BTN_GUIDE);
        Button.OnClickBtn();
        _w.Step(5);
        Assert.True(ViewFactory.Instance.GetWindow<MonthActivityWindow>()!.isShown);
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallGuideWindow>());
    }

    /// <summary>
    /// The calendar the return opens (the new key's flight, or the tap its pointer at the button asked for) goes on
    /// with the return as soon as it closes, by its button or any other way, without waiting for the return's watch.
    /// </summary>
    [Theory]
    [InlineData("the key's flight, its close button", true, true)]
    [InlineData("the key's flight, closed from outside", true, false)]
    [InlineData("the pointer's tap, its close button", false, true)]
    [InlineData("the pointer's tap, closed from outside", false, false)]
    public void The_calendar_the_return_opens_goes_on_with_it_at_once_however_it_closes(string name, bool flight, bool button)
    {
        // The flight needs a later day with a side level just won. The pointer at the button
        // belongs to day 1, so the tap case starts a run today.
        Running(flight ? 11 : 0);
        // Marks the first-cell pointer as shown, so no guide covers the calendar when it opens.
        Data["hasGuideWindow"] = 1;
        if (flight)
        {
            MonthActivityHelper.SetInSideLevel(true, 10);
            _w.LastGame(40, won: true, side: true, newKey: true);
        }
        else _w.LastGame(40, won: true);
        _w.EnterHall();
        _w.FinishLoading();
        var step = flight ? Ev.NOTICE_TRY_SHOW_MONTH_ACTIVITY_WINDOW : Ev.NOTICE_MONTH_ACTIVITY_BTN_GUIDE;
        // Gives up after 100 rounds without failing. The window and last-notice checks below
        // report a step that never came.
        for (var i = 0; i < 100 && !_w.Sent.Contains(step); i++) _w.Settle(0.1f);
        _w.Step(5);
        if (!flight)
        {
            Assert.True(ViewFactory.Instance.GetWindow<HallGuideWindow>() is { isShown: true, data: HallGuideWindow.MonthActivityBtn }, name);
            Button.OnClickBtn();
            _w.Step(5);
        }
        var w = ViewFactory.Instance.GetWindow<MonthActivityWindow>()!;
        Assert.True(w.isShown, name);
        // The calendar's step is still the last notice sent, so the return waits while the window
        // is open.
        Assert.Equal(step, _w.Sent[^1]);
        if (button) w.OnClickCloseBtn();
        else w.Close();
        _w.Step(30);
        Assert.True(_w.Sent[^1] != step, name + ": the return stayed on the calendar's step");
        Assert.DoesNotContain(_w.LogLines, l => l.Text.Contains("closed without going on", StringComparison.Ordinal));

        // Opened by the player afterwards, the calendar's close leaves the return alone.
        _w.Settle();
        // Both counts are compared at the end: a notice sent or an entry taken from the queue
        // would show that this close moved the return on.
        var sent = _w.Sent.Count;
        var left = _w.Queue.Count;
        Button.OnClickBtn();
        _w.Step(5);
        ViewFactory.Instance.GetWindow<MonthActivityWindow>()!.OnClickCloseBtn();
        _w.Step(5);
        Assert.Equal((sent, left), (_w.Sent.Count, _w.Queue.Count));
    }

    /// <summary>
    /// Cells count from 0 and days from 1. On day 7, cells[4] is day 5 and already won, cells[8] is
    /// day 9 and so opens in 2 days, and cells[6] is today but has no level file. The three
    /// refusals have different texts, so an earlier toast can't satisfy a later check.
    /// </summary>
    [Fact]
    public void Day_cells_refuse_won_future_days_and_days_without_their_level()
    {
        Running(6);
        var wins = (JArray)Data["hasWinArray"]!;
        wins[4] = 1;
        _w.LastGame(40, won: false);
        _w.EnterHall();
        Button.OnClickBtn();
        _w.Step(5);
        var w = ViewFactory.Instance.GetWindow<MonthActivityWindow>()!;
        Assert.Equal(7, w.today);
        Assert.Equal(1, w.keyCount);
        Assert.Equal("1/30", w.keyCountText!.text);
        Assert.Equal("Day 7", w.title!.text);
        Assert.Equal((true, false, false), (w.cells[8].lockObj!.ActiveSelf, w.cells[8].todayObj!.ActiveSelf, w.cells[8].unlockObj!.ActiveSelf));
        Assert.True(w.cells[6].todayObj!.ActiveSelf && w.cells[2].unlockObj!.ActiveSelf && w.cells[4].keyObj!.ActiveSelf);

        w.cells[4].OnClick();
        _w.Step(2);
        Assert.Equal("You already won this day's key.", Toast());
        w.cells[8].OnClick();
        _w.Step(2);
        Assert.Equal("This day opens in 2 days.", Toast());
        w.cells[6].OnClick();
        _w.Step(2);
        Assert.Equal("This day's level is on its way. Please come back later.", Toast());
        // A refused click must leave the side-level flag unset, or the next game would count as a
        // side level.
        Assert.False(MonthActivityHelper.IsInSideLevel);
    }

    /// <summary>
    /// The record already holds ten wins, yet the calendar opens at nine: the key of day 10 is held
    /// back until it lands in cells[9]. The chest unlocks on landing, not when the window opens.
    /// </summary>
    [Fact]
    public void A_won_side_level_flies_its_key_and_the_tenth_key_unlocks_the_first_chest_which_the_chest_window_opens()
    {
        Running(11);
        var wins = (JArray)Data["hasWinArray"]!;
        for (var i = 0; i < 10; i++) wins[i] = 1;
        MonthActivityHelper.SetInSideLevel(true, 10);
        _w.LastGame(40, won: true, side: true, newKey: true);
        _w.EnterHall();
        _w.FinishLoading();
        for (var i = 0; i < 100 && ViewFactory.Instance.GetWindow<MonthActivityWindow>() is not { isShown: true }; i++) _w.Settle(0.1f);
        var w = ViewFactory.Instance.GetWindow<MonthActivityWindow>()!;
        // Cleared by the time the calendar shows, so the same win doesn't fly its key twice.
        Assert.False(_w.Running.lastGameData.needPlayKeyAni);
        Assert.Equal(9, w.keyCount);
        Assert.Equal([0, 0, 0], MonthActivity.Statuses(Data));
        // Stops 0.2 seconds into the flight, with key and tail visible. The next wait, aniTime
        // plus 0.2, ends after the landing.
        _w.Seconds(w.appearDelay + w.moveDelay + 0.2f);
        Assert.True(w.keyAni!.GameObject.ActiveSelf && w.tailEfx!.ActiveSelf && w.cells[9].keyObj!.ActiveSelf);
        _w.Seconds(w.aniTime + 0.2f);
        Assert.Equal(10, w.keyCount);
        Assert.False(w.keyAni.GameObject.ActiveSelf);
        Assert.Equal([1, 0, 0], MonthActivity.Statuses(Data));
        Assert.Single(_w.BiLogs, b => b.Id == 204361072);
        Assert.True(w.chestReady[0] && w.parts[0].ActiveSelf);
        _w.Seconds(1);
        Assert.Equal(10f / 30, w.slider!.FillAmount, 2);

        w.OnClickChestBtn(1);
        _w.Step(2);
        Assert.Equal("Collect more keys to unlock this chest.", Toast());
        w.OnClickChestBtn(0);
        _w.Step(5);
        Assert.False(w.isShown);
        var chest = ViewFactory.Instance.GetWindow<OpenChestWindow>()!;
        Assert.True(chest.isShown);
    }

    /// <summary>
    /// Chest statuses are 0 for locked, 1 for unlocked and 2 for opened, so 2, 1, 0 leaves one
    /// chest to collect. That alone keeps the button and its red point after the last day.
    /// </summary>
    [Fact]
    public void On_day_31_an_unopened_chest_keeps_the_activity_and_once_opened_the_next_refresh_ends_it()
    {
        Running(31);
        Data["chestBtnStatus"] = new JArray(2, 1, 0);
        ((JArray)Data["hasWinArray"]!)[0] = 1;
        _w.LastGame(40, won: false);
        _w.EnterHall();
        // The run began 31 days ago, but the index expected for a finished run is 31, not 32.
        Assert.Equal(31, MonthActivityHelper.GetTodayIndex());
        Assert.True(Button.GameObject.ActiveSelf && Button.redPoint!.ActiveSelf);
        Button.OnClickBtn();
        _w.Step(5);
        var w = ViewFactory.Instance.GetWindow<MonthActivityWindow>()!;
        Assert.Equal("Finished", w.title!.text);
        w.cells[3].OnClick();
        _w.Step(2);
        Assert.Equal("The event is over.", Toast());
        w.OnClickCloseBtn();
        _w.Step(5);

        // The chest window's grant marks the chest opened and tells the button, which ends and resets the run.
        ((JArray)Data["chestBtnStatus"]!)[1] = 2;
        EventManager.Instance.DispatchNotice(Ev.NOTICE_MONTH_ACTIVITY_CHEST_STATUS_CHANGE);
        Assert.False(Button.GameObject.ActiveSelf);
        // The reset clears the end time and keeps the serial, which is how the activity recognises
        // "m1" as played when it is listed again.
        Assert.Equal((0L, "m1"), ((long)Data["endTime"]!, (string?)Data["sn"]));
        Assert.Equal([0, 0, 0], MonthActivity.Statuses(Data));
        Assert.Contains(_w.BiLogs, b => b.Id == 204361074);
        // The same serial listed again does not start it again.
        List("m1");
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        Assert.False(Button.GameObject.ActiveSelf);
    }
}
