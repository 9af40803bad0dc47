using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Platform;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Tests.LevelScene.Finish;

namespace TileBlast.Tests.Platform.Ads;

/// <summary>The placement gates of the ad controller and the interstitial rules, on the game's own models.</summary>
[Collection("World")]
public sealed class AdGateTests
{
    private static TavloController Ads => TavloController.Instance;
    private static JObject Display => (JObject)AdsConfigModel.Current!.GetValue("displayConfig")!;
    private static JObject Plays => (JObject)AdsConfigModel.Current!.GetValue("hasPlayTimes")!;

    private static void Level(int n) => ((JObject)UserInfoModel.Current!.GetValue("server")!)["currentLevel"] = n;

    [Fact]
    public void A_main_placement_stops_at_its_daily_cap_until_the_next_day_and_never_shows_in_a_side_level()
    {
        using var w = new FinishWorld();
        w.L.Enter(FinishWorld.RedPair5).Play();
        Level(20);
        Display["maxAdsTimes"]!["MainChestDouble"] = 3;
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Ads.CheckCanShowAD("MainChestDouble", AdType.Incentive));
            AdsConfigModel.Current!.AddUseTime("MainChestDouble");
        }
        Assert.False(Ads.CheckCanShowAD("MainChestDouble", AdType.Incentive));
        global::TileBlast.Framework.Notices.EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TODAY_TIME_CHANGE);
        Assert.True(Ads.CheckCanShowAD("MainChestDouble", AdType.Incentive));
        // Below the start level, without a cap, with the switch off: refused.
        Level(5);
        Assert.False(Ads.CheckCanShowAD("MainChestDouble", AdType.Incentive));
        Level(20);
        Assert.False(Ads.CheckCanShowAD("NoSuchPlacement", AdType.Incentive));
        Display["switch"]!["MainRewardSwitch"] = "0";
        Assert.False(Ads.CheckCanShowAD("MainChestDouble", AdType.Incentive));
        Display["switch"]!["MainRewardSwitch"] = "1";
        // A kind other than rewarded and native feed needs only its switch: no start level, no cap.
        Display["switch"]!["MainBannerSwitch"] = "1";
        Level(1);
        Assert.True(Ads.CheckCanShowAD("NoSuchPlacement", AdType.Banner));
        Level(20);
        try
        {
            VmConst.isInSideLevel = true;
            Assert.False(Ads.CheckCanShowAD("MainChestDouble", AdType.Incentive));
            Assert.True(Ads.CheckCanShowADInSideLevel("sideLevelOpen", AdType.Incentive));
            NetReachability.IsReachable = false;
            Assert.True(Ads.CheckCanShowADInSideLevel("sideLevelOpen", AdType.Incentive));
        }
        finally
        {
            VmConst.isInSideLevel = false;
            NetReachability.IsReachable = true;
        }
    }

    [Fact]
    public void The_red_envelope_banner_keys_share_the_settings_and_the_counter_of_their_placement()
    {
        using var w = new FinishWorld();
        w.L.Enter(FinishWorld.RedPair5).Play();
        Level(20);
        Display["switch"]!["MainBannerSwitch"] = "1";
        Display["maxAdsTimes"]!["RedpaperBannerHW"] = 1;
        Assert.True(Ads.CheckCanShowBannerAd("RedpaperBannerHw_auto"));
        AdsConfigModel.Current!.AddBannerUseTime("RedpaperBannerHw_click");
        Assert.Equal(1, (int)Plays["RedpaperBannerHW"]!);
        Assert.False(Ads.CheckCanShowBannerAd("RedpaperBannerHw_auto"));
        Assert.False(Ads.CheckCanShowBannerAd("RedpaperBannerHW"));
    }

    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void No_interstitial_plays_within_the_cool_down_after_a_rewarded_success(int after, bool allowed)
    {
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var saved = DeviceClock.Provider;
        try
        {
            using var w = new FinishWorld(new DesktopSdkSettings { GuestUserId = 7, AdFrames = 3 });
            DeviceClock.Provider = clock;
            w.L.Enter(FinishWorld.RedPair5).Play();
            Level(30);
            Assert.True(w.StepUntil(() => Ads.IsRewardAdLoadSuccess, 60));
            Assert.Equal(TavLoErrorType.None, Ads.PlayReward("x"));
            Assert.True(w.StepUntil(() => Ads.LastRewardPlayTime > 0, 300));
            Assert.Equal(30, InsertAdConfigModel.Instance.InsertSpaceSecondByReward);
            clock.Advance(TimeSpan.FromSeconds(after));
            Assert.Equal(allowed, Ads.CheckCanShowADForInsert(InsertAdConfigModel.SuccessPlacement));
            Assert.Equal(!allowed, w.Sdk.BiLogs.Any(b => (b.Json ?? "").Contains("reward_time", StringComparison.Ordinal)
                                                         && (b.Json ?? "").Contains("\"detail\":\"" + after + ".0\"", StringComparison.Ordinal)));
        }
        finally { DeviceClock.Provider = saved; }
    }

    [Fact]
    public void A_level_first_rule_falls_back_to_its_time_rule_and_the_play_is_booked_by_the_rule_that_allowed_it()
    {
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var saved = DeviceClock.Provider;
        try
        {
            using var w = new FinishWorld();
            DeviceClock.Provider = clock;
            w.L.Enter(FinishWorld.RedPair5).Play();
            var rules = InsertAdConfigModel.Instance;
            var tree = rules.Tree;
            tree["successfulWindowOpenLevelTime"] = 0;
            tree["InsertOpenTime"] = 0;
            Level(13);
            // Three levels started since the last level-rule interstitial: the level rule allows and books.
            for (var i = 0; i < 3; i++) rules.AddSuccessfulWindowOpenLevelTime();
            Assert.True(Ads.CheckCanShowADForInsert(InsertAdConfigModel.SuccessPlacement));
            Assert.Equal(InsertAdConfigModel.LevelRule, rules.LastRule);
            rules.AfterPlayProcessData(InsertAdConfigModel.SuccessPlacement);
            Assert.Equal(0, (int)tree["successfulWindowOpenLevelTime"]!);
            Assert.Equal(1, (int)tree["successMaxTimes"]!["levelTimes"]!);
            // Too soon for the level rule: the time rule allows, and the play is a time play (the level count stays).
            rules.AddSuccessfulWindowOpenLevelTime();
            Assert.True(Ads.CheckCanShowADForInsert(InsertAdConfigModel.SuccessPlacement));
            Assert.Equal(InsertAdConfigModel.TimeRule, rules.LastRule);
            rules.AfterPlayProcessData(InsertAdConfigModel.SuccessPlacement);
            Assert.Equal(1, (int)tree["successfulWindowOpenLevelTime"]!);
            Assert.Equal(1, (int)tree["successMaxTimes"]!["secondTimes"]!);
            // Neither rule allows now; a won level 12 listed in the first rule's levels is refused by name.
            Assert.False(Ads.CheckCanShowADForInsert(InsertAdConfigModel.SuccessPlacement));
            ((JArray)tree["SuccessInsert"]!["LevelConfig"]!["notInsertLevel"]!).Add(12);
            clock.Advance(TimeSpan.FromHours(1));
            Assert.False(Ads.CheckCanShowADForInsert(InsertAdConfigModel.SuccessPlacement));
            Assert.Contains(w.Sdk.BiLogs, b => (b.Json ?? "").Contains("no_insert_level", StringComparison.Ordinal));
            // Only in the second rule's list: not consulted.
            ((JArray)tree["SuccessInsert"]!["LevelConfig"]!["notInsertLevel"]!).Clear();
            ((JArray)tree["SuccessInsert"]!["SecondConfig"]!["notInsertLevel"]!).Add(12);
            Assert.True(Ads.CheckCanShowADForInsert(InsertAdConfigModel.SuccessPlacement));
        }
        finally { DeviceClock.Provider = saved; }
    }

    [Fact]
    public void The_interstitial_rules_repair_an_old_record_and_take_only_the_parts_a_server_reply_carries()
    {
        using var w = new FinishWorld();
        PlayerPrefs.SetString(InsertAdConfigModel.ModelKey,
            """{"switch":{"MainInsertSwitch":"1"},"SuccessInsert":{"start_level":4,"LevelConfig":{"is_open":true}},"successMaxTimes":{"levelTimes":7}}""");
        var rules = new InsertAdConfigModel();
        Assert.IsType<JArray>(rules.Tree["SuccessInsert"]!["LevelConfig"]!["notInsertLevel"]);
        Assert.Contains("notInsertLevel", PlayerPrefs.GetString(InsertAdConfigModel.ModelKey), StringComparison.Ordinal);
        Assert.Equal(4, rules.InsertStartLevel(InsertAdConfigModel.SuccessPlacement));
        Assert.Equal(InsertAdConfigModel.MissingRuleStartLevel, rules.InsertStartLevel(InsertAdConfigModel.FailPlacement));
        rules.GetServeConfig(JObject.Parse("""{"group":"other","rule_config":{"s1":{"InsertConfig":{"switch":{}}}}}"""));
        Assert.Equal("1", (string?)rules.Tree["switch"]!["MainInsertSwitch"]);
        rules.GetServeConfig(JObject.Parse(
            """{"group":"insertADConfig","rule_config":{"s2":{"InsertConfig":{"FailInsert":{"start_level":9},"InsertSpaceSecondByReward":"x"}}}}"""));
        Assert.Equal(9, rules.InsertStartLevel(InsertAdConfigModel.FailPlacement));
        Assert.Equal(4, rules.InsertStartLevel(InsertAdConfigModel.SuccessPlacement));
        Assert.Equal(0, rules.InsertSpaceSecondByReward);
        Assert.Equal(7, (int)rules.Tree["successMaxTimes"]!["levelTimes"]!);
    }
}
