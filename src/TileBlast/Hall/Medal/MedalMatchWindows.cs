/*
 * Holds four small popups around the medal league: the invitation before a season, the notice
 * below the unlock level and the two rule windows. Each fills its prebuilt template in OnShow,
 * from the league entry or the configuration, and logs its showing and the tap that closes it. The
 * help and cup buttons lead on through MedalMatch.OpenRules, with a flag that tells the points
 * rules from the cups.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Startup;

namespace TileBlast.Hall.Medal;

/// <summary>The invitation before a season: the grade's title, the time until it starts and the unlimited-lives bonus.</summary>
public sealed class MedalMatchBeforeWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_medalcompetition_before";
    public const string WindowName = "mc_before_window";

    public CountDownTimer? countDown;
    public GameObject? propObj;
    public Text? timeText;
    public Image? titleIcon;
    public Text? titleText;
    [NotCloned] public string sn = "";

    /// <summary>The bonus duration as the window shows it: days, hours and minutes, one digit at least (30m, 1h, 1d2h).</summary>
    public static string BonusText(int seconds) =>
        GlobalFunc._ParseTime(GlobalFunc.ShowFormat.dh_m, 1, seconds * 1000L, true) ?? "";

    /// <summary>
    /// Opened in OnShow and closed in OnClose, so both calls must stay. The other three windows
    /// here keep no such step.
    /// </summary>
    [NotCloned] private HallStepWindow _step;

    public override void OnShow(params object?[] param)
    {
        var auto = param.Length > 0 && param[0] is true;
        _step.Opened(auto);
        var entry = MedalMatch.Entry;
        sn = MedalMatch.Sn(entry);
        var heartTime = MedalMatchConfigModel02.Instance.data.heartTime;
        // A heart time of 0 or less hides the whole bonus card and leaves its text alone.
        // BonusText turns the seconds into milliseconds as a 64-bit number, so 1800 becomes
        // 1,800,000 and a bonus beyond about 24 days does not overflow.
        propObj?.SetActive(heartTime > 0);
        if (heartTime > 0 && timeText is not null) timeText.text = BonusText(heartTime);
        BIClientLog.BI_COMMON(204361150, sn, WindowName, auto ? "auto" : "click");
        MedalMatch.CountTo(countDown, entry);
        var grade = MedalMatch.Grade(entry);
        if (titleIcon is not null) titleIcon.Sprite = MedalMatch.TitleBadge(grade);
        if (titleText is not null) titleText.text = MedalMatch.Title(grade);
    }

    public void OnClickClose()
    {
        BIClientLog.BI_COMMON(204361151, sn, WindowName, "close");
        Close();
    }

    public void OnClickHelpBtn() => MedalMatch.OpenRules(sn, WindowName, cups: false);

    public void OnClickCupBtn() => MedalMatch.OpenRules(sn, WindowName, cups: true);

    public override void OnClose() => _step.Closed();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MedalTemplates.BuildBefore();
}

/// <summary>The league below its unlock level: the level that opens it.</summary>
public sealed class MedalMatchLockWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_medalcompetition_lock";
    public const string WindowName = "mc_lock_window";

    public Text? lockLevelText, bottomText;

    public override void OnShow(params object?[] param)
    {
        // Without a layer configuration the level falls back to 0, and the window still opens with
        // that number in both texts.
        var level = LayerConfigModel.Instance?.GetInt("activity", "medal_match") ?? 0;
        BIClientLog.BI_COMMON(204361150, "", WindowName, "click");
        if (lockLevelText is not null) lockLevelText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("H_start_level"), MedalMatch.Text(level));
        if (bottomText is not null) bottomText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("mc_lock"), level);
    }

    public void OnClickClose()
    {
        BIClientLog.BI_COMMON(204361151, "", WindowName, "close");
        Close();
    }

    public void OnClickHelpBtn() => MedalMatch.OpenRules("", WindowName, cups: false);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MedalTemplates.BuildLock();
}

/// <summary>The first rule window: the points a win earns at the first, second, third and a later attempt.</summary>
public sealed class MedalMatchHelp1Window : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/mc_help1";
    public const string WindowName = "mc_help1_window";

    /// <summary>
    /// One label per attempt, in the order of the configured scores: index 0 is the first attempt.
    /// </summary>
    public Text?[] scoreTexts = [];
    [NotCloned] public string sn = "";

    public override void OnShow(params object?[] param)
    {
        sn = MedalMatch.Sn(MedalMatch.Entry);
        BIClientLog.BI_COMMON(204361150, sn, WindowName, "click");
        var scores = MedalMatchConfigModel02.Instance.data.scoreArr;
        // With fewer than four scores nothing is written, and the labels keep the figures the
        // template gave them, +4 down to +1.
        if (scores.Length < 4) return;
        for (var i = 0; i < 4 && i < scoreTexts.Length; i++)
            if (scoreTexts[i] is { } label) label.text = "+" + MedalMatch.Text(scores[i]);
    }

    public void OnClickClose()
    {
        BIClientLog.BI_COMMON(204361151, sn, WindowName, "close");
        Close();
    }

    /// <summary>
    /// The points window leads on to the cups, so its help button passes true where the other
    /// windows' help buttons pass false.
    /// </summary>
    public void OnClickHelpBtn() => MedalMatch.OpenRules(sn, WindowName, cups: true);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MedalTemplates.BuildHelp1();
}

/// <summary>The second rule window: the six grade cups, the player's own marked.</summary>
public sealed class MedalMatchHelp2Window : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/mc_help2";
    public const string WindowName = "mc_help2_window";

    /// <summary>
    /// In grade order, lowest first, so a grade's cup is at the grade minus one.
    /// </summary>
    public RectTransform?[] cups = [];
    public RectTransform? effect;
    [NotCloned] public string sn = "";

    public override void OnShow(params object?[] param)
    {
        var entry = MedalMatch.Entry;
        sn = MedalMatch.Sn(entry);
        BIClientLog.BI_COMMON(204361150, sn, WindowName, "click");
        // Keeps a grade outside the range on a cup: 0 marks the first and 7 the sixth, while 3
        // marks cups[2].
        var grade = Math.Clamp(MedalMatch.Grade(entry), 1, 6);
        // Copying the anchored position works because the template puts the glow and the cups on
        // the same panel with the same anchor.
        if (effect is not null && grade - 1 < cups.Length && cups[grade - 1] is { } cup) effect.AnchoredPosition = cup.AnchoredPosition;
    }

    public void OnClickClose()
    {
        BIClientLog.BI_COMMON(204361151, sn, WindowName, "close");
        Close();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MedalTemplates.BuildHelp2();
}
