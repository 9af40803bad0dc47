/*
 * Checks the ad settings model: its counters, its migration of stored trees and the display rules
 * it takes from profile replies. A test usually creates the model through Make, drives it by
 * direct calls or by notices sent through FeatureWorld, and then reads either the model's values
 * or the tree saved in PlayerPrefs. Preferences, the model manager and the event manager are
 * shared state, so a stored tree has to be written before Make, and a test that builds a second
 * model clears the event manager first.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Player.Ads;

namespace TileBlast.Tests.FeatureModels;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the shared preferences and
/// singletons require.
/// </summary>
[Collection("World")]
public sealed class AdsConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own world and
    /// disposes of it afterwards.
    /// </summary>
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Creates and registers the model over whatever PlayerPrefs holds at that moment; called a
    /// second time in a test, it plays the part of the next start.
    /// </summary>
    private static AdsConfigModel Make()
    {
        var m = new AdsConfigModel();
        ModelManager.Instance._RegisterModel(m);
        return m;
    }

    /// <summary>
    /// Parses the saved text, so it shows what was written and not what the model holds in memory.
    /// </summary>
    private static JObject Stored() => JObject.Parse(PlayerPrefs.GetString(AdsConfigModel.ModelKey));

    /// <summary>
    /// Builds a profile reply with a single segment: ok says whether the player matches it, and
    /// rule is the JSON text of its settings.
    /// </summary>
    private static JObject RuleReply(string group, string seg, bool ok, string rule) => new()
    {
        ["code"] = 0,
        ["group"] = group,
        ["rule_result"] = new JObject { [seg] = ok },
        ["rule_config"] = new JObject { [seg] = JToken.Parse(rule) },
    };

    [Fact]
    public void AFreshTreeIsCompleteAndTheNextStartMigratesAndClearsThePerStartCounters()
    {
        var m = Make();
        var stored = Stored();
        Assert.Equal(AdsConfigModel.PlayTimeKeys, ((JObject)stored["hasPlayTimes"]!).Properties().Select(p => p.Name));
        Assert.Equal(32, AdsConfigModel.PlayTimeKeys.Length);
        // The first start does not write this key; the second start below adds it with 0.
        Assert.False(((JObject)stored["mainDayTimes"]!).ContainsKey("sideLevelOpen"));
        Assert.Equal(20, JsonEx.GetInt(stored, "SurprisedBox", "count"));
        Assert.Equal(10, m.GetAdStartLevel("MainDailyGift"));

        m.AddUseTime("MainSuccessWindow");
        // Two per-start counters are set by hand to 3 and 2 and saved, so the zeros after the next
        // start prove a reset, while the plain MainSuccessWindow count of 1 has to survive.
        var plays = (JObject)m.GetValue("hasPlayTimes")!;
        plays["RedBagInfo"] = 3;
        plays["MainSuccessWindowInfo"] = 2;
        m.Save(false);

        // Drops the first model's subscriptions before its successor is made, as the end of a
        // process would.
        EventManager.Instance.Clear();
        var again = Make();
        Assert.Equal(0, again.GetInt("mainDayTimes", "sideLevelOpen"));
        Assert.Equal(0, again.GetInt("hasPlayTimes", "RedBagInfo"));
        Assert.Equal(0, again.GetInt("hasPlayTimes", "MainSuccessWindowInfo"));
        Assert.Equal(1, again.GetInt("hasPlayTimes", "MainSuccessWindow"));
    }

    [Fact]
    public void MainPlacementsCountAdsAndDistinctDaysOnTheInjectedClock()
    {
        var m = Make();
        m.AddUseTime("MainDailyGift");
        m.AddUseTime("MainDailyGift");
        // The first number counts ads and the second counts days with an ad, so two ads on one day
        // give (2, 1).
        Assert.Equal((2, 1), (m.GetInt("hasPlayTimes", "MainDailyGift"), m.GetInt("mainOpenDays", "MainDailyGift")));

        _w.Clock.Advance(TimeSpan.FromDays(1));
        // The day's ad count returns to 0 on this notice, while the day count stays and grows to 2
        // with the next ad.
        FeatureWorld.Send(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);
        Assert.Equal(0, m.GetInt("hasPlayTimes", "MainDailyGift"));
        Assert.Equal(GlobalFunc.CurrentLocalDays(), m.GetInt("todayTime"));
        m.AddUseTime("MainDailyGift");
        Assert.Equal((1, 2), (m.GetInt("hasPlayTimes", "MainDailyGift"), m.GetInt("mainOpenDays", "MainDailyGift")));
        Assert.Equal(2, Stored()["mainOpenDays"]!.Value<int>("MainDailyGift"));
    }

    [Fact]
    public void RewardedBannerAndOpenScreenCountersFollowTheirPlacements()
    {
        var m = Make();
        m.AddIncentiveUseTime("NewPlacement");
        m.AddIncentiveUseTime("MainQuilloSkill");
        m.AddBannerUseTime("RedpaperBannerHw_auto");
        m.AddBannerUseTime("RedpaperBannerHw_click");
        m.AddBannerUseTime("NoSuchBanner");
        m.AddOpenScreenUseTime();
        // The _auto and _click banners share one counter, whose key ends in HW and not Hw, hence
        // the 2.
        Assert.Equal((1, 1, 2, 1), (m.GetInt("hasPlayTimes", "NewPlacement"), m.GetInt("hasPlayTimes", "MainQuilloSkill"),
            m.GetInt("hasPlayTimes", "RedpaperBannerHW"), m.GetInt("hasPlayTimes", "OpenScreen")));
        // Null and not 0: an unknown banner must not create a counter.
        Assert.Null(m.GetValue("hasPlayTimes", "NoSuchBanner"));
        Assert.Contains(_w.Logged, l => l == "Banner AD use time + 1 , now time : 2 ,, RedpaperBannerHW");
    }

    [Fact]
    public void OnlyATrueAdRuleWithLimitsBecomesTheDisplayRule()
    {
        var rules = _w.P.Rules();
        var m = Make();
        const string rule = """{"switch": {"MainRewardSwitch": "0"}, "startLevel": {"MainDailyGift": 3}, "maxAdsTimes": {"MainDailyGift": 2}}""";

        // The marker replaces the saved tree, so any save by the model shows up as a change of
        // this text.
        PlayerPrefs.SetString(AdsConfigModel.ModelKey, "marker");
        FeatureWorld.Send("Notice_profile_rule", RuleReply("Life_reduce", "seg1", true, rule));
        Assert.Equal("marker", PlayerPrefs.GetString(AdsConfigModel.ModelKey));

        FeatureWorld.Send("Notice_profile_rule", RuleReply("ad_config", "seg1", false, rule));
        // This segment matches, but its rule has neither switch nor maxAdsTimes, so the start
        // level stays at the default 10.
        FeatureWorld.Send("Notice_profile_rule", RuleReply("ad_config", "seg1", true, """{"startLevel": {"MainDailyGift": 3}}"""));
        Assert.Equal(10, m.GetAdStartLevel("MainDailyGift"));
        Assert.NotEqual("marker", PlayerPrefs.GetString(AdsConfigModel.ModelKey)); // still saved
        Assert.Empty(_w.AdLayerChanges);

        FeatureWorld.Send("Notice_profile_rule", RuleReply("ad_config", "seg1", true, rule));
        Assert.Equal(3, m.GetAdStartLevel("MainDailyGift"));
        Assert.Equal(("seg1", "seg1"), (m.AD_SN, rules.GetLayerSN("ad_config")));
        Assert.Equal(new[] { "seg1" }, _w.AdLayerChanges);

        // The digit 3 occurs once in the rule, so the replacement changes the start level alone.
        // The new value is taken over, but the segment is the same and no second layer change is
        // reported.
        FeatureWorld.Send("Notice_profile_rule", RuleReply("ad_config", "seg1", true, rule.Replace("3", "7", StringComparison.Ordinal)));
        Assert.Equal(7, m.GetAdStartLevel("MainDailyGift"));
        Assert.Single(_w.AdLayerChanges);

        // Without a display rule the level comes from the defaults again.
        m.data!["displayConfig"] = JValue.CreateNull();
        Assert.Equal(10, m.GetAdStartLevel("MainDailyGift"));
    }

    [Fact]
    public void TheRuleIsAskedOnReturnToTheHallAndAfterAConfirmedPurchase()
    {
        Make();
        FeatureWorld.Send(VmConst.Event.NOTICE_BACK_TO_HALL);
        FeatureWorld.Send(VmConst.Event.NOTICE_CHAGRE_RESULT_CONFIRM, false);
        FeatureWorld.Send(VmConst.Event.NOTICE_CHAGRE_RESULT_CONFIRM, true);
        // Two requests from three notices: the return to the hall and the purchase confirmed with
        // true; the one with false asks for nothing.
        Assert.Equal(2, _w.Requests.Count(q => q.Key == "profile_rule" && q.Params!.Value<string>("group") == "ad_config"));
    }

    [Theory]
    [InlineData("""[{"id": 1, "count": 33}]""", "33")]
    [InlineData("[]", "25")]   // from the built-in table's first daily coin reward
    public void TheDailyCoinAdAmountFallsBackToTheBuiltInTable(string list, string coins)
    {
        var m = Make();
        m.data!["mainADRewardConfig"]!["MainDailyGift"]!["default"] = JArray.Parse(list);
        Assert.Equal(coins, m.MainDailyGiftCoin);
    }

    [Fact]
    public void AnOldTreeIsMigratedStepByStepAndAMigrationErrorKeepsWhatWasDone()
    {
        // This tree lacks mainAdOpenLevel, ad_sn and several counters. Migration has to add them
        // and reset MainStartWindow from 4 to 0, yet leave sideLevelRetry at 2.
        PlayerPrefs.SetString(AdsConfigModel.ModelKey, """
            {"hasPlayTimes": {"MainStartWindow": 4, "sideLevelRetry": 2}, "mainDayTimes": {}, "mainOpenDays": {},
             "displayConfig": {"switch": {"MainRewardSwitch": "1"}, "startLevel": {}, "maxAdsTimes": {}}}
            """);
        var m = Make();
        Assert.Equal(("", 10, 0), (m.AD_SN, m.GetInt("mainAdOpenLevel"), m.GetInt("hasPlayTimes", "MainStartWindow")));
        Assert.Equal(2, m.GetInt("hasPlayTimes", "sideLevelRetry"));
        Assert.Equal(0, m.GetInt("mainDayTimes", "MainFirstMove"));
        Assert.Equal(2, m.GetInt("displayConfig", "MainFirstMove", "hold_time"));
        Assert.Equal(0, m.GetInt("hasPlayTimes", "RedpaperBannerHW"));
        Assert.Equal(0, m.GetInt("displayConfig", "switch", "SideInfoSwitch"));

        EventManager.Instance.Clear();
        // This tree claims an open level but has no counter sections, which makes a migration step
        // fail. The error is logged and not thrown, and the stored segment name survives.
        PlayerPrefs.SetString(AdsConfigModel.ModelKey, """{"mainAdOpenLevel": 10, "ad_sn": "s3"}""");
        var broken = Make();
        Assert.Equal("s3", broken.AD_SN);
        Assert.Equal(0, broken.GetInt("SurprisedBox", "seconds"));
        Assert.Contains(_w.Logged, l => l.StartsWith("adsConfig: data error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnusableStoredTreeStartsFreshAndIsKeptAside()
    {
        PlayerPrefs.SetString(AdsConfigModel.ModelKey, "not json");
        var m = Make();
        Assert.NotNull(m.GetValue("hasPlayTimes", "MainDailyGift"));
        // The unreadable text is kept under the backup key, so starting fresh does not destroy it.
        Assert.Equal("not json", PlayerPrefs.GetString(AdsConfigModel.BackupKey));
    }
}
