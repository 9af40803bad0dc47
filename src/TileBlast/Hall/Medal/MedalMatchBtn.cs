/*
 * Shows the league's entry point on the home page and runs its two steps in the hall return
 * sequence. The static helper reads the season's entry from the activity data and the player's
 * counters from the user data, and turns a grade into names, sprites and titles. The button
 * redraws itself from both whenever a followed notice arrives, and a tap picks a window by the
 * entry's status. Its two steps are started by notices; a step that opens no window must hand
 * control on through Advance, or the sequence stays on it. The entry read by a tap or a step is
 * kept in _data, which the steps reuse.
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
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Player.Sync;
using TileBlast.Protocol;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Medal;

/// <summary>What the league's views share: grades, the season's entry, the player's counters.</summary>
public static class MedalMatch
{
    public const string EntryKey = "league";

    /// <summary>A window's help ("help") or cups ("cup") button: logged, then the rule window it names opens.</summary>
    public static void OpenRules(string sn, string window, bool cups)
    {
        BIClientLog.BI_COMMON(204361151, sn, window, cups ? "cup" : "help");
        if (cups) HallFacade.Instance.PopupWindow<MedalMatchHelp2Window>();
        else HallFacade.Instance.PopupWindow<MedalMatchHelp1Window>();
    }
    /// <summary>
    /// These three values are compared with the entry's "status" field; a tap treats any other
    /// value like the running state.
    /// </summary>
    public const int StatusBefore = 1;
    public const int StatusRunning = 2;
    public const int StatusEnded = 3;
    public const int HeartTimeProp = 7;

    /// <summary>The name of a grade, clamped to the given range first; a missing grade (0) counts as the lowest.</summary>
    public static string GradeName(int grade, int min = 1, int max = 6) =>
        VmConst.MedalMatchName[Math.Clamp(grade < 1 ? 1 : grade, min, max) - 1];

    /// <summary>
    /// The result lies in 1 to 6, so it can index the grade names directly. A stored 0 becomes 1
    /// and a stored 9 becomes 6.
    /// </summary>
    public static int Grade(JObject? entry) => Math.Clamp(Math.Max(1, JsonEx.GetInt(entry, "grade")), 1, 6);

    public static JObject? Entry => ActivityInfoModel.Current?.GetData(EntryKey);

    public static string Sn(JObject? entry) => JsonEx.GetString(entry, "sn");

    /// <summary>
    /// Null when the counters are missing or are not an object. Otherwise this is the live node in
    /// the player's data, so a write through it changes what the next save of that data stores.
    /// </summary>
    public static JObject? Counters => JsonEx.Get(UserInfoModel.Current?.data, "server", "medalMatch") as JObject;

    /// <summary>
    /// The grade goes through GradeName, so an out-of-range number picks the nearest grade's
    /// picture instead of failing on the array index.
    /// </summary>
    public static Sprite? Badge(int grade) => UiBuild.Sprite("images/ui/medal_match/mc_league_" + GradeName(grade));

    public static Sprite? TitleBadge(int grade) => UiBuild.Sprite("images/ui/medal_match/mc_league_up_" + GradeName(grade));

    public static string Title(int grade) => Word.GetWord("league_" + GradeName(grade));

    /// <summary>
    /// The invariant culture keeps numbers identical in logs and labels whatever language the
    /// device uses.
    /// </summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A countdown towards the entry's end time (Unix ms).</summary>
    public static void CountTo(CountDownTimer? countDown, JObject? entry)
    {
        if (countDown is null) return;
        countDown.SetEndTime(JsonEx.Getlong(entry, "end_time"));
    }
}

/// <summary>
/// The medal league's button on the home page: the grade badge, the place and the time left, or the lock face below
/// the unlock level. It owns two steps of the hall return sequence: the windows the season's status opens by
/// itself once per season, and the medal that flies in after a won main level.
/// </summary>
public sealed class MedalMatchBtn : HallStepButton
{
    public CountDownTimer? countDown;
    public GameObject? lockNode, noLockNode;
    public Text? lockLevel;
    public Image? icon;
    public RectTransform? collect_node;
    public Image? collect_icon;
    public Text? collect_text;
    /// <summary>
    /// Indexed by MedalIndex, so slot 0 is the first-attempt medal and slot 3 the one for four or
    /// more attempts.
    /// </summary>
    public Sprite?[] Sprites = [];
    public Text? rankText;
    public GameObject? effect;
    /// <summary>
    /// The flight's three waypoints. Without startTrans the fly-in is skipped; a missing midTrans
    /// or endTrans falls back to startTrans.
    /// </summary>
    public Transform? startTrans, midTrans, endTrans;
    public Transform? part;
    /// <summary>
    /// Despite its name, _isLock is true once the player's level allows the button to be shown at
    /// all, not when the lock face is up. _isStart is true once an entry has been seen. SetShowData
    /// sets both and clears neither, so an entry that vanishes later does not hide the button.
    /// </summary>
    [NotCloned] public bool _isLock, _isStart;
    /// <summary>
    /// A tap reads the entry afresh; the two automatic steps read it only while this is still null.
    /// </summary>
    [NotCloned] public JObject? _data;
    /// <summary>
    /// Entrance of the medal: it begins start_Y_offset below its place, at start_scale and
    /// start_alpha, and each value reaches its final state in its own time.
    /// </summary>
    public float start_Y_offset = 1, start_Y_time = 0.3f, start_scale = 0.5f, start_scale_time = 0.3f, start_alpha = 0.5f, start_alpha_time = 0.3f;
    public float mid_wait_time = 0.5f, mid_scale_Y1 = 0.7f, mid_scale_Y1_time = 0.1f, mid_scale_Y2 = 1, mid_scale_Y2_time = 0.1f;
    /// <summary>
    /// The flight's values travel to HallFlight packed as two vectors, each in the order scale,
    /// time, scale, time.
    /// </summary>
    public float duration = 0.5f, scale_Y1 = 0.7f, scale_Y1_time = 0.05f, scale_Y2 = 1, scale_Y2_time = 0.05f;
    public float scale_X1 = 0.7f, scale_X1_time = 0.1f, scale_X2 = 0.7f, scale_X2_time = 0.1f;
    [NotCloned] public Framework.Timers.Timer? timer;

    private static void Advance() => HallFacade.Instance.DoNextTask(true);

    /// <summary>
    /// The medal node is hidden until its step runs. The last call draws the face at once, since no
    /// notice may arrive before the button is first seen.
    /// </summary>
    protected override void SetUp()
    {
        Follow(SetShowData, Ev.NOTICE_BACK_TO_HALL, Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        OwnStep(Ev.NOTICE_SHOW_WINDOW_MEDAL_MATCH, AutoShowWindow);
        OwnStep(Ev.NOTICE_SHOW_MEDAL_MATCH_COLLECT_ANI, AutoPlayCollectAni);
        collect_node?.GameObject.SetActive(false);
        SetShowData(null);
    }

    /// <summary>
    /// Cancelling the flight first keeps its completion from reaching MoveComplete on a destroyed
    /// button.
    /// </summary>
    protected override void OnDestroy()
    {
        timer?.Cancel();
        base.OnDestroy();
    }

    // ----- the face -----

    public void SetShowData(object? _)
    {
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        var rules = LayerConfigModel.Instance;
        // A missing setting counts as 0, which any level from 1 up satisfies, so the button would
        // then show to everyone.
        var showLevel = rules?.GetInt("activity", "medal_match_show") ?? 0;
        var unlockLevel = rules?.GetInt("activity", "medal_match") ?? 0;
        if (level >= showLevel) _isLock = true;
        GameObject.SetActive(_isLock);
        if (!_isLock) return;
        var entry = MedalMatch.Entry;
        if (entry is not null) _isStart = true;
        var grade = MedalMatch.Grade(entry);
        if (icon is not null) icon.Sprite = MedalMatch.Badge(grade);
        effect?.SetActive(grade > 1);
        var sn = MedalMatch.Sn(entry);
        var counters = MedalMatch.Counters;
        // Only a season's own serial starts it again: an event list that lacks the entry once must not wipe the
        // medals and re-open the gifts already claimed.
        if (sn.Length > 0 && !string.Equals(sn, JsonEx.GetString(counters, "sn"), StringComparison.Ordinal))
        {
            UserInfoModel.Current?.ResetMedalMatchData(sn);
            BIClientLog.BI_COMMON(204361138, sn, MedalMatch.GradeName(grade));
        }
        var config = MedalMatchConfigModel02.Instance;
        // The lock face needs a connection only the first time. HasShowLockBtn then remembers it,
        // so a later loss of connection does not take the face away. Offline and never shown
        // before, a player below the unlock level gets the other branch, which hides the button
        // unless an entry has been seen.
        if (level < unlockLevel && (config.HasShowLockBtn || TCP.IsConnected()))
        {
            config.HasShowLockBtn = true;
            lockNode?.SetActive(true);
            noLockNode?.SetActive(false);
            if (lockLevel is not null) lockLevel.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord("LvStart_title"), unlockLevel);
        }
        else
        {
            lockNode?.SetActive(false);
            noLockNode?.SetActive(true);
            if (!_isStart)
            {
                GameObject.SetActive(false);
                return;
            }
        }
        var ranking = JsonEx.GetInt(entry, "ranking");
        // A place below 1 means no ranking yet, so the label is left blank rather than showing 0.
        if (rankText is not null) rankText.text = ranking < 1 ? "" : MedalMatch.Text(ranking);
        MedalMatch.CountTo(countDown, entry);
    }

    // ----- a tap -----

    public void OnClickBtn()
    {
        string word;
        var sn = "";
        if (_isStart || !_isLock)
        {
            _data = MedalMatch.Entry;
            sn = MedalMatch.Sn(_data);
            switch (JsonEx.GetInt(_data, "status"))
            {
                case MedalMatch.StatusEnded:
                    word = "mc_finish";
                    HallFacade.Instance.PopupWindow<MedalMatchRankWindow>(false, true);
                    break;
                case MedalMatch.StatusBefore:
                    word = "mc_before";
                    HallFacade.Instance.PopupWindow<MedalMatchBeforeWindow>(false);
                    break;
                default:
                    word = "mc_going";
                    HallFacade.Instance.PopupWindow<MedalMatchRankWindow>(false);
                    break;
            }
        }
        else
        {
            word = "mc_lock";
            HallFacade.Instance.PopupWindow<MedalMatchLockWindow>();
        }
        BIClientLog.BI_COMMON(204361149, sn, word);
    }

    // ----- the automatic windows -----

    public void AutoShowWindow(object? _)
    {
        _data ??= MedalMatch.Entry;
        if (_data is not { } entry)
        {
            Advance();
            return;
        }
        var sn = MedalMatch.Sn(entry);
        var grade = MedalMatch.GradeName(MedalMatch.Grade(entry));
        var group = JsonEx.GetString(entry, "group_id");
        var status = JsonEx.GetInt(entry, "status");
        if (status == MedalMatch.StatusBefore && !entry.ContainsKey("joinShow"))
        {
            entry["joinShow"] = true;
            HallFacade.Instance.PopupWindow<MedalMatchBeforeWindow>(true);
        }
        else if (status == MedalMatch.StatusRunning && !entry.ContainsKey("rankShow"))
        {
            entry["rankShow"] = true;
            var heartTime = MedalMatchConfigModel02.Instance.data.heartTime;
            // A time of 0 or less grants nothing, yet the window still opens and the log line
            // still carries the value.
            if (heartTime > 0)
            {
                PropHelper.ChangePropCount(MedalMatch.HeartTimeProp, heartTime);
                BIClientLog.ADD_UNLIMITLIVES(MedalMatch.Text(heartTime));
                SendNotification(PropHelper.NOTICE_PROPS_CHANGE, new Dictionary<int, List<PropInfo>>
                {
                    [MedalMatch.HeartTimeProp] = [new PropInfo { propId = MedalMatch.HeartTimeProp, count = -1 }],
                });
            }
            BIClientLog.BI_COMMON(204361139, sn, grade, group, MedalMatch.Text(heartTime));
            HallFacade.Instance.PopupWindow<MedalMatchRankWindow>(true);
        }
        else if (status == MedalMatch.StatusEnded && !entry.ContainsKey("endShow"))
        {
            entry["endShow"] = true;
            HallFacade.Instance.PopupWindow<MedalMatchRankWindow>(true, true);
            BIClientLog.BI_COMMON(204361142, sn, grade, group, MedalMatch.Text(JsonEx.GetInt(entry, "ranking")), JsonEx.GetString(entry, "point"));
        }
        else Advance();
        // Stores the mark set above; without it the window would open again after the data is
        // reloaded.
        ActivityInfoModel.Current?.Save(false);
    }

    // ----- the medal fly-in -----

    /// <summary>The medal of the last win's attempts: 0 for the first attempt up to 3 for the fourth or later.</summary>
    public static int MedalIndex(int winPlayTimes) => Math.Clamp(winPlayTimes - 1, 0, 3);

    /// <summary>
    /// Places the medal below its start point, lets it rise, squash and wait, and leaves the flight
    /// to MoveToTarget. The step ends only in MoveComplete, or right here when a needed node is
    /// missing.
    /// </summary>
    public void AutoPlayCollectAni(object? _)
    {
        _data ??= MedalMatch.Entry;
        if (collect_node is null || startTrans is null)
        {
            Advance();
            return;
        }
        collect_node.GameObject.SetActive(true);
        // With no record of the last game the count is taken as 1, which gives the first-attempt
        // medal.
        var playTimes = ModelManager.Instance.GetModel<GameRunningData>()?.lastGameData?.winPlayTimes ?? 1;
        var k = MedalIndex(playTimes);
        // Scores are asked for by numbers 1 to 4 while sprites count from 0, hence the added 1.
        var score = MedalMatchConfigModel02.Instance.GetScore(k + 1);
        if (collect_icon is not null && k < Sprites.Length) collect_icon.Sprite = Sprites[k];
        if (collect_text is not null) collect_text.text = "+" + MedalMatch.Text(score);
        BIClientLog.BI_COMMON(204361141, MedalMatch.Sn(_data), MedalMatch.GradeName(MedalMatch.Grade(_data)), JsonEx.GetString(_data, "group_id"),
            MedalMatch.Text(score), JsonEx.GetString(_data, "point"));

        var start = startTrans.Position;
        collect_node.Position = start - new Vector3(0, start_Y_offset, 0);
        collect_node.LocalScale = Vector3.One * start_scale;
        if (collect_icon is not null)
        {
            var c = collect_icon.Color;
            collect_icon.Color = new Color(c.R, c.G, c.B, start_alpha);
            if (collect_text is not null) collect_text.Color = new Color(collect_text.Color.R, collect_text.Color.G, collect_text.Color.B, start_alpha);
        }
        var node = collect_node;
        var s = Tween.Sequence().SetTarget(node);
        // Everything inserted at 0 plays together as the entrance. With the default values that
        // takes 0.3 seconds, then the wait of 0.5 seconds begins, so the flight starts after about
        // 0.8 seconds.
        if (collect_icon is not null) s.Insert(0, collect_icon.FadeTo(1, start_alpha_time));
        if (collect_text is not null) s.Insert(0, collect_text.FadeTo(1, start_alpha_time));
        s.Insert(0, node.MoveTo(start, start_Y_time));
        s.Insert(0, node.ScaleTo(1f, start_scale_time));
        // The squash runs as its own sequence beside the wait instead of lengthening it. Its two
        // default halves of 0.1 seconds fit into the 0.5; a longer squash would overlap the
        // flight's scaling.
        s.AppendCallback(() => Tween.Sequence().SetTarget(node).Append(node.ScaleYTo(mid_scale_Y1, mid_scale_Y1_time)).Append(node.ScaleYTo(mid_scale_Y2, mid_scale_Y2_time)));
        s.AppendInterval(mid_wait_time);
        s.AppendCallback(MoveToTarget);
    }

    private void MoveToTarget()
    {
        if (collect_node is null || startTrans is null)
        {
            MoveComplete();
            return;
        }
        // A flight still under way is dropped, so only the newest one can report completion.
        timer?.Cancel();
        timer = Hall.Frame.HallFlight.Travel(this, collect_node, startTrans.Position, (midTrans ?? startTrans).Position, (endTrans ?? startTrans).Position, duration,
            new Vector4(scale_Y1, scale_Y1_time, scale_Y2, scale_Y2_time), new Vector4(scale_X1, scale_X1_time, scale_X2, scale_X2_time), MoveComplete);
    }

    /// <summary>
    /// The single end of the fly-in, reached after the flight or directly when a node is missing,
    /// so the sequence moves on either way.
    /// </summary>
    private void MoveComplete()
    {
        collect_node?.GameObject.SetActive(false);
        GlobalFunc.PlayHallBtnAni(Transform, true, false);
        if (part is not null)
        {
            part.GameObject.SetActive(true);
            part.LocalScale = Vector3.One * 0.4f;
            // The burst grows from 0.4 to 1.4 and then hides itself. Advance below does not wait
            // for it.
            part.ScaleTo(1.4f, 0.4f).OnComplete(() => part.GameObject.SetActive(false));
        }
        Advance();
    }
}
