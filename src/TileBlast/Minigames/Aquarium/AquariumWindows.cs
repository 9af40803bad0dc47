/*
 * Handles trading fish for pearls, getting pearls for coins or an ad, and the home page button
 * that leads to the shop. HallMarivelBtn opens the shop; a click on an affordable cell hands its
 * item to the purchase confirmation, which takes the pearls, adds the fish and opens the success
 * popup. Selling goes from the sale popup to its own confirmation, with just the fish id passed
 * along. Fish counts, prices and used exchanges live in the shared model and pearls in PropHelper,
 * while the windows copy what they were opened with into fields that their click handlers use
 * later.
 */
using System.Globalization;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall;
using TileBlast.Hall.Frame;
using TileBlast.Minigames.Fluid;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Minigames.Aquarium;

/// <summary>What the aquarium windows share: the model and the records they send.</summary>
internal static class Aquarium
{
    /// <summary>
    /// Record ids, passed as the first argument of Bi. The strings that follow carry no names, so
    /// adding or moving one value in a call shifts the meaning of those behind it.
    /// </summary>
    public const int BtnClick = 204361184, WindowShow = 204361185, PearlChange = 204361186, ShopBtnClick = 204361188;

    public static MarivelConfigModel Model => MarivelConfigModel.Instance;
    public static int Pearls => PropHelper.GetPropCount(PropHelper.Pearl);
    /// <summary>
    /// Falls back to level 1 while there is no current user, so level checks treat the player as a
    /// beginner instead of failing on null.
    /// </summary>
    public static int Level => UserInfoModel.Current?.currentLevel ?? 1;
    /// <summary>
    /// The invariant culture keeps labels and record values independent of the device language:
    /// 1250 gives "1250", with no group separator.
    /// </summary>
    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
    public static void Bi(int id, params string?[] values) => BIClientLog.BI_COMMON(id, values);
    public static void Toast(string text) => HallFacade.Instance.PopupWindow<HallTipWindow>(text);
    /// <summary>"Unlocks in N levels" for the fish game's entrance, N as its lock reads it.</summary>
    public static string UnlocksIn(string levels) =>
        long.TryParse(levels, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Word.ForCount("Fish_Unlock", n) : Format("Fish_Unlock", levels);

    /// <summary>
    /// Looks the template up by key, then fills its placeholders by position. Fish_tip4, for
    /// example, is given the unlock level as {0} and the fish name as {1}, so a translation may
    /// reorder them but must keep the numbering.
    /// </summary>
    public static string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Word.GetWord(key), args);

    public static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}

/// <summary>The player's pearls, shown inside a window that spends them (kept up to date while it is open).</summary>
public sealed class PearlCounter : Component
{
    public Text? count;
    /// <summary>
    /// The count last written to the label. It starts at -1 so that a balance of 0 also differs and
    /// is written on the first update.
    /// </summary>
    private int _shown = -1;

    /// <summary>
    /// Compares the balance on each update and touches the label just when the number differs.
    /// While count is null, _shown keeps its value, so a label assigned later is filled on the next
    /// update.
    /// </summary>
    protected override void Update()
    {
        var n = Aquarium.Pearls;
        if (n == _shown || count is null) return;
        _shown = n;
        count.text = Aquarium.N(n);
    }
}

/// <summary>The fish shop: a list of rows of three fish, affordable ones first.</summary>
public sealed class MarivelShopWindow : BaseWindow
{
    public const string resourceFile = "prefabs/marivel/marivel_view/pupop_fish_shop";
    public RecyclingList? _scrollRect;

