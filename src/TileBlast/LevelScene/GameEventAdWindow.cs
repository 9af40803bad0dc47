/*
 * Shows one energy meter's reward with the payment its cost type allows: a rewarded ad, coins,
 * either of the two, or nothing. OnShow picks the meter by index from GameEventManager, keeps it
 * with its price and open mode for the later handlers, and turns on one button group. Each click
 * handler settles its payment, then sends the same success notice and closes; a failed payment
 * only shows a tip and leaves the window open. Closing by hand, or by the countdown running out,
 * sends the close notice instead. BuildTemplate creates the node tree and fills the button array
 * in the order OnShow indexes it.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The reward window of an energy meter: the reward and the one way of paying for it that the meter's cycle asks
/// for. It answers the meter by notices only: paid, or closed without payment.
/// </summary>
public sealed class GameEventAdWindow : BaseWindow
{
    public const string resourceFile = "prefabs/game_prefabs/ad_gameEvent";
    public static new readonly string resourceSkin = "ViewSkin";
    public const string Window = "gameEvent";
    public const int ShowWindow = 204362052, WindowClick = 204362053;

    /// <summary>
    /// Indexed by payment kind: 0 ad, 1 coins, 2 free, 3 the pair of ad and coins. OnShow relies on
    /// this order, which BuildTemplate sets.
    /// </summary>
    public GameObject[] btns = new GameObject[4];
    public Text? coinText, adCoinText, contentText;
    public Image? propIcon;

    [NotCloned] private GECollectManager? _currentManager;
    [NotCloned] private int _coin, _index;
    [NotCloned] private bool _isAuto;
    [NotCloned] private readonly AdOffer _ad = new();

    /// <summary>The window is up (one at a time; meters offer no automatic window meanwhile).</summary>
    public static bool IsOpen => ViewFactory.Instance.IsWindowOpen<GameEventAdWindow>();

    /// <summary>
    /// Second half of the log context: whether the window opened by itself or by a tap, sent with
    /// the show record and every click record.
    /// </summary>
    private string How => _isAuto ? "auto" : "click";

    /// <summary>
    /// Expects the meter index first and, optionally, a bool for an automatic opening. A missing or
    /// non-int index becomes -1, which fails the range check below and closes the window.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        _isAuto = false;
        _index = param.Length > 0 && param[0] is int i ? i : -1;
        if (param.Length > 1 && param[1] is bool auto) _isAuto = auto;
        // All groups go off first, because the switch below only turns one on and never hides the
        // others.
        foreach (var b in btns) b?.SetActive(false);
        _currentManager = GameEventManager.Instance is { } events && _index >= 0 && _index < events.managers.Length ? events.managers[_index] : null;
        if (_currentManager is not { } m)
        {
            Log.Refused("gameEvent window", "no meter " + _index.ToString(CultureInfo.InvariantCulture) + " runs; the window closes");
            Close();
            return;
        }
        // The price is read once, so the amount on the label is the amount OnClickCoinBtn takes. A
        // meter without data gives 0.
        _coin = m.Data?.CostCoin ?? 0;
        if (propIcon is not null) propIcon.Sprite = UiBuild.Sprite(GECollectManager.RewardIcon(m.typeReward));
        var name = VmConst.PROP_NAME.TryGetValue(m.typeReward, out var key) ? Word.GetWord(key) : "";
        string text;
        switch (m.costType)
        {
            case "coin":
                btns[1]?.SetActive(true);
                if (coinText is not null) coinText.text = Num(_coin);
                text = Format("gameEventWindowCoin", name);
                break;
            case "free":
                btns[2]?.SetActive(true);
                text = Format("gameEventWindowFree", name);
                break;
            case "ad_coin":
                if (adCoinText is not null) adCoinText.text = Num(_coin);
                btns[3]?.SetActive(true);
                BIClientLog.REWARD_AD_BUTTON_SHOW(Window, "");
                text = Word.GetWord("gameEventWindowAdCoin");
                break;
            // Any cost type not named above is offered as ad only.
            default:
                btns[0]?.SetActive(true);
                BIClientLog.REWARD_AD_BUTTON_SHOW(Window, "");
                text = Format("gameEventWindowAd", name);
                break;
        }
        if (contentText is not null) contentText.text = text;
        // Only meter 2, the countdown, can run out while the window is up. Registering comes after
        // the early return, so a refused window never listens; OnClose removes the listener.
        if (_index == 2) GameFacade.Instance.RegisterListener(Const.Event.NOTICE_GE_COUNTDOWN_FINISH, OnCountdownFinish, this);
        Record(ShowWindow, How);
    }

    private static string Format(string key, string name) => string.Format(CultureInfo.InvariantCulture, Word.GetWord(key), name);
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts the meter's own values from R() before the given ones, so a coin click without enough
    /// coins ends in "click", "coin", "lowcoin". Logs nothing when there is no meter.
    /// </summary>
    private void Record(int id, params string[] more)
    {
        if (_currentManager is { } m) BIClientLog.BI_COMMON(id, [.. m.R(), .. more]);
    }

    /// <summary>
    /// Sends the same success notice as a watched ad, so the meter needs no separate path for a
    /// free reward.
    /// </summary>
    public void OnClickFreeBtn()
    {
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_GAME_EVENT_PLAY_AD_SUCCESS);
        Record(WindowClick, How, "free", "use");
        Close();
    }

    public void OnClickCoinBtn()
    {
        // The check and the charge are one call: true means the coins are already taken, so the
        // reward notice must follow. On false the window stays open and another attempt is
        // possible.
        if (PropHelper.CheckAndChangePropCount(VmConst.PROP_ID.COIN, -_coin))
        {
            BIClientLog.LIVE_COIN_DETAIL("cons_coins", "buy_gameEvent", _coin);
            Record(WindowClick, How, "coin", "use");
            GameFacade.Instance.SendNotification(Const.Event.NOTICE_GAME_EVENT_PLAY_AD_SUCCESS);
            Close();
            return;
        }
        HallTipWindow.ShowWord("Tips_coin_low");
        Record(WindowClick, How, "coin", "lowcoin");
    }

    public void OnClickAdBtn()
    {
        // A second tap while an ad is pending is ignored, so one request cannot be started twice.
        if (_ad.Waiting) return;
        var r = _ad.Play(Window, OnPlayAdSuccess, OnPlayAdFail);
        BIClientLog.REWARD_AD_BUTTON_CLICK(Window, openTime, "");
        // An ad that cannot start is reported by the return value, so it is sent through the same
        // failure path as one that fails later.
        if (r != TavLoErrorType.None) OnPlayAdFail();
    }

    private void OnPlayAdFail()
    {
        // Ends the pending offer first, since OnClickAdBtn ignores taps for as long as it is
        // waiting.
        _ad.Cancel();
        BIClientLog.PLAY_AD_FAIL(Window, "");
        HallTipWindow.ShowWord("Tips_ads_failed");
        Record(WindowClick, How, "ad", "noad");
    }

    private void OnPlayAdSuccess()
    {
        Record(WindowClick, How, "ad", "use");
        BIClientLog.PLAY_AD_SUCCESS(Window, null, "");
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_GAME_EVENT_PLAY_AD_SUCCESS);
        Close();
    }

    public void OnClickCloseWindow()
    {
        Record(WindowClick, How, "close");
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_FIREWORKS_AD_WINDOW_CLOSE);
        Close();
    }

    /// <summary>
    /// Handled as a close by the player: it logs "close" and sends the close notice, so the meter
    /// gets its answer without payment.
    /// </summary>
    private void OnCountdownFinish(object? _)
    {
        if (_index == 2) OnClickCloseWindow();
    }

    /// <summary>
    /// Drops the countdown listener and any ad still pending, so neither calls back into a closed
    /// window.
    /// </summary>
    public override void OnClose()
    {
        GameFacade.Instance.RemoveListener(this);
        _ad.Cancel();
        base.OnClose();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<GameEventAdWindow>("ad_gameEvent");
        var panel = UiBuild.WordFrame(w, new Vector2(640, 660), "gameEventTitle");
        var p = panel.Transform;
        var halo = UiBuild.Image(p, "halo", "glow", UiBuild.Middle, new Vector2(0, 110), new Vector2(300, 300));
        halo.Color = new Engine.Rendering.Color(1, 0.9f, 0.5f, 0.8f);
        w.propIcon = UiBuild.Image(p, "propTran", "icon_star", UiBuild.Middle, new Vector2(0, 110), new Vector2(170, 170));
        w.contentText = UiBuild.Label(p, "contentText", "", 32, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -50), new Vector2(540, 120));
        // The ad, coin and free buttons share one position and size, which works because OnShow
        // makes a single group visible.
        var ad = UiBuild.Button(p, "btnAd", "btn_green", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(320, 110), w.OnClickAdBtn);
        UiBuild.Image(ad.Transform, "icon", "icon_video", UiBuild.Middle, new Vector2(0, 4), new Vector2(70, 70));
        var coin = UiBuild.Button(p, "btnCoin", "btn_yellow", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(320, 110), w.OnClickCoinBtn);
        UiBuild.Image(coin.Transform, "icon", "icon_coin", UiBuild.Middle, new Vector2(-60, 4), new Vector2(64, 64));
        w.coinText = UiBuild.Title(coin.Transform, "coinText", "", 44, UiBuild.Middle, new Vector2(40, 4), new Vector2(150, 70), UiBuild.ButtonInk("btn_yellow"));
        var free = UiBuild.Button(p, "btnFree", "btn_green", Word.GetWord("gameEventFree"), UiBuild.Bottom, new Vector2(0, 90), new Vector2(320, 110), w.OnClickFreeBtn);
        // Holds both choices side by side: two 270-wide buttons centred at -150 and 150 span -285
        // to -15 and 15 to 285, leaving a gap of 30 within the 600 width. They use the same
        // handlers as the single buttons.
        var both = UiBuild.Node(p, "btnAdCoin", UiBuild.Bottom, new Vector2(0, 90), new Vector2(600, 110));
        var bothAd = UiBuild.Button(both, "btnAd", "btn_green", "", UiBuild.Middle, new Vector2(-150, 0), new Vector2(270, 110), w.OnClickAdBtn);
        UiBuild.Image(bothAd.Transform, "icon", "icon_video", UiBuild.Middle, new Vector2(0, 4), new Vector2(70, 70));
        var bothCoin = UiBuild.Button(both, "btnCoin", "btn_yellow", "", UiBuild.Middle, new Vector2(150, 0), new Vector2(270, 110), w.OnClickCoinBtn);
        UiBuild.Image(bothCoin.Transform, "icon", "icon_coin", UiBuild.Middle, new Vector2(-55, 4), new Vector2(60, 60));
        w.adCoinText = UiBuild.Title(bothCoin.Transform, "adCoinText", "", 42, UiBuild.Middle, new Vector2(35, 4), new Vector2(140, 70), UiBuild.ButtonInk("btn_yellow"));
        // Must keep the order ad, coins, free, both, as OnShow addresses the groups by number.
        w.btns = [ad.GameObject, coin.GameObject, free.GameObject, both.GameObject];
        UiBuild.CloseButton(p, w.OnClickCloseWindow);
        return w.GameObject;
    }
}
