using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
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

namespace TileBlast.LevelScene.Finish;

/// <summary>
/// The surprise box earned in a level: it pops up in the middle of the screen, flies down to the bottom bar and sits
/// there wobbling for the rest of the level; a tap on it tells what it is. It takes no other touch.
/// </summary>
public sealed class ADSurBoxWindow : BaseWindow
{
    public const string resourceFile = "prefabs/effects/UIeffect_luckybox_shake";

    public float aniTime = 1.2f;
    public Transform? box;
    [NotCloned] private Tween? _flight, _wobble;

    /// <summary>The box has landed on the bottom bar.</summary>
    public bool Landed { get; private set; }

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        Landed = false;
        GameSetting.PlayEffect("Surprisebox_show");
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(nameof(ADSurBoxWindow), "onshow", null);
        if (box is null) return;
        box.LocalPosition = Vector3.Zero;
        box.LocalScale = Vector3.One;
        var target = GameFacade.InstanceScene?.bottomView?.endTrans is { } end && end.IsAlive ? end.Position : box.Position;
        var half = aniTime / 2;
        _flight?.Kill();
        _flight = Tween.Sequence()
            .Append(box.MoveYTo(target.Y, aniTime).Ease(Ease.InBack))
            .Insert(0, box.MoveXTo(target.X, aniTime).Ease(Ease.InQuart))
            .Insert(0, box.ScaleTo(new Vector3(2, 2, 1), half))
            .Insert(half, box.ScaleTo(Vector3.One, half))
            .AppendCallback(Land)
            .SetTarget(box);
    }

    /// <summary>On the bar: the box wobbles from time to time.</summary>
    private void Land()
    {
        if (box is null || !IsAlive) return;
        Landed = true;
        _wobble = Tween.Sequence()
            .Append(box.RotateTo(-12, 0.1f))
            .Append(box.RotateTo(12, 0.2f))
            .Append(box.RotateTo(-8, 0.16f))
            .Append(box.RotateTo(0, 0.1f))
            .AppendInterval(2.2f)
            .Loops(-1)
            .SetTarget(box);
    }

    public override void OnShowFinish()
    {
        base.OnShowFinish();
        // Behind the other windows (any popup of the level covers the box), still over the level's own panels.
        if (Transform.Parent is not { } parent) return;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var other = parent.GetChild(i);
            if (other == Transform || other.GameObject.GetComponent<BaseWindow>() is null) continue;
            if (i < Transform.SiblingIndex) Transform.SetSiblingIndex(i);
            return;
        }
    }

    public void OnSurperisedBoxBtn() => HallFacade.Instance.PopupWindow<ADSurprisedBoxWindow>();

    public override void OnClose()
    {
        _flight?.Kill();
        _wobble?.Kill();
        base.OnClose();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<ADSurBoxWindow>("UIeffect_luckybox_shake");
        w.windowAnimation = WindowAnimation.None;
        w.windowType = WindowType.Modal;
        w.touchMode = TouchMode.None;
        var box = UiBuild.Button(w.Transform, "box", "white", "", UiBuild.Middle, Vector2.Zero, new Vector2(104, 104), w.OnSurperisedBoxBtn);
        var look = box.GetComponent<Image>()!;
        look.Sprite = UiBuild.Sprite(Art.Catalogue.AdOfferArt.SurpriseBox);
        look.Type = ImageType.Simple;
        w.box = box.Transform;
        return w.GameObject;
    }
}

/// <summary>The small popup that tells what the surprise box is: win the level to open it.</summary>
public sealed class ADSurprisedBoxWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ad_surprisebox_pupop";

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        BIClientLog.REWARD_WINDOW_SHOW(nameof(ADSurprisedBoxWindow), "");
    }

    public void OnClickCloseBtn() => Close();

    public override void OnClose()
    {
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(nameof(ADSurprisedBoxWindow), "close_btn", "");
        base.OnClose();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<ADSurprisedBoxWindow>("ad_surprisebox_pupop");
        var panel = UiBuild.WordFrame(w, new Vector2(560, 560), "SurpriseBox_title");
        var p = panel.Transform;
        var rays = UiBuild.Image(p, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 80), new Vector2(300, 300));
        rays.Color = new Color(1, 1, 1, 0.8f);
        UiBuild.Image(p, "box", Art.Catalogue.AdOfferArt.SurpriseBox, UiBuild.Middle, new Vector2(0, 80), new Vector2(200, 200));
        var info = UiBuild.Label(p, "info", "", 30, UiBuild.Ink, UiBuild.Bottom, new Vector2(0, 175), new Vector2(480, 110));
        WordLabel.Bind(info, "SurpriseBox_info");
        var ok = UiBuild.Button(p, "btnOk", "btn_green", "", UiBuild.Bottom, new Vector2(0, 70), new Vector2(240, 96), w.OnClickCloseBtn);
        WordLabel.Bind(ok.Transform.Find("label")?.GameObject.GetComponent<Text>() ?? UiBuild.Title(ok.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(200, 70), UiBuild.ButtonInk("btn_green")), "Pr_confirm");
        UiBuild.CloseButton(p, w.OnClickCloseBtn);
        return w.GameObject;
    }
}

