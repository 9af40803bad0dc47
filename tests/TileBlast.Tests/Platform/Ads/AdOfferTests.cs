using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Platform;
using TileBlast.Platform.Ads;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;
using TileBlast.Tests.LevelScene.Finish;

namespace TileBlast.Tests.Platform.Ads;

/// <summary>Rewarded ads through the desktop SDK: an ad's end reaches only the offer that started it, once.</summary>
[Collection("World")]
public sealed class AdOfferTests
{
    private sealed class Ears
    {
        public List<string> Heard { get; } = new();
        public Action Hear(string what) => () => Heard.Add(what);
    }

    [Theory]
    [InlineData(SdkOutcome.Success, "a success")]
    [InlineData(SdkOutcome.Cancel, "a closed")]
    [InlineData(SdkOutcome.Failure, "a fail")]
    public void Only_the_offer_that_started_the_ad_hears_its_end_and_only_once(SdkOutcome play, string outcome)
    {
        using var w = new FinishWorld(new DesktopSdkSettings { GuestUserId = 7, AdFrames = 20, RewardPlay = play });
        w.L.Enter(FinishWorld.RedPair5).Play();
        Assert.True(w.StepUntil(() => TavloController.Instance.IsRewardAdLoadSuccess, 60));
        var ears = new Ears();
        var a = new AdOffer();
        var b = new AdOffer();
        var notices = new List<object?>();
        HallFacade.Instance.RegisterListener(VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE, notices.Add, notices);
        Assert.Equal(TavLoErrorType.None, a.Play("first", ears.Hear("a success"), ears.Hear("a fail"), ears.Hear("a closed")));
        var session = TavloController.Instance.Playing!;
        Assert.Equal("first", session.Tag);
        // A second request while the ad plays is refused, by another offer and by the same one.
        Assert.Equal(TavLoErrorType.Load_fail, b.Play("second", ears.Hear("b success"), ears.Hear("b fail"), ears.Hear("b closed")));
        Assert.Equal(TavLoErrorType.Load_fail, a.Play("first", ears.Hear("a again"), ears.Hear("a again"), ears.Hear("a again")));
        // An end that carries another session (even with the same tag) is not this offer's.
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, new AdSession("first", 99));
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, "first");
        Assert.Empty(ears.Heard);
        Assert.True(w.StepUntil(() => !a.Waiting, 300));
        w.L.Step(5);
        // The same end delivered again reaches nobody.
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, session);
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_TAVLO_REWARD_FAIL, session);
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE, session);
        Assert.Equal([outcome], ears.Heard);
        Assert.Null(TavloController.Instance.Playing);
        if (play != SdkOutcome.Failure) Assert.Same(session, notices[0]);
        Assert.Contains(w.Sdk.Calls, c => c.Method == "PlayRewardedVideo");
    }

    [Fact]
    public void An_offer_whose_window_has_gone_hears_nothing_and_the_next_ad_plays()
    {
        using var w = new FinishWorld(new DesktopSdkSettings { GuestUserId = 7, AdFrames = 5 });
        w.L.Enter(FinishWorld.RedPair5).Play();
        Assert.True(w.StepUntil(() => TavloController.Instance.IsRewardAdLoadSuccess, 60));
        var ears = new Ears();
        var gone = new AdOffer();
        Assert.Equal(TavLoErrorType.None, gone.Play("gone", ears.Hear("gone success"), ears.Hear("gone fail"), ears.Hear("gone closed")));
        gone.Cancel();
        Assert.True(w.StepUntil(() => TavloController.Instance.Playing is null, 120));
        // The controller loads the next ad by itself; a new offer gets it and its own reward.
        Assert.True(w.StepUntil(() => TavloController.Instance.IsRewardAdLoadSuccess, 60));
        var next = new AdOffer();
        Assert.Equal(TavLoErrorType.None, next.Play("next", ears.Hear("next success"), ears.Hear("next fail"), ears.Hear("next closed")));
        Assert.True(w.StepUntil(() => !next.Waiting, 120));
        Assert.Equal(["next success"], ears.Heard);
    }

    [Fact]
    public void Without_a_native_side_an_offer_plays_nothing_and_keeps_nothing()
    {
        using var w = new FinishWorld();
        w.L.Enter(FinishWorld.RedPair5).Play();
        Assert.True(w.StepUntil(() => TavloController.Instance.IsRewardAdLoadSuccess, 60));
        NativeBridge.Uninstall();
        var offer = new AdOffer();
        Assert.Equal(TavLoErrorType.Init_fail, offer.Play("x", () => { }, () => { }));
        Assert.False(offer.Waiting);
        Assert.Null(TavloController.Instance.Playing);
        Assert.DoesNotContain(w.Sdk.Calls, c => c.Method == "PlayRewardedVideo");
    }

    [Fact]
    public void A_failed_load_is_tried_again_ten_seconds_later()
    {
        using var w = new FinishWorld(new DesktopSdkSettings { GuestUserId = 7, AdFrames = 5, RewardLoad = SdkOutcome.Failure });
        w.L.Enter(FinishWorld.RedPair5).Play();
        int Loads() => w.Sdk.Calls.Count(c => c.Method == "LoadRewardAd");
        // The first load went out when the SDK had started, at the start of the clock, and failed at once.
        var before = Loads();
        Assert.Equal(1, before);
        Assert.True(w.StepUntil(() => TileBlast.Engine.Core.Time.RealtimeSinceStartup >= 9.5, 1200));
        Assert.Equal(before, Loads());
        Assert.True(w.StepUntil(() => TileBlast.Engine.Core.Time.RealtimeSinceStartup >= 10.5, 1200));
        Assert.Equal(before + 1, Loads());
    }
}
