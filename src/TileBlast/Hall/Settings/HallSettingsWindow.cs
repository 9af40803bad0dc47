/*
 * Fills the hall's settings popup from stored state and turns its taps into changed settings,
 * further popups, web pages and analytics records. BuildTemplate creates the hierarchy and keeps
 * the parts that change later in the window's fields; Init then fills them and subscribes to
 * notifications, and OnShow draws the avatar. The switches live in GameSetting, the account state
 * in PlayerPrefs and the picture indexes in UserInfoModel, so handlers change or reread those
 * sources and then redraw. The SDK listener added in Init is taken off again in OnDestroy.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Avatars;
using TileBlast.Player.Catalogue;
using TileBlast.Player.SupportChat;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;
using Event = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Settings;

/// <summary>
/// The settings popup of the hall: the player's picture, frame and id (with a copy button), the music, sound and
/// team-chat switches, the support chat with its red dot, the language picker, the photo album, the real-name form,
/// the about popup, the social page, the store page and the account button (connect a guest, log a bound account out).
/// </summary>
public sealed class HallSettingsWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_setting";
    public new const string resourceSkin = "ViewSkin";
    /// <summary>
    /// SetLoginState loads the account buttons by these two paths, while the template methods at
    /// the end register them without the "Skin2/" prefix; a rename has to cover both places.
    /// </summary>
    public const string ConnectButtonTemplate = "Skin2/prefabs/hall_prefabs/LoginBtnFK/btn_fk_connect_setting";
    public const string LogoutButtonTemplate = "Skin2/prefabs/hall_prefabs/LoginBtnFK/btn_fk_logout_setting";
    public const string Facebook = "facebook";
    /// <summary>
    /// The analytics id shared by the popup's buttons; the values passed along with it tell the
    /// buttons apart.
    /// </summary>
    public const int BiButton = (int)BiEventHall.BI_PUPOP_SETTING_BTN;
    public const string TitleKey = "Setting_title";

    /// <summary>
    /// Set in Init and copied by the copy button, so the clipboard gets the bare number and not the
    /// worded label.
    /// </summary>
    public int userId;
    /// <summary>
    /// Set in Init; while it is null, ShowAvatar falls back to UserInfoModel.Current.
    /// </summary>
    [NotCloned] public UserInfoModel? userInfo;
    [NotCloned] public GmChatModel? gmChatModel;
    /// <summary>
    /// The frame and picture indexes last read from the record; both are 0 when there is no record.
    /// </summary>
    public int frameIndex;
    public int headIndex;

    public Image? frame;
    public Image? head;
    public Text? myIdText;
    /// <summary>
    /// The three "no" objects are the grey off faces laid over the switches, so each is active
    /// while its setting is false.
    /// </summary>
    public GameObject? noMusic;
    public GameObject? noEffect;
    public GameObject? noChat;
    public GameObject? m_supportRed;
    /// <summary>
    /// Hidden by the template; ShowCertification alone decides whether it appears.
    /// </summary>
    public GameObject? btnCertitle;
    /// <summary>
    /// The holder whose children SetLoginState destroys and replaces; nothing else should be
    /// parented here.
    /// </summary>
    public Transform? btn_login;
    /// <summary>
    /// BuildTemplate leaves these five objects unset, which is why Init tests each one with Alive
    /// before hiding it.
    /// </summary>
    public GameObject? btnWTLogin;
    public GameObject? btnWTLogout;
    public GameObject? btnAppleLogin;
    public GameObject? btnAppleLogout;
    public GameObject? btnAppleObj;

    /// <summary>
    /// Asks HasInstance first, so ModelManager.Instance is not touched when no manager exists;
    /// callers have to accept null.
    /// </summary>
    private static GmChatModel? ChatModel => ModelManager.HasInstance ? ModelManager.Instance.GetModel<GmChatModel>() : null;

    /// <summary>Opens the popup (the top bar's settings button, a tap on the player's own avatar).</summary>
    public static HallSettingsWindow? Open() => HallFacade.Instance.PopupWindow<HallSettingsWindow>();

    /// <summary>
    /// Draws the stored state first and then subscribes, so the popup is complete without waiting
    /// for a notification. The later notifications only trigger a fresh read.
    /// </summary>
    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        gmChatModel = ChatModel;
        // The values are negated because these objects mark the off state: with isMusic true the
        // grey face is hidden.
        noMusic?.SetActive(!GameSetting.isMusic);
        noEffect?.SetActive(!GameSetting.isEffect);
        noChat?.SetActive(!GameSetting.isChat);
        userId = SDKBaseInfo.UserInfo.userId;
        // The translated word is itself the format pattern, so each translation needs the {0}
        // placeholder for the id to appear.
        if (myIdText is not null) myIdText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Pr_stn1"), userId);
        // The button waits for the SDK's record; one kept from this session's login shows it at once.
        ShowCertification(ShellFacade.Instance.antiAddictionData as JObject);
        userInfo = UserInfoModel.Current;
        // The handlers drop the notification's payload and reread the models or PlayerPrefs, so
        // the sender must have stored the new state before notifying.
        RegisterListener(Event.NOTICE_USER_INFO_CHANGE, _ => ShowAvatar());
        RegisterListener(Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE, _ => SetLoginState());
        RegisterListener(Event.NOTICE_GMMSG_NEW, _ => SetSupportRedActive());
        RegisterListener(Event.NOTICE_GMMSG_GET_RED_CHANGE, _ => SetSupportRedActive());
        foreach (var other in new[] { btnWTLogin, btnWTLogout, btnAppleLogin, btnAppleLogout, btnAppleObj })
            if (other.Alive() && other!.ActiveSelf) other.SetActive(false);
        // Passing this window as the target lets OnDestroy remove exactly this registration.
        SdkNotificationCenter.defaultCenter.addEventLisener(SdkEventType.ANTIADDICTION_USERINFO_CHANGE, this, updateAntiAddictionInfo);
        SetLoginState();
        SetSupportRedActive();
    }

    /// <summary>
    /// The avatar is drawn here and not in Init, so a showing picks up the record's indexes as they
    /// are at that moment.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        ShowAvatar();
    }

    /// <summary>
    /// Reads both indexes from the record and asks PersonalInfoModel for the sprites. A missing
    /// avatar model or a sprite that can't be found leaves the image already shown in place, so the
    /// template's default picture remains as the fallback.
    /// </summary>
    private void ShowAvatar()
    {
        var record = userInfo ?? UserInfoModel.Current;
        frameIndex = record?.GetInt("avatar_frame_index") ?? 0;
        headIndex = record?.GetInt("avatar_index") ?? 0;
        if (PersonalInfoModel.Instance is not { } avatars) return;
        if (frame is not null && avatars.SetSprites(frameIndex, true) is { } ring) frame.Sprite = ring;
        if (head is not null && avatars.SetSprites(headIndex, false) is { } photo) head.Sprite = photo;
    }

    /// <summary>The account button for the stored account: connect for a guest, logout for a bound Facebook account.</summary>
    public void SetLoginState()
    {
        // Runs from Init and again on each login status notification, so it must clear the holder
        // before adding a button or the buttons would pile up.
        if (btn_login is null) return;
        // Counts down so that removing a child can't shift the ones still to be visited.
        for (var i = btn_login.ChildCount - 1; i >= 0; i--) GameObject.Destroy(btn_login.GetChild(i).GameObject);
        // An empty id means a guest and gives the connect button. A stored id with platform
        // "facebook" gives the logout button; a stored id with another platform gives null.
        var snsId = PlayerPrefs.GetString(VmConst.KEY_SNS_ID, "");
        string? path = snsId.Length == 0 ? ConnectButtonTemplate
            : PlayerPrefs.GetString(VmConst.KEY_PLATFORM_TYPE, "") == Facebook ? LogoutButtonTemplate : null;
        // The old button is already gone here, so an account without a template, or a template
        // that fails to load, leaves the holder empty.
        if (path is null || Resources.Load<GameObject>(path) is not { } template) return;
        var button = GameObject.Instantiate(template, btn_login);
        // Position and scale are reset after parenting, so the button sits at the holder's origin
        // whatever transform the template carried.
        button.Transform.LocalPosition = Vector3.Zero;
        button.Transform.LocalScale = Vector3.One;
        button.SetActive(true);
    }

    /// <summary>The support red dot follows the unread flag; while the support chat is open nothing is unread.</summary>
    public void SetSupportRedActive()
    {
        // Falls back to a fresh lookup because the model may not have existed when Init ran.
        var model = gmChatModel ?? ChatModel;
        if (model is null) return;
        // The flag is cleared before the dot is compared with it, so a message arriving while the
        // chat is open doesn't light the dot.
        if (ViewFactory.Instance.IsWindowOpen<GmChatView>()) model.IsNewMessage = false;
        // SetActive is called only when the state differs, so repeated message notifications don't
        // toggle an unchanged dot.
        if (m_supportRed.Alive() && m_supportRed!.ActiveSelf != model.IsNewMessage) m_supportRed.SetActive(model.IsNewMessage);
    }

    /// <summary>
    /// Changes the setting and its off face but doesn't store it; the click handler calls save.
    /// Music goes through a GameSetting method, while the other two switches assign their value
    /// directly.
    /// </summary>
    public void SetMusicState(bool state)
    {
        GameSetting.SetMusicState(state);
        noMusic?.SetActive(!state);
    }

    /// <summary>
    /// Sets only the value and the mark. Code that calls this directly, and not through
    /// OnClickSoundBtn, sends no notification and saves nothing.
    /// </summary>
    public void SetEffectState(bool state)
    {
        GameSetting.isEffect = state;
        noEffect?.SetActive(!state);
    }

    /// <summary>
    /// As with the sound switch, the notification and the save belong to OnClickChatCtrlBtn.
    /// </summary>
    public void SetChatState(bool state)
    {
        GameSetting.isChat = state;
        noChat?.SetActive(!state);
    }

    // ----- the three switches (each stored at once, so no switch is lost when the game ends with the popup open) -----

    public void OnClickMusicbtn()
    {
        // The setting is flipped first and then read back for the log, so the record holds the new
        // state: turning music off logs "close".
        SetMusicState(!GameSetting.isMusic);
        GameSetting.save();
        Bi("MusicBtn", OpenOrClose(GameSetting.isMusic));
    }

    public void OnClickSoundBtn()
    {
        SetEffectState(!GameSetting.isEffect);
        // Sent after the flip, so listeners receive the new value: with sound on, a tap sends
        // false, saves and logs "close".
        SendNotification(Event.NOTICE_SOUND_EFFECT_SWITCH_CHANGE, GameSetting.isEffect);
        GameSetting.save();
        Bi("SoundBtn", OpenOrClose(GameSetting.isEffect));
    }

    public void OnClickChatCtrlBtn()
    {
        SetChatState(!GameSetting.isChat);
        // Carries the new state, so it has to follow SetChatState.
        SendNotification(Event.NOTICE_CHANGE_CHAT_SHOW_STATUS, GameSetting.isChat);
        GameSetting.save();
        Bi("ChatBtn", OpenOrClose(GameSetting.isChat));
    }

    /// <summary>
    /// The word logged for a switch after the tap: "open" means it is now on.
    /// </summary>
    private static string OpenOrClose(bool on) => on ? "open" : "close";

    // ----- the other buttons -----

    public void OnClickSupportBtn()
    {
        // The unread flag is cleared and the dot redrawn before the chat opens, so the dot goes
        // out without relying on the open-window test in SetSupportRedActive.
        if ((gmChatModel ?? ChatModel) is { } model) model.IsNewMessage = false;
        SetSupportRedActive();
        BIClientLog.SUPPORT_BTN_CLICK();
        HallFacade.Instance.PopupWindow<GmChatView>();
        Bi("SupportBtn");
    }

    public void OnClickPersonalInfoBtn()
    {
        HallFacade.Instance.PopupWindow<PersonalInfoWindow>();
        BIClientLog.BI_COMMON((int)BiEventHall.BI_PERSONALINFO_BTN);
        Bi("PersonalInfoBtn");
    }

    public void OnClickPhotoBtn()
    {
        HallFacade.Instance.PopupWindow<ChapterWindow>();
        Bi("PhotoBtn");
    }

    public void OnClickCopyIdBtn()
    {
        // Copies the plain digits in the invariant culture, without the wording of the id label.
        Application.SetClipboardText(userId.ToString(CultureInfo.InvariantCulture));
        HallTipWindow.ShowWord("Pr_tip4");
        Bi("CopyIdBtn");
    }

    public void OnClickAccountConnectBtn(string type)
    {
        ShellFacade.Instance.BindAccount(type);
        Bi("AppleAccountConnectBtn");
    }

    public void OnClickAccountDisConnectBtn(string type)
    {
        // Logging out needs the server: with a connection the logout popup opens for this account
        // type, and without one the account popup opens directly in its logout-failed state.
        if (TCP.IsConnected()) HallFacade.Instance.PopupWindow<AccountLogoutWindow>(type);
        else AccountConnectWindow.Open(AccountReturnStatus.logoutFailed, type);
        Bi("AppleAccountDisConnectBtn");
    }

    public void OnClickChangeLanguageBtn() => HallFacade.Instance.PopupWindow<LanguageUI>();

    public void OnClickFollowBtn()
    {
        SettingsPages.Open(SettingsPages.SocialPage);
        Bi("LikeUsBtn");
    }

    public void OnClickRateBtn()
    {
        SettingsPages.Open(SettingsPages.StorePage(AndroidSDKClass.UniqueID));
        BIClientLog.HALL_RATE_CLICK("setting");
        Bi("RateUsBtn");
    }

    public void OnClickAboutbtn()
    {
        HallFacade.Instance.PopupWindow<HallAboutUsWindow>();
        Bi("AboutUsBtn");
    }

    public void OnClickCertitlebtn()
    {
        // The default of 1 makes a player with no stored value count as unfinished.
        // HallCertificationWindow stores 0 once the SDK confirms, after which a tap only shows a
        // tip.
        var unfinished = PlayerPrefs.GetInt(VmConst.KEY_IS_FIRST_CERTIFICATION, 1) == 1;
        if (unfinished) HallFacade.Instance.PopupWindow<HallCertificationWindow>();
        else HallTipWindow.ShowWord("Setting_certi");
        Bi("CertificationBtn", unfinished ? "unfinished" : "finished");
    }

    /// <summary>An anti-addiction record of the SDK: the real-name button shows while the player is not verified.</summary>
    public void updateAntiAddictionInfo(object? res)
    {
        // Anything that isn't an SdkNotification is ignored, so the button keeps its current
        // state.
        if (res is not SdkNotification n) return;
        // A payload that gives no record passes null on, which hides the button.
        ShowCertification(ShellFacade.AntiAddictionRecord(n.UserInfo));
    }

    private void ShowCertification(JObject? record)
    {
        if (!btnCertitle.Alive()) return;
        // Only the JSON string "false" under this key shows the button. A JSON boolean false, any
        // other string, a missing key or a null record hides it, so the type test matters as much
        // as the value.
        btnCertitle!.SetActive(record?["varified"] is JValue { Type: JTokenType.String } v && (string?)v == "false");
    }

    /// <summary>
    /// The typed overload handed to the notification center. The cast to object selects the public
    /// overload; without it this method would call itself endlessly.
    /// </summary>
    private void updateAntiAddictionInfo(SdkNotification n) => updateAntiAddictionInfo((object)n);

    public override void OnClickReturnBtn() => Close();

    /// <summary>
    /// The removal must name the same event and target as the registration in Init, or the center
    /// would keep a callback into a destroyed window.
    /// </summary>
    protected override void OnDestroy()
    {
        GameSetting.onDestroy();
        SdkNotificationCenter.defaultCenter.removeEventLisener(SdkEventType.ANTIADDICTION_USERINFO_CHANGE, this);
        base.OnDestroy();
    }

    /// <summary>
    /// The first value names the button; the switches and the real-name button add their state as a
    /// second.
    /// </summary>
    private static void Bi(params string[] values) => BIClientLog.BI_COMMON(BiButton, values);

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallSettingsWindow>("pupop_setting");
        var panel = UiBuild.WordFrame(window, new Vector2(650, 1060), TitleKey, "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);

        // The player: picture in its frame (opens the profile editor), the id and its copy button.
        var card = UiBuild.Image(p, "profile", "card", UiBuild.Top, new Vector2(0, -205), new Vector2(580, 170), ImageType.Sliced);
        var head = UiBuild.Image(card.Transform, "head", "images/ui/PersonalInfo/head/personalinfo_head_default", UiBuild.Left, new Vector2(90, 0), new Vector2(120, 120));
        // The picture is a plain image turned into a button by hand, so it has to be made a tap
        // target itself.
        head.RaycastTarget = true;
        var headButton = head.GameObject.AddComponent<Button>();
        headButton.TargetGraphic = head;
        headButton.PressedScale = 0.93f;
        headButton.OnClick.AddListener(window.OnClickPersonalInfoBtn);
        window.head = head;
        // The frame is a child of the picture, so it is drawn over it and scales with it on a
        // press. Its side of 144 is 1.2 times the picture's 120.
        window.frame = UiBuild.Image(head.Transform, "frame", "images/ui/PersonalInfo/frame/personalinfo_frame_default", UiBuild.Middle, Vector2.Zero, new Vector2(144, 144), ImageType.Sliced);
        UiBuild.Image(head.Transform, "edit", "icon_gear", UiBuild.Middle, new Vector2(46, -46), new Vector2(44, 44));
        var profileLabel = UiBuild.Label(card.Transform, "profileLabel", "", 30, UiBuild.Ink, UiBuild.Left, new Vector2(340, 30), new Vector2(300, 50), TextAnchor.MiddleLeft);
        WordLabel.Bind(profileLabel, "Setting_profile");
        window.myIdText = UiBuild.Label(card.Transform, "myIdText", "", 26, Color.FromBytes(110, 96, 150), UiBuild.Left, new Vector2(305, -28), new Vector2(230, 44),
            TextAnchor.MiddleLeft, bold: false);
        var copy = UiBuild.Button(card.Transform, "btnCopyId", "btn_blue", "", UiBuild.Right, new Vector2(-80, -28), new Vector2(130, 64), window.OnClickCopyIdBtn);
        WordLabel.Bind(UiBuild.Title(copy.Transform, "label", "", 26, UiBuild.Middle, new Vector2(0, 3), new Vector2(116, 50), UiBuild.ButtonInk("btn_blue")), "Setting_copy");

        // The three switches: round buttons whose grey face with a crossed icon shows while the switch is off.
        var switches = UiBuild.Node(p, "switches", UiBuild.Top, new Vector2(0, -385), new Vector2(580, 170));
        window.noMusic = Switch(switches, "btnMusic", -190, "icon_music_on", "icon_music_off", "Setting_music", window.OnClickMusicbtn);
        window.noEffect = Switch(switches, "btnSound", 0, "icon_sound_on", "icon_sound_off", "Setting_sound", window.OnClickSoundBtn);
        window.noChat = Switch(switches, "btnChat", 190, "icon_team", "icon_team", "Setting_chat", window.OnClickChatCtrlBtn);
        // The chat switch uses the same icon on both faces, so this cross is what marks it as off.
        // Hanging it under the off face makes it appear and vanish with that face.
        UiBuild.Image(window.noChat.Transform, "cross", "icon_close", UiBuild.Middle, new Vector2(26, -26), new Vector2(44, 44));

        // The other buttons, two a row.
        var grid = UiBuild.Node(p, "buttons", UiBuild.Top, new Vector2(0, -500), new Vector2(580, 340), new Vector2(0.5f, 1f));
        var support = Wide(grid, "btnSupport", 0, 0, "btn_green", "icon_mail", "Setting_support", window.OnClickSupportBtn);
        window.m_supportRed = UiBuild.Image(support.Transform, "red", "btn_round_red", UiBuild.TopRight, new Vector2(-8, -8), new Vector2(34, 34)).GameObject;
        // Starts hidden; SetSupportRedActive shows it once the model reports an unread message.
        window.m_supportRed.SetActive(false);
        Wide(grid, "btnLanguage", 1, 0, "btn_blue", "icon_info", "Setting_language", window.OnClickChangeLanguageBtn);
        Wide(grid, "btnPhoto", 0, 1, "btn_orange", "icon_star", "Setting_photo", window.OnClickPhotoBtn);
        Wide(grid, "btnAbout", 1, 1, "btn_purple", "icon_question", "Setting_about", window.OnClickAboutbtn);
        Wide(grid, "btnFollow", 0, 2, "btn_blue", "icon_heart", "Setting_follow", window.OnClickFollowBtn);
        Wide(grid, "btnRate", 1, 2, "btn_yellow", "icon_star", "Setting_rate", window.OnClickRateBtn);
        window.btnCertitle = Wide(grid, "btnCertitle", 0, 3, "btn_gray", "icon_check", "Setting_certibtn", window.OnClickCertitlebtn).GameObject;
        window.btnCertitle.SetActive(false);
        // This button is alone in its row, so it is moved from the left column (x = -146) to the
        // middle; its row height, -42 - 3 * 96 = -330, is kept.
        window.btnCertitle.RectTransform!.AnchoredPosition = new Vector2(0, window.btnCertitle.RectTransform.AnchoredPosition.Y);

        // The account button goes into this holder.
        window.btn_login = UiBuild.Node(p, "btn_login", UiBuild.Bottom, new Vector2(0, 95), new Vector2(420, 100));
        return window.GameObject;
    }

    /// <summary>
    /// Returns the grey off face and not the button, because that face is what the window toggles
    /// later. It has the button's full size of 112 and is added after the normal icon, so it covers
    /// both when active. It starts hidden, which reads as switched on until Init applies the
    /// setting.
    /// </summary>
    private static GameObject Switch(Transform parent, string name, float x, string icon, string offIcon, string wordKey, Action onClick)
    {
        var button = UiBuild.Button(parent, name, "btn_round_blue", "", UiBuild.Top, new Vector2(x, -56), new Vector2(112, 112), onClick);
        UiBuild.Image(button.Transform, "icon", icon, UiBuild.Middle, new Vector2(0, 2), new Vector2(70, 70));
        var off = UiBuild.Image(button.Transform, "off", "btn_round_gray", UiBuild.Middle, Vector2.Zero, new Vector2(112, 112));
        UiBuild.Image(off.Transform, "icon", offIcon, UiBuild.Middle, new Vector2(0, 2), new Vector2(70, 70));
        off.GameObject.SetActive(false);
        WordLabel.Bind(UiBuild.Label(parent, name + "Label", "", 26, UiBuild.Ink, UiBuild.Top, new Vector2(x, -138), new Vector2(180, 40)), wordKey);
        return off.GameObject;
    }

    private static Button Wide(Transform grid, string name, int column, int row, string sprite, string icon, string wordKey, Action onClick)
    {
        // Column 0 sits at x = -146 and any other column at 146, leaving 12 between two 280-wide
        // buttons. Rows are 96 apart for a height of 84, so the vertical gap is also 12; row 2,
        // for example, lies at y = -42 - 192 = -234.
        var button = UiBuild.Button(grid, name, sprite, "", UiBuild.Top, new Vector2(column == 0 ? -146 : 146, -42 - row * 96), new Vector2(280, 84), onClick);
        UiBuild.Image(button.Transform, "icon", icon, UiBuild.Left, new Vector2(40, 3), new Vector2(52, 52));
        WordLabel.Bind(UiBuild.Title(button.Transform, "label", "", 28, UiBuild.Middle, new Vector2(26, 4), new Vector2(190, 64), UiBuild.ButtonInk(sprite)), wordKey);
        return button;
    }

    // ----- the account buttons placed into the popup -----

    [SkinTemplate("prefabs/hall_prefabs/LoginBtnFK/btn_fk_connect_setting")]
    internal static GameObject BuildConnectButton() => AccountButton("btn_fk_connect_setting", "btn_blue", "FB_connect", connect: true);

    [SkinTemplate("prefabs/hall_prefabs/LoginBtnFK/btn_fk_logout_setting")]
    internal static GameObject BuildLogoutButton() => AccountButton("btn_fk_logout_setting", "btn_gray", "FB_logout", connect: false);

    /// <summary>
    /// Builds either account button from one layout; the flag picks the handler. The
    /// LoginConnectBtn component is added before the button because the button's callback is one of
    /// its methods, and its type is set to Facebook for both variants.
    /// </summary>
    private static GameObject AccountButton(string name, string sprite, string wordKey, bool connect)
    {
        var root = GameObject.CreateUI(name);
        root.RectTransform!.SizeDelta = new Vector2(420, 96);
        var account = root.AddComponent<LoginConnectBtn>();
        account.type = Facebook;
        var button = UiBuild.Button(root.Transform, "button", sprite, "", UiBuild.Middle, Vector2.Zero, new Vector2(420, 96),
            connect ? account.OnClickConnect : account.OnClickLogout);
        UiBuild.Image(button.Transform, "icon", "icon_team", UiBuild.Left, new Vector2(48, 3), new Vector2(58, 58));
        WordLabel.Bind(UiBuild.Title(button.Transform, "label", "", 30, UiBuild.Middle, new Vector2(30, 4), new Vector2(300, 74), UiBuild.ButtonInk(sprite)), wordKey);
        return root;
    }
}
