/*
 * Opens the lose-crown window over a running level with a crown of level 2 and takes each way out
 * of it: the ad watched, cancelled, failed or refused, and the no button. The outcome is read from
 * the flags on the running record, from how often the crown-clear notice was raised, and from
 * which window is open afterwards.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.Tests.LevelScene.Loss;

/// <summary>The lose-crown window's three ways back.</summary>
[Collection("World")]
public sealed class CrownAndAdTests
{
    private static LoseMedalWindow OpenLoseMedal(LossWorld w)
    {
        w.User.Tree!["game"]!["crownData"]!["level"] = 2;
        // The crown ad may save this crown, as it must for the lose-crown window to open at all: the failed window
        // it returns to then keeps the crown on show instead of clearing it.
        ((JObject)LayerConfigModel.Instance!.data!)["crown_ad_config"] = new JObject
        {
            ["switch"] = true, ["start_level"] = 0, ["popup_count"] = 5, ["user_popup_count"] = 0, ["popup_type"] = new JArray(1, 2, 3),
        };
        w.Running.isGaming = true;
        return GameFacade.Instance.PopupWindow<LoseMedalWindow>()!;
    }

    /// <summary>
    /// Only a watched ad sets the keep flags. A cancel sets none but raises no clear notice either,
    /// while a failed ad raises it once.
    /// </summary>
    [Theory]
    [InlineData(SdkOutcome.Success, true, false)]
    [InlineData(SdkOutcome.Cancel, false, false)]
    [InlineData(SdkOutcome.Failure, false, true)]
    public void The_crown_ad_keeps_the_crown_only_when_watched_and_always_returns_to_the_failed_window(SdkOutcome outcome, bool kept, bool cleared)
    {
        using var w = new LossWorld();
        w.Enter();
        w.Ads(outcome);
        var clears = 0;
        // Listening starts before the window opens, so a clear raised while it opens would be
        // counted too.
        EventManager.Instance.RegisterListener(LoseMedalWindow.NOTICE_CROWN_LEVEL_CLEAR, _ => clears++, this);
        var window = OpenLoseMedal(w);
        // Crown level 2 shows the second of the three nodes.
        Assert.Equal([false, true, false], window.listNodes.Select(n => n.ActiveSelf));
        window.keepBtn!.Press();
        Assert.True(w.Level.World.Engine.StepUntil(() => ViewFactory.Instance.GetWindow<GameFailedWindow>() is not null, 60));
        // Ten further frames give a late clear notice or window change time to show before the
        // checks.
        w.Level.Step(10);
        Assert.Equal((kept, kept), (w.Running.isWatchCrownAd, w.Running.isAddUserPupopCount));
        Assert.Equal(cleared ? 1 : 0, clears);
        Assert.False(ViewFactory.Instance.IsWindowOpen<LoseMedalWindow>());
    }

    [Fact]
    public void No_thanks_loses_the_crown_and_a_refused_ad_keeps_the_window()
    {
        using var w = new LossWorld();
        w.Enter();
        var clears = 0;
        EventManager.Instance.RegisterListener(LoseMedalWindow.NOTICE_CROWN_LEVEL_CLEAR, _ => clears++, this);
        var window = OpenLoseMedal(w);
        // No ad outcome was set up with Ads, so the keep button is refused with a tip and the
        // window stays open for the second choice.
        window.OnClickKeepBtn();
        Assert.NotNull(w.Window<HallTipWindow>());
        Assert.True(ViewFactory.Instance.IsWindowOpen<LoseMedalWindow>());
        window.noBtn!.Press();
        // A count of exactly 1 also shows that the refused press cleared nothing.
        Assert.Equal(1, clears);
        Assert.NotNull(ViewFactory.Instance.GetWindow<GameFailedWindow>());
    }
}
