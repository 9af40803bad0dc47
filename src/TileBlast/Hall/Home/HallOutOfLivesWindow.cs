/*
 * Gets a player more lives for coins, for an ad or from the inbox, and tells whoever opened the
 * window how it ended. OnShow reads the lives, the layout, the ad permission and the inbox into
 * the view that HomeTemplates.BuildOutOfLives built. Results for the caller go through Answer,
 * whose _answered flag keeps an opening to one result. An ad payout runs from OnPlayAdSuccess
 * through one FlyLife per life to LifeLanded, which adds the life and starts the unlocking after
 * the last. During that time canClose holds the window open.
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
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.LivesInbox;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;

namespace TileBlast.Hall.Home;

/// <summary>
/// Offers lives below the cap: a refill to the cap for 100 coins, a rewarded ad that grants lives one by one with a
/// flight, and a life from the inbox. Opened with a caller's {Success, Fail} pair from the level start popup and the
/// level-failed window, or without from the top bar. Exactly one of Success and Fail runs per opening; while an
/// ad-granted life is in flight the window cannot be closed and its close button does nothing.
/// </summary>
public sealed class HallOutOfLivesWindow : BaseWindow
{
    /// <summary>
    /// The same path stands in the SkinTemplate attribute on HomeTemplates.BuildOutOfLives, so the
    /// two must change together.
    /// </summary>
    public static readonly string resourceFile = "prefabs/hall_prefabs/pupop_outoflives";

    /// <summary>
    /// The refill button's caption is a literal "100" in HomeTemplates, so a new price has to be
    /// changed there too.
    /// </summary>
    public const int RefillPrice = 100;
    public const string AdPlacement = "MainLivesWindow";
    public const string AdTag = "pupop_outoflives";
    /// <summary>
    /// The gap between launches, not between landings and launches. A flight lasts 1.35, so
    /// neighbouring flights overlap: three lives start at 0, 0.5 and 1.0, and the last lands at
    /// 2.35.
    /// </summary>
    public const float FlightSpacing = 0.5f;
    public const float SuccessDelay = 1.4f;

    [NotCloned] public CallbackData? _callbackData;
    /// <summary>
    /// Checked by Close itself, so while it is false no path in this class can close the window,
    /// whichever button asks.
    /// </summary>
    [NotCloned] public bool canClose = true;
    [NotCloned] public bool hasCoin;
    /// <summary>
    /// The life count as last drawn by SetNowLive, which can lag behind Heart until the next
    /// redraw.
    /// </summary>
    [NotCloned] public int index;
    /// <summary>
    /// Ad lives that have not landed yet; the landing that brings it to zero ends the sequence.
    /// </summary>
    [NotCloned] private int _flights;
    /// <summary>
    /// True once this opening is settled, either by Answer or because the shop or the inbox has
    /// taken over. OnShow clears it.
    /// </summary>
    [NotCloned] private bool _answered;
    [NotCloned] private bool _adRunning;
    [NotCloned] private readonly AdOffer _ad = new();

    public GameObject? node_hascoin, node_nocoin, quillo_live, quillo_nolive;
    public Text? heartLabel, outofOrMoreLiveLabel;
    public CountDownTimer? nextLifeLabel;
    /// <summary>The caption over the countdown ("Next life in"), hidden while the lives are full.</summary>
    public GameObject? nextLifeCaption;
    public GameObject? mainAdObj1, mainAdObj2;
    public Text? adLabel1, adLabel2;
    /// <summary>
    /// The template appends two icons and one count text per layout, so the two arrays differ in
    /// length and do not pair up by index.
    /// </summary>
    public Image[] liveIconImages = [];
    public Text[] liveCountTexts = [];
    public Sprite?[] liveSprites = [];
    public GameObject? freeLivesobj_hascoin, freeLivesobj_nocoin, freeLivesGray_hascoin, freeLivesGray_nocoin;
    public Text? freeLives_hascoin, freeLives_nocoin;

    private static UserInfoModel? Record => UserInfoModel.Current;
    private static JObject? Server => Record?.GetValue("server") as JObject;
    private static int Heart => JsonEx.GetInt(Server, "heart");
    /// <summary>
    /// Worked out afresh at each read; with no running-game model it is false, and the window
    /// behaves as in the hall.
    /// </summary>
    private static bool InLevel => ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)?.isGaming == true;
    private static string Where => InLevel ? "pupop_outoflives_game" : "pupop_outoflives_hall";

    /// <summary>Lives one ad grants: the count of prop 2 in the placement's reward, 1 when it names none.</summary>
    public static int AdLives()
    {
        var reward = GlobalFunc.GetAdReward(AdPlacement);
        // A count of zero or less also becomes 1. OnPlayAdSuccess relies on this: with no flight
        // there would be no landing, and canClose would stay false.
        return reward.TryGetValue(VmConst.PROP_ID.HEART, out var n) && n > 0 ? n : 1;
    }

    /// <summary>The ad is offered while it would not fill past the cap... at all below the cap, and the placement allows it.</summary>
    private static bool AdAllowed() => Heart < HeartHelper.Cap && TavloController.Instance.CheckCanShowAD(AdPlacement, AdType.Incentive);

    protected override void Awake()
    {
        base.Awake();
        _canCloseBySys = false;
        nextLifeLabel?.finishCallback.AddListener(OnCountdownFinish);
        SetNowLive();
    }

    public override void Close()
    {
        if (!canClose) return;
        base.Close();
    }

    public override void OnClickReturnBtn() => OnClickCloseBtn();

    public override void OnShow(params object?[] param)
    {
        // Opened without arguments, or with something other than a CallbackData, the window has no
        // caller and Answer invokes nothing.
        _callbackData = param.Length > 0 ? param[0] as CallbackData : null;
        _answered = false;
        canClose = true;
        SetNowLive();
        var showAd = AdAllowed();
        if (showAd)
        {
            var text = Word.ForCount("Ads_Addlife", AdLives());
            if (adLabel1 is not null) adLabel1.text = text;
            if (adLabel2 is not null) adLabel2.text = text;
            BIClientLog.REWARD_AD_BUTTON_SHOW(InLevel ? "pupop_outoflives_Game" : "pupop_outoflives_Hall", "");
        }
        ShowAdButtons(showAd);
        // Must be set before SetInboxButton, which picks the button pair of the visible layout
        // from it. Without a layout config the window uses the layout with no refill button.
        hasCoin = LayerConfigModel.Instance?.GetBool("outoflives_hascoin") ?? false;
        node_hascoin?.SetActive(hasCoin);
        node_nocoin?.SetActive(!hasCoin);
        // Uses the count SetNowLive stored above, so exactly one of the two marks is switched on:
        // at 0 the nolive one, from 1 up the live one.
        quillo_live?.SetActive(index > 0);
        quillo_nolive?.SetActive(index < 1);
        var c = Record?.LiveList.Count ?? 0;
        for (var i = 0; i < liveIconImages.Length; i++)
        {
            if (liveSprites.Length > 1) liveIconImages[i].Sprite = c > 0 ? liveSprites[0] : liveSprites[1];
            // Every count text gets the same string, so the bounds check is all that is needed
            // where there are more icons than texts.
            if (i < liveCountTexts.Length) liveCountTexts[i].text = c > 0 ? c.ToString(CultureInfo.InvariantCulture) : "";
        }
        SetInboxButton(c);
        if (outofOrMoreLiveLabel is not null) outofOrMoreLiveLabel.text = Word.GetWord(Heart != 0 ? "OutLives_title1" : "OutLives_title");
        SetNextLiveTimeLabel();
    }

    private void ShowAdButtons(bool show)
    {
        mainAdObj1?.SetActive(show);
        mainAdObj2?.SetActive(show);
    }

    private void SetInboxButton(int count)
    {
        var live = hasCoin ? freeLivesobj_hascoin : freeLivesobj_nocoin;
        var gray = hasCoin ? freeLivesGray_hascoin : freeLivesGray_nocoin;
        var caption = Word.GetWord(InLevel ? "OutLives_btn_inbox" : "OutLives_btn_free");
        if (freeLives_hascoin is not null) freeLives_hascoin.text = caption;
        if (freeLives_nocoin is not null) freeLives_nocoin.text = caption;
        // An empty inbox grays the button only in a level, where a tap uses up an entry on the
        // spot. In the hall the tap opens the inbox window, which works without entries.
        var empty = InLevel && count == 0;
        live?.SetActive(!empty);
        gray?.SetActive(empty);
    }

    public void SetNowLive()
    {
        index = Heart;
        if (heartLabel is not null) heartLabel.text = index.ToString(CultureInfo.InvariantCulture);
    }

    public void OnCountdownFinish() => SetNowLive();

    public void SetNextLiveTimeLabel()
    {
        if (nextLifeLabel is null)
        {
            Log.Error("nextLifeLabel is null");
            return;
        }
        var t = (long)HeartHelper.GetNextRecoverTimeStamp();
        nextLifeCaption?.SetActive(t > 0);
        // A positive stamp is the end time of the running recovery. Otherwise the countdown is
        // stopped first and its label then takes the "full" wording.
        if (t > 0)
        {
            nextLifeLabel.SetEndTime(t);
            return;
        }
        nextLifeLabel.Stop();
        nextLifeLabel.SetLabel(Word.GetWord("H_lives_full"));
        SetNowLive();
    }

    // ----- the caller's answer -----

    private void Answer(bool success)
    {
        if (_answered) return;
        // Set before the callback runs, so a callback that leads back here cannot produce a second
        // answer.
        _answered = true;
        var action = success ? _callbackData?.Success : _callbackData?.Fail;
        action?.Invoke();
    }

    // ----- buttons -----

    public void OnClickRefillBtn()
    {
        // Recovery may reach the cap while the window is open; checking first keeps the coins from
        // being spent on nothing.
        if (Heart >= HeartHelper.Cap)
        {
            HallTipWindow.ShowWord("Tips_lives_full");
            Close();
            return;
        }
        if (PropHelper.CheckAndChangePropCount(VmConst.PROP_ID.COIN, -RefillPrice))
            Refilled();
        else
        {
            // If the shop fails, this window opens again with the same caller, who has still heard
            // nothing and can yet get either answer.
            var callbacks = new CallbackData { Fail = () => ViewFactory.Instance.PopupWindow<HallOutOfLivesWindow>(_callbackData) };
            // Held in a local so that a later change of the field cannot redirect the shop's
            // success to another caller.
            var caller = _callbackData;
            callbacks.Success = () =>
            {
                // The failed attempt took no coins, so the price is charged here, after the shop.
                // If the coins still fall short, nothing is filled and the caller is not told of
                // success.
                if (!PropHelper.CheckAndChangePropCount(VmConst.PROP_ID.COIN, -RefillPrice)) return;
                FillAndLog();
                caller?.Success?.Invoke();
            };
            // With no shop to offer, the window stays open and unanswered, leaving the ad, the
            // inbox and the close button to the player.
            if (LayerConfigModel.Instance?.ShopType != true)
            {
                HallTipWindow.ShowWord("Tips_coin_low");
                BIClientLog.READY_SHOW_SHOP(AdTag, "0");
                return;
            }
            BIClientLog.READY_SHOW_SHOP(AdTag, "1");
            VmConst.WindowNameForBi = AdTag;
            // The shortfall, not the price: with 30 coins in hand the shop is asked for 70.
            var need = new ShopShowData { needCoin = RefillPrice - PropHelper.GetPropCount(VmConst.PROP_ID.COIN) };
            // The shop now answers the caller; this window's opening is settled without an answer of its own.
            _answered = true;
            if (InLevel) ViewFactory.Instance.PopupWindow<GameShopWindow>(need, callbacks, 2);
            else ViewFactory.Instance.PopupWindow<GameShopWindow>(need, callbacks);
        }
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(Where, "refill", "");
        Close();
    }

    private static void FillAndLog()
    {
        // Logged before AddFullHeart so that the entry holds the count from before the refill.
        BIClientLog.HALL_REFILL_CLICK(InLevel ? "Game" : "Hall", Heart);
        GameSetting.PlayEffect("ui_life_fill");
        HeartHelper.AddFullHeart();
    }

    private void Refilled()
    {
        FillAndLog();
        SetNowLive();
        Answer(true);
    }

    public void OnClickAdsBtn()
    {
        // The order of the tests matters: Play is reached only when no ad is running and no life
        // is in flight. A refused tap and an ad that does not start get the same tip.
        if (_adRunning || !canClose || _ad.Play(AdTag, OnPlayAdSuccess, OnPlayAdFail, () => _adRunning = false) != TavLoErrorType.None)
        {
            HallTipWindow.ShowWord("Tips_ads_failed");
            BIClientLog.PLAY_AD_FAIL(Where, "");
        }
        else _adRunning = true;
        BIClientLog.REWARD_AD_BUTTON_CLICK(Where + "_ClickAD", openTime, "");
    }

    private void OnPlayAdFail()
    {
        _adRunning = false;
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL(Where, "");
    }

    /// <summary>
    /// The ad paid out: n lives fly in one after another. The window stays shut to closing until the last has
    /// landed; in a level the caller's success and the close follow once, after the last landing.
    /// </summary>
    public void OnPlayAdSuccess()
    {
        _adRunning = false;
        var n = AdLives();
        // The next ad is offered only while it can still add a life without passing the cap.
        if (Heart + n >= HeartHelper.Cap || !TavloController.Instance.CheckCanShowAdByPlayTimes(AdPlacement, AdType.Incentive)) ShowAdButtons(false);
        AdsConfigModel.Current?.AddUseTime(AdPlacement);
        canClose = false;
        // Set to the full number before the first launch, so that LifeLanded counts down from n
        // and not from the lives launched so far.
        _flights = n;
        for (var i = 0; i < n; i++)
        {
            // The first life, with delay 0, starts at once and the rest by timers owned by this
            // window.
            var delay = i * FlightSpacing;
            if (delay <= 0) FlyLife();
            else Framework.Timers.Timer.Register(delay, FlyLife, autoDestroyOwner: this);
            BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "main_lives_window", n);
        }
        BIClientLog.PLAY_REWARD_RECEIVED(AdTag, "");
    }

    private void FlyLife()
    {
        var icon = UiBuild.Image(Transform, "flyLife", "images/ui/prop/propHeart", UiBuild.Middle, Vector2.Zero, new Vector2(120, 120));
        var node = icon.Transform;
        node.LocalScale = new Vector3(0.5f, 0.5f, 1);
        GameSetting.PlayEffect("UI_booster_appear");
        var target = heartLabel is not null ? heartLabel.Transform.Position : node.Position;
        var start = node.Position;
        // Joined steps run beside the step before them. The pops take 0.7, the pause 0.05, the
        // drop 0.4 and the dash to the counter 0.2, 1.35 in all.
        var seq = Tween.Sequence().SetTarget(this);
        seq.Append(node.ScaleTo(new Vector3(1.5f, 1.5f, 1), 0.2f));
        seq.Append(node.ScaleTo(new Vector3(1.1f, 1.1f, 1), 0.2f));
        seq.Append(node.ScaleTo(new Vector3(1.3f, 1.3f, 1), 0.1f));
        seq.Append(node.ScaleTo(new Vector3(1.05f, 1.05f, 1), 0.1f));
        seq.Append(node.ScaleTo(Vector3.One, 0.1f));
        seq.AppendInterval(0.05f);
        seq.Append(node.ScaleTo(new Vector3(1.5f, 1.5f, 1), 0.4f));
        seq.Join(node.MoveTo(start + new Vector3(0, -1, 0), 0.4f));
        seq.Append(node.ScaleTo(Vector3.Zero, 0.2f).Ease(Ease.InExpo));
        seq.Join(node.MoveTo(target, 0.2f));
        seq.AppendCallback(() =>
        {
            if (node.GameObject.Alive()) GameObject.Destroy(node.GameObject);
            LifeLanded();
        });
    }

    private void LifeLanded()
    {
        // The life is added on landing, not at payout, so the counter rises one by one with the
        // flights. The redraws and the notice follow it so that they see the new count.
        HeartHelper.AddOneHeart();
        SetNowLive();
        SetNextLiveTimeLabel();
        SendNotification(HeartHelper.NOTICE_CHANGE_HEART);
        BIClientLog.PLAY_AD_SUCCESS(Where, null, "");
        if (--_flights > 0) return;
        // In the hall the window just unlocks and stays open; no answer is sent from here.
        if (!InLevel)
        {
            canClose = true;
            return;
        }
        Framework.Timers.Timer.Register(SuccessDelay, () =>
        {
            // Has to come before Close, which does nothing while canClose is false.
            canClose = true;
            Answer(true);
            Close();
        }, autoDestroyOwner: this);
    }

    public void OnClickFreeLivesBtn()
    {
        var list = Record?.LiveList;
        if (InLevel)
        {
            // Nothing to use: the window stays open and the caller unanswered.
            if (list is null || list.Count == 0) return;
            var entry = list[0] as JObject;
            var type = JsonEx.GetString(entry, "type");
            var name = type switch
            {
                "help" => JsonEx.GetString(entry, "from_user_info", "name"),
                "DAILY_REWARD" => Word.GetWord("Lives_bar_title2"),
                "STAR_CHEST" => Word.GetWord("Lives_bar_title"),
                _ => "",
            };
            BIClientLog.GET_LIVES(type, name + "_GameUnBox");
            list.RemoveAt(0);
            HeartHelper.AddOneHeart();
            // Saved after both the removal and the grant, so one save follows the whole exchange.
            Record?.Save();
            Answer(true);
            BIClientLog.REWARD_NOAD_BUTTON_CLICK("pupop_outoflives_game", "useInboxLife", "");
        }
        else
        {
            BIClientLog.REWARD_NOAD_BUTTON_CLICK("pupop_outoflives_hall", "freeLives", "");
            BIClientLog.BI_COMMON(204361130, "AddLiveWindow", (list?.Count ?? 0).ToString(CultureInfo.InvariantCulture), Heart.ToString(CultureInfo.InvariantCulture));
            // Going to the inbox settles this opening: the caller gets neither answer.
            _answered = true;
            HallLivesWindow.Open(VmConst.LiveWindowFrom.AddLiveWindow);
        }
        Close();
    }

    public void OnClickFreeLivesGrayBtn() => HallTipWindow.ShowWord("Tips_nolives_inbox");

    public void OnClickCloseBtn()
    {
        // Close has this check too, but without it here a tap during a flight would send Fail and
        // use up the answer that the landing is to give.
        if (!canClose) return;
        Answer(false);
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(Where, "close", "");
        Close();
    }

    public override void OnClose()
    {
        // Gives up the ad request so that a closed window is not left waiting on it.
        _ad.Cancel();
        _adRunning = false;
        EventManager.Instance.RemoveListener(this);
    }
}
