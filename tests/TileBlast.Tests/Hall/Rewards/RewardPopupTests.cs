/*
 * Runs the hall's reward popups (daily bonus, update gift, new game promotion) through a simulated
 * hall visit and checks what they grant, report and hand on. A test plants server data in the
 * shared world `_w` first, because the popups are built from it once the hall is entered. It then
 * enters the hall and steps frames, or sends the promotion's notice, until the popup stands. Taps
 * are plain method calls on the window. Results are read from prop counts, analytics records, the
 * events gathered in `_heard`, and the last notice sent, which tells how far the popup queue has
 * come.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Chests;
using TileBlast.Hall.LivesInbox;
using TileBlast.Hall.Rewards;
using TileBlast.Player;
using TileBlast.Player.CashOut;
using TileBlast.Player.Events;
using TileBlast.Startup;
using TileBlast.Tests.Hall.Return;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Rewards;

/// <summary>
/// The tests work on process-wide singletons such as ViewFactory.Instance and
/// EventManager.Instance. xUnit runs the classes of one collection one after another, so two of
/// them cannot change that state at the same time.
/// </summary>
[Collection("World")]
public sealed class RewardPopupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case starts with its
    /// own world and an empty event list.
    /// </summary>
    private readonly HallReturnWorld _w = new();
    private readonly List<(string Name, object? Payload)> _heard = new();

    public RewardPopupTests()
    {
        // The listeners are in place before a test body runs, so a claim made later cannot slip
        // past them. Name and payload are kept in order of arrival.
        foreach (var n in new[] { PropHelper.NOTICE_PROPS_CHANGE, Ev.NOTICE_GET_GOLD_POS_CALLBACK })
            EventManager.Instance.RegisterListener(n, p => _heard.Add((n, p)), this);
    }

    public void Dispose() => _w.Dispose();

    private static T? Window<T>() where T : BaseWindow => ViewFactory.Instance.GetWindow<T>();

    /// <summary>
    /// Comparing this count with 1 proves two things at once: the record was written, and a second
    /// tap did not write it again.
    /// </summary>
    private int Bi(int id) => _w.BiLogs.Count(b => b.Id == id);

    /// <summary>
    /// Builds one inner list per past day, with the day as the amount of prop 3. Prizes(2) gives
    /// [[{id 3, num 1}], [{id 3, num 2}]], and Prizes(0) gives an empty list, which is a different
    /// case from passing no list.
    /// </summary>
    private static JArray Prizes(int pastDays) => new(Enumerable.Range(1, pastDays).Select(d => new JArray(new JObject { ["id"] = 3, ["num"] = d })).ToArray());

    /// <summary>
    /// Replaces the daily entry in the event data and must run before the hall is entered. A null
    /// argument leaves its key out altogether, so a test can tell a missing field from an empty
    /// one. By default the gift is 50 of prop 1.
    /// </summary>
    private void DailyEntry(int? days, JArray? prizes, int id = 1, int num = 50, JArray? red = null)
    {
        var entry = new JObject
        {
            ["type"] = ActivityInfoModel.DailyReward, ["sn"] = "s7", ["canDraw"] = true,
            ["reward"] = new JObject { ["id"] = id, ["num"] = num, ["seconds"] = 0 },
        };
        if (days is { } d) entry["consecutive_days"] = d;
        if (prizes is not null) entry["prizes_received"] = prizes;
        if (red is not null) entry["redenvelope_days"] = red;
        _w.Events.Tree![ActivityInfoModel.DailyReward] = entry;
    }

    /// <summary>
    /// Enters the hall and insists that the queue stopped at the daily step before looking for the
    /// window, so a queue that went past the step fails here and not later on a missing window. The
    /// 60 steps give the popup time to open.
    /// </summary>
    private HallNewDailyRewardWindow OpenDaily()
    {
        _w.EnterHall();
        _w.FinishLoading();
        Assert.Equal(Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW, _w.Sent[^1]);
        _w.Step(60);
        return Window<HallNewDailyRewardWindow>() ?? throw new InvalidOperationException("no daily bonus window");
    }

    /// <summary>
    /// A past count of -1 stands for a missing received list. The second row shows its effect: five
    /// consecutive days still give day 1. The last two rows differ in the cash-out switch, without
    /// which day 4's envelope stays hidden although the data names it.
    /// </summary>
    public static TheoryData<string, int?, int, bool, int[], int, int[]> DailyStrips => new()
    {
        // name, consecutive days, past days received, cash-out on, red-envelope days, today, days showing the red envelope
        { "days 0 shows day 1", 0, 0, false, [], 1, [] },
        { "no received list shows day 1", 5, -1, false, [], 1, [] },
        { "day 4 after three received days", 4, 3, false, [4], 4, [] },
        { "red envelopes while cash-out is on", 4, 3, true, [2, 4], 4, [2, 4] },
    };

    [Theory]
    [MemberData(nameof(DailyStrips))]
    public void The_daily_strip_shows_past_days_today_and_covered_days(string name, int? days, int past, bool cashOut, int[] red, int today, int[] redShown)
    {
        // -1 becomes null, so the key is left out, while 0 sends an empty list.
        DailyEntry(days, past < 0 ? null : Prizes(past), red: new JArray(red));
        // The switch has to be set before the window opens, as the strip is checked just as it was
        // first built.
        ModelManager.Instance.GetModel<RedPaperConfigModel>()!.GetValue("config")!["is_open"] = cashOut ? 1 : 0;
        var window = OpenDaily();
        for (var day = 1; day <= 7; day++)
        {
            var cell = window.cells[day - 1];
            var state = (cell.greenBg!.ActiveSelf, cell.brownBg!.ActiveSelf, cell.whiteBg!.ActiveSelf, cell.unknownBoxs!.ActiveSelf, cell.yes_check!.ActiveSelf);
            // Order of the flags: green, brown, white, unknown box, check mark. With today = 4,
            // days 1 to 3 must be brown with a check, day 4 green alone, and days 5 to 7 white
            // with the unknown box.
            var expected = day == today ? (true, false, false, false, false) : day < today ? (false, true, false, false, true) : (false, false, true, true, false);
            Assert.True(expected == state, $"{name}: day {day} {state}");
            // A cell holds an icon when its prize is known: today's gift, or a past day found in
            // the received list. With three received days and today = 4, cells 1 to 4 have a child
            // and cells 5 to 7 have none.
            Assert.True((day <= today && (day == today || day <= past)) == (cell.nodeProp!.ChildCount > 0), $"{name}: day {day} icon");
            Assert.True(redShown.Contains(day) == cell.redbag_icon!.ActiveSelf, $"{name}: day {day} envelope");
        }
        // The window's own flag must follow today's envelope: true in the last row, where day 4 is
        // in the shown list, and false in the row that has the same day with cash-out off.
        Assert.Equal(redShown.Contains(today), window.isQuilloprop);
        Assert.Equal(1, Bi(HallNewDailyRewardWindow.BiShow));
    }

    /// <summary>
    /// Day 2 has a following cell to uncover, while day 7 is the end of the strip and has none. The
    /// expectations below split on that.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void Claiming_coins_grants_once_at_the_tap_reports_and_removes_the_entry_then_continues_the_queue_once(int days)
    {
        // One received list fewer than the day number makes `days` today's cell.
        DailyEntry(days, Prizes(days - 1));
        var window = OpenDaily();
        var coins = PropHelper.GetPropCount(1);
        window.OnClickClaimBtn();
        // The second tap stands for an impatient player. The counts of exactly one further down
        // fail if it grants, reports or moves the queue again.
        window.OnClickClaimBtn();

        // Read before any frame is stepped, so the coins must be added within the tap itself and
        // cannot depend on an animation that might be cut short.
        Assert.Equal(coins + 50, PropHelper.GetPropCount(1));
        Assert.Null(_w.Events.GetData(ActivityInfoModel.DailyReward));
        // The gift's serial number goes into the player record, which still knows the claimed gift
        // after the event entry is gone.
        Assert.Equal("s7", JsonEx.GetString(_w.Record.data, "game", "client_daily_reward", "sn2"));
        // The stored text is looked up after one more frame, so the claim must have been saved by
        // then, well before the window closes.
        _w.Step();
        Assert.Contains("\"client_daily_reward\"", PlayerPrefs.GetString(UserInfoModel.RecordKey()), StringComparison.Ordinal);
        var cell = window.cells[days - 1];
        Assert.True(cell.brownBg!.ActiveSelf && cell.blue_box!.ActiveSelf && !cell.greenBg!.ActiveSelf);
        // `cells` counts from 0, so cells[days] is tomorrow. After a day 2 claim, cells[2] is day
        // 3 and must turn green and lose its unknown box.
        if (days < 7) Assert.True(window.cells[days].greenBg!.ActiveSelf && !window.cells[days].unknownBoxs!.ActiveSelf);
        // Day 2 leaves two blue boxes. Day 7 leaves one, as no cell follows it.
        Assert.Equal(days == 7 ? 1 : 2, window.cells.Count(c => c.blue_box!.ActiveSelf));
        Assert.False(window.claimBtn!.ActiveSelf);
        Assert.True(window.already_claim_label!.ActiveSelf);
        // The queue must still wait at the daily step here: the claim alone does not move it, the
        // closing of the window does.
        Assert.Equal(Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW, _w.Sent[^1]);

        _w.Seconds(0.6f);
        Assert.Null(Window<HallNewDailyRewardWindow>());
        // No update gift was planted, so the queue passes through that step and comes to rest at
        // the daily collect activity.
        Assert.Equal(Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, _w.Sent[^1]);
        // The update step follows the daily one, so a single notice for it proves that two taps
        // moved the queue once.
        Assert.Equal(1, _w.Sent.Count(n => n == Ev.NOTICE_SHOW_UPDATE_REWARD_WINDOW));
        // The payload maps a prop id to its list of changes. Both Single calls matter: one change
        // notice was sent, and it holds one entry for prop 1, marked as coming from the daily
        // reward.
        var batch = Assert.Single(_heard, h => h.Name == PropHelper.NOTICE_PROPS_CHANGE).Payload as Dictionary<int, List<PropInfo>>;
        Assert.Equal(VmConst.PROP_FROM.DAILY_REWARD, Assert.Single(batch![1]).from);
        Assert.Single(_heard, h => h.Name == Ev.NOTICE_GET_GOLD_POS_CALLBACK);
        Assert.Equal(1, Bi(HallNewDailyRewardWindow.BiGranted));
    }

    [Fact]
    public void A_booster_gift_flies_in_and_continues_the_queue_at_the_end_of_its_own_flight()
    {
        // Prop 3 takes the flying route, unlike the coins above: the window hides first and
        // finishes when the pieces have landed.
        DailyEntry(3, Prizes(2), id: 3, num: 2);
        var window = OpenDaily();
        var hammers = PropHelper.GetPropCount(3);
        var arrivals = new List<object?>();
        // The list serves as the listener's owner too, which keeps this registration apart from
        // those made under `this`.
        EventManager.Instance.RegisterListener(Ev.NOTICE_PROP_REACH_END, arrivals.Add, arrivals);
        window.OnClickClaimBtn();
        Assert.Equal(hammers + 2, PropHelper.GetPropCount(3));
        _w.Seconds(0.6f);
        // After 0.6 seconds the window is hidden but not yet finished, because it still has to
        // wait for its own flight.
        Assert.False(window.GameObject.ActiveSelf);
        // Another grant's flight ending is not this gift's.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_ALL_PROP_REACH_END, new List<object> { new List<int> { 3 }, VmConst.PROP_FROM.STAR_CHEST, window.Transform });
        Assert.False(window.Finished);
        Assert.Empty(arrivals);
        // One stagger plus one flight, with 0.1 to spare, is enough for both hammers to arrive.
        _w.Seconds(CollectPropWindow.Stagger + CollectPropWindow.Flight + 0.1f);
        Assert.Equal(2, arrivals.Count);
        Assert.True(window.Finished);
        // Finished is already true, yet the window leaves the factory and the queue moves on
        // during the next step.
        _w.Step();
        Assert.Null(Window<HallNewDailyRewardWindow>());
        Assert.Equal(Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, _w.Sent[^1]);
        // The count is checked again after landing, since the arrival must not add the hammers a
        // second time.
        Assert.Equal(hammers + 2, PropHelper.GetPropCount(3));
    }

    [Fact]
    public void No_drawable_daily_gift_continues_at_once()
    {
        DailyEntry(2, null);
        // The entry stays in place and just its canDraw flag is turned off, so it is the flag, and
        // not a missing entry, that makes the queue skip the popup.
        _w.Events.GetData(ActivityInfoModel.DailyReward)!["canDraw"] = false;
        _w.EnterHall();
        _w.FinishLoading();
        Assert.Null(Window<HallNewDailyRewardWindow>());
        Assert.Equal(Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, _w.Sent[^1]);
    }

    // ----- update gift -----

    private void UpdateGift(int status, JToken? config) =>
        _w.Server["update_reward_config"] = new JObject { ["id"] = 77, ["type"] = "app_upgrade", ["config"] = config, ["is_receive"] = status };

    /// <summary>
    /// Alternates props 1 and 3 with amounts rising from 10. GiftConfig(2) gives 10 of prop 1 and
    /// 11 of prop 3, so a mixed-up amount shows. The markup in the word is there to test escaping.
    /// </summary>
    private static JObject GiftConfig(int rewards) => new()
    {
        ["word"] = "Thanks <b>for</b> updating",
        ["reward"] = new JArray(Enumerable.Range(0, rewards).Select(i => new JObject { ["id"] = i % 2 == 0 ? 1 : 3, ["count"] = 10 + i }).ToArray()),
    };

    /// <summary>
    /// Returns null when no window is left after two steps, which some callers expect. No daily
    /// entry is planted, so the queue passes the daily step and reaches the update gift.
    /// </summary>
    private HallUpdateRewardWindow? OpenUpdate()
    {
        _w.EnterHall();
        _w.FinishLoading();
        _w.Step(2);
        return Window<HallUpdateRewardWindow>();
    }

    /// <summary>
    /// The normal gap between neighbouring cells is 190. Seven rewards widen it to 250 and nine to
    /// 235, while eight is the control case and keeps 190.
    /// </summary>
    [Theory]
    [InlineData(7, 60f)]
    [InlineData(8, 0f)]
    [InlineData(9, 45f)]
    public void Seven_or_nine_update_rewards_stagger_every_other_cell(int rewards, float shift)
    {
        // Status 1 is a gift still to be claimed, the state in which the window opens. Status 2 is
        // used further down for one already claimed.
        UpdateGift(1, GiftConfig(rewards));
        var window = OpenUpdate()!;
        Assert.Equal(rewards, window.Cells.Count);
        // The automatic grid has to be off, or it could lay the cells out again and undo the
        // shifted positions.
        Assert.False(window.grid!.Enabled);
        // Pairs each odd index with the cell before it. For seven rewards these are cells 1-0, 3-2
        // and 5-4, and cell 6 has no partner.
        for (var i = 1; i < rewards; i += 2)
            Assert.Equal(190f + shift, window.Cells[i].Transform.LocalPosition.X - window.Cells[i - 1].Transform.LocalPosition.X, 2);
        // The word comes from the server, so its angle brackets must show as text and not act as
        // markup.
        Assert.Equal("Thanks &lt;b&gt;for&lt;/b&gt; updating", window.word!.text);
        Assert.Equal(Ev.NOTICE_SHOW_UPDATE_REWARD_WINDOW, _w.Sent[^1]);
    }

    /// <summary>
    /// The third value is the start of the logged reason: an empty reward list logs "zero", while a
    /// missing config or a missing list logs an error text.
    /// </summary>
    public static TheoryData<string, JToken?, string> BrokenGifts => new()
    {
        { "no rewards", new JObject { ["word"] = "x", ["reward"] = new JArray() }, "zero" },
        { "no config", JValue.CreateNull(), "error::" },
        { "no reward list", new JObject { ["word"] = "x" }, "error::" },
    };

    [Theory]
    [MemberData(nameof(BrokenGifts))]
    public void An_update_gift_with_nothing_to_show_closes_on_the_next_frame_and_continues(string name, JToken? config, string logged)
    {
        UpdateGift(1, config);
        Assert.Null(OpenUpdate());
        Assert.True(_w.Sent[^1] == Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, name);
        // The show record is written even though the player saw nothing. The searched text has no
        // closing quote, so whatever follows the error prefix is left open.
        Assert.Contains(_w.BiLogs, b => b.Id == HallUpdateRewardWindow.BiShow && b.Json!.Contains("\"param_0\":\"" + logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Claiming_the_update_gift_grants_it_marks_it_claimed_and_continues_once()
    {
        UpdateGift(1, GiftConfig(2));
        var window = OpenUpdate()!;
        // Both counts are taken before the claim, as the expected values below are these plus 10
        // and 11.
        var (coins, hammers) = (PropHelper.GetPropCount(1), PropHelper.GetPropCount(3));
        window.OnClickClaimBtn();
        window.OnClickClaimBtn();
        Assert.Equal((coins + 10, hammers + 11), (PropHelper.GetPropCount(1), PropHelper.GetPropCount(3)));
        // The claim turns the local copy of the server's status from 1 into 2, so the gift counts
        // as claimed without waiting for the server to send it back.
        Assert.Equal(2, JsonEx.GetInt(_w.Server, "update_reward_config", "is_receive"));
        Assert.Equal(1, Bi(HallUpdateRewardWindow.BiGranted));
        // The return gift step comes after this one. One notice for it despite two taps shows that
        // the queue moved on once.
        Assert.Equal(1, _w.Sent.Count(n => n == Ev.NOTICE_SHOW_RETURN_GIFT_WINDOW));
        Assert.Equal(Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, _w.Sent[^1]);
    }

    [Fact]
    public void A_claimed_update_gift_not_yet_confirmed_goes_on_without_a_window()
    {
        // Entering the hall with a claimed gift must not pay it out again, which the unchanged
        // hammer count confirms.
        UpdateGift(2, GiftConfig(2));
        var hammers = PropHelper.GetPropCount(3);
        Assert.Null(OpenUpdate());
        Assert.Equal(Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, _w.Sent[^1]);
        Assert.Equal(hammers, PropHelper.GetPropCount(3));
    }

    // ----- new game promotion -----

    private void Promotion(string link, int max) => _w.Rules.HandelNewPackageData(new JObject
    {
        ["is_open"] = true, ["word"] = "Try <i>Fish</i> Town", ["download_url"] = link, ["pupop_up"] = max,
    });

    /// <summary>
    /// With a maximum of 2, counts of 0 and 1 still open the window. 2 has reached the limit, so
    /// the popup is skipped.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, false)]
    public void The_promotion_step_opens_it_until_todays_showings_reach_the_maximum(int shown, int max, bool opens)
    {
        Promotion("https://example.org/fishtown", max);
        // The count of today's showings is put into the record after the hall is entered and
        // before the notice is sent, so the step meets exactly this number.
        _w.EnterHall();
        ((JObject)_w.Record.Tree!)[HallRewardSteps.NewPackageTimesKey] = shown;
        var advanced = 0;
        // The task stands for the rest of the queue, and its counter tells whether and how often
        // the promotion step let the queue go on.
        HallFacade.Instance.AddTask(() => advanced++);
        EventManager.Instance.DispatchNotice(Ev.NOTICE_AUTO_SHOW_NEW_PACKAGE_WINDOW);
        // The pattern fails on a missing window as well as on one not marked automatic, so one
        // comparison covers both outcomes.
        Assert.Equal(opens, Window<HallNewPackageWindow>() is { isAuto: true });
        // An opened popup counts as a showing at once, so 1 becomes 2. A skipped one leaves the
        // count alone.
        Assert.Equal(opens ? shown + 1 : shown, _w.Record.GetInt(HallRewardSteps.NewPackageTimesKey));
        // An open popup holds the queue until it is closed. A skipped one must release it straight
        // away, or the hall would stay stuck at this step.
        Assert.Equal(opens ? 0 : 1, advanced);
        if (!opens) return;
        Window<HallNewPackageWindow>()!.OnClickCloseBtn();
        Assert.Equal(1, advanced);
        Assert.Contains(_w.BiLogs, b => b.Id == HallNewPackageWindow.BiButton && b.Json!.Contains("\"param_0\":\"auto\",\"param_1\":\"close\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// http and https addresses reach the browser call. Other schemes and an empty link are turned
    /// down.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/fishtown", true)]
    [InlineData("http://example.org/fishtown?a=1", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Play_opens_only_a_web_address_and_a_tap_opens_the_promotion_as_a_click(string link, bool opened)
    {
        Promotion(link, 1);
        _w.EnterHall();
        // The false argument marks a window opened by a tap, which is why the record below reads
        // "click" where the automatic one read "auto".
        var window = HallFacade.Instance.PopupWindow<HallNewPackageWindow>(false)!;
        window.OnClickPlayBtn();
        // Opening an address is observed through its log line. The expected address is in
        // normalised form, and the Uri is built just for accepted links, as an empty one would
        // throw.
        Assert.Equal(opened ? [new Uri(link).AbsoluteUri] : [], _w.LogLines.Where(l => l.Level == LogLevel.Info && l.Text.StartsWith("OpenURL ", StringComparison.Ordinal)).Select(l => l.Text["OpenURL ".Length..]));
        Assert.Equal(opened, !_w.LogLines.Any(l => l.Text == "new package url is null"));
        // The popup stays open after Play, whether or not the link was opened.
        Assert.NotNull(Window<HallNewPackageWindow>());
        Assert.Equal("Try &lt;i&gt;Fish&lt;/i&gt; Town", window.word!.text);
        Assert.Contains(_w.BiLogs, b => b.Id == HallNewPackageWindow.BiButton && b.Json!.Contains("\"param_0\":\"click\",\"param_1\":\"playgame\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_word_the_reward_popups_and_the_inbox_show_exists_in_every_language()
    {
        // Besides the constants of the window classes, the list names some keys directly. A key
        // missing from a table would leave the player without a text.
        string[] keys =
        [
            HallNewDailyRewardWindow.TitleKey, HallNewDailyRewardWindow.ClaimKey, HallNewDailyRewardWindow.ClaimedKey, HallNewDailyRewardWindow.TodayKey,
            HallNewDailyRewardWindow.DayKey, DailyHelpWindow.TitleKey, DailyHelpWindow.TextKey, HallNewPackageWindow.TitleKey, HallNewPackageWindow.PlayKey,
            HallUpdateRewardWindow.TitleKey, HallUpdateRewardWindow.ClaimKey, HallLivesWindow.TitleKey, HallLivesWindow.CountKey, HallLivesWindow.EmptyKey,
            HallLivesWindow.AskKey, HallLivesWindow.CollectKey, "Lives_bar_stn", "Lives_bar_title2", "Lives_bar_stn2", "Lives_bar_title", "SQ30day_title",
            "Hb_lives", "Tips_lives_full",
        ];
        // Covers the three languages named here. A further language has to be added to this list
        // to be checked.
        foreach (var language in new[] { "English", "Japanese", "German" })
        {
            var table = (JObject)JsonEx.Parse(File.ReadAllText(Path.Combine(TileBlast.Tests.Assets.ServiceWorld.GameResources, "Fonts", language, "Word.json")));
            // An empty entry counts as missing. The message names the language and the key, so the
            // gap can be found at once.
            Assert.All(keys, k => Assert.True(JsonEx.GetString(table, k).Length > 0, language + " lacks " + k));
        }
    }
}
