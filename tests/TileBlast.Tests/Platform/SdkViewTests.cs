using Newtonsoft.Json.Linq;
using TileBlast.Demo;
using TileBlast.Engine.Content;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Platform;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Tests.Support;
using TileBlast.Tests.Views;

namespace TileBlast.Tests.Platform;

/// <summary>The desktop SDK's ad overlay and payment confirmation as windows, answering through the bridge.</summary>
[Collection("World")]
public sealed class SdkViewTests : IDisposable
{
    private readonly ViewWorld _w;
    private readonly List<string> _events = new();

    public SdkViewTests()
    {
        // The SDK statics first: their reset also puts back the facade's window calls, which the view world then sets.
        NetWorld.ResetStatics();
        _w = new ViewWorld();
        Resources.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        Resources.Rescan();
        Word.Init();
    }

    public void Dispose()
    {
        NetWorld.ResetStatics();
        _w.Dispose();
    }

    private DesktopSdk Start(DesktopSdkSettings? settings = null)
    {
        var sdk = DesktopSdkViews.Install(DesktopSdk.Install(settings ?? new DesktopSdkSettings { GuestUserId = 7 }));
        SDKInterface.init();
        // The ad mediation answers its start on the next frame, before the test listens.
        _w.Step();
        foreach (var name in androidSDKInterface.ResponseNames.Select(androidSDKInterface.EventOf).Distinct())
            SdkNotificationCenter.defaultCenter.addEventLisener(name!, this, e => _events.Add(e.Message));
        return sdk;
    }

    private static AdOverlayWindow PlayReward()
    {
        SDKInterface.loadRewardvideo("slot");
        SDKInterface.playRewardvideo();
        return ViewFactory.Instance.GetWindow<AdOverlayWindow>()!;
    }

    private static Text Label(Component window, string path) => window.Transform.Find(path)!.GameObject.GetComponent<Text>()!;
    private static Button ButtonAt(Component window, string path) => window.Transform.Find(path)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_counts_down_over_every_window_and_reports_its_steps_in_order_once()
    {
        Start();
        var ad = PlayReward();
        Assert.True(ad.IsShow);
        Assert.Same(ad, BaseWindow.topWindow);
        Assert.Equal("Reward in 3 s", ad.countdown!.text);

        // A window opened during the ad goes behind it: the overlay takes the front place back, and its canvas sorts above.
        var other = ViewWorld.Popup<NormalA>();
        _w.Step();
        Assert.Equal(_w.Canvas.ChildCount - 1, ad.Transform.GetSiblingIndex());
        Assert.True(other.IsShow);
        Assert.True(ad.GameObject.GetComponent<Canvas>() is { OverrideSorting: true, SortingOrder: AdOverlayWindow.OverlaySortingOrder });

        _w.StepSeconds(1.1f);
        Assert.Equal("Reward in 2 s", ad.countdown.text);
        ButtonAt(ad, "card").Press();
        _w.StepSeconds(2.2f);
        Assert.False(ad.Alive());
        Assert.Equal(new[] { "TAVLO_REWARD_LOAD_SUCCESS", "TAVLO_REWARD_START", "TAVLO_REWARD_CLICK", "TAVLO_REWARD_COMPLETED", "TAVLO_REWARD_CLOSED" }, _events);

        // The next ad plays again; nothing more arrives for the first one.
        _w.StepSeconds(1);
        Assert.Single(_events, "TAVLO_REWARD_COMPLETED");
        Assert.True(PlayReward().IsShow);
    }

    [Fact]
    public void Closed_early_a_rewarded_ad_reports_closed_without_the_reward_and_an_interstitial_closes_at_any_time()
    {
        Start();
        var ad = PlayReward();
        _w.StepSeconds(1.5f);
        ButtonAt(ad, "btnClose").Press();
        Assert.False(ad.Alive());
        _w.StepSeconds(3);
        Assert.Equal(new[] { "TAVLO_REWARD_LOAD_SUCCESS", "TAVLO_REWARD_START", "TAVLO_REWARD_CLOSED" }, _events);

        _events.Clear();
        SDKInterface.loadInterstitialVideo(null);
        SDKInterface.playInterstitialVideo();
        var interstitial = ViewFactory.Instance.GetWindow<AdOverlayWindow>()!;
        Assert.Equal("Ad ends in 3 s", interstitial.countdown!.text);
        ButtonAt(interstitial, "btnClose").Press();
        _w.Step();
        Assert.Equal(new[] { "TAVLO_INTERSTITIAL_LOAD_SUCCESS", "TAVLO_INTERSTITIAL_PLAY_START", "TAVLO_INTERSTITIAL_CLOSED" }, _events);
    }

