/*
 * Sells a fixed pack of one booster and reports the outcome to whoever opened the window. OnShow
 * sets the booster and the opener's callbacks, and a buy click then either pays at once through
 * Grant or hands the purchase to ShortOfCoins, which wraps the opener's callbacks in a new pair
 * for the shop or ad window. The fields _bought and callbackData decide what closing means:
 * OnClose announces a cancel and runs Fail unless a purchase was made or the callbacks were
 * cleared beforehand. BuildTemplate lays out the controls that OnShow fills.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;
using P = TileBlast.Framework.VmConst.PROP_ID;

namespace TileBlast.Hall.Home;

/// <summary>
/// Three of one booster for coins. With too few coins the player goes to the coin shop (or, with the shop switched
/// off, to the daily coin ad) and the purchase completes when the coins arrive. Arguments: [booster id,
/// <see cref="CallbackData"/>].
/// </summary>
public sealed class HallBuyPropWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_buyprop";
    public new const string resourceSkin = "ViewSkin";
    public const string NOTICE_BUY_PROP = "NOTICE_BUY_PROP";
    public const string NOTICE_CANCEL_BUY_PROP = "NOTICE_CANCEL_BUY_PROP";
    /// <summary>
    /// Drives both the amount granted and the count label. The prices are for the whole pack, so
    /// they do not follow a change here.
    /// </summary>
    public const int Count = 3;
    public const float CloseDelay = 0.1f;

    /// <summary>The coin price of three of each booster.</summary>
    public static readonly IReadOnlyDictionary<int, int> propPriceDic = new Dictionary<int, int>
    {
        [P.ROCKET] = 100, [P.BOMB] = 150, [P.DISCO] = 200, [P.HAMMER] = 200, [P.GLOVE] = 400, [P.ANVIL] = 400, [P.SHUFFLE] = 100,
    };

    /// <summary>
    /// The opener's answer that is still owed. It is set to null before a close that must not run
    /// Fail.
    /// </summary>
    [NotCloned] public CallbackData? callbackData;
    /// <summary>
    /// -1 stands for no sellable booster; buy clicks are ignored then.
    /// </summary>
    public int propId = -1;
    public Transform? propParent;
    public Image? propIcon;
    public Text? textPropName, textPropPrice, textTip, textCount;
    /// <summary>
    /// Set once coins are taken: it stops a second charge during the closing delay and keeps
    /// OnClose from reporting a cancel.
    /// </summary>
    [NotCloned] private bool _bought;

    /// <summary>
    /// A missing running-game model counts as being outside a level.
    /// </summary>
    private static bool InLevel => ModelManager.Instance.GetModel<GameRunningData>()?.isGaming ?? false;
    private int Price => propPriceDic.TryGetValue(propId, out var p) ? p : 0;

    public override void OnShow(params object?[] param)
    {
        // An id is accepted only if it has a price, so a missing, non-integer or unpriced argument
        // ends as -1 and the price shows 0.
        propId = param.Length > 0 && param[0] is int id && propPriceDic.ContainsKey(id) ? id : -1;
        callbackData = param.Length > 1 ? param[1] as CallbackData : null;
        _bought = false;
        var name = Word.GetWord(VmConst.PROP_NAME.GetValueOrDefault(propId, ""));
        if (textPropName is not null) textPropName.text = name;
        if (textTip is not null) textTip.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("BuyProp_stn"), name);
        if (textPropPrice is not null) textPropPrice.text = Price.ToString(CultureInfo.InvariantCulture);
        if (textCount is not null) textCount.text = "x" + Count.ToString(CultureInfo.InvariantCulture);
        if (propIcon is not null) propIcon.Sprite = UiBuild.Sprite(Monetisation.Purchase.ShopTemplates.IconOf(propId));
    }

    public void OnClickBuyProp()
    {
        if (propId < 0 || _bought) return;
        var price = Price;
        // Read before the charge, because the purchase log and the shortfall both need the balance
        // as it was.
        var before = PropHelper.GetPropCount(P.COIN);
        if (PropHelper.CheckAndChangePropCount(P.COIN, -price))
        {
            // Set ahead of the grant and the callback, so that a close triggered by either of them
            // does not count as a cancel.
            _bought = true;
            BIClientLog.LIVE_COIN_DETAIL("cons_coins", "buy_prop_" + propId.ToString(CultureInfo.InvariantCulture), price);
            Grant(propId);
            callbackData?.Success?.Invoke();
            if (InLevel)
                BIClientLog.LEVEL_BUY_BOOSTER_INLEVEL_SUCCESS((GameFacade.InstanceScene as Board.IBoardSession)?.RemainGoals(), price, before, propId);
            else BIClientLog.LEVEL_BUY_BOOSTER_OUTLEVEL_SUCCESS(price, before, propId);
            var self = this;
            // The window may already be gone when the delay ends, hence the Alive check.
            Framework.Timers.Timer.Register(CloseDelay, () => { if (self.Alive()) self.CloseQuietly(); });
            return;
        }
        ShortOfCoins(price, before);
    }

    private static void Grant(int id)
    {
        // The count rises before the notice goes out, so listeners already read the new amount.
        PropHelper.ChangePropCount(id, Count);
        BIClientLog.LIVE_COIN_DETAIL("pro_prop", "buy_" + id.ToString(CultureInfo.InvariantCulture), Count);
        EventManager.Instance.DispatchNotice(NOTICE_BUY_PROP, id);
    }

    private void ShortOfCoins(int price, int coins)
    {
        // Id and opener are copied to locals because the callbacks below run later, after
        // callbackData may have been cleared or the window shown for another booster.
        var id = propId;
        var opener = callbackData;
        // Success charges the captured price again and answers the opener with Fail if the coins
        // still fall short. Fail reopens this window with the same opener, whose answer stays
        // pending.
        var retry = new CallbackData
        {
            Success = () =>
            {
                if (PropHelper.CheckAndChangePropCount(P.COIN, -price))
                {
                    Grant(id);
                    opener?.Success?.Invoke();
                }
                else opener?.Fail?.Invoke();
            },
            Fail = () => ViewFactory.Instance.PopupWindow<HallBuyPropWindow>(id, opener),
        };
        // Only an explicit true leads to the shop; a missing config takes the ad route as well.
        if (LayerConfigModel.Instance?.ShopType != true)
        {
            if (TavloController.Instance.CheckCanShowAD("MainDailyGift", AdType.Incentive)) ViewFactory.Instance.PopupWindow<ADDailyCoinWindow>(retry);
            else HallTipWindow.ShowWord("Tips_coin_low");
            BIClientLog.READY_SHOW_SHOP("pupop_buyprop", "0");
            return;
        }
        BIClientLog.READY_SHOW_SHOP("pupop_buyprop", "1");
        VmConst.WindowNameForBi = "pupop_buyprop";
        // The shop is told just the shortfall: at a price of 400 with 250 coins, needCoin is 150.
        var need = new ShopShowData { needCoin = price - coins };
        // The opener's actions now wait on the coin shop: this window closes without running them.
        callbackData = null;
        // Since _bought is still false, OnClose sends the cancel notice here too; only the
        // opener's Fail is held back.
        Close();
        if (InLevel) ViewFactory.Instance.PopupWindow<GameShopWindow>(need, retry, 2);
        else ViewFactory.Instance.PopupWindow<GameShopWindow>(need, retry);
    }

    private void CloseQuietly()
    {
        // With both fields set, OnClose sends no cancel notice and runs no callback.
        callbackData = null;
        _bought = true;
        Close();
    }

    public void OnClickCloseBtn() => Close();

    public override void OnClickReturnBtn() => Close();

    public override void OnClose()
    {
        if (_bought) return;
        EventManager.Instance.DispatchNotice(NOTICE_CANCEL_BUY_PROP, propId);
        var fail = callbackData?.Fail;
        // Cleared before Fail runs, so a repeated close cannot answer the opener twice.
        callbackData = null;
        fail?.Invoke();
    }

    /// <summary>
    /// The rocket icon, the "x3" and the empty texts are placeholders that OnShow overwrites for
    /// the booster being sold.
    /// </summary>
    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallBuyPropWindow>("pupop_buyprop");
        var panel = UiBuild.WordFrame(window, new Vector2(600, 660), "Shop_booster_title");
        var p = panel.Transform;
        window.textPropName = UiBuild.Label(p, "textPropName", "", 40, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 190), new Vector2(500, 60));
        var card = UiBuild.Image(p, "propParent", "card_purple", UiBuild.Middle, new Vector2(0, 50), new Vector2(260, 220), ImageType.Sliced);
        window.propParent = card.Transform;
        var glow = UiBuild.Image(card.Transform, "glow", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(300, 260));
        glow.Color = new Color(1, 0.95f, 0.6f, 0.6f);
        window.propIcon = UiBuild.Image(card.Transform, "icon", "icon_rocket", UiBuild.Middle, new Vector2(0, 10), new Vector2(150, 150));
        window.textCount = UiBuild.Title(card.Transform, "count", "x3", 44, UiBuild.Middle, new Vector2(70, -70), new Vector2(110, 60));
        window.textTip = UiBuild.Label(p, "textTip", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -110), new Vector2(520, 80), bold: false);
        var buy = UiBuild.Button(p, "btnBuy", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(300, 106), window.OnClickBuyProp);
        UiBuild.Image(buy.Transform, "coin", "icon_coin", UiBuild.Left, new Vector2(60, 2), new Vector2(64, 64));
        window.textPropPrice = UiBuild.Title(buy.Transform, "price", "", 44, UiBuild.Middle, new Vector2(30, 4), new Vector2(170, 80), UiBuild.ButtonInk("btn_green"));
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }
}
