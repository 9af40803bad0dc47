/*
 * Runs the ad controller inside a finish world whose desktop SDK answers start, load and play
 * requests as its settings say and logs each call. Tests change a setting or raise an SDK event by
 * hand, step the world, then compare the controller's state, the notices heard and the number of
 * SDK calls. The controller, the notice centre and the network flag are shared, so listeners are
 * removed and the flag is put back. Time matters too: retries and reloads are checked against the
 * clock.
 */
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Platform;
using TileBlast.Platform.Ads;
using TileBlast.Player.Ads;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;
using TileBlast.Tests.LevelScene.Finish;
using State = TileBlast.Platform.Ads.TavloController.TavLoLoadState;

namespace TileBlast.Tests.Platform.Ads;

/// <summary>The ad controller's states, reloads and notices against the desktop SDK.</summary>
[Collection("World")]
public sealed class AdControllerTests
{
    private static TavloController Ads => TavloController.Instance;
    /// <summary>
    /// Raises an SDK event with no request behind it, which is how the tests deliver late or
    /// unpaired answers.
    /// </summary>
    private static void Sdk(string evt, object? info = null) => SdkNotificationCenter.defaultCenter.dispatchEventLisener(evt, null, info);
    /// <summary>
    /// Counts over the world's whole log, so tests take a count first and compare the difference.
    /// </summary>
    private static int Calls(FinishWorld w, string method) => w.Sdk.Calls.Count(c => c.Method == method);

    /// <summary>
    /// Returns once both a rewarded ad and a banner are loaded. The caller owns the world and has
    /// to dispose it.
    /// </summary>
    private static FinishWorld Ready(DesktopSdkSettings? sdk = null)
    {
        var w = new FinishWorld(sdk ?? new DesktopSdkSettings { GuestUserId = 7, AdFrames = 5 });
        w.L.Enter(FinishWorld.RedPair5).Play();
        Assert.True(w.StepUntil(() => Ads.IsRewardAdLoadSuccess && Ads.BannerState == State.Load_success, 120));
        return w;
    }

    [Fact]
    public void A_failed_start_is_tried_again_after_five_seconds_and_its_success_loads_a_rewarded_ad_and_a_large_banner()
    {
        using var w = new FinishWorld(new DesktopSdkSettings { GuestUserId = 7, AdInit = SdkOutcome.Failure });
        Assert.True(w.StepUntil(() => Ads.InitState == TavloController.TavLoInitState.Init_fail, 10));
        var failedAt = Time.RealtimeSinceStartup;
        // Changed only after the first failure, so the retry is the first start that can succeed.
        w.Sdk.Settings.AdInit = SdkOutcome.Success;
        Assert.True(w.StepUntil(() => Calls(w, "ReInitAdSdk") > 0, 1200));
        // The margin around five seconds allows for the steps between the failure, the retry and
        // the check.
        Assert.InRange(Time.RealtimeSinceStartup - failedAt, 4.9, 5.2);
        Assert.True(w.StepUntil(() => Ads.IsRewardAdLoadSuccess, 60));
        Assert.Equal(TavloController.TavLoInitState.Init_success, Ads.InitState);
        Assert.Contains(w.Sdk.Calls, c => c.Method == "LoadBanner" && Equals(c.Args[0], (int)TavloController.BannerAdSizeType.BannerLargerSizeCN));
        // The display rules switch no interstitial on, so none is loaded.
        Assert.Equal(0, Calls(w, "LoadInterstitialAd"));
    }

