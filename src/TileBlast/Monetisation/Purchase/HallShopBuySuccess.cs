/*
 * Shows the outcome of a purchase and passes it on when the window closes. OnShow turns its first
 * argument into state and switches on one of two result nodes. Both the OK button and the corner
 * close button go through OnClickOkBtn to Close, and OnClose then sends state out as a notice,
 * which the coin shop listens for to finish the purchase. BuildTemplate lays the window out and
 * fills the two node fields that OnShow relies on.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.Monetisation.Purchase;

/// <summary>
/// The purchase result: the goods arrived, or the payment failed or was cancelled. Argument 0 is the state, an
/// optional argument 1 the SDK's notification of a failure (nothing of it is shown). Closing reports the state and
/// continues the hall queue.
/// </summary>
public sealed class HallShopBuySuccess : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_shop";
    public new const string resourceSkin = "ViewSkin";
    public const string SuccessKey = "Shop_buy_success";
    public const string FailKey = "Shop_buy_fail";

    public GameObject? successNode, failNode;
    public bool state;
    [NotCloned] private bool _created;

    /// <summary>
    /// Only a boxed true in the first position counts as success. No arguments, null, or a value of
    /// another type such as 1 gives state false and shows the failure node.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        // A result shown again while open keeps the state it was made with.
        if (_created) return;
        _created = true;
        state = param.Length > 0 && param[0] is true;
        successNode?.SetActive(state);
        failNode?.SetActive(!state);
    }

    public override void OnClose()
    {
        // The notice goes out before the hall queue moves on, so the shop's listener has run the
        // opener's callback, and closed or reloaded the shop, by the time the next task is asked
        // for.
        EventManager.Instance.DispatchNotice(ChargeHelper.NOTICE_CHAGRE_RESULT_CONFIRM, state);
        HallFacade.Instance.DoNextTask(false);
    }

    public void OnClickOkBtn() => Close();

    /// <summary>
    /// The success and failure nodes are built at the same position and size, and neither is
    /// switched off here, so they overlap until OnShow picks one.
    /// </summary>
    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallShopBuySuccess>("pupop_shop");
        var panel = UiBuild.WordFrame(window, new Vector2(600, 620), "Tab_shop");
        var p = panel.Transform;
        var success = UiBuild.Node(p, "successNode", UiBuild.Middle, new Vector2(0, 30), new Vector2(540, 360));
        var rays = UiBuild.Image(success, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 50), new Vector2(330, 330));
        rays.Color = new Color(1, 0.92f, 0.5f, 0.7f);
        UiBuild.Image(success, "chest", "icon_chest", UiBuild.Middle, new Vector2(0, 50), new Vector2(190, 190));
        UiBuild.Image(success, "check", "icon_check", UiBuild.Middle, new Vector2(90, -20), new Vector2(80, 80));
        WordLabel.Bind(UiBuild.Label(success, "text", "", 36, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -130), new Vector2(520, 90)), SuccessKey);
        window.successNode = success.GameObject;
        var fail = UiBuild.Node(p, "failNode", UiBuild.Middle, new Vector2(0, 30), new Vector2(540, 360));
        UiBuild.Image(fail, "icon", "icon_close", UiBuild.Middle, new Vector2(0, 50), new Vector2(150, 150)).Color = Color.FromBytes(230, 90, 90);
        WordLabel.Bind(UiBuild.Label(fail, "text", "", 36, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -110), new Vector2(520, 120)), FailKey);
        window.failNode = fail.GameObject;
        var ok = UiBuild.Button(p, "btnOk", "btn_green", "OK", UiBuild.Bottom, new Vector2(0, 80), new Vector2(280, 100), window.OnClickOkBtn, 40);
        ok.GameObject.Name = "btnOk";
        UiBuild.CloseButton(p, window.OnClickOkBtn);
        return window.GameObject;
    }
}
