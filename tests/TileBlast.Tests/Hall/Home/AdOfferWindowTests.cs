/*
 * Exercises the hall windows that reward the player for watching an ad, against a started hall and
 * the desktop SDK. The constructor loads the hall, swaps its task queue for tasks that count how
 * often the queue moves on, sets level and lives, and waits for a rewarded ad. Tests write the
 * offer straight into the layer configuration, open the window, press a button and step frames
 * until the ad has had its effect. Results are read from the inventory, the hall's beforeData, the
 * configuration entry and the queue counter.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Hall.Return;
using TileBlast.Platform;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Startup;
using TileBlast.Tests.Startup;

namespace TileBlast.Tests.Hall.Home;

/// <summary>The hall's ad offers: the level-start booster offer, the daily ad gift and the ad coin popups.</summary>
[Collection("World")]
public sealed class AdOfferWindowTests : IDisposable
{
    private readonly StartupWorld _w = new(new DesktopSdkSettings { GuestUserId = 4242, AdFrames = 3 });
    /// <summary>
    /// Goes up by one each time the hall's queue runs its next task, which shows whether a closing
    /// window let the queue continue, and how often.
    /// </summary>
    private int _advances;

    public AdOfferWindowTests()
    {
        // The ad controller is static, so it is reset before the shell starts, and one from an
        // earlier test is not used here.
        TavloController.ResetInstance();
        global::TileBlast.Player.FeatureModels.Provide(TileBlast.Framework.Models.ModelManager.Instance);
        _w.InitShell();
        HallFacade.Instance.Start(null);
        Assert.True(_w.Net.StepUntil(() => HallFacade.Instance.LoadedTemplates.Count == 8 && HallFacade.Instance.instanceScene?.PagetView?.posList.Count == 5));
        _w.Net.Step(2);
        // Starting the hall may have queued tasks of its own. They are dropped so that the counter
        // reflects the tests' windows alone.
        HallFacade.Instance.taskQueue.ClearTodoTask();
        // The empty first task is consumed by the DoNextTask call below and then stands as the
        // running one. The twenty after it count, more than any test here uses up.
        HallFacade.Instance.AddTask([() => { }, .. Enumerable.Repeat<Action?>(() => _advances++, 20)]);
        HallFacade.Instance.DoNextTask(true);
        _advances = 0;
        // With five lives and no unlimited period, pressing play has a visible price: 5 becomes 4.
        Server["currentLevel"] = 20;
        Server["heart"] = 5;
        Server["infiniteStrengthEndTime"] = 0;
        // The ad loads over several frames, and a claim pressed before that would be refused.
        Assert.True(_w.Net.StepUntil(() => TavloController.Instance.IsRewardAdLoadSuccess), "no rewarded ad loaded");
    }

    public void Dispose()
    {
        TavloController.ResetInstance();
        HallReturnSteps.Reset();
        _w.Dispose();
    }

    private static JObject Server => (JObject)UserInfoModel.Current!.GetValue("server")!;
    /// <summary>
    /// Hands out the entry the windows work on, so tests can set an offer up here and later read
    /// what the window wrote back.
    /// </summary>
    private static JObject Layer(string key) => (JObject)LayerConfigModel.Instance!.GetValue(key)!;
    /// <summary>
    /// The open check comes first, so a closed window gives null even if the factory could still
    /// return an instance.
    /// </summary>
    private static T? Open<T>() where T : BaseWindow => ViewFactory.Instance.IsWindowOpen<T>() ? ViewFactory.Instance.GetWindow<T>() : null;
    /// <summary>
    /// Starts nothing itself: the button pressed before it began the ad, and this steps frames
    /// until the given effect shows.
    /// </summary>
    private bool WatchAd(Func<bool> done) => _w.Net.StepUntil(done);

    // ----- level-start booster offer -----

    private static readonly Dictionary<int, Dictionary<int, int>> Tiers = new()
    {
        [1] = new() { [VmConst.PROP_ID.MOVES] = 5 },
        [2] = new() { [VmConst.PROP_ID.ROCKET] = 1 },
        [3] = new() { [VmConst.PROP_ID.BOMB] = 1, [VmConst.PROP_ID.DISCO] = 1 },
    };

    /// <summary>
    /// The popupType is the number of tiers on offer and times is the tier shown, counted from 1.
    /// The rewards handed over come from Tiers, while reward_config supplies the candidates that
    /// cycle on the ad button when moves come first.
    /// </summary>
    private static ADRewardStartGameWindow OpenOffer(int popupType, int times, bool movesFirst = true)
    {
        var entry = Layer(ADRewardStartGameWindow.StartKey);
        entry["popup_type"] = popupType;
        entry["times"] = times;
        entry["movesFirst"] = movesFirst;
        entry["isShow"] = true;
        entry["reward_config"] = JObject.Parse("""{"reward": [[{"id": 8, "count": 5}], [{"id": 4096, "count": 1, "weight": 1}, {"id": 8192, "count": 1, "weight": 1}]]}""");
        return ViewFactory.Instance.PopupWindow<ADRewardStartGameWindow>(false, Tiers)!;
    }

    [Fact]
    public void Each_watched_ad_reopens_the_offer_one_tier_higher_until_play_takes_a_life_and_hands_every_extra_to_the_level()
    {
        // Taken before the offer, to prove at the end that the extras went to the level and not
        // into the inventory.
        var rockets = PropHelper.GetPropCount(VmConst.PROP_ID.ROCKET);
        var w = OpenOffer(3, 1);
        Assert.True(w.btn_ad!.ActiveSelf);
        Assert.False(w.btn_normal!.ActiveSelf);
        // Moves first: the get-more button cycles through the booster candidates of the configuration.
        Assert.True(w.btnAni!.GameObject.ActiveSelf);
        // Opening a tier is enough to put its reward into beforeData; the first one needs no ad.
        Assert.Equal([(VmConst.PROP_ID.MOVES, 5)], HallFacade.Instance.beforeData!.Select(p => (p.Key, p.Value)));
        w.OnClickGetMoreBtn();
        // The pattern is false both while no window is open and while the first tier is still up,
        // so the wait ends only on the reopened window.
        Assert.True(WatchAd(() => Open<ADRewardStartGameWindow>() is { times: 2 }));
        var second = Open<ADRewardStartGameWindow>()!;
        // Earlier extras are kept: the moves of tier one plus the rocket of tier two.
        Assert.Equal(2, HallFacade.Instance.beforeData!.Count);
        Assert.Equal([VmConst.PROP_ID.BOMB, VmConst.PROP_ID.DISCO], second.remainRewardIcon.Keys.Order());
        // The first ad has been used up, so the next one must be loaded before the button is
        // pressed again.
        Assert.True(_w.Net.StepUntil(() => TavloController.Instance.IsRewardAdLoadSuccess));
        second.OnClickGetMoreBtn();
        Assert.True(WatchAd(() => Open<ADRewardStartGameWindow>() is { times: 3 }));
        var third = Open<ADRewardStartGameWindow>()!;
        Assert.False(third.btn_ad!.ActiveSelf);
        Assert.True(third.btn_normal!.ActiveSelf);
        // One entry for each prop: moves, rocket, bomb and disco. No tier is left, so play is the
        // remaining button.
        Assert.Equal(4, HallFacade.Instance.beforeData!.Count);
        // Play leaves the hall with this scene data, so it has to be in place before the click.
        HallFacade.Instance.enterData = new SwitchSceneData(true, LoadingType.defaultType);
        third.OnClickPlayBtn();
        Assert.Equal(4, JsonEx.GetInt(Server, "heart"));
        var entry = Layer(ADRewardStartGameWindow.StartKey);
        // Starting the level resets the offer: its tier returns to 0 and it is no longer shown.
        // The play count stands at 1, although two ads were watched.
        Assert.Equal((0, false, 1), (JsonEx.GetInt(entry, "times"), JsonEx.GetBool(entry, "isShow"), JsonEx.GetInt(entry, "hasPlayAdTimes")));
        Assert.NotNull(ShownLoading.Data);
        // Nothing of the offer entered the inventory.
        Assert.Equal(rockets, PropHelper.GetPropCount(VmConst.PROP_ID.ROCKET));
    }

    [Theory]
    [InlineData(1, 1, false, 1)]   // one tier: the first reward and only the play button
    [InlineData(2, 2, false, 2)]   // the last tier of two
    [InlineData(3, 2, true, 2)]    // more to come: the next tier on the ad button
    [InlineData(1, 2, false, 0)]   // past the offer's tiers: nothing is handed over
    public void The_offer_shows_its_tier_and_the_ad_button_only_while_tiers_are_left(int popupType, int times, bool ad, int extras)
    {
        var w = OpenOffer(popupType, times);
        Assert.Equal(ad, w.btn_ad!.ActiveSelf);
        Assert.Equal(!ad, w.btn_normal!.ActiveSelf);
        // When nothing was handed over beforeData may be null, which counts as zero. Tier two of
        // two gives moves and rocket, hence 2.
        Assert.Equal(extras, HallFacade.Instance.beforeData?.Count ?? 0);
    }

    [Fact]
    public void An_offer_count_outside_its_tiers_closes_the_window_and_a_refused_ad_keeps_the_tier()
    {
        // Tiers start at 1, so zero matches none and the window closes itself. The wait allows for
        // the frames that closing takes.
        OpenOffer(3, 0);
        Assert.True(_w.Net.StepUntil(() => Open<ADRewardStartGameWindow>() is null));
        var w = OpenOffer(3, 1, movesFirst: false);
        // Without moves first, the button shows the real next tier, the rocket, and not the
        // configured candidates.
        Assert.Equal([VmConst.PROP_ID.ROCKET], w.remainRewardIcon.Keys);
        TavloController.ResetInstance();   // a controller the SDK has not started: the ad is refused
        w.OnClickGetMoreBtn();
        // The same instance shows that the window was not reopened, which is how a tier is gained.
        Assert.Same(w, Open<ADRewardStartGameWindow>());
        Assert.Equal(1, w.times);
    }

    /// <summary>
    /// Only the first tier uses id and count: 1 gives "1 Rocket", 3 gives "3 Rockets". From the
    /// second on both are ignored, so a single rocket still reads as free boosters.
    /// </summary>
    [Theory]
    [InlineData(1, 1, VmConst.PROP_ID.ROCKET, "Start with 1 Rocket!")]
    [InlineData(1, 3, VmConst.PROP_ID.ROCKET, "Start with 3 Rockets!")]
    [InlineData(1, 5, VmConst.PROP_ID.MOVES, "Start with 5 Moves!")]
    [InlineData(2, 1, VmConst.PROP_ID.ROCKET, "Start with free boosters!")]
    public void The_caption_names_the_first_reward_with_its_plural_and_later_tiers_as_free_boosters(int times, int count, int id, string expected) =>
        Assert.Equal(expected, ADRewardStartGameWindow.Caption(times, id, count));

    [Fact]
    public void The_cycling_icon_alternates_between_two_rewards_every_second_and_a_half()
    {
        var w = OpenOffer(3, 1);
        var btn = w.btnAni!;
        btn.SetAdBtnAni([VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB], null);
        Assert.Equal(7, btn.ShownIndex);
        // 80 frames are about 1.33 seconds, short of the change; the 30 that follow make about
        // 1.83, past it.
        _w.Net.Step(80);
        Assert.Equal(7, btn.ShownIndex);
        _w.Net.Step(30);
        // The next reward is already chosen here while the picture follows a little later, so the
        // image index is waited for separately.
        Assert.Equal(VmConst.PROP_ID.BOMB, btn.lastRandID);
        Assert.True(_w.Net.StepUntil(() => btn.ShownIndex == 8));
        // Pins the table from prop id to picture. Two ids may share one: 2 and 7 both give image
        // 1.
        Assert.Equal([1, 1, 6, 7, 8, 9, 3], new[] { 2, 7, 8, 4096, 8192, 12288, 4 }.Select(MainStartWindowAdBtn.ImageIndex));
    }

    // ----- daily ad gift -----

    private static DailyAdRewardWindow OpenGift(string type, int plus, JToken rewards, int day = 1, int times = 1)
    {
        // The entry has two halves: server_config says what is offered, and daily_ad_other holds
        // how far the player is, by day and by count within the day.
        var daily = Layer("daily_ad_reward");
        daily["server_config"] = new JObject
        {
            ["is_open"] = true, ["start_level"] = 1, ["popup_count"] = 3, ["popup_type"] = type, ["plus"] = plus, ["reward_config"] = rewards,
        };
        daily["daily_ad_other"] = new JObject { ["day"] = day, ["times"] = times, ["popup_count"] = 0, ["day_time"] = 0 };
        return ViewFactory.Instance.PopupWindow<DailyAdRewardWindow>()!;
    }

    /// <summary>
    /// A single row with weight 1, so a draw from a table holding just this row has one possible
    /// outcome.
    /// </summary>
    private static JObject Coins(int n) => new() { ["id"] = 1, ["count"] = n, ["seconds"] = 0, ["weight"] = 1 };

    [Theory]
    [InlineData("adplus", true, 150)]
    [InlineData("adplus", false, 50)]
    [InlineData("ad", true, 50)]
    [InlineData("normal", false, 50)]
    public void The_daily_gift_grants_for_an_ad_times_its_multiplier_or_plainly(string type, bool withAd, int granted)
    {
        var before = PropHelper.GetPropCount(VmConst.PROP_ID.COIN);
        var w = OpenGift(type, 3, new JObject { ["default"] = new JArray(Coins(50)) });
        // Each type has its own button. For adplus the flag decides between watching for the
        // multiplied gift and taking the plain one: 50 × 3 = 150 against 50. The plain ad type
        // ignores the multiplier.
        switch (type, withAd)
        {
            case ("adplus", _): w.OnClickAdPlusClaimBtn(withAd); break;
            case ("ad", _): w.OnClickAdClaimBtn(false); break;
            default: w.OnClickNormalClaimBtn(false); break;
        }
        // Waits for any change in the balance and not for the expected amount, so a wrong grant
        // fails on the next line with both numbers.
        Assert.True(WatchAd(() => PropHelper.GetPropCount(VmConst.PROP_ID.COIN) != before));
        Assert.Equal(before + granted, PropHelper.GetPropCount(VmConst.PROP_ID.COIN));
        // The window is hidden as soon as it has granted, but stays open until the icons have
        // landed.
        Assert.False(w.GameObject.ActiveSelf);
        Assert.Equal(withAd ? 1 : 0, JsonEx.GetInt(Layer("daily_ad_reward"), "hasPlayAdTimes"));
        // The analytics of the coins carry the configured count in every case.
        Assert.DoesNotContain(_w.Sdk.BiLogs, b => (b.Json ?? "").Contains("daily_ad", StringComparison.Ordinal) && (b.Json ?? "").Contains("150", StringComparison.Ordinal));
        // The window closes, and the hall's queue goes on once, when the icons have flown.
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_ALL_PROP_REACH_END);
        // Sent a second time on purpose: the window must react once, or the queue would skip a
        // task and the counter would read 2.
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_ALL_PROP_REACH_END);
        Assert.True(_w.Net.StepUntil(() => Open<DailyAdRewardWindow>() is null));
        Assert.Equal(1, _advances);
    }

    [Fact]
    public void The_gift_takes_the_fixed_list_of_todays_count_then_the_days_weighted_table_and_a_table_of_groups_gives_one_of_each()
    {
        // The lookup narrows by day, then by count: day 2, count 1 finds Time1 and its 100. Count
        // 2 has no list of its own and falls back to that day's default of 7, not to the outer
        // default of 1.
        var table = new JObject
        {
            ["Day2"] = new JObject { ["Time1"] = new JArray(Coins(100)), ["default"] = new JArray(Coins(7)) },
            ["default"] = new JArray(Coins(1)),
        };
        var w = OpenGift("normal", 1, table, day: 2, times: 1);
        Assert.Equal([100], w._props.Select(p => p.count));
        w.OnClickNormalClaimBtn(true);
        // Claiming moves the day's count on, and the next opening depends on that.
        Assert.Equal(2, JsonEx.GetInt(Layer("daily_ad_reward"), "daily_ad_other", "times"));
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_ALL_PROP_REACH_END);
        Assert.True(_w.Net.StepUntil(() => Open<DailyAdRewardWindow>() is null));
        // Opened directly, because OpenGift would write the count back to 1.
        var next = ViewFactory.Instance.PopupWindow<DailyAdRewardWindow>()!;
        Assert.Equal([7], next._props.Select(p => p.count));
        next.CloseWindow();
        Assert.True(_w.Net.StepUntil(() => Open<DailyAdRewardWindow>() is null));

        var a = new JObject { ["id"] = 3, ["count"] = 1, ["weight"] = 1 };
        var b = new JObject { ["id"] = 4, ["count"] = 1, ["weight"] = 3 };
        var c = new JObject { ["id"] = 5, ["count"] = 1, ["weight"] = 1 };
        // The draw is random, so it is repeated, and the checks cover what must hold for each
        // draw: one reward from each group, in the order of the groups.
        for (var i = 0; i < 20; i++)
        {
            var drawn = DailyAdRewardWindow.Draw(new JArray(new JArray(a, b), new JArray(c)));
            Assert.Equal(2, drawn.Count);
            Assert.Contains(JsonEx.GetInt(drawn[0], "id"), new[] { 3, 4 });
            Assert.Equal(5, JsonEx.GetInt(drawn[1], "id"));
        }
        // Nothing configured: the window closes at once and the queue goes on.
        var before = _advances;
        OpenGift("normal", 1, new JObject());
        Assert.True(_w.Net.StepUntil(() => Open<DailyAdRewardWindow>() is null));
        Assert.Equal(before + 1, _advances);
    }

    // ----- ad coins -----

    [Fact]
    public void The_ad_coin_popup_gives_its_coins_for_the_ad_and_hands_the_openers_continuation_to_the_coin_reward()
    {
        var before = PropHelper.GetPropCount(VmConst.PROP_ID.COIN);
        var ran = new List<string>();
        var callbacks = new CallbackData { Success = () => ran.Add("success"), Fail = () => ran.Add("fail") };
        // Read before opening, because the claim has to raise this use count by exactly one.
        var uses = JsonEx.GetInt(AdsConfigModel.Current!.GetValue("hasPlayTimes", "MainDailyGift"));
        var coin = ViewFactory.Instance.PopupWindow<ADDailyCoinWindow>(callbacks)!;
        var coins = int.Parse(AdsConfigModel.Current!.MainDailyGiftCoin, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("+" + coins, coin.coinText!.text);
        coin.OnClickClaimBtn();
        // The end of the ad is seen by the second window opening. By then the coins are already in
        // the inventory.
        Assert.True(WatchAd(() => Open<ADRewardCoinWindow>() is not null));
        Assert.Equal(before + coins, PropHelper.GetPropCount(VmConst.PROP_ID.COIN));
        Assert.Equal(uses + 1, JsonEx.GetInt(AdsConfigModel.Current!.GetValue("hasPlayTimes", "MainDailyGift")));
        // Neither callback has run yet: they were passed on to the coin window, which runs the
        // failure one when it closes, even though the coins were given.
        Assert.Empty(ran);
        // It closes itself 1.5 s of game clock after opening.
        Assert.True(_w.Net.StepUntil(() => Open<ADRewardCoinWindow>() is null, null, 1 / 60f));
        Assert.Equal(["fail"], ran);

        // Closed without the ad: the opener's failure runs and nothing is granted.
        ran.Clear();
        // Closing without the ad runs the failure callback within the click, so no frame is
        // stepped before the check.
        ViewFactory.Instance.PopupWindow<ADDailyCoinWindow>(callbacks)!.OnClickCloseBtn();
        Assert.Equal(["fail"], ran);
        Assert.Equal(before + coins, PropHelper.GetPropCount(VmConst.PROP_ID.COIN));

        // Without callbacks (the shop's coin button) the coins fly to the hall.
        object? flown = null;
        // Registered only now, so the earlier grants in this test are not caught. The instance is
        // the owner under which it is removed again at the end.
        EventManager.Instance.RegisterListener(PropHelper.NOTICE_PROPS_CHANGE, p => flown = p, this);
        ViewFactory.Instance.PopupWindow<ADRewardCoinWindow>(null, 40);
        Assert.True(_w.Net.StepUntil(() => flown is not null, null, 1 / 60f));
        // The change arrives as a batch keyed by prop id, the same form the hall's bars take, and
        // carries the 40 given to the window.
        Assert.Equal(40, ((Dictionary<int, List<PropInfo>>)flown!)[VmConst.PROP_ID.COIN][0].count);
        EventManager.Instance.RemoveListener(this);
    }
}