    [Fact]
    public void The_back_key_does_not_close_the_ad_in_the_demo_only_its_close_button_does()
    {
        WindowsDemo.Register();
        SceneManager.LoadScene(WindowsDemo.Name);
        _w.StepSeconds(2.5f);
        foreach (var name in new[] { SdkEventType.TAVLO_REWARD_COMPLETED, SdkEventType.TAVLO_REWARD_CLOSED })
            SdkNotificationCenter.defaultCenter.addEventLisener(name, this, e => _events.Add(e.Message));
        var canvas = ViewFactory.Instance.UICanvas!;
        canvas.Find("sdkButtons/btnWatchAd")!.GameObject.GetComponent<Button>()!.Press();
        var ad = ViewFactory.Instance.GetWindow<AdOverlayWindow>()!;
        Assert.False(ad.canCloseBySys);
        for (var i = 0; i < 3; i++)
        {
            _w.Engine.PressKey(KeyCode.Escape);
            _w.Step();
        }
        Assert.True(ad.Alive() && ad.IsShow);
        Assert.Empty(_events);
        // The stack under the overlay was left alone as well.
        Assert.NotNull(ViewFactory.Instance.GetWindow<DemoBoosterWindow>());

        ButtonAt(ad, "btnClose").Press();
        _w.Step();
        Assert.Equal(new[] { "TAVLO_REWARD_CLOSED" }, _events);
        Assert.Contains("SDK: TAVLO_REWARD_CLOSED", Label(canvas, "status/text").text, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> PaymentAnswers => new()
    {
        { "Background/btnBuy", "CHARGE_SUCCESS" },
        { "Background/btnCancel", "CHARGE_CANCEL" },
        { "Background/btnClose", "CHARGE_CANCEL" },
        { "", "CHARGE_CANCEL" }, // the window closed by the back key or anything else
    };

    [Theory]
    [MemberData(nameof(PaymentAnswers))]
    public void A_payment_shows_the_item_and_price_and_reports_the_players_answer_once(string button, string answer)
    {
        Start();
        SDKBaseInfo.UserInfo.userId = 7;
        SDKInterface.charge("gem_pack", "Gem pack", "$4.99", "1", "", "x");
        var confirm = ViewFactory.Instance.GetWindow<PaymentConfirmWindow>()!;
        Assert.True(confirm.IsShow && confirm.IsAsking);
        Assert.Equal("Gem pack", confirm.itemName!.text);
        Assert.Equal("Price: $4.99", confirm.price!.text);
        Assert.Equal(("Buy", "Cancel"), (Label(confirm, "Background/btnBuy/label").text, Label(confirm, "Background/btnCancel/label").text));
        _w.Step(3);
        Assert.Empty(_events);

        if (button.Length > 0) ButtonAt(confirm, button).Press();
        else confirm.Close();
        Assert.False(confirm.Alive());
        _w.Step(3);
        Assert.Equal(new[] { answer }, _events);
    }

    [Fact]
    public void A_shop_product_reads_its_price_as_the_shop_shows_it_not_the_bare_amount_the_store_is_handed()
    {
        Start();
        SDKBaseInfo.UserInfo.userId = 7;
        SDKInterface.charge("VM20436P000007", "Journey's Bundle", "0.99", "1", "", "x");
        var confirm = ViewFactory.Instance.GetWindow<PaymentConfirmWindow>()!;
        Assert.Equal("Price: $0.99", confirm.price!.text);
        confirm.Close();
    }

    [Fact]
    public void A_scripted_failure_reports_failure_without_asking_and_a_window_that_cannot_open_cancels()
    {
        Start(new DesktopSdkSettings { Charge = SdkOutcome.Failure });
        SDKBaseInfo.UserInfo.userId = 7;
        SDKInterface.charge("gem_pack", "Gem pack", "$4.99", "1", "", null);
        _w.Step();
        Assert.Null(ViewFactory.Instance.GetWindow<PaymentConfirmWindow>());
        Assert.Equal(new[] { "CHARGE_FAIL" }, _events);

        // Without a canvas neither window can show: the payment is cancelled and the ad closed, not left waiting.
        _events.Clear();
        ViewFactory.Instance.UICanvas = null;
        new PaymentConfirmationView().Confirm(new JObject(), o => _events.Add("answer " + o));
        SDKInterface.loadRewardvideo(null);
        SDKInterface.playRewardvideo();
        _w.Step();
        Assert.Equal(new[] { "answer Cancel", "TAVLO_REWARD_LOAD_SUCCESS", "TAVLO_REWARD_START", "TAVLO_REWARD_CLOSED" }, _events);
    }
}
