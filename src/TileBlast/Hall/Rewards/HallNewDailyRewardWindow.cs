/*
 * Shows the daily login bonus as a popup, pays out today's gift when it is claimed and then hands
 * control back to the hall's queue; a small second popup shows help text. OnShow copies the bonus
 * entry from ActivityInfoModel into fields, and the cells, the mascot stage, the claim and the
 * logs work from that copy, so the entry can be removed before the gift is granted. A claim
 * repaints the cells, drops the entry, grants and saves, and after HideDelay hides the window and
 * announces the batch. Finish follows at once or on the flight's end notice. Both windows are laid
 * out in code by their BuildTemplate methods.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.CashOut;
using TileBlast.Player.Events;
using TileBlast.Startup;

namespace TileBlast.Hall.Rewards;

/// <summary>One day of the daily bonus strip: its three backgrounds, the gift or the covered box, and its marks.</summary>
public sealed class DailyRewardDayCell : Component
{
    /// <summary>
    /// Holds the day's gift icon. FillCell destroys all its children before drawing, so nothing
    /// permanent may be placed under it.
    /// </summary>
    public Transform? nodeProp;
    /// <summary>
    /// FillCell leaves exactly one of the three backgrounds on: green for today, brown for past
    /// days, white for days to come.
    /// </summary>
    public GameObject? greenBg;
    public GameObject? brownBg;
    public GameObject? whiteBg;
    public GameObject? yes_check;
    public GameObject? redbag_icon;
    public GameObject? unknownBoxs;
    /// <summary>
    /// Off after FillCell; only a claim turns it on, for the claimed day and the day after it.
    /// </summary>
    public GameObject? blue_box;
    public Text? days_label;

    /// <summary>
    /// Skips a part that is missing or no longer alive, and calls SetActive only on a real change,
    /// so callers can set every part without checking it first.
    /// </summary>
    internal static void Show(GameObject? o, bool on)
    {
        if (o.Alive() && o!.ActiveSelf != on) o.SetActive(on);
    }
}

/// <summary>
/// The daily login bonus: seven day cells with what the streak gave on past days, today's gift and covered boxes for
/// the days to come, with a red envelope on the configured days while cash-out is on. Claiming grants today's gift
/// once: the grant and the claim report happen together at the tap, the window then hides, lets the gift fly to
/// the hall, and continues the hall's queue when the flight has ended (at once for coins and lives, which the bars
/// animate themselves). The window always continues the queue exactly once.
/// </summary>
public sealed class HallNewDailyRewardWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_daily_reward";

    public const string TitleKey = "DailyReward_title";
    public const string ClaimKey = "DailyReward_claim";
    public const string ClaimedKey = "DailyReward_claimed";
    public const string TodayKey = "Word_today";
    public const string DayKey = "SQ30day_ads_tit";

    /// <summary>
    /// Logged on each OnShow with the gift's id, count and day, while BiGranted is logged once for
    /// each prop granted.
    /// </summary>
    public const int BiShow = 204361134;
    public const int BiGranted = 204361135;
    /// <summary>
    /// Seconds between the tap and the hiding of the window, during which the repainted cells stay
    /// in view. The gift is already saved by then, so this value affects only timing on screen.
    /// </summary>
    public const float HideDelay = 0.5f;

    /// <summary>
    /// Ordered by day: index 0 is day 1, which is why the code goes between the two with days - 1
    /// and i + 1.
    /// </summary>
    public DailyRewardDayCell[] cells = Array.Empty<DailyRewardDayCell>();
    public Transform? ske;
    /// <summary>
    /// Index 0 shows today's gift beside the mascot; index 1 is for the red envelope and stays
    /// hidden on days without one.
    /// </summary>
    public Transform?[] quillo_nodeProp = new Transform?[2];
    public GameObject? claimBtn;
    public GameObject? already_claim_label;
    public GameObject? adBtn;

    /// <summary>
    /// From here to isQuilloprop the fields are filled by OnShow. Claim and grant read them and not
    /// the model, whose entry is gone by the time the gift is applied.
    /// </summary>
    public int rewardId;
    public int realCount;
    public int seconds;
    /// <summary>
    /// Today's place in the streak, counted from 1 and never below 1 after OnShow.
    /// </summary>
    public int days = 1;
    public JArray? received_reward;
    public bool isOpen;
    /// <summary>
    /// Today brings a red envelope as well. It decides both the second icon on the stage and the
    /// extra prop in Grant, so what is shown and what is given agree.
    /// </summary>
    public bool isQuilloprop;

    /// <summary>
    /// This flag, _granted and _finished only ever go from false to true, and OnShow does not reset
    /// them, so one window instance serves one claim.
    /// </summary>
    [NotCloned] private bool _claimed;
    [NotCloned] private bool _granted;
    [NotCloned] private bool _finished;
    [NotCloned] private HashSet<int> _redDays = new();

    /// <summary>True once the hall queue was continued by this window.</summary>
    public bool Finished => _finished;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        // The bonus is left only by claiming it, so the hall's queue is never left waiting.
        _canCloseBySys = false;
    }

    public override void OnShow(params object?[] param)
    {
        // Registered before any claim is possible, so the end of the gift's flight cannot be
        // missed; Finish takes it off again.
        RegisterListener(VmConst.Event.NOTICE_ALL_PROP_REACH_END, OnAllPropReachEnd);
        var entry = ActivityInfoModel.Current?.GetData(ActivityInfoModel.DailyReward);
        isOpen = ModelManager.Instance.GetModel<RedPaperConfigModel>()?.RedPaperSwitch == true;
        var reward = entry?["reward"];
        rewardId = JsonEx.GetInt(reward, "id");
        realCount = JsonEx.GetInt(reward, "num");
        seconds = JsonEx.GetInt(reward, "seconds");
        // A count of zero or less becomes day 1, so days - 1 is never a negative cell index.
        days = Math.Max(1, JsonEx.GetInt(entry, "consecutive_days"));
        // With the red envelope switch off the set is empty, which turns off both the cell marks
        // and today's envelope without further checks.
        _redDays = isOpen && entry?["redenvelope_days"] is JArray red ? red.Select(d => JsonEx.GetInt(d)).ToHashSet() : new HashSet<int>();
        received_reward = entry?["prizes_received"] as JArray;
        // Without a list of past prizes there is no streak to draw, so the strip starts at day 1
        // even if consecutive_days says 4. This must come before the cells are filled and the red
        // day is looked up, as both use days.
        if (received_reward is null) days = 1;
        isQuilloprop = false;
        ShowNode(quillo_nodeProp[1], false);

        // Needs days, _redDays and received_reward in their final state. With days = 3, cells 1
        // and 2 are past, cell 3 is today and cells 4 to 7 are covered.
        for (var i = 0; i < cells.Length; i++) FillCell(cells[i], i + 1);
        // With redenvelope_days of 3 and 7, both cells carry the mark, but the extra envelope is
        // given only when days itself is 3 or 7.
        if (_redDays.Contains(days))
        {
            ShowNode(quillo_nodeProp[1], true);
            isQuilloprop = true;
        }
        ShowNode(claimBtn?.Transform, true);
        ShowNode(already_claim_label?.Transform, false);
        // Comes after isQuilloprop is settled, because the mascot's delayed step reads it to
        // decide whether to show the envelope.
        PlayMascot();
        BIClientLog.BI_COMMON(BiShow, Text(rewardId), Text(realCount), Text(days));
    }

    private void FillCell(DailyRewardDayCell cell, int day)
    {
        var today = day == days;
        var past = day < days;
        DailyRewardDayCell.Show(cell.greenBg, today);
        DailyRewardDayCell.Show(cell.brownBg, past);
        DailyRewardDayCell.Show(cell.whiteBg, !today && !past);
        DailyRewardDayCell.Show(cell.unknownBoxs, !today && !past);
        DailyRewardDayCell.Show(cell.yes_check, past);
        DailyRewardDayCell.Show(cell.blue_box, false);
        // The mark does not depend on past, today or future, so players can see envelope days
        // ahead while the gift itself stays covered.
        DailyRewardDayCell.Show(cell.redbag_icon, isOpen && _redDays.Contains(day));
        // Old icons go first so that a second show does not stack them. Counting down keeps the
        // remaining indexes valid even if a child leaves the list as it is destroyed.
        if (cell.nodeProp is { } node)
            for (var c = node.ChildCount - 1; c >= 0; c--) GameObject.Destroy(node.GetChild(c).GameObject);
        if (today)
        {
            SetLabel(cell, "<color=#FFFFFF>" + Word.GetWord(TodayKey) + "</color>");
            if (cell.nodeProp is { } n) RewardIcon.Make(n, rewardId, realCount, seconds, 100, 28);
        }
        else if (past)
        {
            SetLabel(cell, "<color=#C0FAF7>" + DayText(day) + "</color>");
            // Past prizes are indexed from 0, so day 2 reads entry 1. Each entry is itself a list
            // and only its first prize is drawn; a missing or empty entry leaves the cell with its
            // check mark and no icon.
            if (cell.nodeProp is { } n && JsonEx.Get(received_reward, day - 1) is JArray { Count: > 0 } got && got[0] is JObject prize)
                RewardIcon.Make(n, JsonEx.GetInt(prize, "id"), JsonEx.GetInt(prize, "num"), seconds, 100, 28);
        }
        else SetLabel(cell, "<color=#6A5A8A>" + DayText(day) + "</color>");
    }

    /// <summary>
    /// The localised word is a format string: {0} takes the day number, and a stray brace in a
    /// translation would make string.Format throw.
    /// </summary>
    private static string DayText(int day) => string.Format(CultureInfo.InvariantCulture, Word.GetWord(DayKey), day);

    private static void SetLabel(DailyRewardDayCell cell, string text)
    {
        if (cell.days_label is { } label) label.text = text;
    }

    private static void ShowNode(Transform? t, bool on)
    {
        if (t is not null) DailyRewardDayCell.Show(t.GameObject, on);
    }

    private void PlayMascot()
    {
        // Without the mascot node the method ends here, so the gift icons on the stage are not
        // made either.
        if (ske is null) return;
        // The mascot grows from 0.6 to full size in 0.5 s. The gift nodes drop to zero at once and
        // pop up from 0.2 s to 0.55 s, so the gift appears while the mascot is still moving.
        ske.LocalScale = new Vector3(0.6f, 0.6f, 1);
        ske.ScaleTo(1f, 0.5f).Ease(Ease.OutBack);
        foreach (var node in quillo_nodeProp)
            if (node is not null) node.LocalScale = Vector3.Zero;
        Framework.Timers.Timer.Register(0.2f, () =>
        {
            if (quillo_nodeProp[0] is { } first)
            {
                RewardIcon.Make(first, rewardId, realCount, seconds, 110, 30, TextAnchor.UpperLeft);
                first.ScaleTo(1f, 0.35f).Ease(Ease.OutBack);
            }
            if (isQuilloprop && quillo_nodeProp[1] is { } second)
            {
                RewardIcon.Make(second, VmConst.PROP_ID.PROP_REDBAG, 1, 0, 80, 24, TextAnchor.UpperLeft);
                second.ScaleTo(1f, 0.35f).Ease(Ease.OutBack);
            }
        }, autoDestroyOwner: this);
    }

    // ----- claim -----

    public void OnClickClaimBtn()
    {
        // Set before anything else happens, so a second tap can neither repeat the reports nor
        // start a second hide timer.
        if (_claimed) return;
        _claimed = true;
        var index = days - 1;
        // A streak longer than the strip, such as day 8 with seven cells, skips the repainting
        // only; the gift is still granted below.
        if (index >= 0 && index < cells.Length)
        {
            var cell = cells[index];
            DailyRewardDayCell.Show(cell.blue_box, true);
            DailyRewardDayCell.Show(cell.greenBg, false);
            DailyRewardDayCell.Show(cell.whiteBg, false);
            DailyRewardDayCell.Show(cell.brownBg, true);
            // Tomorrow's cell is uncovered as the next one up: claiming day 3 (index 2) lights
            // index 3, which is day 4. Day 7 has no next cell.
            if (days != 7 && index + 1 < cells.Length)
            {
                var next = cells[index + 1];
                DailyRewardDayCell.Show(next.blue_box, true);
                DailyRewardDayCell.Show(next.greenBg, true);
                DailyRewardDayCell.Show(next.unknownBoxs, false);
            }
        }
        ShowNode(claimBtn?.Transform, false);
        ShowNode(adBtn?.Transform, false);
        ShowNode(already_claim_label?.Transform, true);

        if (ActivityInfoModel.Current is { } events)
        {
            // The sn comparison is made while the entry still exists; removing it and saving then
            // takes the claimed bonus out of the model. The grant below is unaffected, since it
            // uses the fields copied in OnShow.
            events.CompareServerDataSn(ActivityInfoModel.DailyReward, "sn");
            events.RemoveData(ActivityInfoModel.DailyReward);
            events.Save(false);
        }
        // Reports the gift by kind; nothing is added to the inventory here. Coins also send a
        // notice of their own, unlimited lives log nothing at this point, and other props carry
        // their id in the source, so id 12 gives "daily_bonus_12".
        switch (rewardId)
        {
            case VmConst.PROP_ID.HEART: BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "daily_bonus", realCount); break;
            case VmConst.PROP_ID.COIN:
                BIClientLog.LIVE_COIN_DETAIL("pro_coins", "daily_bonus", realCount);
                SendNotification(VmConst.Event.NOTICE_GET_GOLD_POS_CALLBACK);
                break;
            case VmConst.PROP_ID.HEART_TIME: break;
            default: BIClientLog.LIVE_COIN_DETAIL("pro_prop", "daily_bonus_" + Text(rewardId), realCount); break;
        }
        BIClientLog.HALL_DAYLIBONUS_GET_REWARD(rewardId, realCount, days);
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(nameof(HallNewDailyRewardWindow), "close_btn", "");

        // The gift is the player's from this moment: a scene switch during the delay below cannot lose it.
        var batch = Grant();
        // The window hides before the batch is announced, so the flight plays over the hall. One
        // flying id in the batch is enough to wait for the end notice; an empty batch has none and
        // finishes at once. Should the notice arrive while the batch is still being sent, the
        // check in Finish absorbs the second call.
        Framework.Timers.Timer.Register(HideDelay, () =>
        {
            GameObject.SetActive(false);
            SendNotification(PropHelper.NOTICE_PROPS_CHANGE, batch);
            // A gift that flies ends with its own flight's last arrival; coins and lives fly with the bars.
            if (!batch.Keys.Any(Flies)) Finish();
        }, autoDestroyOwner: this);
    }

    /// <summary>Applies today's gift (and the red envelope) to the inventory and saves; returns the batch to animate.</summary>
    private Dictionary<int, List<PropInfo>> Grant()
    {
        // Props are grouped by id. If the gift is itself a red envelope on an envelope day, its
        // list holds two entries instead of one overwriting the other.
        var batch = new Dictionary<int, List<PropInfo>>();
        if (_granted) return batch;
        _granted = true;
        // Changes the count without a notice, because the bars and flights must wait until the
        // window has hidden; the batch keeps what that later notice has to tell.
        void One(int id, int count, int secs)
        {
            PropHelper.ChangePropCountNoNotice(id, count, VmConst.PROP_FROM.DAILY_REWARD, secs);
            if (!batch.TryGetValue(id, out var list)) batch[id] = list = new List<PropInfo>();
            list.Add(new PropInfo { propId = id, count = count, from = VmConst.PROP_FROM.DAILY_REWARD, seconds = secs });
            BIClientLog.BI_COMMON(BiGranted, Text(id), Text(count), Text(days));
        }
        // A count of zero grants and logs no gift, yet the red envelope is still given on its day.
        // The single save below covers both changes.
        if (realCount != 0) One(rewardId, realCount, seconds);
        if (isQuilloprop) One(VmConst.PROP_ID.PROP_REDBAG, 1, 0);
        UserInfoModel.Current?.Save();
        return batch;
    }

    /// <summary>Props the hall's collect flight animates (coins, lives and unlimited lives fly with the bars instead).</summary>
    public static bool Flies(int propId) => propId is not (VmConst.PROP_ID.COIN or VmConst.PROP_ID.HEART or VmConst.PROP_ID.HEART_TIME);

    /// <summary>The end of the flight of this window's own gift (a flight of another grant is not ours).</summary>
    private void OnAllPropReachEnd(object? payload)
    {
        // Before the claim no flight can belong to this window, so even a daily reward notice is
        // ignored.
        if (!_claimed) return;
        // The payload must be a list of at least two items with the prop source in second place;
        // anything else, or another source, leaves the window waiting.
        if (payload is not System.Collections.IList { Count: > 1 } list || list[1] is not VmConst.PROP_FROM from || from != VmConst.PROP_FROM.DAILY_REWARD) return;
        Finish();
    }

    private void Finish()
    {
        // Reached from the hide timer and from the flight notice. The flag is set before the calls
        // below, so whichever comes second, or a call made from within them, does not advance the
        // queue again.
        if (_finished) return;
        _finished = true;
        EventManager.Instance.RemoveListener(this);
        HallFacade.Instance.DoNextTask(true);
        Close();
    }

    public void OnClickDailyHelp()
    {
        // Opens the rules without touching the claim state or the hall's queue, so the bonus can
        // still be claimed afterwards.
        HallFacade.Instance.PopupWindow<DailyHelpWindow>();
        BIClientLog.REWARD_NOAD_BUTTON_CLICK(nameof(HallNewDailyRewardWindow), "help_btn", "");
    }

    /// <summary>A window destroyed before it continued the queue (the hall was left) has nothing more to do.</summary>
    protected override void OnDestroy()
    {
        // Set without calling DoNextTask, so a late timer or notice that still reaches Finish
        // cannot advance the queue.
        _finished = true;
        base.OnDestroy();
    }

    /// <summary>
    /// Invariant digits keep the logged values the same whatever the device's culture is.
    /// </summary>
    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        // Builds the tree once in code and stores the nodes that OnShow and the claim need in the
        // window's public fields; a node renamed here is still found, but one left unassigned is
        // skipped by the null checks.
        var window = UiBuild.WindowRoot<HallNewDailyRewardWindow>("pupop_daily_reward");
        var panel = UiBuild.WordFrame(window, new Vector2(680, 1000), TitleKey, "title_banner", -30);
        var p = panel.Transform;
        var help = UiBuild.Node(p, "btnHelp", new Vector2(0, 1), new Vector2(44, -44), new Vector2(76, 76));
        var helpImage = help.GameObject.AddComponent<Image>();
        helpImage.Sprite = UiBuild.Sprite("btn_round_blue");
        var helpButton = help.GameObject.AddComponent<Button>();
        helpButton.TargetGraphic = helpImage;
        helpButton.PressedScale = 0.9f;
        UiBuild.Image(help, "icon", "icon_question", UiBuild.Middle, new Vector2(0, 2), new Vector2(50, 50));
        helpButton.OnClick.AddListener(window.OnClickDailyHelp);

        // The mascot hands over today's gift.
        var stage = UiBuild.Node(p, "stage", UiBuild.Top, new Vector2(0, -220), new Vector2(600, 260));
        var rays = UiBuild.Image(stage, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(70, 0), new Vector2(300, 300));
        rays.Color = new Color(1, 1, 1, 0.8f);
        window.ske = UiBuild.Image(stage, "ske", "images/ui/daily/daily_mascot", UiBuild.Middle, new Vector2(-130, -10), new Vector2(230, 230)).Transform;
        window.quillo_nodeProp[0] = UiBuild.Node(stage, "quillo_nodeProp", UiBuild.Middle, new Vector2(70, 10), new Vector2(120, 120));
        window.quillo_nodeProp[1] = UiBuild.Node(stage, "quillo_nodeProp2", UiBuild.Middle, new Vector2(190, -50), new Vector2(80, 80));

        var strip = UiBuild.Node(p, "days", UiBuild.Middle, new Vector2(0, -40), new Vector2(640, 420));
        var cells = new List<DailyRewardDayCell>();
        for (var i = 0; i < 7; i++)
        {
            var row = i < 4 ? 0 : 1;
            // Four cells above and three below, both centred with a step of 152: the top row runs
            // from -228 to 228, the bottom row sits at -152, 0 and 152. Cells are 140 wide, which
            // leaves gaps of 12.
            var x = row == 0 ? -228 + i * 152 : -152 + (i - 4) * 152;
            cells.Add(BuildCell(strip, i + 1, new Vector2(x, row == 0 ? 105 : -105)));
        }
        window.cells = cells.ToArray();

        var claim = UiBuild.Button(p, "btnClaim", "btn_green", "", UiBuild.Bottom, new Vector2(0, 90), new Vector2(320, 110), window.OnClickClaimBtn, 40);
        WordLabel.Bind(UiBuild.Title(claim.Transform, "label", "", 40, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 90), UiBuild.ButtonInk("btn_green")), ClaimKey);
        window.claimBtn = claim.GameObject;
        var claimed = UiBuild.Label(p, "already_claim_label", "", 32, Color.FromBytes(30, 110, 20), UiBuild.Bottom, new Vector2(0, 90), new Vector2(600, 90));
        WordLabel.Bind(claimed, ClaimedKey);
        // Shares the claim button's place at the bottom of the panel, so only one of the two may
        // be visible; OnShow and the claim swap them.
        claimed.GameObject.SetActive(false);
        window.already_claim_label = claimed.GameObject;
        var ad = UiBuild.Button(p, "btnAd", "btn_yellow", "", UiBuild.Bottom, new Vector2(200, 90), new Vector2(110, 110));
        UiBuild.Image(ad.Transform, "icon", "icon_video", UiBuild.Middle, new Vector2(0, 4), new Vector2(64, 64));
        ad.GameObject.SetActive(false);
        window.adBtn = ad.GameObject;
        return window.GameObject;
    }

    private static DailyRewardDayCell BuildCell(Transform parent, int day, Vector2 at)
    {
        var root = UiBuild.Node(parent, "day" + day.ToString(CultureInfo.InvariantCulture), UiBuild.Middle, at, new Vector2(140, 190));
        var cell = root.GameObject.AddComponent<DailyRewardDayCell>();
        cell.whiteBg = UiBuild.Image(root, "whiteBg", "images/ui/daily/daily_day_white", UiBuild.Middle, Vector2.Zero, new Vector2(140, 190), ImageType.Sliced).GameObject;
        cell.brownBg = UiBuild.Image(root, "brownBg", "images/ui/daily/daily_day_brown", UiBuild.Middle, Vector2.Zero, new Vector2(140, 190), ImageType.Sliced).GameObject;
        cell.greenBg = UiBuild.Image(root, "greenBg", "images/ui/daily/daily_day_green", UiBuild.Middle, Vector2.Zero, new Vector2(140, 190), ImageType.Sliced).GameObject;
        cell.blue_box = UiBuild.Image(root, "blue_box", "images/ui/daily/daily_blue_box", UiBuild.Middle, Vector2.Zero, new Vector2(150, 200), ImageType.Sliced).GameObject;
        cell.days_label = UiBuild.Title(root, "days_label", "", 26, UiBuild.Top, new Vector2(0, -24), new Vector2(130, 40));
        cell.unknownBoxs = UiBuild.Image(root, "unknownBoxs", "images/ui/daily/daily_unknown_box", UiBuild.Middle, new Vector2(0, -14), new Vector2(100, 100)).GameObject;
        cell.nodeProp = UiBuild.Node(root, "nodeProp", UiBuild.Middle, new Vector2(0, -14), new Vector2(100, 100));
        cell.yes_check = UiBuild.Image(root, "yes_check", "icon_check", UiBuild.Middle, new Vector2(-44, -64), new Vector2(50, 50)).GameObject;
        cell.redbag_icon = UiBuild.Image(root, "redbag_icon", RewardIcon.PropFolder + "propRedbag", UiBuild.Middle, new Vector2(46, 40), new Vector2(48, 48)).GameObject;
        // What stays on is the white background and the covered box, the look of a day to come.
        // FillCell sets the real state on each show.
        foreach (var o in new[] { cell.brownBg, cell.greenBg, cell.blue_box, cell.yes_check, cell.redbag_icon }) o!.SetActive(false);
        return cell;
    }
}

/// <summary>How the daily bonus works: a plain popup with the rules, closed by its button or the back key.</summary>
public sealed class DailyHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/pupop_daily_help";
    public new const string resourceSkin = "ViewSkin";
    public const string TitleKey = "DailyHelp_title";
    public const string TextKey = "DailyHelp_text";

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<DailyHelpWindow>("pupop_daily_help");
        window.windowType = WindowType.Modal;
        var panel = UiBuild.WordFrame(window, new Vector2(600, 560), TitleKey, "title_banner_blue", 0, 0.6f);
        var p = panel.Transform;
        UiBuild.Image(p, "picture", "images/ui/daily/daily_unknown_box", UiBuild.Middle, new Vector2(0, 110), new Vector2(130, 130));
        var text = UiBuild.Label(p, "text", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -40), new Vector2(520, 170), bold: false);
        WordLabel.Bind(text, TextKey);
        // This button and the corner one both just close the popup. Unlike the bonus window, it
        // never calls DoNextTask, so closing it leaves the hall's queue where it was.
        var ok = UiBuild.Button(p, "btnOk", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(240, 96), window.Close, 36);
        WordLabel.Bind(UiBuild.Title(ok.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(216, 82), UiBuild.ButtonInk("btn_green")), "Btn_Confirm");
        UiBuild.CloseButton(p, window.Close);
        return window.GameObject;
    }
}
