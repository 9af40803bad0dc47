using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Startup;

namespace TileBlast.Hall.Settings;

/// <summary>
/// The account status popup: a binding failed, succeeded or ended, there is no connection, or a logout failed. Each
/// status has its title, text, picture and button; the button retries the binding or the logout, or closes.
/// Opened with [status, optional action run on close, optional platform type].
/// </summary>
public sealed class AccountConnectWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_account_connect";
    public new const string resourceSkin = "ViewSkin";

    /// <summary>The platform of the last showing: a later opening without one keeps it (the popup is made anew each time).</summary>
    private static string _lastPlatformType = "";

    public AccountReturnStatus type;
    public string platformType = "";
    [NotCloned] public Action? callback;
    public Text? title;
    public Text? describe;
    public Text? btnText;
    public Button? btn;
    public Image? btn_bg;
    public Image? image;
    public Sprite? btn_blue;
    public Sprite? btn_green;
    public Sprite?[] spritesCommon = [];

    /// <summary>Opens the popup with a status and the platform type.</summary>
    public static AccountConnectWindow? Open(AccountReturnStatus status, string type) =>
        HallFacade.Instance.PopupWindow<AccountConnectWindow>(status, null, type);

    /// <summary>Forgets the platform of the last showing (a full restart, tests).</summary>
    public static void ResetStatics() => _lastPlatformType = "";

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        btn?.OnClick.RemoveAllListeners();
        type = param.Length > 0 && param[0] is { } status ? (AccountReturnStatus)Convert.ToInt32(status, CultureInfo.InvariantCulture) : AccountReturnStatus.failed;
        if (param.Length >= 2) callback = param[1] as Action;
        platformType = param.Length >= 3 ? param[2] as string ?? "" : _lastPlatformType;
        if (platformType.Length == 0) platformType = ShellFacade.Instance.loginTypeByClick ?? "";
        _lastPlatformType = platformType;
        SetShowData(type);
    }

    public void SetShowData(AccountReturnStatus status) => ChangeFKStatus(status);

    /// <summary>The texts, picture and button action of a status; any other value changes nothing else.</summary>
    public void ChangeFKStatus(AccountReturnStatus status)
    {
        if (btn_bg is not null) btn_bg.Sprite = btn_blue;
        if (spritesCommon.Length < 3) spritesCommon = new Sprite?[3];
        (string Title, string Text, string Button, int Picture, Action Action)? row = status switch
        {
            AccountReturnStatus.failed => ("FbCnt_fail_title", "FbCnt_fail_stn", "FbCnt_fail_btn", 0, OnClickConnect),
            AccountReturnStatus.success => ("FbCnt_success_title", "FbCnt_success_stn", "FbCnt_success_btn", 1, OnClickContinue),
            AccountReturnStatus.disconnected => ("FbCnt_discnt_title", "FbCnt_discnt_stn", "FbCnt_discnt_btn", 0, Close),
            AccountReturnStatus.nointernet => ("FBCnt_nowifi_title", "FBCnt_nowifi_stn", "FbCnt_success_btn", 2, Close),
            AccountReturnStatus.logoutFailed => ("FbCnt_fail_title", "Fbquit_failed_stn", "LvFail_btn", 0, onClickLogout),
            _ => null,
        };
        if (row is not { } r) return;
        if (title is not null) title.text = Word.GetWord(r.Title);
        if (describe is not null) describe.text = Word.GetWord(r.Text);
        if (btnText is not null) btnText.text = Word.GetWord(r.Button);
        if (image is not null) image.Sprite = spritesCommon[r.Picture];
        btn?.OnClick.AddListener(r.Action);
    }

    public void OnClickConnect() => ShellFacade.Instance.BindAccount(platformType);

    public void OnClickContinue() => Close();

    public void onClickLogout()
    {
        ShellFacade.Instance.AccountLogout(platformType);
        Close();
    }

    public override void OnClose()
    {
        base.OnClose();
        callback?.Invoke();
    }

    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<AccountConnectWindow>("pupop_account_connect");
        window.mask = 0.7f;
        window.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(window.Transform, new Vector2(620, 720), "", "title_banner_blue");
        var p = panel.Transform;
        window.title = panel.Transform.Find("ribbon/title")!.GameObject.GetComponent<Text>();
        UiBuild.CloseButton(p, window.Close);
        window.image = UiBuild.Image(p, "image", "icon_team", UiBuild.Top, new Vector2(0, -230), new Vector2(190, 190));
        window.spritesCommon = [UiBuild.Sprite("icon_close"), UiBuild.Sprite("icon_check"), UiBuild.Sprite("icon_lightning")];
        var card = UiBuild.Image(p, "card", "card", UiBuild.Middle, new Vector2(0, -60), new Vector2(540, 200), ImageType.Sliced);
        var describe = UiBuild.Label(card.Transform, "describe", "", 30, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(490, 170), bold: false);
        window.describe = describe;
        window.btn_blue = UiBuild.Sprite("btn_blue");
        window.btn_green = UiBuild.Sprite("btn_green");
        var button = UiBuild.Button(p, "btn", "btn_blue", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(320, 104));
        window.btn = button;
        window.btn_bg = button.GameObject.GetComponent<Image>();
        window.btnText = UiBuild.Title(button.Transform, "btnText", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 84), UiBuild.ButtonInk("btn_blue"));
        return window.GameObject;
    }
}

/// <summary>The logout confirmation of a bound account: logging out returns the player to the guest account.</summary>
public sealed class AccountLogoutWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_logoutAccount";
    public new const string resourceSkin = "ViewSkin";
    public const string TitleKey = "OutFb_title";

    public string type = "";
    public Text? describe;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        if (param.Length > 0 && param[0] is string t) type = t;
        if (type == HallSettingsWindow.Facebook && describe is not null) describe.text = Word.GetWord("OutFb_stn-2");
    }

    /// <summary>
    /// Starts the logout and closes. The shell announces the new account state itself once the logout went through
    /// (a failed upload keeps the account and opens the failure status instead).
    /// </summary>
    public void onClickLogout()
    {
        ShellFacade.Instance.AccountLogout(type);
        Close();
    }

    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<AccountLogoutWindow>("pupop_logoutAccount");
        var panel = UiBuild.WordFrame(window, new Vector2(600, 560), TitleKey, "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);
        var card = UiBuild.Image(p, "card", "card", UiBuild.Middle, new Vector2(0, 30), new Vector2(520, 220), ImageType.Sliced);
        window.describe = WordLabel.Bind(UiBuild.Label(card.Transform, "describe", "", 30, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(470, 190), bold: false), "OutFb_stn");
        var cancel = UiBuild.Button(p, "btnCancel", "btn_gray", "", UiBuild.Bottom, new Vector2(-135, 85), new Vector2(240, 100), window.Close);
        WordLabel.Bind(UiBuild.Title(cancel.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(216, 84), UiBuild.ButtonInk("btn_gray")), "Btn_Cancel");
        var logout = UiBuild.Button(p, "btnLogout", "btn_red", "", UiBuild.Bottom, new Vector2(135, 85), new Vector2(240, 100), window.onClickLogout);
        WordLabel.Bind(UiBuild.Title(logout.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(216, 84), UiBuild.ButtonInk("btn_red")), "FB_logout");
        return window.GameObject;
    }
}
