/*
 * Drives the coin shop through one of three states that OnShow chooses: offline, shop switched
 * off, or shop open. Offline it leaves the loading sign up until UpdateUI finds a connection and
 * runs OnShow again; switched off, ShowNoShop offers coins for an ad. When open, it hides the
 * cells and requests the product list, whose reply passes through OnProducts and UpdateProducts to
 * ShowShopCell. A buy click hands the server's own product entry to ChargeHelper, and the confirm
 * notice of the result window comes back to OnChargeConfirm. Cells, buttons, price labels and
 * timers are matched to products by their index in ShopProductsId.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Monetisation.Purchase;

/// <summary>
/// The coin shop: page 3 of the hall, and the base of the in-level coin shop window. It lists the products the server
/// offers now (a cell per code of <see cref="ChargeHelper.ShopProductsId"/>, in that order) and buys them through the
/// purchase controller. With the shop switched off for the player it offers free coins for a rewarded ad instead,
/// once per cool-down.
/// </summary>
public class HallShopView : BaseWindow
{
    /// <summary>The shop's test flag (true at start); the developer console flips it and nothing reads it.</summary>
    public static bool testWinflag = true;

    public const string PagePath = "prefabs/hall_prefabs/page_shop";
    public const string resourceFile = PagePath;
    public const string DailyCoinPlacement = "MainDailyGift";
    public const string DailyCoinTag = "dailycoinpage";
    public const string CoinAdEndKey = "dailyCoinAdEndTime";
    public const int BiBuy = 204361183;
    public const int BiPage = 204361156;

    public GameObject? haveShop, noShop;
    public GameObject? CoinAdBtn_free, CoinAdBtn_time, noAdBtn;
    public CountDownTimer? CoinAdBtnTimer;
    public Text? coinText;
    public int coinCount;
    public bool isGaming;
    /// <summary>
    /// Set when OnShow gave up for lack of a connection. UpdateUI reads it to know that the page
    /// still has to be loaded.
    /// </summary>
    public bool isNotNetwork;
    [NotCloned] public CallbackData? callback;
    [NotCloned] public ShopShowData? shopShowData;
    public GameObject? saleBox, coinBox1, coinBox2;
    public GameObject[] sale_cells = [], coin_cells1 = [], coin_cells2 = [];
    [NotCloned] public readonly List<string> allProductList = new(), showProductList = new(), hideProductList = new();
    /// <summary>
    /// The codes of the latest server list, each with its "show" flag. A code that is absent here
    /// gets no cell, while one with false is listed but not favoured in a level.
    /// </summary>
    [NotCloned] public readonly Dictionary<string, bool> canShowProducts = new(StringComparer.Ordinal);
    public Text[] discountCost = [];
    public GameObject? moreOfferNode;
    [NotCloned] public readonly Dictionary<string, GameObject> productDic = new(StringComparer.Ordinal);
    [NotCloned] public readonly Dictionary<string, Text> productCostDic = new(StringComparer.Ordinal);
    /// <summary>
    /// The latest list as the server sent it. OnClickBuyGoldBtn looks the product up here, so a
    /// cell can be bought only while its code is in this list.
    /// </summary>
    [NotCloned] public JArray products = new();
    public ScrollRect? scroll;
    public GameObject[] ShopCells = [];
    public Button[] buyButtons = [];
    public CountDownTimer?[] cellTimers = [];
    public Text[] shopCost = [];
    public int type;
    public bool canClick;
    [NotCloned] private readonly AdOffer _ad = new();
    [NotCloned] private bool _created;
    /// <summary>The product code of the last purchase this shop started ("" before one).</summary>
    [NotCloned] public string chargedCode = "";

    private static UserInfoModel? Record => UserInfoModel.Current;
    private static bool Connected => TCP.IsConnected();
    private static bool ShopOn => LayerConfigModel.Instance?.ShopType ?? false;
    private static string ProductsNotice => JsonEx.GetString(ProtocolConfig.Protocols["shop_products"] as JObject, "notice");
    private static IReadOnlyDictionary<int, int> Boosters => PropHelper.GetUserAllProps(true);
    private static int Coins => PropHelper.GetPropCount(VmConst.PROP_ID.COIN);
    private static int Hearts => PropHelper.GetPropCount(VmConst.PROP_ID.HEART);

    /// <summary>Maps each shop code to its cell and price label and binds the cell's buy button.</summary>
    private void Create()
    {
        // Both Init and OnShow call this. A second pass would add a second click listener to each
        // button, and one tap would then start the purchase twice.
        if (_created) return;
        _created = true;
        for (var i = 0; i < ChargeHelper.ShopProductsId.Length && i < ShopCells.Length; i++)
        {
            var code = ChargeHelper.ShopProductsId[i];
            productDic[code] = ShopCells[i];
            if (i < shopCost.Length) productCostDic[code] = shopCost[i];
            // A for loop has one variable shared by its passes, so the lambda needs its own copy.
            // Capturing i directly would make each button report the value i had when the loop
            // ended.
            var index = i;
            if (i < buyButtons.Length) buyButtons[i].OnClick.AddListener(() => OnClickBuyGoldBtn(index));
        }
    }

    public override void Init(params object?[] objects)
    {
        Create();
        base.Init(objects);
        RegisterListener(VmConst.Event.NOTICE_DRAG_TO_PAGE, UpdateUI);
        isGaming = ModelManager.Instance.GetModel<GameRunningData>()?.isGaming ?? false;
        // Outside a level the page loads at once and without arguments, so it has no callback and
        // channel 0. In a level nothing is loaded here, and the list waits for a call to OnShow.
        if (!isGaming) OnShow();
    }

    public override void OnShow(params object?[] param)
    {
        Create();
        // The opener's arguments are kept first: closing a shop that found no connection still answers the opener.
        shopShowData = param.Length > 0 ? param[0] as ShopShowData : null;
        // A call without arguments, as after a purchase on the hall page, resets the callback, the
        // shown data and the channel to null, null and 0.
        callback = param.Length > 1 ? param[1] as CallbackData : null;
        type = param.Length > 2 && param[2] is int channel ? channel : 0;
        if (!Connected)
        {
            ShowLoading();
            isNotNetwork = true;
            return;
        }
        if (!ShopOn)
        {
            ShowNoShop();
            return;
        }
        haveShop?.SetActive(true);
        noShop?.SetActive(false);
        BIClientLog.HALL_SHOP_OPEN(Hearts, Coins, Boosters);
        if (scroll is not null) scroll.NormalizedPosition = new System.Numerics.Vector2(0, 1);
        var browse = Record?.AddOtherCount("shopBrowse") ?? 0;
        BIClientLog.SendOperatingLog("OPEN_SHOP_" + browse.ToString(CultureInfo.InvariantCulture));
        var charge = ChargeHelper.Instance;
        foreach (var code in ChargeHelper.ShopProductsId)
        {
            // An empty or missing price leaves the label's earlier text in place instead of
            // blanking it.
            if (productCostDic.TryGetValue(code, out var label) && charge.GetProductCost(code, 24) is { Length: > 0 } cost) label.text = cost;
            // The old-price labels are found by position: discountCost[p] belongs to
            // shopDiscountItems[p], so both must keep the same order.
            for (var p = 0; p < charge.shopDiscountItems.Count; p++)
                if (charge.shopDiscountItems[p].Code == code && discountCost.Length > p)
                    discountCost[p].text = charge.GetProductDiscountCost(code, 24) ?? "";
            // Each cell goes dark before the request, because ShowShopCell only switches cells on.
            // Without this, a product dropped from the new list would stay visible after a reload.
            if (productDic.TryGetValue(code, out var cell)) cell.SetActive(false);
        }
        moreOfferNode?.SetActive(false);
        RegisterListener(ChargeHelper.NOTICE_CHAGRE_RESULT_CONFIRM, s => OnChargeConfirm(s));
        RegisterListener(ProductsNotice, OnProducts);
        RegisterListener(LayerConfigModel.NOTICE_CLOSE_SHOP, OnCloseShop);
        // The listener below repeats the request with the coins, channel and needed amount as they
        // are now, even if the balance changes later. It sends a deep clone each time, so no two
        // requests share one object.
        var parameters = Parameters();
        RegisterListener(SDKWaittingWindows.NOTICE_SDK_RESPONSE, _ => HallFacade.Instance.Request("shop_products", (JObject)parameters.DeepClone()));
        HallFacade.Instance.Request("shop_products", Parameters());
        ShowLoading();
        BIClientLog.READY_SHOW_SHOP("pupop_hall", "1");
    }

    private JObject Parameters() => new()
    {
        ["current_coin"] = Coins,
        ["channel"] = type,
        ["coin"] = shopShowData?.needCoin ?? 0,
    };

    // ----- the product list -----

    private void OnProducts(object? payload)
    {
        // A reply that is not an object, or has no "products" array, becomes an empty list: the
        // loading sign still goes away, but no product cell is shown.
        var list = (payload as JObject)?["products"] as JArray ?? new JArray();
        UpdateProducts(list);
        if (Record?.Tree?["game"] is JObject game)
        {
            // The player record gets its own copy, so that it shares no tokens with the list kept
            // in products.
            game["products"] = list.DeepClone();
            Record.Save();
        }
    }

    /// <summary>Shows the cells of the listed products (in a level, those the server flags to show there first).</summary>
    public void UpdateProducts(JArray list)
    {
        HideLoading();
        BIClientLog.HALL_SHOP_SHOW(Hearts, Coins, Boosters);
        canShowProducts.Clear();
        products = list;
        foreach (var product in list.OfType<JObject>())
        {
            // If a code appears twice, the later entry decides its flag. Codes unknown to the shop
            // are recorded too, but the loop over ShopProductsId further down never picks them up.
            var code = JsonEx.GetString(product, "productId");
            canShowProducts[code] = JsonEx.GetBool(product, "show");
            var index = Array.IndexOf(ChargeHelper.ShopProductsId, code);
            if (index < 0 || index >= cellTimers.Length || cellTimers[index] is not { } timer) continue;
            // The server's time is in seconds and the timer takes milliseconds, so 1000 becomes
            // 1000000. An entry without an integer endTime leaves the timer as it was.
            if (product["endTime"] is JValue { Type: JTokenType.Integer } end) timer.SetEndTime(end.Value<long>() * 1000);
        }
        allProductList.Clear();
        showProductList.Clear();
        hideProductList.Clear();
        // Walking the shop's own codes, not the server's list, fixes the display order and shows
        // each product once.
        foreach (var code in ChargeHelper.ShopProductsId)
        {
            if (!canShowProducts.TryGetValue(code, out var show)) continue;
            allProductList.Add(code);
            (show ? showProductList : hideProductList).Add(code);
        }
        var running = ModelManager.Instance.GetModel<GameRunningData>()?.isGaming ?? false;
        var cells = new List<GameObject>();
        // In a level only the flagged products appear, followed by the node for more offers. If
        // four are listed and one is flagged, that one and the extra node show; if none is
        // flagged, all four show, so the window is not left empty.
        if (!running || showProductList.Count == 0) cells.AddRange(allProductList.Where(productDic.ContainsKey).Select(c => productDic[c]));
        else
        {
            cells.AddRange(showProductList.Where(productDic.ContainsKey).Select(c => productDic[c]));
            if (moreOfferNode is not null) cells.Add(moreOfferNode);
        }
        ShowShopCell(cells);
    }

    public void ShowShopCell(IReadOnlyList<GameObject> cells)
    {
        // The boxes are backgrounds whose visibility follows from their cells, so they are decided
        // last, after the cells have been switched on. A box whose group has no active cell stays
        // hidden.
        saleBox?.SetActive(false);
        coinBox1?.SetActive(false);
        coinBox2?.SetActive(false);
        for (var i = 0; i < cells.Count; i++)
        {
            cells[i].SetActive(true);
            PlayShopAin(cells[i], i);
        }
        saleBox?.SetActive(sale_cells.Any(c => c.ActiveSelf));
        coinBox1?.SetActive(coin_cells1.Any(c => c.ActiveSelf));
        coinBox2?.SetActive(coin_cells2.Any(c => c.ActiveSelf));
    }

    /// <summary>The appear hook of a shown cell; the hall page shows its cells as they are.</summary>
    public virtual void PlayShopAin(GameObject cell, int index) { }

    // ----- buying -----

    public void OnClickBuyGoldBtn(int index)
    {
        if (!Connected)
        {
            Hall.Settings.AccountConnectWindow.Open(AccountReturnStatus.nointernet, "");
            return;
        }
        BIClientLog.HALL_SHOP_ITEM_BTN_CLICK(index, Coins, Boosters);
        // The index must be checked before the lookup, since the in-range part of ShopProductsId
        // is what ties a button to its code.
        if (index < 0 || index >= ChargeHelper.ShopProductsId.Length) return;
        var code = ChargeHelper.ShopProductsId[index];
        if (products.OfType<JObject>().FirstOrDefault(p => JsonEx.GetString(p, "productId") == code) is not { } product)
        {
            Log.Info("shop: " + code + " is not on offer now");
            return;
        }
        BIClientLog.BI_COMMON(BiBuy, VmConst.WindowNameForBi, code);
        // The code is stored before the charge starts, so it is already in place for whatever runs
        // during the charge.
        chargedCode = code;
        ChargeHelper.Charge(product, this);
    }

    /// <summary>After a purchase result: the opener's action, then the in-level window closes and the page reloads.</summary>
    public virtual void OnChargeConfirm(object? state)
    {
        // Anything but a boxed true counts as a failed purchase. The callback has to run first,
        // because the OnShow call below has no arguments and clears it.
        if (state is true) callback?.Success?.Invoke();
        else callback?.Fail?.Invoke();
        if (isGaming) Close();
        else OnShow();
    }

    // ----- page switches and the shop switch -----

    public void UpdateUI(object? payload)
    {
        // The page may arrive as an int or as the enum, and a boxed enum does not match "is int",
        // so each form needs its own test. Other payloads, null included, are treated as a switch
        // to the shop.
        if (payload is int page && page != (int)VmConst.PageType.shop) return;
        if (payload is VmConst.PageType p && p != VmConst.PageType.shop) return;
        if (Connected)
        {
            BIClientLog.READY_SHOW_SHOP("pupop_hall", ShopOn ? "1" : "0");
            if (isNotNetwork)
            {
                // Cleared before OnShow, which sets it again if the connection is lost in the
                // meantime.
                isNotNetwork = false;
                OnShow();
            }
        }
        BIClientLog.BI_COMMON(BiPage, !Connected ? "no_network" : ShopOn ? "shop" : "no_shop");
    }

    private void OnCloseShop(object? _)
    {
        // When the free-coins layer is already up, a second ShowNoShop would only log its button
        // again and repeat the set-up.
        if (noShop is { ActiveSelf: true }) return;
        haveShop?.SetActive(false);
        ShowNoShop();
    }

    // ----- free coins while the shop is off -----

    private void ShowNoShop()
    {
        noShop?.SetActive(true);
        haveShop?.SetActive(false);
        if (noShop is not null) BIClientLog.REWARD_AD_BUTTON_SHOW("noshop", "");
        // The shop may be switched off while a product request is pending, and its loading sign
        // would otherwise cover this layer.
        HideLoading();
        // A missing or unreadable setting gives 0 and the label "+0"; "25" gives "+25".
        // OnCoinAdSuccess pays out this same field, so the reward matches what the label promised.
        coinCount = int.TryParse(AdsConfigModel.Current?.MainDailyGiftCoin, NumberStyles.Integer, CultureInfo.InvariantCulture, out var gift) ? gift : 0;
        if (coinText is not null) coinText.text = "+" + coinCount.ToString(CultureInfo.InvariantCulture);
        RegisterListener(VmConst.Event.NOTICE_CHANGE_USER, _ => EvaluateAdButton());
        EvaluateAdButton();
        BIClientLog.READY_SHOW_SHOP("pupop_hall", "0");
    }

    private static bool AdAllowed => TavloController.Instance.CheckCanShowAD(DailyCoinPlacement, AdType.Incentive);
    private static long CoinAdEnd => JsonEx.Getlong(Record?.Tree?["game"], CoinAdEndKey);

    /// <summary>
    /// Picks the button for the offer: the no-ad button if no ad may be shown, otherwise the free
    /// button once the stored end has passed, or the countdown button before that. With an end of
    /// 120000 and a clock at 60000, the countdown shows.
    /// </summary>
    private void EvaluateAdButton()
    {
        if (!AdAllowed)
        {
            noAdBtn?.SetActive(true);
            CoinAdBtn_free?.SetActive(false);
            CoinAdBtn_time?.SetActive(false);
            return;
        }
        canClick = DeviceClock.UnixMilliseconds >= CoinAdEnd;
        CoinAdBtn_free?.SetActive(canClick);
        CoinAdBtn_time?.SetActive(!canClick);
        if (!canClick) CoinAdBtnTimer?.SetEndTime(CoinAdEnd);
    }

    public void OnClickCoinAdBtn()
    {
        if (!canClick || DeviceClock.UnixMilliseconds >= CoinAdEnd) canClick = true;
        if (!canClick)
        {
            // The minutes left come from the stored end, not from the label (which is empty once the end has passed).
            BIClientLog.REWARD_NOAD_BUTTON_CLICK(DailyCoinTag, "countdown", "");
            var minutes = (int)((CoinAdEnd - DeviceClock.UnixMilliseconds) / 60000);
            HallFacade.Instance.PopupWindow<HallTipWindow>(string.Format(CultureInfo.InvariantCulture, Word.GetWord("Store_tips"), minutes + 1));
            return;
        }
        BIClientLog.REWARD_AD_BUTTON_CLICK(DailyCoinTag, openTime, "");
        // None means that the ad was accepted, and the outcome then arrives through one of the two
        // callbacks. Any other result is reported here.
        var result = _ad.Play(DailyCoinTag, OnCoinAdSuccess, OnCoinAdFail);
        if (result == TavLoErrorType.None) return;
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL(DailyCoinTag, "");
    }

    public void OnClickNoAdBtn()
    {
        HallTipWindow.ShowWord("nochance");
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(DailyCoinTag, "NoChance", "");
    }

    private void OnCoinAdSuccess()
    {
        // The use is counted first, so ChangeCoinAdBtnState, called last, asks AdAllowed again
        // with this view already counted.
        AdsConfigModel.Current?.AddUseTime(DailyCoinPlacement);
        PropHelper.ChangePropCount(VmConst.PROP_ID.COIN, coinCount, VmConst.PROP_FROM.NULL);
        BIClientLog.LIVE_COIN_DETAIL("pro_coins", "main_daily_gift", coinCount);
        BIClientLog.PLAY_AD_SUCCESS(DailyCoinTag, null, "");
        BIClientLog.PLAY_REWARD_RECEIVED(DailyCoinTag, "");
        ChangeCoinAdBtnState(false);
    }

    private void OnCoinAdFail()
    {
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL(DailyCoinTag, "");
    }

    public void ChangeCoinAdBtnState(bool free)
    {
        if (free)
        {
            CoinAdBtn_free?.SetActive(true);
            CoinAdBtn_time?.SetActive(false);
            return;
        }
        // With no further ad allowed there is nothing to count down to, so no end time is stored.
        if (!AdAllowed)
        {
            CoinAdBtn_free?.SetActive(false);
            CoinAdBtn_time?.SetActive(false);
            noAdBtn?.SetActive(true);
            return;
        }
        var minutes = JsonEx.GetInt(LayerConfigModel.Instance?.GetValue("Shop_Retime"));
        // A missing, zero or negative setting falls back to 2 minutes, which puts the end 120000
        // ms from now. The long factor below keeps the product from overflowing an int.
        if (minutes <= 0) minutes = 2;
        var end = DeviceClock.UnixMilliseconds + minutes * 60000L;
        // The end is saved in the player record, where EvaluateAdButton finds it when the page is
        // shown again. Without a record the countdown still runs on the local value.
        if (Record?.Tree?["game"] is JObject game) game[CoinAdEndKey] = end;
        Record?.Save();
        canClick = false;
        CoinAdBtn_free?.SetActive(false);
        CoinAdBtn_time?.SetActive(true);
        CoinAdBtnTimer?.SetEndTime(end);
    }

    protected override void OnDestroy()
    {
        // The ad offer was given callbacks into this view, so it is cancelled before the base
        // class tears the view down.
        _ad.Cancel();
        base.OnDestroy();
    }
}
