using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Attribution;
using TileBlast.Player.Sync;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;
using P = TileBlast.Framework.VmConst.PROP_ID;

namespace TileBlast.Monetisation.Purchase;

/// <summary>One product of the store: its store id, prices and texts.</summary>
public sealed class ChargeDetails
{
    public string productId = "";
    public string type = "inapp";
    public string price = "";
    public int price_amount_micros;
    public string price_currency_code = "USD";
    public string title = "";
    public string ourProductId = "";
    public string description = "";
    /// <summary>The price handed to the native payment; the store's price list never changes it.</summary>
    public string truePrice = "";
}

/// <summary>
/// The in-app purchase controller: the product table, the purchase road (a server order, then the native payment)
/// and the delivery of paid orders. The server keeps each paid order until it is confirmed; an order's contents are
/// granted once per order serial (the player record's "game"."charge_sn"), written to the disk before the order is
/// confirmed, so a crash can neither lose a paid order nor deliver it twice.
/// </summary>
public sealed class ChargeHelper
{
    public const string NOTICE_PAYMENT_SUCCESS_RESULT = "NOTICE_PAYMENT_SUCCESS_RESULT";
    public const string NOTICE_CHAGRE_RESULT_CONFIRM = "NOTICE_CHAGRE_RESULT_CONFIRM";
    public const string NOTICE_METHOD_PAYMENT = "NOTICE_METHOD_PAYMENT";
    public const string DeliveredKey = "charge_sn";
    /// <summary>Order serials handed to a payment and not delivered yet (client-only, "game"); fetched again at the next login.</summary>
    public const string PendingKey = "charge_pending";
    public const int MaxPending = 10;
    public const string PackageId = "com.tileblast.puzzle";

    private static ChargeHelper? _instance;
    private bool _init;

    public static ChargeHelper Instance => _instance ??= new ChargeHelper();

    /// <summary>Forgets the controller (a full restart, tests).</summary>
    public static void ResetInstance()
    {
        if (_instance is { } old)
        {
            EventManager.Instance.RemoveListener(old);
            SdkNotificationCenter.defaultCenter.removeEventLisener(SdkEventType.GET_GGLIST_SUCCESS, old);
            SdkNotificationCenter.defaultCenter.removeEventLisener(SdkEventType.CHARGE_FAIL, old);
            SdkNotificationCenter.defaultCenter.removeEventLisener(SdkEventType.CHARGE_CANCEL, old);
            SdkNotificationCenter.defaultCenter.removeEventLisener(SdkEventType.CHARGE_SUCCESS, old);
        }
        _instance = null;
    }

    public readonly Dictionary<string, ChargeDetails> shopItemsDetails = new(StringComparer.Ordinal);
    /// <summary>Code -> the share of the pre-sale price the sale price is; the position selects the shop's pre-sale label.</summary>
    public readonly List<(string Code, float Discount)> shopDiscountItems =
    [
        ("VM20436P000007", 0.1f), ("VM20436P000011", 0.5f), ("VM20436P000016", 0.5f), ("VM20436P000017", 0.25f), ("VM20436P000018", 0.4f),
    ];
    /// <summary>Code -> contents (prop id, count) in grant order.</summary>
    public readonly Dictionary<string, List<(int Prop, int Count)>> shopItems = new(StringComparer.Ordinal);

    public static readonly string[] PiggyBankProductsID = ["VM20436P000017", "VM20436P000018"];
    public static readonly string[] GameSaleMovesProductsID = ["VM20436P000016"];
    public static readonly string[] HallSaleProductsID = ["VM20436P000007", "VM20436P000011"];
    public static readonly string[] ShopProductsId =
    [
        "VM20436P000007", "VM20436P000001", "VM20436P000011", "VM20436P000002", "VM20436P000003", "VM20436P000004", "VM20436P000005",
        "VM20436P000006", "VM20436C000001", "VM20436C000002", "VM20436C000003", "VM20436C000004", "VM20436C000005", "VM20436C000006",
    ];

    private static readonly int[] Boosters = [P.HAMMER, P.GLOVE, P.ANVIL, P.SHUFFLE, P.ROCKET, P.BOMB, P.DISCO];

