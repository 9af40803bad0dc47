using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Loss;

/// <summary>
/// The last-moves offer: when the moves left reach an offer point the panel pops in with a gift box, stays a few
/// seconds and goes again, offering extra moves for a rewarded ad. Arguments: [stay seconds, reward moves, moves left]
/// in main and master levels, [stay seconds, "SideLevelLastFive"] in side levels (the moves then come from that
/// placement's reward). A watched ad counts on its placement and the moves fly in through the added-moves window; an
/// ad that fails closes the offer with a tip, one that is closed early closes it without moves.
/// </summary>
public sealed class GameLastFiveADMoves : BaseWindow
{
    public const string resourceFile = "prefabs/game_prefabs/pupop_last_five_moves";
    public static new readonly string resourceSkin = "ViewSkin";
    public const string Window = "GameLastFiveADMoves";
    public const string SidePlacement = "SideLevelLastFive";

    public Transform? content;
    public Transform? BoxAnimator;
    public Text? As_3Movesleft, Ads_3moves, Ads_add3moves;
    public float stayTime;
    public int AddMoves;
    public int lastMoves;
    public bool isAdPlay, isCompleted;
    [NotCloned] public Sequence? action;
    [NotCloned] public Dictionary<int, int>? rewardInfo;
    [NotCloned] public AdsConfigModel? adModel;
    [NotCloned] private readonly AdOffer _ad = new();
    [NotCloned] private Tween? _boxWobble;
    [NotCloned] private bool _side;

