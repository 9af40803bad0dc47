/*
 * Holds three reward popups and the panel helpers they share with other ad windows. The daily gift
 * draws its rewards in OnShow, grants them on a claim or after an ad, then stays hidden until the
 * notice that the icons have landed closes it and lets the hall's queue go on. The coin popup
 * plays one ad, credits the coins and passes its opener's callbacks to the short confirmation
 * popup, which finishes the flow when it closes. Each ad window owns an AdOffer that it cancels on
 * closing, and counters that must last are written into the configuration before Save.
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
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Rewards;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Startup;

namespace TileBlast.Hall.Home;

/// <summary>
/// The daily ad gift of the hall's popup queue: a reward drawn from the day-and-count table of "daily_ad_reward",
/// granted for an ad ("ad"), plain or multiplied for an ad ("adplus"), or plainly ("normal"). A claim hides the
/// window; it closes, and the hall's queue goes on, when the granted icons have flown ("NOTICE_ALL_PROP_REACH_END").
/// </summary>
public sealed class DailyAdRewardWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ad_daily_reward";
    public const string Tag = "DailyAdRewardWindow";
    public const int BiShow = 204361176, BiButton = 204361177, BiGrant = 204361178;

    /// <summary>
    /// The button groups in the order normal, ad, adplus; OnShow turns on one of them by index.
    /// </summary>
    public GameObject[] btns = new GameObject[3];
    [NotCloned] public List<PropInfo> _props = new();
    public RectTransform? propObj;
    public RectTransform? propRow;
    [NotCloned] public JObject? dailyAdConfig;
    [NotCloned] public LayerConfigModel? layerModel;
    public Text? adPlusText;
    public string btnType = "";
    public int todayTimes;
    /// <summary>
    /// The multiplier of the adplus variant, read from the server part of the configuration.
    /// </summary>
    public int plus = 1;
    /// <summary>
    /// The multiplier as logged: 0 for the normal variant, 1 for ad, and plus for adplus.
    /// </summary>
    public int plus_bi;
    public string btn_bi = "";
    /// <summary>
    /// The rewards as text for the logs, each as id_count_seconds/, so 50 of prop 1 with no
    /// duration reads 1_50_0/.
    /// </summary>
    public string rewardStr = "";
    /// <summary>
    /// True only if the rewards came from a fixed list for today's count; NextTimes advances the
    /// count only then.
    /// </summary>
    public bool haveTimes;
    /// <summary>
    /// Remembers which button started the ad, because both variants share OnAdSuccess.
    /// </summary>
    public bool isAdPlus;

    [NotCloned] private readonly AdOffer _ad = new();
    /// <summary>
    /// Lets CloseWindow do its work once per opening, although several paths can reach it.
    /// </summary>
    [NotCloned] private bool _closed;

    public override void OnShow(params object?[] param)
    {
        _closed = false;
        // Registered before any claim is possible, so the landing notice that follows a grant
        // finds its listener.
        RegisterListener(VmConst.Event.NOTICE_ALL_PROP_REACH_END, _ => CloseWindow());
        layerModel = LayerConfigModel.Instance;
        dailyAdConfig = layerModel?.GetValue("daily_ad_reward") as JObject;
        var server = dailyAdConfig?["server_config"];
        btnType = JsonEx.GetString(server, "popup_type");
        plus = JsonEx.GetInt(server, "plus");
        for (var i = 0; i < btns.Length; i++) btns[i]?.SetActive(false);
        // Any type other than the two ad variants, an empty one included, gets the plain claim
        // button.
        switch (btnType)
        {
            case "ad":
                btns[1]?.SetActive(true);
                plus_bi = 1;
                BIClientLog.REWARD_AD_BUTTON_SHOW(Tag, "");
                break;
            case "adplus":
                btns[2]?.SetActive(true);
                if (adPlusText is not null) adPlusText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("Ads_DClaimR"), plus);
                plus_bi = plus;
                BIClientLog.REWARD_AD_BUTTON_SHOW(Tag, "");
                break;
            default:
                btns[0]?.SetActive(true);
                plus_bi = 0;
                break;
        }
        var other = dailyAdConfig?["daily_ad_other"] as JObject;
        // Creates the counter object on first use so that the writes below have somewhere to go.
        // Without a configuration nothing is counted.
        if (other is null && dailyAdConfig is not null) dailyAdConfig["daily_ad_other"] = other = new JObject();
        // Counts openings, including one whose draw turns out empty, since it runs before the
        // draw.
        if (other is not null) other["popup_count"] = JsonEx.GetInt(other["popup_count"]) + 1;
        // A snapshot for the logs: NextTimes raises the stored number, while the log lines of this
        // opening keep the old one.
        todayTimes = JsonEx.GetInt(other?["times"]);
        layerModel?.Save();
        _props = new List<PropInfo>();
        rewardStr = "";
        var picked = PickRewards();
        // With nothing to give, the window ends itself through CloseWindow so that the hall's
        // queue is not left waiting.
        if (picked.Count == 0)
        {
            CloseWindow();
            return;
        }
        var k = 0;
        foreach (var entry in picked)
        {
            var prop = new PropInfo
            {
                propId = JsonEx.GetInt(entry, "id"), count = JsonEx.GetInt(entry, "count"), seconds = JsonEx.GetInt(entry, "seconds"),
                imgId = JsonEx.GetInt(entry, "imgId"), from = VmConst.PROP_FROM.AD_DAILY_REWARD,
            };
            _props.Add(prop);
            if (propRow is not null)
            {
                // Centres the row with a step of 150: one reward sits at 0, two at -75 and 75.
                var slot = UiBuild.Node(propRow, "prop" + k, UiBuild.Middle, new Vector2((k - (picked.Count - 1) / 2f) * 150, 0), new Vector2(120, 120));
                RewardIcon.Make(slot, prop.propId, prop.count, prop.seconds, 120, 30);
                slot.LocalScale = Vector3.Zero;
                slot.ScaleTo(1f, 0.3f).Ease(Ease.OutBack);
            }
            rewardStr += Text(prop.propId) + "_" + Text(prop.count) + "_" + Text(prop.seconds) + "/";
            k++;
        }
        BIClientLog.BI_COMMON(BiShow, Text(todayTimes), btnType, rewardStr);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The rewards of this opening: the fixed list of today's count, else the day's weighted table, else the general one.</summary>
    public List<JObject> PickRewards()
    {
        var other = dailyAdConfig?["daily_ad_other"];
        var table = JsonEx.Get(dailyAdConfig, "server_config", "reward_config") as JObject;
        // Cleared first, so only a fixed list found below can let the count advance.
        haveTimes = false;
        if (table is null || table.Count == 0) return new List<JObject>();
        // With day 2 and times 1 the lookup goes to Day2, then Time1 inside it. If Time1 is no
        // array, Day2's default is drawn from; only if Day2 itself is missing does the top-level
        // default apply.
        var day = "Day" + Text(JsonEx.GetInt(other, "day"));
        var time = "Time" + Text(JsonEx.GetInt(other, "times"));
        if (table[day] is JObject today)
        {
            if (today[time] is JArray fixedList)
            {
                haveTimes = true;
                return fixedList.OfType<JObject>().ToList();
            }
            // A day table without a default gives an empty list, not the general table, and OnShow
            // then closes the window.
            return Draw(today["default"] as JArray);
        }
        return Draw(table["default"] as JArray);
    }

    /// <summary>A weighted draw: one entry of a flat table, or one entry of every group of a table of groups.</summary>
    public static List<JObject> Draw(JArray? table)
    {
        var result = new List<JObject>();
        if (table is null || table.Count == 0) return result;
        // The first element decides how the whole table is read: an object means one flat list,
        // anything else a list of groups in which elements that are not arrays are skipped.
        if (table[0] is JObject)
        {
            if (DrawOne(table) is { } one) result.Add(one);
            return result;
        }
        // A group that yields nothing adds nothing, so the result can be shorter than the number
        // of groups.
        foreach (var group in table.OfType<JArray>())
            if (DrawOne(group) is { } one) result.Add(one);
        return result;
    }

    private static JObject? DrawOne(JArray entries)
    {
        var list = entries.OfType<JObject>().ToList();
        // Negative weights count as zero here and in the loop below; both must agree, or the
        // running total would not match the sum.
        var sum = list.Sum(e => Math.Max(0, JsonEx.GetDouble(e, "weight")));
        // With weights 1 and 3 the sum is 4. A roll of 0.625 gives r = 2.5: the running total is 1
        // after the first entry, 4 after the second, so the second is taken.
        var r = GameRandom.Range(0f, 1f) * sum;
        var running = 0.0;
        foreach (var e in list)
        {
            running += Math.Max(0, JsonEx.GetDouble(e, "weight"));
            // The strict comparison keeps entries of weight zero from being picked, even when r is
            // 0.
            if (running > r) return e;
        }
        // Reached when the list is empty or all weights are zero, as 0 > 0 does not hold.
        return null;
    }

    private static void CoinDetail(PropInfo p)
    {
        // Coins, lives and other props are logged under their own names; timed lives write no line
        // here.
        switch (p.propId)
        {
            case VmConst.PROP_ID.COIN: BIClientLog.LIVE_COIN_DETAIL("pro_coins", "daily_ad", p.count); break;
            case VmConst.PROP_ID.HEART: BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "daily_ad", p.count); break;
            case VmConst.PROP_ID.HEART_TIME: break;
            default: BIClientLog.LIVE_COIN_DETAIL("pro_prop", "daily_ad_" + Text(p.propId), p.count); break;
        }
    }

    /// <summary>Grants every reward (times the multiplier) and lets the icons fly; the window hides until they land.</summary>
    private void GrantAll(int multiple)
    {
        // Groups by prop id for the notice. Two rewards of the same prop share one list but remain
        // separate entries.
        var batch = new Dictionary<int, List<PropInfo>>();
        foreach (var p in _props)
        {
            // The multiplier applies to the count alone; seconds go through as drawn.
            var count = p.count * multiple;
            // The variant without a notice is used because a single notice for the whole batch
            // follows the loop.
            PropHelper.ChangePropCountNoNotice(p.propId, count, VmConst.PROP_FROM.AD_DAILY_REWARD, p.seconds, p.imgId);
            if (!batch.TryGetValue(p.propId, out var list)) batch[p.propId] = list = new List<PropInfo>();
            list.Add(new PropInfo { propId = p.propId, count = count, seconds = p.seconds, imgId = p.imgId, from = VmConst.PROP_FROM.AD_DAILY_REWARD });
        }
        // Hidden, not closed: the listener for the landing notice has to stay registered until it
        // calls CloseWindow.
        GameObject.SetActive(false);
        SendNotification(PropHelper.NOTICE_PROPS_CHANGE, batch);
    }

    private void NextTimes()
    {
        // Moves on to the next TimeN list, but leaves the count alone when the rewards came from a
        // weighted table.
        if (haveTimes && dailyAdConfig?["daily_ad_other"] is JObject other) other["times"] = JsonEx.GetInt(other["times"]) + 1;
    }

    public void OnClickNormalClaimBtn(bool isCloseBtn)
    {
        // Nothing was drawn, so there is nothing to log or grant.
        if (_props.Count == 0)
        {
            CloseWindow();
            return;
        }
        btn_bi = isCloseBtn ? "close_btn" : "claim_btn";
        BIClientLog.BI_COMMON(BiButton, Text(todayTimes), btnType, rewardStr, btn_bi, Text(plus_bi));
        BIClientLog.BI_COMMON(BiGrant, Text(todayTimes), btnType, rewardStr, btn_bi);
        foreach (var p in _props) CoinDetail(p);
        // The count is raised and saved before the grant, so the stored state already shows this
        // claim when the icons start to fly.
        NextTimes();
        layerModel?.Save();
        GrantAll(1);
    }

    public void OnClickAdClaimBtn(bool isClose)
    {
        // Declining grants nothing and leaves the day's count as it is.
        if (isClose)
        {
            BIClientLog.BI_COMMON(BiButton, Text(todayTimes), btnType, rewardStr, "no_thanks_btn", Text(plus_bi));
            CloseWindow();
            return;
        }
        // Set before the ad starts, because OnAdSuccess reads it to choose the multiplier.
        isAdPlus = false;
        PlayAd();
        BIClientLog.BI_COMMON(BiButton, Text(todayTimes), btnType, rewardStr, "ad_btn", Text(plus_bi));
    }

    public void OnClickAdPlusClaimBtn(bool isPlus)
    {
        if (_props.Count == 0)
        {
            CloseWindow();
            return;
        }
        foreach (var p in _props) CoinDetail(p);
        if (isPlus)
        {
            isAdPlus = true;
            btn_bi = "adPlus_btn";
            BIClientLog.BI_COMMON(BiButton, Text(todayTimes), btnType, rewardStr, btn_bi, Text(plus_bi));
            PlayAd();
        }
        else
        {
            btn_bi = "normal_claim_btn";
            // The plain claim of the adplus variant needs no ad and grants the single amount at
            // once.
            NextTimes();
            layerModel?.Save();
            GrantAll(1);
            BIClientLog.BI_COMMON(BiButton, Text(todayTimes), btnType, rewardStr, btn_bi, Text(plus_bi));
        }
        BIClientLog.BI_COMMON(BiGrant, Text(todayTimes), btnType, rewardStr, btn_bi);
    }

    private void PlayAd()
    {
        // While a request is pending, a tap starts no second ad and shows no failure tip, yet the
        // click below is still logged.
        if (!_ad.Waiting && _ad.Play(Tag, OnAdSuccess, OnAdFail) != TavLoErrorType.None)
        {
            HallTipWindow.ShowWord("Tips_ads_failed");
            BIClientLog.PLAY_AD_FAIL(Tag, "");
        }
        BIClientLog.REWARD_AD_BUTTON_CLICK(Tag, openTime, "");
    }

    private void OnAdSuccess()
    {
        // The rewards are granted only here for the ad variants, once the ad has reported success.
        if (_props.Count == 0)
        {
            CloseWindow();
            return;
        }
        foreach (var p in _props) CoinDetail(p);
        NextTimes();
        // Written before Save together with the day's count, so both are stored in one go.
        if (dailyAdConfig is not null) dailyAdConfig["hasPlayAdTimes"] = JsonEx.GetInt(dailyAdConfig["hasPlayAdTimes"]) + 1;
        layerModel?.Save();
        // With plus at 3, a reward of 50 grants 150. The lower bound of 1 means that a zero or
        // negative multiplier still grants the plain amount.
        GrantAll(isAdPlus ? Math.Max(1, plus) : 1);
        BIClientLog.PLAY_AD_SUCCESS(Tag, null, "");
    }

    /// <summary>
    /// Covers failures reported after the ad request was accepted; PlayAd handles an immediate
    /// refusal itself. The window stays open, so the player can try again.
    /// </summary>
    private void OnAdFail()
    {
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL(Tag, "");
    }

    // The buttons of the template (a button calls a method of the window itself).
    public void OnClickClaim() => OnClickNormalClaimBtn(false);
    public void OnClickAdClaim() => OnClickAdClaimBtn(false);
    public void OnClickNoThanks() => OnClickAdClaimBtn(true);
    public void OnClickAdPlus() => OnClickAdPlusClaimBtn(true);
    public void OnClickPlainClaim() => OnClickAdPlusClaimBtn(false);

    public void OnClickCloseBtn()
    {
        BIClientLog.BI_COMMON(BiButton, Text(todayTimes), btnType, rewardStr, "close_btn", Text(plus_bi));
        CloseWindow();
    }

    /// <summary>Removes the listeners, lets the hall's queue go on (once) and closes.</summary>
    public void CloseWindow()
    {
        // The close button, the landing notice and an empty draw can all end up here; a second run
        // would advance the hall's queue twice.
        if (_closed) return;
        _closed = true;
        _ad.Cancel();
        // Removed before the queue moves on, so a landing notice caused by a later reward does not
        // reach this window.
        EventManager.Instance.RemoveListener(VmConst.Event.NOTICE_ALL_PROP_REACH_END, null, this);
        HallFacade.Instance.DoNextTask(true);
        // Closed while it is being shown (nothing to give): it closes on the next frame.
        if (isShown) Close();
        else Framework.Timers.Timer.RegisterOnComplete(0, Close, this);
    }

    public override void OnClose()
    {
        // Repeats the clean-up of CloseWindow for a close that did not come through it.
        _ad.Cancel();
        EventManager.Instance.RemoveListener(VmConst.Event.NOTICE_ALL_PROP_REACH_END, null, this);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<DailyAdRewardWindow>("ad_daily_reward");
        window._canCloseBySys = false;
        var p = AdPanel(window, new Vector2(800, 820), 0.64f, "AdDaily_title", window.OnClickCloseBtn);
        WordLabel.Bind(UiBuild.Label(p, "line", "", 36, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 230), new Vector2(700, 60)), "AdDaily_line");
        Shine(p, new Vector2(0, 60), new Vector2(600, 400));
        UiBuild.Image(p, "chest", "icon_chest_open", UiBuild.Middle, new Vector2(0, 110), new Vector2(200, 200));
        window.propRow = UiBuild.Node(p, "props", UiBuild.Middle, new Vector2(0, -40), new Vector2(700, 150));
        // Points at the same node as propRow; this template has no separate slot to clone, since
        // OnShow builds each slot itself.
        window.propObj = window.propRow;

        var normal = UiBuild.Node(p, "btns_normal", UiBuild.Bottom, new Vector2(0, 140), new Vector2(700, 200));
        Labelled(UiBuild.Button(normal, "btnClaim", "btn_green", "", UiBuild.Middle, Vector2.Zero, new Vector2(400, 130), window.OnClickClaim), "AdDaily_claim", "btn_green", 46);

        var ad = UiBuild.Node(p, "btns_ad", UiBuild.Bottom, new Vector2(0, 150), new Vector2(700, 240));
        var watch = UiBuild.Button(ad, "btnAdClaim", "btn_green", "", UiBuild.Top, new Vector2(0, -65), new Vector2(440, 130), window.OnClickAdClaim);
        UiBuild.Image(watch.Transform, "video", "icon_video", UiBuild.Left, new Vector2(70, 4), new Vector2(64, 64));
        Labelled(watch, "AdDaily_adClaim", "btn_green", 40, 30);
        Labelled(UiBuild.Button(ad, "btnNoThanks", "btn_blue", "", UiBuild.Bottom, new Vector2(0, 30), new Vector2(300, 80), window.OnClickNoThanks), "AdDaily_noThanks", "btn_blue", 30);

        var adPlus = UiBuild.Node(p, "btns_adplus", UiBuild.Bottom, new Vector2(0, 150), new Vector2(700, 240));
        var plusBtn = UiBuild.Button(adPlus, "btnAdPlus", "btn_green", "", UiBuild.Top, new Vector2(0, -65), new Vector2(440, 130), window.OnClickAdPlus);
        UiBuild.Image(plusBtn.Transform, "video", "icon_video", UiBuild.Left, new Vector2(70, 4), new Vector2(64, 64));
        // Not bound to a word key like the other labels, because OnShow formats its text with the
        // multiplier.
        window.adPlusText = UiBuild.Title(plusBtn.Transform, "label", "", 40, UiBuild.Middle, new Vector2(30, 4), new Vector2(300, 100), UiBuild.ButtonInk("btn_green"));
        Labelled(UiBuild.Button(adPlus, "btnPlainClaim", "btn_blue", "", UiBuild.Bottom, new Vector2(0, 30), new Vector2(300, 80), window.OnClickPlainClaim), "AdDaily_claim", "btn_blue", 30);
        window.btns = [normal.GameObject, ad.GameObject, adPlus.GameObject];
        return window.GameObject;
    }

    /// <summary>The face of the ad windows: a titled frame (scaled to the screen) with its close button.</summary>
    internal static Transform AdPanel(BaseWindow window, Vector2 size, float scale, string titleKey, Action close)
    {
        var panel = UiBuild.WordFrame(window, size, titleKey);
        // Scales the frame and all it holds, so callers place children in unscaled units: 800 by
        // 820 at 0.64 appears at about 512 by 525.
        panel.Transform.LocalScale = new Vector3(scale, scale, 1);
        UiBuild.CloseButton(panel.Transform, close);
        return panel.Transform;
    }

    /// <summary>The warm glow behind a reward.</summary>
    internal static void Shine(Transform parent, Vector2 at, Vector2 size) =>
        UiBuild.Image(parent, "shine", "glow", UiBuild.Middle, at, size).Color = new Color(1, 0.92f, 0.55f, 0.6f);

    /// <summary>
    /// Puts a translated caption inside a button; x shifts it to the right, for example to make
    /// room for a video icon.
    /// </summary>
    internal static void Labelled(Button b, string key, string sprite, int size, float x = 0)
    {
        // The caption box is derived from the button's size, so that must be set first. A 440 by
        // 130 button with x = 30 gets a box of 370 by 110.
        var rt = (RectTransform)b.Transform;
        WordLabel.Bind(UiBuild.Title(b.Transform, "label", "", size, UiBuild.Middle, new Vector2(x, 4), new Vector2(rt.SizeDelta.X - 40 - x, rt.SizeDelta.Y - 20), UiBuild.ButtonInk(sprite)), key);
    }
}

/// <summary>
/// The ad coin popup, offered by screens that find the player short of coins: a fixed number of coins
/// (<see cref="AdsConfigModel.MainDailyGiftCoin"/>) for one rewarded ad of "MainDailyGift". Closing it without the ad
/// runs the opener's failure; after the ad the coin reward popup takes the opener's callbacks. Argument: an optional
/// <see cref="CallbackData"/>.
/// </summary>
public sealed class ADDailyCoinWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ad_daily_coin";
    public const string Tag = "ad_daily_coin";
    public const string Placement = "MainDailyGift";

    /// <summary>
    /// Belongs to this window until it is either handed to the confirmation popup or used by the
    /// close button. Both clear the field, so the opener is not answered twice.
    /// </summary>
    [NotCloned] public CallbackData? _callback;
    /// <summary>
    /// Kept as text as the configuration delivers it, and parsed only when the coins are granted.
    /// </summary>
    public string coinCount = "15";
    public Text? coinText;

    [NotCloned] private readonly AdOffer _ad = new();

    public override void OnShow(params object?[] param)
    {
        _callback = param.Length > 0 ? param[0] as CallbackData : null;
        // Falls back to 15 when there is no configuration or it has no value.
        coinCount = AdsConfigModel.Current?.MainDailyGiftCoin ?? "15";
        if (coinText is not null) coinText.text = "+" + coinCount;
        BIClientLog.REWARD_AD_BUTTON_SHOW(Tag, "");
    }

    public void OnClickClaimBtn()
    {
        // A repeated tap during a pending request starts nothing new but is still logged as a
        // click.
        if (!_ad.Waiting && _ad.Play(Tag, OnAdSuccess, OnAdFail) != TavLoErrorType.None)
        {
            HallTipWindow.ShowWord("Tips_ads_failed");
            BIClientLog.PLAY_AD_FAIL(Tag, "");
        }
        BIClientLog.REWARD_AD_BUTTON_CLICK(Tag + "_ClickAD", openTime, "");
    }

    private void OnAdSuccess()
    {
        // Text that is not a whole number counts as 0 coins.
        var coins = int.TryParse(coinCount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        var callback = _callback;
        // Ownership passes to the confirmation popup, which answers the opener when it closes.
        _callback = null;
        ViewFactory.Instance.PopupWindow<ADRewardCoinWindow>(callback, coins);
        // A use of the placement is counted only after a successful ad, so failed or declined ads
        // do not use it up.
        AdsConfigModel.Current?.AddUseTime(Placement);
        // Credits the coins without a notice; the confirmation popup announces the change when it
        // closes, so the counters do not move before then.
        PropHelper.ChangePropCountNoNotice(VmConst.PROP_ID.COIN, coins, VmConst.PROP_FROM.NULL);
        BIClientLog.LIVE_COIN_DETAIL("pro_coins", "main_daily_gift", coins);
        BIClientLog.PLAY_AD_SUCCESS(Tag, null, "");
        BIClientLog.PLAY_REWARD_RECEIVED(Tag, "");
        Close();
    }

    private void OnAdFail()
    {
        HallTipWindow.ShowWord("Tips_ads_failed");
        BIClientLog.PLAY_AD_FAIL("ad_reward_full", "");
    }

    public void OnClickCloseBtn()
    {
        // Taken out before the field is cleared, and run after Close, so the opener's action
        // starts once this popup has been told to close.
        var fail = _callback?.Fail;
        _callback = null;
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(Tag, "close", "");
        _ad.Cancel();
        Close();
        fail?.Invoke();
    }

    /// <summary>The back key is the close button.</summary>
    public override void OnClickReturnBtn() => OnClickCloseBtn();

    public override void OnClose() => _ad.Cancel();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<ADDailyCoinWindow>("ad_daily_coin");
        window._canCloseBySys = false;
        var p = DailyAdRewardWindow.AdPanel(window, new Vector2(700, 700), 0.72f, "AdCoin_title", window.OnClickCloseBtn);
        WordLabel.Bind(UiBuild.Label(p, "line", "", 34, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 180), new Vector2(620, 60)), "AdCoin_line");
        DailyAdRewardWindow.Shine(p, new Vector2(0, 30), new Vector2(520, 360));
        UiBuild.Image(p, "coin", "icon_coin", UiBuild.Middle, new Vector2(0, 50), new Vector2(180, 180));
        // The text holds only until OnShow writes the configured amount.
        window.coinText = UiBuild.Title(p, "count", "+15", 64, UiBuild.Middle, new Vector2(0, -80), new Vector2(400, 90));
        var watch = UiBuild.Button(p, "btnClaim", "btn_green", "", UiBuild.Bottom, new Vector2(0, 120), new Vector2(400, 130), window.OnClickClaimBtn);
        UiBuild.Image(watch.Transform, "video", "icon_video", UiBuild.Left, new Vector2(70, 4), new Vector2(64, 64));
        DailyAdRewardWindow.Labelled(watch, "AdCoin_claim", "btn_green", 44, 30);
        return window.GameObject;
    }
}

/// <summary>
/// The short confirmation of coins won for an ad: the coin and its frame pop in, and the popup closes itself 1.5 s
/// after opening. With the opener's callbacks it runs their failure action (the opener's continuation) and
/// refreshes the coin counters; without, it lets the coins fly to the hall. Arguments: [callbacks, coin count].
/// </summary>
public sealed class ADRewardCoinWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ad_dailycoin_reward";
    public const float CloseAfterSeconds = 1.5f;

    /// <summary>
    /// The opener's callbacks, or null when the popup was opened without them; which one it is
    /// decides how OnClose reports the coins.
    /// </summary>
    [NotCloned] public CallbackData? _callback;
    public RectTransform? coin;
    public RectTransform? con;
    public int coinCount;
    public Text? coinText;
    /// <summary>
    /// Two titles at the same position, so only one may be active; OnShow picks the second.
    /// </summary>
    public GameObject[] titleObjs = [];

    public override void OnShow(params object?[] param)
    {
        if (titleObjs.Length > 1)
        {
            titleObjs[0].SetActive(false);
            titleObjs[1].SetActive(true);
        }
        _callback = param.Length > 0 ? param[0] as CallbackData : null;
        // Going through text lets the caller pass the count as a number or as a string.
        var text = param.Length > 1 ? Convert.ToString(param[1], CultureInfo.InvariantCulture) : null;
        // The argument comes first, then the configured gift, then 15. A count of 0 is a valid
        // number and does not trigger the fallback.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out coinCount))
            coinCount = int.TryParse(AdsConfigModel.Current?.MainDailyGiftCoin, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) ? d : 15;
        if (coinText is not null) coinText.text = "+" + coinCount.ToString(CultureInfo.InvariantCulture);
        BIClientLog.REWARD_WINDOW_SHOW("ad_dailycoin_reward", "");
        // The frame and the coin start at zero size and grow after 0.1 s for 0.3 s, so both are
        // full at 0.4 s and stay readable for about a second before the popup closes.
        foreach (var t in new[] { con, coin })
        {
            if (t is null) continue;
            t.LocalScale = Vector3.Zero;
            var target = t;
            Framework.Timers.Timer.RegisterOnComplete(0.1f, () => target.ScaleTo(1f, 0.3f).Ease(Ease.OutBack), this);
        }
        Framework.Timers.Timer.RegisterOnComplete(CloseAfterSeconds, Close, this);
    }

    public override void OnClose()
    {
        var callback = _callback;
        // Cleared before the callback runs, so a close triggered from inside it cannot run it
        // again.
        _callback = null;
        if (callback is not null)
        {
            callback.Fail?.Invoke();
            // The coins were credited when the ad succeeded; this only asks the counters to
            // refresh.
            SendNotification(VmConst.Event.NOTICE_CHANGE_COIN);
            return;
        }
        // Only announces the coins, with the count for the flying icons; the inventory is not
        // changed here.
        SendNotification(PropHelper.NOTICE_PROPS_CHANGE, new Dictionary<int, List<PropInfo>>
        {
            [VmConst.PROP_ID.COIN] = [new PropInfo { propId = VmConst.PROP_ID.COIN, count = coinCount }],
        });
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<ADRewardCoinWindow>("ad_dailycoin_reward");
        window.mask = 0.6f;
        window.maskAniTime = 0.2f;
        var frame = UiBuild.Image(window.Transform, "con", "panel", UiBuild.Middle, Vector2.Zero, new Vector2(560, 460), ImageType.Sliced);
        // OnShow scales this frame and the coin separately. The coin is a child of the frame, so
        // the two scales multiply while both pop in.
        window.con = frame.RectTransform;
        var f = frame.Transform;
        f.LocalScale = new Vector3(0.85f, 0.85f, 1);
        var first = UiBuild.Title(f, "title1", "", 48, UiBuild.Top, new Vector2(0, -60), new Vector2(500, 70));
        WordLabel.Bind(first, "AdCoin_reward1");
        var second = UiBuild.Title(f, "title2", "", 48, UiBuild.Top, new Vector2(0, -60), new Vector2(500, 70));
        WordLabel.Bind(second, "AdCoin_reward2");
        window.titleObjs = [first.GameObject, second.GameObject];
        var glow = UiBuild.Image(f, "glow", "glow", UiBuild.Middle, new Vector2(0, -10), new Vector2(420, 300));
        glow.Color = new Color(1, 0.92f, 0.55f, 0.6f);
        window.coin = UiBuild.Image(f, "coin", "icon_coin", UiBuild.Middle, new Vector2(0, 0), new Vector2(170, 170)).RectTransform;
        window.coinText = UiBuild.Title(f, "count", "+15", 60, UiBuild.Bottom, new Vector2(0, 80), new Vector2(400, 90));
        return window.GameObject;
    }
}