/// <summary>
/// The surprise box at the end of a won level: it shows the box's reward and offers to multiply it for a rewarded ad.
/// The claim (with or without the ad) writes the reward into the stored box, which the hall hands out on the way
/// back to the home page; any other way of closing claims the plain reward. Closing goes back to the hall.
/// </summary>
public sealed class ADSurprisedBoxGameOverWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ad_surprisebox";
    public const string Window = nameof(ADSurprisedBoxGameOverWindow);

    public Text? textCountBtn;
    public Transform? patrnt;
    public GameObject[] adRewardBtn = [];
    public GameObject? RewardBtn;
    public GameObject[] titleObjs = [];
    public int multiple = 2;
    public bool isad;
    [NotCloned] public JToken? rewardInfo;
    [NotCloned] public AdsConfigModel? adModel;
    [NotCloned] private readonly AdOffer _ad = new();
    [NotCloned] private bool _claimed;

    /// <summary>The placement of the level kind just played.</summary>
    public static string Placement => MonthActivityHelper.IsInSideLevel ? "SideLevelSurpriseBox" : "MainSurpriseBox";

    /// <summary>The reward's first entry, or none when the placement has no list (the stored box stands in).</summary>
    private JToken? First => rewardInfo is JArray { Count: > 0 } list ? list[0] : rewardInfo is JObject one ? one : null;

    /// <summary>Prop id, count, seconds and image id the window shows (before any multiplier).</summary>
    public (int Id, int Count, int Seconds, int ImgId) Reward
    {
        get
        {
            var from = First ?? adModel?.GetValue("SurprisedBox");
            return (JsonEx.GetInt(from, "id"), JsonEx.GetInt(from, "count"), JsonEx.GetInt(from, "seconds"), JsonEx.GetInt(from, "imgId"));
        }
    }

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        _claimed = false;
        adModel = AdsConfigModel.Current;
        for (var i = 0; i < titleObjs.Length; i++) titleObjs[i]?.SetActive(i == 1);
        foreach (var o in adRewardBtn) o?.SetActive(true);
        RewardBtn?.SetActive(false);
        isad = false;
        adModel?.AddIncentiveUseTime(Placement);
        rewardInfo = GlobalFunc.GetAdRewardJson(Placement);
        multiple = First is { } first
            ? JsonEx.GetInt(first, "plus") is var plus and > 0 ? plus : multiple
            : Math.Max(1, JsonEx.GetInt(adModel?.GetValue("SurprisedBox"), "multiple"));
        ShowReward(1);
        if (textCountBtn is not null) textCountBtn.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Ads_DClaimR"), multiple);
        BIClientLog.REWARD_AD_BUTTON_SHOW(Window, "");
    }

    private void ShowReward(int times)
    {
        if (patrnt is null) return;
        var (id, count, seconds, img) = Reward;
        PropSlots.AddPropToBlockNode(patrnt, id, count * times, null, null, null, null, seconds, img);
    }

    public void OnADClick()
    {
        if (_ad.Waiting || isad) return;
        var result = _ad.Play(Window, OnAdSuccess, OnAdFail);
        if (result != TavLoErrorType.None)
        {
            HallTipWindow.ShowWord("Tips_ads_failed");
            BIClientLog.PLAY_AD_FAIL(Window, "");
        }
        BIClientLog.REWARD_AD_BUTTON_CLICK(Window, openTime, "");
    }

    private void OnAdSuccess()
    {
        ShowReward(multiple);
        isad = true;
        foreach (var o in adRewardBtn) o?.SetActive(false);
        RewardBtn?.SetActive(true);
        BIClientLog.PLAY_AD_SUCCESS(Window, null, "");
    }

    private void OnAdFail()
    {
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL(Window, "");
        isad = false;
    }

    public void OnClaimRewardsBtn()
    {
        Claim();
        if (isad)
        {
            BIClientLog.REWARD_NOAD_BUTTON_CLICK(nameof(ADSurprisedBoxWindow), "ADReward_btn", "");
            BIClientLog.PLAY_REWARD_RECEIVED(Window, "");
        }
        else BIClientLog.REWARD_NOAD_BUTTON_CLICK(nameof(ADSurprisedBoxWindow), "NoAD_btn", "");
        Close();
    }

    /// <summary>
    /// Writes this box into the stored box once: watched or not, and, from the placement's reward, its prop, count,
    /// seconds and multiplier; saved at once so the hall hands out this box and no earlier one.
    /// </summary>
    private void Claim()
    {
        if (_claimed) return;
        _claimed = true;
        if (adModel?.GetValue("SurprisedBox") is not JObject stored) return;
        stored["isad"] = isad ? 1 : 2;
        if (First is { } first)
        {
            stored["id"] = JsonEx.GetInt(first, "id");
            stored["count"] = JsonEx.GetInt(first, "count");
            stored["seconds"] = JsonEx.GetInt(first, "seconds");
            stored["multiple"] = multiple;
        }
        adModel.Save(false);
    }

    public override void OnClose()
    {
        // A box closed without its claim (the back key) is claimed plainly: the hall never hands out a stale box.
        Claim();
        _ad.Cancel();
        HallFacade.Instance.RemoveListener(this);
        base.OnClose();
        GameFacade.Instance.BackHall();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<ADSurprisedBoxGameOverWindow>("ad_surprisebox");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 760), "", "title_banner", 0, 0.8f);
        var p = panel.Transform;
        var title = p.Find("ribbon/title")!.GameObject.GetComponent<Text>()!;
        var first = UiBuild.Title(title.Transform.Parent!, "title0", "", 44, UiBuild.Middle, new Vector2(0, 6), new Vector2(410, 76), Color.FromBytes(150, 30, 50));
        WordLabel.Bind(first, "SurpriseBox_title");
        WordLabel.Bind(title, "SurpriseBox_won");
        w.titleObjs = [first.GameObject, title.GameObject];
        var rays = UiBuild.Image(p, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 150), new Vector2(380, 380));
        rays.Color = new Color(1, 1, 1, 0.85f);
        UiBuild.Image(p, "box", Art.Catalogue.AdOfferArt.SurpriseBox, UiBuild.Middle, new Vector2(0, 170), new Vector2(230, 230));
        var prize = UiBuild.Image(p, "prize", "rounded_white", UiBuild.Middle, new Vector2(0, -30), new Vector2(200, 150), ImageType.Sliced);
        prize.Color = new Color(0.93f, 0.9f, 1f, 1f);
        w.patrnt = UiBuild.Node(prize.Transform, "patrnt", UiBuild.Middle, Vector2.Zero, new Vector2(130, 130));
        var ad = UiBuild.Button(p, "btnAd", "btn_green", "", UiBuild.Bottom, new Vector2(0, 190), new Vector2(360, 110), w.OnADClick);
        UiBuild.Image(ad.Transform, "icon", "icon_video", UiBuild.Middle, new Vector2(-110, 4), new Vector2(66, 66));
        w.textCountBtn = UiBuild.Title(ad.Transform, "textCountBtn", "", 38, UiBuild.Middle, new Vector2(36, 4), new Vector2(240, 76), UiBuild.ButtonInk("btn_green"));
        var plain = UiBuild.Button(p, "btnNoAd", "btn_blue", "", UiBuild.Bottom, new Vector2(0, 70), new Vector2(280, 90), w.OnClaimRewardsBtn);
        WordLabel.Bind(plain.Transform.Find("label")?.GameObject.GetComponent<Text>()
            ?? UiBuild.Title(plain.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(240, 64), UiBuild.ButtonInk("btn_blue")), "SurpriseBox_claim");
        var claim = UiBuild.Button(p, "btnClaim", "btn_green", "", UiBuild.Bottom, new Vector2(0, 120), new Vector2(340, 110), w.OnClaimRewardsBtn);
        WordLabel.Bind(claim.Transform.Find("label")?.GameObject.GetComponent<Text>()
            ?? UiBuild.Title(claim.Transform, "label", "", 40, UiBuild.Middle, new Vector2(0, 4), new Vector2(300, 76), UiBuild.ButtonInk("btn_green")), "SurpriseBox_claim");
        w.adRewardBtn = [ad.GameObject, plain.GameObject];
        w.RewardBtn = claim.GameObject;
        claim.GameObject.SetActive(false);
        return w.GameObject;
    }
}
