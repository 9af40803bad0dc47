using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Filters;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;
using TileBlast.Startup.AntiAddiction;

namespace TileBlast.Hall.Settings;

/// <summary>
/// The real-name form of the play-time rules for minors: a full name and an 18-character identity number, checked
/// here and verified by the native SDK. The form waits for the SDK's verdict: a confirmation closes it and the form
/// is not offered again; a refusal says so and leaves the form open to correct and submit again. The name and the
/// number stay in the form's fields only (never stored, logged or sent anywhere but to the SDK) and are cleared
/// when it closes.
/// </summary>
public sealed class HallCertificationWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_certification";
    public new const string resourceSkin = "ViewSkin";
    public const int IdLength = 18;
    public const int MinNameLength = 2;
    public const string RefusedKey = "Setting_certi_fail";

    public InputField? nameInputField;
    public InputField? idInputField;
    public Button? Submit;
    public Text? desc;
    public bool isCertifacateSuccess;
    /// <summary>A submission waits for the SDK's answer (the submit button is off meanwhile).</summary>
    public bool waiting;
    private bool _setUp;

    /// <summary>The explanation of the limits, with the daily limit in hours.</summary>
    public static string Explanation(int hours) =>
        "根据国家法规要求：\n       为预防青少年过度游戏，未满18岁的用户和身份证信息不完整的用户将受到防沉迷系统的限制。\n      年龄已满18周岁的玩家，在填写身份证信息后，可以不受防沉迷系统影响，自由进行游戏。<color=#DA6D1C>未成年人和未实名制用户每天在线时长最多"
        + hours.ToString(CultureInfo.InvariantCulture)
        + "小时。</color>\n      未填写身份证信息的用户将到登录和充值消费游戏限制，请尽快完善您的信息，以免受到限制。 ";

    /// <summary>The local checks: a name of at least two characters without a forbidden word, a number of 18 characters.</summary>
    public static bool IsValid(string name, string idNumber) =>
        name.Length >= MinNameLength && !FilterSensitiveWords.IsContainSensitiveWords(name) && idNumber.Length == IdLength;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_setUp) return;
        _setUp = true;
        if (desc is not null) desc.text = Explanation(PlayerPrefs.GetInt(VmConst.ANTIADDICTION_LIMIT_TIME, 0));
        SdkNotificationCenter.defaultCenter.addEventLisener(SdkEventType.SURVEY_BEAN_SUCCESS, this, OnCertificationSuccess);
        SdkNotificationCenter.defaultCenter.addEventLisener(SdkEventType.SURVEY_BEAN_FAIL, this, OnCertificationFail);
    }

    public void OnClickSubmitBtn()
    {
        if (waiting) return;
        var name = nameInputField?.text ?? "";
        var id = idInputField?.text ?? "";
        if (!IsValid(name, id))
        {
            HallTipWindow.ShowWord("Setting_certi1");
            return;
        }
        waiting = true;
        if (Submit is not null) Submit.Interactable = false;
        SDKInterface.SurveyBean(id, name);
    }

    /// <summary>The SDK confirmed the data: the form is done for good.</summary>
    public void OnCertificationSuccess(SdkNotification n)
    {
        _ = n;
        HallTipWindow.ShowWord("Setting_certi");
        PlayerPrefs.SetInt(VmConst.KEY_IS_FIRST_CERTIFICATION, 0);
        PlayerPrefs.Save();
        SendNotification(VmConst.Event.NOTICE_CERTIFICATION_SUCCESS);
        isCertifacateSuccess = true;
        Close();
    }

    /// <summary>The SDK refused the data: the player is told, and the form stays open to try again.</summary>
    public void OnCertificationFail(SdkNotification n)
    {
        if (JsonEx.TryParseObject(n.UserInfo as string) is null) Log.Warning("[AntiAddiction] the refusal of the real-name check is not JSON");
        HallTipWindow.ShowWord(RefusedKey);
        waiting = false;
        if (Submit is not null) Submit.Interactable = true;
    }

    public override void OnClose()
    {
        base.OnClose();
        SdkNotificationCenter.defaultCenter.removeEventLisener(SdkEventType.SURVEY_BEAN_SUCCESS, this);
        SdkNotificationCenter.defaultCenter.removeEventLisener(SdkEventType.SURVEY_BEAN_FAIL, this);
        nameInputField?.SetTextWithoutNotify("");
        idInputField?.SetTextWithoutNotify("");
        if (!isCertifacateSuccess && JsonEx.GetBool(ShellFacade.Instance.antiAddictionData, "isLimited"))
        {
            Log.Info("[AntiAddiction]Certification show AntiAddiction");
            HallFacade.Instance.PopupWindow<HallAddictionLimit>(0);
            return;
        }
        if (PlayerPrefs.GetInt(VmConst.ANTIADDICTION_PAUSE_GUIDE, 0) == 1)
        {
            PlayerPrefs.SetInt(VmConst.ANTIADDICTION_PAUSE_GUIDE, 0);
            LevelScene.GameStartAnimationWindow.Instance?.Init();
        }
    }

    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallCertificationWindow>("pupop_certification");
        var panel = UiBuild.WordFrame(window, new Vector2(640, 940), "Certi_title", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);
        var card = UiBuild.Image(p, "card", "card", UiBuild.Top, new Vector2(0, -100), new Vector2(580, 360), ImageType.Sliced);
        card.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        var text = UiBuild.Label(card.Transform, "desc", "", 24, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(540, 330), TextAnchor.UpperLeft, bold: false);
        text.RectTransform!.Stretch(20, 16, 20, 16);
        text.LineSpacing = 1.12f;
        window.desc = text;
        window.nameInputField = Field(p, "nameInputField", -530, "Certi_name", InputContentType.Standard, 20);
        window.idInputField = Field(p, "idInputField", -680, "Certi_id", InputContentType.Standard, 0);
        window.Submit = UiBuild.Button(p, "Submit", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 104), window.OnClickSubmitBtn);
        WordLabel.Bind(UiBuild.Title(window.Submit.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 84), UiBuild.ButtonInk("btn_green")), "Certi_submit");
        return window.GameObject;
    }

    /// <summary>A labelled text input on a white field.</summary>
    internal static InputField Field(Transform parent, string name, float y, string labelKey, InputContentType content, int limit)
    {
        WordLabel.Bind(UiBuild.Label(parent, name + "Label", "", 28, UiBuild.Ink, UiBuild.Top, new Vector2(0, y + 20), new Vector2(540, 44), TextAnchor.MiddleLeft), labelKey);
        var box = UiBuild.Image(parent, name, "rounded_white", UiBuild.Top, new Vector2(0, y - 40), new Vector2(540, 76), ImageType.Sliced);
        box.RaycastTarget = true;
        box.Color = new Color(1, 1, 1, 0.95f);
        var input = box.GameObject.AddComponent<InputField>();
        var shown = UiBuild.Label(box.Transform, "Text", "", 30, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(500, 60), TextAnchor.MiddleLeft, bold: false);
        shown.SupportRichText = false;
        input.TextComponent = shown;
        input.ContentType = content;
        input.CharacterLimit = limit;
        input.TargetGraphic = box;
        return input;
    }
}
