/*
 * Drives the hall's home page, the level start popup, the out-of-lives window, the lives inbox and
 * the level-failed window against a simulated game world, and checks what they write to the
 * player's record. A test calls EnterHall, writes the player's state with Player and often
 * Strategy, then opens a window or dispatches a notice and steps frames where an effect takes
 * time. State lives in global models and singletons, so the constructor and Dispose reset it
 * around each test. Two recorders back the assertions: _notices keeps chosen broadcasts and
 * _advances counts the steps taken by the hall's task queue.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Hall.LivesInbox;
using TileBlast.Hall.Return;
using TileBlast.Hall.Rewards;
using TileBlast.LevelScene.Loss;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Ads;
using TileBlast.Startup;
using TileBlast.Tests.Startup;

namespace TileBlast.Tests.Hall.Home;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests change process-wide
/// singletons such as HallFacade, ViewFactory and DeviceClock, and would disturb each other if they
/// ran in parallel.
/// </summary>
[Collection("World")]
public sealed class HomeTests : IDisposable
{
    private readonly StartupWorld _w = new();
    /// <summary>
    /// Filled by the listeners registered in the constructor, in order of arrival. It also records
    /// what entering the hall broadcasts, so a test that counts a notice entry might raise clears
    /// the list first.
    /// </summary>
    private readonly List<(string Name, object? Payload)> _notices = new();
    /// <summary>
    /// Raised by the counting tasks EnterHall puts in the hall's queue. A test reads it to see
    /// whether a window or step let the queue go on.
    /// </summary>
    private int _advances;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one, including
    /// each row of a theory. The shell comes first because the listeners and models used afterwards
    /// belong to the running game.
    /// </summary>
    public HomeTests()
    {
        _w.InitShell();
        TileBlast.Platform.Ads.TavloController.ResetInstance();
        // The failed window remembers in static state that a loss was booked. Without this reset a
        // loss booked by an earlier test could keep the next one from being announced.
        GameFailedWindow.ResetBooking();
        foreach (var n in new[] { VmConst.Event.NOTICE_GAME_FINISH, VmConst.Event.NOTICE_CROWN_LEVEL_CLEAR, UserInfoModel.NOTICE_TODAY_TIME_CHANGE })
            EventManager.Instance.RegisterListener(n, p => _notices.Add((n, p)), this);
    }

    /// <summary>
    /// Clears the static state while the world still exists and disposes the world last. The claims
    /// on return steps are static too and are dropped here, so the next test's page starts with
    /// none held.
    /// </summary>
    public void Dispose()
    {
        TileBlast.Platform.Ads.TavloController.ResetInstance();
        GameFailedWindow.ResetBooking();
        HallReturnSteps.Reset();
        _w.Dispose();
    }

    /// <summary>
    /// Starts the hall, waits until it is loaded and swaps its own queued tasks for counting ones,
    /// so that each later advance of the queue shows as one more in _advances. Call it before
    /// Player, Strategy or any window.
    /// </summary>
    private HallHomeView EnterHall()
    {
        HallFacade.Instance.Start(null);
        // Loading takes a varying number of frames, so this steps until the eight templates and
        // the five page positions are there instead of waiting a fixed time. The test fails here
        // if they never arrive.
        Assert.True(_w.Net.StepUntil(() => HallFacade.Instance.LoadedTemplates.Count == 8 && HallFacade.Instance.instanceScene?.PagetView?.posList.Count == 5));
        _w.Net.Step(2);
        // The real return sequence would open windows of its own and advance the queue by itself,
        // which would spoil the counts.
        HallFacade.Instance.taskQueue.ClearTodoTask();
        // The first task does nothing and stands as the step in progress; the 20 behind it each
        // add one when the queue reaches them. A test that needs more than 20 advances would need
        // a longer list.
        HallFacade.Instance.AddTask([() => { }, .. Enumerable.Repeat<Action?>(() => _advances++, 20)]);
        HallFacade.Instance.DoNextTask(true);
        // Zeroed after the queue is started, so whatever that start ran is not counted and tests
        // can compare with exact numbers.
        _advances = 0;
        return (HallHomeView)HallFacade.Instance.instanceScene!.HallHomeView!;
    }

    /// <summary>
    /// Read afresh from the current model on each access, so a test sees the live record rather
    /// than a copy taken earlier. Writes through it change the player's state directly, without any
    /// notice.
    /// </summary>
    private static JObject Record => (JObject)UserInfoModel.Current!.data!;
    private static JObject Server => (JObject)Record["server"]!;
    private static GameRunningData Running => ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)!;
    /// <summary>
    /// Converts game time to frames at 60 a second, rounding up so that the time asked for has
    /// fully passed: 2.5 seconds become 150 steps. It moves frames only; a test that replaces the
    /// wall clock advances that separately.
    /// </summary>
    private void Seconds(float s) => _w.Net.Step((int)MathF.Ceiling(s * 60));

    /// <summary>
    /// Writes the player's state straight into the record. The default of one play time makes this
    /// a later attempt at the level; pass 0 for a first attempt. Open windows are not told, so call
    /// it before opening the one under test.
    /// </summary>
    private static void Player(int level, int hearts, int rockets = 0, int playTimes = 1, int coins = 0)
    {
        Server["currentLevel"] = level;
        Server["heart"] = hearts;
        // Ends any unlimited lives, so a test that wants them must set the end time after calling
        // this method.
        Server["infiniteStrengthEndTime"] = 0;
        var items = Server["items"] as JObject ?? new JObject();
        items["4096"] = rockets;
        items["8192"] = 0;
        items["12288"] = 0;
        items["1"] = coins;
        Server["items"] = items;
        Record["difficultyData"] = new JObject { ["playTimes"] = playTimes };
    }

    /// <summary>
    /// Sets the two strategy values that decide the popup's own choice of boosters: guide 1 allows
    /// it and 0 turns it off, while minCount is the least number owned for a booster to be
    /// considered.
    /// </summary>
    private static void Strategy(int guide, int minCount)
    {
        var tree = (JObject)ABStrategyModel.Current!.data!;
        tree["Boosterguide"] = guide;
        tree["Boostercount"] = minCount;
    }

    /// <summary>
    /// Opens the popup directly, past the play button's own checks. Without arguments the popup
    /// works out the booster choice itself; a list of ids stands for a choice carried over from an
    /// earlier popup.
    /// </summary>
    private static HallGameTipWindow OpenPopup(params object?[] args) => ViewFactory.Instance.PopupWindow<HallGameTipWindow>(args)!;

    // ----- the level start popup -----

    [Theory]
    [InlineData(12, 1, 1, 2, 1, false, true, false)] // a later attempt with enough boosters: switched on
    [InlineData(12, 0, 1, 2, 1, false, false, true)] // the first attempt: the booster pulses and stays off
    [InlineData(12, 1, 0, 2, 1, false, false, false)] // the guide switched off: nothing
    [InlineData(12, 1, 1, 1, 2, false, false, false)] // fewer owned than the minimum
    [InlineData(7, 1, 1, 2, 1, false, false, false)] // at the unlock level itself nothing is chosen yet
    [InlineData(5, 1, 1, 2, 1, false, false, false)] // below the unlock level
    [InlineData(12, 0, 1, 2, 1, true, true, false)] // in a side level the first attempt is chosen too
    public void Boosters_are_chosen_pulsed_or_left_by_level_attempt_guide_and_stock(int level, int playTimes, int guide, int owned, int minCount,
        bool side, bool on, bool pulsed)
    {
        EnterHall();
        Player(level, 3, owned, playTimes);
        Strategy(guide, minCount);
        // Must be set before the popup opens, because the choice is made on opening. The flag is
        // global and is switched back at the end of the test.
        MonthActivityHelper.SetInSideLevel(side, 1);
        var popup = OpenPopup();
        Assert.Equal(on, popup.boosterNodes[0].IsOn);
        // A pulsing booster is already scaled below full size when the popup opens, so the scale
        // tells a pulse from a resting cell without stepping a frame. The margin under 1 absorbs
        // rounding.
        Assert.Equal(pulsed, popup.boosterNodes[0].Transform.LocalScale.X < 0.99f);
        MonthActivityHelper.SetInSideLevel(false, 0);
    }

    [Fact]
    public void At_level_7_the_booster_guide_frames_the_row_after_a_pause_and_a_toggle_closes_it_and_goes_on()
    {
        var home = EnterHall();
        Player(7, 3, rockets: 1);
        home.OnClickPlayLevel();
        // The small surplus over the delay puts the check just after the guide opens but before
        // its frame appears, which has a delay of its own. The two asserts that follow depend on
        // that gap.
        Seconds(HallHomeView.GuideDelay + 0.05f);
        var guide = ViewFactory.Instance.GetWindow<HallGuideWindow>()!;
        Assert.Equal(HallGuideWindow.SelectPop, guide.data);
        Assert.False(guide.maskNode!.GameObject.ActiveSelf);
        Assert.False(guide.selectProp!.ActiveSelf);
        Seconds(HallGuideWindow.FrameDelay + 0.05f);
        Assert.True(guide.selectProp.ActiveSelf);
        // The booster row takes the taps; the play button under the darkening does not.
        var popup = ViewFactory.Instance.GetWindow<HallGameTipWindow>()!;
        var cam = popup.GameObject.GetComponentInParent<TileBlast.Engine.UI.Canvas>()!.EventCamera;
        // InHole takes screen points, so node positions are projected through the camera of the
        // popup's own canvas.
        System.Numerics.Vector2 At(Transform t) => TileBlast.Engine.UI.RectTransformUtility.WorldToScreenPoint(cam, t.Position);
        Assert.True(guide.InHole(At(popup.boosterNodes[0].Transform)));
        var play = popup.GetComponentsInChildren<TileBlast.Engine.UI.Button>().First(b => b.GameObject.Name == "btnPlay");
        Assert.False(guide.InHole(At(play.Transform)));
        var before = _advances;
        // Flips the switch whichever way it stood, since any change of the toggle has to close the
        // guide. The queue must then move by exactly one step, or the hall would stall or skip a
        // step.
        popup.boosterNodes[0].IsOn = !popup.boosterNodes[0].IsOn;
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallGuideWindow>());
        Assert.Equal(before + 1, _advances);
    }

    [Fact]
    public void Play_takes_one_life_and_enters_the_level_with_the_chosen_boosters()
    {
        EnterHall();
        Player(12, 3, rockets: 2);
        Strategy(1, 1);
        OpenPopup().OnClickPlayBtn();
        Assert.Equal(2, JsonEx.GetInt(Server, "heart"));
        // Nothing was tapped: the popup chose the rocket itself, because this is a later attempt,
        // the guide is on and two owned meet the minimum of one.
        Assert.Equal([4096], ShownLoading.Data!.listSelectBooster);
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallGameTipWindow>());
    }

    [Fact]
    public void Past_the_last_level_the_hall_says_more_are_coming_and_spends_no_life()
    {
        var home = EnterHall();
        Player(9000, 3);
        // The label does not follow the record by itself here, so the level is passed to it as
        // well.
        home.SetShowLevel(9000);
        Assert.Equal(TileBlast.Framework.Localisation.Word.GetWord(HallHomeView.LevelSoonWord), home.labelLevel!.text);
        home.OnClickPlayLevel();
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallGameTipWindow>());
        Assert.True(ViewFactory.Instance.IsWindowOpen<TileBlast.Hall.Frame.HallTipWindow>());
        // The start popup opened by the return sequence plays nothing either.
        OpenPopup().OnClickPlayBtn();
        Assert.Equal(3, JsonEx.GetInt(Server, "heart"));
        Assert.Null(GameFacade.InstanceScene);
        // No loading data means no level start was requested. Together with the unchanged three
        // lives it shows that play stopped before the life was taken.
        Assert.Null(ShownLoading.Data);

        Player(12, 3);
        home.SetShowLevel(12);
        Assert.NotEqual(TileBlast.Framework.Localisation.Word.GetWord(HallHomeView.LevelSoonWord), home.labelLevel!.text);
    }

    [Fact]
    public void Below_the_unlock_level_play_carries_no_booster_even_from_a_reopen_list()
    {
        EnterHall();
        Player(5, 3, rockets: 2);
        // The list asks for a booster the player owns but has not unlocked at level 5, so the
        // level rule has to win over both the stock and the carried choice.
        var popup = OpenPopup(new List<int> { 4096 });
        popup.OnClickPlayBtn();
        Assert.Empty(ShownLoading.Data!.listSelectBooster);
        // Play closes the popup and may destroy it, so the lock marker is only required while the
        // popup is still alive.
        Assert.True(popup.unlockObjects[0].ActiveSelf || !popup.IsAlive);
    }

    [Fact]
    public void Unlimited_lives_start_a_level_at_zero_lives_and_take_none()
    {
        EnterHall();
        Player(12, 0);
        // The end time is in Unix milliseconds; this puts it one hour ahead. It follows the call
        // to Player, which resets it to zero.
        Server["infiniteStrengthEndTime"] = DeviceClock.UnixMilliseconds + 3_600_000;
        OpenPopup().OnClickPlayBtn();
        Assert.NotNull(ShownLoading.Data);
        Assert.Equal(0, JsonEx.GetInt(Server, "heart"));
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallOutOfLivesWindow>());
    }

    [Fact]
    public void Without_lives_play_opens_the_out_of_lives_window_whose_refill_fills_to_the_cap_and_reopens_the_popup_with_the_choice()
    {
        EnterHall();
        // With 150 coins one refill leaves 50, so the refill is expected to cost 100 whatever
        // number of lives it adds.
        Player(12, 0, rockets: 2, coins: 150);
        Strategy(1, 1);
        OpenPopup().OnClickPlayBtn();
        Assert.Null(ShownLoading.Data);
        var window = ViewFactory.Instance.GetWindow<HallOutOfLivesWindow>()!;
        Assert.True(window.isShown);
        // One layout shows: the rule configuration's coin variant or the other one, never both.
        var hasCoin = LayerConfigModel.Instance!.GetBool("outoflives_hascoin");
        Assert.Equal((hasCoin, !hasCoin), (window.node_hascoin!.ActiveSelf, window.node_nocoin!.ActiveSelf));
        window.OnClickRefillBtn();
        Assert.Equal(HeartHelper.Cap, JsonEx.GetInt(Server, "heart"));
        Assert.Equal(50, PropHelper.GetPropCount(1));
        var reopened = ViewFactory.Instance.GetWindow<HallGameTipWindow>()!;
        Assert.True(reopened.isShown && reopened.boosterNodes[0].IsOn);
    }

    [Fact]
    public void A_timed_free_booster_that_runs_out_while_the_popup_shows_gives_its_cell_back_its_owned_count()
    {
        var wall = new ManualTimeProvider(DateTimeOffset.UtcNow);
        // Installed before the hall starts, so the free booster's end and the popup's countdown
        // are measured on the same clock.
        DeviceClock.Provider = wall;
        EnterHall();
        Player(12, 5, rockets: 2);
        PropHelper.AddFreeItem(VmConst.PROP_ID.ROCKET_FREE, 2, 1);
        var popup = OpenPopup();
        Assert.True(popup.freeNodes[0].ActiveSelf);
        // While it runs the free count's badge stands in the owned count's place, no empty badge beside it.
        GameObject Badge(TileBlast.Engine.UI.Text t) => t.Transform.Parent!.GameObject;
        Assert.Equal((true, false), (Badge(popup.freeBoostersCountLabel[0]).ActiveInHierarchy, Badge(popup.boostersCountLabel[0]).ActiveInHierarchy));
        wall.Advance(TimeSpan.FromSeconds(3));
        // The clock has already passed the booster's end, but the popup only notices while frames
        // run, so it gets a few seconds of them.
        Seconds(2.5f);
        Assert.False(popup.freeNodes[0].ActiveSelf);
        Assert.True(popup.boostersCountLabel[0].GameObject.ActiveSelf);
        Assert.Equal((false, true), (Badge(popup.freeBoostersCountLabel[0]).ActiveInHierarchy, Badge(popup.boostersCountLabel[0]).ActiveInHierarchy));
    }

    /// <summary>
    /// The draw acts as a point on the summed weights: with 1, 1, 1 a draw of 0.5 lands at 1.5 of
    /// 3, in the second band, and with 1, 1, 2 a draw of 0.9 lands at 3.6 of 4, in the third.
    /// All-zero weights and a draw of exactly 1 fit no band and fall back to the first id.
    /// </summary>
    public static IEnumerable<object[]> Draws()
    {
        // weights, uniform draw, moves first, expected drawn id
        yield return [new[] { 0, 0, 0 }, 0.5f, false, 4096];
        yield return [new[] { 1, 1, 1 }, 1f, false, 4096];
        yield return [new[] { 1, 1, 1 }, 0.5f, false, 8192];
        yield return [new[] { 1, 1, 2 }, 0.9f, true, 12288];
    }

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_start_ad_draws_one_booster_by_weight_and_orders_the_steps_by_moves_first(int[] weights, float u, bool movesFirst, int drawn)
    {
        EnterHall();
        var popup = OpenPopup();
        popup.moveFirst = movesFirst;
        var list = new JArray(HallGameTipWindow.propIds.Select((id, i) => new JObject { ["id"] = id, ["weight"] = weights[i], ["count"] = i + 1 }));
        popup.GetPropRewards(list, u);
        // With moves first, step 1 is taken, so the drawn booster is given at step 2 and the other
        // two at step 3. Otherwise they come at steps 1 and 2.
        var drawnStep = movesFirst ? 2 : 1;
        Assert.Equal([drawn], popup.AdRewardAll[drawnStep].Keys);
        // Sorting the keys makes the comparison independent of the table's order; it relies on
        // propIds being in ascending order.
        Assert.Equal(HallGameTipWindow.propIds.Where(id => id != drawn), popup.AdRewardAll[drawnStep + 1].Keys.Order());
    }

    [Fact]
    public void A_start_ad_without_a_reward_list_logs_and_gives_an_empty_table()
    {
        EnterHall();
        ((JObject)LayerConfigModel.Instance!.data!)["StartGameAd_reward"] = new JObject { ["movesFirst"] = false };
        var popup = OpenPopup();
        Assert.Empty(popup.GetMainAdReward());
        Assert.Contains(_w.LogLines, l => l.Text.Contains("StartGameAd-------GetAdReward: No reward", StringComparison.Ordinal));
    }

    // ----- the out-of-lives window -----

    [Fact]
    public void A_multi_life_ad_in_a_level_flies_each_life_runs_success_once_and_ignores_close_meanwhile()
    {
        EnterHall();
        Player(12, 1);
        // The window behaves differently inside a level, where it answers the caller through
        // Success or Fail. The flag is set before the window opens and cleared at the end.
        Running.isGaming = true;
        int success = 0, fail = 0;
        var window = ViewFactory.Instance.PopupWindow<HallOutOfLivesWindow>(new CallbackData { Success = () => success++, Fail = () => fail++ })!;
        var n = HallOutOfLivesWindow.AdLives();
        window.OnPlayAdSuccess();
        // Long enough for the flights to have begun but not ended, so the close and return taps
        // arrive while lives are still being handed out.
        Seconds(0.3f);
        window.OnClickCloseBtn();
        window.OnClickReturnBtn();
        Assert.True(window.isShown);
        Assert.Equal(0, fail);
        // The lives leave one spacing apart, so the wait grows with their number; the extra 3
        // seconds cover the last flight and the closing of the window.
        Seconds(n * HallOutOfLivesWindow.FlightSpacing + 3f);
        Assert.Equal(1, success);
        Assert.Equal(0, fail);
        Assert.Equal(1 + n, JsonEx.GetInt(Server, "heart"));
        Assert.False(window.IsAlive && window.isShown);
        Running.isGaming = false;
    }

    [Fact]
    public void Refill_below_a_configured_cap_of_ten_fills_instead_of_calling_five_lives_full()
    {
        EnterHall();
        // Five lives lie below the cap of ten, and 100 coins pay for exactly one refill.
        Player(12, 5, coins: 100);
        var window = ViewFactory.Instance.PopupWindow<HallOutOfLivesWindow>()!;
        window.OnClickRefillBtn();
        Assert.Equal(10, HeartHelper.Cap);
        Assert.Equal(10, JsonEx.GetInt(Server, "heart"));
    }

    [Fact]
    public void An_inbox_life_in_a_level_removes_the_entry_adds_a_life_and_answers_success()
    {
        EnterHall();
        Player(12, 0);
        Server["lives_list"] = new JArray(new JObject { ["type"] = "help", ["from_user_info"] = new JObject { ["name"] = "Mia" } });
        Running.isGaming = true;
        var success = 0;
        ViewFactory.Instance.PopupWindow<HallOutOfLivesWindow>(new CallbackData { Success = () => success++ })!.OnClickFreeLivesBtn();
        // Success was answered once, the life went from 0 to 1 and the used entry left the list.
        // All three are checked together because an entry that stayed could be spent again.
        Assert.Equal((1, 1, 0), (success, JsonEx.GetInt(Server, "heart"), ((JArray)Server["lives_list"]!).Count));
        Running.isGaming = false;
    }

    [Fact]
    public void The_inbox_button_in_the_hall_opens_the_lives_inbox_for_this_window_and_answers_the_caller_neither_way()
    {
        EnterHall();
        Player(12, 0);
        Server["lives_list"] = new JArray(new JObject { ["type"] = "help", ["from_user_info"] = new JObject { ["name"] = "Mia" } });
        int success = 0, fail = 0;
        ViewFactory.Instance.PopupWindow<HallOutOfLivesWindow>(new CallbackData { Success = () => success++, Fail = () => fail++ })!.OnClickFreeLivesBtn();
        Assert.False(ViewFactory.Instance.IsWindowOpen<HallOutOfLivesWindow>());
        var inbox = ViewFactory.Instance.GetWindow<HallLivesWindow>()!;
        Assert.Equal(VmConst.LiveWindowFrom.AddLiveWindow, inbox._from);
        // In the hall the button only leads on to the inbox: no callback has run, no life was
        // added and the entry is still waiting to be collected there.
        Assert.Equal((0, 0, 1), (success + fail, JsonEx.GetInt(Server, "heart"), ((JArray)Server["lives_list"]!).Count));

        // Opened from here, asking for lives leads to the team page.
        var pages = HallFacade.Instance.instanceScene!.PagetView!;
        inbox.OnClickAskLivesBtn();
        Assert.Equal(HallLivesWindow.TeamPage, pages.currentPageIndex);
    }

    // ----- the home page -----

    [Fact]
    public void After_a_win_the_label_shows_the_won_level_until_the_level_step_raises_the_next_one_and_the_queue_goes_on()
    {
        var home = EnterHall();
        // The record already holds the next level while the last game and the last hall state
        // still say 8. That mismatch is what makes the label show the won level first.
        Server["currentLevel"] = 9;
        Running.lastGameData = new LastGameData(8, 3, true);
        Running.lastHallData = new LastHallData { level = 8 };
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_BACK_TO_HALL, Running);
        Assert.Contains("8", home.labelLevel!.text, StringComparison.Ordinal);
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_PLAY_LEVEL);
        Assert.Contains("8", home.labelLevel.text, StringComparison.Ordinal);
        // The label was still 8 right after the notice, since the number changes during the step's
        // animation. Only after its full length is 9 shown and the queue advanced once.
        Seconds(HallHomeView.PlayLevelSeconds + 0.2f);
        Assert.Contains("9", home.labelLevel.text, StringComparison.Ordinal);
        Assert.Equal(1, _advances);
    }

    /// <summary>
    /// Level 12 with an empty list opens the popup; level 15 is on the list and does not.
    /// </summary>
    [Theory]
    [InlineData(12, false, true)]
    [InlineData(15, true, false)]
    public void The_automatic_start_popup_skips_listed_levels_and_advances_instead(int level, bool listed, bool opens)
    {
        EnterHall();
        Player(level, 3);
        ((JObject)LayerConfigModel.Instance!.data!)["StartPopAutoShowLevel"] = new JObject { ["start_window_level"] = listed ? new JArray(level) : new JArray() };
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_AUTO_SHOW_START_WINDOW);
        Assert.Equal(opens, ViewFactory.Instance.IsWindowOpen<HallGameTipWindow>());
    }

    [Theory]
    [InlineData(VmConst.Event.NOTICE_SURPRISED_BOX_REWARD_ANI, null)]
    [InlineData(VmConst.Event.NOTICE_SHOW_RETURN_GIFT_WINDOW, "no_such_source")]
    [InlineData(VmConst.Event.NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW, null)]
    [InlineData(VmConst.Event.NOTICE_SHOW_GUIDE, "")]
    public void A_step_with_nothing_to_show_advances_the_queue_at_once(string step, string? sn)
    {
        EnterHall();
        // Each row exercises one step, but the record is emptied for all of them: a return gift
        // with an unknown or missing source, no customer service gift and no surprise box
        // settings.
        Record["returningGift"] = new JObject { ["id"] = "1", ["sn"] = sn, ["reward"] = false };
        Record.Remove("customerServiceGift");
        AdsConfigModel.Current?.Tree?.Remove("SurprisedBox");
        EventManager.Instance.DispatchNotice(step, step == VmConst.Event.NOTICE_SHOW_GUIDE ? "" : null);
        // Checked without stepping a frame, so the step has to pass the queue on within the notice
        // itself.
        Assert.Equal(1, _advances);
    }

    [Fact]
    public void The_page_claims_its_steps_while_it_lives_and_releases_them_when_destroyed()
    {
        var home = EnterHall();
        // The two chest buttons of the page answer the star flight and the level chest; the hunt and the daily
        // collect buttons answer their own steps.
        string[] pageSteps =
        [
            .. HallHomeView.OwnedSteps, .. HallRewardSteps.Steps, VmConst.Event.NOTICE_PLAY_STAR, VmConst.Event.NOTICE_PLAY_LEVEL_CHEST,
            VmConst.Event.NOTICE_PLAY_DAILY_COLLECT, VmConst.Event.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, VmConst.Event.NOTICE_PLAY_HUNT_ACTIVITY,
        ];
        Assert.All(pageSteps, s => Assert.True(HallReturnSteps.IsClaimed(s)));
        // The claims must be gone as soon as the page is destroyed. A step still claimed by a dead
        // page would have nobody to advance the queue.
        GameObject.Destroy(home.GameObject);
        Assert.All(pageSteps, s => Assert.False(HallReturnSteps.IsClaimed(s)));
    }

    [Theory]
    [InlineData(-1, 1)] // the next day
    [InlineData(7, 0)]  // back at the real date after a start a week ahead: that day starts nothing until it comes
    [InlineData(0, 0)]
    public void A_new_local_day_is_announced_once_and_only_forward(int storedDayFromToday, int announced)
    {
        var home = EnterHall();
        var stored = GlobalFunc.CurrentLocalDays() + storedDayFromToday;
        Record["todayTime"] = stored;
        _notices.Clear();
        // Called twice on purpose: the first call may announce the day and store it, and the
        // second must then find nothing new.
        home.OnBackToHall(null);
        home.OnBackToHall(null);
        Assert.Equal(announced, _notices.Count(n => n.Name == UserInfoModel.NOTICE_TODAY_TIME_CHANGE));
        // The stored day never moves back: yesterday becomes today, while a day seven ahead stays
        // until the calendar reaches it.
        Assert.Equal(Math.Max(stored, GlobalFunc.CurrentLocalDays()), (int)Record["todayTime"]!);
    }

    // ----- the level-failed window -----

    private static void CrownAd(int crown, bool listed, int used = 0)
    {
        ((JObject)Record["game"]!)["crownData"] = new JObject { ["level"] = crown };
        ((JObject)LayerConfigModel.Instance!.data!)["crown_ad_config"] = new JObject
        {
            ["switch"] = true, ["start_level"] = 5, ["popup_count"] = 2, ["user_popup_count"] = used,
            ["popup_type"] = listed ? new JArray(1, 2, 3) : new JArray(1, 2),
        };
    }

    /// <summary>
    /// The offer needs a crown level that is on the list and fewer offers used than the two
    /// allowed. Level 3 fails against a list of 1 and 2, two used offers reach the limit, and level
    /// 0 means there is no crown to lose.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0, true)]
    [InlineData(3, false, 0, false)]
    [InlineData(2, true, 2, false)]
    [InlineData(0, true, 0, false)]
    public void The_crown_offer_follows_its_rule_and_exit_goes_through_the_lose_crown_window_while_it_holds(int crown, bool listed, int used, bool atStake)
    {
        EnterHall();
        Player(12, 3);
        CrownAd(crown, listed, used);
        var failed = ViewFactory.Instance.PopupWindow<GameFailedWindow>()!;
        Assert.Equal(atStake, failed.medalObj!.ActiveSelf);
        // The crown is cleared on opening only when no offer can be made. While the offer holds,
        // the notice has to wait, as the player may still save the crown.
        Assert.Equal(!GameFailedWindow.CanCrownAd(), _notices.Any(n => n.Name == VmConst.Event.NOTICE_CROWN_LEVEL_CLEAR));
        failed.OnClickExitBtn();
        Assert.Equal(atStake, ViewFactory.Instance.IsWindowOpen<LoseMedalWindow>());
    }

    [Fact]
    public void Reopening_the_failed_window_books_the_loss_once_and_a_watched_crown_ad_is_counted_once()
    {
        EnterHall();
        Player(12, 3);
        CrownAd(2, true);
        // The first opening books the loss. Closing and opening again repeats the path of a player
        // who returns from another window to the same failed game.
        ViewFactory.Instance.PopupWindow<GameFailedWindow>()!.Close();
        Running.isWatchCrownAd = true;
        Running.isAddUserPupopCount = true;
        var failed = ViewFactory.Instance.PopupWindow<GameFailedWindow>()!;
        Assert.Single(_notices, n => n.Name == VmConst.Event.NOTICE_GAME_FINISH);
        Assert.False(Running.lastGameData.winFlag);
        Assert.True(failed.protectMedalObj!.ActiveSelf);
        failed.OnClickExitBtn();
        // The count goes from 0 to 1 on exit, and the watched flag is cleared with it so that the
        // same ad is not counted again.
        Assert.Equal(1, LayerConfigModel.Instance!.GetInt("crown_ad_config", "user_popup_count"));
        Assert.False(Running.isWatchCrownAd);
    }

    [Fact]
    public void Retry_with_unlimited_lives_takes_none_and_at_zero_lives_opens_the_out_of_lives_window()
    {
        EnterHall();
        Player(12, 0);
        // Crown level 0 rules out the crown offer, so retry depends on the lives alone.
        CrownAd(0, true);
        Server["infiniteStrengthEndTime"] = DeviceClock.UnixMilliseconds + 3_600_000;
        ViewFactory.Instance.PopupWindow<GameFailedWindow>()!.OnClickPlayBtn();
        Assert.NotNull(ShownLoading.Data);
        Assert.Equal(0, JsonEx.GetInt(Server, "heart"));
        // Unlimited time is ended between the two retries. The same zero lives that started a
        // level a moment ago now lead to the out-of-lives window.
        Server["infiniteStrengthEndTime"] = 0;
        ViewFactory.Instance.PopupWindow<GameFailedWindow>()!.OnClickPlayBtn();
        Assert.True(ViewFactory.Instance.IsWindowOpen<HallOutOfLivesWindow>());
    }
}
