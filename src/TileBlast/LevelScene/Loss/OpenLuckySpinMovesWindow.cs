using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Sounds;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.LuckySpin;
using TileBlast.Startup;
using SpinKind = TileBlast.Framework.VmConst.LuckySpinType;

namespace TileBlast.LevelScene.Loss;

/// <summary>
/// The out-of-moves prize wheel, paid with a rewarded ad or with coins. Its eight slots come from the spin model,
/// which also decides the prize: the wheel always stops on slot 0. Every claimed spin also banks the kind's default
/// reward for the continues taken; moves won or banked continue the level through the added-moves flight (the
/// banked boosters land on the board with it), otherwise the ad spin is followed by the coin spin when it is allowed,
/// or the continue window comes back. Argument: [kind]; without one the previous kind stays.
/// </summary>
public sealed class OpenLuckySpinMovesWindow : BaseWindow
{
    public const string resourceFile = "prefabs/game_prefabs/open_luckyspin_window";
    public static new readonly string resourceSkin = "ViewSkin";
    public const string WINDOWNAME = "luckyspinMovesWindow";
    public const int FirstFreeBooster = 10, LastFreeBooster = 16;

    public SpinKind type;
    public LuckySpinMovesModel? model;
    [NotCloned] public List<PropInfo> propInfos = new();
    [NotCloned] public PropInfo? targetProp;
    public int coinCount = 100;
    public int endAniIndex;
    public bool canChange, isSingle = true;
    public float delta;
    public float lightChangeTime = 1.5f, startSpeed = 0.5f, maxSpeed = 1f, speedChangeTime = 2f, duration = 2f;

    // ----- the template's parts -----
    public LuckyWheel? ani;
    /// <summary>Relays the wheel's integer stop event to the window.</summary>
    public Framework.Views.Effects.AnimationEventCall? eventCall;
    public AudioSource? bgMusic;
    public GameObject[] lightList = [];
    public Transform[] propNodeList = [];
    public GameObject[] infiniteImages = [];
    public Transform[] piece = [];
    public GameObject? rewardNode;
    public Transform? rewardProp;
    public Text? rewardCount;
    public Button? ad_btn, coin_btn, close_btn, claim_btn;
    public Text? coinBtnText;
    public Transform? contentTrans, startTrans, endTrans;
    public GameObject? adDefaultNode, coinDefaultNode;
    public GameObject[] adDefaultRewards = [], coinDefaultRewards = [];
    public Text[] adDefaultCount = [], coinDefaultCount = [];

    [NotCloned] private readonly AdOffer _ad = new();
    [NotCloned] private Tweener? _speedUp;

    private static int ResurgentCount => GameFacade.InstanceScene?.resurgentCount ?? 0;
    private static int Coins => PropHelper.GetPropCount(VmConst.PROP_ID.COIN);
    private string Code => model?.BIRewardLog ?? "0000";

    // ----- A, B. opening -----

    public override void OnShow(params object?[] param)
    {
        if (param.Length > 0 && param[0] is SpinKind kind) type = kind;
        model ??= ModelManager.Instance.GetModel<LuckySpinMovesModel>(LuckySpinMovesModel.ModelKey);
        SetShowData();
        if (eventCall is not null) eventCall.OnAnimationIntEvent = OnRotateAniFinish;
        ReplaceNowSound("luckyspin_normal_speed", true);
        SlideIn();
    }

    private void SlideIn()
    {
        if (contentTrans is null) return;
        contentTrans.LocalPosition = contentTrans.LocalPosition with { X = startTrans?.LocalPosition.X ?? -Canvas.ReferenceWidth };
        contentTrans.MoveLocalXTo(0, 1f).Ease(Ease.OutBack).SetTarget(contentTrans);
    }

    private void SlideOut(Action then)
    {
        if (contentTrans is null)
        {
            Timer.RegisterOnComplete(1f, then, this);
            return;
        }
        contentTrans.MoveLocalXTo(endTrans?.LocalPosition.X ?? Canvas.ReferenceWidth, 1f).Ease(Ease.InBack).SetTarget(contentTrans);
        Timer.RegisterOnComplete(1f, then, this);
    }

    // ----- C. the wheel -----

