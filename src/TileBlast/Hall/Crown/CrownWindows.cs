/*
 * Runs the windows of the crown streak: the progress window, the notice shown before the start
 * level, and the help. In the progress window Init fills the reward rows, then OnShow looks at its
 * first argument: an int marks an automatic showing and normally leads to Rise, anything else
 * draws the stored level with Draw. isAutoShow carries that origin to OnClose, which moves the
 * hall queue on, so an automatic showing must end in a close or the hall's return stops there. The
 * other two windows leave the queue alone.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Hall.Crown;

/// <summary>
/// The crown progress window: three crown levels with the boosters each adds, a bar and an arrow at the player's
/// crown level. Opened by the return sequence after a win that changed the level, it animates the rise.
/// </summary>
public sealed class HallCrownActivityWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_Crown";
    public const int BiWindowShow = 204361113;
    public const float RiseSeconds = 1f;
    /// <summary>
    /// Split into two equal halves, growing and settling. It is longer than RiseSeconds, so bar and
    /// arrow arrive 0.2 seconds before the crown lights up.
    /// </summary>
    public const float CrownRiseSeconds = 1.2f;

    /// <summary>
    /// Bar filling by crown level, 0 to 3. Draw and Rise index it with the level itself, so
    /// CrownRewards.MaxLevel must not exceed the last index here.
    /// </summary>
    public static readonly float[] progress = [0, 0.15f, 0.5f, 1.0f];
    /// <summary>
    /// The small arrow's x for the same levels 0 to 3. It is set separately from the filling, so a
    /// change to one table calls for a look at the other: level 2 is half a bar and x 0.
    /// </summary>
    public static readonly float[] progressArrowPos = [-243, -195, 0, 231];
    /// <summary>
    /// Indexed by level minus 1, as level 0 has no big arrow. Its length also decides how many
    /// cells CrownTemplates.BuildWindow makes.
    /// </summary>
    public static readonly float[] progressBigArrowPos = [-190, 0, 185];

    public Image? barGreen;
    public Transform? progressArrow, bigArrow;
    public GameObject[] nodelight = [], nodeListCrown = [], nodeBg = [];
    public Text[] propNumber = [];
    public Transform[] propLayoutGroup = [], propPar2 = [];
    public Transform? aniCrown;
    public GameObject? crownParticles;
    public Button? btnClose;
    [NotCloned] public bool isAutoShow;
    /// <summary>The crown-rise clip that played last (one per crown level 1 to 3), for the views that follow it.</summary>
    [NotCloned] public string? playedRise;
    /// <summary>
    /// Holds only the crown's own movement; the bar and the small arrow run as separate tweens.
    /// </summary>
    [NotCloned] private Sequence? _rise;

    public static string RiseState(int level) => "crown_rise_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static GameRunningData? Running => ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);

    /// <summary>
    /// Levels count from 1 and the arrays from 0, hence the i - 1 below. A level without rewards
    /// leaves its row as it was built.
    /// </summary>
    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        if (CrownRewards.Config is not { } config)
        {
            Log.Refused("crown window", "no crown configuration; the window closes");
            return;
        }
        // The window has three rows; a configuration with more levels than that only fills those three.
        var rows = Math.Min(Math.Min(config.Count, CrownRewards.MaxLevel), propNumber.Length);
        for (var i = 1; i <= rows; i++)
        {
            if (CrownRewards.Rewards(i) is not { } rewards) continue;
            propNumber[i - 1].text = CrownRewards.CountText(rewards);
            if (i - 1 < propLayoutGroup.Length) CrownRewards.Fill(propLayoutGroup[i - 1], i - 1 < propPar2.Length ? propPar2[i - 1] : null, rewards);
        }
    }

    public override void OnShow(params object?[] param)
    {
        // Set before the configuration check, because the early Close depends on it to let the
        // hall queue go on.
        isAutoShow = param.Length > 0 && param[0] is int;
        if (CrownRewards.Config is null)
        {
            // Without a configuration there is nothing to show; an automatic showing still ends its step.
            Close();
            return;
        }
        // The window can be shown again after a rise that hid a crown row and lit a cell.
        // Everything Rise and Draw switch is put back first, since Draw only turns lights on.
        _rise?.Kill();
        aniCrown?.GameObject.SetActive(false);
        crownParticles?.SetActive(false);
        foreach (var n in nodeListCrown) n.SetActive(true);
        foreach (var n in nodelight) n.SetActive(false);
        foreach (var n in nodeBg) n.SetActive(false);
        if (btnClose is not null) btnClose.Interactable = true;
        if (param.Length > 0 && param[0] is int level)
        {
            // When the last game is already recorded at the top level there is nothing to climb,
            // so the full bar is drawn at rest. With no running data the comparison is false and
            // the rise plays.
            if (Running?.lastGameData.crownLevel == CrownRewards.MaxLevel) Draw(CrownRewards.MaxLevel);
            else Rise(level);
        }
        else Draw(CrownRewards.Stored);
        BIClientLog.BI_COMMON(BiWindowShow, isAutoShow ? "is_auto" : "is_click", GlobalFunc.BiClientCrownLevel());
    }

    private void SetArrow(Transform? arrow, float x)
    {
        if (arrow is null) return;
        arrow.LocalPosition = new Vector3(x, arrow.LocalPosition.Y, arrow.LocalPosition.Z);
    }

    /// <summary>Draws crown level <paramref name="k"/> at rest (below 1 as 0).</summary>
    public void Draw(int k)
    {
        // Only the upper end is cut here; levels below 1 take the branch that empties the bar and
        // hides the big arrow. Draw(2) fills the bar to 0.5, lights the second cell and puts both
        // arrows at x 0.
        k = Math.Min(k, CrownRewards.MaxLevel);
        bigArrow?.GameObject.SetActive(k > 0);
        if (k < 1)
        {
            if (barGreen is not null) barGreen.FillAmount = 0;
            SetArrow(progressArrow, progressArrowPos[0]);
            return;
        }
        if (barGreen is not null) barGreen.FillAmount = progress[k];
        if (k - 1 < nodelight.Length) nodelight[k - 1].SetActive(true);
        if (k - 1 < nodeBg.Length) nodeBg[k - 1].SetActive(true);
        SetArrow(progressArrow, progressArrowPos[k]);
        SetArrow(bigArrow, progressBigArrowPos[k - 1]);
    }

    /// <summary>The rise to crown level <paramref name="k"/>: the crown flies up from its row while bar and arrow grow.</summary>
    public void Rise(int k)
    {
        // Blocks closing through OnClickCloseBtn until the sequence's callback enables the button
        // again.
        if (btnClose is not null) btnClose.Interactable = false;
        k = Math.Clamp(k, 0, CrownRewards.MaxLevel);
        // Serves both as the row of the new level and as the level the bar starts from. Rise(2)
        // gives 1: the second row, with the bar going from 0.15 to 0.5 and the small arrow from
        // -195 to 0. The Max keeps level 0 from giving -1.
        var i = Math.Max(0, k - 1);
        // Draws the end state first; the lines below take back what has to be animated. Called
        // later, it would undo the starting positions.
        Draw(k);
        if (i < nodelight.Length) nodelight[i].SetActive(false);
        if (aniCrown is not null && i < nodeListCrown.Length)
        {
            aniCrown.GameObject.SetActive(true);
            // World position, because the flying crown and the row have different parents.
            aniCrown.Position = nodeListCrown[i].Transform.Position;
            aniCrown.LocalScale = new Vector3(0.3f, 0.3f, 1);
        }
        SetArrow(bigArrow, progressBigArrowPos[i]);
        // The flying crown stands in for this row, which stays hidden until the next OnShow.
        if (i < nodeListCrown.Length) nodeListCrown[i].SetActive(false);
        playedRise = RiseState(k);
        _rise = Tween.Sequence();
        if (aniCrown is not null)
        {
            _rise.Append(aniCrown.ScaleTo(1.5f, CrownRiseSeconds * 0.5f).Ease(Ease.OutBack));
            _rise.Append(aniCrown.ScaleTo(1f, CrownRiseSeconds * 0.5f).Ease(Ease.InOutSine));
        }
        else _rise.AppendInterval(CrownRiseSeconds);
        // Runs after 1.2 seconds with or without a flying crown, as the interval above takes the
        // same time.
        _rise.AppendCallback(() =>
        {
            crownParticles?.SetActive(true);
            if (i < nodelight.Length) nodelight[i].SetActive(true);
            if (btnClose is not null) btnClose.Interactable = true;
        });
        GameSetting.PlayEffect("crown_particle");
        if (barGreen is { } bar)
        {
            bar.FillAmount = progress[i];
            Tween.To(() => bar.FillAmount, v => bar.FillAmount = v, progress[k], RiseSeconds).Ease(Ease.InOutCubic).SetTarget(bar);
        }
        if (progressArrow is { } arrow)
        {
            SetArrow(arrow, progressArrowPos[i]);
            arrow.MoveLocalXTo(progressArrowPos[k], RiseSeconds).Ease(Ease.InOutCubic);
        }
        GameSetting.PlayEffect("crown_fill");
        // Takes one off the stored counter for each rise and saves at once; Draw on its own leaves
        // it alone. Skipped when there is no current record or it has no game object.
        if (UserInfoModel.Current is { } record && record.data?["game"] is Newtonsoft.Json.Linq.JObject game)
        {
            game["lastShowCrownCount"] = JsonEx.GetInt(game, "lastShowCrownCount") - 1;
            record.Save();
        }
    }

    public void OnClickContinueBtn()
    {
        // Read before Close, because OnClose resets isAutoShow. Opened from the icon, the window
        // leads back to the level start popup; opened automatically, OnClose continues the queue
        // instead.
        var fromIcon = !isAutoShow;
        Close();
        if (fromIcon) HallFacade.Instance.PopupWindow<HallGameTipWindow>();
    }

    public void OnCrownClick() => HallFacade.Instance.PopupWindow<CrownHelpWindow>();

    public void OnClickCloseBtn()
    {
        // Ignores the tap while Rise has the button disabled. A window without a close button
        // passes this test and closes.
        if (btnClose is { Interactable: false }) return;
        Close();
    }

    public override void OnClose()
    {
        _rise?.Kill();
        if (isAutoShow) HallFacade.Instance.DoNextTask(true);
        // Cleared so that a further close cannot move the queue on a second time.
        isAutoShow = false;
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => CrownTemplates.BuildWindow();
}

/// <summary>The crown streak before its start level: the level that opens it.</summary>
public sealed class HallCrownActivityLockWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_Crown_Lock";

    public Text? lockText;

    public override void OnShow(params object?[] param)
    {
        // Written at each showing, with the start level placed into the translated sentence.
        if (lockText is not null) lockText.text = CrownRewards.Format("AC_open_stn", CrownRewards.StartLevel);
    }

    public void OnCrownLockHelpClick() => HallFacade.Instance.PopupWindow<CrownHelpWindow>();

    // Only the player's tap opens it: its closing leaves the hall's return alone.
    public void OnClickCloseBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => CrownTemplates.BuildLock();
}

/// <summary>How the crown streak works.</summary>
public sealed class CrownHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/crown_help";

    public void OnClickCloseBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => CrownTemplates.BuildHelp();
}