    private ChargeHelper()
    {
        Bundle("VM20436P000001", "Starter's Bundle", "_ap1.99", "1.99", 200, 1, 1800);
        Bundle("VM20436P000002", "Dainty Bundle", "_ap6.99", "6.99", 500, 1, 3600);
        Bundle("VM20436P000003", "Super Bundle", "_ap12.99", "12.99", 1000, 3, 10800);
        Bundle("VM20436P000004", "Mega Bundle", "_ap24.99", "24.99", 2000, 5, 21600);
        Bundle("VM20436P000005", "Lavish Bundle", "_ap49.99", "49.99", 4000, 12, 43200);
        Bundle("VM20436P000006", "Divine Bundle", "_ap99.99", "99.99", 8000, 25, 86400);
        Bundle("VM20436P000007", "Journey's Bundle", "_ap0.99", "0.99", 500, 1, 3600);
        Add("VM20436P000008", "Quillo Package", "_ap1.99", "1.99", [(P.COIN, 600), (P.HAMMER, 1), (P.GLOVE, 1), (P.ANVIL, 1), (P.SHUFFLE, 1)]);
        Add("VM20436P000009", "Rabbit Package", "_ap2.99", "2.99", [(P.COIN, 600), (P.HAMMER, 3), (P.HEART_TIME, 3600)]);
        Add("VM20436P0000010", "Fox Package", "_ap3.99", "3.99", [(P.COIN, 750), (P.SHUFFLE, 5), (P.HEART_TIME, 3600)]);
        Add("VM20436P000011", "New Friend Package", "_ap4.99", "4.99", [(P.COIN, 1000), (P.HEART_TIME, 7200)]);
        // The record keeps its own seven-digit code until a price list sets the key; only the key is ever compared.
        shopItemsDetails["VM20436P000011"].ourProductId = "VM20436P0000011";
        Add("VM20436P000016", "Special Offer", "_ap1_0.99", "0.99", [(P.ROCKET, 1), (P.BOMB, 1), (P.MOVES, 5)]);
        Add("VM20436P000017", "Luck Piggy Bank", "_ap2_0.99", "0.99", [(P.COIN, 300)]);
        Add("VM20436P000018", "Luck Piggy Bank", "_ap2_1.99", "1.99", [(P.COIN, 500)]);
        string[] coinPrices = ["1.99", "4.99", "9.99", "19.99", "39.99", "79.99"];
        int[] coins = [150, 500, 1000, 2000, 4000, 8000];
        for (var i = 0; i < coins.Length; i++)
        {
            var code = "VM20436C00000" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var n = coins[i].ToString(CultureInfo.InvariantCulture);
            Add(code, n + " coins", "_ac" + coinPrices[i], coinPrices[i], [(P.COIN, coins[i])]);
        }
        shopItemsDetails["VM20436C000002"].price = "US$4.99";
    }

    /// <summary>The word-table key of a product's name in the player's language.</summary>
    public static string TitleKey(string code) => "Shop_" + code;

    /// <summary>A product's name as the player reads it: the word table's, else the title the product carries.</summary>
    public string ShownTitle(string code) =>
        Word.GetWord(TitleKey(code)) is { Length: > 0 } word ? word : shopItemsDetails.TryGetValue(code, out var d) ? d.title : "";

    private void Bundle(string code, string title, string suffix, string price, int coin, int each, int heartSeconds)
    {
        var contents = new List<(int, int)> { (P.COIN, coin) };
        contents.AddRange(Boosters.Select(b => (b, each)));
        contents.Add((P.HEART_TIME, heartSeconds));
        Add(code, title, suffix, price, contents);
    }

    private void Add(string code, string title, string suffix, string price, List<(int, int)> contents)
    {
        shopItemsDetails[code] = new ChargeDetails
        {
            productId = PackageId + suffix,
            price = "$  " + price,
            price_amount_micros = (int)Math.Round(double.Parse(price, CultureInfo.InvariantCulture) * 1_000_000),
            title = title,
            ourProductId = code,
            truePrice = price,
        };
        shopItems[code] = contents;
    }

    private static UserInfoModel? Record => UserInfoModel.Current;

    private static string Notice(string key) => JsonEx.GetString(ProtocolConfig.Protocols[key] as JObject, "notice");

    // ----- listeners -----

