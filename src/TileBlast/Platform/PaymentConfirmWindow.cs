using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.Platform;

/// <summary>
/// The desktop SDK's payment confirmation: the item's name and price, Buy and Cancel, and the note that this is a
/// test store that takes no money. Buy answers success; Cancel, the close button or any other way of closing the
/// window answers cancel. It answers exactly once.
/// </summary>
public sealed class PaymentConfirmWindow : BaseWindow
{
    public const string resourceFile = "prefabs/sdk_prefabs/pupop_sdk_payment";

    public const string TitleKey = "SdkPay_Title";
    public const string PriceKey = "SdkPay_Price";
    public const string BuyKey = "SdkPay_Buy";
    public const string CancelKey = "Btn_Cancel";
    public const string ItemKey = "SdkPay_Item";

    public Text? itemName;
    public Text? price;

    [NotCloned] private Action<SdkOutcome>? _answer;

    /// <summary>True while the window waits for the player's answer.</summary>
    public bool IsAsking => _answer is not null;

    /// <summary>Shows the order (a charge command: "productName", "productId", "productPrice") and keeps its answer.</summary>
    public override void OnShow(params object?[] param)
    {
        // A window shown again for a new order first settles the one it was asking about.
        Answer(SdkOutcome.Cancel);
        var order = param.Length > 0 ? param[0] as JObject : null;
        _answer = param.Length > 1 ? param[1] as Action<SdkOutcome> : null;
        var name = JsonEx.GetString(order, "productName");
        // A product the store gave no title reads as a shop item: its code is for the store, not the player.
        if (name.Length == 0) name = Word.GetWord(ItemKey);
        var count = JsonEx.GetInt(order, "productCount");
        if (count > 1) name = string.Create(CultureInfo.InvariantCulture, $"{name} x{count}");
        if (itemName is not null) itemName.text = name;
        // The price as the shop shows it, with its currency's sign; the bare amount only for a product the shop has not listed.
        var shown = Monetisation.Purchase.ChargeHelper.Instance.GetProductCost(JsonEx.GetString(order, "productId"), 26)
            ?? Engine.Fonts.RichText.Escape(JsonEx.GetString(order, "productPrice"));
        if (price is not null) price.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord(PriceKey), shown);
    }

    public void OnClickBuy()
    {
        Answer(SdkOutcome.Success);
        Close();
    }

    public void OnClickCancel()
    {
        Answer(SdkOutcome.Cancel);
        Close();
    }

    public override void OnClose() => Answer(SdkOutcome.Cancel);

    protected override void OnDestroy()
    {
        Answer(SdkOutcome.Cancel);
        base.OnDestroy();
    }

    private void Answer(SdkOutcome outcome)
    {
        var answer = _answer;
        _answer = null;
        answer?.Invoke(outcome);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<PaymentConfirmWindow>("pupop_sdk_payment");
        window.windowType = WindowType.Modal;
        // The store's dialog is the native side's: it shows above the game, the purchase's wait overlay included.
        var canvas = window.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = AdOverlayWindow.OverlaySortingOrder;
        var panel = UiBuild.WordFrame(window, new Vector2(600, 600), TitleKey, "title_banner_blue");
        var p = panel.Transform;
        var item = UiBuild.Image(p, "card", "card", UiBuild.Middle, new Vector2(0, 60), new Vector2(500, 240), ImageType.Sliced);
        UiBuild.Image(item.Transform, "icon", "icon_shop", UiBuild.Left, new Vector2(90, 0), new Vector2(130, 130));
        window.itemName = UiBuild.Label(item.Transform, "name", "", 36, UiBuild.Ink, UiBuild.Middle, new Vector2(70, 40), new Vector2(320, 70));
        window.price = UiBuild.Label(item.Transform, "price", "", 32, Color.FromBytes(30, 110, 20), UiBuild.Middle, new Vector2(70, -40), new Vector2(320, 60));
        window.price.SupportRichText = true;
        var cancel = UiBuild.Button(p, "btnCancel", "btn_gray", "", UiBuild.Bottom, new Vector2(-135, 80), new Vector2(240, 96), window.OnClickCancel, 36);
        WordLabel.Bind(UiBuild.Title(cancel.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(216, 82), UiBuild.ButtonInk("btn_gray")), CancelKey);
        var buy = UiBuild.Button(p, "btnBuy", "btn_green", "", UiBuild.Bottom, new Vector2(135, 80), new Vector2(240, 96), window.OnClickBuy, 36);
        WordLabel.Bind(UiBuild.Title(buy.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(216, 82), UiBuild.ButtonInk("btn_green")), BuyKey);
        UiBuild.CloseButton(p, window.OnClickCancel);
        return window.GameObject;
    }
}

/// <summary>Asks for payments in <see cref="PaymentConfirmWindow"/>; without a window to show, the payment is cancelled.</summary>
public sealed class PaymentConfirmationView : IPaymentConfirmation
{
    public void Confirm(JObject order, Action<SdkOutcome> answer)
    {
        if (HallFacade.Instance.PopupWindow<PaymentConfirmWindow>(order, answer) is null)
        {
            Log.Warning("desktop SDK: the payment confirmation could not be shown; the payment is cancelled");
            answer(SdkOutcome.Cancel);
        }
    }
}

/// <summary>The desktop SDK's views: the ad overlay and the payment confirmation.</summary>
public static class DesktopSdkViews
{
    /// <summary>Gives the SDK its windows (returns it).</summary>
    public static DesktopSdk Install(DesktopSdk sdk)
    {
        sdk.AdOverlay = new AdOverlayView();
        sdk.BannerView = new AdBannerView();
        sdk.PaymentConfirmation = new PaymentConfirmationView();
        return sdk;
    }
}
