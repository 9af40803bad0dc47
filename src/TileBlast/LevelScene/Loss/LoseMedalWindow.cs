/*
 * Offers the player a rewarded ad to keep the crown, or a button to decline. A finished ad marks
 * the running game data; declining or a failed ad sends the crown notification instead, and an ad
 * closed early does neither. These outcomes all end in Back, which returns to GameFailedWindow.
 * BuildTemplate fills listNodes in level order, and OnShow relies on that order to light one
 * crown.
 */
using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Platform.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

/// <summary>The last chance to keep the crown before the player leaves or retries a lost level.</summary>
public class LoseMedalWindow : BaseWindow
{
    public const string resourceFile = "pupop_lose_medal";
    public static new readonly string resourceSkin = "ViewSkin";
    public const string AdWindow = "AdLoseCrownWindow";
    public const string AdTag = "medal";
    public const string NOTICE_CROWN_LEVEL_CLEAR = "NOTICE_CROWN_LEVEL_CLEAR";

    /// <summary>One crown look per crown level (index level - 1).</summary>
    public GameObject[] listNodes = [];
    public Button? keepBtn, noBtn;

    /// <summary>
    /// Waiting blocks a second request while one is pending, and OnClose cancels the offer together
    /// with the window.
    /// </summary>
    [NotCloned] private readonly AdOffer _ad = new();

    public override void OnShow(params object?[] param)
    {
        var level = LossLinks.CrownLevel;
        // Level 2 lights index 1 and hides the rest. A level above the array length hides them
        // all, and a level below 1 leaves the crowns as they were.
        if (level >= 1)
            for (var i = 0; i < listNodes.Length; i++) listNodes[i].SetActive(i == level - 1);
        BIClientLog.REWARD_AD_BUTTON_SHOW(AdWindow, "");
    }

    /// <summary>Keep the crown: a rewarded ad; a refusal shows the tip and the window stays.</summary>
    public void OnClickKeepBtn()
    {
        BIClientLog.REWARD_AD_BUTTON_CLICK(AdWindow, openTime, "");
        // The click is logged before this check, so repeated taps during a pending ad are still
        // reported but start nothing.
        if (_ad.Waiting) return;
        var r = _ad.Play(AdTag, OnAdSuccess, OnAdFail, OnAdClosed);
        if (r != TavLoErrorType.None) HallTipWindow.ShowWord("Tips_ads_failed");
    }

    private void OnAdSuccess()
    {
        // The flags are set before Back so that they are already in place when the failed window
        // opens. Without running data the window just goes back.
        if (LossLinks.Running is { } running)
        {
            running.isWatchCrownAd = true;
            running.isAddUserPupopCount = true;
        }
        Back();
    }

    /// <summary>
    /// Sends the same notification as OnClickNoBtn, unlike OnAdClosed, which sends none.
    /// </summary>
    private void OnAdFail()
    {
        HallFacade.Instance.SendNotification(NOTICE_CROWN_LEVEL_CLEAR, this);
        Back();
    }

    /// <summary>The ad closed without its reward: back to the failed window with the crown still at stake.</summary>
    private void OnAdClosed()
    {
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(AdWindow, "CloseBtn", "");
        Back();
    }

    public void OnClickNoBtn()
    {
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(AdWindow, "NoThanksBtn", "");
        HallFacade.Instance.SendNotification(NOTICE_CROWN_LEVEL_CLEAR, this);
        Back();
    }

    private void Back()
    {
        // Opened before Close, so there is no moment between the two calls with neither window
        // requested.
        GameFacade.Instance.PopupWindow<GameFailedWindow>();
        Close();
    }

    public override void OnClose() => _ad.Cancel();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<LoseMedalWindow>("pupop_lose_medal");
        w.mask = 0.7f;
        w.maskAniTime = 0.2f;
        w._canCloseBySys = false;
        var panel = UiBuild.Frame(w.Transform, new Vector2(600, 700), LossUi.Word("LoseCrown_title", "Keep your crown?"));
        var p = panel.Transform;
        var crowns = UiBuild.Node(p, "listNodes", UiBuild.Middle, new Vector2(0, 90), new Vector2(220, 220));
        // Levels 1 to 3 go to indexes 0 to 2, the mapping OnShow uses; "crown3" is at index 2.
        w.listNodes = Enumerable.Range(1, 3)
            .Select(level => LossUi.CrownBadge(crowns, "crown" + level.ToString(CultureInfo.InvariantCulture), level, Vector2.Zero, 200).GameObject).ToArray();
        UiBuild.Label(p, "text", LossUi.Word("LoseCrown_text", "Watch a video to keep your win streak."), 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -70), new Vector2(520, 90));
        // The button's own text is empty because the video icon and a separate label are placed
        // side by side on it.
        w.keepBtn = UiBuild.Button(p, "keepBtn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 170), new Vector2(380, 110), w.OnClickKeepBtn);
        UiBuild.Image(w.keepBtn.Transform, "video", "icon_video", UiBuild.Middle, new Vector2(-120, 2), new Vector2(64, 64));
        UiBuild.Title(w.keepBtn.Transform, "label", LossUi.Word("LoseCrown_keep", "Keep"), 40, UiBuild.Middle, new Vector2(30, 4), new Vector2(240, 70), UiBuild.ButtonInk("btn_green"));
        w.noBtn = UiBuild.Button(p, "noBtn", "btn_gray", LossUi.Word("LoseCrown_no", "No, thanks"), UiBuild.Bottom, new Vector2(0, 60), new Vector2(300, 84), w.OnClickNoBtn, 30);
        return w.GameObject;
    }
}
