using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Views;
using TileBlast.Protocol.Native;

namespace TileBlast.Startup.AntiAddiction;

/// <summary>
/// The popup of the play-time and spending limits: today's play time is used up (type 0), the play time left
/// (type 1) or the spending limits (type 2), with the button to the real-name form for players who have not
/// completed it. The figures come from the anti-addiction record the shell keeps; the texts are fixed.
/// </summary>
public class HallAddictionLimit : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_certification2";

    /// <summary>The panel's size with and without the certification button.</summary>
    public static readonly Vector2 SizeWithCertification = new(607, 580);
    public static readonly Vector2 SizeWithoutCertification = new(607, 494);

    public Text? desc;
    public Button? Confirm;
    public Button? BtnCertification;
    public RectTransform? Background;
    /// <summary>0: the play time is used up; 1: the play time left; 2: the spending limits.</summary>
    public int showType;

    /// <summary>The base initialisation with no arguments, then the type from the first argument.</summary>
    public override void Init(params object?[] param)
    {
        base.Init();
        showType = param.Length > 0 && param[0] is { } first ? Convert.ToInt32(first, CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>On the first frame the text is written for the type, and the window counts as shown.</summary>
    protected override void Start()
    {
        var record = ShellFacade.Instance.antiAddictionData ?? new JObject();
        var text = showType switch
        {
            2 => SpendingText(record),
            1 => RemainingText(record),
            _ => LimitReachedText(record),
        };
        if (desc is not null) desc.text = text;
        PlayerPrefs.SetInt(VmConst.ANTIADDICTION_SHOWN, 1);
    }

    /// <summary>Type 0 leaves the game (the window stays); the other types close.</summary>
    public void onClickConfirm()
    {
        Log.Info("[AntiAddiction]onClickConfirm");
        if (showType == 0)
        {
            SDKInterface.exitGame();
            // The bridge only logs on the desktop; the player asked to leave, so the game ends here.
            Application.Quit();
            return;
        }
        allClose();
    }

    /// <summary>Lets a level start that waited behind the limit go on, then closes.</summary>
    public void allClose()
    {
        if (PlayerPrefs.GetInt(VmConst.ANTIADDICTION_PAUSE_GUIDE) == 1)
        {
            Log.Info("[AntiAddiction] the level must be played on");
            PlayerPrefs.SetInt(VmConst.ANTIADDICTION_PAUSE_GUIDE, 0);
            LevelScene.GameStartAnimationWindow.Instance?.Init();
        }
        Close();
    }

    /// <summary>Opens the real-name form through the hall facade and closes.</summary>
    public void onGoToCertification()
    {
        HallFacade.Instance.PopupWindow<Hall.Settings.HallCertificationWindow>();
        Close();
    }

    // ----- texts -----

    private string LimitReachedText(JToken record)
    {
        var next = GlobalFunc.GetNewLocalDataTime(JsonEx.Getlong(record, "resetTime")).ToString("yyyy年MM月dd日'0时0分'", CultureInfo.InvariantCulture);
        if (Verified(record))
        {
            hideCertificationBtn();
            return "您的游戏游戏时长已达上限，根据国家法规的要求，您在一段时间内无法登录游戏，您下次可登录时间为" + next + "，请合理安排游戏时间。";
        }
        showCertificationBtn();
        return "您的游戏游戏时长已达上限，根据国家法规的要求，未实名用户15日内可体验游戏" + convertTime(Seconds(record, "limitTime"))
            + "，您下次可登录时间为" + next + "，请合理安排游戏时间。";
    }

    private string RemainingText(JToken record)
    {
        var online = convertTime(Seconds(record, "onlineTime"));
        var limit = convertTime(Seconds(record, "limitTime"));
        var remain = convertTime(Seconds(record, "remainTime"));
        if (Verified(record))
        {
            hideCertificationBtn();
            return "您今日已使用" + online + "，根据国家法规的要求，未成年人用户每日游戏时间不超过" + limit + "，您将在" + remain + "后到达今日的游戏时间上限。请合理安排游戏时间。";
        }
        showCertificationBtn();
        return "您已试玩" + online + "，根据国家法规的要求，未实名用户每15天可体验" + limit + "，您将在" + remain + "后到达到限制，请及时完成实名认证，合理安排游戏时间。";
    }

    private string SpendingText(JToken record)
    {
        if (!Verified(record))
        {
            showCertificationBtn();
            return "根据国家法规的要求，未实名用户不能付费消费。\n请适度娱乐，理性消费。";
        }
        hideCertificationBtn();
        static string Units(JToken r, string key) => (JsonEx.Getlong(r, key) / 100).ToString(CultureInfo.InvariantCulture);
        return "根据国家法规的要求，您的消费限额为:\n单笔" + Units(record, "payLimit") + "元，每月最多" + Units(record, "mouthPayLimit")
            + "元，您当前剩余额度为" + Units(record, "remainingCharge") + "元。\n请适度娱乐，理性消费。";
    }

    private static bool Verified(JToken record) => JsonEx.GetBool(record, "varified");

    private static int Seconds(JToken record, string key) => JsonEx.GetInt(record, key);

    /// <summary>A duration in hours and minutes, or in seconds below a minute; whole days are not shown.</summary>
    public static string convertTime(int sec)
    {
        var h = sec / 3600 % 24;
        var m = sec / 60 % 60;
        var s = sec % 60;
        if (h >= 1) return h.ToString(CultureInfo.InvariantCulture) + "小时" + (m >= 1 ? m.ToString(CultureInfo.InvariantCulture) + "分钟" : "");
        if (m >= 1) return m.ToString(CultureInfo.InvariantCulture) + "分钟";
        return s.ToString(CultureInfo.InvariantCulture) + "秒";
    }

    public void showCertificationBtn()
    {
        if (Background is not null) Background.SizeDelta = SizeWithCertification;
        BtnCertification?.GameObject.SetActive(true);
    }

    public void hideCertificationBtn()
    {
        if (Background is not null) Background.SizeDelta = SizeWithoutCertification;
        BtnCertification?.GameObject.SetActive(false);
    }

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallAddictionLimit>("pupop_certification2");
        window.mask = 0.7f;
        window.maskAniTime = 0.3f;
        window._canCloseBySys = false;
        var panel = UiBuild.Frame(window.Transform, SizeWithCertification, "健康游戏提示", "title_banner_blue");
        window.Background = panel.RectTransform;
        var p = panel.Transform;
        // The text fills the space between the ribbon and the buttons, whatever the panel's height.
        // The text card hangs from the ribbon; the buttons sit below it whichever panel height is in force.
        var card = UiBuild.Image(p, "card", "card", UiBuild.Top, new Vector2(0, -96), new Vector2(540, 260), ImageType.Sliced);
        card.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        var text = UiBuild.Label(card.Transform, "desc", "", 26, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(480, 230), TextAnchor.MiddleLeft, bold: false);
        text.RectTransform!.Stretch(22, 14, 22, 14);
        text.LineSpacing = 1.15f;
        window.desc = text;
        window.Confirm = UiBuild.Button(p, "Confirm", "btn_green", "确定", UiBuild.Bottom, new Vector2(0, 72), new Vector2(280, 96), window.onClickConfirm, 38);
        window.BtnCertification = UiBuild.Button(p, "BtnCertification", "btn_blue", "前往实名认证", UiBuild.Bottom, new Vector2(0, 158), new Vector2(360, 76), window.onGoToCertification, 30);
        window.Confirm.Transform.SetAsLastSibling();
        return window.GameObject;
    }
}
