/*
 * Keeps the tab bar in step with the page view and plays the flights of granted lives. Init finds
 * the page view and top bar, creates the pools and subscribes to notices. A tap turns a toggle on,
 * which asks the page view for the page; the page view's change event then returns through
 * HighLisghtToggle, the single place that records and announces the page. Lives take another path:
 * a start position may be queued first, then the prop change reaches GainHeart, which starts
 * hearts or the unlimited badge. Running sequences are collected so that OnDestroy can stop them.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Tasks;
using TileBlast.Startup;

namespace TileBlast.Hall.Frame;

/// <summary>
/// The five-tab bar at the bottom of the hall, one tab per page in page order. A tab tap turns the page view to its
/// page; every page change, by a tap or a swipe, lights the page's tab and announces the page with
/// "NOTICE_DRAG_TO_PAGE" then "NOTICE_CHANGE_HOME_BOTTOM_TAB". It carries the team and task badges, flies granted
/// hearts and the unlimited-lives badge into the top bar, and asks for the lives teammates gifted when it starts.
/// </summary>
public sealed class HallBottomView : ViewComponent, IHallBottomBar
{
    /// <summary>
    /// FrameTemplates.BuildBottom is tagged with this same path.
    /// </summary>
    public const string resourceFile = "prefabs/hall_prefabs/hall_bottom";
    public const string TabAnimation = "UIeffect_tab_click";
    /// <summary>
    /// Sizes both arrays and bounds the index checks. Raising it also needs a new entry in
    /// FrameTemplates.TabLook and a new spacing there, since 0.2 of the width per tab fits five.
    /// </summary>
    public const int Tabs = 5;

    /// <summary>
    /// Filled by FrameTemplates.BuildBottom, with the page index as position. The code here
    /// tolerates an empty slot by skipping that tab.
    /// </summary>
    public Toggle?[] allBtn = new Toggle?[Tabs];
    public TabPop?[] ani = new TabPop?[Tabs];
    /// <summary>
    /// The page last lit: -1 until Init sets it, then updated by HighLisghtToggle.
    /// </summary>
    public int lastIndex = -1;
    [NotCloned] public PageView? hallPageView;
    public GameObject? taskNoticeObj;
    public GameObject? teamCountNode;
    public Text? teamNotificationCountLabel, teamNotificationCountRedLabel;
    /// <summary>
    /// Landing points in the top bar: the lives count for the unlimited badge and for counts below
    /// 1, the add-lives button for granted hearts. The third is the start used when a queued
    /// position is null.
    /// </summary>
    [NotCloned] public Transform? heartTopEndTrans, heartEndTrans, _defaultTrans;
    /// <summary>
    /// Start positions waiting for their grant, used in order of arrival, one per flight of hearts.
    /// A null entry is kept on purpose: it stands for the default start.
    /// </summary>
    [NotCloned] public readonly Queue<Vector3?> _aniTempPos = new();
    public GameObject? _aniHeart;
    public Text? _textGainHeart;
    public GameObject? _particle;
    public Transform? _contentActionTrans;
    public GameObject? heartTimeCanvas;
    public float heartTime_scaleTime = 0.5f, heartTime_moveTime = 1f, heartTime_moveDelay = 0.5f;
    public Ease heartTime_moveType = Ease.InBack;
    public GameObject? maskNode;
    /// <summary>
    /// Holds the flights that were started. Finished ones stay in the list, hence the IsActive test
    /// in OnDestroy.
    /// </summary>
    [NotCloned] public readonly List<Tween> _isPalyingSequence = new();
    [NotCloned] public Sequence? contentSequence;
    [NotCloned] private NodePool? _heartPool, _labelPool;
    [NotCloned] private HallTopView? _top;

    public bool MaskShown => maskNode is { ActiveSelf: true };
    /// <summary>
    /// A page outside 0 to 4, or one without a toggle, counts as not on.
    /// </summary>
    public bool IsPageOn(int page) => page is >= 0 and < Tabs && allBtn[page] is { IsOn: true };

    private static UserInfoModel? Record => UserInfoModel.Current;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        var hall = HallFacade.Instance.instanceScene;
        // The top bar is read once here, so it must exist before Init runs; without it the landing
        // points stay null and flights end at Vector3.Zero.
        _top = hall?.HallTopView as HallTopView;
        heartTopEndTrans = _top?.nowLiveLabel?.Transform;
        heartEndTrans = _top?.addlivetran;
        _defaultTrans = hall?.DefaultFlyTrans;
        // Without a template the pool's Get returns null, and the flight code then skips the piece
        // rather than failing.
        _heartPool = new NodePool(_aniHeart);
        _labelPool = new NodePool(_textGainHeart?.GameObject);
        RegisterListener(VmConst.Event.NOTICE_GET_HEART_POS, ChangeAniStartPos);
        RegisterListener(PropHelper.NOTICE_PROPS_CHANGE, GainHeart);
        RegisterListener(VmConst.Event.NOTICE_TASK_CHANGE, _ => SetTaskNotice());
        if (_aniHeart is { ActiveSelf: true }) _aniHeart.SetActive(false);
        if (_textGainHeart is { } t && t.GameObject.ActiveSelf) t.GameObject.SetActive(false);
        hallPageView = hall?.PagetView;
        // Subscribed directly rather than through RegisterListener, so OnDestroy has to remove it
        // by hand.
        if (hallPageView is not null) hallPageView.OnPageChanged += HighLisghtToggle;
        RegisterListener(VmConst.Event.NOTICE_TEAM_RED_CHANGE, _ => UpdateTeamRed());
        RegisterListener(VmConst.Event.NOTICE_CHANGE_USER, _ => UpdateTeamRed());
        if (heartTimeCanvas is { ActiveSelf: true }) heartTimeCanvas.SetActive(false);
        for (var i = 0; i < Tabs; i++)
        {
            // A copy per pass: the listener runs later, and a captured "i" would by then be 5 for
            // every tab.
            var idx = i;
            allBtn[i]?.OnValueChanged.AddListener(on =>
            {
                if (on) OnClickBottomBtn(idx);
                else OnToggleResume(idx);
            });
        }
        // The hall opens on the home page: its tab is lit without a page change.
        var current = hallPageView is { currentPageIndex: >= 0 } pv ? pv.currentPageIndex : (int)VmConst.PageType.main;
        for (var i = 0; i < Tabs; i++)
        {
            allBtn[i]?.SetIsOnWithoutNotify(i == current);
            // The silent set above does not run the listeners, so captions and pops are brought in
            // line by hand.
            ShowTab(i, i == current);
        }
        lastIndex = current;
        HallFacade.Instance.Request("profile_lives_gift");
        SetTaskNotice();
    }

    // ----- tabs -----

    public void OnClickBottomBtn(int idx)
    {
        // Also runs after a swipe, because HighLisghtToggle turns the toggle on and so fires its
        // listener. PageTo may thus be asked for the page already reached, and the team windows
        // close on swipes as well as taps.
        hallPageView?.PageTo(idx);
        FrameLinks.CloseTeamWindows();
    }

    /// <summary>
    /// Handles the page view's change event. Toggle, caption and lastIndex are updated before the
    /// notices go out, so listeners see the new state.
    /// </summary>
    public void HighLisghtToggle(int index)
    {
        if (index is < 0 or >= Tabs)
        {
            Log.Warning("HallBottomView: no tab for page " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // After a tap the toggle is already on and nothing more happens; after a swipe this lights
        // it, and the group turns the old tab off, which leads to OnToggleResume.
        if (allBtn[index] is { } tab) tab.IsOn = true;
        ShowTab(index, true);
        ani[index]?.Play();
        lastIndex = index;
        switch (index)
        {
            case 0: BIClientLog.HALL_RANKING_TAB_CLICK(); break;
            case 1: BIClientLog.HALL_TEAM_TAB_CLICK((JsonEx.Get(Record?.data, "server", "lives_list") as JArray)?.Count ?? 0); break;
            case 2: BIClientLog.HALL_HOME_TAB_CLICK(); break;
            case 3:
                BIClientLog.HALL_SHOP_BTN_CLICK(PropHelper.GetPropCount(1), HallTopView.BoosterCounts());
                VmConst.WindowNameForBi = "pupop_hall";
                break;
            case 4: BIClientLog.BI_COMMON(204361129); break;
        }
        SendNotification(VmConst.Event.NOTICE_DRAG_TO_PAGE, index);
        SendNotification(VmConst.Event.NOTICE_CHANGE_HOME_BOTTOM_TAB, index);
    }

    public void OnToggleResume(int index) => ShowTab(index, false);

    /// <summary>
    /// Switches the caption and the pop without starting the jump, so Init can light a tab with no
    /// motion. Turning off also sends the icon back to rest.
    /// </summary>
    private void ShowTab(int index, bool on)
    {
        if (allBtn[index] is not { } tab) return;
        tab.Transform.Find("Panel/label")?.GameObject.SetActive(on);
        if (ani[index] is { } pop)
        {
            pop.Enabled = on;
            if (!on) pop.Rest();
        }
    }

    // ----- badges -----

    public void SetTaskNotice()
    {
        // HasInstance is tested first, so the task model is not touched before it exists. One task
        // that passes CheckIsSuccess is enough to show the badge.
        var show = HallTaskModel.HasInstance && HallTaskModel.Instance.CurrentTaskList.Any(t => HallTaskModel.Instance.CheckIsSuccess(t.type));
        if (taskNoticeObj is not null && taskNoticeObj.ActiveSelf != show) taskNoticeObj.SetActive(show);
    }

    public void UpdateTeamRed()
    {
        if (teamCountNode is null) return;
        var game = JsonEx.Get(Record?.data, "game");
        var lives = (JsonEx.Get(Record?.data, "server", "lives_list") as JArray)?.Count ?? 0;
        var green = teamCountNode.Transform.Find("green")?.GameObject;
        var red = teamCountNode.Transform.Find("red")?.GameObject;
        // Asking for lives comes before helping. With canRequestHelp set, 9 gifted lives and
        // canHelpNum 3, the badge is green with "1"; at 10 lives it turns red with "3"; with
        // nobody to help either, it is hidden.
        if (JsonEx.GetBool(game, "canRequestHelp") && lives < 10)
        {
            teamCountNode.SetActive(true);
            green?.SetActive(true);
            red?.SetActive(false);
            if (teamNotificationCountLabel is not null) teamNotificationCountLabel.text = "1";
        }
        else if (JsonEx.GetInt(game, "canHelpNum") is var help and >= 1)
        {
            teamCountNode.SetActive(true);
            red?.SetActive(true);
            green?.SetActive(false);
            if (teamNotificationCountRedLabel is not null) teamNotificationCountRedLabel.text = help.ToString(CultureInfo.InvariantCulture);
        }
        else teamCountNode.SetActive(false);
    }

    // ----- hearts -----

    public void ChangeAniStartPos(object? data) => _aniTempPos.Enqueue(data as Vector3?);

    /// <summary>
    /// Reacts to a batch of changed props grouped by id. The list under 2 is preferred and the one
    /// under 7 used only without it; the first entry with either id then decides between flying
    /// hearts and the unlimited badge.
    /// </summary>
    public void GainHeart(object? data)
    {
        if (data is not IReadOnlyDictionary<int, List<PropInfo>> batch) return;
        if (!batch.TryGetValue(2, out var list) && !batch.TryGetValue(7, out list)) return;
        var entry = list.FirstOrDefault(p => p.propId is 2 or 7);
        if (entry is null) return;
        if (entry.propId == 7)
        {
            StartGetHeartTimeAni();
            return;
        }
        Vector3 start = Vector3.Zero;
        if (_aniTempPos.Count > 0)
        {
            var queued = _aniTempPos.Dequeue();
            // A queued null falls back to the default start. With nothing queued, the start stays
            // at Vector3.Zero.
            start = queued ?? (_defaultTrans.Alive() ? _defaultTrans!.Position : Vector3.Zero);
        }
        Transform? end;
        if (entry.count < 1) end = heartTopEndTrans;
        else
        {
            end = heartEndTrans;
            // When the batch also holds prop 1, the hearts start 80 pixels further right (0.8 *
            // 100).
            if (batch.ContainsKey(1)) start.X += 0.8f * FlyMath.Unit;
        }
        StartGetHeartAni(entry.count, start, end);
    }

    /// <summary>
    /// Flies one heart per unit, without an upper limit. The sign picks only the ending: 3 sends
    /// three hearts that pulse the add-lives button, -2 sends two that each raise a notice, and 0
    /// still sends one, labelled "+0".
    /// </summary>
    public void StartGetHeartAni(int count, Vector3 start, Transform? end)
    {
        var abs = Math.Abs(count);
        var n = abs == 0 ? 1 : abs;
        GainHeartLabelAction(abs, start);
        // Read once at the start, so hearts in flight do not follow a target that moves.
        var target = end.Alive() ? end!.Position : Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            var heart = _heartPool?.Get(Transform);
            if (heart is null) continue;
            var t = heart.Transform;
            t.Position = FlyMath.Scatter(start, n);
            t.LocalScale = Vector3.Zero;
            var look = heart.GetComponent<Image>();
            if (look is not null) look.Color = look.Color.WithAlpha(0);
            var seq = Tween.Sequence().SetTarget(t);
            // Hearts leave 0.1 seconds apart. Each grows for 0.5 and flies for 2, so the third (i
            // = 2) lands after 0.2 + 0.5 + 2 = 2.7 seconds.
            seq.AppendInterval(i * 0.1f);
            seq.Append(t.ScaleTo(1f, 0.5f));
            if (look is not null) seq.Join(look.FadeTo(1f, 0.5f));
            seq.Append(t.MoveTo(target, 2f).Ease(Ease.InBack));
            seq.AppendCallback(() =>
            {
                // The heart goes back to the pool only on landing, so a second grant during the
                // flight gets other copies.
                _heartPool?.Release(heart);
                if (count < 1) SendNotification(VmConst.Event.NOTICE_GET_HEART_ANI, abs);
                else ContentAction();
            });
            _isPalyingSequence.Add(seq);
        }
    }

    private void GainHeartLabelAction(int gain, Vector3 start)
    {
        var o = _labelPool?.Get(Transform);
        if (o is null) return;
        var label = o.GetComponent<Text>()!;
        var t = o.Transform;
        t.Position = start;
        t.LocalScale = Vector3.Zero;
        label.text = "+" + gain.ToString(CultureInfo.InvariantCulture);
        label.Color = label.Color.WithAlpha(0);
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(1f, 1f));
        seq.Join(label.FadeTo(1f, 0.9f));
        seq.Append(t.MoveTo(start + new Vector3(0, FlyMath.Unit, 0), 3f));
        // Placed at an absolute time. The label grows until 1 and rises 100 pixels until 4, so
        // this fade runs from 3 to 3.9, and the label is invisible when released.
        seq.Insert(3f, label.FadeTo(0f, 0.9f));
        seq.AppendCallback(() => _labelPool?.Release(o));
        _isPalyingSequence.Add(seq);
    }

    /// <summary>The add-lives pulse with its burst, when a granted heart arrives.</summary>
    private void ContentAction()
    {
        if (heartEndTrans is null) return;
        if (_particle.Alive())
        {
            _particle!.SetActive(true);
            _particle.Transform.Position = heartEndTrans.Position;
            _particle.GetComponent<Burst>()?.Play();
        }
        // Hearts land 0.1 apart while a pulse lasts 0.2, so a new one often cuts off the last.
        // Stopping the old one keeps two from scaling the button at once, and the new one still
        // ends at scale 1.
        contentSequence?.Kill();
        if (_contentActionTrans is not null) _contentActionTrans.LocalScale = Vector3.One;
        var seq = Tween.Sequence().SetTarget(heartEndTrans);
        seq.Append(heartEndTrans.ScaleTo(0.9f, 0.1f).Ease(Ease.InOutBack));
        seq.Append(heartEndTrans.ScaleTo(1f, 0.1f).Ease(Ease.InOutBack));
        contentSequence = seq;
    }

    public void StartGetHeartTimeAni()
    {
        // Registered before any notice is sent, so an ending announced straight away is still
        // heard.
        RegisterListener(VmConst.Event.NOTICE_GET_HEART_ANI_END, RestTopHeart);
        if (_top?._heartCanvas is { } layer) { layer.OverrideSorting = true; layer.SortingOrder = 10; }
        // With no badge to fly, the arrival is announced at once, so the listeners still get their
        // notice.
        if (heartTimeCanvas is not { } badge) { SendNotification(VmConst.Event.NOTICE_GET_HEART_ANI); return; }
        var t = badge.Transform;
        badge.SetActive(true);
        t.Position = Vector3.Zero;
        t.LocalScale = Vector3.Zero;
        var look = badge.GetComponent<Image>();
        if (look is not null) look.Color = look.Color.WithAlpha(0);
        var target = heartTopEndTrans.Alive() ? heartTopEndTrans!.Position : Vector3.Zero;
        var seq = Tween.Sequence().SetTarget(t);
        seq.Append(t.ScaleTo(1f, heartTime_scaleTime));
        if (look is not null) seq.Join(look.FadeTo(1f, heartTime_scaleTime));
        // With the declared field values the badge grows for 0.5 seconds, waits 0.5 and flies for
        // 1, arriving after about 2.
        seq.Append(t.MoveTo(target, heartTime_moveTime).Ease(heartTime_moveType).Delay(heartTime_moveDelay));
        seq.Join(t.ScaleTo(0.8f, heartTime_moveTime));
        seq.AppendCallback(() =>
        {
            badge.SetActive(false);
            // Carries no amount, unlike the notice from a heart flight, which passes the number of
            // hearts.
            SendNotification(VmConst.Event.NOTICE_GET_HEART_ANI);
        });
        _isPalyingSequence.Add(seq);
    }

    /// <summary>
    /// Undoes the raised sorting, then unregisters itself; StartGetHeartTimeAni registers it again
    /// for the next badge.
    /// </summary>
    public void RestTopHeart(object? _)
    {
        if (_top?._heartCanvas is { } layer) { layer.OverrideSorting = false; layer.SortingOrder = 0; }
        EventManager.Instance.RemoveListener(VmConst.Event.NOTICE_GET_HEART_ANI_END, null, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (hallPageView is not null) hallPageView.OnPageChanged -= HighLisghtToggle;
        contentSequence?.Kill();
        contentSequence = null;
        // Stops flights still under way, so their closing callbacks do not release nodes or send
        // notices for a bar that is gone.
        foreach (var s in _isPalyingSequence)
            if (s.IsActive) s.Kill();
        _isPalyingSequence.Clear();
    }
}