    /// <summary>Binds the reply, push and SDK listeners; once per run, at the shell's start.</summary>
    public void Init()
    {
        if (_init) return;
        _init = true;
        var bus = EventManager.Instance;
        OnReply("profile_fetch_product", r => newCharge(r as JObject));
        OnReply("profile_new_order_notice", RequestNewCharge);
        bus.RegisterListener(NOTICE_METHOD_PAYMENT, ChoosePaymentMethod, this);
        var sdk = SdkNotificationCenter.defaultCenter;
        sdk.addEventLisener(SdkEventType.GET_GGLIST_SUCCESS, this, GetInofListCall);
        sdk.addEventLisener(SdkEventType.CHARGE_FAIL, this, ChargeFail);
        sdk.addEventLisener(SdkEventType.CHARGE_CANCEL, this, ChargCancel);
        sdk.addEventLisener(SdkEventType.CHARGE_SUCCESS, this, n => RequestNewCharge(n));
        // Orders handed to a payment in an earlier run and not delivered are fetched at each login.
        TCP.registerMessage(TCPEventType.BIND_USER, _ => { if (PendingOrders().Count > 0) RequestNewCharge(null); }, this);
    }

    private void OnReply(string key, Action<object?> handler)
    {
        if (Notice(key) is { Length: > 0 } notice) EventManager.Instance.RegisterListener(notice, handler, this);
        else Log.Warning("purchases: the protocol table names no notice for " + key);
    }

    // ----- starting a purchase -----

    /// <summary>Starts a purchase of the product (a JSON object whose "productId" is a product code); the target is not used.</summary>
    public static void Charge(JObject product, object? target = null) => Instance.StartCharge(product, "");

    private void StartCharge(JObject product, string payType)
    {
        SDKWaittingWindows.Instance.Show("Charge");
        HallFacade.Instance.Request("shop_make_order", null, reply =>
        {
            var sn = JsonEx.GetString(reply as JObject, "order_sn");
            var code = JsonEx.GetString(product, "productId");
            if (!shopItemsDetails.TryGetValue(code, out var details))
            {
                Log.Warning("charge: no product " + code);
                SDKWaittingWindows.CloseIfShown();
                return;
            }
            if (sn.Length > 0) AddPending(sn);
            SDKInterface.charge(code, ShownTitle(code), details.truePrice, "1", payType, sn);
        }, this);
    }

    /// <summary>The payment-channel road of <see cref="Charge"/>; no screen of this platform opens the chooser.</summary>
    public void ChoosePaymentMethod(object? payload)
    {
        if (payload is not JObject pay || pay["data"] is not JObject product) return;
        StartCharge(product, JsonEx.GetString(pay, "type"));
    }

    /// <summary>Asks the server for the paid orders not yet confirmed.</summary>
    public void RequestNewCharge(object? _) => HallFacade.Instance.Request("profile_fetch_product");

    // ----- delivery -----

    /// <summary>Handles the result of a "profile_fetch_product" reply: every listed order delivered once and confirmed.</summary>
    public void newCharge(JObject? result)
    {
        var window = VmConst.WindowNameForBi;
        if (result is null || JsonEx.GetInt(result, "code") != 0 || result["code"] is null || result["list"] is not JArray list)
        {
            BIClientLog.GAME_CHARGE_CALLBACK(window, "analyzefailure", "", 0, "");
            DropStoredProducts();
            return;
        }
        // Orders the server reports as ended unpaid are no longer waited for.
        if (result["failed_list"] is JArray failed && failed.Count > 0)
        {
            var game = Game(Record);
            foreach (var sn in failed.Select(f => JsonEx.GetString(f)).Where(f => f.Length > 0)) RemovePending(game, sn);
            Record?.Save();
        }
        foreach (var entry in list.OfType<JObject>())
        {
            var code = JsonEx.GetString(entry, "product_id");
            var cost = JsonEx.GetFloat(entry, "charge");
            var sn = JsonEx.GetString(entry, "sn");
            if (!shopItems.TryGetValue(code, out var contents) || sn.Length == 0)
            {
                // Nothing to grant: the order is left unconfirmed on the server for support to settle.
                Log.Warning("charge: a listed order names no product of the table: " + code);
                BIClientLog.GAME_CHARGE_CALLBACK(window, "analyzefailure", code, cost, sn);
                continue;
            }
            AttributionLog.LogPurchase(cost);
            BIClientLog.GAME_CHARGE_CALLBACK(window, "success", code, cost, sn);
            // A re-listed order (its confirmation lost) is confirmed again but announced only when first delivered,
            // so the screens that react to a purchase (the piggy bank, the in-level sale) react once.
            if (AddProp(contents, sn, cost, code)) EventManager.Instance.DispatchNotice(NOTICE_PAYMENT_SUCCESS_RESULT, code);
        }
        if (list.Count == 0) BIClientLog.GAME_CHARGE_CALLBACK(window, "analyzefailure", "result_list count <= 0", 0, "");
        EventManager.Instance.DispatchNotice(SDKWaittingWindows.NOTICE_SDK_RESPONSE);
        Record?.SyncLocalDataToServer();
        DropStoredProducts();
    }