    /// <summary>Idle wheel, the kind's button, the price, the default reward row and the eight slots with the prize.</summary>
    public void SetShowData()
    {
        canChange = true;
        delta = 0;
        isSingle = true;
        _speedUp?.Kill();
        ani?.Idle(startSpeed);
        close_btn?.GameObject.SetActive(true);
        SetBtn();
        propInfos = model?.GetRewardList(type, ResurgentCount) ?? new List<PropInfo>();
        if (propInfos.Count < propNodeList.Length)
            Log.Warning($"lucky spin: the wheel has {propInfos.Count} prizes for {propNodeList.Length} slots");
        targetProp = propInfos.Count > 0 ? propInfos[0] : null;
        for (var i = 0; i < propNodeList.Length; i++)
        {
            var node = propNodeList[i];
            var has = i < propInfos.Count;
            node.GameObject.SetActive(has);
            var free = has && propInfos[i].propId is >= FirstFreeBooster and <= LastFreeBooster;
            if (i < infiniteImages.Length) infiniteImages[i].SetActive(free);
            if (!has) continue;
            var p = propInfos[i];
            var control = PropSlots.AddPropToBlockNode(node, p.propId, p.count, null, null, null, null, p.seconds, p.imgId);
            if (free && control is not null)
            {
                // A timed free booster shows its icon alone; the infinity mark in front says it is timed.
                control.labelCount?.GameObject.SetActive(false);
                control.timeNode?.SetActive(false);
                control.SetScale(1);
            }
        }
        if (rewardProp is not null && targetProp is { } prize)
        {
            var shown = PropSlots.AddPropToBlockNode(rewardProp, prize.propId, prize.count, null, null, null, null, prize.seconds, prize.imgId);
            // The prize's amount reads large under it instead of on the icon.
            shown?.labelCount?.GameObject.SetActive(false);
            if (rewardCount is not null) rewardCount.text = PropIcons.Describe(prize.propId, prize.count, null, null, prize.seconds, prize.imgId).LabelText ?? "";
        }
        for (var i = 0; i < piece.Length; i++)
        {
            var r = GameRandom.Range(0, 2);
            // r 1: the quarter turned by 90 degrees per piece; r 0: mirrored, which swaps the colours of its two slots.
            piece[i].LocalScale = new Vector3(r == 1 ? 1 : -1, 1, 1);
            piece[i].LocalEulerZ = r == 1 ? 90 * i : 450 - 90 * i;
        }
        rewardNode?.SetActive(false);
    }

    private void SetBtn()
    {
        var ad = type == SpinKind.ad;
        ad_btn?.GameObject.SetActive(ad);
        coin_btn?.GameObject.SetActive(!ad);
        if (ad) BIClientLog.REWARD_AD_BUTTON_SHOW(WINDOWNAME, Code);
        else BIClientLog.BI_COMMON(204362038, Code);
        coinCount = model?.CoinCost ?? 100;
        if (coinBtnText is not null)
        {
            var word = Word.GetWord("coin_win_btn");
            coinBtnText.text = word.Contains("{0}", StringComparison.Ordinal)
                ? string.Format(CultureInfo.InvariantCulture, word, coinCount)
                : coinCount.ToString(CultureInfo.InvariantCulture);
        }
        SetDefaultReward();
    }

    // ----- D. the default reward of the kind -----

