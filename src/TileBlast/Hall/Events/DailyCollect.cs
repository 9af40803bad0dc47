/*
 * Runs a daily collecting challenge: it takes a target for the weekday, shows the count toward it
 * and pays coins once it is met. The state lives in the player's saved record; the hall button
 * copies it into fields in SetShowData and passes those copies to the window as arguments. A
 * collectType of 0 means no challenge, and SetShowData has a new one started only once endTime has
 * passed. After a level the button's steps play the flight, show the guide and open a finished
 * challenge, and each hands the hall sequence on or leaves that to a window it opened.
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
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Events;

/// <summary>What the daily collect's button and window share: the record, the event entry, names and icons.</summary>
public static class DailyCollect
{
    public const string EntryKey = "daily_challenge";
    public const string IconFolder = "images/ui/activity/";

    /// <summary>The event entry "daily_challenge", or none.</summary>
    public static JObject? Entry => ActivityInfoModel.Current?.GetData(EntryKey);

    /// <summary>The challenge record, with every missing key added at its default.</summary>
    public static JObject? Record
    {
        // Reading has a side effect: a missing or non-object dailyCollectData is replaced in the
        // live tree and absent keys are added, but nothing is saved. The caller gets the live
        // object, so code that writes to it must call Save itself. Null means the user tree has no
        // "server" object.
        get
        {
            if (UserInfoModel.Current?.Tree?["server"] is not JObject server) return null;
            if (server["dailyCollectData"] is not JObject data) server["dailyCollectData"] = data = new JObject();
            // DeepClone keeps the shared Defaults tokens out of the player's tree, where Json.NET
            // would otherwise attach the static token itself. Only absent keys are filled: a key
            // holding a JSON null yields a token, not a C# null, and stays as it is.
            foreach (var (key, value) in Defaults)
                if (data[key] is null) data[key] = value.DeepClone();
            return data;
        }
    }

    /// <summary>
    /// Together these values mean "nothing started": endTime 0 is already past, so the first
    /// refresh tries to start a challenge, collectType 0 lets it, and week -1 keeps the button
    /// hidden until a start writes 1 to 7.
    /// </summary>
    private static readonly (string Key, JToken Value)[] Defaults =
    [
        ("hasCollectNum", 0), ("maxCollectNum", 0), ("collectType", 0), ("endTime", 0L), ("sn", "2019-01-02"), ("week", -1), ("guide", 0),
    ];

    public static bool Running(JObject? entry) => entry is not null && JsonEx.GetInt(entry, "status") == 1;

    /// <summary>The icon of an item type ("DC_..."), or null for a type without one.</summary>
    public static string? IconName(int type) =>
        VmConst.DailyCollectResName.TryGetValue((VmConst.DailyCollectType)type, out var name) ? name : null;

    public static Sprite? Icon(int type) => IconName(type) is { } name ? UiBuild.Sprite(IconFolder + name) : null;

    /// <summary>The item type's name in the player's language; empty for an unknown type.</summary>
    public static string Name(int type) => type switch
    {
        1 => Word.GetWord("Rocket"),
        2 => Word.GetWord("Bomb"),
        3 => Word.GetWord("Disco"),
        4 => Word.GetWord("Rocket") + Word.GetWord("&") + Word.GetWord("Bomb"),
        5 => Word.GetWord("Bomb") + Word.GetWord("&") + Word.GetWord("Bomb"),
        6 => Word.GetWord("Disco") + Word.GetWord("&") + Word.GetWord("Disco"),
        7 => Word.GetWord("Move"),
        _ => "",
    };

    /// <summary>Today's weekday, Monday 1 to Sunday 7, on the device's local clock.</summary>
    public static int Weekday()
    {
        // DayOfWeek counts Sunday as 0, so Sunday is moved to 7. GetDataFromServer subtracts one
        // to index prop_list: Monday reads entry 0 and Sunday entry 6.
        var day = TimeZoneInfo.ConvertTime(DeviceClock.UtcNow, DeviceClock.LocalZone).DayOfWeek;
        return day == DayOfWeek.Sunday ? 7 : (int)day;
    }

    /// <summary>
    /// The cast keeps the fraction: 3 of 12 gives 0.25, where integer division would give 0. A
    /// count past the target stops at 1, and a target of 0 gives an empty bar instead of a division
    /// by zero.
    /// </summary>
    public static float Fill(int has, int max) => max > 0 ? Math.Clamp(has / (float)max, 0, 1) : 0;

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The daily collect challenge's button on the home page: it starts the weekday's challenge, shows the bar and the
/// time left, resets a challenge that ran out unfinished, flies in the items of the last level and opens the
/// challenge window. It owns three steps of the hall return sequence.
/// </summary>
public sealed class HallDailyCollectBtn : HallStepButton
{
    public Image? slider, icon;
    public CountDownTimer? countDown;
    public RectTransform? collect_node;
    public Image? collect_icon;
    public Text? collect_text;
    public Transform? startTrans, midTrans, endTrans;
    public float start_Y_offset = 1, start_Y_time = 0.3f, start_scale = 0.5f, start_scale_time = 0.5f, start_alpha, start_alpha_time = 0.5f;
    public float mid_wait_time = 0.5f, mid_scale_Y1 = 0.7f, mid_scale_Y1_time = 0.1f, mid_scale_Y2 = 1, mid_scale_Y2_time = 0.1f;
    public float duration = 0.5f, scale_Y1 = 0.7f, scale_Y1_time = 0.05f, scale_Y2 = 1, scale_Y2_time = 0.05f;
    public float scale_X1 = 0.7f, scale_X1_time = 0.1f, scale_X2 = 1, scale_X2_time = 0.1f;
    /// <summary>
    /// Display copies, refreshed by SetShowData. After a won level hasCollectNum can trail the
    /// saved record, until Arrive adds lastCollectNum to it.
    /// </summary>
    [NotCloned] public int maxCollectNum, hasCollectNum, lastCollectNum, collectType, week;
    [NotCloned] public long endTime;
    [NotCloned] public JObject? data;
    [NotCloned] public bool isGmOpen;
    [NotCloned] private Framework.Timers.Timer? _flight;
    [NotCloned] private bool _guiding;

    /// <summary>
    /// Moves the hall return on to its next step. A step that opens no window has to reach this on
    /// each way out, or the steps behind it would keep waiting.
    /// </summary>
    private static void Advance() => HallFacade.Instance.DoNextTask(true);

    private static GameRunningData? Running => ModelManager.Instance.GetModel<GameRunningData>();

    protected override void SetUp()
    {
        // The value is dropped; the read is made for its side effect of creating the record and
        // its default keys.
        _ = DailyCollect.Record;
        Follow(SetShowData, Ev.NOTICE_BACK_TO_HALL, Ev.NOTICE_ACTIVITY_INFO_CHANGE, Ev.NOTICE_COUNT_DOWN_FINISH);
        OwnStep(Ev.NOTICE_PLAY_DAILY_COLLECT, TryPlayAni);
        OwnStep(Ev.NOTICE_PLAY_DAILY_COLLECT_GUIDE, TryShowGuide);
        OwnStep(Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY, TryShowWindow);
        RegisterListener(Ev.NOTICE_DAILYCOLLECT_FINISH, _ => CloseBtn());
        // Only the developer console sends these, and it answers only a developer.
        RegisterListener(Ev.NOTICE_GM_CLOSE_DAILY_COLLECT, CloseAvtivity);
        RegisterListener(Ev.NOTICE_GM_RESET_DAILY_COLLECT, ResetAvtivity);
        collect_node?.GameObject.SetActive(false);
        SetShowData(null);
    }

    protected override void OnDestroy()
    {
        _flight?.Cancel();
        base.OnDestroy();
    }

    // ----- the face -----

    public void SetShowData(object? _)
    {
        if (DailyCollect.Record is not { } record) return;
        var now = DeviceClock.UnixMilliseconds;
        endTime = JsonEx.Getlong(record, "endTime");
        // This may write a new endTime, so the field is read again before expiry is judged. A
        // challenge started just now then ends in the future and skips the failure branch.
        if (now > endTime) GetDataFromServer();
        endTime = JsonEx.Getlong(record, "endTime");
        // Only an unfinished challenge is dropped at expiry; one that met its target keeps its
        // record, so its coins can still be claimed. The start attempt above ran with the old
        // collectType, so this pass hides the button and a later refresh can start the next
        // challenge.
        if (now > endTime && JsonEx.GetInt(record, "hasCollectNum") < JsonEx.GetInt(record, "maxCollectNum"))
        {
            BIClientLog.BI_HALL_DAILYCHALLENGE_FAIL(JsonEx.GetInt(record, "collectType"), JsonEx.GetInt(record, "maxCollectNum"),
                JsonEx.GetInt(record, "hasCollectNum"), JsonEx.GetString(record, "sn"));
            record["collectType"] = 0;
            record["hasCollectNum"] = 0;
            UserInfoModel.Current?.Save();
            // The count kept from before the level belonged to the challenge that ended: the next one starts empty.
            if (Running?.lastHallData is { } kept) kept.hallDailyCollectData = 0;
        }
        countDown?.SetEndTime(endTime);
        maxCollectNum = JsonEx.GetInt(record, "maxCollectNum");
        collectType = JsonEx.GetInt(record, "collectType");
        week = JsonEx.GetInt(record, "week");
        var running = Running;
        lastCollectNum = running?.lastGameData?.dailyCollectNum ?? 0;
        // After a won level the count from before it is shown, so that Arrive can add the items
        // visibly. With 8 kept from the hall, 3 collected and 11 in the record, the bar starts at
        // 8 and ends at 11. Without a win or kept hall data, the record's count is used.
        hasCollectNum = running?.lastGameData is { winFlag: true } && running.lastHallData is { } hall
            ? hall.hallDailyCollectData
            : JsonEx.GetInt(record, "hasCollectNum");
        data = DailyCollect.Entry;
        var shown = DailyCollect.Running(data) && collectType > 0 && week >= 0;
        GameObject.SetActive(shown);
        if (!shown) return;
        if (slider is not null) slider.FillAmount = DailyCollect.Fill(hasCollectNum, maxCollectNum);
        if (icon is not null) icon.Sprite = DailyCollect.Icon(collectType);
    }

    /// <summary>Starts the weekday's challenge from the event entry when none runs.</summary>
    public void GetDataFromServer()
    {
        if (DailyCollect.Entry is not { } entry || DailyCollect.Record is not { } record) return;
        // A challenge already chosen is not replaced. Only the console's reset flag gets further,
        // and it renews the end time alone, keeps type, target and week, and is used up by doing
        // so.
        if (JsonEx.GetInt(record, "collectType") != 0)
        {
            if (!isGmOpen) return;
            record["endTime"] = GetEndTime();
            UserInfoModel.Current?.Save();
            isGmOpen = false;
            return;
        }
        if (entry["prop_list"] is not JArray list) return;
        var today = DailyCollect.Weekday();
        // The checks come before the first write, so a list too short for the weekday, or a day
        // without id or target, leaves the record untouched. Sunday needs at least seven entries.
        if (list.Count < today || list[today - 1] is not JObject day || day["id"] is null || day["target"] is null) return;
        if (!DailyCollect.Running(entry)) return;
        // hasCollectNum is not written here, because the expiry in SetShowData and the claim in
        // the window zero it together with collectType. Code that ends a challenge another way
        // must do the same, or old items would count toward the new target.
        record["collectType"] = JsonEx.GetInt(day, "id");
        record["maxCollectNum"] = JsonEx.GetInt(day, "target");
        record["sn"] = JsonEx.GetString(entry, "sn");
        record["endTime"] = GetEndTime();
        record["week"] = today;
        UserInfoModel.Current?.Save();
        BIClientLog.BI_HALL_DAILYCHALLENGE_JOIN(JsonEx.GetInt(record, "collectType"), JsonEx.GetInt(record, "maxCollectNum"), JsonEx.GetString(record, "sn"));
    }

    /// <summary>
    /// The next local midnight, Unix ms, in the zone's whole offset: the weekday's challenge ends when the weekday
    /// that chose it does, so a half-hour zone cannot start the same day's challenge twice.
    /// </summary>
    public long GetEndTime() => GlobalFunc.NextLocalMidnightMillis(DeviceClock.UtcNow, DeviceClock.LocalZone);

    public void CloseBtn() => GameObject.SetActive(false);

    // ----- the return steps -----

    public void TryPlayAni(object? _)
    {
        // Items of a level that the record did not take (the challenge ended during the level or was replaced by
        // the next day's) do not fly in.
        var taken = JsonEx.GetInt(DailyCollect.Record, "hasCollectNum") >= Math.Min(hasCollectNum + lastCollectNum, maxCollectNum);
        // With 8 shown, 3 collected and a target of 20, the record must hold at least 11 for the
        // items to fly; with 18 shown the cap applies and 20 is enough. A new day's record
        // standing at 0 fails the test, and the step is passed over.
        if (lastCollectNum < 1 || DeviceClock.UnixMilliseconds > endTime || !taken || collect_node is null || startTrans is null)
        {
            Advance();
            return;
        }
        var node = collect_node;
        if (collect_icon is not null) collect_icon.Sprite = icon?.Sprite ?? DailyCollect.Icon(collectType);
        if (collect_text is not null) collect_text.text = "+" + DailyCollect.Text(lastCollectNum);
        var start = startTrans.Position;
        node.Position = start - new Vector3(0, start_Y_offset, 0);
        node.LocalScale = Vector3.One * start_scale;
        if (collect_icon is not null)
        {
            var c = collect_icon.Color;
            collect_icon.Color = new Color(c.R, c.G, c.B, start_alpha);
            if (collect_text is not null) collect_text.Color = new Color(collect_text.Color.R, collect_text.Color.G, collect_text.Color.B, start_alpha);
        }
        node.GameObject.SetActive(true);
        var s = Tween.Sequence().SetTarget(node);
        if (collect_icon is not null) s.Insert(0, collect_icon.FadeTo(1, start_alpha_time));
        if (collect_text is not null) s.Insert(0, collect_text.FadeTo(1, start_alpha_time));
        s.Insert(0, node.MoveTo(start, start_Y_time));
        s.Insert(0, node.ScaleTo(1f, start_scale_time));
        // The squash is a sequence of its own, so it does not lengthen this one. With the default
        // times the inserts end at 0.5 s, the squash takes 0.2 s of the 0.5 s wait, and Fly starts
        // at 1 s. A mid_wait_time shorter than the squash would let it overlap the scaling in Fly.
        s.AppendCallback(() => Tween.Sequence().SetTarget(node).Append(node.ScaleYTo(mid_scale_Y1, mid_scale_Y1_time)).Append(node.ScaleYTo(mid_scale_Y2, mid_scale_Y2_time)));
        s.AppendInterval(mid_wait_time);
        s.AppendCallback(Fly);
    }

    private void Fly()
    {
        // Arrive must run even with nothing to move, since it adds the count and continues the
        // hall sequence.
        if (collect_node is null || startTrans is null)
        {
            Arrive();
            return;
        }
        var node = collect_node;
        node.Pivot = new Vector2(0.5f, 0.5f);
        var start = node.Position;
        var mid = (midTrans ?? startTrans).Position;
        var end = (endTrans ?? Transform).Position;
        Tween.Sequence().SetTarget(node).Append(node.ScaleYTo(scale_Y1, scale_Y1_time)).Append(node.ScaleYTo(scale_Y2, scale_Y2_time))
            .Append(node.ScaleXTo(scale_X1, scale_X1_time)).Append(node.ScaleXTo(scale_X2, scale_X2_time));
        var elapsed = 0f;
        var arrived = false;
        _flight?.Cancel();
        _flight = Framework.Timers.Timer.Register(500, null, _ =>
        {
            if (arrived) return;
            // The last tick clamps elapsed to duration, places the node at t = 1 and falls through
            // to the arrival. A duration of 0 skips the movement and arrives on the first tick.
            if (elapsed < duration)
            {
                elapsed = MathF.Min(duration, elapsed + Time.DeltaTime);
                var t = duration > 0 ? elapsed / duration : 1;
                var u = 1 - t;
                // A quadratic curve on X alone; Y and Z keep their current values. At t = 0.5 the
                // weights are 0.25, 0.5 and 0.25, so start 0, mid 4 and end 10 give 4.5.
                node.Position = new Vector3(u * u * start.X + 2 * t * u * mid.X + t * t * end.X, node.Position.Y, node.Position.Z);
                if (elapsed < duration) return;
            }
            // Set before the cancel, so that another call from the looped timer cannot run Arrive
            // twice, which would add the items again and move the hall sequence one step too far.
            arrived = true;
            _flight?.Cancel();
            Arrive();
        }, isLooped: true, autoDestroyOwner: this);
    }

    private void Arrive()
    {
        collect_node?.GameObject.SetActive(false);
        GlobalFunc.PlayHallBtnAni(Transform, true, false);
        // The saved record is not touched: TryPlayAni lets the flight start only if the record
        // already holds these items. The displayed count catches up here, capped at the target, so
        // 18 plus 3 of 20 becomes 20.
        hasCollectNum = Math.Min(hasCollectNum + lastCollectNum, maxCollectNum);
        if (slider is { } bar)
            Tween.To(() => bar.FillAmount, v => bar.FillAmount = v, DailyCollect.Fill(hasCollectNum, maxCollectNum), 1).SetTarget(bar);
        // Without this, another refresh after the same win would set the bar back to the count
        // from before the level.
        if (Running?.lastHallData is { } hall) hall.hallDailyCollectData = hasCollectNum;
        Advance();
    }

    /// <summary>The challenge's first showing points the hall guide at the button; its tap closes the guide.</summary>
    public void TryShowGuide(object? _)
    {
        var record = DailyCollect.Record;
        if (DailyCollect.Running(DailyCollect.Entry) && JsonEx.GetInt(record, "collectType") != 0 && JsonEx.GetInt(record, "guide") != 1 && GameObject.ActiveInHierarchy)
        {
            // The button is raised before the guide opens and lowered again below if no guide
            // window comes up. The guide key then stays unset, so a later return tries again.
            HallTreasureHuntBtn.RaiseCanvas(GameObject, true);
            GlobalFunc.PlayHallBtnAni(Transform, false, false);
            if (HallFacade.Instance.PopupWindow<HallGuideWindow>(HallGuideWindow.DailyCollect, Transform) is not null)
            {
                // The step ends without Advance; this flag passes that duty to the button's next
                // tap, whose window continues the return when it closes.
                _guiding = true;
                record!["guide"] = 1;
                UserInfoModel.Current?.Save(true);
                return;
            }
            HallTreasureHuntBtn.RaiseCanvas(GameObject, false);
        }
        Advance();
    }

    public void TryShowWindow(object? _)
    {
        // The test for at least 1 keeps an empty record from passing as complete, since 0 >= 0
        // holds. The count is the display copy, so this step has to follow TryPlayAni: a level
        // that took 18 to 20 still reads 18 before Arrive.
        if (hasCollectNum >= maxCollectNum && maxCollectNum >= 1 && collectType != 0)
        {
            BIClientLog.BI_HALL_DAILYCHALLENGE_SUCCESS(collectType, maxCollectNum, JsonEx.GetString(DailyCollect.Record, "sn"));
            if (OpenWindow(true) is not null) return;
        }
        Advance();
    }

    /// <summary>
    /// The argument order is a contract with HallDailyCollectWindow.Read, which picks values by
    /// position and type; endTime has to be passed as a long, or it reads as 0.
    /// </summary>
    private HallDailyCollectWindow? OpenWindow(bool hallStep) =>
        HallFacade.Instance.PopupWindow<HallDailyCollectWindow>(hasCollectNum, maxCollectNum, lastCollectNum, collectType, endTime, hallStep);

    public void OnClickBtn()
    {
        SendNotification(TileBlast.Board.Const.Event.NOTICE_GUIDE_FINISH);
        // The tap the button's pointer asked for finishes the pointer's step through the window it opens.
        var guided = _guiding;
        // Cleared at once, so only the first tap after the guide opens the window as a hall step.
        // Closing the window after a later tap must not move the hall sequence.
        _guiding = false;
        OpenWindow(guided);
        BIClientLog.HALL_BTN_CLICK(nameof(HallDailyCollectBtn), "");
        BIClientLog.BI_HALL_DAILYCHALLENGE_BTN_CLICK(collectType, DailyCollect.Text(hasCollectNum) + "/" + DailyCollect.Text(maxCollectNum),
            JsonEx.GetString(DailyCollect.Record, "sn"));
    }

    // ----- the developer console -----

    public void CloseAvtivity(object? payload)
    {
        if (DailyCollect.Record is not { } record) return;
        // A payload that is null, of another type or not a whole number in text counts as 0 and
        // puts the end at the current second. The text "30" leaves thirty seconds, and a double of
        // 2.9 is cut to 2.
        var seconds = payload switch { int i => i, long l => l, double d => (long)d, string s when long.TryParse(s, CultureInfo.InvariantCulture, out var v) => v, _ => 0 };
        record["endTime"] = DeviceClock.UnixSeconds * 1000 + seconds * 1000;
        UserInfoModel.Current?.Save();
        SetShowData(null);
    }

    public void ResetAvtivity(object? _)
    {
        if (DailyCollect.Record is not { } record) return;
        // Set before SetShowData, because GetDataFromServer reads it during that call. It is
        // reached only after endTime has passed; until then the reset just empties the count and
        // the flag stays set.
        isGmOpen = true;
        record["hasCollectNum"] = 0;
        UserInfoModel.Current?.Save();
        SetShowData(null);
    }
}

/// <summary>The challenge window: progress and time left, and a play button or the claim of the coins.</summary>
public sealed class HallDailyCollectWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_DailyChallenge";
    public const int CoinProp = 1;

    public Text? title, collect_number, coinCount_text, wordText, btnText;
    public Image? slider, sliderIcon;
    public GameObject? closeBtn, countDownNode;
    public CountDownTimer? countDown;
    public int coinCount = 100;
    [NotCloned] public int hasCollectNum, maxCollectNum, lastCollectNum, collectType;
    [NotCloned] public long endTime;
    [NotCloned] public bool isOver;

    private static int Int(object?[] p, int i) => i < p.Length ? p[i] switch { int v => v, long v => (int)v, _ => 0 } : 0;

    public override void Init(params object?[] param)
    {
        base.Init(param);
        Read(param);
    }

    private void Read(object?[] param)
    {
        // Fewer than five arguments leave the fields and the hall step as they were. Init and
        // OnShow both read through here, so the values are in place before OnShow fills the texts.
        if (param.Length < 5) return;
        hasCollectNum = Int(param, 0);
        maxCollectNum = Int(param, 1);
        lastCollectNum = Int(param, 2);
        collectType = Int(param, 3);
        endTime = param.Length > 4 && param[4] is long e ? e : 0;
        // Opened by a step of the hall's return (or by the tap its pointer asked for), the window goes on with the
        // return however it closes.
        _step.Opened(param.Length > 5 && param[5] is true);
    }

    [NotCloned] private HallStepWindow _step;

    public override void OnClose() => _step.Closed();

    public override void OnShow(params object?[] param)
    {
        Read(param);
        var week = JsonEx.GetInt(DailyCollect.Record, "week");
        if (title is not null) title.text = Word.GetWord("ADC_title") + DailyCollect.Text(week == 0 ? 7 : week);
        if (sliderIcon is not null) sliderIcon.Sprite = DailyCollect.Icon(collectType);
        if (coinCount_text is not null) coinCount_text.text = "x" + DailyCollect.Text(coinCount);
        if (slider is not null) slider.FillAmount = DailyCollect.Fill(hasCollectNum, maxCollectNum);
        if (collect_number is not null) collect_number.text = DailyCollect.Text(hasCollectNum) + "/" + DailyCollect.Text(maxCollectNum);
        // With the target met, the close button and countdown are hidden, which leaves the claim
        // as the offered way out, and the notice makes the hall button hide itself.
        isOver = hasCollectNum >= maxCollectNum;
        closeBtn?.SetActive(!isOver);
        if (isOver) SendNotification(Ev.NOTICE_DAILYCOLLECT_FINISH);
        if (btnText is not null) btnText.text = Word.GetWord(isOver ? "OCW_btn_claim" : "AST_un_btn1");
        if (wordText is not null) wordText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("ADC_stn"), maxCollectNum, DailyCollect.Name(collectType));
        countDownNode?.SetActive(!isOver);
        countDown?.SetEndTime(endTime);
    }

    public void OnClickClaimBtn()
    {
        // The button's meaning depends on isOver as OnShow left it: below the target it leads on
        // to a level and closes the window, with the record unchanged.
        if (!isOver)
        {
            MonthActivityHelper.SetInSideLevel(false, 0);
            SendNotification(Ev.NOTICE_CHANGE_LEVEL_MODEL);
            if (MasterMatchHelper.CheckCanPlayLevel()) HallFacade.Instance.PopupWindow<HallGameTipWindow>();
            Close();
            return;
        }
        var record = DailyCollect.Record;
        var sn = JsonEx.GetString(record, "sn");
        HallFacade.Instance.Request("event_submit_result", new JObject
        {
            ["type"] = DailyCollect.EntryKey,
            ["sn"] = sn,
            ["result"] = new JObject
            {
                ["prop_id"] = DailyCollect.Text(collectType),
                ["prop_target"] = DailyCollect.Text(maxCollectNum),
                ["coins_count"] = DailyCollect.Text(coinCount),
            },
        });
        PropHelper.ChangePropCount(CoinProp, coinCount, VmConst.PROP_FROM.DAILY_COLLECT);
        BIClientLog.LIVE_COIN_DETAIL("pro_coins", "daily_challenges", coinCount);
        BIClientLog.BI_HALL_DAILYCHALLENGE_GET_REWARD(collectType, maxCollectNum, coinCount, sn);
        if (record is not null)
        {
            // endTime is kept. SetShowData asks for a new challenge only once it has passed, so
            // zeroing it would let the next refresh start the same weekday's challenge again. A
            // collectType of 0 keeps the button hidden until then.
            record["hasCollectNum"] = 0;
            record["maxCollectNum"] = 0;
            record["collectType"] = 0;
            UserInfoModel.Current?.Save();
        }
        // Cleared along with the record, or the next challenge's bar could start from this one's
        // total after a won level.
        if (ModelManager.Instance.GetModel<GameRunningData>()?.lastHallData is { } hall) hall.hallDailyCollectData = 0;
        Close();
    }

    /// <summary>
    /// Opens the rules without closing this window, so a pending hall step still waits for this
    /// window's own close.
    /// </summary>
    public void OnClickHelp() => HallFacade.Instance.PopupWindow<DailyChallengeWindow>();

    public void OnClickClose() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => EventTemplates.BuildDailyCollectWindow();
}

/// <summary>The rules of the daily collect challenge.</summary>
public sealed class DailyChallengeWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/dailychallenge_help";

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => EventTemplates.BuildHelp<DailyChallengeWindow>("dailychallenge_help", "ADC_help_title", "ADC_help");
}