    [Fact]
    public void Without_a_started_sdk_a_play_is_refused_and_asks_for_a_start_and_offline_nothing_is_loaded()
    {
        // Neither start nor load is ever answered, so a load once asked for stays in the loading
        // state.
        using var w = new FinishWorld(new DesktopSdkSettings { GuestUserId = 7, AdInit = SdkOutcome.Never, RewardLoad = SdkOutcome.Never });
        w.L.Enter(FinishWorld.RedPair5).Play();
        Assert.Equal(TavLoErrorType.Init_fail, Ads.PlayReward("x"));
        Assert.Equal(TavLoErrorType.Init_fail, Ads.PlayInterstitial());
        // Each of the two refused plays asks for a start of its own.
        Assert.Equal(2, Calls(w, "ReInitAdSdk"));
        // Stands for the answer that the SDK was told to withhold.
        Sdk(SdkEventType.TAVLO_INIT_SUCCESS);
        try
        {
            NetReachability.IsReachable = false;
            Assert.Equal(TavLoErrorType.NET_error, Ads.PlayReward("x"));
        }
        finally { NetReachability.IsReachable = true; }
        // Nothing loaded: the first attempt within 10 s of game clock asks for no load; later ones once per 10 s.
        var loads = Calls(w, "LoadRewardAd");
        // Guards the precondition of the next check: once the clock has passed the reload time,
        // the play below would ask for a load.
        Assert.True(Time.time < TavloController.ReloadSeconds);
        Assert.Equal(TavLoErrorType.Load_fail, Ads.PlayReward("x"));
        Assert.Equal(loads, Calls(w, "LoadRewardAd"));
        Assert.True(w.StepUntil(() => Time.time >= TavloController.ReloadSeconds, 1200));
        Assert.Equal(TavLoErrorType.Load_fail, Ads.PlayReward("x"));
        Assert.Equal(State.Load_loading, Ads.RewardState);
        Assert.Equal(TavLoErrorType.Load_fail, Ads.PlayReward("x"));
        // The first play past the limit asked for a load and the second, right after it, did not.
        Assert.Equal(loads + 1, Calls(w, "LoadRewardAd"));
        w.Seconds(10.5f);
        Assert.Equal(TavLoErrorType.Load_fail, Ads.PlayReward("x"));
        // After another 10.5 seconds a new load is asked for although the earlier one was never
        // answered.
        Assert.Equal(loads + 2, Calls(w, "LoadRewardAd"));
    }

    [Fact]
    public void A_completion_without_its_close_never_rewards_a_later_ad_closed_early()
    {
        using var w = Ready();
        var heard = new List<string>();
        // Serves only as the key under which both listeners are removed.
        var owner = new object();
        foreach (var n in new[] { VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE })
            HallFacade.Instance.RegisterListener(n, p => heard.Add(n + ":" + p), owner);
        // A completion with no ad playing and no close after it; what it leaves behind must not
        // count for the next ad.
        Sdk(SdkEventType.TAVLO_REWARD_COMPLETED);
        w.Sdk.Settings.RewardPlay = SdkOutcome.Cancel;
        Assert.Equal(TavLoErrorType.None, Ads.PlayReward("later"));
        Assert.True(w.StepUntil(() => heard.Count > 0, 300));
        // The name given to PlayReward comes back with the notice, and no success comes before the
        // close.
        Assert.Equal([VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE + ":later"], heard);
        Assert.Equal(0, Ads.LastRewardPlayTime);
        // Watched to the end: success then close, and the end time is kept for the interstitial cool-down.
        heard.Clear();
        w.Sdk.Settings.RewardPlay = SdkOutcome.Success;
        // Nothing here asks for a load: the controller fetches the next ad by itself after a
        // close.
        Assert.True(w.StepUntil(() => Ads.IsRewardAdLoadSuccess, 60));
        Assert.Equal(TavLoErrorType.None, Ads.PlayReward("full"));
        Assert.True(w.StepUntil(() => heard.Count == 2, 300));
        Assert.Equal([VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS + ":full", VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE + ":full"], heard);
        Assert.True(Ads.LastRewardPlayTime > 0);
        HallFacade.Instance.RemoveListener(owner);
    }

    [Fact]
    public void A_stale_load_failure_keeps_a_loaded_ad_and_a_playback_error_reloads_ten_seconds_later()
    {
        using var w = Ready();
        // No load is under way, so this failure must not throw away the ad already loaded.
        Sdk(SdkEventType.TAVLO_REWARD_LOAD_FAIL);
        Assert.Equal(State.Load_success, Ads.RewardState);
        var fails = new List<object?>();
        // The list is both the receiver and the owner key for the removal below.
        HallFacade.Instance.RegisterListener(VmConst.Event.NOTICE_TAVLO_REWARD_FAIL, fails.Add, fails);
        w.Sdk.Settings.RewardPlay = SdkOutcome.Failure;
        Assert.Equal(TavLoErrorType.None, Ads.PlayReward("broken"));
        Assert.True(w.StepUntil(() => fails.Count == 1, 60));
        Assert.Equal(State.Load_fail, Ads.RewardState);
        var loads = Calls(w, "LoadRewardAd");
        // 9 seconds and then 1.5 more bracket the ten-second delay: no load at 9, exactly one by
        // 10.5.
        w.Seconds(9);
        Assert.Equal(loads, Calls(w, "LoadRewardAd"));
        w.Seconds(1.5f);
        Assert.Equal(loads + 1, Calls(w, "LoadRewardAd"));
        HallFacade.Instance.RemoveListener(fails);
    }