    public void SetDefaultReward()
    {
        var list = model?.GetDefaultReward(type, ResurgentCount) ?? new List<PropInfo>();
        var coin = type == SpinKind.coin;
        var node = coin ? coinDefaultNode : adDefaultNode;
        (coin ? adDefaultNode : coinDefaultNode)?.SetActive(false);
        var icons = coin ? coinDefaultRewards : adDefaultRewards;
        var labels = coin ? coinDefaultCount : adDefaultCount;
        node?.SetActive(list.Count > 0);
        for (var i = 0; i < icons.Length && i < LuckySpinMovesModel.DefaultRewardProps.Length; i++)
        {
            var n = list.Where(p => p.propId == LuckySpinMovesModel.DefaultRewardProps[i]).Sum(p => p.count);
            icons[i].SetActive(n > 0);
            if (i < labels.Length) labels[i].text = "X" + n.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ----- E. sounds -----

    /// <summary>The window's own source stops; a loop then plays on it (with sound on), a one-shot as an effect.</summary>
    public void ReplaceNowSound(string clip, bool loop)
    {
        bgMusic?.Stop();
        if (clip.Length == 0) return;
        if (!loop)
        {
            GameSetting.PlayEffect(clip);
            return;
        }
        if (bgMusic is null) return;
        bgMusic.Clip = Resources.Load<AudioClip>("Skin1/loopSounds/" + clip);
        bgMusic.Loop = true;
        if (GameSetting.isEffect) bgMusic.Play();
    }

    // ----- F. lights -----

    protected override void Update()
    {
        if (!canChange) return;
        delta += Time.DeltaTime;
        if (delta < lightChangeTime) return;
        delta = 0;
        isSingle = !isSingle;
        ShowLights();
    }

    private void ShowLights()
    {
        for (var i = 0; i < lightList.Length; i++) lightList[i].SetActive(i % 7 % 2 == 1 == isSingle);
    }

    // ----- G. the ad spin -----

    public void OnClickAdBtn()
    {
        var r = _ad.Play(WINDOWNAME, OnPlayAdSuccess, OnPlayAdFail);
        if (r != TavLoErrorType.None) OnPlayAdFail();
        BIClientLog.REWARD_AD_BUTTON_CLICK(WINDOWNAME, openTime, Code);
    }

    private void OnPlayAdFail()
    {
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL(WINDOWNAME, Code);
    }

    private void OnPlayAdSuccess()
    {
        if (!IsAlive || !IsShow) return;
        PlaySpinRotateAni();
        ad_btn?.GameObject.SetActive(false);
        close_btn?.GameObject.SetActive(false);
        BIClientLog.PLAY_AD_SUCCESS(WINDOWNAME, null, Code);
    }

    // ----- H. the coin spin -----

    public void OnClickCoinBtn()
    {
        BIClientLog.BI_COMMON(204362039, Code);
        if (PropHelper.CheckAndChangePropCount(VmConst.PROP_ID.COIN, -coinCount))
        {
            PaidByCoins();
            return;
        }
        if (!(LossLinks.Layer?.ShopType ?? false))
        {
            if (TavloController.Instance.CheckCanShowAD("MainDailyGift", AdType.Incentive)) HallFacade.Instance.PopupWindow<ADDailyCoinWindow>();
            else HallTipWindow.ShowWord("Tips_coin_low");
            BIClientLog.READY_SHOW_SHOP("luckySpin", "0");
            return;
        }
        BIClientLog.READY_SHOW_SHOP("luckySpin", "1");
        var price = coinCount;
        var pair = new CallbackData
        {
            Fail = () => { },
            // Coins never go below 0: a purchase that still leaves too few coins leaves the wheel as it was.
            Success = () =>
            {
                if (!IsAlive || !IsShow) return;
                if (!PropHelper.CheckAndChangePropCount(VmConst.PROP_ID.COIN, -price))
                {
                    Log.Warning("lucky spin: the coins still do not cover " + price.ToString(CultureInfo.InvariantCulture) + "; no spin");
                    return;
                }
                PaidByCoins();
            },
        };
        VmConst.WindowNameForBi = "luckySpin";
        HallFacade.Instance.PopupWindow<GameShopWindow>(new ShopShowData { needCoin = price - Coins }, pair, 1);
    }

    private void PaidByCoins()
    {
        PlaySpinRotateAni();
        coin_btn?.GameObject.SetActive(false);
        close_btn?.GameObject.SetActive(false);
        BIClientLog.LIVE_COIN_DETAIL("cons_coins", "buy_luck_spin", coinCount);
    }

    // ----- I. the spin -----

    /// <summary>Speeds up for 2 s, turns at full speed for 2 s, then one of three stops lands on slot 0.</summary>
    public void PlaySpinRotateAni()
    {
        if (ani is not null)
        {
            var wheel = ani;
            _speedUp?.Kill();
            _speedUp = Tween.To(() => wheel.speed, v => wheel.speed = v, maxSpeed, speedChangeTime).SetTarget(wheel);
        }
        ReplaceNowSound("luckyspin_high_speed", false);
        Timer.RegisterOnComplete(speedChangeTime, () => ReplaceNowSound("luckyspin_fast_speed", true), this);
        Timer.RegisterOnComplete(speedChangeTime + duration, () =>
        {
            endAniIndex = GameRandom.Range(0, 3);
            ReplaceNowSound(endAniIndex == 2 ? "luckyspin_low_speed1" : "luckyspin_low_speed2", false);
            ani?.SetEndIndex(endAniIndex);
        }, this);
    }

    /// <summary>The stop animation has ended on slot 0: the prize shows.</summary>
    public void OnRotateAniFinish(int _)
    {
        if (!IsAlive || !IsShow) return;
        ShowReward();
    }

    private void ShowReward()
    {
        rewardNode?.SetActive(true);
        if (rewardProp is not null)
        {
            rewardProp.LocalScale = new Vector3(0, 0, 1);
            rewardProp.ScaleTo(1, 0.5f).Ease(Ease.OutBack).SetTarget(rewardProp);
        }
        if (type == SpinKind.coin) BIClientLog.BI_COMMON(204362040, Code);
        else
        {
            BIClientLog.REWARD_WINDOW_SHOW("luckyspin_reward", Code);
            BIClientLog.PLAY_REWARD_RECEIVED(WINDOWNAME, Code);
        }
    }

    // ----- J, K. claim -----

    public void OnCLickClaimBtn()
    {
        if (rewardNode is { ActiveSelf: false } || targetProp is not { } prize) return;
        rewardNode?.SetActive(false);
        PropHelper.ChangePropCount(prize.propId, prize.count, VmConst.PROP_FROM.LUCKYSPIN, prize.seconds, prize.imgId);
        BIClientLog.BI_COMMON(204362037, N(prize.propId), N(prize.count), N(prize.seconds), type.ToString(), Code);
        switch (prize.propId)
        {
            case LuckySpinMovesModel.MovesPropId:
                GameNoMovesWindow.AddOtherCount(type == SpinKind.coin ? "bugMoveByCoin" : "bugMoveByAd");
                break;
            case VmConst.PROP_ID.COIN:
                BIClientLog.LIVE_COIN_DETAIL("pro_coins", "luck_spin", prize.count);
                break;
            case VmConst.PROP_ID.HEART:
                BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "luck_spin", prize.count);
                break;
            default:
                BIClientLog.LIVE_COIN_DETAIL("pro_prop", "luck_spin_" + N(prize.propId), prize.count);
                break;
        }
        SlideOut(ClaimCallBack);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void ClaimCallBack()
    {
        if (model is not { } spin || targetProp is not { } prize) return;
        if (type == SpinKind.ad)
        {
            spin.hasShowAd = true;
            BIClientLog.REWARD_NOAD_BUTTON_CLICK(WINDOWNAME, "claim_btn", Code);
        }
        else
        {
            spin.hasShowCoin = true;
            BIClientLog.BI_COMMON(204362041, Code);
        }
        spin.AddUseTimes(type);
        spin.AddDefaultReward(type, ResurgentCount);
        var wonMoves = prize.propId == LuckySpinMovesModel.MovesPropId;
        var banked = spin.defaultRewardDic.TryGetValue(LuckySpinMovesModel.MovesPropId, out var m) ? m : 0;
        if (wonMoves || banked > 0)
        {
            spin.hasShowAd = spin.hasShowCoin = false;
            Timer.RegisterOnComplete(0.5f, () => GameSetting.PlayEffect("stg_pop_saga_end_game_offer_accepted"));
            if (GameSetting.isEffect) Timer.RegisterOnComplete(2.5f, () => GameSetting.replaceClip("music/gameplay1"));
            var n = (wonMoves ? prize.count : 0) + banked;
            GameFacade.Instance.PopupWindow<GameAddMovesAniWindow>(n, false)?.SetAddBoosterState(true, true);
            Close();
            return;
        }
        NextOrBack();
    }

    /// <summary>After an ad spin the coin spin when it is allowed; otherwise back to the continue window.</summary>
    private void NextOrBack()
    {
        if (type == SpinKind.ad && model is { } spin && spin.CheckCanShowBtnByTimes(SpinKind.coin))
        {
            type = SpinKind.coin;
            SetShowData();
            SlideIn();
            return;
        }
        GameFacade.Instance.PopupWindow<GameNoMovesWindow>(ResurgentCount);
        Close();
    }

    // ----- L, M. close -----

    public void OnClickCloseBtn()
    {
        BIClientLog.BI_COMMON(204362042, Code);
        close_btn?.GameObject.SetActive(false);
        ad_btn?.GameObject.SetActive(false);
        coin_btn?.GameObject.SetActive(false);
        SlideOut(NextOrBack);
    }

    public override void OnClose()
    {
        canChange = false;
        _ad.Cancel();
        _speedUp?.Kill();
        RemoveAllLister();
        ReplaceNowSound("", false);
    }

    // ----- the template -----

    public const float WheelRadius = 250f;

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var w = UiBuild.WindowRoot<OpenLuckySpinMovesWindow>("open_luckyspin_window");
        w.mask = 0.75f;
        w.maskAniTime = 0.3f;
        w.windowAnimation = WindowAnimation.None;
        w._canCloseBySys = false;
        w.bgMusic = w.GameObject.AddComponent<AudioSource>();
        var root = w.Transform;
        w.startTrans = UiBuild.Node(root, "startTrans", UiBuild.Middle, new Vector2(-Canvas.ReferenceWidth, 0), Vector2.One);
        w.endTrans = UiBuild.Node(root, "endTrans", UiBuild.Middle, new Vector2(Canvas.ReferenceWidth, 0), Vector2.One);
        var content = UiBuild.Node(root, "contentTrans", UiBuild.Middle, Vector2.Zero, new Vector2(680, 1100));
        w.contentTrans = content;
        var panel = UiBuild.Frame(content, new Vector2(660, 1060), Word.GetWord("LuckySpin_title") is { Length: > 0 } t ? t : "Lucky Spin", y: 0);
        var p = panel.Transform;
        w.close_btn = UiBuild.CloseButton(p, w.OnClickCloseBtn);

        // The wheel: a turning disc of four quarters and eight slots, the rim with its bulbs, the pointer and the hub.
        var wheelRoot = UiBuild.Node(p, "wheelRoot", UiBuild.Middle, new Vector2(0, 150), new Vector2(560, 560));
        var shine = UiBuild.Image(wheelRoot, "shine", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(680, 680));
        shine.Color = new Color(1, 0.85f, 0.45f, 0.55f);
        var disc = UiBuild.Node(wheelRoot, "wheel", UiBuild.Middle, Vector2.Zero, new Vector2(2 * WheelRadius + 20, 2 * WheelRadius + 20));
        w.ani = disc.GameObject.AddComponent<LuckyWheel>();
        w.eventCall = disc.GameObject.AddComponent<Framework.Views.Effects.AnimationEventCall>();
        w.piece = Enumerable.Range(0, 4).Select(i =>
            (Transform)UiBuild.Image(disc, "piece" + N(i), "images/ui/spin/wheel_piece", UiBuild.Middle, Vector2.Zero, new Vector2(2 * WheelRadius + 20, 2 * WheelRadius + 20)).Transform).ToArray();
        var slots = new Transform[LuckySpinMovesModel.WheelSlots];
        var holders = new Transform[LuckySpinMovesModel.WheelSlots];
        var infinite = new GameObject[LuckySpinMovesModel.WheelSlots];
        for (var i = 0; i < slots.Length; i++)
        {
            // Slot i sits 45 degrees further clockwise than slot i - 1; slot 0 is under the pointer when the wheel rests.
            var a = i * 45f * MathF.PI / 180f;
            // Far enough in that a count beside an icon on the right-hand slots stays on the face, inside the rim.
            var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * (WheelRadius * 0.6f);
            var holder = UiBuild.Node(disc, "slot" + N(i), UiBuild.Middle, at, new Vector2(110, 110));
            holders[i] = holder;
            slots[i] = UiBuild.Node(holder, "prop", UiBuild.Middle, Vector2.Zero, new Vector2(100, 100));
            infinite[i] = UiBuild.Image(holder, "infinite", "images/ui/spin/infinite", UiBuild.Middle, new Vector2(0, -52), new Vector2(64, 32)).GameObject;
            infinite[i].SetActive(false);
        }
        w.propNodeList = slots;
        w.ani.upright = holders;
        w.infiniteImages = infinite;
        UiBuild.Image(wheelRoot, "rim", "images/ui/spin/wheel_rim", UiBuild.Middle, Vector2.Zero, new Vector2(2 * WheelRadius + 40, 2 * WheelRadius + 40));
        var bulbs = new GameObject[16];
        for (var i = 0; i < bulbs.Length; i++)
        {
            var a = (i * 22.5f + 11.25f) * MathF.PI / 180f;
            var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * (WheelRadius + 10);
            var off = UiBuild.Image(wheelRoot, "bulb" + N(i), "images/ui/spin/bulb_off", UiBuild.Middle, at, new Vector2(26, 26));
            bulbs[i] = UiBuild.Image(off.Transform, "on", "images/ui/spin/bulb_on", UiBuild.Middle, Vector2.Zero, new Vector2(40, 40)).GameObject;
            bulbs[i].SetActive(i % 7 % 2 == 1);
        }
        w.lightList = bulbs;
        UiBuild.Image(wheelRoot, "pointer", "images/ui/spin/wheel_pointer", UiBuild.Top, new Vector2(0, 36), new Vector2(92, 92));

        // The default reward of every spin of the kind: rocket, bomb, disco ball, moves.
        (w.adDefaultNode, w.adDefaultRewards, w.adDefaultCount) = DefaultRow(p, "adDefaultNode");
        (w.coinDefaultNode, w.coinDefaultRewards, w.coinDefaultCount) = DefaultRow(p, "coinDefaultNode");

        // The two ways to pay.
        w.ad_btn = UiBuild.Button(p, "ad_btn", "btn_green", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(380, 116), w.OnClickAdBtn);
        UiBuild.Image(w.ad_btn.Transform, "video", "icon_video", UiBuild.Left, new Vector2(66, 4), new Vector2(70, 70));
        UiBuild.Title(w.ad_btn.Transform, "label", Word.GetWord("LuckySpin_free") is { Length: > 0 } f ? f : "Free spin", 40, UiBuild.Middle,
            new Vector2(34, 4), new Vector2(250, 80), UiBuild.ButtonInk("btn_green"));
        w.coin_btn = UiBuild.Button(p, "coin_btn", "btn_blue", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(380, 116), w.OnClickCoinBtn);
        UiBuild.Image(w.coin_btn.Transform, "coin", "icon_coin", UiBuild.Left, new Vector2(62, 4), new Vector2(66, 66));
        w.coinBtnText = UiBuild.Title(w.coin_btn.Transform, "coinBtnText", "100", 40, UiBuild.Middle, new Vector2(34, 4), new Vector2(250, 80), UiBuild.ButtonInk("btn_blue"));
        w.coin_btn.GameObject.SetActive(false);

        // The prize, over the whole face once the wheel has stopped.
        var reward = UiBuild.Image(content, "rewardNode", "white", UiBuild.Middle, Vector2.Zero, new Vector2(660, 1060));
        reward.Color = new Color(0.12f, 0.05f, 0.2f, 0.8f);
        reward.PreserveAspect = false;
        reward.RaycastTarget = true;
        var rays = UiBuild.Image(reward.Transform, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 90), new Vector2(520, 520));
        rays.Color = new Color(1, 0.9f, 0.5f, 0.75f);
        UiBuild.Title(reward.Transform, "won", Word.GetWord("LuckySpin_won") is { Length: > 0 } won ? won : "You won!", 60, UiBuild.Middle, new Vector2(0, 330), new Vector2(560, 90));
        w.rewardProp = UiBuild.Node(reward.Transform, "rewardProp", UiBuild.Middle, new Vector2(0, 110), new Vector2(220, 220));
        w.rewardCount = UiBuild.Title(reward.Transform, "rewardCount", "", 64, UiBuild.Middle, new Vector2(0, -40), new Vector2(400, 90), Color.FromBytes(160, 100, 0));
        w.claim_btn = UiBuild.Button(reward.Transform, "claim_btn", "btn_green", Word.GetWord("LuckySpin_claim") is { Length: > 0 } c ? c : "Claim",
            UiBuild.Middle, new Vector2(0, -200), new Vector2(340, 116), w.OnCLickClaimBtn, 44);
        w.rewardNode = reward.GameObject;
        reward.GameObject.SetActive(false);
        return w.GameObject;
    }