    /// <summary>
    /// The order matters: the refill callback and the sorted list must be in place before SetCount,
    /// because rows are filled by index from the model's list and would otherwise show the old
    /// order.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        var items = Aquarium.Model.config.FishShopItems;
        if (_scrollRect is not null)
        {
            _scrollRect.OnRefill = (row, index) => row.GetComponent<MarivelShopCellGroup>()?.Show(index, this);
            Aquarium.Model.SortFishShopItemList();
            // Integer division plus one leaves room for a partly filled last row: 7 items give 7 /
            // 3 + 1 = 3 rows, the last one holding a single fish. Cells past the end of the list
            // are hidden by MarivelShopCellGroup.
            _scrollRect.SetCount(items.Count / 3 + 1, toStart: true);
        }
        Aquarium.Bi(Aquarium.WindowShow, "fish_store");
    }

    public void OnClickCloseBtn()
    {
        Aquarium.Bi(Aquarium.ShopBtnClick, "close");
        Close();
    }
}

/// <summary>A row of the shop: the records 3r, 3r + 1 and 3r + 2 of the sorted list.</summary>
public sealed class MarivelShopCellGroup : Component
{
    public MarivelShopCell[] cells = [];

    public void Show(int row, MarivelShopWindow shop)
    {
        var items = Aquarium.Model.config.FishShopItems;
        for (var i = 0; i < cells.Length; i++)
        {
            // Row 2, cell 1 gives record 2 * 3 + 1 = 7. The step is 3 whatever the length of
            // cells, so a row needs exactly three cells for the rows to join without gaps or
            // repeats.
            var k = row * 3 + i;
            var cell = cells[i];
            if (k < items.Count)
            {
                // A recycled row may have hidden this cell for an earlier index, so it has to be
                // switched on again before it is filled.
                cell.GameObject.SetActive(true);
                cell.Show(items[k], shop);
            }
            else cell.GameObject.SetActive(false);
        }
    }
}

/// <summary>A fish on sale: its picture, price and state (locked, at its limit, affordable or too dear).</summary>
public sealed class MarivelShopCell : Component
{
    public Button? btnGreen, btnGray;
    public GameObject? lightBg;
    public Text? word, priceGreen, priceGray, fishName;
    public Transform? fishImg;
    /// <summary>
    /// Worked out in Show and reused by OnClick, so a click answers according to the state on
    /// screen. A later change in level, pearls or owned fish counts here after the next Show.
    /// </summary>
    public bool _isLock, _pearlEnough, _timesEnough;
    public FishShopItem? _item;
    private MarivelShopWindow? _shop;
    /// <summary>
    /// Id of the fish whose picture was last put into fishImg, -1 before the first. It spares a
    /// refill with the same fish from building the picture again.
    /// </summary>
    private int _shownFish = -1;

    /// <summary>
    /// The flags choose the look in the order lock, limit, price. A locked fish or one at its limit
    /// shows the note and neither button; otherwise the green button shows if the pearls cover the
    /// price and the gray one if not. A balance equal to the price is enough, while owning as many
    /// as buyTimes already reaches the limit.
    /// </summary>
    public void Show(FishShopItem item, MarivelShopWindow shop)
    {
        _item = item;
        _shop = shop;
        var level = Aquarium.Level;
        _isLock = level < item.unLockLevel;
        _pearlEnough = Aquarium.Pearls >= item.price;
        _timesEnough = Aquarium.Model.GetFishCount(item.fishID) < item.buyTimes;
        if (fishImg is not null && _shownFish != item.fishID)
        {
            _shownFish = item.fishID;
            GlobalFunc.AddFishToBlockNode(fishImg, item.fishID);
        }
        Aquarium.SetText(fishName, item.ShownName);
        lightBg?.SetActive(!_isLock);
        btnGreen?.GameObject.SetActive(!_isLock && _pearlEnough && _timesEnough);
        btnGray?.GameObject.SetActive(!_isLock && !_pearlEnough && _timesEnough);
        Aquarium.SetText(priceGreen, Aquarium.N(item.price));
        Aquarium.SetText(priceGray, Aquarium.N(item.price));
        var note = _isLock || !_timesEnough;
        word?.GameObject.SetActive(note);
        // At level 5 with an unlock level of 8 the note counts 3 levels to go. A fish that is both
        // locked and at its limit gets the lock text.
        if (note) Aquarium.SetText(word, _isLock ? Word.ForCount("Fish_shop_lock", item.unLockLevel - level) : Word.GetWord("Fish_shop_max"));
    }

