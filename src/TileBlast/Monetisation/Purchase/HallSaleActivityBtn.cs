/*
 * Offers the timed sale in the hall and builds the hall's offer buttons. HallSaleActivityBtn
 * requests the product list once the shop is open, and OnProducts picks the sale from the answer
 * and keeps it in static fields that outlive the button. A tap or the hall return's step then
 * passes that sale to the matching popup through OpenPopup. Both popups share SaleWindow, which
 * shows the prices, starts the purchase and decides on closing whether the hall queue moves on.
 * OfferButtons creates the buttons and connects their labels, countdowns and taps.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Protocol;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Monetisation.Purchase;

/// <summary>
/// The timed sale's hall button: it asks the server what is on offer and, when one of the two sale products is
/// listed, shows the offer with its countdown. Its popup opens by itself once per sale product at a return to the
/// hall.
/// </summary>
public sealed class HallSaleActivityBtn : ViewComponent
{
    /// <summary>
    /// Names the entry in the record's game object that holds the last product whose popup opened
    /// by itself. Only one code is kept, so after a change from one sale to the other and back the
    /// first opens again.
    /// </summary>
    public const string SaleProductKey = "saleProductId";

    /// <summary>The end of the offer in ms since the epoch (0 until a listed product carries one); kept for the run.</summary>
    public static long endTime;

    /// <summary>The sale product found last in this run (a return's step may run before the new hall's own list arrives).</summary>
    public static JObject? product;

    public CountDownTimer? countDown;
    /// <summary>
    /// The product ids of the latest list. OnProducts looks only at whether a key is present; the
    /// value is true for each.
    /// </summary>
    [NotCloned] public readonly Dictionary<string, bool> canShowProducts = new(StringComparer.Ordinal);
    [NotCloned] private bool _init, _open;

    /// <summary>
    /// The name of the notice that carries the answer to a shop_products request, read from the
    /// protocol table.
    /// </summary>
    private static string ProductsNotice => JsonEx.GetString(ProtocolConfig.Protocols["shop_products"] as JObject, "notice");

    public override void Init(params object?[] objects)
    {
        if (_init) return;
        _init = true;
        base.Init(objects);
        GameObject.SetActive(false);
        // The shop setting may arrive after the hall is built: the button starts following the sale once it opens.
        if (LayerConfigModel.Instance?.ShopType == true) Open();
        else RegisterListener(LayerConfigModel.NOTICE_OPEN_SHOP, _ => Open());
    }

    /// <summary>
    /// Starts following the sale. The _open guard keeps a repeated shop notice from registering the
    /// listeners twice, and CloseShop resets it so that the shop can open again.
    /// </summary>
    private void Open()
    {
        if (_open) return;
        _open = true;
        // The coin count is read once, here; each request sends its own clone, so a change made to
        // one cannot reach the next.
        var parameters = new JObject { ["current_coin"] = PropHelper.GetPropCount(VmConst.PROP_ID.COIN) };
        // Registered before the first request goes out, so that its answer finds a listener.
        RegisterListener(ProductsNotice, OnProducts);
        RegisterListener(SDKWaittingWindows.NOTICE_SDK_RESPONSE, _ => HallFacade.Instance.Request("shop_products", (JObject)parameters.DeepClone()));
        RegisterListener(Ev.NOTICE_PLAY_SALE_ACTIVITY, OnHallStep);
        RegisterListener(Ev.NOTICE_CLOSE_SHOP, _ => CloseShop());
        HallReturnSteps.Claim(Ev.NOTICE_PLAY_SALE_ACTIVITY, this);
        // Asked while the socket still opens (a cold start), the request would be dropped: it goes once the socket is open.
        if (TCP.IsConnected()) HallFacade.Instance.Request("shop_products", (JObject)parameters.DeepClone());
        else TCP.registerMessage(TCPEventType.TCP_OPENED, _ => HallFacade.Instance.Request("shop_products", (JObject)parameters.DeepClone()), this);
    }

    protected override void OnDestroy()
    {
        // A button that never opened has no claim to give back, and one closed by CloseShop has
        // already released its own.
        if (_open) HallReturnSteps.Release(Ev.NOTICE_PLAY_SALE_ACTIVITY, this);
        base.OnDestroy();
    }

    private void CloseShop()
    {
        GameObject.SetActive(false);
        // This must come before the registration below, which would otherwise be removed as well
        // and leave the button deaf to the shop opening again.
        RemoveAllLister();
        HallReturnSteps.Release(Ev.NOTICE_PLAY_SALE_ACTIVITY, this);
        _open = false;
        RegisterListener(LayerConfigModel.NOTICE_OPEN_SHOP, _ => Open());
    }

    /// <summary>The list: any product with an end time sets the countdown (the last one wins); the first sale code listed shows.</summary>
    public void OnProducts(object? payload)
    {
        // Each answer replaces the earlier one completely. A payload without a products array
        // counts as an empty list and hides the button.
        canShowProducts.Clear();
        var list = (payload as JObject)?["products"] as JArray ?? new JArray();
        foreach (var item in list.OfType<JObject>())
        {
            canShowProducts[JsonEx.GetString(item, "productId")] = true;
            // Only a whole number is accepted as an end time. The server's seconds become
            // milliseconds here, so 5000 turns into 5000000.
            if (item["endTime"] is JValue { Type: JTokenType.Integer } end)
            {
                endTime = end.Value<long>() * 1000;
                countDown?.SetEndTime(endTime);
            }
        }
        // The order of HallSaleProductsID sets the priority: if both sale products are listed, the
        // earlier code wins whatever the order of the server's list.
        foreach (var code in ChargeHelper.HallSaleProductsID)
        {
            if (!canShowProducts.ContainsKey(code)) continue;
            // First always finds an entry, because the keys checked above were read from this same
            // list; among duplicates the earliest is taken.
            product = list.OfType<JObject>().First(p => JsonEx.GetString(p, "productId") == code);
            GameObject.SetActive(true);
            return;
        }
        GameObject.SetActive(false);
    }

    private void OnHallStep(object? _)
    {
        var record = UserInfoModel.Current;
        var code = JsonEx.GetString(product, "productId");
        // The popup needs a sale with an end time, a player record with a game object, and a code
        // other than the one stored. If any of these is missing, the step passes straight on to
        // the next task.
        if (endTime != 0 && product is not null && record?.Tree?["game"] is JObject game && code != JsonEx.GetString(game, SaleProductKey))
        {
            // Stored and saved before the popup opens, so the next return to the hall skips this
            // product even if the player leaves the popup without buying.
            game[SaleProductKey] = code;
            record.Save();
            BIClientLog.HALL_SALE_ACTIVITY_SHOW(code);
            OpenPopup(code, true);
            return;
        }
        HallFacade.Instance.DoNextTask(true);
    }

    /// <summary>Opens the sale's popup; as the hall return's step, its closing goes on with the return.</summary>
    private void OpenPopup(string code, bool asStep)
    {
        // The arguments are positional: SaleWindow.OnShow reads the end time as a long, then the
        // product, then the step flag, so their order and types must stay in agreement.
        switch (code)
        {
            case "VM20436P000007": HallFacade.Instance.PopupWindow<HallSaleActivityWindow>(endTime, product, asStep); break;
            case "VM20436P000011": HallFacade.Instance.PopupWindow<HallSale2ActivityWindow>(endTime, product, asStep); break;
            default:
                // A code without a popup must still move the hall queue on when it came as a step;
                // after a tap nothing happens.
                if (asStep) HallFacade.Instance.DoNextTask(true);
                break;
        }
    }

    public void OnClickBtn()
    {
        BIClientLog.HALL_BTN_CLICK("HallSaleActivityBtn", "");
        // A tap opens the popup whether or not it has already opened by itself, and outside the
        // queue, so closing it starts no further task.
        if (product is not null) OpenPopup(JsonEx.GetString(product, "productId"), false);
    }
}

/// <summary>A sale popup: the sale price against the pre-sale price, the offer's countdown and a buy button.</summary>
public abstract class SaleWindow : BaseWindow
{
    public new const string resourceSkin = "ViewSkin";
    public CountDownTimer? countDown;
    public Text? discountPrice, price;
    /// <summary>
    /// The sale entry as the server listed it; the buy button hands this same object to
    /// ChargeHelper.
    /// </summary>
    [NotCloned] public JObject? product;
    [NotCloned] private bool _bought;
    [NotCloned] private HallStepWindow _step;

    /// <summary>
    /// Identifies the popup in the analytics events and in WindowNameForBi.
    /// </summary>
    protected abstract string WindowName { get; }

    public override void OnShow(params object?[] param)
    {
        // Reset here because OnClose leaves it set; a window shown again would otherwise still
        // count as bought.
        _bought = false;
        // Told before the early return below, so that OnClose finds a definite state even when the
        // arguments are too few.
        _step.Opened(param.Length > 2 && param[2] is true);
        if (param.Length < 2) return;
        if (param[0] is long end) countDown?.SetEndTime(end);
        product = param[1] as JObject;
        var code = JsonEx.GetString(product, "productId");
        if (price is not null) price.text = ChargeHelper.Instance.GetProductCost(code, 45) ?? "";
        if (discountPrice is not null) discountPrice.text = ChargeHelper.Instance.GetProductDiscountCost(code, 32) ?? "";
        BIClientLog.READY_SHOW_SHOP(WindowName, "1");
    }

    public void OnClickBuyBtn()
    {
        // The connection is checked first: without one the popup stays open, so the player can try
        // again.
        if (!TCP.IsConnected())
        {
            Hall.Settings.AccountConnectWindow.Open(AccountReturnStatus.nointernet, "");
            return;
        }
        if (product is null) return;
        ChargeHelper.Charge(product, HallFacade.Instance.instanceScene);
        BIClientLog.BI_COMMON(HallShopView.BiBuy, WindowName, JsonEx.GetString(product, "productId"));
        VmConst.WindowNameForBi = WindowName;
        // The purchase result continues the hall queue.
        _bought = true;
        // Closing comes last because OnClose reads _bought, set just above.
        Close();
    }

    public void OnClickCloseBtn() => Close();

    public override void OnClickReturnBtn() => Close();

    public override void OnClose()
    {
        RemoveAllLister();
        // A purchase goes on with the return from its result instead.
        if (_bought) _step.Opened(false);
        // After a purchase the step was just marked as not belonging to the queue, so this call
        // does not move the queue on; otherwise it does if OnShow was told that the popup is a
        // step.
        _step.Closed();
    }

    /// <summary>
    /// Holds the layout both sale popups share; they differ only in name, title, ribbon and art.
    /// The type parameter puts the concrete window on the root, so each template carries its own
    /// WindowName while the fields of SaleWindow are filled here.
    /// </summary>
    protected static GameObject Build<T>(string name, string titleKey, string ribbon, string art) where T : SaleWindow, new()
    {
        var window = UiBuild.WindowRoot<T>(name);
        var panel = UiBuild.WordFrame(window, new Vector2(640, 820), titleKey, ribbon);
        var p = panel.Transform;
        var card = UiBuild.Image(p, "card", "panel_orange", UiBuild.Middle, new Vector2(0, 110), new Vector2(540, 360), ImageType.Sliced);
        var rays = UiBuild.Image(card.Transform, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, Vector2.Zero, new Vector2(340, 340));
        rays.Color = new Color(1, 0.95f, 0.6f, 0.6f);
        UiBuild.Image(card.Transform, "art", art, UiBuild.Middle, new Vector2(0, 10), new Vector2(220, 220));
        var time = UiBuild.Image(p, "timer", "card", UiBuild.Middle, new Vector2(0, -110), new Vector2(300, 60), ImageType.Sliced);
        var timeLabel = UiBuild.Title(time.Transform, "time", "", 30, UiBuild.Middle, new Vector2(0, 2), new Vector2(280, 50), Color.FromBytes(150, 60, 20));
        // The countdown gets its label and format here but no end time; OnShow sets that from the
        // sale.
        var countdown = time.GameObject.AddComponent<CountDownTimer>();
        countdown.targetLabel = timeLabel;
        countdown.showFormat = CountDownTimer.ShowFormat.hms;
        window.countDown = countdown;
        window.discountPrice = UiBuild.Title(p, "discountPrice", "", 32, UiBuild.Middle, new Vector2(0, -180), new Vector2(300, 50), Color.FromBytes(150, 30, 30));
        window.discountPrice.SupportRichText = true;
        // A bar 5 units high across the middle of the pre-sale price, which strikes it through.
        var strike = UiBuild.Image(window.discountPrice.Transform, "strike", "bar_bg", UiBuild.Middle, Vector2.Zero, new Vector2(170, 5), ImageType.Sliced);
        strike.Color = Color.FromBytes(150, 30, 30);
        var buy = UiBuild.Button(p, "btnBuy", "btn_green", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(320, 110), window.OnClickBuyBtn);
        window.price = UiBuild.Title(buy.Transform, "price", "", 42, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 90), UiBuild.ButtonInk("btn_green"));
        window.price.SupportRichText = true;
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }
}

/// <summary>The Journey's Bundle on sale.</summary>
public sealed class HallSaleActivityWindow : SaleWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/sale/pupop_sale";
    protected override string WindowName => "pupop_breakingice1";

    /// <summary>
    /// The path given to the attribute leads to this method, so it has to build the same window
    /// type that OpenPopup asks for.
    /// </summary>
    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => Build<HallSaleActivityWindow>("pupop_sale", "Sale_title1", "title_banner", "icon_chest");
}

/// <summary>The New Friend Package on sale.</summary>
public sealed class HallSale2ActivityWindow : SaleWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/sale/pupop_sale2";
    protected override string WindowName => "pupop_breakingice2";

    /// <summary>
    /// Uses the shared layout with the blue ribbon and the infinite heart as its art.
    /// </summary>
    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => Build<HallSale2ActivityWindow>("pupop_sale2", "Sale_title2", "title_banner_blue", "icon_heart_infinite");
}

/// <summary>The hall buttons of the offers, on the home page's side rows.</summary>
internal static class OfferButtons
{
    /// <summary>Adds the piggy bank's button to the left row, the sale's and the promoted game's to the right row.</summary>
    internal static void Build(Transform? left, Transform? right)
    {
        // A missing row is skipped, so either side can be built without the other. Only fields and
        // taps are connected here; the listeners come with each component's Init.
        if (left is not null)
        {
            var button = UiBuild.Button(left, "PiggyBank_Btn", "btn_round_purple", "", UiBuild.Top, new Vector2(0, -70), new Vector2(120, 120));
            var piggy = button.GameObject.AddComponent<HallPiggyBankBtn>();
            button.OnClick.AddListener(piggy.OnClickBtn);
            var pig = UiBuild.Image(button.Transform, "Piggy", "icon_piggy", UiBuild.Middle, new Vector2(0, 6), new Vector2(270, 270));
            piggy.Piggy = pig.GameObject;
            piggy.pig = pig.Transform;
            // The picture is 270 units wide, and 270 * 0.37 is about 100, the size of the chest
            // that takes its place. Squash returns to this same scale.
            pig.Transform.LocalScale = new Vector3(HallPiggyBankBtn.SquashBase, HallPiggyBankBtn.SquashBase, 1);
            var open = UiBuild.Image(button.Transform, "teamchest", "icon_chest", UiBuild.Middle, new Vector2(0, 6), new Vector2(100, 100));
            // Chest, glow and red dot start hidden, which is the look ShowState gives a bank
            // without a tier on offer.
            open.GameObject.SetActive(false);
            piggy.teamchest = open.GameObject;
            var glow = UiBuild.Image(button.Transform, "ready", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(170, 170));
            glow.Color = new Color(1, 0.9f, 0.4f, 0.7f);
            // Moves the glow ahead of the pig and the chest in the child order, although it is
            // created after them.
            glow.Transform.SetAsFirstSibling();
            glow.GameObject.SetActive(false);
            piggy.readyEffect = glow.GameObject;
            var dot = UiBuild.Image(button.Transform, "redNotification", "btn_round_red", UiBuild.TopRight, new Vector2(-14, -14), new Vector2(34, 34));
            dot.GameObject.SetActive(false);
            piggy.redNotification = dot.GameObject;
            piggy.gold = UiBuild.Title(button.Transform, "gold", "0", 24, UiBuild.Bottom, new Vector2(0, 14), new Vector2(110, 32), Color.FromBytes(160, 100, 0));
            var time = UiBuild.Title(button.Transform, "time", "", 20, UiBuild.Bottom, new Vector2(0, -16), new Vector2(150, 28));
            var countdown = button.GameObject.AddComponent<CountDownTimer>();
            countdown.targetLabel = time;
            countdown.showFormat = CountDownTimer.ShowFormat.dh_m;
            // SetShowData sets the end time on this countdown whenever it shows the bank.
            piggy.countDown = countdown;
        }
        if (right is not null)
        {
            var button = UiBuild.Button(right, "HallSaleActivityBtn", "btn_round_orange", "", UiBuild.Top, new Vector2(0, -70), new Vector2(120, 120));
            var sale = button.GameObject.AddComponent<HallSaleActivityBtn>();
            button.OnClick.AddListener(sale.OnClickBtn);
            UiBuild.Image(button.Transform, "icon", "icon_chest", UiBuild.Middle, new Vector2(0, 6), new Vector2(96, 96));
            WordLabel.Bind(UiBuild.Title(button.Transform, "label", "", 22, UiBuild.Top, new Vector2(0, 0), new Vector2(130, 30), Color.FromBytes(170, 60, 10)), "Sale_btn");
            var time = UiBuild.Title(button.Transform, "time", "", 20, UiBuild.Bottom, new Vector2(0, -16), new Vector2(150, 28));
            var countdown = button.GameObject.AddComponent<CountDownTimer>();
            countdown.targetLabel = time;
            countdown.showFormat = CountDownTimer.ShowFormat.hms;
            // OnProducts feeds this countdown, and skips it if the field is null.
            sale.countDown = countdown;

            // Placed 150 units below the sale button, which is 120 high, so 30 remain between them
            // for the sale's time label.
            var promo = UiBuild.Button(right, "HallNewPackageBtn", "btn_round_green", "", UiBuild.Top, new Vector2(0, -220), new Vector2(120, 120));
            var package = promo.GameObject.AddComponent<HallNewPackageBtn>();
            promo.OnClick.AddListener(package.OnClickBtn);
            UiBuild.Image(promo.Transform, "icon", "icon_play", UiBuild.Middle, new Vector2(0, 4), new Vector2(84, 84));
        }
    }
}