    private static (GameObject Node, GameObject[] Icons, Text[] Counts) DefaultRow(Transform panel, string name)
    {
        var row = UiBuild.Image(panel, name, "card_purple", UiBuild.Bottom, new Vector2(0, 250), new Vector2(520, 120), ImageType.Sliced);
        row.Color = Color.FromBytes(255, 240, 250, 200);
        UiBuild.Label(row.Transform, "caption", Word.GetWord("LuckySpin_bonus") is { Length: > 0 } b ? b : "Every spin also gives", 24, UiBuild.Ink,
            UiBuild.Top, new Vector2(0, -18), new Vector2(480, 30));
        string[] icons = ["icon_rocket", "icon_bomb", "icon_disco", "icon_moves"];
        var layout = UiBuild.Node(row.Transform, "icons", UiBuild.Bottom, new Vector2(0, 42), new Vector2(480, 70));
        var hl = layout.GameObject.AddComponent<HorizontalLayoutGroup>();
        hl.ChildAlignment = TextAnchor.MiddleCenter;
        hl.Spacing = 40;
        var nodes = new GameObject[4];
        var counts = new Text[4];
        for (var i = 0; i < 4; i++)
        {
            var icon = UiBuild.Image(layout, "reward" + N(i), icons[i], UiBuild.Middle, Vector2.Zero, new Vector2(64, 64));
            nodes[i] = icon.GameObject;
            counts[i] = UiBuild.Title(icon.Transform, "count", "X0", 24, new Vector2(1f, 0f), new Vector2(8, 10), new Vector2(60, 30));
        }
        row.GameObject.SetActive(false);
        return (row.GameObject, nodes, counts);
    }
}

