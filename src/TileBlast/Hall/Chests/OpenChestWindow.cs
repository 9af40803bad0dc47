using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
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
using TileBlast.Player.Events;
using TileBlast.Player.Tasks;
using TileBlast.Startup;
using From = TileBlast.Framework.VmConst.PROP_FROM;

namespace TileBlast.Hall.Chests;

/// <summary>How the chest opening window shows a chest kind.</summary>
public enum ChestStyle
{
    /// <summary>The star and level chests: a chest flying in, opened with its own animation; the ad double is offered.</summary>
    Animated,
    /// <summary>The treasure-hunt and 30-day chests: a chest built from six pictures of the kind.</summary>
    Boxed,
    /// <summary>The team chest: only the title and the cards.</summary>
    TitleOnly,
}

/// <summary>
/// The one window that opens every chest of the hall. Given a chest kind it draws the contents from the chest
/// reward table, shows the chest, opens it on a tap and deals the rewards out as cards. The player claims them
/// (star and level chests optionally doubled by a rewarded ad); they are granted with the kind as the source, the
/// state of that chest moves on, and closing the window continues the hall task queue.
/// Arguments: [the chest kind].
/// </summary>
public sealed class OpenChestWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/OpenChest/open_chest_window";
    public new const string resourceSkin = "ViewSkin";
    public const string ImageFolder = "Skin1/images/ui/activity/";
    public const string AdPlacement = "MainChestDouble";
    public const string AdRewardWindow = "MainDailyDouble";
    public const string ClaimKey = "OCW_btn_claim";
    public const string OpenKey = "OCW_btn_open";
    public const string AdClaimKey = "Ads_DClaimR";
    public const string TeamTitleKey = "OCW_team_title";
    public const float CloseControlDelay = 1f;
    public const float LateCloseDelay = 0.8f;
    /// <summary>How far below its place a team chest's card appears.</summary>
    public const float TeamCardDrop = 200f;

    /// <summary>Card positions by reward count (card 1 first).</summary>
    public static readonly Vector2[][] Layouts =
    [
        [new(0, 330)],
        [new(140, 330), new(-140, 330)],
        [new(230, 330), new(0, 380), new(-230, 330)],
        [new(230, 330), new(0, 330), new(-230, 330), new(0, 134)],
        [new(230, 330), new(0, 330), new(-230, 330), new(140, 134), new(-140, 134)],
        [new(230, 330), new(0, 330), new(-230, 330), new(230, 134), new(0, 134), new(-230, 134)],
        [new(230, 423), new(0, 423), new(-230, 423), new(230, 277), new(0, 277), new(-230, 277), new(0, 121)],
        [new(230, 423), new(0, 423), new(-230, 423), new(230, 277), new(0, 277), new(-230, 277), new(140, 121), new(-140, 121)],
        [new(230, 423), new(0, 423), new(-230, 423), new(230, 277), new(0, 277), new(-230, 277), new(230, 121), new(0, 121), new(-230, 121)],
    ];

    /// <summary>Start and arrival of card i (0-based) in seconds after the open tap, by its column.</summary>
    public static (float Start, float Arrive) CardTiming(int i) => (i % 3) switch
    {
        0 => (0.25f, 0.5f),
        1 => (0.3666667f, 0.4833333f),
        _ => (0.35f, 0.5833333f),
    };

    /// <summary>The six pictures of a boxed chest: shadow, closure, base, cover 2, cover 1, base mask.</summary>
    public static string[] BoxImages(From kind)
    {
        if (kind == From.TREARSURE_HUNT)
            return ["TreasureHunt_toOpen_Shadow", "Treasurehunt_Closure", "Treasurehunt_toOpen_Di", "Treasurehunt_toOpen_Cover02", "Treasurehunt_toOpen_Cover01", "Treasurehunt_toOpen_Di_mask"];
        var p = "weeklychest_" + (kind - From.Month_chest1 + 1).ToString(CultureInfo.InvariantCulture) + "_";
        return [p + "toOpen_Shadow", p + "Closure", p + "toOpen_Di", p + "toOpen_Cover02", p + "toOpen_Cover01", p + "toOpen_Di_mask"];
    }

    public static ChestStyle StyleOf(From kind) => kind switch
    {
        From.STAR_CHEST or From.LEVEL_CHEST => ChestStyle.Animated,
        From.TEAM_CHEST => ChestStyle.TitleOnly,
        _ => ChestStyle.Boxed,
    };

    // ----- template nodes -----
    public GameObject? chestNode;
    public Transform? aniBox;
    public Image[] images = [];
    /// <summary>The pictures loaded into <see cref="images"/> for the kind shown.</summary>
    [NotCloned] public string[] imageNames = [];
    public Image? openChestBg;
    public Image? ske;
    public Transform[] LevelStarPos = [];
    public Transform[] path_pos = [];
    public Transform? btnOpen;
    public GameObject? nodeMask;
    public GameObject? btnSpeedUp;
    public Transform? btnClaimNode;
    public GameObject? claimCommonBtn, claimAdBtn, claimWordBtn;
    public Text? claimText;
    public Transform? closeObj;
    public Transform? rewardLight;
    public Transform? starParticle;
    public Transform? titleImg;
    public ChestPropTipCell? propTip;
    public AnimationCurve? curve;

    // ----- state -----
    public From type;
    [NotCloned] public List<PropInfo> props = new();
    [NotCloned] public List<ChestPropTipCell> propList = new();
    [NotCloned] public Dictionary<int, int> reward = new();
    [NotCloned] public JArray huntList = new();
    public bool isNewOpen;
    public int chestId;
    public bool canClaimWithAD;
    public int plus = 2;
    [NotCloned] public JObject? hallBoxData;
    [NotCloned] public JObject? chestData;
    [NotCloned] public JArray? starChest, levelChest;
    public int masterStar;

    [NotCloned] private readonly AdOffer _ad = new();
    [NotCloned] private bool _claimed;
    [NotCloned] private bool _opened;
    [NotCloned] private Timer? _clipTimer;

    private static UserInfoModel? Record => UserInfoModel.Current;
    private static JObject? Server => Record?.GetValue("server") as JObject;
    private static LayerConfigModel? Rules => LayerConfigModel.Instance;
    private string KindName => type.ToString();
    private static int StarGoal => Rules?.GetInt("local_chest_config", "starchest_goal") ?? 20;

    /// <summary>The claim has happened (the rewards were granted or the chest could not pay).</summary>
    public bool Claimed => _claimed;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        _canCloseBySys = false;
    }

    // ----- showing -----

    public override void OnShow(params object?[] param)
    {
        _claimed = false;
        _opened = false;
        hallBoxData = Server?["hallBoxData"] as JObject;
        chestData = Rules?.data as JObject;
        starChest = chestData?["starchest"] as JArray;
        levelChest = chestData?["levelchest"] as JArray;
        masterStar = JsonEx.GetInt(chestData, "masterstar");
        type = param.Length > 0 && param[0] is From kind ? kind : From.STAR_CHEST;
        switch (type)
        {
            case From.STAR_CHEST: BIClientLog.BOX_CHEST_OPEN(KindName, StarGoal); break;
            case From.LEVEL_CHEST: BIClientLog.BOX_CHEST_OPEN(KindName, JsonEx.GetInt(hallBoxData, "level")); break;
            default: BIClientLog.BOX_CHEST_OPEN(KindName); break;
        }

        props = ChestHelper.GetChestReward(type);
        MakeCards();
        closeObj?.GameObject.SetActive(false);
        if (closeObj is not null) closeObj.LocalScale = Vector3.Zero;
        if (btnOpen is not null) btnOpen.LocalScale = Vector3.Zero;
        btnSpeedUp?.SetActive(false);
        btnClaimNode?.GameObject.SetActive(false);
        nodeMask?.SetActive(false);
        rewardLight?.GameObject.SetActive(false);
        canClaimWithAD = false;
        if (btnClaimNode is not null) btnClaimNode.LocalScale = Vector3.One;
        ShowTitle();
        ske?.GameObject.SetActive(false);
        starParticle?.GameObject.SetActive(false);
        isNewOpen = false;

        switch (StyleOf(type))
        {
            case ChestStyle.TitleOnly:
                chestNode?.SetActive(false);
                openChestBg?.GameObject.SetActive(false);
                if (titleImg is not null)
                {
                    titleImg.GameObject.SetActive(true);
                    titleImg.LocalScale = Vector3.Zero;
                }
                OpenChestAni();
                break;
            case ChestStyle.Boxed:
                ShowBox();
                break;
            default:
                ShowAnimatedChest();
                break;
        }
        PrepareCards();
    }

    /// <summary>The chest's name over it: the team chest's grows in as it opens, the others stand from the start.</summary>
    private void ShowTitle()
    {
        if (titleImg is null) return;
        if (titleImg.GameObject.GetComponentInChildren<WordLabel>(true) is { } label)
        {
            label.key = type switch { From.STAR_CHEST => "ST_title", From.LEVEL_CHEST => "TC_title", _ => TeamTitleKey };
            if (label.GetComponent<Text>() is { } text) text.text = Word.GetWord(label.key);
        }
        titleImg.GameObject.SetActive(true);
        titleImg.LocalScale = StyleOf(type) == ChestStyle.TitleOnly ? Vector3.Zero : Vector3.One;
    }

    /// <summary>One card per reward: the template's card first, copies for the rest (more than nine are granted but not dealt).</summary>
    private void MakeCards()
    {
        foreach (var extra in propList.Skip(1)) if (extra.Alive()) GameObject.Destroy(extra.GameObject);
        propList.Clear();
        if (propTip is null) return;
        var shown = Math.Min(props.Count, Layouts.Length);
        propTip.GameObject.SetActive(shown > 0);
        if (shown == 0) return;
        propList.Add(propTip);
        for (var i = 1; i < shown; i++)
        {
            var copy = GameObject.Instantiate(propTip.GameObject, propTip.Transform.Parent).GetComponent<ChestPropTipCell>()!;
            propList.Add(copy);
        }
    }

    private void ShowBox()
    {
        chestNode?.SetActive(true);
        nodeMask?.SetActive(true);
        if (openChestBg is not null)
        {
            openChestBg.GameObject.SetActive(true);
            openChestBg.KillTweens();
            openChestBg.FadeTo(1, 0.1f);
            var c = openChestBg.Color;
            openChestBg.Color = new Color(c.R, c.G, c.B, 1);
        }
        var names = imageNames = BoxImages(type);
        for (var i = 0; i < images.Length && i < names.Length; i++)
        {
            images[i].Sprite = UiBuild.Sprite(ImageFolder + names[i]);
            images[i].GameObject.SetActive(true);
            images[i].Transform.LocalPosition = Vector3.Zero;
            images[i].Transform.LocalEulerZ = 0;
            images[i].Color = Color.White;
        }
        if (aniBox is not null)
        {
            // The base clip: the chest drops in and settles; the mask goes when it ends.
            aniBox.GameObject.SetActive(true);
            aniBox.LocalScale = Vector3.One * 0.3f;
            aniBox.ScaleTo(1f, 0.4f).Ease(Ease.OutBack).OnComplete(() => nodeMask?.SetActive(false));
        }
        GameSetting.PlayEffect("chest_fly");
        if (btnOpen is not null) Tween.Sequence().SetTarget(btnOpen).AppendInterval(0.2f).Append(btnOpen.ScaleTo(1f, 0.3f));
    }

    private void ShowAnimatedChest()
    {
        isNewOpen = true;
        chestId = type == From.STAR_CHEST ? 1 : 0;
        aniBox?.GameObject.SetActive(false);
        openChestBg?.GameObject.SetActive(false);
        chestNode?.SetActive(true);
        if (ske is null) return;
        ske.GameObject.SetActive(true);
        ske.Sprite = UiBuild.Sprite(SkinSprite(chestId, false));
        var t = ske.Transform;
        var start = LevelStarPos.Length > chestId ? LevelStarPos[chestId].Position : t.Position;
        t.Position = start;
        t.LocalScale = Vector3.Zero;
        var path = new List<Vector3> { start };
        path.AddRange(path_pos.Take(4).Select(p => p.Position));
        var s = Tween.Sequence().SetTarget(t);
        s.Append(t.ScaleTo(0.6f, 0.1f));
        s.Append(t.PathTo(path, 1.5f).Ease(Ease.OutBack));
        s.Insert(0.1f, t.ScaleTo(1f, 0.5f).OnComplete(() =>
        {
            Idle(t);
            if (btnOpen is not null) btnOpen.ScaleTo(1f, 0.2f);
        }));
    }

    /// <summary>The painted chest of the star chest ("skin_blue") or the level chest ("skin_yellow").</summary>
    public static string SkinSprite(int chestId, bool open) => (chestId == 1 ? "icon_chest1" : "icon_chest2") + (open ? "_open" : "");

    /// <summary>The chest's idle loop: a slow breathing bob.</summary>
    private static void Idle(Transform t) =>
        Tween.Sequence().SetTarget(t).Append(t.ScaleTo(new Vector3(1.04f, 0.97f, 1), 0.6f).Ease(Ease.InOutSine))
            .Append(t.ScaleTo(Vector3.One, 0.6f).Ease(Ease.InOutSine)).Loops(-1);

    private void PrepareCards()
    {
        reward = new Dictionary<int, int>();
        huntList = new JArray();
        foreach (var p in props)
        {
            reward[p.propId] = p.count;
            huntList.Add(new JObject { ["prop_id"] = p.propId, ["prop_num"] = p.count });
        }
        for (var i = 0; i < propList.Count; i++)
        {
            propList[i].SetProp(props[i].propId, props[i].count, 0, TextAnchor.LowerCenter, props[i].seconds, 0);
            propList[i].Transform.LocalScale = Vector3.Zero;
        }
    }

    // ----- opening -----

    /// <summary>Room kept between the top row of cards and the title and close button above it.</summary>
    public const float CardsMargin = 10f;

    /// <summary>
    /// How far the cards' row goes down so that its top row stays under the title and the close button: nothing on a
    /// tall window, the shortfall on a short one (3:4), where the top of the window comes down onto the cards.
    /// </summary>
    private float CardsDrop(Vector2[] layout)
    {
        if (layout.Length == 0 || propTip?.Transform is not RectTransform card) return 0;
        var top = layout.Max(p => p.Y) + card.SizeDelta.Y / 2;
        // Both may still be scaled to nothing (they pop in later): their resting size counts.
        var ceiling = float.MaxValue;
        foreach (var above in new[] { titleImg, closeObj })
            if (above is RectTransform rt) ceiling = MathF.Min(ceiling, Transform.InverseTransformPoint(rt.Position).Y - rt.SizeDelta.Y / 2);
        return ceiling == float.MaxValue ? 0 : MathF.Max(0, top + CardsMargin - ceiling);
    }

    /// <summary>Opens the chest and deals the cards (the open button; the team chest opens by itself).</summary>
    public void OpenChestAni()
    {
        if (_opened) return;
        _opened = true;
        var layout = propList.Count > 0 ? Layouts[propList.Count - 1] : [];
        if (propTip?.Transform.Parent is { } cards) cards.LocalPosition = new Vector3(0, -CardsDrop(layout), 0);
        var style = StyleOf(type);
        if (style == ChestStyle.TitleOnly)
        {
            var s = Tween.Sequence().SetTarget(this);
            if (titleImg is not null) s.Append(titleImg.ScaleTo(1f, 0.4f).Ease(Ease.OutBack));
            var at = s.Duration;
            for (var i = 0; i < propList.Count; i++)
            {
                var card = propList[i].Transform;
                card.LocalPosition = new Vector3(layout[i].X, layout[i].Y - TeamCardDrop, 0);
                s.Insert(at, card.ScaleTo(1f, 0.3f).Ease(Ease.OutBack));
            }
            s.AppendCallback(() =>
            {
                nodeMask?.SetActive(false);
                btnClaimNode?.GameObject.SetActive(true);
                btnSpeedUp?.SetActive(false);
                SetClaimButtons();
                Time.TimeScale = 1;
            });
            return;
        }
        if (style == ChestStyle.Animated)
        {
            nodeMask?.SetActive(true);
            if (btnOpen is not null) btnOpen.LocalScale = Vector3.Zero;
            if (ske is not null)
            {
                ske.Transform.KillTweens();
                ske.Sprite = UiBuild.Sprite(SkinSprite(chestId, true));
                ske.Transform.LocalScale = Vector3.One;
                ske.Transform.PunchScale(new Vector3(0.25f, 0.25f, 0), 0.4f);
            }
            rewardLight?.GameObject.SetActive(true);
            if (rewardLight is not null) rewardLight.RotateBy(360, 6f).Loops(-1);
        }
        else
        {
            BIClientLog.BOX_CHEST_BUTTON_CLICK(KindName, "open1");
            if (btnOpen is not null) btnOpen.LocalScale = Vector3.Zero;
            btnSpeedUp?.SetActive(true);
            starParticle?.GameObject.SetActive(false);
            Timer.Cancel(_clipTimer);
            PlayBoxOpenClip();
        }

        var from = (ske is not null && style == ChestStyle.Animated ? ske.Transform : aniBox)?.Position ?? Transform.Position;
        var last = 0f;
        for (var i = 0; i < propList.Count; i++)
        {
            var card = propList[i].Transform;
            card.Position = from;
            var (start, arrive) = CardTiming(i);
            var target = new Vector3(layout[i].X, layout[i].Y, 0);
            var s = Tween.Sequence().SetTarget(card);
            s.AppendInterval(start);
            s.AppendCallback(() => GameSetting.PlayEffect("chest_card_fly"));
            var move = Tween.To(() => card.LocalPosition, p => card.LocalPosition = p, target, arrive - start);
            s.Append(curve is not null ? move.Ease(curve) : move.Ease(Ease.OutQuad));
            s.Join(card.ScaleTo(1f, arrive - start).Ease(Ease.OutBack));
            if (propList.Count == 3 && i == 1) s.Append(card.MoveLocalYTo(330, 0.1f));
            var end = s.Duration;
            var landing = propList[i];
            Timer.Register(MathF.Max(0, end - 0.1f), () =>
            {
                landing.PlayAniTurn(0);
                Time.TimeScale = 1;
            }, autoDestroyOwner: this);
            last = MathF.Max(last, end);
        }
        Tween.Sequence().SetTarget(this).AppendInterval(last).AppendCallback(() =>
        {
            nodeMask?.SetActive(false);
            btnClaimNode?.GameObject.SetActive(true);
            btnSpeedUp?.SetActive(false);
            Time.TimeScale = 1;
            AdCheck();
            SetClaimButtons();
        });
    }

    /// <summary>The boxed chest's opening clip (the covers fly off), then its loop with the sparkle.</summary>
    private void PlayBoxOpenClip()
    {
        if (images.Length >= 6)
        {
            var cover2 = images[3].Transform;
            var cover1 = images[4].Transform;
            cover1.MoveLocalYTo(cover1.LocalPosition.Y + 150, 0.35f).Ease(Ease.OutQuad);
            cover1.LocalRotateTo(-25, 0.35f);
            images[4].FadeTo(0, 0.35f);
            cover2.MoveLocalYTo(cover2.LocalPosition.Y + 60, 0.3f).Ease(Ease.OutQuad);
            images[1].FadeTo(0, 0.2f);
        }
        _clipTimer = Timer.Register(0.4f, () =>
        {
            starParticle?.GameObject.SetActive(true);
            if (starParticle is not null) starParticle.RotateBy(360, 5f).Loops(-1);
            if (aniBox is not null) Idle(aniBox);
        }, autoDestroyOwner: this);
    }

    /// <summary>Speed-up: the game clock runs twice as fast until the next card lands.</summary>
    public void ChangeSpeedUp() => Time.TimeScale = 2;

    public void ChangeSpeedNormal() => Time.TimeScale = 1;

    // ----- the ad double -----

    private void AdCheck()
    {
        if (!isNewOpen) return;
        var window = this;
        Timer.Register(CloseControlDelay, () =>
        {
            if (!window.Alive() || closeObj is null) return;
            closeObj.GameObject.SetActive(true);
            closeObj.ScaleTo(1f, 0.3f).Ease(Ease.OutBack);
        });
        if (!TavloController.Instance.CheckCanShowAD(AdPlacement, AdType.Incentive)) return;
        canClaimWithAD = true;
        BIClientLog.REWARD_AD_BUTTON_SHOW("open_chest_window_" + KindName, "");
    }

    /// <summary>One claim offer at a time: the plain claim, or the claim beside the ad that multiplies it; the open button goes.</summary>
    private void SetClaimButtons()
    {
        if (btnOpen is not null)
        {
            btnOpen.KillTweens();
            btnOpen.LocalScale = Vector3.Zero;
        }
        plus = 1;
        var withAd = canClaimWithAD && GlobalFunc.GetAdRewardJson(AdRewardWindow) is JArray { Count: > 0 } entries
            && (plus = entries.OfType<JObject>().Where(e => e.ContainsKey("plus")).Select(e => JsonEx.GetInt(e, "plus")).DefaultIfEmpty(1).Last()) > 1;
        canClaimWithAD = withAd;
        if (withAd && claimText is not null) claimText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord(AdClaimKey), plus);
        claimAdBtn?.SetActive(withAd);
        claimWordBtn?.SetActive(withAd);
        claimCommonBtn?.SetActive(!withAd);
    }

    /// <summary>The claim-with-ad button: the ad when it is offered, otherwise a plain claim.</summary>
    public void OnClickContinue()
    {
        if (!canClaimWithAD)
        {
            LogClaim();
            GetReward();
            return;
        }
        var tag = "open_chest_window_" + KindName;
        var result = _ad.Play(tag, OnPlayAdSuccess, OnAdFail, () => Log.Info("chest ad closed: " + tag));
        if (result != TavLoErrorType.None)
        {
            HallTipWindow.ShowWord("Tips_ads_failed");
            BIClientLog.PLAY_AD_FAIL(tag, "");
        }
        BIClientLog.REWARD_AD_BUTTON_CLICK("open_chest_window_ClickAD_" + KindName, openTime, "");
    }

    /// <summary>The watched ad: every drawn count times the multiplier, then the claim.</summary>
    public void OnPlayAdSuccess()
    {
        if (!this.Alive() || _claimed) return;
        if (type == From.STAR_CHEST && StarsShort()) return;
        AdsConfigModel.Current?.AddUseTime(AdPlacement);
        var tag = "open_chest_window_" + KindName;
        BIClientLog.PLAY_AD_SUCCESS(tag, reward, "");
        foreach (var p in props) p.count *= plus;
        GetReward();
        BIClientLog.PLAY_REWARD_RECEIVED(tag, "");
    }

    private void OnAdFail()
    {
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL("open_chest_window_" + KindName, "");
    }

    public void OnClickClaimWordBtn()
    {
        LogClaim();
        GetReward();
    }

    public void OnClickCloseBtn()
    {
        BIClientLog.REWARD_NOAD_BUTTON_CLICK("open_chest_window_" + KindName, "close", "");
        GetReward();
    }

    private void LogClaim()
    {
        switch (type)
        {
            case From.STAR_CHEST: BIClientLog.BOX_CHEST_BUTTON_CLICK(KindName, "claim", StarGoal); break;
            case From.LEVEL_CHEST: BIClientLog.BOX_CHEST_BUTTON_CLICK(KindName, "claim", JsonEx.GetInt(hallBoxData, "level")); break;
            default: BIClientLog.BOX_CHEST_BUTTON_CLICK(KindName, "claim"); break;
        }
    }

    /// <summary>The star chest is opened only with the goal's stars; the window never waits on a chest it cannot pay.</summary>
    private bool StarsShort() => JsonEx.GetInt(Server?["hallBoxData"], "starCount") < StarGoal;

    // ----- claiming -----

    /// <summary>The claim: the cards and the chest shrink away, then the rewards are granted and the window closes.</summary>
    public void GetReward()
    {
        if (_claimed) return;
        _claimed = true;
        _ad.Cancel();
        btnClaimNode?.ScaleTo(0f, 0.3f);
        closeObj?.ScaleTo(0f, 0.3f);
        if (type == From.TEAM_CHEST) titleImg?.ScaleTo(0f, 0.4f);
        foreach (var card in propList) card.Transform.ScaleTo(0f, 0.13f);
        var s = Tween.Sequence().SetTarget(this).AppendInterval(0.3f);
        if (aniBox is not null) s.Append(aniBox.ScaleTo(1.1f, 0.1f)).Append(aniBox.ScaleTo(0f, 0.13f));
        s.AppendCallback(Finish);
    }

    private void Finish()
    {
        chestNode?.SetActive(false);
        openChestBg?.FadeTo(0, 0.8f);
        if (type == From.STAR_CHEST && StarsShort())
        {
            Log.Warning("the star chest was claimed without its stars; nothing is granted");
            Close();
            return;
        }
        switch (type)
        {
            case From.TEAM_CHEST:
                OnOpen();
                Timer.Register(LateCloseDelay, Close, autoDestroyOwner: this);
                break;
            case From.Month_chest1 or From.Month_chest2 or From.Month_chest3:
                OnOpen();
                FinishMonthChest(type - From.Month_chest1 + 1);
                Close();
                break;
            default:
                OnOpen();
                if (isNewOpen && ske is not null)
                {
                    ske.Transform.KillTweens();
                    ske.Transform.ScaleTo(0f, 0.6f);
                    rewardLight?.GameObject.SetActive(false);
                }
                RatePromptCheck();
                break;
        }
    }

    private static void FinishMonthChest(int n)
    {
        var month = Server?["monthActivity"] as JObject;
        if (month?["chestBtnStatus"] is JArray status && status.Count >= n) status[n - 1] = 2;
        Record?.Save();
        var sn = JsonEx.GetString(month, "sn");
        HallFacade.Instance.Request("event_submit_result", new JObject
        {
            ["type"] = "month_activity", ["sn"] = sn, ["result"] = new JObject { ["id"] = n },
        });
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_MONTH_ACTIVITY_CHEST_STATUS_CHANGE);
        BIClientLog.MONTH_ACTIVITY_CHEST_REWARD(n.ToString(CultureInfo.InvariantCulture), MonthActivityHelper.GetKeyCount().ToString(CultureInfo.InvariantCulture),
            MonthActivityHelper.GetTodayIndex().ToString(CultureInfo.InvariantCulture), sn);
    }

    /// <summary>The grant: every reward with the kind as its source, then the state change of the kind and the economy log.</summary>
    public void OnOpen()
    {
        hallBoxData = Server?["hallBoxData"] as JObject;
        chestData = Rules?.data as JObject;
        var coins = -1;
        var lives = -1;
        var tally = new SortedDictionary<int, int>();
        foreach (var p in props)
        {
            PropHelper.ChangePropCount(p.propId, p.count, type, p.seconds, p.imgId);
            switch (p.propId)
            {
                case VmConst.PROP_ID.COIN: coins = p.count; break;
                case VmConst.PROP_ID.HEART: lives = p.count; break;
                case VmConst.PROP_ID.HEART_TIME: break;
                case >= VmConst.PROP_ID.HAMMER_FREE and <= VmConst.PROP_ID.DISCO_FREE: tally[p.propId] = tally.GetValueOrDefault(p.propId) + p.count; break;
                default: tally[p.propId] = p.count; break;
            }
        }
        if (coins >= 0) HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_GET_GOLD_POS_CALLBACK);
        if (lives >= 0) HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_GET_HEART_POS);
        var name = KindChange();
        if (name is null) return;
        if (coins >= 0) BIClientLog.LIVE_COIN_DETAIL("pro_coins", name, coins);
        if (lives >= 0) BIClientLog.LIVE_COIN_DETAIL("pro_hearts", name, lives);
        foreach (var (id, count) in tally) BIClientLog.LIVE_COIN_DETAIL("pro_prop", name + "_" + id.ToString(CultureInfo.InvariantCulture), count);
    }

    /// <summary>The chest's own state change; returns the economy log's name (none: no economy log).</summary>
    private string? KindChange()
    {
        var record = Record;
        var rules = Rules;
        var level = record?.currentLevel ?? 1;
        switch (type)
        {
            case From.STAR_CHEST:
            {
                var goal = StarGoal;
                BIClientLog.HALL_STAR_CHEST_GET_REWARD(reward, goal);
                if (hallBoxData is not null) hallBoxData["starCount"] = JsonEx.GetInt(hallBoxData, "starCount") - goal;
                if (NextStarGoal(level) is { } next && rules?.GetValue("local_chest_config") is JObject local) local["starchest_goal"] = next;
                rules?.Save();
                record?.Save(true);
                HallTaskModel.Instance.AddTaskCount("OpenStartChest", 1);
                HallTaskModel.Instance.AddTaskCount("OpenStLvChest", 1);
                return "star_chest";
            }
            case From.LEVEL_CHEST:
            {
                BIClientLog.HALL_LEVEL_CHEST_GET_REWARD(reward);
                var local = rules?.GetValue("local_chest_config") as JObject;
                if (levelChest is { Count: > 0 } && local is not null)
                {
                    local["levelchest_goal"] = At(levelChest, level);
                    rules!.Save();
                }
                if (hallBoxData is not null)
                    hallBoxData["level"] = NextLevelTarget(JsonEx.GetInt(hallBoxData, "level"), level, JsonEx.GetInt(local, "levelchest_goal"));
                record?.Save(true);
                HallTaskModel.Instance.AddTaskCount("OpenLevelChest", 1);
                HallTaskModel.Instance.AddTaskCount("OpenStLvChest", 1);
                return "level_chest";
            }
            case From.Month_chest1 or From.Month_chest2 or From.Month_chest3:
                return "side_chest";
            case From.TREARSURE_HUNT:
            {
                var hunt = Server?["hallHuntData"] as JObject;
                if (hunt is not null)
                {
                    hunt["huntCount"] = 0;
                    if (hunt["currentStatus"] is not JObject status) hunt["currentStatus"] = status = new JObject();
                    status["score"] = 3;
                }
                record?.Save(true);
                var sn = JsonEx.GetString(hunt, "currentStatus", "sn");
                BIClientLog.BI_HALL_TREASUREHUNT_GET_REWARD(sn, JsonEx.GetInt(hunt, "target"), reward);
                HallFacade.Instance.Request("event_submit_result", new JObject { ["result"] = huntList.DeepClone(), ["sn"] = sn });
                return RemoveEntry("treasure_hunt") ? "treasure_hunt" : null;
            }
            case From.TEAM_CHEST:
            {
                if (Server?["teamChest"] is JObject chest) chest["star"] = 0;
                record?.Save(true);
                if (JsonEx.Get(record?.data, "game", "team") is JObject team)
                    BIClientLog.BI_HALL_TEAMCHEST_GET_REWARD(JsonEx.GetString(team, "name") + "+" + JsonEx.GetString(team, "id"), reward);
                return RemoveEntry("team_chest") ? "team_chest" : null;
            }
            default:
                return "";
        }
    }

    private static bool RemoveEntry(string key)
    {
        var events = ActivityInfoModel.Current;
        var had = events?.GetData(key) is not null;
        if (had) events!.RemoveData(key);
        events?.Save(true);
        return had;
    }

    /// <summary>The next star goal: the master goal in master mode, else the list's entry at the level; none keeps the goal.</summary>
    private int? NextStarGoal(int level)
    {
        if (MasterMatchModel.Instance.GetIsMasterModel()) return masterStar != 0 ? masterStar : null;
        return starChest is { Count: > 0 } ? At(starChest, level) : null;
    }

    /// <summary>A configuration list read at the level; a level past the end reads the last entry.</summary>
    public static int At(JArray list, int level) => JsonEx.GetInt(list[Math.Clamp(level, 0, list.Count - 1)]);

    /// <summary>
    /// The level chest's next target: moved on by the step until it lies above the current level. A step below 1
    /// cannot get there and counts as the default 10.
    /// </summary>
    public static int NextLevelTarget(int target, int level, int step)
    {
        if (step < 1)
        {
            Log.Warning($"level chest step {step} is below 1; the default step 10 is used");
            step = 10;
        }
        if (level < target) return target;
        return target + ((level - target) / step + 1) * step;
    }

    // ----- the rating prompt after a level chest -----

    private void RatePromptCheck()
    {
        var rate = Record?.GetValue("game", "guideRate") as JObject;
        if (JsonEx.GetInt(Rules?.data, "rate_open") != 1 || type != From.LEVEL_CHEST || JsonEx.GetBool(rate, "state"))
        {
            Close();
            return;
        }
        Timer.Register(LateCloseDelay, () =>
        {
            var level = Record?.currentLevel ?? 1;
            var opened = JsonEx.GetInt(rate, "openNum");
            if (rate is not null && ((opened == 0 && level >= 20) || (opened == 1 && level >= 40)))
            {
                rate["openNum"] = opened + 1;
                Record?.Save();
                if (Gifts.HallGuideRateWindow.Open()) BIClientLog.HALL_WINDOW_SHOW("HallGuideRateWindow");
            }
            Close();
        }, autoDestroyOwner: this);
    }

    // ----- closing -----

    public override void OnClose()
    {
        _ad.Cancel();
        Time.TimeScale = 1;
        HallFacade.Instance.DoNextTask(true);
    }

    protected override void OnDisable()
    {
        _ad.Cancel();
        base.OnDisable();
    }

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => ChestTemplates.BuildOpenChest();
}

/// <summary>A reward card of the chest opening window: the prop with its amount on the card's face.</summary>
public sealed class ChestPropTipCell : Component
{
    public Transform? nodeProp;
    public GameObject? nodeFront;
    public Text? labelName;
    public Transform? particle;

    /// <summary>Builds the prop icon with its amount, then turns the card face up.</summary>
    public void SetProp(int propId, int propCount, int fontSize, TextAnchor alignment, int seconds, int imageId)
    {
        _ = fontSize;
        if (nodeProp is not null) Rewards.RewardIcon.Make(nodeProp, propId, propCount, seconds, 120, 34, alignment, imageId);
        if (labelName is not null) labelName.text = Word.GetWord(VmConst.PROP_NAME.GetValueOrDefault(propId, ""));
        nodeFront?.SetActive(false);
    }

    public void PlayAniTurn(float time)
    {
        _ = time;
        GameSetting.PlayEffect("daily_bonus_card_land");
        ShowParticle();
    }

    public void ShowParticle()
    {
        if (particle is null) return;
        particle.GameObject.SetActive(true);
        particle.LocalScale = Vector3.One * 0.4f;
        particle.ScaleTo(1.3f, 0.35f).Ease(Ease.OutQuad);
    }
}
