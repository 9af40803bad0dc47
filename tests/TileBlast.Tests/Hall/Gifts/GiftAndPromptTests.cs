/*
 * Drives the hall's gift window, rating, complaint and update prompts, survey and reward card in a
 * test world. Most window tests enter the hall, put counting tasks into its queue with Probe, open
 * a window by its notice or directly, and press its buttons. They then read the stored record, the
 * requests caught by ServerRoad and the _advanced counter, which tells how often the window let
 * the queue go on. Probe has to run after EnterHall and before the window closes, or the advance
 * goes uncounted.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Chests;
using TileBlast.Hall.Gifts;
using TileBlast.Hall.Home;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Startup;
using TileBlast.Tests.Hall.Return;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;
using From = TileBlast.Framework.VmConst.PROP_FROM;

namespace TileBlast.Tests.Hall.Gifts;

/// <summary>The gift window, the rating, complaint and update prompts and the survey, in the hall as the game enters it.</summary>
[Collection("World")]
public sealed class GiftAndPromptTests : IDisposable
{
    private readonly HallReturnWorld _w = new();
    /// <summary>
    /// Notices in the order they were heard, with their payloads, so that a test can check both the
    /// sequence and the value sent.
    /// </summary>
    private readonly List<(string Name, object? Payload)> _heard = new();
    private int _advanced;

    public GiftAndPromptTests()
    {
        // A fixed seed makes the random draws repeat from run to run.
        GameRandom.InitState(5);
        // The loop variable is new for each pass, so each listener records its own notice name.
        foreach (var n in new[] { Ev.NOTICE_GET_GOLD_POS_CALLBACK, Ev.NOTICE_GET_HEART_POS, Ev.NOTICE_ACTIVITY_INFO_CHANGE })
            EventManager.Instance.RegisterListener(n, p => _heard.Add((n, p)), this);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// One reward of a chest slot; seconds above 0 make it a timed one.
    /// </summary>
    private static JObject E(int id, int count, int seconds = 0) => new() { ["id"] = id, ["count"] = count, ["seconds"] = seconds, ["weight"] = 1 };

    /// <summary>
    /// Every slot gets a single candidate, so the draw has one possible result and the test knows
    /// the reward beforehand. The chest is stored under the enum member's name, and the call
    /// replaces the whole stored chest table.
    /// </summary>
    private static void Chest(From kind, params JObject[] slots) =>
        PlayerPrefs.SetString(ChestHelper.DataKey, new JObject { [kind.ToString()] = new JArray(slots.Select(s => new JObject { ["99999"] = new JArray(s) })) }.ToString());

    private HallHomeView Home => _w.Scene!.HallHomeView!.GetComponent<HallHomeView>()!;

    /// <summary>A task behind the current one: it counts each time the hall queue goes on.</summary>
    private void Probe()
    {
        // A probe task counts but does not ask for the next one, so the counter rises by one per
        // advance. Five are more than the tests use, so a window that wrongly advances twice shows
        // up as 2 instead of finding an empty queue.
        for (var i = 0; i < 5; i++) HallFacade.Instance.AddTask(() => _advanced++);
    }

    /// <summary>
    /// A window that exists but is closed counts as not shown and gives null.
    /// </summary>
    private static T? Shown<T>() where T : BaseWindow => ViewFactory.Instance.GetWindow<T>() is { isShown: true } w ? w : null;

    /// <summary>
    /// Enum.Parse throws on an unknown name, so a misspelt event fails the test instead of counting
    /// as 0.
    /// </summary>
    private int Bi(string eventName) => _w.BiLogs.Count(b => b.Id == (int)Enum.Parse<TileBlast.Player.Catalogue.BiEventHall>("BI_" + eventName));

    // ----- the gift window -----

    [Fact]
    public void A_customer_service_gift_is_granted_once_and_its_claim_flag_stays_until_the_server_confirms()
    {
        using var road = new ServerRoad(() => _w.Step());
        _w.EnterHall();
        // The config maps prop ids, as text, to counts: 2 of prop 3 and 500 of prop 1.
        _w.Record.Tree!["customerServiceGift"] = new JObject { ["id"] = "g7", ["config"] = new JObject { ["3"] = 2, ["1"] = 500 }, ["reward"] = false };
        var (coins, hammers) = (PropHelper.GetPropCount(1), PropHelper.GetPropCount(3));
        Probe();
        EventManager.Instance.DispatchNotice(Ev.NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW);
        var window = Shown<HallRewardWindow>()!;
        Assert.NotNull(window);
        Assert.Equal([(3, 2), (1, 500)], window.props.Select(p => (p.propId, p.count)));
        // Counts active cells, since the list may hold more cells than the gift has props.
        Assert.Equal(2, window.propList.Count(c => c.GameObject.ActiveSelf));
        Assert.True(window.titleCS!.ActiveSelf && !window.titleReturn!.ActiveSelf);

        window.OnClickBtn();
        // The second press comes before a frame has passed. It must neither pay again nor move the
        // queue on again.
        window.OnClickBtn();
        _w.Step(2);
        Assert.Equal((coins + 500, hammers + 2), (PropHelper.GetPropCount(1), PropHelper.GetPropCount(3)));
        // Coins send their own notice. The heart notice must be absent, since the gift holds no
        // lives.
        Assert.Equal([Ev.NOTICE_GET_GOLD_POS_CALLBACK], _heard.Where(h => h.Name != Ev.NOTICE_ACTIVITY_INFO_CHANGE).Select(h => h.Name));
        var gift = (JObject)_w.Record.Tree!["customerServiceGift"]!;
        // The contents are removed at the claim while the flag stays true: the gift is paid, but
        // the server has not yet confirmed it.
        Assert.Equal(JTokenType.Null, gift["config"]!.Type);
        Assert.True(gift.Value<bool>("reward"));
        Assert.Equal(1, _advanced);
        Assert.Null(Shown<HallRewardWindow>());
        // The id goes back as it was stored (a text); a refusal keeps the flag, the success clears it.
        Assert.Equal("""{"id":"g7"}""", Assert.Single(road.Requests, r => r.Key == HallRewardWindow.ConfirmKey).Params!.ToString(Newtonsoft.Json.Formatting.None));
        road.Reply(HallRewardWindow.ConfirmKey, new JObject { ["code"] = 1 });
        Assert.True(gift.Value<bool>("reward"));
        // Cleared so that the next Single counts the repeated confirmation alone.
        road.Requests.Clear();
        // The next visit repeats the confirmation without the window and goes on at once.
        EventManager.Instance.DispatchNotice(Ev.NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW);
        Assert.Null(Shown<HallRewardWindow>());
        Assert.Equal(2, _advanced);
        Assert.Single(road.Requests, r => r.Key == HallRewardWindow.ConfirmKey);
        road.Reply(HallRewardWindow.ConfirmKey, new JObject { ["code"] = 0 });
        Assert.False(gift.Value<bool>("reward"));
        // The repeated confirmation paid nothing more.
        Assert.Equal(coins + 500, PropHelper.GetPropCount(1));
    }

    [Fact]
    public void A_returning_gift_grants_the_chest_it_shows_with_timed_boosters_for_their_seconds()
    {
        using var road = new ServerRoad(() => _w.Step());
        // Three slots: a booster for 900 seconds, unlimited lives for 1800 seconds and 40 coins.
        Chest(From.returning_gift_2, E(14, 1, 900), E(7, 1, 1800), E(1, 40));
        _w.EnterHall();
        // The sn names the chest to grant; the window's type is the enum member of the same name.
        _w.Record.Tree!["returningGift"] = new JObject { ["id"] = "12", ["sn"] = "returning_gift_2", ["reward"] = false };
        Probe();
        EventManager.Instance.DispatchNotice(Ev.NOTICE_SHOW_RETURN_GIFT_WINDOW);
        var window = Shown<HallRewardWindow>()!;
        Assert.Equal(From.returning_gift_2, window.type);
        Assert.True(window.titleReturn!.ActiveSelf && !window.titleCS!.ActiveSelf);
        var cell = window.propList[0].GetComponentsInChildren<TileBlast.Engine.UI.Text>().Select(t => t.text).ToList();
        Assert.Contains(TileBlast.Hall.Rewards.RewardIcon.AmountText(14, 1, 900), cell);
        // Taken before the claim, so that the check below measures the two added entries and not
        // the total.
        var coinDetails = Bi("LIVE_COIN_DETAIL");
        Assert.Equal(0, PropHelper.GetRecentFreeItemEndTime(14));
        window.OnClickBtn();
        _w.Step(2);
        // Coins and the booster are logged, the unlimited lives are not; the booster's free time is its 900 seconds.
        Assert.Equal(coinDetails + 2, Bi("LIVE_COIN_DETAIL"));
        // The end time is an instant in milliseconds. The lower bound leaves ten seconds for time
        // that passes between the claim and this read.
        Assert.InRange(PropHelper.GetRecentFreeItemEndTime(14) - DeviceClock.UnixMilliseconds, 890_000, 900_000);
        Assert.Contains(_w.BiLogs, b => b.Json is { } j && j.Contains("returnback_package_14", StringComparison.Ordinal));
        var gift = (JObject)_w.Record.Tree!["returningGift"]!;
        // As with the other gift, the content is emptied at once and the flag waits for the
        // server's answer.
        Assert.Equal(("", true), (gift.Value<string>("sn"), gift.Value<bool>("reward")));
        Assert.Equal("""{"id":"12"}""", Assert.Single(road.Requests, r => r.Key == HallRewardWindow.ConfirmKey).Params!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(1, _advanced);
    }

    /// <summary>
    /// Opened without data the window has no props, but its button must still advance the queue, or
    /// the hall would stop at this step.
    /// </summary>
    [Fact]
    public void The_gift_window_without_a_gift_still_lets_the_queue_go_on()
    {
        _w.EnterHall();
        Probe();
        var window = ViewFactory.Instance.PopupWindow<HallRewardWindow>()!;
        Assert.Empty(window.props);
        window.OnClickBtn();
        Assert.Equal(1, _advanced);
    }

    // ----- the rating prompt and the complaint form -----

    private void ClaimLevelChest(int level)
    {
        // Claims a level chest from start to end, because the rating prompt is decided after the
        // claim. The current level and the chest's level are set to the same value before the
        // window opens.
        Chest(From.LEVEL_CHEST, E(1, 10));
        _w.Server["currentLevel"] = level;
        _w.Server["hallBoxData"]!["level"] = level;
        var window = ViewFactory.Instance.PopupWindow<OpenChestWindow>(From.LEVEL_CHEST)!;
        window.OpenChestAni();
        // The opening animation has to run before the claim button is pressed, and the second wait
        // lets the window close.
        _w.Seconds(1.2f);
        window.OnClickClaimWordBtn();
        _w.Seconds(1.5f);
        Assert.False(window.isShown);
    }

    /// <summary>
    /// The stored rating state: openNum counts the prompts shown, state says that the player is
    /// done with them.
    /// </summary>
    private JObject Rate => (JObject)_w.Record.Tree!["game"]!["guideRate"]!;

    /// <summary>
    /// The levels run through one world, so openNum carries over. Level 20 makes it 1, level 39 is
    /// too early for the second prompt, 40 makes it 2, and at 80 no third one comes.
    /// </summary>
    [Fact]
    public void The_rating_prompt_follows_a_level_chest_from_level_20_and_again_from_40_and_never_after()
    {
        _w.EnterHall();
        _w.Rules.Tree!["rate_open"] = 1;
        foreach (var (level, shown, opened) in new[] { (19, false, 0), (20, true, 1), (39, false, 1), (40, true, 2), (80, false, 2) })
        {
            ClaimLevelChest(level);
            var prompt = Shown<HallGuideRateWindow>();
            Assert.True(shown == (prompt is not null), $"level {level}");
            Assert.Equal(opened, Rate.Value<int>("openNum"));
            prompt?.Close();
            _w.Step(30);
        }
        // Closing the prompt does not set the state. It was the count of 2 that stopped the prompt
        // at level 80.
        Assert.False(Rate.Value<bool>("state"));
    }

    /// <summary>
    /// Only the value 1 turns the prompt on, so 2 is off like 0. In the third case the switch is
    /// on, but the stored state already ends it. Level 30 is past the first threshold of 20, so the
    /// level is not what holds the prompt back.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void No_prompt_while_rating_is_off_or_done(int rateOpen, bool rated)
    {
        _w.EnterHall();
        _w.Rules.Tree!["rate_open"] = rateOpen;
        Rate["state"] = rated;
        ClaimLevelChest(30);
        Assert.Null(Shown<HallGuideRateWindow>());
        Assert.Equal(0, Rate.Value<int>("openNum"));
    }

    [Fact]
    public void Rating_opens_the_store_page_of_the_package_and_ends_the_prompts()
    {
        _w.EnterHall();
        // Open shows the prompt directly, without a chest claim or the rule switch being set here.
        Assert.True(HallGuideRateWindow.Open());
        var prompt = Shown<HallGuideRateWindow>()!;
        Assert.Equal(TileBlast.Framework.Localisation.Word.GetWord("Rate_stn"), prompt.label!.text);
        Assert.NotEmpty(prompt.label.text);
        prompt.OnClickRateBtn();
        Assert.True(Rate.Value<bool>("state"));
        // The address opened is the store page followed by the package's id, read from the log.
        Assert.Contains(_w.LogLines, l => l.Text == "OpenURL " + StorePage.Address + TileBlast.Protocol.Native.AndroidSDKClass.UniqueID);
        Assert.Null(Shown<HallGuideRateWindow>());
        Assert.Equal(1, Bi("HALL_RATE_CLICK"));
    }

    /// <summary>
    /// The second text keeps its markup and its trailing space: it must reach the server exactly as
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("too many <b>rocks</b> ", true)]
    public void The_complaint_is_sent_only_with_text_and_always_ends_the_prompts(string text, bool sent)
    {
        using var road = new ServerRoad(() => _w.Step());
        _w.EnterHall();
        HallGuideRateWindow.Open();
        Shown<HallGuideRateWindow>()!.OnClickComplainBtn();
        Assert.Null(Shown<HallGuideRateWindow>());
        var form = Shown<HallGuideComplainWindow>()!;
        form.txtContent!.text = text;
        // Drops what was sent while the hall was entered, so the submit's requests stand alone.
        road.Requests.Clear();
        form.OnSubmitBtn();
        // Submitting an empty form sends nothing, yet it ends the prompts just as a sent one does.
        Assert.True(Rate.Value<bool>("state"));
        Assert.Null(Shown<HallGuideComplainWindow>());
        var reviews = road.Requests.Where(r => r.Key == HallGuideComplainWindow.ReviewKey).ToList();
        Assert.Equal(sent ? 1 : 0, reviews.Count);
        if (sent) Assert.Equal(text, reviews[0].Params!.Value<string>("content"));
    }

    // ----- the update prompt -----

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_update_prompt_lets_the_queue_go_on_whichever_way_it_closes(bool logged, bool update)
    {
        using var road = new ServerRoad(() => _w.Step());
        _w.EnterHall();
        Probe();
        // Opened with true, the window logs its showing. The way through the master match logs
        // none.
        if (logged) ViewFactory.Instance.PopupWindow<ForceUpdateWindow>(true);
        else
        {
            // The master match past level 1200 with no state it handles asks for the update.
            _w.Server["currentLevel"] = 1300;
            Assert.False(MasterMatchHelper.CheckCanPlayLevel());
        }
        var prompt = Shown<ForceUpdateWindow>()!;
        Assert.NotNull(prompt);
        Assert.Equal(logged ? 1 : 0, Bi("HALL_UPDATEWINDOW_SHOW"));
        if (update) prompt.OnClickUpdateBtn();
        else prompt.OnClickCloseBtn();
        Assert.Null(Shown<ForceUpdateWindow>());
        Assert.Equal(1, _advanced);
        // The click event belongs to the close button: closing logs one, updating logs none and
        // opens the store page instead.
        Assert.Equal(update ? 0 : 1, Bi("HALL_UPDATEWINDOW_CLICK"));
        Assert.Equal(update ? 1 : 0, _w.LogLines.Count(l => l.Text == "OpenURL " + StorePage.Address + TileBlast.Protocol.Native.AndroidSDKClass.UniqueID));
    }

    // ----- the survey -----

    [Theory]
    [InlineData(34, "true", false)]
    [InlineData(35, "TRUE", true)]
    [InlineData(100, "True", true)]
    [InlineData(101, "true", false)]
    [InlineData(50, "yes", false)]
    [InlineData(50, "false", false)]
    public void The_survey_button_shows_for_levels_35_to_100_while_the_switch_is_on(int level, string stored, bool visible)
    {
        // The switch and the level are set before the hall is entered, as the button is checked
        // right after. The cases take both sides of each limit, 34 and 35, 100 and 101, and show
        // that the stored text is compared without regard to case, while "yes" is not on.
        PlayerPrefs.SetString(Quiz.SwitchKey, stored);
        _w.Server["currentLevel"] = level;
        _w.EnterHall();
        Assert.Equal(visible, Home.QuizBtn!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Brings the survey from its hall step to the waiting question window and checks on the way
    /// that the queue stays put. The caller supplies the questions through road.Reply.
    /// </summary>
    private HallQuizAnswerWindow StartSurveyFromTheStep(ServerRoad road)
    {
        PlayerPrefs.SetString(Quiz.SwitchKey, "true");
        // A mark left in the preferences would make the step pass without opening the start
        // window.
        PlayerPrefs.DeleteKey(Quiz.ShownKey);
        _w.Server["currentLevel"] = 35;
        _w.EnterHall();
        Probe();
        EventManager.Instance.DispatchNotice(Ev.NOTICE_SHOW_WINDOW_QUIZ_AVTIVITY);
        // The mark is stored as soon as the start window shows, so a survey that is left early
        // still counts as shown.
        Assert.Equal("open", PlayerPrefs.GetString(Quiz.ShownKey));
        Shown<HallQuizStartWindow>()!.OnContinueBtn();
        Assert.Null(Shown<HallQuizStartWindow>());
        // Going from the start window to the questions is not an end of the step, so the queue
        // must not move yet.
        Assert.Equal(0, _advanced);
        var answer = Shown<HallQuizAnswerWindow>()!;
        Assert.Single(road.Requests, r => r.Key == HallQuizAnswerWindow.GetKey);
        return answer;
    }

    /// <summary>
    /// The cast to object makes each question an element of the array; no questions give an empty
    /// list.
    /// </summary>
    private static JObject Questions(params JObject[] list) => new() { ["code"] = 0, ["question_list"] = new JArray(list.Cast<object>().ToArray()) };

    [Fact]
    public void The_survey_sends_every_answer_together_pays_on_closing_and_lets_the_queue_go_on_once()
    {
        using var road = new ServerRoad(() => _w.Step());
        var answer = StartSurveyFromTheStep(road);
        road.Reply(HallQuizAnswerWindow.GetKey, Questions(
            new JObject { ["type"] = 1, ["title"] = "Best <i>part</i>?", ["content"] = new JArray("A", "B", "C") },
            new JObject { ["type"] = 2, ["title"] = "Anything else?" }));
        Assert.Equal(3, answer.Rows.Count);
        Assert.Equal("1/2", answer.number!.text);
        // The server's texts are shown as plain text, not as markup.
        Assert.Equal("1." + TileBlast.Engine.Fonts.RichText.Escape("Best <i>part</i>?"), answer.title!.text);
        // Makes sure that Escape changes the text at all, since the check above would also pass if
        // it did nothing.
        Assert.NotEqual("1.Best <i>part</i>?", answer.title.text);
        Assert.True(answer.scrollNode!.GameObject.ActiveSelf && !answer.edit!.ActiveSelf);
        // Nothing ticked: the page stays.
        answer.OnClickContinue();
        // A choice page without a tick holds the player at index 0.
        Assert.Equal(0, answer.index);
        // A single choice keeps one tick.
        answer.Rows[0].toggle!.IsOn = true;
        answer.Rows[1].toggle!.IsOn = true;
        Assert.False(answer.Rows[0].toggle!.IsOn);
        answer.OnClickContinue();
        Assert.Equal("2/2", answer.number.text);
        Assert.True(answer.edit.ActiveSelf && !answer.scrollNode.GameObject.ActiveSelf);
        answer.input!.text = "ok";
        road.Requests.Clear();
        answer.OnClickContinue();

        var sent = Assert.Single(road.Requests, r => r.Key == HallQuizAnswerWindow.SubmitKey).Params!.Value<string>("result");
        // Answers are keyed by question number from 1. A choice gives a list holding the list of
        // ticked texts, here B, and free text gives a list with the text itself.
        Assert.Equal("""{"1":[["B"]],"2":["ok"]}""", sent);
        // A refusal keeps the window; its continue sends the same answers again.
        road.Reply(HallQuizAnswerWindow.SubmitKey, new JObject { ["code"] = 4 });
        Assert.NotNull(Shown<HallQuizAnswerWindow>());
        road.Requests.Clear();
        answer.OnClickContinue();
        Assert.Equal(sent, Assert.Single(road.Requests, r => r.Key == HallQuizAnswerWindow.SubmitKey).Params!.Value<string>("result"));
        road.Reply(HallQuizAnswerWindow.SubmitKey, new JObject { ["code"] = 0 });
        Assert.Null(Shown<HallQuizAnswerWindow>());
        // Neither the refusal nor the accepted answers move the queue; that happens when the
        // closing window is closed.
        Assert.Equal(0, _advanced);

        var coins = PropHelper.GetPropCount(1);
        Shown<HallQuizFinish>()!.Close();
        _w.Step(2);
        // The reward of 100 coins is paid on closing, not when the answers are accepted.
        Assert.Equal(coins + 100, PropHelper.GetPropCount(1));
        // Turning the switch off is what hides the survey button, once the activity notice with
        // false has gone out.
        Assert.Equal("false", PlayerPrefs.GetString(Quiz.SwitchKey));
        Assert.Contains(_heard, h => h.Name == Ev.NOTICE_ACTIVITY_INFO_CHANGE && h.Payload is false);
        Assert.False(Home.QuizBtn!.GameObject.ActiveSelf);
        Assert.Equal(1, _advanced);
        // Shown once: the next step goes on at once, even with the switch on again.
        PlayerPrefs.SetString(Quiz.SwitchKey, "true");
        EventManager.Instance.DispatchNotice(Ev.NOTICE_SHOW_WINDOW_QUIZ_AVTIVITY);
        Assert.Null(Shown<HallQuizStartWindow>());
        Assert.Equal(2, _advanced);
    }

    /// <summary>
    /// With no question to show, the reply leads straight to a submit with an empty object.
    /// </summary>
    [Fact]
    public void An_empty_question_list_sends_no_answers_and_an_early_close_lets_the_queue_go_on()
    {
        using var road = new ServerRoad(() => _w.Step());
        var answer = StartSurveyFromTheStep(road);
        road.Requests.Clear();
        road.Reply(HallQuizAnswerWindow.GetKey, Questions());
        Assert.Equal("{}", Assert.Single(road.Requests, r => r.Key == HallQuizAnswerWindow.SubmitKey).Params!.Value<string>("result"));
        answer.OnClickCloseBtn();
        Assert.Equal(1, _advanced);
        // Closing early moves the queue on but leaves the switch on, unlike the finished survey.
        Assert.Equal("true", PlayerPrefs.GetString(Quiz.SwitchKey));
    }

    /// <summary>
    /// Unlike a choice page, which needs a tick, free text goes on when empty and sends an empty
    /// string in its list.
    /// </summary>
    [Fact]
    public void A_free_text_page_takes_an_empty_text()
    {
        using var road = new ServerRoad(() => _w.Step());
        var answer = StartSurveyFromTheStep(road);
        road.Reply(HallQuizAnswerWindow.GetKey, Questions(new JObject { ["type"] = 2, ["title"] = "Why?" }));
        road.Requests.Clear();
        answer.OnClickContinue();
        Assert.Equal("""{"1":[""]}""", Assert.Single(road.Requests, r => r.Key == HallQuizAnswerWindow.SubmitKey).Params!.Value<string>("result"));
    }

    // ----- the reward card -----

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.3f, true)]
    public void The_card_slides_in_past_its_place_only_with_a_rate(float rate, bool overshoots)
    {
        _w.EnterHall();
        var card = DailyCardCell.Build(_w.Scene!.Transform);
        var target = new System.Numerics.Vector2(100, 50);
        // The move lasts one second; the last argument sets how far the card may pass its target
        // before settling.
        card.MoveToPos(target, 1f, TileBlast.Engine.Tweening.Ease.OutQuad, rate);
        Assert.Equal(DailyCardCell.StartY, card.Transform.LocalPosition.Y);
        var highest = float.MinValue;
        // 75 frames are a little more than the one-second move at 60 frames a second, which leaves
        // time to settle.
        for (var i = 0; i < 75; i++)
        {
            _w.Step();
            highest = Math.Max(highest, card.Transform.LocalPosition.Y);
        }
        // One unit of margin keeps rounding near the target from counting as an overshoot.
        Assert.Equal(overshoots, highest > target.Y + 1);
        Assert.True(Math.Abs(card.Transform.LocalPosition.X - target.X) < 0.5f && Math.Abs(card.Transform.LocalPosition.Y - target.Y) < 0.5f);
        // In place, the card idles.
        Assert.Equal("idle_back", card.played[^1]);
    }

    [Fact]
    public void A_turn_during_a_shake_ends_the_idle_loop_and_the_picked_card_bursts()
    {
        _w.EnterHall();
        var card = DailyCardCell.Build(_w.Scene!.Transform);
        card.StartToShake();
        // Shakes come at random during idling, so the loop waits for the first one, for at most
        // 7200 frames or two minutes.
        for (var i = 0; i < 60 * 120 && !card.played.Any(c => c.StartsWith("shake", StringComparison.Ordinal)); i++) _w.Step();
        var shaking = card.played.FindLastIndex(c => c.StartsWith("shake", StringComparison.Ordinal));
        Assert.True(shaking >= 0, "no shake in two minutes of idling");
        Assert.Equal(DailyCardCell.TurnSeconds, card.TurnCard(false), 3);
        _w.Seconds(6);
        // Compares only what was played after the shake. Another idle_back or shake within these
        // six seconds would mean that the old loop was still running beside the turn.
        Assert.Equal(["turn", "idle_front"], card.played.Skip(shaking + 1));

        var picked = DailyCardCell.Build(_w.Scene!.Transform, "picked");
        picked.SetProp(1, 50, 0);
        picked.StartToShake();
        picked.Select();
        // The burst does not start with the press but shortly into the turn, within 0.2 seconds.
        Assert.False(picked.particle!.ActiveSelf);
        _w.Seconds(0.2f);
        Assert.True(picked.particle.ActiveSelf);
        _w.Seconds(1);
        // The full list proves that selecting ended the idle loop: the back idles once, the card
        // turns, and the front idles.
        Assert.Equal(["idle_back", "turn_select", "idle_front"], picked.played);
    }
}
