using TileBlast.Framework;
using TileBlast.LevelScene;
using TileBlast.Platform;
using TileBlast.Startup;

namespace TileBlast.Tests.LevelFinish;

/// <summary>Rewarded ads through the desktop SDK: an ad's end reaches only the offer that started it, once.</summary>
[Collection("World")]
public sealed class AdOfferTests
{
    [Theory]
    [InlineData(SdkOutcome.Success, 1, 0)]
    [InlineData(SdkOutcome.Cancel, 0, 0)]
    [InlineData(SdkOutcome.Failure, 0, 1)]
    public void Only_the_offer_that_started_the_ad_hears_its_end_and_only_once(SdkOutcome play, int grants, int failures)
    {
        using var w = new FinishWorld(new DesktopSdkSettings { GuestUserId = 7, AdFrames = 20, RewardPlay = play });
        w.L.Enter(FinishWorld.RedPair5).Play();
        int aGrant = 0, aFail = 0, bGrant = 0, bFail = 0;
        var a = new AdOffer();
        var b = new AdOffer();
        Assert.Equal(TavLoErrorType.None, a.Play("first", () => aGrant++, () => aFail++));
        var session = TavloController.Instance.Playing!;
        // A second offer cannot start while the ad plays, and the end of an ad it did not start is not its own.
        Assert.Equal(TavLoErrorType.NotLoaded, b.Play("second", () => bGrant++, () => bFail++));
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, new AdSession("first", 99));
        Assert.Equal(0, aGrant);
        Assert.True(w.StepUntil(() => !a.Waiting, 300));
        // The same end delivered again grants nothing more.
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, session);
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_TAVLO_REWARD_FAIL, session);
        Assert.Equal((grants, failures, 0, 0), (aGrant, aFail, bGrant, bFail));
        Assert.Contains(w.Sdk.Calls, c => c.Method == "PlayRewardedVideo");
    }

    [Fact]
    public void Without_network_an_ad_is_refused_and_nothing_is_asked_of_the_sdk()
    {
        using var w = new FinishWorld();
        w.L.Enter(FinishWorld.RedPair5).Play();
        TileBlast.Player.PlayerLinks.IsNetworkReachable = () => false;
        try
        {
            Assert.Equal(TavLoErrorType.NoNetwork, new AdOffer().Play("x", () => { }, () => { }));
            Assert.False(TavloController.Instance.CheckCanShowAD("MainSuccessWindow", AdType.Incentive));
            Assert.DoesNotContain(w.Sdk.Calls, c => c.Method == "PlayRewardedVideo");
        }
        finally
        {
            TileBlast.Player.PlayerLinks.IsNetworkReachable = () => true;
        }
    }
}