    /// <summary>The count text every record of the window carries: moves left and moves offered, as "5-3".</summary>
    public string CountText => lastMoves.ToString(CultureInfo.InvariantCulture) + "-" + AddMoves.ToString(CultureInfo.InvariantCulture);

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        if (content is not null) content.LocalScale = Vector3.Zero;
        if (param.Length == 0) return;
        adModel = AdsConfigModel.Current;
        isAdPlay = isCompleted = false;
        stayTime = param[0] is int s ? s : 0;
        _side = param.Length > 1 && param[1] is string;
        lastMoves = 0;
        if (_side)
        {
            rewardInfo = GlobalFunc.GetAdReward(SidePlacement);
            if (rewardInfo.TryGetValue(VmConst.PROP_ID.MOVES, out var moves)) AddMoves = moves;
        }
        else
        {
            AddMoves = param.Length > 1 && param[1] is int add ? add : 0;
            lastMoves = param.Length > 2 && param[2] is int left ? left : 0;
        }
        var n = AddMoves.ToString(CultureInfo.InvariantCulture);
        if (As_3Movesleft is not null) As_3Movesleft.text = "+" + n;
        if (Ads_3moves is not null) Ads_3moves.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Ads_3moves"), AddMoves);
        if (Ads_add3moves is not null) Ads_add3moves.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Ads_add3moves"), AddMoves);
        PlayPanel();
        Timer.RegisterOnComplete(0.6f, () => Timer.RegisterOnComplete(0.1f, StartBox, this), this);
        BIClientLog.REWARD_AD_BUTTON_SHOW(Window, CountText);
    }

    /// <summary>In over 0.8 s, stays, out over 1 s, then closes unless an ad started from it.</summary>
    private void PlayPanel()
    {
        action?.Kill();
        if (content is null) return;
        action = Tween.Sequence()
            .Append(content.ScaleTo(Vector3.One, 0.8f).Ease(Ease.OutBack))
            .AppendCallback(() => GameSetting.PlayEffect("UI_pupop_appear_01"))
            .AppendInterval(stayTime)
            .Append(content.ScaleTo(Vector3.Zero, 1f).Ease(Ease.InBack))
            .AppendCallback(() => { if (!isAdPlay) Close(); })
            .SetTarget(content);
    }

    /// <summary>The gift box starts its wobble.</summary>
    private void StartBox()
    {
        if (BoxAnimator is null || !IsAlive) return;
        BoxAnimator.GameObject.SetActive(true);
        _boxWobble?.Kill();
        BoxAnimator.LocalEulerZ = 0;
        _boxWobble = Tween.Sequence()
            .Append(BoxAnimator.RotateTo(-10, 0.12f))
            .Append(BoxAnimator.RotateTo(10, 0.24f))
            .Append(BoxAnimator.RotateTo(0, 0.12f))
            .AppendInterval(0.9f)
            .Loops(-1)
            .SetTarget(BoxAnimator);
    }

    public void OnADClick()
    {
        if (_ad.Waiting) return;
        var result = _ad.Play(Window, OnAdSuccess, OnAdFail, () => Close());
        if (result != TavLoErrorType.None)
        {
            HallTipWindow.ShowWord("Tips_ads_failed");
            BIClientLog.PLAY_AD_FAIL(Window, CountText);
        }
        else isAdPlay = true;
        // The panel stops where it is: the offer now stays until its ad ends or the player closes it.
        action?.Kill();
        action = null;
        if (content is not null && content.LocalScale.X < 1) content.LocalScale = Vector3.One;
        BIClientLog.REWARD_AD_BUTTON_CLICK(Window, openTime, CountText);
    }

    private void OnAdFail()
    {
        Close();
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL(Window, CountText);
    }

    /// <summary>The reward: counted on its placement, then the moves fly in; the level music comes back after the jingle.</summary>
    private void OnAdSuccess()
    {
        isCompleted = true;
        if (_side) adModel?.AddIncentiveUseTime(SidePlacement);
        else if (LossLinks.Layer is { } layer)
        {
            if (layer.GetValue("noMovesAd") is not JObject entry) layer.SetDataValue("noMovesAd", entry = new JObject());
            entry["hasPlayAdTimes"] = JsonEx.GetInt(entry["hasPlayAdTimes"]) + 1;
            layer.Save();
        }
        BIClientLog.PLAY_AD_SUCCESS(Window, null, CountText);
        Timer.RegisterOnComplete(0.5f, () => GameSetting.PlayEffect("stg_pop_saga_end_game_offer_accepted"), null, false);
        if (GameSetting.isEffect) Timer.RegisterOnComplete(2.5f, () => GameSetting.replaceClip("music/gameplay1"), null, false);
        GameFacade.Instance.PopupWindow<GameAddMovesAniWindow>(AddMoves, false);
        isCompleted = false;
        BIClientLog.PLAY_REWARD_RECEIVED(Window, CountText);
        Close();
    }

    public void OncloseBtnClick()
    {
        if (_ad.Waiting) return;
        action?.Kill();
        action = null;
        content?.ScaleTo(Vector3.Zero, 1f).Ease(Ease.InBack).SetTarget(content);
        var self = this;
        Timer.RegisterOnComplete(1f, () => { if (self.IsAlive) self.Close(); }, this);
    }

    public override void OnClose()
    {
        action?.Kill();
        action = null;
        _boxWobble?.Kill();
        isAdPlay = false;
        _ad.Cancel();
        HallFacade.Instance.RemoveListener(this);
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(Window, "close_btn", CountText);
        base.OnClose();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<GameLastFiveADMoves>("pupop_last_five_moves");
        w.windowAnimation = WindowAnimation.None;
        var panel = UiBuild.WordFrame(w, new Vector2(600, 640), "Ads_last_moves_title", "title_banner", 40, 0.45f);
        var p = panel.Transform;
        var rays = UiBuild.Image(p, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 90), new Vector2(360, 360));
        rays.Color = new Color(1, 1, 1, 0.85f);
        var box = UiBuild.Node(p, "BoxAnimator", UiBuild.Middle, new Vector2(0, 80), new Vector2(220, 220));
        UiBuild.Image(box, "box", Art.Catalogue.AdOfferArt.SurpriseBox, UiBuild.Middle, Vector2.Zero, new Vector2(220, 220));
        var badge = UiBuild.Image(box, "badge", "btn_round_green", UiBuild.Middle, new Vector2(82, 72), new Vector2(110, 110));
        w.As_3Movesleft = UiBuild.Title(badge.Transform, "As_3Movesleft", "", 42, UiBuild.Middle, new Vector2(0, 4), new Vector2(100, 70), UiBuild.ButtonInk("btn_green"));
        box.GameObject.SetActive(false);
        w.Ads_3moves = UiBuild.Label(p, "Ads_3moves", "", 32, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -100), new Vector2(520, 80));
        var ad = UiBuild.Button(p, "btnAd", "btn_green", "", UiBuild.Bottom, new Vector2(0, 84), new Vector2(340, 110), w.OnADClick);
        UiBuild.Image(ad.Transform, "icon", "icon_video", UiBuild.Middle, new Vector2(-100, 4), new Vector2(66, 66));
        w.Ads_add3moves = UiBuild.Title(ad.Transform, "Ads_add3moves", "", 36, UiBuild.Middle, new Vector2(36, 4), new Vector2(230, 76), UiBuild.ButtonInk("btn_green"));
        UiBuild.CloseButton(p, w.OncloseBtnClick);
        w.content = panel.Transform;
        w.BoxAnimator = box;
        return w.GameObject;
    }
}