    /// <summary>
    /// Tests the flags in the same order as the look set by Show, so the toast agrees with the note
    /// or button in view. Each refusal sends a record and a toast and leaves the shop open; nothing
    /// is spent here, since payment belongs to the confirmation. A cell that has not been filled
    /// ignores the click.
    /// </summary>
    public void OnClick()
    {
        if (_item is not { } item) return;
        var id = Aquarium.N(item.fishID);
        if (_isLock)
        {
            Aquarium.Bi(Aquarium.ShopBtnClick, id, "lowlevel", "0");
            Aquarium.Toast(Aquarium.Format("Fish_tip4", item.unLockLevel, item.ShownName));
        }
        else if (!_timesEnough)
        {
            Aquarium.Bi(Aquarium.ShopBtnClick, id, "notimes", "0");
            Aquarium.Toast(Aquarium.Format("Fish_tip5", item.ShownName));
        }
        else if (!_pearlEnough)
        {
            Aquarium.Bi(Aquarium.ShopBtnClick, id, "lowpearl", Aquarium.N(item.price));
            Aquarium.Toast(Word.GetWord("Fish_tip3"));
        }
        else
        {
            Aquarium.Bi(Aquarium.ShopBtnClick, id, "success", Aquarium.N(item.price));
            HallFacade.Instance.PopupWindow<MarivelBuyFishConfirmWindow>(item);
            // Runs after the confirmation has been requested, so the shop is checked again: it is
            // closed just when it is still alive and visible.
            if (_shop is { IsAlive: true } shop && shop.GameObject.ActiveInHierarchy) shop.Close();
        }
    }
}

/// <summary>The purchase confirmation: spends the price in pearls and the fish swims into the tank.</summary>
public sealed class MarivelBuyFishConfirmWindow : BaseWindow
{
    public const string resourceFile = "prefabs/marivel/marivel_view/pupop_buy_fish_confirm";
    public Text? title, cost, label;
    public Transform? fishImg;
    public FishShopItem? fish;
    /// <summary>
    /// Number owned when the window opened. The close and "lowcoin" records use it, while the
    /// success record reads the number again after the purchase.
    /// </summary>
    public int count;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        fish = param.Length > 0 ? param[0] as FishShopItem : null;
        // Without a FishShopItem as first argument fish stays null: the labels keep their text,
        // the buy button does nothing and closing sends no record.
        if (fish is null) return;
        count = Aquarium.Model.GetFishCount(fish.fishID);
        Aquarium.SetText(title, fish.ShownName);
        Aquarium.SetText(cost, Aquarium.N(fish.price));
        if (fishImg is not null) GlobalFunc.AddFishToBlockNode(fishImg, fish.fishID);
        Aquarium.SetText(label, Aquarium.Format("Fish_buy_label", fish.ShownName));
        Aquarium.Bi(Aquarium.WindowShow, "buy_fish", Aquarium.N(fish.fishID), Aquarium.N(fish.price));
    }

    public void OnClickCloseBtn()
    {
        if (fish is not null) Aquarium.Bi(Aquarium.BtnClick, "buy_fish", "close", Aquarium.N(fish.fishID), Aquarium.N(fish.price), Aquarium.N(count));
        Close();
    }

    /// <summary>
    /// Takes the price first and goes on just if that succeeds, so no fish is added without
    /// payment; on failure the window stays open. After payment the fish is added to the model
    /// before the success popup and the tank are told about it. The tank step is skipped when the
    /// scene has no MariVelRoot.
    /// </summary>
    public void OnClickBuyBtn()
    {
        if (fish is not { } f) return;
        if (!PropHelper.CheckAndChangePropCount(PropHelper.Pearl, -f.price))
        {
            Aquarium.Toast(Word.GetWord("Fish_tip3"));
            Aquarium.Bi(Aquarium.BtnClick, "buy_fish", "buy", "lowcoin", Aquarium.N(f.fishID), Aquarium.N(f.price), Aquarium.N(count));
            return;
        }
        BIClientLog.LIVE_COIN_DETAIL("cons_prop", "buy_fish_21", f.price);
        Aquarium.Model.AddFish(f.fishID, 1);
        HallFacade.Instance.PopupWindow<MarivelBuyFishSuccessWindow>(f.fishID);
        (HallFacade.Instance.instanceScene?.MariVelRoot as MariVelRoot)?.FishBorn(f.fishID);
        // The count is read after AddFish: a player who owned 2 is reported with 3 here, but with
        // 2 in the "lowcoin" record.
        Aquarium.Bi(Aquarium.BtnClick, "buy_fish", "buy", "success", Aquarium.N(f.fishID), Aquarium.N(f.price), Aquarium.N(Aquarium.Model.GetFishCount(f.fishID)));
        // The amount is negative for spending and the balance is the one after it: 500 pearls and
        // a price of 120 give "-120" and "380".
        Aquarium.Bi(Aquarium.PearlChange, "buyfish", Aquarium.N(-f.price), Aquarium.N(Aquarium.Pearls));
        Close();
    }
}

