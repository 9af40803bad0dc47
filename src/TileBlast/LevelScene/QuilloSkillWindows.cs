/*
 * Runs the two popups of the mascot meter: one offers a bomb throw for a watched ad, the other
 * explains the skill. In the ad window OnShow settles whether the game or the player opened it,
 * OnClickAdBtn starts the ad, and the result comes back through OnSuccess or OnFail. Success does
 * not throw the bomb here; it sends a notice for the level to act on and closes the window.
 * OnClose then ends the ad offer and marks the skill as shown in the save. The BuildTemplate
 * methods build both layouts and tie the buttons to these handlers.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

/// <summary>
/// The rewarded-ad window that pays for a mascot throw in a main level: opened by itself when the meter first fills
/// ([true]) or from the meter's ad button ([false]). A watched ad throws the bomb; a failed one leaves the window open.
/// </summary>
public sealed class QuilloSkillAdWindow : BaseWindow
{
    public const string resourceFile = "quillo_skill_ad";
    public static new readonly string resourceSkin = "ViewSkin";
    /// <summary>
    /// The name under which the ad is played and its outcome logged; resourceFile has the same text
    /// but names the template.
    /// </summary>
    public const string AdWindow = "quillo_skill_ad";

    public Transform? content;
    public bool isAuto;
    /// <summary>
    /// Opening time in milliseconds as text, stamped by OnShow and sent along with the click log.
    /// </summary>
    private string _openTime = "";
    [NotCloned] private readonly AdOffer _ad = new();

    private string Mode => isAuto ? "auto" : "click";
    /// <summary>
    /// Splits just the show and click logs by how the window was opened; results, reward and
    /// closing are logged under AdWindow in both cases.
    /// </summary>
    private string BiWindow => isAuto ? "quillo_skill_ad_auto" : AdWindow;

    public override void OnShow(params object?[] param)
    {
        // Without a bool as first parameter isAuto keeps its value, which is false in a new
        // window, so the mode reads "click".
        if (param.Length > 0 && param[0] is bool auto) isAuto = auto;
        _openTime = GlobalFunc.CurrentTimeMillis().ToString(CultureInfo.InvariantCulture);
        BIClientLog.REWARD_AD_BUTTON_SHOW(BiWindow, "");
        QuilloSkillCollect.Instance.Record(204362052, Mode);
    }

    public void OnClickAdBtn()
    {
        // The outcome of an ad that starts arrives later through the two callbacks, while a
        // refusal to start comes back at once as an error value; both end in OnFail.
        var r = _ad.Play(AdWindow, OnSuccess, OnFail);
        if (r != TavLoErrorType.None) OnFail();
        BIClientLog.REWARD_AD_BUTTON_CLICK(BiWindow, _openTime, "");
    }

    /// <summary>
    /// Does not close the window, so the player can press the button again after the tip.
    /// </summary>
    private void OnFail()
    {
        BIClientLog.PLAY_AD_FAIL(AdWindow, "");
        QuilloSkillCollect.Instance.Record(204362053, Mode, "ad", "noad");
        HallTipWindow.ShowWord("Tips_ads_failed");
    }

    private void OnSuccess()
    {
        BIClientLog.PLAY_AD_SUCCESS(AdWindow, null, "");
        // The use is counted when an ads config is loaded; without one the count is skipped but
        // the reward still goes out.
        AdsConfigModel.Current?.AddIncentiveUseTime(QuilloSkillCollect.AdPlacement);
        // This notice is the reward itself. It is sent before Close, so the window is still open
        // when it goes out.
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_QUILLO_SKILL_PLAY_AD_SUCCESS, null);
        BIClientLog.PLAY_REWARD_RECEIVED(AdWindow, "");
        QuilloSkillCollect.Instance.Record(204362053, Mode, "ad", "use");
        Close();
    }

    public void OnClickCloseWindow()
    {
        // OnSuccess does not send this notice, so a listener can tell a refusal from a window that
        // closed after a watched ad.
        EventManager.Instance.DispatchNotice(Const.Event.NOTICE_QUILLO_SKILL_AD_WINDOW_CLOSE, null);
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(AdWindow, "close_btn", "");
        QuilloSkillCollect.Instance.Record(204362053, Mode, "close");
        Close();
    }

    public override void OnClose()
    {
        // Ends the offer whichever way the window was closed.
        _ad.Cancel();
        HallFacade.Instance.RemoveListener(this);
        if (UserInfoModel.Current is { } record && record.Tree is { } root)
        {
            // A missing "game" entry, or one that is not an object, is replaced by a new object so
            // that the flag has somewhere to go.
            if (root["game"] is not Newtonsoft.Json.Linq.JObject game) root["game"] = game = new Newtonsoft.Json.Linq.JObject();
            // Saves on the first close alone: once the flag is true, later closes leave the record
            // untouched.
            if (!JsonEx.GetBool(game["quilloSkillHasShow"]))
            {
                game["quilloSkillHasShow"] = true;
                record.Save();
            }
        }
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<QuilloSkillAdWindow>(resourceFile);
        w.mask = 0.65f;
        w.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(w.Transform, new Vector2(600, 680), LossUi.Word("QuilloSkill_title", "Mascot Bomb"));
        var p = panel.Transform;
        w.content = p;
        UiBuild.CloseButton(p, w.OnClickCloseWindow);
        UiBuild.Image(p, "mascot", "images/ui/game_ui/success_mascot", UiBuild.Middle, new Vector2(-110, 70), new Vector2(190, 205));
        UiBuild.Image(p, "bomb", "images/ui/prop/propQuilloBomb", UiBuild.Middle, new Vector2(120, 90), new Vector2(150, 150));
        UiBuild.Label(p, "desc", LossUi.Word("QuilloSkill_ad_desc", "Watch a video and the mascot throws a bomb at your goals!"), 30, UiBuild.Ink,
            UiBuild.Middle, new Vector2(0, -100), new Vector2(520, 100));
        UiBuild.Button(p, "btnAd", "btn_green", LossUi.Word("QuilloSkill_ad_btn", "Throw"), UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 110), w.OnClickAdBtn, 40);
        // The icon is a child of the panel, not of the button, so it has to be moved along with
        // it: the button spans x -160 to 160 and the icon covers -150 to -90.
        UiBuild.Image(p, "adIcon", "icon_video", UiBuild.Bottom, new Vector2(-120, 84), new Vector2(60, 60));
        return w.GameObject;
    }
}

/// <summary>The help window of the mascot skill: what fills the meter and what the bomb does.</summary>
public sealed class QuilloSkillHelpWindow : BaseWindow
{
    public const string resourceFile = "quillo_skill_help";
    public static new readonly string resourceSkin = "ViewSkin";

    public override void OnShow(params object?[] param) => BIClientLog.REWARD_WINDOW_SHOW("quillo_ad_help", "");

    /// <summary>
    /// Serves both the corner cross and the OK button, so the log does not show which of them was
    /// pressed.
    /// </summary>
    public void OnClickCloseBtn()
    {
        BIClientLog.REWARD_NOAD_BUTTON_CLICK("quillo_ad_help", "close", "");
        Close();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<QuilloSkillHelpWindow>(resourceFile);
        w.mask = 0.65f;
        w.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(w.Transform, new Vector2(600, 640), LossUi.Word("QuilloSkill_title", "Mascot Bomb"));
        var p = panel.Transform;
        UiBuild.CloseButton(p, w.OnClickCloseBtn);
        UiBuild.Image(p, "cube", "images/ui/game_ui/ad_quillo_cube", UiBuild.Middle, new Vector2(-150, 110), new Vector2(110, 110));
        UiBuild.Image(p, "mascot", "images/ui/game_ui/success_mascot", UiBuild.Middle, new Vector2(0, 110), new Vector2(150, 162));
        UiBuild.Image(p, "bomb", "images/ui/prop/propQuilloBomb", UiBuild.Middle, new Vector2(150, 110), new Vector2(110, 110));
        UiBuild.Label(p, "help", LossUi.Word("QuilloSkill_help", "Blast cubes to fill the mascot's meter. When it is full, the mascot throws a bomb at your goals."),
            30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -90), new Vector2(520, 180));
        UiBuild.Button(p, "btnOk", "btn_green", LossUi.Word("QuilloSkill_ok", "OK"), UiBuild.Bottom, new Vector2(0, 80), new Vector2(280, 100), w.OnClickCloseBtn, 40);
        return w.GameObject;
    }
}
