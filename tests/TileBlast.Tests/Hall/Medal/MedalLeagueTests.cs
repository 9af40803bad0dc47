/*
 * Exercises the medal league inside a simulated return to the hall: the button's faces, the
 * automatic windows, the medal flight, the standings, and the claims of gifts and end rewards.
 * Season writes the event entry and Counters reaches the player's stored medal data; both are
 * prepared before the hall is entered, because entering reads them. Tests that need replies open a
 * ServerRoad, let the window send its request, and answer by hand. Layout and flight arithmetic is
 * checked by calling the static functions directly. A mark such as rankShow, added to the entry in
 * advance, keeps the automatic window from opening on its own.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Hall.Medal;
using TileBlast.Player;
using TileBlast.Tests.Hall.Return;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Medal;

/// <summary>The medal league in the hall as the game enters it: the button, the windows each season status opens, the medal fly-in.</summary>
[Collection("World")]
public sealed class MedalLeagueTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so worlds and recorded
    /// notices are not shared between cases.
    /// </summary>
    private readonly HallReturnWorld _w = new();
    /// <summary>
    /// Payloads of the prop-change notice in order of arrival, null included; the unlimited-lives
    /// test searches them for its grant.
    /// </summary>
    private readonly List<object?> _propNotices = new();

    /// <summary>
    /// The listener is registered before any hall is entered, so grants made on entry are recorded
    /// too. Level 40 in start_window_level is also the level Enter uses by default.
    /// </summary>
    public MedalLeagueTests()
    {
        EventManager.Instance.RegisterListener(PropHelper.NOTICE_PROPS_CHANGE, p => _propNotices.Add(p), this);
        // The level chest's target lies ahead, so its step has nothing to play.
        _w.Server["hallBoxData"]!["level"] = 5000;
        ((JObject)_w.Rules.Tree!["StartPopAutoShowLevel"]!)["start_window_level"] = new JArray(40);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Replaces any earlier league entry, and with it the marks that entry carried. The returned
    /// object is the one in the tree, so a mark added by the caller reaches the game. The end lies
    /// 86,400,000 ms, one day, ahead.
    /// </summary>
    private JObject Season(int status, string sn = "s1", int grade = 3, int ranking = 4)
    {
        var entry = new JObject
        {
            ["type"] = "league", ["sn"] = sn, ["status"] = status, ["grade"] = grade, ["group_id"] = "g7", ["ranking"] = ranking, ["point"] = 120,
            ["end_time"] = DeviceClock.UnixMilliseconds + 86_400_000L,
        };
        _w.Events.Tree!["league"] = entry;
        return entry;
    }

    /// <summary>
    /// Looked up again at each use, so a test reads the current object even if the game has
    /// replaced it.
    /// </summary>
    private JObject Counters => (JObject)_w.Server["medalMatch"]!;

    /// <summary>
    /// Valid only after EnterHall, since the button is taken from the hall scene.
    /// </summary>
    private MedalMatchBtn Button => _w.Scene!.HallHomeView!.GetComponent<HallHomeView>()!.MedalMatchBtn!;

    private int Logged(int id) => _w.BiLogs.Count(b => b.Id == id);

    /// <summary>
    /// The last game must be set first, because entering the hall reads it. Tests that look at the
    /// hall before loading ends, or change the last game's data, make these calls themselves.
    /// </summary>
    private void Enter(int level = 40)
    {
        _w.LastGame(level, won: false);
        _w.EnterHall();
        _w.FinishLoading();
    }

    // ----- the button -----

    [Theory]
    [InlineData("one below the show level", 18, false, false, false, false, "")]
    [InlineData("at the show level, offline, never seen locked", 19, false, false, false, false, "")]
    [InlineData("at the show level, locked face seen before", 19, false, true, false, true, "")]
    [InlineData("a running season below the unlock level, seen locked", 25, true, true, true, true, "4")]
    [InlineData("a running season past the unlock level", 40, true, false, true, false, "4")]
    public void The_button_follows_the_show_and_unlock_levels(string name, int level, bool season, bool seenLocked, bool shown, bool lockFace, string rank)
    {
        // The rank expected in the rows with a season, "4", is Season's default ranking. It is
        // filled in under the lock face as well, as the level 25 row shows.
        if (season) Season(2);
        MedalMatchConfigModel02Flag(seenLocked);
        _w.LastGame(level, won: false);
        _w.EnterHall();
        var btn = Button;
        // Together with the next line this says that the button is visible exactly when one of its
        // two faces is due.
        Assert.True(shown || lockFace == btn.GameObject.ActiveSelf, name);
        Assert.True((shown || lockFace) == btn.GameObject.ActiveSelf, name);
        // A hidden button has no face to check, so the remaining assertions apply to visible rows
        // only.
        if (!btn.GameObject.ActiveSelf) return;
        Assert.True(lockFace == btn.lockNode!.ActiveSelf, name);
        Assert.True(lockFace != btn.noLockNode!.ActiveSelf, name);
        if (lockFace) Assert.Equal("Unlocks at level 30", btn.lockLevel!.text);
        Assert.Equal(rank, btn.rankText!.text);
    }

    /// <summary>
    /// The flag lives on a singleton and not in the world, so a test that depends on it sets it
    /// before entering the hall.
    /// </summary>
    private static void MedalMatchConfigModel02Flag(bool value) => TileBlast.Player.Events.MedalMatchConfigModel02.Instance.data.hasShowLockBtn = value;

    [Fact]
    public void The_lock_face_is_first_shown_only_with_the_socket_open_and_a_tap_opens_the_lock_window()
    {
        MedalMatchConfigModel02Flag(false);
        // The road stands in for an open socket. With the same flag unset and no road, the level
        // 19 row of the theory above expects no button at all.
        using var road = new ServerRoad(() => _w.Step());
        _w.LastGame(20, won: false);
        _w.EnterHall();
        var btn = Button;
        Assert.True(btn.GameObject.ActiveSelf && btn.lockNode!.ActiveSelf);
        // Showing the lock face stores the flag, which is what lets the button appear offline
        // later.
        Assert.True(TileBlast.Player.Events.MedalMatchConfigModel02.Instance.HasShowLockBtn);
        btn.OnClickBtn();
        _w.Step(5);
        var window = ViewFactory.Instance.GetWindow<MedalMatchLockWindow>()!;
        Assert.Equal("Level 30", window.lockLevelText!.text);
        Assert.Contains("30", window.bottomText!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_serial_resets_the_counters_once_and_a_missing_entry_keeps_them()
    {
        // The stored serial differs from the season's, and the counters are not zero, so a reset
        // is visible in both the count and the gifts.
        Counters["sn"] = "old";
        Counters["goldCount"] = 7;
        Counters["giftStatus"] = new JArray(2, 1, 0);
        Season(2, sn: "s2");
        _w.LastGame(40, won: false);
        _w.EnterHall();
        Assert.Equal(("s2", 0), ((string?)Counters["sn"], (int)Counters["goldCount"]!));
        Assert.Equal([0, 0, 0], Counters["giftStatus"]!.Select(t => (int)t));
        // Progress made after the reset; it must outlive the two notices below, because the serial
        // stays s2.
        Counters["goldCount"] = 3;
        Counters["giftStatus"] = new JArray(2, 0, 0);
        // A list without the entry, then the same season again: the medals and the claimed gift stay.
        _w.Events.RemoveData("league");
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        Season(2, sn: "s2");
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        Assert.Equal(("s2", 3, 2), ((string?)Counters["sn"], (int)Counters["goldCount"]!, (int)Counters["giftStatus"]![0]!));
        // Counted over the hall entry and both notices, so a second reset pass that logged again
        // would fail here.
        Assert.Equal(1, Logged(204361138));
    }

    // ----- the automatic windows -----

    [Theory]
    [InlineData(1, "joinShow")]
    [InlineData(2, "rankShow")]
    [InlineData(3, "endShow")]
    public void Each_status_opens_its_window_once_per_season_and_stores_the_mark_quietly(int status, string mark)
    {
        Season(status);
        // The listener is added after Season has written the entry. A count of zero then means
        // that storing the mark raised no change notice, which would make listeners run again.
        var changes = 0;
        EventManager.Instance.RegisterListener(Ev.NOTICE_ACTIVITY_INFO_CHANGE, _ => changes++, this);
        Enter();
        _w.Step(10);
        // Status 1 has a window of its own; 2 and 3 share the rank window and are told apart by
        // isEnd.
        BaseWindow? window = status == 1 ? ViewFactory.Instance.GetWindow<MedalMatchBeforeWindow>() : ViewFactory.Instance.GetWindow<MedalMatchRankWindow>();
        Assert.True(window is { isShown: true }, "no window for status " + status);
        if (window is MedalMatchRankWindow rank) Assert.Equal(status == 3, rank.isEnd);
        Assert.True(_w.Events.GetData("league")!.ContainsKey(mark));
        // The mark must also be in the saved preferences, or the window would open again after a
        // restart.
        Assert.Contains(mark, PlayerPrefs.GetString(TileBlast.Player.Events.ActivityInfoModel.ModelKey), StringComparison.Ordinal);
        Assert.Equal(0, changes);
        // The window's close advances the sequence; the next time the step opens nothing and advances at once.
        window!.Close();
        _w.Settle();
        // Taken once the close has settled; the later check compares against it to show that the
        // repeated step left nothing waiting.
        var queued = _w.Queue.Count;
        EventManager.Instance.DispatchNotice(Ev.NOTICE_SHOW_WINDOW_MEDAL_MATCH);
        _w.Step(5);
        Assert.False(ViewFactory.Instance.IsWindowOpen<MedalMatchBeforeWindow>() || ViewFactory.Instance.IsWindowOpen<MedalMatchRankWindow>());
        Assert.True(_w.Queue.Count <= queued);
    }

    [Fact]
    public void The_running_season_first_seen_grants_the_unlimited_lives_once()
    {
        Season(2);
        var config = TileBlast.Player.Events.MedalMatchConfigModel02.Instance;
        // 1800 seconds are 1,800,000 ms. The range below allows up to 100 seconds to pass between
        // the grant and the reading.
        config.data.heartTime = 1800;
        Enter();
        _w.Step(10);
        // Other prop changes may be recorded too, so the search is for the payload with key 7. Its
        // single entry carries the count -1, and the length of the grant is read from the end time
        // instead.
        var notice = Assert.Single(_propNotices.OfType<Dictionary<int, List<PropInfo>>>(), d => d.ContainsKey(7));
        Assert.Equal(-1, Assert.Single(notice[7]).count);
        Assert.Equal(1, _w.BiLogs.Count(b => b.Id == 204361139));
        var left = JsonEx.GetDouble(_w.Server, "infiniteStrengthEndTime") - DeviceClock.UnixMilliseconds;
        Assert.InRange(left, 1_700_000, 1_800_000);
        ViewFactory.Instance.GetWindow<MedalMatchRankWindow>()!.Close();
        _w.Settle();
        // The season is already marked as seen, so running the step again must not add a second
        // grant.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_SHOW_WINDOW_MEDAL_MATCH);
        Assert.Single(_propNotices.OfType<Dictionary<int, List<PropInfo>>>(), d => d.ContainsKey(7));
    }

    [Fact]
    public void Without_an_entry_the_step_advances_at_once()
    {
        Enter();
        _w.Settle();
        // The notice proves that the step was reached; the empty queue and the hidden mask prove
        // that it let the sequence finish.
        Assert.Contains(Ev.NOTICE_SHOW_WINDOW_MEDAL_MATCH, _w.Sent);
        Assert.Equal(0, _w.Queue.Count);
        Assert.False(_w.Mask!.ActiveSelf);
    }

    // ----- the medal fly-in -----

    [Theory]
    [InlineData(1, 0, "+3")]
    [InlineData(4, 3, "+1")]
    [InlineData(9, 3, "+1")]
    public void A_won_level_flies_the_attempts_medal_in_and_the_sequence_goes_on(int attempts, int sprite, string text)
    {
        // With rankShow already set, the standings do not open by themselves and cover the flight.
        Season(2).Add("rankShow", true);
        _w.LastGame(41, won: true);
        // LastGame creates the data and EnterHall uses it, so the attempts have to be set in
        // between. Nine attempts expect the same sprite and text as four, the last step of the
        // scale.
        _w.Running.lastGameData!.winPlayTimes = attempts;
        _w.EnterHall();
        var btn = Button;
        _w.FinishLoading();
        // A few steps only, so the medal is caught in flight; the settling below lets it land and
        // hide.
        _w.Step(3);
        Assert.Contains(Ev.NOTICE_SHOW_MEDAL_MATCH_COLLECT_ANI, _w.Sent);
        Assert.True(btn.collect_node!.GameObject.ActiveSelf);
        Assert.Same(btn.Sprites[sprite], btn.collect_icon!.Sprite);
        Assert.Equal(text, btn.collect_text!.text);
        _w.Settle(4);
        Assert.False(btn.collect_node.GameObject.ActiveSelf);
        Assert.Equal(0, _w.Queue.Count);
        Assert.False(_w.Mask!.ActiveSelf);
    }

    [Fact]
    public void The_flight_runs_a_curve_in_x_and_keeps_the_start_height()
    {
        var start = new System.Numerics.Vector3(0, 5, 1);
        var mid = new System.Numerics.Vector3(-4, 9, 0);
        var end = new System.Numerics.Vector3(2, -3, 0);
        Assert.Equal(start, TileBlast.Hall.Frame.HallFlight.Point(start, mid, end, 0));
        Assert.Equal(new System.Numerics.Vector3(2, 5, 1), TileBlast.Hall.Frame.HallFlight.Point(start, mid, end, 1));
        // Halfway along the quadratic curve x is 0.25 * 0 + 0.5 * -4 + 0.25 * 2 = -1.5. The
        // heights 9 and -3 of the other two points have no effect, and z also stays at the start's
        // 1.
        Assert.Equal(new System.Numerics.Vector3(-1.5f, 5, 1), TileBlast.Hall.Frame.HallFlight.Point(start, mid, end, 0.5f));
    }

    // ----- the popups -----

    [Theory]
    [InlineData(1800, "30m")]
    [InlineData(86400, "1d")]
    [InlineData(93600, "1d2h")]
    public void The_before_window_shows_the_bonus_duration(int seconds, string text) => Assert.Equal(text, MedalMatchBeforeWindow.BonusText(seconds));

    /// <summary>
    /// The sign of result picks the up, down or middle window. A drop from grade 1 begins with the
    /// bronze badge and ends with the wooden one, so there is still a change to show. Without a
    /// change both badges are the same and the effect stays off.
    /// </summary>
    [Theory]
    [InlineData(6, 1, "images/ui/medal_match/mc_league_diamond", "Master", "images/ui/medal_match/mc_league_master")]
    [InlineData(1, -1, "images/ui/medal_match/mc_league_bronze", "Wooden", "images/ui/medal_match/mc_league_wooden")]
    [InlineData(1, 0, "images/ui/medal_match/mc_league_wooden", "Wooden", "images/ui/medal_match/mc_league_wooden")]
    public void The_grade_windows_clamp_the_grade_and_swap_the_badge(int grade, int result, string first, string text, string later)
    {
        Season(3, grade: grade);
        _w.LastGame(40, won: false);
        _w.EnterHall();
        MedalMatchGradeWindow? w = result switch
        {
            > 0 => ViewFactory.Instance.PopupWindow<MedalMatchGradeUpWindow>(),
            < 0 => ViewFactory.Instance.PopupWindow<MedalMatchGradeDownWindow>(),
            _ => ViewFactory.Instance.PopupWindow<MedalMatchGradeMidWindow>(),
        };
        // After two steps the old badge is still up while the text already names the final league;
        // the badge follows within the next half second.
        _w.Step(2);
        Assert.Same(UiBuild.Sprite(first), w!.gradeIcon!.Sprite);
        Assert.Equal(text, w.leagueText!.text);
        if (result == 0) Assert.False(w.effect!.ActiveSelf);
        _w.Seconds(0.5f);
        Assert.Same(UiBuild.Sprite(later), w.gradeIcon.Sprite);
    }

    // ----- the standings and the end reward -----

    private static JObject Row(string name, int point, bool prize = false) => new()
    {
        ["point"] = point, ["user_info"] = new JObject { ["name"] = name, ["avatar_index"] = 1, ["avatar_frame_index"] = 1 },
        ["prize_list"] = prize ? new JArray(new JObject { ["id"] = 1, ["num"] = 100, ["time"] = 0, ["imgId"] = 0 }) : new JArray(),
    };

    [Fact]
    public void The_standings_show_fifteen_rows_around_the_player_in_their_zones()
    {
        // Place 18 is index 17. With five rows in the up zone and ten in the hold zone, that is
        // the third row of the down zone, d3.
        Season(2, ranking: 18).Add("rankShow", true);
        using var road = new ServerRoad(() => _w.Step());
        _w.LastGame(40, won: false);
        _w.EnterHall();
        Button.OnClickBtn();
        _w.Step(5);
        var window = ViewFactory.Instance.GetWindow<MedalMatchRankWindow>()!;
        Assert.Contains(road.Requests, r => r.Key == "match_get_result_league" && (string?)r.Params?["sn"] == "s1");
        // Until the reply arrives the window shows its waiting node in place of the list.
        Assert.True(window.waitting!.ActiveSelf && !window.listScroll!.ActiveSelf);
        road.Reply("match_get_result_league", new JObject
        {
            ["code"] = 0, ["ranking"] = 18, ["result_flag"] = "hold", ["prize_list"] = new JArray(),
            ["up_list"] = new JArray(Enumerable.Range(1, 5).Select(i => Row("u" + i, 100 - i, prize: true))),
            ["hold_list"] = new JArray(Enumerable.Range(1, 10).Select(i => Row("h" + i, 80 - i))),
            ["down_list"] = new JArray(Enumerable.Range(1, 5).Select(i => Row("d" + i, 20 - i))),
        });
        _w.Step(3);
        var list = window.listView!;
        Assert.True(window.listScroll!.ActiveSelf && !window.waitting!.ActiveSelf);
        // All 20 rows are in the reply, but the list is a window of 15. It runs from index 5 to
        // 19, because starting any later would leave empty rows at the end.
        Assert.Equal(15, list._showList.Count);
        Assert.Equal(5, list.Smallest);
        Assert.Equal(19, list.Largest);
        var self = list._showList.Single(c => c.selfBg!.ActiveSelf);
        Assert.Equal((17, "d3"), (self.index, self.selfName!.text));
        Assert.Equal(MedalMatchScrollView.RowY(17, 5, 10), self.Transform.LocalPosition.Y);
        // The same height in plain numbers: 110 per row, and 185 as the down zone's offset when
        // both zones above it have rows.
        Assert.Equal(-110 * 17 - 185, self.Transform.LocalPosition.Y);
        Assert.True(list.areaList.All(a => a!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The expected values fit a start five rows above the player, held between 0 and total - 15.
    /// Place 20 of 40 starts at 19 - 5 = 14; place 18 of 20 would give 12 and is held at 5; a list
    /// of 10 starts at 0.
    /// </summary>
    [Theory]
    [InlineData(20, 18, 5)]
    [InlineData(20, 3, 0)]
    [InlineData(10, 9, 0)]
    [InlineData(40, 20, 14)]
    public void The_first_row_shown_follows_the_players_place(int total, int place, int first) =>
        Assert.Equal(first, MedalMatchScrollView.FirstRow(total, place));

    /// <summary>
    /// A row takes 110, and the first zone with rows starts at -120. A filled up zone moves
    /// everything below it by another 30, a filled hold zone by another 35. So row 4 with two rows
    /// in each is at -120 - 30 - 35 - 440, while row 5 with no up rows is at -120 - 35 - 550.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, -120)]
    [InlineData(5, 0, 5, -155 - 550)]
    [InlineData(1, 2, 2, -120 - 110)]
    [InlineData(3, 2, 2, -150 - 330)]
    [InlineData(4, 2, 2, -185 - 440)]
    public void Rows_take_their_zones_offset(int row, int up, int hold, float y) => Assert.Equal(y, MedalMatchScrollView.RowY(row, up, hold));

    [Fact]
    public void The_end_reward_is_claimed_once_then_the_grade_window_opens()
    {
        // The endShow mark stops the automatic opening, so the window comes from the tap below.
        Season(3, grade: 2).Add("endShow", true);
        Counters["hasClaim"] = false;
        using var road = new ServerRoad(() => _w.Step());
        _w.LastGame(40, won: false);
        _w.EnterHall();
        // Read before the claim, as the coin check compares against this count.
        var coins = PropHelper.GetPropCount(1);
        Button.OnClickBtn();
        _w.Step(5);
        var rank = ViewFactory.Instance.GetWindow<MedalMatchRankWindow>()!;
        Assert.True(rank.isEnd);
        var standings = new JObject
        {
            ["code"] = 0, ["ranking"] = 1, ["result_flag"] = "up",
            ["prize_list"] = new JArray(new JObject { ["id"] = 1, ["num"] = 200, ["time"] = 0, ["imgId"] = 0 }),
            ["up_list"] = new JArray(Row("me", 99, prize: true)),
        };
        road.Reply("match_get_result_league", standings);
        // The gift window opens by itself some time after the standings arrive, so the clock has
        // to run before it is looked up.
        _w.Seconds(1.5f);
        var gift = ViewFactory.Instance.GetWindow<MedalMatchGiftWindow>()!;
        Assert.True(gift is { isShown: true, isMatchReward: true });
        gift.OnClickClaimBtn();
        _w.Step(3);
        // The claim names both the competition and the season, and nothing is granted until the
        // matching reply arrives.
        Assert.Contains(road.Requests, r => r.Key == "match_receive_prize" && (string?)r.Params?["type"] == "league" && (string?)r.Params?["sn"] == "s1");
        // Another competition's reply is not this window's.
        road.Reply("match_receive_prize", new JObject { ["code"] = 0, ["type"] = "master" });
        // A success code alone is not enough: the reply's type must be league before the window
        // acts on it.
        Assert.True(rank.isShown);
        road.Reply("match_receive_prize", new JObject { ["code"] = 0, ["type"] = "league" });
        _w.Step(5);
        Assert.Equal(coins + 200, PropHelper.GetPropCount(1));
        Assert.True((bool)Counters["hasClaim"]!);
        // The result flag "up" in the standings selects the grade-up window, which takes the place
        // of the rank window.
        Assert.True(ViewFactory.Instance.IsWindowOpen<MedalMatchGradeUpWindow>());
        Assert.False(ViewFactory.Instance.IsWindowOpen<MedalMatchRankWindow>());
        // Opened again, the claimed season offers nothing.
        Button.OnClickBtn();
        _w.Step(5);
        // The same standings, prize included, are sent again, so it is the stored hasClaim that
        // keeps the gift window shut.
        road.Reply("match_get_result_league", standings);
        _w.Seconds(1.5f);
        Assert.False(ViewFactory.Instance.IsWindowOpen<MedalMatchGiftWindow>());
    }

    [Fact]
    public void A_failed_claim_grants_nothing_and_an_open_gift_is_claimed_from_the_bar()
    {
        Season(3).Add("endShow", true);
        // The serial equals the season's, so entering the hall does not reset the gift status set
        // on the next line.
        Counters["sn"] = "s1";
        // In this array 0 is locked, 1 is open and 2 is claimed.
        Counters["giftStatus"] = new JArray(1, 0, 0);
        using var road = new ServerRoad(() => _w.Step());
        _w.LastGame(40, won: false);
        _w.EnterHall();
        var coins = PropHelper.GetPropCount(1);
        Button.OnClickBtn();
        _w.Step(5);
        road.Reply("match_get_result_league", new JObject
        {
            ["code"] = 0, ["ranking"] = 1, ["result_flag"] = "up",
            ["prize_list"] = new JArray(new JObject { ["id"] = 1, ["num"] = 200, ["time"] = 0, ["imgId"] = 0 }),
        });
        _w.Seconds(1.5f);
        ViewFactory.Instance.GetWindow<MedalMatchGiftWindow>()!.OnClickClaimBtn();
        // A code other than 0 fails the claim. The window closes all the same, but no coins arrive
        // and hasClaim stays false.
        road.Reply("match_receive_prize", new JObject { ["code"] = 5, ["type"] = "league" });
        _w.Step(5);
        Assert.False(ViewFactory.Instance.IsWindowOpen<MedalMatchRankWindow>());
        Assert.Equal(coins, PropHelper.GetPropCount(1));
        Assert.False((bool)Counters["hasClaim"]!);

        // Gift 0 is open: the bar's gift opens it, the claim grants its contents and stores it as claimed.
        Season(2).Add("rankShow", true);
        // The replaced entry keeps serial s1, so gift 0 is still open. Status 2 makes the tap open
        // the running standings, where the gift bar can be used.
        Button.OnClickBtn();
        _w.Step(5);
        var rank = ViewFactory.Instance.GetWindow<MedalMatchRankWindow>()!;
        rank.OnClickGiftBtn(0);
        _w.Seconds(1.5f);
        var gift = ViewFactory.Instance.GetWindow<MedalMatchGiftWindow>()!;
        Assert.False(gift.isMatchReward);
        gift.OnClickClaimBtn();
        _w.Step(3);
        // This claim is settled locally: the test sends no reply between the tap and the stored
        // status.
        Assert.Equal(2, (int)Counters["giftStatus"]![0]!);
        Assert.Equal(coins + 50, PropHelper.GetPropCount(1));
        rank.OnClickGiftBtn(0);
        _w.Step(3);
        // A claimed gift answers a further tap with a tip and not with a second grant.
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallTipWindow>());
    }

    // ----- the gold-medal bar, the tooltip and the rule windows -----

    private MedalMatchRankWindow OpenRank(int gold, bool won, int attempts = 1, int[]? gifts = null)
    {
        Season(2).Add("rankShow", true);
        // Must match Season's serial, or the counts set below would be reset on entry.
        Counters["sn"] = "s1";
        Counters["goldCount"] = gold;
        Counters["giftStatus"] = new JArray((gifts ?? [0, 0, 0]).Cast<object>().ToArray());
        // The three gifts are reached at 2, 4 and 6 gold medals, so 6 is a full bar.
        TileBlast.Player.Events.MedalMatchConfigModel02.Instance.data.giftArr = [2, 4, 6];
        _w.LastGame(40, won);
        // Only valid after LastGame, and needed before EnterHall, where the win is taken up.
        _w.Running.lastGameData!.winPlayTimes = attempts;
        _w.EnterHall();
        _w.FinishLoading();
        // The return sequence may already have opened the standings; a tap opens them otherwise.
        if (!ViewFactory.Instance.IsWindowOpen<MedalMatchRankWindow>()) Button.OnClickBtn();
        _w.Step(2);
        return ViewFactory.Instance.GetWindow<MedalMatchRankWindow>()!;
    }

    /// <summary>
    /// Growth needs a win at the first attempt and a bar that was not full before it. With 9 medals
    /// the bar was full at 8 already, so that row stays still.
    /// </summary>
    [Theory]
    // gold medals, won, attempts, grows
    [InlineData(2, true, 1, true)]
    [InlineData(2, false, 1, false)]
    [InlineData(2, true, 2, false)]
    [InlineData(9, true, 1, false)]
    public void The_bar_grows_by_the_medal_of_a_first_try_win_and_the_gift_it_reaches_opens(int gold, bool won, int attempts, bool grows)
    {
        var rank = OpenRank(gold, won, attempts);
        // Two medals fill 2 / 6 of the bar; nine are capped at 6 and fill it.
        var end = Math.Min(gold, 6) / 6f;
        if (grows)
        {
            // The growth starts from the count without the new medal, 1 / 6 for two medals, and
            // must not have reached the end yet.
            Assert.InRange(rank.progress!.FillAmount, (gold - 1) / 6f, end - 0.01f);
            Assert.True(rank.progressAni!.GameObject.ActiveSelf);
            // The gift stays locked while the bar moves; it opens when the bar reaches it.
            Assert.Equal(0, (int)Counters["giftStatus"]![0]!);
            _w.Seconds(MedalMatchRankWindow.GrowTime + 0.1f);
            Assert.Equal(end, rank.progress.FillAmount, 3);
            Assert.False(rank.progressAni.GameObject.ActiveSelf);
            Assert.Equal(1, (int)Counters["giftStatus"]![0]!);
            // The status changes as soon as the growth ends, but the gift window follows after a
            // short pause, so it is still absent here and present 0.6 seconds later.
            Assert.False(ViewFactory.Instance.IsWindowOpen<MedalMatchGiftWindow>());
            _w.Seconds(0.6f);
            Assert.Equal(0, ViewFactory.Instance.GetWindow<MedalMatchGiftWindow>()!._giftIndex);
        }
        else
        {
            Assert.Equal(end, rank.progress!.FillAmount, 3);
            Assert.False(rank.progressAni!.GameObject.ActiveSelf);
            _w.Seconds(1.5f);
            Assert.False(ViewFactory.Instance.IsWindowOpen<MedalMatchGiftWindow>());
            // Gifts already reached are marked open without opening their window: all three for
            // nine medals, the first for two.
            Assert.Equal(gold >= 6 ? [1, 1, 1] : [1, 0, 0], Counters["giftStatus"]!.Select(t => (int)t));
        }
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, TileBlast.Framework.Localisation.Word.GetWord("mc_medal"), Math.Min(gold, 6), 6), rank.progressText!.text);
    }

    [Fact]
    public void A_locked_gift_and_a_rows_gift_show_their_prizes_in_the_tooltip_and_the_rows_show_avatars()
    {
        // One medal is below the first threshold of 2, so a tap on gift 0 shows its contents and
        // does not open it.
        var rank = OpenRank(1, won: false);
        rank.OnClickGiftBtn(0);
        _w.Step(2);
        var contents = TileBlast.Player.Events.MedalMatchConfigModel02.Instance.GetReward(0);
        Assert.True(rank.giftDetail!.GameObject.ActiveSelf && rank.maskNode!.ActiveSelf);
        // Unused prize slots stay in the list switched off, so only the active ones are counted.
        Assert.Equal(contents.Count, rank._propTrans.Count(t => t.GameObject.ActiveSelf));
        // The tooltip's width follows its contents, at 100 per prize.
        Assert.Equal(100 * contents.Count, rank.giftDetail.SizeDelta.X);
        Assert.False(ViewFactory.Instance.IsWindowOpen<MedalMatchGiftWindow>());
        rank.HideGiftDetail();
        Assert.False(rank.giftDetail.GameObject.ActiveSelf || rank.maskNode.ActiveSelf);

        var prizes = new JArray(new JObject { ["id"] = 1, ["num"] = 100 }, new JObject { ["id"] = 2, ["num"] = 3 });
        var row = Row("Ann", 50);
        row["prize_list"] = prizes;
        ((JObject)row["user_info"]!)["avatar_index"] = 4;
        // Standings are handed over directly, so no server road is needed for this part.
        rank.OnStandings(new JObject { ["ranking"] = 1, ["up_list"] = new JArray(row) });
        _w.Step(2);
        var cell = rank.listView!._showList[0];
        Assert.Same(TileBlast.Player.Avatars.PersonalInfoModel.Instance!.SetSprites(4, false), cell.personalHead!.Sprite);
        cell.OnClickGiftBtn();
        _w.Step(2);
        Assert.True(rank.giftDetail.GameObject.ActiveSelf);
        // The same tooltip is filled again, now with the two prizes of the row.
        Assert.Equal(2, rank._propTrans.Count(t => t.GameObject.ActiveSelf));
        // Beside the row's gift, pulled back inside the window.
        Assert.InRange(rank.giftDetail.AnchoredPosition.X, 0, MedalMatchRankWindow.TooltipReach - 100);
        Assert.Equal(cell.Transform.Position.Y, rank.giftDetail.Position.Y, 1);
    }

    [Fact]
    public void The_rule_windows_show_the_attempt_scores_and_mark_the_players_cup()
    {
        // Set before the window opens. The 9 and 6 differ from the other values used here, which
        // shows that the texts come from the configuration.
        TileBlast.Player.Events.MedalMatchConfigModel02.Instance.data.scoreArr = [9, 6, 3, 1];
        var rank = OpenRank(1, won: false);
        rank.OnClickHelpBtn();
        _w.Step(3);
        var help1 = ViewFactory.Instance.GetWindow<MedalMatchHelp1Window>()!;
        Assert.Equal(["+9", "+6", "+3", "+1"], help1.scoreTexts.Select(t => t!.text));
        help1.OnClickHelpBtn();
        _w.Step(3);
        // The second rule window is reached from the help button of the first one, not from the
        // standings.
        var help2 = ViewFactory.Instance.GetWindow<MedalMatchHelp2Window>()!;
        // The season's grade is 3: the third cup.
        Assert.Equal(help2.cups[2]!.AnchoredPosition, help2.effect!.AnchoredPosition);
        Assert.Contains(_w.BiLogs, b => b.Id == 204361151 && b.Json!.Contains("help", StringComparison.Ordinal));
    }
}