/// <summary>The bought popup.</summary>
public sealed class MarivelBuyFishSuccessWindow : BaseWindow
{
    public const string resourceFile = "prefabs/marivel/marivel_view/pupop_buy_fish_success";
    public Transform? fish_img;
    public Text? label;
    public FishShopItem? fish;
    public int fishId;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        // This window receives an id, not the item, and looks the item up itself. A missing or
        // non-int argument becomes id 0, and a lookup that finds nothing leads to an empty name
        // and a price of 0.
        fishId = param.Length > 0 && param[0] is int id ? id : 0;
        if (fish_img is not null) GlobalFunc.AddFishToBlockNode(fish_img, fishId);
        fish = Aquarium.Model.GetFishShopItemById(fishId);
        Aquarium.SetText(label, Aquarium.Format("Fish_buy_success", fish?.ShownName ?? ""));
        Aquarium.Bi(Aquarium.WindowShow, "buy_success", Aquarium.N(fishId), Aquarium.N(fish?.price ?? 0));
    }

    public void OnClickCloseBtn() => Leave("close");
    public void OnClickContinueBtn() => Leave("continue");

    /// <summary>
    /// Shared by both buttons, which differ just in the name recorded. The owned count is read at
    /// this moment, so it includes the fish just bought.
    /// </summary>
    private void Leave(string button)
    {
        Aquarium.Bi(Aquarium.BtnClick, "buy_success", button, Aquarium.N(fishId), Aquarium.N(fish?.price ?? 0), Aquarium.N(Aquarium.Model.GetFishCount(fishId)));
        Close();
    }
}

/// <summary>The sale popup a tapped fish opens while it presents itself.</summary>
public sealed class MarivelSaleWindow : BaseWindow
{
    public const string resourceFile = "prefabs/marivel/marivel_view/pupop_sale_fish";
    public Image? bg, closeBtn, saleBtn;
    public Text? fishName, price;
    public FishShopItem? fish;
    public int fishId, count;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        // The graphics are made transparent before the fade to full alpha starts, so the popup
        // appears gradually each time it is shown. Unassigned ones are skipped.
        foreach (var g in new[] { bg, closeBtn, saleBtn })
        {
            if (g is null) continue;
            g.Color = new Color(1, 1, 1, 0);
            g.FadeTo(1f, 1f);
        }
        fishId = param.Length > 0 && param[0] is int id ? id : 0;
        fish = Aquarium.Model.GetFishShopItemById(fishId);
        count = Aquarium.Model.GetFishCount(fishId);
        if (fish is not null)
        {
            Aquarium.SetText(fishName, fish.ShownName);
            Aquarium.SetText(price, Aquarium.N(fish.salePrice));
        }
        Aquarium.Bi(Aquarium.WindowShow, "hall_sell", Aquarium.N(fishId), Aquarium.N(fish?.price ?? 0), Aquarium.N(count));
    }

    /// <summary>
    /// Sends the cancel notice itself, because on this path no confirmation window follows to send
    /// it.
    /// </summary>
    public void OnClickCloseBtn()
    {
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_FISH_SELECT_CANCEL);
        Aquarium.Bi(Aquarium.BtnClick, "hall_sell", "close", Aquarium.N(fishId), Aquarium.N(fish?.price ?? 0), Aquarium.N(count));
        Close();
    }

    /// <summary>
    /// Opens the confirmation and closes without a cancel notice. The confirmation sends that
    /// notice from its OnClose, so calling off the selection waits for the player's decision there.
    /// </summary>
    public void OnClickSaleBtn()
    {
        HallFacade.Instance.PopupWindow<MarivelSaleFishConfirmWindow>(fishId);
        Aquarium.Bi(Aquarium.BtnClick, "hall_sell", "sell", Aquarium.N(fishId), Aquarium.N(fish?.price ?? 0), Aquarium.N(count));
        Close();
    }
}

