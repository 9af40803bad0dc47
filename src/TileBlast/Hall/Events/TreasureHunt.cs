/*
 * Runs the treasure hunt in the hall: its saved record, the home page's button and the windows
 * behind it. The running event comes from the activity list, while the player's count, target,
 * guide mark and status live in the user tree, and TreasureHunt gives the other classes access to
 * both. SetShowData brings the record in line with the event and redraws the button whenever a
 * followed notice arrives. After a won game the return steps play: PlayWinAni flies a piece to the
 * map, Arrive counts it on the button, and ShowGuid points at the button the first time. A step
 * has to call Advance or leave a guide window open, or the hall's sequence would stand still. A
 * tap opens the chest, lock or progress window, depending on the record and level.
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
using TileBlast.Hall.Chests;
using TileBlast.Hall.Home;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Events;

/// <summary>What the treasure hunt's button and windows share: the entry, the record, the start levels.</summary>
public static class TreasureHunt
{
    public const string EntryKey = "treasure_hunt";
    public const int DefaultStartLevel = 28;

    /// <summary>
    /// Null while the activity list is not loaded or holds no treasure hunt, which callers take as
    /// "no event running".
    /// </summary>
    public static JObject? Entry => ActivityInfoModel.Current?.GetData(EntryKey);

    /// <summary>The hunt record "server" → "hallHuntData", with its status object.</summary>
    public static JObject? Record
    {
        get
        {
            // Null only when the user tree has no "server" object. Otherwise reading has a side
            // effect: a missing record or status is created with defaults inside the tree. The
            // result is the live object, so changes to it are changes to the user's data, but they
            // are stored only when the caller calls Save.
            if (UserInfoModel.Current?.Tree?["server"] is not JObject server) return null;
            if (server["hallHuntData"] is not JObject data) server["hallHuntData"] = data = new JObject { ["huntCount"] = 0, ["target"] = 10, ["guide"] = 0 };
            if (data["currentStatus"] is not JObject) data["currentStatus"] = new JObject { ["sn"] = "", ["score"] = 0 };
            return data;
        }
    }

    /// <summary>
    /// Expects a record that came from Record, which has made sure that currentStatus is an object.
    /// </summary>
    public static JObject Status(JObject record) => (JObject)record["currentStatus"]!;

    /// <summary>
    /// The score holds a VmConst.HuntStatus value as a number; the button stays up for a running
    /// event while it is below 3.
    /// </summary>
    public static int Score(JObject record) => JsonEx.GetInt(record, "currentStatus", "score");

    public static string Sn(JObject record) => JsonEx.GetString(record, "currentStatus", "sn");

    /// <summary>A share of the map; a target of 0 or less counts as an empty map.</summary>
    public static float Fill(int count, int target) => target > 0 ? Math.Clamp(count / (float)target, 0, 1) : 0;

    /// <summary>
    /// A missing rule, or one of 0 or less, falls back to level 28.
    /// </summary>
    public static int StartLevel => LayerConfigModel.Instance?.GetInt("activity", "treasure_hunt") is int l && l > 0 ? l : DefaultStartLevel;

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The treasure hunt's button on the home page: the map with its bar and time left, the piece that flies in after
/// a counted win, the sparkle of a full map and the tap that opens its chest. It owns the hunt's two return steps.
/// </summary>
public sealed class HallTreasureHuntBtn : HallStepButton
{
    /// <summary>
    /// PlayState treats any other name as idle.
    /// </summary>
    public const string IdleState = "idle", CollectState = "collect", SparkleState = "sparkle";

    public RectTransform? aniEffect;
    public Image? barProgress;
    public Text? labelCount;
    public CountDownTimer? countDown;
    public RectTransform? _aniHunt;
    public GameObject? openNode, nomalNode, showNode, commonNode;
    public Transform? _defaultTrans;
    public Text? startLevelText;
    /// <summary>
    /// The piece rises by stepY during step1Time and flies to the map during step2Time, so Arrive
    /// runs after 1.5 seconds with these values.
    /// </summary>
    public float stepY = 100, step1Time = 0.5f, step2Time = 1f;
    [NotCloned] public JObject? data;
    /// <summary>
    /// The count at which Arrive treats the map as full; SetShowData replaces it with the event's
    /// "prop_target".
    /// </summary>
    [NotCloned] public int maxHuntCount = 10;
    [NotCloned] public bool enableLoopAni;
    /// <summary>
    /// The seconds between two idle wobbles, and the time gathered since the last one.
    /// </summary>
    [NotCloned] public float loopAniInterval = 5f, delta;
    /// <summary>
    /// The count shown on the button. After a win it may lag behind the record's huntCount until
    /// the piece has arrived.
    /// </summary>
    [NotCloned] public int cacheHuntCount;
    [NotCloned] public int showLevel, startLevel;
    [NotCloned] public bool isShow;
    /// <summary>The state the map's animation last played, for the views and tests that follow it.</summary>
    [NotCloned] public string lastState = "";

    /// <summary>
    /// Hands over to the hall's next return step.
    /// </summary>
    private static void Advance() => HallFacade.Instance.DoNextTask(true);

    protected override void SetUp()
    {
        // Both notices lead to the same refresh; a payload with the finished game's data lets
        // SetShowData hold back the newest piece.
        Follow(SetShowData, Ev.NOTICE_ACTIVITY_INFO_CHANGE, Ev.NOTICE_BACK_TO_HALL);
        OwnStep(Ev.NOTICE_PLAY_HUNT_ACTIVITY, PlayWinAni);
        OwnStep(Ev.NOTICE_PLAY_HUNT_ACTIVITY_GUIDE, ShowGuid);
        // The idle loop stays off until this notice.
        RegisterListener(Ev.NOTICE_PLAY_LOOP, _ => enableLoopAni = true);
        _aniHunt?.GameObject.SetActive(false);
        // Draws the first state at once, without a finished game.
        SetShowData(null);
    }

    /// <summary>
    /// Draws a count without touching the record. Show(12, 10) gives the open map, a full bar and
    /// "10/10"; Show(4, 10) gives the closed map, a bar at 0.4 and "4/10".
    /// </summary>
    private void Show(int count, int target)
    {
        var full = count >= target;
        openNode?.SetActive(full);
        nomalNode?.SetActive(!full);
        // A full map waits for its chest to be opened: no time left is shown under it.
        countDown?.Transform.Parent?.GameObject.SetActive(!full);
        if (barProgress is not null) barProgress.FillAmount = TreasureHunt.Fill(count, target);
        if (labelCount is not null) labelCount.text = TreasureHunt.Text(Math.Min(count, Math.Max(target, 0))) + "/" + TreasureHunt.Text(target);
    }

    // ----- the face -----

    public void SetShowData(object? payload)
    {
        if (TreasureHunt.Record is not { } record) return;
        data = TreasureHunt.Entry;
        var rules = LayerConfigModel.Instance;
        // A rule that is missing leaves the level from the previous call in place.
        if (rules?.GetValue("activity", "treasure_hunt_show") is { } show) showLevel = JsonEx.GetInt(show);
        if (rules?.GetValue("activity", "treasure_hunt") is { } start) startLevel = JsonEx.GetInt(start);
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        // The preview covers the levels from showLevel up to, but not including, startLevel: with
        // 20 and 28, levels 20 to 27 see it.
        isShow = data is not null && showLevel <= level && level < startLevel;
        var count = JsonEx.GetInt(record, "huntCount");
        // After a win the button starts from the count in lastHallData, and Arrive adds the new
        // piece. With 4 there, the button shows 4 and goes to 5 when the piece lands. A negative
        // value is ignored and the record's count is used.
        if (payload is GameRunningData { lastGameData.winFlag: true } running && running.lastHallData is { hallHuntData: >= 0 } hall) count = hall.hallHuntData;
        cacheHuntCount = count;
        var target = JsonEx.GetInt(record, "target");
        // A full map wobbles more often, to call for the tap that opens its chest.
        loopAniInterval = count < target ? 5f : 1.1f;
        Show(count, target);
        _aniHunt?.GameObject.SetActive(false);
        commonNode?.SetActive(!isShow);
        showNode?.SetActive(isShow);
        if (startLevelText is not null) startLevelText.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("LvStart_title"), TreasureHunt.Text(startLevel));
        var score = TreasureHunt.Score(record);
        // Three cases keep the button up: the preview, a running event whose score is below 3, and
        // a full map. The last holds even without an event entry, so the chest can still be
        // opened.
        GameObject.SetActive(isShow || (data is not null && score < 3) || count >= target);
        var sn = TreasureHunt.Sn(record);
        if (sn.Length > 0 && score <= 2) BIClientLog.BI_HALL_TREASUREHUNT_DETAIL(sn, count);
        // A full map leaves here before the checks for a new or ended event, so its count is not
        // reset below.
        if (data is not { } entry || count >= target) return;

        var entrySn = JsonEx.GetString(entry, "sn");
        var status = TreasureHunt.Status(record);
        // A different "sn" marks a new event: the count restarts at 0 and the status takes over
        // the new "sn" as not joined. Only a later call, which finds the two equal, moves the
        // status to joined, and PlayWinAni plays only for that status.
        if (!string.Equals(sn, entrySn, StringComparison.Ordinal))
        {
            record["huntCount"] = 0;
            count = 0;
            cacheHuntCount = 0;
            if (barProgress is not null) barProgress.FillAmount = 0;
            status["sn"] = entrySn;
            status["score"] = (int)VmConst.HuntStatus.noJoin;
            UserInfoModel.Current?.Save(true);
            BIClientLog.HALL_TREASUREHUNT_SHOW(entrySn, 0);
        }
        else if (score <= 2)
        {
            status["score"] = (int)VmConst.HuntStatus.join;
            UserInfoModel.Current?.Save(true);
        }
        // The score may have changed since the visibility was set above, for example when a new
        // event reset it, so it is decided again.
        GameObject.SetActive(TreasureHunt.Score(record) < 3);
        maxHuntCount = JsonEx.GetInt(entry, "prop_target");
        var end = JsonEx.Getlong(entry, "end_time");
        countDown?.SetEndTime(end);
        // The event ended with the map unfilled: the pieces collected are dropped, both in the
        // record and on the button. Times are in Unix milliseconds.
        if (end < DeviceClock.UnixMilliseconds && count < target)
        {
            record["huntCount"] = 0;
            cacheHuntCount = 0;
            Show(0, target);
            UserInfoModel.Current?.Save();
        }
        else Show(cacheHuntCount, target);
    }

    // ----- the return steps -----

    public void PlayWinAni(object? _)
    {
        var record = TreasureHunt.Record;
        var running = ModelManager.Instance.GetModel<GameRunningData>();
        var entry = TreasureHunt.Entry;
        // The flight needs a joined, unexpired event and a won game outside a side level. A
        // visible button whose guide has not been shown yet skips it and leaves the stage to
        // ShowGuid.
        var runs = entry is not null && record is not null
            && (!GameObject.ActiveInHierarchy || JsonEx.GetInt(record, "guide") != 0)
            && TreasureHunt.Score(record) == (int)VmConst.HuntStatus.join
            && running?.lastGameData is { winFlag: true }
            && JsonEx.Getlong(entry, "end_time") >= DeviceClock.UnixMilliseconds
            && !MonthActivityHelper.IsInSideLevel;
        if (!runs || _defaultTrans is null)
        {
            // Skipping the flight must still move the sequence on.
            Advance();
            return;
        }
        StartGetHuntAni(_defaultTrans.Position, Transform.Position);
    }

    public void StartGetHuntAni(Vector3 start, Vector3 end)
    {
        // Without a piece to fly, the count, status and sequence still have to advance, so the
        // arrival happens at once.
        if (_aniHunt is not { } piece)
        {
            Arrive();
            return;
        }
        piece.GameObject.SetActive(true);
        piece.Position = start;
        // Position is set first and the offset added after it, in local units. The piece thus
        // begins 50 above the marker and, with stepY at 100, rises to 150 above it.
        piece.LocalPosition += new Vector3(0, 50, 0);
        piece.LocalScale = Vector3.Zero;
        var raised = piece.LocalPosition.Y + stepY;
        // Each Join runs alongside the Append before it: growing with rising, then flying with
        // shrinking to 0.6. Arrive comes last.
        Tween.Sequence().SetTarget(piece)
            .Append(piece.ScaleTo(1f, step1Time).Ease(Ease.InSine))
            .Join(piece.MoveLocalYTo(raised, step1Time).Ease(Ease.InBack))
            .Append(piece.MoveTo(end, step2Time).Ease(Ease.InBack))
            .Join(piece.ScaleTo(0.6f, step2Time).Ease(Ease.InSine))
            .AppendCallback(Arrive);
    }

    private void Arrive()
    {
        // Only the shown count grows; the record's huntCount is not written here.
        cacheHuntCount += 1;
        _aniHunt?.GameObject.SetActive(false);
        var record = TreasureHunt.Record;
        var target = maxHuntCount;
        Show(cacheHuntCount, target);
        if (cacheHuntCount < maxHuntCount)
        {
            // Advance is the animation's callback, so the next step waits until the pop has ended.
            PlayState(CollectState, Advance);
            return;
        }
        if (record is not null)
        {
            // Saved before the sparkle plays, so the opened status is stored even if the animation
            // is cut short. OnClickBtn then leads to the chest.
            TreasureHunt.Status(record)["score"] = (int)VmConst.HuntStatus.open;
            UserInfoModel.Current?.Save(true);
        }
        loopAniInterval = 1.1f;
        PlayState(SparkleState, Advance);
        var left = JsonEx.Getlong(TreasureHunt.Entry, "end_time") - DeviceClock.UnixMilliseconds;
        BIClientLog.BI_HALL_TREASUREHUNT_SUCCESS(record is null ? "" : TreasureHunt.Sn(record), cacheHuntCount, left.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The hunt's first showing points the hall guide at the button (its mark is kept, so later wins fly their
    /// pieces in); the button's tap closes the guide. Otherwise the sequence goes on.
    /// </summary>
    public void ShowGuid(object? _)
    {
        if (TreasureHunt.Entry is not null && GameObject.ActiveInHierarchy && TreasureHunt.Record is { } record && JsonEx.GetInt(record, "guide") == 0)
        {
            /// <summary>
            /// Marked and saved before the window is asked for, so the guide is tried once only,
            /// whether or not it opens.
            /// </summary>
            record["guide"] = 1;
            UserInfoModel.Current?.Save(true);
            RaiseCanvas(GameObject, true);
            /// <summary>
            /// Pauses the loop so that Update starts no second wobble over this one; the callback
            /// turns it on again.
            /// </summary>
            enableLoopAni = false;
            PlayState(IdleState, () => enableLoopAni = true);
            /// <summary>
            /// With the guide open, the sequence is not advanced from here. If no window came up,
            /// the button is lowered again and the sequence goes on.
            /// </summary>
            if (HallFacade.Instance.PopupWindow<HallGuideWindow>(HallGuideWindow.Hunt, Transform) is not null) return;
            RaiseCanvas(GameObject, false);
        }
        Advance();
    }

    /// <summary>Draws the button above the hall guide's darkening while it is pointed at (and back).</summary>
    internal static void RaiseCanvas(GameObject button, bool raised)
    {
        // A button without a canvas of its own gets one: drawn and hit in the hall's own canvas, it would stay under
        // the hall's input mask, which is up while the return steps run, and the tap the guide asks for could not
        // reach it.
        var canvas = button.GetComponent<Canvas>();
        if (canvas is null)
        {
            // Without a canvas nothing was raised, so there is nothing to put back.
            if (!raised) return;
            canvas = button.AddComponent<Canvas>();
        }
        // Lowering keeps the canvas and only ends its own sorting, so the next raise can reuse it.
        canvas.OverrideSorting = raised;
        canvas.SortingOrder = raised ? 1 : 0;
    }

    /// <summary>
    /// Plays one of the map's three states: the idle wobble, the pop of an arriving piece or the sparkle of a full
    /// map. The callback runs when it ends.
    /// </summary>
    public void PlayState(string state, Action? done = null)
    {
        lastState = state;
        // Without an aniEffect node the whole button is animated.
        Transform? map = aniEffect ?? Transform;
        if (map is null)
        {
            done?.Invoke();
            return;
        }
        // Starts from the resting pose, as an earlier animation may have been left half way.
        map.LocalScale = Vector3.One;
        map.LocalEulerZ = 0;
        var s = Tween.Sequence().SetTarget(map);
        switch (state)
        {
            case CollectState:
                // The three parts take 0.4 seconds together.
                s.Append(map.ScaleTo(1.18f, 0.15f).Ease(Ease.OutSine)).Append(map.ScaleTo(0.94f, 0.12f)).Append(map.ScaleTo(1f, 0.13f));
                break;
            case SparkleState:
                // Takes 0.9 seconds: the first swing joins the growth, then come two more turns
                // and the shrink.
                s.Append(map.ScaleTo(1.25f, 0.2f).Ease(Ease.OutBack)).Join(map.LocalRotateTo(-8, 0.2f))
                    .Append(map.LocalRotateTo(8, 0.2f)).Append(map.LocalRotateTo(0, 0.2f)).Append(map.ScaleTo(1f, 0.3f));
                break;
            default:
                // Takes 0.57 seconds, well under the shortest loop interval of 1.1, so idle
                // wobbles do not overlap.
                s.Append(map.LocalRotateTo(-6, 0.12f)).Append(map.LocalRotateTo(6, 0.2f)).Append(map.LocalRotateTo(-3, 0.15f)).Append(map.LocalRotateTo(0, 0.1f));
                break;
        }
        if (done is not null) s.AppendCallback(done);
    }

    protected override void Update()
    {
        // Time is gathered only while the loop is on.
        if (!enableLoopAni) return;
        delta += Time.DeltaTime;
        if (delta < loopAniInterval) return;
        delta = 0;
        PlayState(IdleState);
    }

    // ----- a tap -----

    public void OnClickBtn()
    {
        // The tap the return's pointer asked for opens the hunt's window as that step.
        var asStep = ViewFactory.Instance.GetWindow<HallGuideWindow>() is { isShown: true, data: HallGuideWindow.Hunt };
        var record = TreasureHunt.Record;
        var count = JsonEx.GetInt(record, "huntCount");
        var target = JsonEx.GetInt(record, "target");
        // A full or opened map comes first, so its chest can be reached even while the preview
        // would apply.
        if (record is not null && (TreasureHunt.Score(record) == (int)VmConst.HuntStatus.open || count >= target))
            HallFacade.Instance.PopupWindow<OpenChestWindow>(VmConst.PROP_FROM.TREARSURE_HUNT);
        else if (isShow) HallFacade.Instance.PopupWindow<HallTreasureHuntLockWindow>(asStep);
        else HallFacade.Instance.PopupWindow<HallTreasureHuntWindow>(asStep);
        // Sent after the new window is requested and after asStep is read, since this notice ends
        // the guide that asStep looks for.
        SendNotification(TileBlast.Board.Const.Event.NOTICE_GUIDE_FINISH);
        BIClientLog.HALL_BTN_CLICK(nameof(HallTreasureHuntBtn), "");
        BIClientLog.BI_HALL_TREASUREHUNT_BTN_CLICK(record is null ? "" : TreasureHunt.Sn(record), TreasureHunt.Text(count) + "/" + TreasureHunt.Text(target));
    }
}

/// <summary>The hunt's progress: the pieces of the map collected, the time left and the rules' line.</summary>
public sealed class HallTreasureHuntWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_Treasurehunt";

    public Image? barProgress;
    public CountDownTimer? countDown;
    public Text? labelHuntCount, content;
    [NotCloned] public JObject? data;

    public override void OnShow(params object?[] param)
    {
        // Only a first parameter of exactly true counts as a return step; a call without
        // parameters is an ordinary opening.
        _step.Opened(param.Length > 0 && param[0] is true);
        try
        {
            // The exception is caught below and logged, so the window still opens, with the parts
            // not yet filled left as they were.
            data = TreasureHunt.Entry ?? throw new InvalidOperationException("no treasure hunt in the event list");
            var count = JsonEx.GetInt(TreasureHunt.Record, "huntCount");
            // The target is read from the event entry here, while the button draws with the one in
            // the record.
            var target = JsonEx.GetInt(data, "prop_target");
            var end = JsonEx.Getlong(data, "end_time");
            if (barProgress is not null) barProgress.FillAmount = TreasureHunt.Fill(count, target);
            if (labelHuntCount is not null) labelHuntCount.text = TreasureHunt.Text(count) + "/" + TreasureHunt.Text(target);
            countDown?.SetEndTime(end);
            if (content is not null) content.text = Word.GetWord("TH_stn1");
            // A running event is done here. For an ended one the bar, count and text just set are
            // overwritten with an empty map and the other line.
            if (end >= DeviceClock.UnixMilliseconds) return;
            if (barProgress is not null) barProgress.FillAmount = 0;
            if (labelHuntCount is not null) labelHuntCount.text = "0/" + TreasureHunt.Text(target);
            if (content is not null) content.text = Word.GetWord("TH_stn2");
        }
        catch (Exception e)
        {
            Log.Error("treasure hunt window: " + e.Message);
        }
    }

    public void OnTreasurehuntHelpClick() => HallFacade.Instance.PopupWindow<TreasurehuntHelpWindow>();

    /// <summary>
    /// Keeps whether the window was opened as a return step. Opened in OnShow and Closed in OnClose
    /// belong together, so a change to one path must keep the other.
    /// </summary>
    [NotCloned] private HallStepWindow _step;

    public override void OnClose() => _step.Closed();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => EventTemplates.BuildHuntWindow();
}

/// <summary>The hunt below its start level: the level that opens it.</summary>
public sealed class HallTreasureHuntLockWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_Treasurehunt_Lock";

    public Text? textLock;

    public override void OnShow(params object?[] param)
    {
        _step.Opened(param.Length > 0 && param[0] is true);
        // Uses StartLevel with its fallback, so the text names level 28 when no valid rule is
        // configured.
        if (textLock is not null) textLock.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("TH_open_stn"), TreasureHunt.Text(TreasureHunt.StartLevel));
    }

    public void OnTreasurehuntLockHelpClick() => HallFacade.Instance.PopupWindow<TreasurehuntHelpWindow>();

    [NotCloned] private HallStepWindow _step;

    public override void OnClose() => _step.Closed();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => EventTemplates.BuildHuntLockWindow();
}

/// <summary>The rules of the treasure hunt.</summary>
public sealed class TreasurehuntHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/Treasurehunt_help";

    /// <summary>
    /// The rules text is bound by its word key in BuildHelp, so this class needs nothing but its
    /// template.
    /// </summary>
    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => EventTemplates.BuildHelp<TreasurehuntHelpWindow>("Treasurehunt_help", "TH_title", "TH_help");
}