    [Fact]
    public void Banners_count_under_the_placement_that_asked_and_a_hide_reloads_even_with_nothing_on_screen()
    {
        using var w = Ready();
        w.Sdk.BannerView = new AdBannerView();
        // Read again at the end without being fetched anew, which works because the model hands
        // out its live object.
        var plays = (Newtonsoft.Json.Linq.JObject)AdsConfigModel.Current!.GetValue("hasPlayTimes")!;
        var display = (Newtonsoft.Json.Linq.JObject)AdsConfigModel.Current.GetValue("displayConfig")!;
        // The three edits let the placement through: switched on, from level 0, with room for
        // three shows.
        display["switch"]!["MainBannerSwitch"] = "1";
        display["startLevel"]!["MainBannerStart"] = 0;
        display["maxAdsTimes"]!["MainBannerStart"] = 3;
        var loads = Calls(w, "LoadBanner");
        // No banner is on screen, yet the hide gives up the loaded one and asks for another.
        Ads.hideBannerAd();
        Assert.Equal(loads + 1, Calls(w, "LoadBanner"));
        Assert.Equal(State.Load_loading, Ads.BannerState);
        // Asked while nothing is loaded: the placement is kept, and the banner shown later counts under it.
        Ads.CheckAndShowBannerAd("bottom", "MainBannerStart");
        Assert.Equal("MainBannerStart", Ads.BannerWindow);
        Assert.Equal(0, Calls(w, "ShowBannerVideo"));
        Assert.True(w.StepUntil(() => Ads.BannerState == State.Load_success, 60));
        // Names no placement, so the count goes to the one kept from the refused request.
        Ads.ShowBannerAd("bottom");
        Assert.True(w.StepUntil(() => Ads.BannerIsShow, 60));
        Assert.Equal(1, Newtonsoft.Json.Linq.Extensions.Value<int>(plays["MainBannerStart"]!));
        Assert.True(GameObject.FindObjectOfType<AdBannerWindow>(false).Alive(), "the desktop shows no banner strip");
        Ads.hideBannerAd();
        Assert.False(Ads.BannerIsShow);
        // The strip leaves the scene during the following frames, not within the hide call itself.
        w.L.Step(2);
        Assert.False(GameObject.FindObjectOfType<AdBannerWindow>(false).Alive());
    }

    [Fact]
    public void A_native_feed_frame_is_compared_by_its_whole_pixels_and_each_interstitial_sends_two_close_notices()
    {
        using var w = Ready();
        Ads.LoadNativeFeedAd(10, 20, 300.1f, 250.7f);
        Assert.True(w.StepUntil(() => Ads.NativeFeedState == State.Load_success, 60));
        var loads = Calls(w, "LoadNativeFeed");
        // Sizes are cut, not rounded: 300.1 by 250.7 and 300.9 by 250.2 are both 300 by 250, so
        // the loaded ad is shown. A width of 301 differs and loads anew.
        Ads.LoadNativeFeedAd(10, 20, 300.9f, 250.2f);
        Assert.Equal(1, Calls(w, "ShowNativeFeed"));
        Assert.Equal(loads, Calls(w, "LoadNativeFeed"));
        Ads.LoadNativeFeedAd(10, 20, 301, 250);
        Assert.Equal(loads + 1, Calls(w, "LoadNativeFeed"));

        var closes = 0;
        HallFacade.Instance.RegisterListener(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_CLOSE, _ => closes++, w);
        // Started by hand, because the display rules keep the controller from loading one by
        // itself.
        Ads.StartLoadInterstitial();
        Assert.True(w.StepUntil(() => Ads.InterstitialState == State.Load_success, 60));
        Assert.Equal(TavLoErrorType.None, Ads.PlayInterstitial());
        Assert.True(w.StepUntil(() => closes == 2, 300));
        HallFacade.Instance.RemoveListener(w);
        // Offline (no socket), no ad is reported to the server.
        Assert.DoesNotContain(FinishWorld.KeptAction(), new[] { "ad_count", "save_ad_info" });
    }

    /// <summary>
    /// The two parts are joined without a separator and then cut: 26 letters and 20 characters make
    /// 46, so the slot keeps its first 14, up to D.
    /// </summary>
    [Theory]
    [InlineData("desktop", "slot-1", "desktopslot1")]
    [InlineData("net work!", "a_b/c", "networka_bc")]
    [InlineData("", "", "")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "0123456789ABCDEFGHIJ", "abcdefghijklmnopqrstuvwxyz0123456789ABCD")]
    public void The_operating_log_name_keeps_letters_digits_and_underscores_and_at_most_forty_of_them(string provider, string slot, string expected) =>
        Assert.Equal(expected, TavloController.GetOperatingLog(provider, slot));
}