/// <summary>The sale confirmation: one fish fewer, its sale price in pearls, the fish hidden.</summary>
public sealed class MarivelSaleFishConfirmWindow : BaseWindow
{
    public const string resourceFile = "prefabs/marivel/marivel_view/pupop_sale_fish_confirm";
    public Text? title, reward, label;
    public Transform? fish_img;
    public FishShopItem? fish;
    /// <summary>
    /// _salePrice is copied from the item in OnShow and is the amount paid out and recorded; it
    /// stays 0 if no item was found. count is the number owned before the sale.
    /// </summary>
    public int fishId, count, _salePrice;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        fishId = param.Length > 0 && param[0] is int id ? id : 0;
        fish = Aquarium.Model.GetFishShopItemById(fishId);
        if (fish is not null)
        {
            Aquarium.SetText(title, fish.ShownName);
            Aquarium.SetText(reward, Aquarium.N(fish.salePrice));
            _salePrice = fish.salePrice;
        }
        if (fish_img is not null) GlobalFunc.AddFishToBlockNode(fish_img, fishId);
        Aquarium.SetText(label, Aquarium.Format("Fish_sell_label", fish?.ShownName ?? ""));
        count = Aquarium.Model.GetFishCount(fishId);
        Aquarium.Bi(Aquarium.WindowShow, "sell_fish", Aquarium.N(fishId), Aquarium.N(_salePrice), Aquarium.N(count));
    }

    public void OnClickCloseBtn() => Leave("close");
    public void OnClickCancelBtn() => Leave("cancel");

    private void Leave(string button)
    {
        Aquarium.Bi(Aquarium.BtnClick, "sell_fish", button, Aquarium.N(fishId), Aquarium.N(_salePrice), Aquarium.N(count));
        Close();
    }

    /// <summary>
    /// Removes the fish first; if the model refuses, nothing is paid, recorded or closed. Pearls
    /// are added before the PearlChange record, which therefore carries the new balance: selling
    /// for 40 with 100 pearls reports "40" and "140". The "sell" record still carries the count
    /// from before the sale.
    /// </summary>
    public void OnClickSaleBtn()
    {
        if (!Aquarium.Model.CheckAndSaleFish(fishId)) return;
        Log.Debug("sale fish success: " + Aquarium.N(fishId));
        Aquarium.Bi(Aquarium.BtnClick, "sell_fish", "sell", Aquarium.N(fishId), Aquarium.N(_salePrice), Aquarium.N(count));
        PropHelper.ChangePropCount(PropHelper.Pearl, _salePrice);
        BIClientLog.LIVE_COIN_DETAIL("pro_prop", "sell_fish_21", _salePrice);
        Aquarium.Bi(Aquarium.PearlChange, "sellfish", Aquarium.N(_salePrice), Aquarium.N(Aquarium.Pearls));
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_FISH_SALE_SUCCESS);
        Aquarium.Toast(string.Format(CultureInfo.InvariantCulture, "sell {0} success !", fish?.ShownName ?? ""));
        Close();
    }

    /// <summary>
    /// Sends the cancel notice whichever button closed the window, a completed sale included.
    /// Listeners then get the success notice first and the cancel notice after it, and must cope
    /// with both.
    /// </summary>
    public override void OnClose()
    {
        base.OnClose();
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_FISH_SELECT_CANCEL);
    }
}