/// <summary>
/// The wheel's own animation: it turns at a rate set by <see cref="speed"/> (0.5 idle, 1 spinning). Its integer
/// parameter "endIndex" is -1 while it keeps turning; 0, 1 or 2 picks one of three stops (one, two or three more turns,
/// slowing evenly), each ending with slot 0 under the pointer and raising the integer
/// event of the animation, relayed by the <see cref="Framework.Views.Effects.AnimationEventCall"/> on its object, with the stop's index.
/// </summary>
public sealed class LuckyWheel : Component
{
    /// <summary>Degrees a second at full speed.</summary>
    public const float FullRate = 1440f;

    public float speed = 0.5f;
    public int endIndex = -1;
    /// <summary>The slot icons: they ride round with the wheel but stay upright, so every prize reads the right way.</summary>
    public Transform[] upright = [];

    private float _angle;
    private float _stopFrom, _stopDistance, _stopTime, _stopElapsed, _stopRate;
    private bool _stopping, _stopped;

    /// <summary>Clockwise degrees from rest (slot 0 under the pointer at multiples of 360).</summary>
    public float Angle => _angle;
    public bool Stopped => _stopped;

    private void Turn(float angle)
    {
        _angle = angle;
        Transform.LocalEulerZ = -angle;
        foreach (var icon in upright)
            if (icon.Alive()) icon.LocalEulerZ = angle;
    }

