/*
 * Shows the piggy bank's offer and starts the purchase of one tier. BuildTemplate makes the window
 * and wires its fields; OnShow then reads the bank through HallPiggyBankBtn.PiggyData, picks the
 * tier, fills the texts and moves the bar from the last shown count to the present one.
 * OnClickBuyBtn hands the tier to ChargeHelper and closes the window, while OnClose decides
 * whether closing moves the hall queue on. The bank's reaction to the payment lies in
 * HallPiggyBankBtn, not here.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Monetisation.Purchase;

/// <summary>
/// The piggy bank's offer: the bank's coins on a bar of 600, the tags of the two tiers and the price of the tier on
/// offer against its pre-sale price. Buying starts the purchase of that tier; closing continues the hall queue.
/// </summary>
public sealed class HallPiggyBankWindow : BaseWindow
{
    /// <summary>
    /// This path also names the template in the SkinTemplate attribute below, which accepts only
    /// constants.
    /// </summary>
    public const string resourceFile = "prefabs/hall_prefabs/activity_PiggyBank";
    public new const string resourceSkin = "ViewSkin";
    public const float FullScale = 600f;
    /// <summary>
    /// The coin counts of the two tiers, not their prices in money. They must agree with SmallTier
    /// and BigTier of HallPiggyBankBtn, and index 0 or 1 here is the same tier as in discountData
    /// and PiggyBankProductsID.
    /// </summary>
    public static readonly int[] priceData = [300, 500];
    public static readonly int[] discountData = [75, 60];

    public Text? coin, contentLabel, priceLabel, discountLabel, titleLabel;
    /// <summary>
    /// The tier on offer, 0 for small and 1 for big; OnShow sets it and the buy button relies on
    /// it.
    /// </summary>
    public int item;
    public RectTransform[] pricetag = [];
    [NotCloned] public JObject? product;
    public Image? progressBar;
    public RectTransform? progressLight;
    public GameObject? continueBtn, buyGoldBtn;
    /// <summary>
    /// The bar's width in layout units. The template sizes the fill with it, and OnShow and
    /// PlaceLight turn shares into positions with it, so all three must use the same value.
    /// </summary>
    public float progressW = 440;

    private static string Code(int tier) => ChargeHelper.PiggyBankProductsID[tier];

    public override void OnShow(params object?[] param)
    {
        // Only a first argument of true makes this opening a step of the hall queue; a tap on the
        // hall button passes none.
        _step.Opened(param.Length > 0 && param[0] is true);
        var p = HallPiggyBankBtn.PiggyData;
        var bank = JsonEx.GetInt(p, "coin");
        // The bar starts at the count from before the last gain: 240 coins give 240 / 600 = 0.4,
        // and 600 or more fill it.
        var fill = Math.Min(1f, JsonEx.GetInt(p, "lastCoin") / FullScale);
        if (progressBar is not null) progressBar.FillAmount = fill;
        PlaceLight(fill);
        progressLight?.GameObject.SetActive(false);
        if (coin is not null) coin.text = bank.ToString(CultureInfo.InvariantCulture);
        var ready = JsonEx.GetBool(p, "buyState");
        // Just one of the two buttons shows: buy while a tier is ready, continue while the bank is
        // still filling.
        continueBtn?.SetActive(!ready);
        buyGoldBtn?.SetActive(ready);
        var bought = JsonEx.GetString(p, "productId");
        // Below 300 the small tier is shown, and from 500 the big one. Between them it depends on
        // the last purchase: 350 coins show the small tier, or the big one once the small has been
        // bought.
        item = bank < 300 || (bank < 500 && bought != Code(0)) ? 0 : 1;
        if (titleLabel is not null) titleLabel.text = Word.GetWord(item == 0 ? "LPB_small" : "LPB_big");
        // Positions count from the bar's middle: the 300 tag lands at 440 * 300 / 600 - 220 = 0
        // and the 500 tag at about 147. The loop stops at the shorter array, so a template with
        // fewer tags still works.
        for (var i = 0; i < pricetag.Length && i < priceData.Length; i++)
            pricetag[i].AnchoredPosition = new Vector2(progressW * priceData[i] / FullScale - progressW / 2, pricetag[i].AnchoredPosition.Y);
        if (contentLabel is not null)
            contentLabel.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("LPB_stn"), priceData[item], priceData[item], discountData[item]);
        if (priceLabel is not null) priceLabel.text = ChargeHelper.Instance.GetProductCost(Code(item), 45) ?? "";
        if (discountLabel is not null) discountLabel.text = ChargeHelper.Instance.GetProductDiscountCost(Code(item), 32) ?? "";
        var target = Math.Min(1f, bank / FullScale);
        // With nothing gained, or with the bank emptied since, the bar takes its value at once
        // without the light or the animation.
        if (target <= fill)
        {
            if (progressBar is not null) progressBar.FillAmount = target;
        }
        else
        {
            progressLight?.GameObject.SetActive(true);
            // Saving the shown count makes the next opening start from here instead of replaying
            // the same gain.
            p["lastCoin"] = bank;
            UserInfoModel.Current?.Save();
            if (progressBar is { } bar)
                Tween.To(() => bar.FillAmount, v => { bar.FillAmount = v; PlaceLight(v); }, target, 1f).SetTarget(this);
        }
        if (ready) BIClientLog.READY_SHOW_SHOP(bank > 499 ? "pupop_bigpig" : "pupop_smallpig", "1");
    }

    /// <summary>
    /// Puts the light 15 units left of the fill's end, measured from the bar's middle: a fill of
    /// 0.5 gives 220 - 220 - 15 = -15.
    /// </summary>
    private void PlaceLight(float fill)
    {
        if (progressLight is { } light) light.AnchoredPosition = new Vector2(fill * progressW - progressW / 2 - 15, light.AnchoredPosition.Y);
    }

    public void OnClickBuyBtn()
    {
        // Without a connection no purchase starts, and the offer stays open beneath the notice for
        // another try.
        if (!TCP.IsConnected())
        {
            Hall.Settings.AccountConnectWindow.Open(AccountReturnStatus.nointernet, "");
            return;
        }
        var code = Code(item);
        product = new JObject
        {
            ["productId"] = code,
            ["productName"] = "Luck Piggy Bank",
            ["productPrice"] = ChargeHelper.Instance.GetProductCostCount(code),
        };
        var window = item == 1 ? "pupop_bigpig" : "pupop_smallpig";
        BIClientLog.BI_COMMON(HallShopView.BiBuy, window, code);
        VmConst.WindowNameForBi = window;
        ChargeHelper.Charge(product, HallFacade.Instance.instanceScene);
        // Must be set before Close, because OnClose reads it to leave the queue to the purchase
        // result.
        _bought = true;
        Close();
    }

    [NotCloned] private bool _bought;
    /// <summary>
    /// Remembers whether this opening is a step of the hall queue; OnShow tells it on opening and
    /// OnClose on closing.
    /// </summary>
    [NotCloned] private HallStepWindow _step;

    public void OnClickHelpBtn() => HallFacade.Instance.PopupWindow<PiggyBankHelpWindow>();

    public void OnClickCloseBtn() => Close();

    public override void OnClickReturnBtn() => Close();

    public override void OnClose()
    {
        // After a buy tap the purchase result continues the queue.
        if (_bought) _step.Opened(false);
        _step.Closed();
        // Cleared so that a later closing without a purchase moves the queue on again.
        _bought = false;
    }

    /// <summary>
    /// Builds the window with empty texts and a bar at 0, since OnShow supplies the values at each
    /// opening. What matters here is the wiring: OnShow skips a field that is left null, so a
    /// forgotten assignment shows as a blank part and not as an error.
    /// </summary>
    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallPiggyBankWindow>("activity_PiggyBank");
        var panel = UiBuild.WordFrame(window, new Vector2(640, 860), "LPB_title", "title_banner_blue");
        var p = panel.Transform;
        window.titleLabel = UiBuild.Title(p, "titleLabel", "", 40, UiBuild.Middle, new Vector2(0, 300), new Vector2(560, 60), Color.FromBytes(150, 60, 150));
        var rays = UiBuild.Image(p, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 150), new Vector2(320, 320));
        rays.Color = new Color(1, 0.85f, 0.9f, 0.6f);
        UiBuild.Image(p, "pig", "icon_piggy", UiBuild.Middle, new Vector2(0, 150), new Vector2(230, 230));
        window.coin = UiBuild.Title(p, "coin", "0", 48, UiBuild.Middle, new Vector2(30, 20), new Vector2(140, 70), Color.FromBytes(160, 100, 0));
        UiBuild.Image(p, "coinIcon", "icon_coin", UiBuild.Middle, new Vector2(-70, 20), new Vector2(56, 56));
        // The background is 20 units wider than the fill, which leaves a rim of 10 at each end.
        var bar = UiBuild.Image(p, "bar", "bar_bg", UiBuild.Middle, new Vector2(0, -60), new Vector2(window.progressW + 20, 44), ImageType.Sliced);
        var fill = UiBuild.Image(bar.Transform, "progressBar", "bar_fill_pink", UiBuild.Middle, Vector2.Zero, new Vector2(window.progressW, 32));
        fill.Type = ImageType.Filled;
        fill.PreserveAspect = false;
        fill.FillAmount = 0;
        window.progressBar = fill;
        window.progressLight = UiBuild.Image(bar.Transform, "progressLight", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(60, 60)).RectTransform;
        // The tags get only their height here; OnShow works out their horizontal place from
        // priceData.
        var tags = new RectTransform[2];
        for (var i = 0; i < 2; i++)
        {
            var tag = UiBuild.Image(bar.Transform, "pricetag" + i, "card_purple", UiBuild.Middle, new Vector2(0, -46), new Vector2(96, 40), ImageType.Sliced);
            UiBuild.Title(tag.Transform, "value", priceData[i].ToString(CultureInfo.InvariantCulture), 24, UiBuild.Middle, Vector2.Zero, new Vector2(90, 36));
            tags[i] = tag.RectTransform!;
        }
        window.pricetag = tags;
        window.contentLabel = UiBuild.Label(p, "contentLabel", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -160), new Vector2(560, 90), bold: false);
        var buy = UiBuild.Button(p, "buyGoldBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(320, 110), window.OnClickBuyBtn);
        window.priceLabel = UiBuild.Title(buy.Transform, "priceLabel", "", 40, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 90), UiBuild.ButtonInk("btn_green"));
        window.priceLabel.SupportRichText = true;
        window.buyGoldBtn = buy.GameObject;
        // Hangs on the panel and not on the buy button, so it stays visible when OnShow swaps that
        // button for the continue button.
        window.discountLabel = UiBuild.Title(p, "discountLabel", "", 30, UiBuild.Bottom, new Vector2(0, 175), new Vector2(300, 44), Color.FromBytes(150, 30, 30));
        window.discountLabel.SupportRichText = true;
        var strike = UiBuild.Image(window.discountLabel.Transform, "strike", "bar_bg", UiBuild.Middle, Vector2.Zero, new Vector2(150, 4), ImageType.Sliced);
        strike.Color = Color.FromBytes(150, 30, 30);
        // Takes the same place and size as the buy button, which works because OnShow activates
        // only one of them.
        var go = UiBuild.Button(p, "continueBtn", "btn_blue", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(320, 110), window.OnClickCloseBtn);
        WordLabel.Bind(UiBuild.Title(go.Transform, "label", "", 38, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 90), UiBuild.ButtonInk("btn_blue")), "LPB_continue");
        window.continueBtn = go.GameObject;
        // Anchored at the top right, but 560 units to the left on a panel 640 wide, so it sits
        // near the left edge, away from the close button.
        var help = UiBuild.Button(p, "helpBtn", "btn_round_blue", "", UiBuild.TopRight, new Vector2(-560, -40), new Vector2(76, 76), window.OnClickHelpBtn);
        UiBuild.Image(help.Transform, "icon", "icon_question", UiBuild.Middle, Vector2.Zero, new Vector2(50, 50));
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }
}

/// <summary>How the piggy bank works: a page of text with a close button.</summary>
public sealed class PiggyBankHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/LuckPiggyBank_help";
    public new const string resourceSkin = "ViewSkin";

    /// <summary>
    /// Both texts are bound to word keys here, so the window needs no values at opening and has no
    /// OnShow.
    /// </summary>
    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<PiggyBankHelpWindow>("LuckPiggyBank_help");
        window.windowType = WindowType.Modal;
        var panel = UiBuild.WordFrame(window, new Vector2(600, 560), "LPB_title", "title_banner_blue");
        WordLabel.Bind(UiBuild.Label(panel.Transform, "text", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -10), new Vector2(520, 360), bold: false), "LPB_help");
        UiBuild.CloseButton(panel.Transform, window.Close);
        return window.GameObject;
    }
}
