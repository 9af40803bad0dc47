using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Tasks;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Adaptation;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Player.Tasks;

namespace TileBlast.Hall;

/// <summary>
/// The banner that slides down from the top for three seconds and back: a finished daily task, the start of a
/// medal-league level, or a won medal-league level with its score. Banners come one after another through the
/// top-tip queue; when one has slid back, the next queued banner shows in this window, or the window closes.
/// </summary>
public sealed class TopTipWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/top_tip_window";
    /// <summary>
    /// The banner's stops, measured from the top edge of the window (its node hangs from there): above the window,
    /// just inside it, and lower down for the league win.
    /// </summary>
    public const float HiddenY = 200f, ShownY = 40f, TabletY = 155f, WinY = -120f;
    /// <summary>How far below the window's top edge the banner's stops are counted from, so that at 200 it is out of sight and at 40 whole.</summary>
    public const float TopInset = 45f;
    public const float ShowSeconds = 3f;
    public const int BiLeagueWinTip = 204361140;

    public GameObject? taskCell, medalEnterCell, medalWinCell;
    public Transform? tip;
    public Text? taskExplainText, taskExplainNumText;
    public Image? taskIcon;
    public Sprite?[] taskIconSprites = [];
    public Image? medalIcon;
    public Text? medalText;
    public Sprite?[] medalIconSprites = [];
    public Image? medalWinIcon, scoreBg, flag;
    public Text? medalWinText, medalWinScore;
    [NotCloned] public Timer? timer;

    /// <summary>The league's win medal score of a play count (index 0 to 3) as text; empty when the list lacks it.</summary>
    public static string LeagueScore(int index)
    {
        var scores = MedalMatchConfigModel02.Instance.data.scoreArr;
        return index >= 0 && index < scores.Length ? scores[index].ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>The serial ("sn") of the league event; empty without one.</summary>
    public static string LeagueSerial() =>
        ModelManager.HasInstance && ActivityInfoModel.Current?.GetData("league") is { } league ? JsonEx.GetString(league, "sn") : "";

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        HideAllNode();
        SetShowData(param);
        var kind = param.Length > 0 ? param[0] as string : null;
        // A tablet-shaped window lays out from the same top edge as a phone's: its banner stops where a phone's does.
        var stop = kind == "medalMatchWin" ? WinY : ShownY;
        if (tip is not null)
        {
            Tweens.Kill(tip);
            var p = tip.LocalPosition;
            tip.LocalPosition = new Vector3(p.X, HiddenY, p.Z);
            tip.MoveLocalYTo(stop, 1f).Ease(Ease.OutBack);
        }
        timer?.Cancel();
        timer = Timer.Register(ShowSeconds, OnClickReturnBtn, autoDestroyOwner: this);
    }

    public void HideAllNode()
    {
        taskCell?.SetActive(false);
        medalEnterCell?.SetActive(false);
        medalWinCell?.SetActive(false);
    }

    public void SetShowData(object?[] param)
    {
        if (param.Length < 2) return;
        switch (param[0] as string)
        {
            case "taskFinish": SetTaskFinishData(Convert.ToString(param[1], CultureInfo.InvariantCulture) ?? ""); break;
            case "medalMatchEnterGame": SetMedalMatchEnterData(ToInt(param[1])); break;
            case "medalMatchWin": SetMedalMatchWinData(ToInt(param[1])); break;
        }
    }

    private static int ToInt(object? value) => value switch
    {
        int i => i,
        long l => (int)l,
        _ => int.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0,
    };

    public void SetTaskFinishData(string taskType)
    {
        taskCell?.SetActive(true);
        var max = HallTaskModel.Instance.GetTaskMaxCount(taskType);
        if (taskExplainText is not null) taskExplainText.text = Format(Word.GetWord(taskType), max);
        if (taskExplainNumText is not null) taskExplainNumText.text = string.Format(CultureInfo.InvariantCulture, VmConst.NumBlackWord, max, max);
        if (taskIcon is not null && VmConst.TaskToImage.TryGetValue(taskType, out var index) && index < taskIconSprites.Length)
            taskIcon.Sprite = taskIconSprites[index];
        GameSetting.PlayEffect("UI_pupop_appear_02");
    }

    public void SetMedalMatchEnterData(int playTimes)
    {
        medalEnterCell?.SetActive(true);
        var p = Math.Clamp(playTimes, 1, 4);
        if (medalIcon is not null && p - 1 < medalIconSprites.Length) medalIcon.Sprite = medalIconSprites[p - 1];
        if (medalText is not null) medalText.text = Word.GetWord("mc_win") + p.ToString(CultureInfo.InvariantCulture);
        GameSetting.PlayEffect("UI_pupop_appear_02");
    }

    public void SetMedalMatchWinData(int playTimes)
    {
        medalWinCell?.SetActive(true);
        var p = Math.Clamp(playTimes, 1, 4);
        if (medalWinIcon is not null && p - 1 < medalIconSprites.Length) medalWinIcon.Sprite = medalIconSprites[p - 1];
        if (medalWinText is not null) medalWinText.text = Word.GetWord("flag") + p.ToString(CultureInfo.InvariantCulture);
        var score = LeagueScore(p - 1);
        if (medalWinScore is not null) medalWinScore.text = score;
        GameSetting.PlayEffect("stg_pop_saga_end_game_offer_accepted");
        Timer.Register(1.75f, () =>
        {
            if (scoreBg.Alive()) scoreBg!.FadeTo(1f, 0.75f);
            if (flag.Alive()) flag!.FadeTo(1f, 0.75f);
            if (medalWinScore.Alive()) medalWinScore!.FadeTo(1f, 0.75f);
        }, autoDestroyOwner: this);
        BIClientLog.BI_COMMON(BiLeagueWinTip, LeagueSerial(), score);
    }

    /// <summary>Slides the banner back (also what the display timer calls), then <see cref="Complete"/>.</summary>
    public override void OnClickReturnBtn()
    {
        timer?.Cancel();
        if (tip is null)
        {
            Complete();
            return;
        }
        Tweens.Kill(tip);
        tip.MoveLocalYTo(HiddenY, 1f).Ease(Ease.InBack).OnComplete(Complete);
    }

    /// <summary>The next queued banner shows in this window; with none queued the window closes.</summary>
    public void Complete()
    {
        if (TopTipWindowTaskHelper.Count == 0) Close();
        else TopTipWindowTaskHelper.DoNext(true);
    }

    public override void OnClose()
    {
        base.OnClose();
        timer?.Cancel();
        TopTipWindowTaskHelper.ClearAllTask();
    }

    // ----- the template -----

    private static readonly string[] TaskIcons = ["icon_heart", "icon_star", "icon_hammer", "icon_coin", "icon_video", "icon_chest"];

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<TopTipWindow>("top_tip_window");
        window.windowAnimation = WindowAnimation.None;
        window.touchMode = TouchMode.None;
        window._canCloseBySys = false;
        var top = UiBuild.Node(window.Transform, "top", UiBuild.Top, new Vector2(0, -TopInset), Vector2.Zero);
        var tipRt = UiBuild.Node(top, "tip", UiBuild.Middle, new Vector2(0, HiddenY), new Vector2(640, 150), new Vector2(0.5f, 1f));
        window.tip = tipRt;
        var face = tipRt.GameObject.AddComponent<Panel>();
        face.Color = Color.FromBytes(255, 248, 226);
        face.BottomColor = Color.FromBytes(240, 214, 160);
        face.CornerRadius = 40;

        var task = UiBuild.Stretch(tipRt, "taskCell");
        window.taskCell = task.GameObject;
        window.taskIcon = UiBuild.Image(task, "icon", "icon_star", UiBuild.Left, new Vector2(80, 0), new Vector2(96, 96));
        window.taskIconSprites = TaskIcons.Select(UiBuild.Sprite).ToArray();
        window.taskExplainText = UiBuild.Label(task, "text", "", 32, UiBuild.Ink, UiBuild.Middle, new Vector2(50, 18), new Vector2(440, 60));
        window.taskExplainNumText = UiBuild.Label(task, "num", "", 30, Color.FromBytes(60, 150, 40), UiBuild.Middle, new Vector2(50, -30), new Vector2(440, 44));

        var enter = UiBuild.Stretch(tipRt, "medalEnterCell");
        window.medalEnterCell = enter.GameObject;
        window.medalIcon = UiBuild.Image(enter, "icon", "icon_star", UiBuild.Left, new Vector2(80, 0), new Vector2(96, 96));
        window.medalIconSprites = Enumerable.Range(1, 4).Select(i => UiBuild.Sprite("images/ui/medal_match/mc_league_" + i)).ToArray();
        window.medalText = UiBuild.Label(enter, "text", "", 34, UiBuild.Ink, UiBuild.Middle, new Vector2(50, 0), new Vector2(440, 70));

        var win = UiBuild.Stretch(tipRt, "medalWinCell");
        window.medalWinCell = win.GameObject;
        window.medalWinIcon = UiBuild.Image(win, "icon", "icon_star", UiBuild.Left, new Vector2(80, 0), new Vector2(96, 96));
        window.medalWinText = UiBuild.Label(win, "text", "", 32, UiBuild.Ink, UiBuild.Middle, new Vector2(30, 24), new Vector2(360, 56));
        window.scoreBg = UiBuild.Image(win, "scoreBg", "panel", UiBuild.Right, new Vector2(-110, -20), new Vector2(170, 70), ImageType.Sliced);
        window.scoreBg.Color = window.scoreBg.Color.WithAlpha(0);
        window.flag = UiBuild.Image(win, "flag", "icon_star", UiBuild.Right, new Vector2(-170, -20), new Vector2(56, 56));
        window.flag.Color = window.flag.Color.WithAlpha(0);
        window.medalWinScore = UiBuild.Label(win, "score", "", 34, Color.FromBytes(200, 90, 20), UiBuild.Right, new Vector2(-100, -20), new Vector2(120, 56));
        window.medalWinScore.Color = window.medalWinScore.Color.WithAlpha(0);
        return window.GameObject;
    }

    private static string Format(string pattern, int max)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, max); }
        catch (FormatException) { return pattern; }
    }
}