    /// <summary>Delivers one order: grants its contents unless the serial was delivered, then confirms it. True when granted now.</summary>
    public bool AddProp(IReadOnlyList<(int Prop, int Count)> contents, string sn, float cost, string code)
    {
        var record = Record;
        var game = Game(record);
        if (game[DeliveredKey] is not JObject delivered) game[DeliveredKey] = delivered = new JObject();
        var granted = false;
        if (!JsonEx.GetBool(delivered[sn]))
        {
            var costText = cost.ToString(CultureInfo.InvariantCulture);
            foreach (var (prop, count) in contents)
            {
                if (prop == P.COIN) BIClientLog.LIVE_COIN_DETAIL("pro_coins", costText + "_" + code, count);
                else if (prop != P.HEART_TIME)
                    BIClientLog.LIVE_COIN_DETAIL("pro_prop", costText + "_" + code + "_" + prop.ToString(CultureInfo.InvariantCulture), count);
                PropHelper.ChangePropCount(prop, count, VmConst.PROP_FROM.NULL);
            }
            granted = true;
            if (ViewFactory.Instance.UICanvas.Alive()) ViewFactory.Instance.PopupWindow<HallShopBuySuccess>(true);
            else HallFacade.Instance.AddTask(() => ViewFactory.Instance.PopupWindow<HallShopBuySuccess>(true));
        }
        delivered[sn] = true;
        RemovePending(game, sn);
        // The grant and its mark are on the disk before the server hears the confirmation.
        record?.Save();
        record?.Flush();
        HallFacade.Instance.Request("profile_fetch_product_success", new JObject { ["sn"] = sn });
        record?.SyncLocalDataToServer();
        return granted;
    }

    private static JObject Game(UserInfoModel? record)
    {
        if (record?.Tree is not { } root) return new JObject();
        if (root["game"] is not JObject game) root["game"] = game = new JObject();
        return game;
    }

    /// <summary>The serials handed to a payment and not delivered yet.</summary>
    public static List<string> PendingOrders() =>
        Game(Record)[PendingKey] is JArray a ? a.Select(t => JsonEx.GetString(t)).Where(s => s.Length > 0).ToList() : new List<string>();

    private static void AddPending(string sn)
    {
        var record = Record;
        var game = Game(record);
        if (game[PendingKey] is not JArray pending) game[PendingKey] = pending = new JArray();
        if (pending.Any(t => JsonEx.GetString(t) == sn)) return;
        pending.Add(sn);
        while (pending.Count > MaxPending) pending.RemoveAt(0);
        record?.Save();
        record?.Flush();
    }

    private static void RemovePending(JObject game, string sn)
    {
        if (game[PendingKey] is not JArray pending) return;
        foreach (var t in pending.Where(t => JsonEx.GetString(t) == sn).ToList()) t.Remove();
    }

    private static void DropStoredProducts()
    {
        var record = Record;
        if (record?.Tree?["game"] is JObject game && game.Remove("products")) record.Save();
    }

    // ----- failures -----

    private static string CallbackText(SdkNotification n) => n.UserInfo?.ToString() ?? "";

    public void ChargeFail(SdkNotification n)
    {
        ForgetLastPending();
        EventManager.Instance.DispatchNotice(SDKWaittingWindows.NOTICE_SDK_RESPONSE);
        ViewFactory.Instance.PopupWindow<HallShopBuySuccess>(false, n);
        BIClientLog.GAME_CHARGE_CALLBACK(VmConst.WindowNameForBi, "failure", CallbackText(n), 0, "");
    }