/// <summary>Pearls for coins or for a rewarded ad, a few times a day.</summary>
public sealed class MarivelBuyPearlWindow : BaseWindow
{
    public const string resourceFile = "prefabs/marivel/marivel_view/pupop_buy_pearls";
    public Button? coinBtn, adBtn, adBtnSingle;
    public Text? coinRewardText, coinCostText, adRewardText, adSingleRewardText;
    /// <summary>
    /// The offer shown, chosen in OnShow. It names the window in the records and decides which
    /// values the coin and close records carry; it stays empty if nothing could be offered.
    /// </summary>
    public string _windowName = "";
    private float _openedAt;
    [NotCloned] private readonly AdOffer _ad = new();

    private static MarivelConfig Config => Aquarium.Model.config;

    /// <summary>
    /// Chooses one of three offers from the level and the exchanges left: coins and ad together,
    /// coins alone, or ad alone with its own single button. With 3 of 3 coin exchanges used and an
    /// ad available, coinBtn and adBtn are hidden and adBtnSingle shows. Below the start level all
    /// three buttons are hidden.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        _openedAt = Time.realtimeSinceStartup;
        var c = Config;
        var u = Aquarium.Model.userData;
        var locked = Aquarium.Level < c.startLevel;
        var coinLeft = u.hasCoinTimes < c.coinTimes;
        var adLeft = u.hasAdTimes < c.adTimes;
        // Already includes the level check, so the ad-only cases below need not test locked again.
        var adOk = TavloController.Instance.CheckCanShowAdBySwitch(AdType.Incentive) && adLeft && !locked;
        coinBtn?.GameObject.SetActive(!locked && coinLeft);
        adBtn?.GameObject.SetActive(!locked && coinLeft && adOk);
        adBtnSingle?.GameObject.SetActive(adOk && !coinLeft);
        Aquarium.SetText(coinRewardText, Aquarium.N(c.coinReward));
        Aquarium.SetText(coinCostText, Aquarium.N(c.coinCost));
        Aquarium.SetText(adRewardText, Aquarium.N(c.adReward));
        Aquarium.SetText(adSingleRewardText, Aquarium.N(c.adReward));
        if (!locked && coinLeft && adOk)
        {
            _windowName = "exchange_adcoin";
            Aquarium.Bi(Aquarium.WindowShow, _windowName, Aquarium.N(c.adReward), Aquarium.N(c.coinReward), Aquarium.N(c.coinCost));
        }
        else if (!locked && coinLeft)
        {
            _windowName = "exchange_coin";
            Aquarium.Bi(Aquarium.WindowShow, _windowName, Aquarium.N(c.coinReward), Aquarium.N(c.coinCost));
        }
        else if (adOk)
        {
            _windowName = "exchange_ad";
            Aquarium.Bi(Aquarium.WindowShow, _windowName, Aquarium.N(c.adReward));
        }
        // Comes after the offer is chosen, because the ad record needs the final _windowName.
        if (adOk) BIClientLog.REWARD_AD_BUTTON_SHOW(_windowName, "");
    }

    /// <summary>
    /// The values must match the offer on show: the coin-only window reports the coin reward and
    /// cost, the combined one puts the ad reward in front of them.
    /// </summary>
    private string[] CoinRecord(string outcome) => _windowName == "exchange_coin"
        ? [_windowName, "coin", outcome, Aquarium.N(Config.coinReward), Aquarium.N(Config.coinCost)]
        : [_windowName, "coin", outcome, Aquarium.N(Config.adReward), Aquarium.N(Config.coinReward), Aquarium.N(Config.coinCost)];

    /// <summary>
    /// Charges first; if the charge fails, the player gets a toast, no pearls are added and no
    /// exchange is used up. On success the pearls are added before their record so that it holds
    /// the new balance, and the raised exchange count is saved before the window closes.
    /// </summary>
    public void OnClickCoinBtn()
    {
        var c = Config;
        if (!PropHelper.CheckAndChangePropCount(1, -c.coinCost))
        {
            Aquarium.Toast(Word.GetWord("Tips_coin_low"));
            Aquarium.Bi(Aquarium.BtnClick, CoinRecord("lowcoin"));
            return;
        }
        Aquarium.Bi(Aquarium.BtnClick, CoinRecord("success"));
        PropHelper.ChangePropCount(PropHelper.Pearl, c.coinReward);
        BIClientLog.LIVE_COIN_DETAIL("cons_coins", "buy_pearl", c.coinCost);
        BIClientLog.LIVE_COIN_DETAIL("pro_prop", "buy_pearl_21", c.coinReward);
        Aquarium.Bi(Aquarium.PearlChange, "sellfish", Aquarium.N(c.coinReward), Aquarium.N(Aquarium.Pearls));
        Aquarium.Model.userData.hasCoinTimes++;
        Aquarium.Model.SaveUserData();
        Close();
    }

    /// <summary>
    /// Starts the ad and reports whether it could start; the "success" record does not mean a
    /// reward was given. Pearls come later through OnAdWatched. A start that fails is answered
    /// here, and a failure reported afterwards by the callback, both with the same toast.
    /// </summary>
    public void OnClickAdBtn()
    {
        var reward = Aquarium.N(Config.adReward);
        BIClientLog.REWARD_AD_BUTTON_CLICK(_windowName, _openedAt.ToString("0.##", CultureInfo.InvariantCulture), "");
        // The reward reaches only the ad this window started, once (its offer listens for that ad alone).
        var r = _ad.Play(_windowName, OnAdWatched, () => Aquarium.Toast(Word.GetWord("Tips_ads_failed")));
        if (r == TavLoErrorType.None)
        {
            Aquarium.Bi(Aquarium.BtnClick, _windowName, "ad", "success", reward);
            return;
        }
        Log.Debug("pearl ad not played: " + r);
        Aquarium.Toast(Word.GetWord("Tips_ads_failed"));
        Aquarium.Bi(Aquarium.BtnClick, _windowName, "ad", "noad", reward);
    }

    /// <summary>
    /// Runs when the offer reports the ad as watched, which may be well after the click, so a
    /// window that has since been destroyed gives nothing and counts nothing. Otherwise it pays the
    /// reward, uses up one ad exchange, saves and closes.
    /// </summary>
    private void OnAdWatched()
    {
        if (!IsAlive) return;
        var c = Config;
        PropHelper.ChangePropCount(PropHelper.Pearl, c.adReward);
        BIClientLog.LIVE_COIN_DETAIL("pro_prop", "ad_pearl_21", c.adReward);
        Aquarium.Bi(Aquarium.PearlChange, "sellfish", Aquarium.N(c.adReward), Aquarium.N(Aquarium.Pearls));
        Aquarium.Model.userData.hasAdTimes++;
        Aquarium.Model.SaveUserData();
        Close();
    }

    /// <summary>
    /// The values recorded follow the offer, in the same order as in its show record. With an empty
    /// _windowName no case matches and no record is sent.
    /// </summary>
    public void OnClickCloseBtn()
    {
        Close();
        var c = Config;
        switch (_windowName)
        {
            case "exchange_ad": Aquarium.Bi(Aquarium.BtnClick, _windowName, "close", Aquarium.N(c.adReward)); break;
            case "exchange_coin": Aquarium.Bi(Aquarium.BtnClick, _windowName, "close", Aquarium.N(c.coinReward), Aquarium.N(c.coinCost)); break;
            case "exchange_adcoin": Aquarium.Bi(Aquarium.BtnClick, _windowName, "close", Aquarium.N(c.adReward), Aquarium.N(c.coinReward), Aquarium.N(c.coinCost)); break;
        }
    }

    /// <summary>
    /// Cancels the offer along with the window. Closing from OnAdWatched also leads here, so Cancel
    /// has to accept an offer that has already paid out.
    /// </summary>
    public override void OnClose()
    {
        base.OnClose();
        _ad.Cancel();
    }
}

