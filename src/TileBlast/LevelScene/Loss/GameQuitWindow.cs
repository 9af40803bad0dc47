/*
 * Asks before leaving, with one window for two places: SetState tests whether a level is being
 * played and shows either gameWin or hallWin. In a level it then works out the stakes from the
 * side-level test, the crown level and the daily-collect state, and picks panels and label to
 * match. OnClickQuitBtn makes the isGaming test again, so the click follows the place at that
 * moment: failed window and loss report in a level, end of the application in the hall. The index
 * arithmetic of the Show methods relies on the order in which BuildTemplate fills the arrays.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

/// <summary>
/// Leaving: in a level it tells what would be lost (the crown, the daily-collect pieces, a side level's key) and
/// counts the quit as a loss; in the hall it asks whether to quit the game.
/// </summary>
public sealed class GameQuitWindow : BaseWindow
{
    /// <summary>
    /// A const, because the SkinTemplate attribute takes only compile-time constants.
    /// </summary>
    public const string resourceFile = "pupop_quit";
    public static new readonly string resourceSkin = "ViewSkin";

    public GameObject? gameWin, hallWin;
    public GameObject? panelCrown, panelCollect, panelNoCrown, loseKeyNode, pearlNode;
    /// <summary>
    /// Index i belongs to crown level or collect kind i + 1.
    /// </summary>
    public GameObject[] nodeCrown = [], nodeCollect = [];
    public Text? countText, label1;

    public override void OnShow(params object?[] param) => SetState();

    /// <summary>The layout of the place the window opened in, and in a level what the quit would lose.</summary>
    public void SetState()
    {
        // No running level counts as the hall.
        var gaming = LossLinks.Running?.isGaming ?? false;
        gameWin?.SetActive(gaming);
        hallWin?.SetActive(!gaming);
        if (!gaming) return;
        var side = MonthActivityHelper.IsInSideLevel;
        // In a side level the crown counts as 0, whatever lastGameData holds.
        var crown = side ? 0 : LossLinks.Running?.lastGameData.crownLevel ?? 0;
        var (kind, count, end) = (DailyCollectManager.collectType, DailyCollectManager.collectNum, DailyCollectManager.endTime);
        // Pieces are at stake only while the kind is neither 0 nor 7, the end time is still ahead
        // and the count is above 0. Kind 3 with count 5 and time left shows the third picture and
        // "+5"; from the end time on, nothing is at stake.
        var collect = kind is not 0 and not 7 && GlobalFunc.CurrentTimeMillis() < end && count > 0;
        // A side level shows the key alone. The other panels are switched off one by one, since
        // the template or an earlier opening may have left them on, and the return keeps the label
        // and pearl steps from running.
        if (side)
        {
            panelCollect?.SetActive(false);
            panelCrown?.SetActive(false);
            panelNoCrown?.SetActive(false);
            label1?.GameObject.SetActive(false);
            loseKeyNode?.SetActive(true);
            return;
        }
        // Undoes what the side branch may have left from an earlier opening.
        loseKeyNode?.SetActive(false);
        label1?.GameObject.SetActive(true);
        if (crown > 0) ShowCrownPanel(crown);
        else panelCrown?.SetActive(false);
        if (collect) ShowCollectPanel(kind, count);
        else panelCollect?.SetActive(false);
        // Shown only when neither crown nor pieces are at stake, the same case in which the chain
        // below ends by hiding label1.
        panelNoCrown?.SetActive(crown <= 0 && !collect);
        if (crown > 0 && collect) SetLabel("QuitCollectAndCrown_stn");
        else if (crown > 0)
        {
            // BuildTemplate places the crown at x -110 and the pieces at x 110 to stand side by
            // side; a panel that is shown alone gets x 0 instead.
            CentreX(panelCrown);
            SetLabel("QuitCrown_stn");
        }
        else if (collect)
        {
            CentreX(panelCollect);
            SetLabel("QuitCollect_stn");
        }
        else label1?.GameObject.SetActive(false);
        Finish.PearlBoard.ShowForLevelToPlay(pearlNode, Finish.PearlBoard.FailTemplate, "quit");
    }

    private void SetLabel(string key)
    {
        if (label1 is not null) label1.text = Word.GetWord(key);
    }

    /// <summary>
    /// Changes x and keeps y and z; a missing panel is skipped.
    /// </summary>
    private static void CentreX(GameObject? o)
    {
        if (o is not null) o.Transform.Position = o.Transform.Position with { X = 0 };
    }

    /// <summary>
    /// Level 2 turns on index 1 and turns the others off, so a badge from an earlier opening cannot
    /// stay. A level above the number of badges shows none.
    /// </summary>
    private void ShowCrownPanel(int level)
    {
        panelCrown?.SetActive(true);
        for (var i = 0; i < nodeCrown.Length; i++) nodeCrown[i].SetActive(i == level - 1);
    }

    /// <summary>
    /// The kind counts from 1 like the crown level, and SetState calls this only with a count above
    /// 0, so "+0" from the template is always overwritten when countText is set.
    /// </summary>
    private void ShowCollectPanel(int kind, int count)
    {
        panelCollect?.SetActive(true);
        for (var i = 0; i < nodeCollect.Length; i++) nodeCollect[i].SetActive(i == kind - 1);
        if (countText is not null) countText.text = "+" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Quit: in a level the loss is reported and the failed window opens; in the hall the game ends.</summary>
    public void OnClickQuitBtn()
    {
        if (LossLinks.Running?.isGaming ?? false)
        {
            GameFacade.Instance.PopupWindow<GameFailedWindow>();
            // The failed window dims the level itself; this window's dim under it would double the dark. The question
            // is answered: the window stays open under the failed window but out of sight, so that it does not show
            // again when the failed window leaves for the hall or a retry.
            ChangeMask(0);
            GameObject.SetActive(false);
            GameSetting.PlayEffect("stg_pop_saga_level_failed");
            if (GameSetting.isEffect) GameSetting.fadeOutClip();
            LossLinks.ReportGiveUp();
            var scene = GameFacade.InstanceScene;
            // The last argument tells the places apart, 1 here and 0 in the hall. Without a scene
            // the move count is logged as 0.
            BIClientLog.HALL_QUIT_BTN_CLICK(scene?.moveCount ?? 0, CollectionManager.Instance?.GetRemainGoal(), 1);
            return;
        }
        BIClientLog.HALL_QUIT_BTN_CLICK(0, null, 0);
        BIClientLog.GAME_APPLICATION_QUIT();
        // Both log calls come before this, as code after the quit cannot be counted on to run.
        Application.Quit();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<GameQuitWindow>("pupop_quit");
        w.mask = 0.65f;
        w.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(w.Transform, new Vector2(600, 640), LossUi.Word("Quit_title", "Quit"));
        var p = panel.Transform;
        UiBuild.CloseButton(p, w.Close);

        // In a level: what the quit would lose.
        var game = UiBuild.Node(p, "gameWin", UiBuild.Middle, new Vector2(0, 30), new Vector2(560, 380));
        w.gameWin = game.GameObject;
        UiBuild.Label(game, "question", LossUi.Word("Quit_level", "Leave the level? It counts as a loss."), 32, UiBuild.Ink, UiBuild.Top, new Vector2(0, -30), new Vector2(520, 80));
        var crown = UiBuild.Node(game, "panelCrown", UiBuild.Middle, new Vector2(-110, -10), new Vector2(160, 160));
        w.panelCrown = crown.GameObject;
        // The three badges lie on the same spot, so no more than one of them may be active at a
        // time; ShowCrownPanel sees to that.
        w.nodeCrown = Enumerable.Range(1, 3).Select(level => LossUi.CrownBadge(crown, "crown" + level.ToString(CultureInfo.InvariantCulture), level, Vector2.Zero, 140).GameObject).ToArray();
        var collect = UiBuild.Node(game, "panelCollect", UiBuild.Middle, new Vector2(110, -10), new Vector2(160, 160));
        w.panelCollect = collect.GameObject;
        // Built in the order of kinds 1 to 6 on one spot, which is what lets ShowCollectPanel use
        // kind - 1 as the index.
        w.nodeCollect = Enumerable.Range(1, 6).Select(kind =>
            UiBuild.Image(collect, "collect" + kind.ToString(CultureInfo.InvariantCulture), "images/game_show/solidColor" + kind.ToString(CultureInfo.InvariantCulture),
                UiBuild.Middle, new Vector2(0, 14), new Vector2(110, 110)).GameObject).ToArray();
        w.countText = UiBuild.Title(collect, "countText", "+0", 34, UiBuild.Bottom, new Vector2(0, 10), new Vector2(140, 40));
        var none = UiBuild.Image(game, "panelNoCrown", "images/ui/loss/heart_broken", UiBuild.Middle, new Vector2(0, -10), new Vector2(170, 170));
        w.panelNoCrown = none.GameObject;
        var key = UiBuild.Image(game, "loseKeyNode", "icon_key", UiBuild.Middle, new Vector2(0, -10), new Vector2(150, 150));
        w.loseKeyNode = key.GameObject;
        w.label1 = UiBuild.Label(game, "label1", "", 28, UiBuild.Ink, UiBuild.Bottom, new Vector2(0, 10), new Vector2(520, 70));
        w.pearlNode = UiBuild.Node(game, "pearlNode", UiBuild.Bottom, new Vector2(0, -40), new Vector2(300, 80)).GameObject;

        // In the hall: quit the game?
        var hall = UiBuild.Node(p, "hallWin", UiBuild.Middle, new Vector2(0, 30), new Vector2(560, 380));
        w.hallWin = hall.GameObject;
        UiBuild.Image(hall, "door", "images/ui/loss/exit_door", UiBuild.Middle, new Vector2(0, 40), new Vector2(170, 170));
        UiBuild.Label(hall, "question", LossUi.Word("Quit_game", "Leave the game?"), 36, UiBuild.Ink, UiBuild.Bottom, new Vector2(0, 30), new Vector2(520, 80));

        // Sits on the panel and not inside gameWin or hallWin, so it stays visible in both layouts
        // and one handler has to serve both.
        UiBuild.Button(p, "btnQuit", "btn_red", LossUi.Word("Quit_btn", "Quit"), UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 110), w.OnClickQuitBtn, 40);
        return w.GameObject;
    }
}
