/*
 * Plays two hall events, the treasure hunt and the daily collect, through the same round trip in a
 * test world. A test puts an event entry into the event tree and a record into the server data,
 * Play ends a level so that its result is counted, and Return brings the hall back, where record,
 * buttons, windows and task queue are checked. An entry that should count must be in place before
 * Play. Tests that look at the state before the animation call EnterHall and FinishLoading apart.
 * Time comes from the static DeviceClock.Provider, which is set for a test and put back in
 * Dispose.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Chests;
using TileBlast.Hall.Events;
using TileBlast.Hall.Home;
using TileBlast.Player;
using TileBlast.Tests.Hall.Return;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Events;

/// <summary>
/// The treasure hunt and the daily collect challenge as the hall runs them on its return from a level: a level's
/// end counts into the record, the hall's buttons show, fly in and open their windows, on a clock and zone of the test.
/// </summary>
[Collection("World")]
public sealed class HuntAndDailyCollectTests : IDisposable
{
    private readonly HallReturnWorld _w = new();
    /// <summary>
    /// Kept in a field so that a test can move time on, as the midnight test does with Advance.
    /// </summary>
    private readonly ManualTimeProvider _clock;

    // Wednesday 30 December 2026, 23:30 at +8.
    private static readonly DateTimeOffset WednesdayLate = new(2026, 12, 30, 23, 30, 0, TimeSpan.FromHours(8));

    public HuntAndDailyCollectTests()
    {
        // At 23:30 local time the day has 30 minutes left, so one hour's advance crosses into
        // Thursday.
        _clock = new ManualTimeProvider(WednesdayLate, Zone(8, 0));
        DeviceClock.Provider = _clock;
        // The level chest's target lies ahead, so its step has nothing to play.
        _w.Server["hallBoxData"]!["level"] = 5000;
        ((JObject)_w.Rules.Tree!["StartPopAutoShowLevel"]!)["start_window_level"] = new JArray(40);
    }

    public void Dispose()
    {
        _w.Dispose();
        // The provider is static: left in place, this test's clock would carry over into whatever
        // runs next in the process.
        DeviceClock.Provider = TimeProvider.System;
    }

    /// <summary>
    /// A custom zone has a fixed offset and no daylight rules, so local midnight falls the same on
    /// every machine. For a zone west of UTC both parts carry the sign: (-9, -30) gives -9:30,
    /// while (-9, 30) would give -8:30.
    /// </summary>
    private static TimeZoneInfo Zone(int hours, int minutes) =>
        TimeZoneInfo.CreateCustomTimeZone("z", new TimeSpan(hours, minutes, 0), "z", "z");

    /// <summary>
    /// Looked up on each use because Play destroys the home view. A reference held across a Play
    /// would belong to the hall that was left.
    /// </summary>
    private HallHomeView Home => _w.Scene!.HallHomeView!.GetComponent<HallHomeView>()!;

    /// <summary>
    /// Follows the provider in force, so it moves with Advance and with a provider that a test
    /// swaps in.
    /// </summary>
    private long Now => DeviceClock.UnixMilliseconds;

    /// <summary>A level played from the hall: the hall's counts are kept, the level's end counts into the record.</summary>
    private void Play(int level, bool won, int collected = 0)
    {
        // The first Play of a test has no hall to leave, so this part is skipped there.
        if (_w.Scene?.HallHomeView is { } home)
        {
            // Leaving the hall for the level.
            TileBlast.Engine.Core.GameObject.Destroy(home.GameObject);
            _w.Step(2);
        }
        // The snapshot must be taken before OnGameFinish raises the counts. The returning hall
        // starts its bars from it: with 4 pieces before a win the bar first shows 0.4, although
        // the record already says 5.
        _w.Running.lastHallData = LastHallData.FromRecord(_w.Record, level, 0);
        _w.LastGame(level + 1, won);
        // Set between LastGame, which provides lastGameData, and OnGameFinish, which is handed
        // that same object to count.
        _w.Running.lastGameData!.dailyCollectNum = collected;
        _w.Events.OnGameFinish(_w.Running.lastGameData);
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a state reached on
    /// the final step still counts. It returns false instead of failing, which lets the caller give
    /// its own message.
    /// </summary>
    private bool StepUntil(Func<bool> done, int frames = 300)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            _w.Step();
        }
        return done();
    }

    /// <summary>
    /// Both halves of the return in one call, for tests that don't need to look at the hall before
    /// its sequence starts.
    /// </summary>
    private void Return()
    {
        _w.EnterHall();
        _w.FinishLoading();
    }

    // ----- the treasure hunt -----

    private JObject Hunt(string sn = "h1", int target = 10, long? end = null)
    {
        // Without an end time the hunt runs for three more days, at 86,400,000 ms a day. An
        // expired one is made by passing a time before Now.
        var entry = new JObject { ["type"] = "treasure_hunt", ["sn"] = sn, ["prop_target"] = target, ["end_time"] = end ?? Now + 3 * 86_400_000L };
        _w.Events.Tree!["treasure_hunt"] = entry;
        return entry;
    }

    /// <summary>
    /// Guide 1 means the hall guide was already seen, so by default it does not hold up the
    /// sequence. The returned object is the one stored in the server data, so a test reads the
    /// game's later changes straight from it.
    /// </summary>
    private JObject HuntRecord(int count, string sn = "h1", int score = 0, int guide = 1)
    {
        var r = new JObject
        {
            ["huntCount"] = count, ["target"] = 10, ["guide"] = guide,
            ["currentStatus"] = new JObject { ["sn"] = sn, ["score"] = score },
        };
        _w.Server["hallHuntData"] = r;
        return r;
    }

    /// <summary>
    /// With a target of 10, a win takes 4 pieces to 5 and the bar from 0.4 to 0.5, which leaves the
    /// hunt joined. From 9 it reaches 10, the bar is full and the status becomes open.
    /// </summary>
    [Theory]
    [InlineData(4, 0.4f, 0.5f, false)]
    [InlineData(9, 0.9f, 1f, true)]
    public void A_counted_win_flies_a_piece_into_the_map_and_the_full_map_opens_the_chest(int before, float shownFirst, float after, bool fills)
    {
        Hunt();
        var record = HuntRecord(before);
        Play(40, won: true);
        // The piece is counted at the level's end, before the hall exists again. The flight on the
        // return only shows what the record already holds.
        Assert.Equal(before + 1, (int)record["huntCount"]!);
        _w.EnterHall();
        var btn = Home.TreasureHuntBtn!;
        Assert.True(btn.GameObject.ActiveSelf);
        // Read before FinishLoading, while the bar still stands at the count from before the win.
        Assert.Equal(shownFirst, btn.barProgress!.FillAmount, 3);
        _w.FinishLoading();
        Assert.True(StepUntil(() => btn._aniHunt!.GameObject.ActiveSelf), "no piece flew");
        // The queue length while the piece is in the air. It has to shrink later, which shows that
        // the sequence waited for the flight and then went on.
        var queued = _w.Queue.Count;
        // Long enough for the flight to end and the bar to reach its new value.
        _w.Seconds(1.6f);
        Assert.False(btn._aniHunt!.GameObject.ActiveSelf);
        Assert.Equal(after, btn.barProgress.FillAmount, 3);
        Assert.Equal(fills ? HallTreasureHuntBtn.SparkleState : HallTreasureHuntBtn.CollectState, btn.lastState);
        Assert.Equal(fills, btn.openNode!.ActiveSelf);
        Assert.Equal((int)(fills ? VmConst.HuntStatus.open : VmConst.HuntStatus.join), (int)record["currentStatus"]!["score"]!);
        _w.Settle(2);
        Assert.True(_w.Queue.Count < queued, "the sequence did not go on after the piece");
        Assert.Equal(fills ? 1.1f : 5f, btn.loopAniInterval);
        // The partly filled map has no chest to open, so its case ends here.
        if (!fills) return;

        btn.OnClickBtn();
        _w.Step(5);
        var chest = ViewFactory.Instance.GetWindow<OpenChestWindow>();
        Assert.True(chest is { isShown: true }, "the hunt chest did not open");
        Assert.Equal(VmConst.PROP_FROM.TREARSURE_HUNT, chest!.type);
    }

    /// <summary>
    /// The record belongs to serial h1 with 6 pieces, the running entry is h2. The old pieces must
    /// not count towards the new hunt, even though the level was lost and nothing else changed the
    /// count.
    /// </summary>
    [Fact]
    public void A_new_serial_restarts_the_count_and_its_first_win_still_flies_in()
    {
        Hunt(sn: "h2");
        var record = HuntRecord(6, sn: "h1", score: 3);
        Play(40, won: false);
        Return();
        // The new serial was seen (status -1) and a later refresh of the same entry joined it (0).
        Assert.Equal((0, "h2", 0), ((int)record["huntCount"]!, (string?)record["currentStatus"]!["sn"], (int)record["currentStatus"]!["score"]!));
        _w.Settle(2);

        // The first win under the new serial: the count goes from 0 to 1, and the bar ends at
        // 1/10.
        Play(41, won: true);
        Assert.Equal(1, (int)record["huntCount"]!);
        _w.EnterHall();
        // Checked before loading finishes: the hunt must still stand as joined when the flight
        // begins.
        Assert.Equal(0, (int)record["currentStatus"]!["score"]!);
        _w.FinishLoading();
        _w.Settle(3);
        Assert.Equal(0.1f, Home.TreasureHuntBtn!.barProgress!.FillAmount, 3);
        Assert.Equal(HallTreasureHuntBtn.CollectState, Home.TreasureHuntBtn.lastState);
    }

    [Fact]
    public void An_expired_hunt_resets_its_pieces_and_the_window_says_so()
    {
        // The hunt ended one second ago. The level is lost, so the fall from 3 pieces to 0 comes
        // from the expiry alone.
        Hunt(end: Now - 1000);
        var record = HuntRecord(3);
        Play(40, won: false);
        Return();
        var btn = Home.TreasureHuntBtn!;
        Assert.Equal(0, (int)record["huntCount"]!);
        Assert.Equal(0f, btn.barProgress!.FillAmount);
        btn.OnClickBtn();
        _w.Step(5);
        var window = ViewFactory.Instance.GetWindow<HallTreasureHuntWindow>()!;
        Assert.Equal("0/10", window.labelHuntCount!.text);
        Assert.Equal(TileBlast.Framework.Localisation.Word.GetWord("TH_stn2"), window.content!.text);
        Assert.Equal(0f, window.barProgress!.FillAmount);
    }

    /// <summary>
    /// Level 19 is below the opening level 28, but the button is already shown with its locked look
    /// and leads to the lock window instead of the hunt window.
    /// </summary>
    [Fact]
    public void At_the_preview_level_the_button_is_locked_and_opens_the_lock_window()
    {
        Hunt();
        HuntRecord(0);
        Play(19, won: false);
        Return();
        var btn = Home.TreasureHuntBtn!;
        // The button as a whole is visible; the locked look is showNode on and commonNode off.
        Assert.True(btn.isShow && btn.showNode!.ActiveSelf && !btn.commonNode!.ActiveSelf);
        Assert.Equal("Unlocks at level 28", btn.startLevelText!.text);
        btn.OnClickBtn();
        _w.Step(5);
        Assert.Equal("The treasure hunt opens at level 28.", ViewFactory.Instance.GetWindow<HallTreasureHuntLockWindow>()!.textLock!.text);
    }

    /// <summary>
    /// Three returns on one record: without an entry the guide stays unseen, with an entry it shows
    /// and is marked, and after that it stays away.
    /// </summary>
    [Fact]
    public void Without_an_entry_the_hunt_steps_advance_and_the_guide_is_marked_once()
    {
        var record = HuntRecord(2, guide: 0);
        Play(40, won: true);
        Return();
        Assert.False(Home.TreasureHuntBtn!.GameObject.ActiveSelf);
        _w.Settle(3);
        // The hunt step was sent although there is nothing to show, and the queue still ran empty.
        // A step that failed to go on would leave tasks behind it.
        Assert.Contains(Ev.NOTICE_PLAY_HUNT_ACTIVITY, _w.Sent);
        Assert.Equal(0, _w.Queue.Count);
        // The mark stays 0 while the button is hidden, otherwise the player would never get the
        // guide once a hunt starts.
        Assert.Equal(0, (int)record["guide"]!);

        Hunt();
        Play(41, won: true);
        Return();
        _w.Settle(3);
        // The button was shown and the guide not yet seen: no piece flies on this return, the hall guide points at
        // the button and the sequence waits for its tap.
        Assert.Equal(1, (int)record["guide"]!);
        var btn = Home.TreasureHuntBtn!;
        AssertPointedAt(HallGuideWindow.Hunt, btn.Transform);
        Assert.NotEqual(0, _w.Queue.Count);
        // The tap does two things: it closes the guide and opens the hunt window as a normal press
        // would.
        btn.OnClickBtn();
        _w.Settle(3);
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallGuideWindow>());
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallTreasureHuntWindow>());

        // The stored mark keeps the guide from showing again.
        ViewFactory.Instance.GetWindow<HallTreasureHuntWindow>()!.Close();
        // The window is closed first so that it is not left open over the next visit.
        Play(42, won: true);
        Return();
        _w.Settle(3);
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallGuideWindow>());
        Assert.Equal(0, _w.Queue.Count);
    }

    /// <summary>The hall guide is open with the key, its cut-out over the element: a tap there reaches the element.</summary>
    private static void AssertPointedAt(string key, Transform target)
    {
        var guide = ViewFactory.Instance.GetWindow<HallGuideWindow>();
        Assert.True(guide is { isShown: true }, "no hall guide");
        Assert.Equal(key, guide!.data);
        Assert.Same(target, guide.obj);
        Assert.True(guide.openLevelChest!.ActiveSelf);
        // The target lives in world space, so its canvas camera is needed to turn its position
        // into the screen point that InHole and the raycast take.
        var cam = target.GameObject.GetComponentInParent<TileBlast.Engine.UI.Canvas>()!.EventCamera;
        var at = TileBlast.Engine.UI.RectTransformUtility.WorldToScreenPoint(cam, target.Position);
        Assert.True(guide.InHole(at));
        // The topmost hit has to be the target or something below it. A hit on the guide's own
        // cover would mean that the cut-out does not let the tap through.
        var hit = TileBlast.Engine.UI.EventSystem.Current!.Raycast(at).GameObject;
        Assert.True(hit is not null && hit.Transform.IsChildOf(target), "the tap in the cut-out went to " + hit?.Name);
        // Nothing of the hall (its input mask while the return runs) catches the player's press there.
        var press = target.GameObject.GetComponentsInChildren<TileBlast.Engine.UI.Button>().First().GameObject;
        Assert.Null(TileBlast.Road.UiFinder.Blocker(press, TileBlast.Road.UiFinder.CentrePixels(press)));
    }

    // ----- the daily collect -----

    private JObject Challenge(int status = 1, JArray? list = null, int guide = 1)
    {
        // Wednesday, day 3, asks for 30 of type 2 and the other days for 20 of type 1, so the
        // record alone tells which weekday's entry was taken.
        var days = list ?? new JArray(Enumerable.Range(1, 7).Select(d => new JObject { ["id"] = d == 3 ? 2 : 1, ["target"] = d == 3 ? 30 : 20 }));
        var entry = new JObject { ["type"] = "daily_challenge", ["status"] = status, ["sn"] = "2026-12-30", ["prop_list"] = days };
        _w.Events.Tree!["daily_challenge"] = entry;
        // A player who has seen the challenge's guide, unless the test says otherwise.
        if (_w.Server["dailyCollectData"] is not JObject record) _w.Server["dailyCollectData"] = record = new JObject();
        // Written on every call, while the other fields of an existing record are kept.
        record["guide"] = guide;
        return entry;
    }

    private JObject Collect => (JObject)_w.Server["dailyCollectData"]!;

    /// <summary>
    /// The local time is 23:30 in each zone, so 30 minutes, or 1,800,000 ms, are left. At -9:30 it
    /// is already 09:00 on Thursday in UTC, yet Wednesday's entry must be taken: the local day
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 30)]
    [InlineData(5, 30, 30)]
    [InlineData(5, 45, 30)]
    [InlineData(-9, -30, 30)]
    public void The_first_start_takes_the_weekdays_entry_until_local_midnight(int hours, int minutes, int minutesLeft)
    {
        // Replaces the constructor's clock, so _clock no longer drives time in this case.
        DeviceClock.Provider = new ManualTimeProvider(new DateTimeOffset(2026, 12, 30, 23, 30, 0, new TimeSpan(hours, minutes, 0)), Zone(hours, minutes));
        Challenge();
        Play(40, won: false);
        Return();
        Assert.Equal((2, 30, "2026-12-30", 3, 0), ((int)Collect["collectType"]!, (int)Collect["maxCollectNum"]!, (string?)Collect["sn"], (int)Collect["week"]!, (int)Collect["hasCollectNum"]!));
        Assert.Equal(minutesLeft * 60_000L, (long)Collect["endTime"]! - Now);
        var btn = Home.DailyCollectBtn!;
        Assert.True(btn.GameObject.ActiveSelf);
        Assert.Same(UiBuild.Sprite("images/ui/activity/DC_bomb"), btn.icon!.Sprite);
        Assert.Equal(0f, btn.slider!.FillAmount);
    }

    /// <summary>
    /// A missing target and a target of 0 differ: without the field nothing starts, with 0 the
    /// challenge runs. The two-day list has no third element for Wednesday.
    /// </summary>
    public static TheoryData<string, int, JArray?, bool> Starts => new()
    {
        { "the event stopped", 2, null, false },
        { "no entry for Wednesday", 1, new JArray(new JObject { ["id"] = 1, ["target"] = 5 }, new JObject { ["id"] = 1, ["target"] = 5 }), false },
        { "a Wednesday without a target", 1, new JArray(new JObject(), new JObject(), new JObject { ["id"] = 3 }), false },
        { "a target of 0", 1, new JArray(new JObject(), new JObject(), new JObject { ["id"] = 3, ["target"] = 0 }), true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_challenge_starts_only_from_a_running_event_with_the_weekdays_entry_and_a_target_of_0_never_completes(string name, int status, JArray? list, bool starts)
    {
        Challenge(status, list);
        Play(40, won: true);
        Return();
        // A collectType of 0 stands for no running challenge, and the button's visibility has to
        // agree with it.
        Assert.True(starts == ((int)Collect["collectType"]! != 0), name);
        Assert.True(starts == Home.DailyCollectBtn!.GameObject.ActiveSelf, name);
        _w.Settle(3);
        // With a target of 0, the 0 collected must not pass for reaching it, so the completed
        // window stays shut.
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallDailyCollectWindow>(), name);
        Assert.Equal(0, _w.Queue.Count);
    }

    [Fact]
    public void The_first_challenge_points_the_hall_guide_at_the_button_once_and_its_tap_goes_on()
    {
        Challenge(guide: 0);
        Play(40, won: true);
        Return();
        _w.Settle(3);
        var btn = Home.DailyCollectBtn!;
        AssertPointedAt(HallGuideWindow.DailyCollect, btn.Transform);
        // The mark is stored when the guide appears, before the tap.
        Assert.Equal(1, (int)Collect["guide"]!);
        Assert.NotEqual(0, _w.Queue.Count);

        btn.OnClickBtn();
        _w.Settle(3);
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallGuideWindow>());
        // Closes the challenge's window if the tap opened it, so that it doesn't stand over the
        // next return.
        ViewFactory.Instance.GetWindow<HallDailyCollectWindow>()?.Close();
        Play(41, won: true);
        Return();
        _w.Settle(3);
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallGuideWindow>());
        Assert.Equal(0, _w.Queue.Count);
    }

    /// <summary>
    /// The win adds 5 to 28, which would make 33; the count stops at the target of 30.
    /// </summary>
    [Fact]
    public void A_win_that_reaches_the_target_is_capped_opens_the_completed_window_and_the_claim_pays_and_resets()
    {
        using var road = new ServerRoad(() => _w.Step());
        Challenge();
        // A lost level starts the challenge first. Only then is there a running record in which
        // the count can be set to 28.
        Play(39, won: false);
        Return();
        _w.Settle(2);
        Collect["hasCollectNum"] = 28;
        var coins = PropHelper.GetPropCount(1);

        Play(40, won: true, collected: 5);
        _w.EnterHall();
        var btn = Home.DailyCollectBtn!;
        Assert.Equal(28f / 30, btn.slider!.FillAmount, 3);
        _w.FinishLoading();
        Assert.True(StepUntil(() => btn.collect_node!.GameObject.ActiveSelf), "nothing flew in");
        // The label shows all 5 collected in the level, although only 2 of them still fit under
        // the target.
        Assert.Equal("+5", btn.collect_text!.text);
        Assert.True(StepUntil(() => ViewFactory.Instance.GetWindow<HallDailyCollectWindow>() is { isShown: true }, 900), "the completed window did not open");
        Assert.Equal(30, btn.hasCollectNum);
        // The hall's snapshot has caught up with the record.
        Assert.Equal(30, _w.Running.lastHallData!.hallDailyCollectData);
        var window = ViewFactory.Instance.GetWindow<HallDailyCollectWindow>()!;
        Assert.Equal("30/30", window.collect_number!.text);
        Assert.Equal("Claim", window.btnText!.text);
        // A completed challenge offers neither a close button nor a countdown, which leaves the
        // claim.
        Assert.False(window.closeBtn!.ActiveSelf || window.countDownNode!.ActiveSelf);
        Assert.False(btn.GameObject.ActiveSelf);
        Assert.Equal("Daily Challenge 3", window.title!.text);
        Assert.Equal("Collect 30 × Bomb in levels today!", window.wordText!.text);

        window.OnClickClaimBtn();
        _w.Settle(2);
        Assert.Equal(coins + 100, PropHelper.GetPropCount(1));
        Assert.Equal((0, 0, 0), ((int)Collect["collectType"]!, (int)Collect["maxCollectNum"]!, (int)Collect["hasCollectNum"]!));
        Assert.Equal(0, _w.Running.lastHallData.hallDailyCollectData);
        Assert.Equal(0, _w.Queue.Count);
        var report = Assert.Single(road.Requests, r => r.Key == "event_submit_result").Params!;
        Assert.Equal(("daily_challenge", "2026-12-30"), ((string?)report["type"], (string?)report["sn"]));
        Assert.Equal(("2", "30", "100"), ((string?)report["result"]!["prop_id"], (string?)report["result"]!["prop_target"], (string?)report["result"]!["coins_count"]));
        // The casts above would turn a number into text as well, so the type is checked apart: the
        // report has to carry the id as a string.
        Assert.Equal(JTokenType.String, report["result"]!["prop_id"]!.Type);
        // No new challenge starts before the next day.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        Assert.False(btn.GameObject.ActiveSelf);
    }

    /// <summary>
    /// At 00:30 on Thursday Wednesday's 10 are dropped, and so are the 4 from the level that ended
    /// after midnight. Thursday is day 4 with 20 of type 1, and it starts from 0.
    /// </summary>
    [Fact]
    public void After_midnight_an_unfinished_challenge_is_reset_the_new_day_starts_and_the_late_win_flies_nothing()
    {
        Challenge();
        Play(39, won: false);
        Return();
        _w.Settle(2);
        Collect["hasCollectNum"] = 10;
        _clock.Advance(TimeSpan.FromHours(1));

        Play(40, won: true, collected: 4);
        Return();
        var btn = Home.DailyCollectBtn!;
        // The first refresh resets Wednesday's challenge, the next one starts Thursday's.
        Assert.Equal((1, 20, 4, 0), ((int)Collect["collectType"]!, (int)Collect["maxCollectNum"]!, (int)Collect["week"]!, (int)Collect["hasCollectNum"]!));
        Assert.True(btn.GameObject.ActiveSelf);
        _w.Settle(3);
        // The daily step still took its turn in the sequence, but had nothing to fly in and went
        // on.
        Assert.Contains(Ev.NOTICE_PLAY_DAILY_COLLECT, _w.Sent);
        Assert.False(btn.collect_node!.GameObject.ActiveSelf);
        Assert.Equal((0, 0f), (btn.hasCollectNum, btn.slider!.FillAmount));
        Assert.Equal(0, _w.Queue.Count);
    }

    [Fact]
    public void The_window_before_the_target_offers_play_which_opens_the_level_start_popup()
    {
        Challenge();
        Play(40, won: false);
        Return();
        _w.Settle(3);
        Home.DailyCollectBtn!.OnClickBtn();
        _w.Step(5);
        var window = ViewFactory.Instance.GetWindow<HallDailyCollectWindow>()!;
        Assert.Equal(("Play", "0/30"), (window.btnText!.text, window.collect_number!.text));
        Assert.True(window.closeBtn!.ActiveSelf && window.countDownNode!.ActiveSelf);
        // The same button handler claims or plays: at 0 of 30 it closes this window and opens the
        // level start popup.
        window.OnClickClaimBtn();
        _w.Step(5);
        Assert.True(ViewFactory.Instance.GetWindow<HallGameTipWindow>() is { isShown: true });
        Assert.False(window.isShown);
    }
}