/// <summary>
/// The aquarium button of the home page: opens the shop from the start level on, and shows the entrance of the fluid
/// mini-game while that game offers a small level (locked with the levels still to go, or open with its time left).
/// </summary>
public sealed class HallMarivelBtn : Component
{
    public int _currentLevel, _unLockLevel;
    /// <summary>
    /// Text saying how many levels are left before the fish game opens. Empty means not locked, and
    /// both the entrance and its click handler test it that way.
    /// </summary>
    public string _numLevel = "";
    public Transform? gameFishTran;
    private bool _started;

    /// <summary>
    /// The setup runs once although the object may be enabled many times, so the listener is not
    /// registered twice. The level and lock text are therefore those of the first enabling. The
    /// entrance is hidden if the game offers none; otherwise it is shown and its timer component is
    /// started with the open flag and lock text.
    /// </summary>
    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        _currentLevel = Aquarium.Level;
        _unLockLevel = Aquarium.Model.config.startLevel;
        _numLevel = "";
        // Registered with this component as owner, which is what lets OnDestroy remove it by
        // passing just this.
        EventManager.Instance.RegisterListener(VmConst.Event.NOTICE_ADD_FISH_GAME_REWARD, _ => GameFishModel02.Instance.CheckSmallReward(), this);
        var fish = GameFishModel02.Instance;
        if (!fish.IsCanShowEntrance(out var lockText))
        {
            gameFishTran?.GameObject.SetActive(false);
            return;
        }
        // Set before the entrance record is sent, and read again by OnClickGameFishBtn for the
        // record of the click.
        fish.biPosition = "Hall";
        BIClientLog.BI_COMMON(204364001, fish.biPosition);
        if (gameFishTran is not { } entrance) return;
        entrance.GameObject.SetActive(true);
        if (lockText.Length > 0) _numLevel = Aquarium.UnlocksIn(lockText);
        (entrance.GameObject.GetComponent<GameFishBtnTime>() ?? entrance.GameObject.AddComponent<GameFishBtnTime>()).Init(_numLevel.Length == 0, _numLevel);
    }

    protected override void OnDestroy() => EventManager.Instance.RemoveListener(this);

    /// <summary>
    /// Reads the start level again on each click but compares it with the player level stored by
    /// OnEnable. The start level itself is enough: 10 opens a shop that starts at 10, 9 gets the
    /// toast.
    /// </summary>
    public void OnClickShopBtn()
    {
        _unLockLevel = Aquarium.Model.config.startLevel;
        if (_currentLevel >= _unLockLevel)
        {
            Aquarium.Bi(Aquarium.BtnClick, "hall", "store", "enter");
            HallFacade.Instance.PopupWindow<MarivelShopWindow>();
        }
        else
        {
            Aquarium.Bi(Aquarium.BtnClick, "hall", "store", "lowlevel");
            Aquarium.Toast(Aquarium.Format("Fish_tip2", _unLockLevel));
        }
    }

    /// <summary>
    /// A locked entrance answers with the same text it displays and sends no click record.
    /// </summary>
    public void OnClickGameFishBtn()
    {
        if (_numLevel.Length > 0)
        {
            Aquarium.Toast(_numLevel);
            return;
        }
        BIClientLog.BI_COMMON(204364002, GameFishModel02.Instance.biPosition);
        HallFacade.Instance.PopupWindow<Minigames.MariVel.FishGameStartWindow>();
    }
}