    public void ChargCancel(SdkNotification n)
    {
        ForgetLastPending();
        EventManager.Instance.DispatchNotice(SDKWaittingWindows.NOTICE_SDK_RESPONSE);
        ViewFactory.Instance.PopupWindow<HallShopBuySuccess>(false);
        BIClientLog.GAME_CHARGE_CALLBACK(VmConst.WindowNameForBi, "cancel", CallbackText(n), 0, "");
        var count = Record?.AddOtherCount("shopBuyCancel") ?? 0;
        BIClientLog.SendOperatingLog("CHARGE_CANCEL_" + count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A refused payment leaves nothing to fetch: its serial (the last one handed over) is forgotten.</summary>
    private static void ForgetLastPending()
    {
        var game = Game(Record);
        if (game[PendingKey] is JArray { Count: > 0 } pending) pending.RemoveAt(pending.Count - 1);
        Record?.Save();
    }

    // ----- prices -----

    /// <summary>Applies the store's price list {"info": [...]}; the price handed to the payment never changes.</summary>
    public void GetInofListCall(SdkNotification n)
    {
        try
        {
            var text = n.UserInfo?.ToString() ?? "";
            if (JsonEx.TryParseObject(text)?["info"] is not JArray info) return;
            var currencyLogged = false;
            foreach (var element in info.OfType<JObject>())
            {
                var code = JsonEx.GetString(element, "ourProductId");
                if (code.Length == 0 || !shopItemsDetails.TryGetValue(code, out var d)) continue;
                d.ourProductId = code;
                if (Text(element, "price") is { } price) d.price = price;
                if (Text(element, "type") is { } type) d.type = type;
                if (Text(element, "productiId") is { } id) d.productId = id;
                if (Text(element, "price_currency_code") is { } currency)
                {
                    d.price_currency_code = currency;
                    if (!currencyLogged)
                    {
                        currencyLogged = true;
                        BIClientLog.GetShopInfoList(currency);
                    }
                }
                if (Text(element, "title") is { } title) d.title = title;
                var micros = JsonEx.GetInt(element, "price_amount_micros");
                if (micros > 0) d.price_amount_micros = micros;
                if (Text(element, "description") is { } description) d.description = description;
            }
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Warning("price list: " + e.Message);
        }
    }

    private static string? Text(JObject o, string key) => JsonEx.GetString(o, key) is { Length: > 0 } s ? s : null;

    /// <summary>
    /// An amount as a player reads a price: with the currency's sign where it has a common one ("$0.99", "€1.99",
    /// "¥120"; "0,99 €" in the German game), else the amount and the code apart, the code smaller ("4.90 CHF").
    /// </summary>
    public static string Price(float amount, string code, int size)
    {
        var german = Framework.Localisation.LanguageManager.Instance.language == Framework.Localisation.LanguageManager.German;
        var culture = german ? CultureInfo.GetCultureInfo("de-DE") : CultureInfo.InvariantCulture;
        var whole = code is "JPY" or "KRW";
        var number = amount.ToString(whole ? "#,0" : "#,0.00", culture);
        var sign = code switch { "USD" => "$", "EUR" => "€", "GBP" => "£", "JPY" => "¥", "KRW" => "₩", _ => null };
        if (sign is null)
            return number + "<size=" + size.ToString(CultureInfo.InvariantCulture) + "> " + Engine.Fonts.RichText.Escape(code) + "</size>";
        return german ? number + " " + sign : sign + number;
    }

    /// <summary>The shown price of a product; null for a code not in the table.</summary>
    public string? GetProductCost(string code, int size) =>
        shopItemsDetails.TryGetValue(code, out var d) ? Price(d.price_amount_micros / 1_000_000f, d.price_currency_code, size) : null;

    /// <summary>The pre-sale price: the sale price over its discount, rounded to a whole amount less one cent.</summary>
    public string? GetProductDiscountCost(string code, int size)
    {
        if (!shopItemsDetails.TryGetValue(code, out var d)) return null;
        var entry = shopDiscountItems.FindIndex(e => e.Code == code);
        if (entry < 0) return null;
        var p = d.price_amount_micros / 1_000_000f / shopDiscountItems[entry].Discount;
        var whole = (int)MathF.Round(p, MidpointRounding.ToEven);
        return Price(whole - 0.01f, d.price_currency_code, size);
    }

    /// <summary>The price string handed to the native payment, or null for a code not in the table.</summary>
    public string? GetProductCostCount(string code) => shopItemsDetails.TryGetValue(code, out var d) ? d.truePrice : null;
}