    /// <summary>The turning rate of a speed: slow and calm when idle, a blur at full speed.</summary>
    public static float Rate(float speed) => FullRate * speed * speed * speed * speed;

    /// <summary>Back to the idle turn.</summary>
    public void Idle(float idleSpeed)
    {
        speed = idleSpeed;
        endIndex = -1;
        _stopping = _stopped = false;
    }

    /// <summary>Sets the stop parameter: a stop index starts that stop from the current angle and rate.</summary>
    public void SetEndIndex(int index)
    {
        endIndex = index;
        if (index < 0 || _stopping) return;
        _stopping = true;
        _stopRate = MathF.Max(Rate(speed), 90f);
        _stopFrom = _angle;
        var toRest = 360f - _angle % 360f;
        _stopDistance = toRest + 360f * (1 + index);
        _stopTime = 2f * _stopDistance / _stopRate;
        _stopElapsed = 0;
    }

    protected override void Update()
    {
        if (_stopped) return;
        var dt = Time.DeltaTime;
        if (!_stopping)
        {
            Turn((_angle + Rate(speed) * dt) % 360f);
            return;
        }
        _stopElapsed = MathF.Min(_stopTime, _stopElapsed + dt);
        var t = _stopElapsed;
        var covered = _stopRate * t - _stopRate * t * t / (2f * _stopTime);
        Turn((_stopFrom + covered) % 360f);
        if (_stopElapsed < _stopTime) return;
        Turn(0);
        _stopped = true;
        _stopping = false;
        GetComponent<Framework.Views.Effects.AnimationEventCall>()?.OnAnimationIntEventCall(endIndex);
    }
}
