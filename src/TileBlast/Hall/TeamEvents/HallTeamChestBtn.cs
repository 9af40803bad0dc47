/*
 * Puts the team chest event on the home page: a button with a countdown, the ranking window with
 * the claim, the invitation for players without a team, and a help window. TeamChest reads the
 * event entry, and HallTeamChestBtn copies its serial, status and reward flag into the mirror in
 * the player record at each refresh. The ranking window takes stars and target from the entry and
 * asks the server for the member rows, which arrive as a notice. A claim sends the mirror's
 * serial, so the button's refresh has to have run before it. Closing the ranking or the invitation
 * window moves the hall's task queue on.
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
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Effects;
using TileBlast.Hall.Chests;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Hall.Return;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.TeamEvents;

/// <summary>The team chest's event entry and the player record's mirror of it.</summary>
internal static class TeamChest
{
    public const string EntryKey = "team_chest";
    /// <summary>
    /// With this status and an end time still ahead, the ranking window says that the event is
    /// under way.
    /// </summary>
    public const int Running = 1;
    /// <summary>
    /// Opens the chest on the home page as long as the entry's reward flag is not set.
    /// </summary>
    public const int Succeeded = 4;
    /// <summary>
    /// Forces the closed chest and ends the refresh early, before the reward flag is mirrored and
    /// the appearance is logged.
    /// </summary>
    public const int NormalOnly = -1;

    public static JObject? Entry => ActivityInfoModel.Current?.GetData(EntryKey);
    /// <summary>
    /// Null when the player record has no such object, so code that writes to it has to test it
    /// first.
    /// </summary>
    public static JObject? Mirror => TeamRecord.Server?["teamChest"] as JObject;

    /// <summary>A team's name and id and the chest's progress, as the analytics records name them.</summary>
    public static (string Team, string Progress) LogValues(JObject? entry) =>
        (TeamRecord.NameAndId(JsonEx.GetString(TeamRecord.Team, "name"), TeamRecord.TeamId),
            JsonEx.GetString(entry, "star_total") + "/" + JsonEx.GetString(entry, "prop_target"));

    /// <summary>The bar's fill: the stars over the target; a target of 0 or less counts as reached.</summary>
    public static float Fill(int stars, int target) => target <= 0 ? 1f : Math.Clamp(stars / (float)target, 0f, 1f);
}

/// <summary>
/// The team chest on the home page: shown while the event list holds the event, with its countdown; the open look,
/// with its glow, once the team succeeded and the player has not taken the chest. The tap opens the ranking window
/// (in a team) or the invitation window (without one). It owns the return step of the one-time guide that points
/// at it.
/// </summary>
public sealed class HallTeamChestBtn : HallStepButton
{
    public GameObject? aniEffect;
    public CountDownTimer? countDown;
    public GameObject? openNode;
    public GameObject? normalNode;
    /// <summary>
    /// The entry read at the last refresh; null means there is no event, the button is hidden and
    /// the guide step is skipped.
    /// </summary>
    [NotCloned] public JObject? data;
    public UserInfoModel? model;
    /// <summary>
    /// The glow loops without end, so it has to be killed by StopEffect or OnDestroy; it does not
    /// finish by itself.
    /// </summary>
    [NotCloned] private Tween? _effect;

    protected override void SetUp()
    {
        // Either notice leads to a full refresh, and the direct call below gives the button its
        // first state without waiting for one.
        Follow(SetShowData, Ev.NOTICE_BACK_TO_HALL, Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        OwnStep(Ev.NOTICE_PLAY_TEAMCHEST_ACTIVITY_GUIDE, ShowGuid);
        SetShowData(null);
    }

    protected override void OnDestroy()
    {
        _effect?.Kill();
        base.OnDestroy();
    }

    /// <summary>
    /// Reads the entry afresh, ignoring the payload, so it may run at any time and repeatedly. It
    /// sets visibility and countdown, brings the mirror up to date, then chooses between the closed
    /// and the open chest.
    /// </summary>
    public void SetShowData(object? payload)
    {
        model = UserInfoModel.Current;
        data = TeamChest.Entry;
        GameObject.SetActive(data is not null);
        // The open look and the glow go first, so the early returns below cannot leave them over
        // from an earlier state.
        if (openNode.Alive()) openNode!.SetActive(false);
        StopEffect();
        if (data is null) return;
        countDown?.SetEndTime(JsonEx.Getlong(data, "end_time"));
        var mirror = TeamChest.Mirror;
        // The serials are compared as texts, so a number and a string with the same digits count
        // as equal. The record is written and saved just when they differ.
        if (data["sn"] is { } sn && !JsonEx.IsAbsent(sn) && mirror is not null && JsonEx.GetString(sn) != JsonEx.GetString(mirror, "sn"))
        {
            mirror["sn"] = JsonEx.GetString(sn);
            model?.Save();
        }
        var status = JsonEx.GetInt(data, "status");
        // An entry without a status leaves the mirrored one as it was, while the value read above
        // still decides the look.
        if (data["status"] is { } st && !JsonEx.IsAbsent(st) && mirror is not null && status != JsonEx.GetInt(mirror, "status"))
        {
            mirror["status"] = status;
            model?.Save();
        }
        if (status == TeamChest.NormalOnly)
        {
            // Switched on explicitly, because an earlier refresh with a waiting chest may have
            // hidden it.
            if (normalNode.Alive()) normalNode!.SetActive(true);
            return;
        }
        // An entry that does not carry the flag leaves the mirrored one unchanged.
        if (data["reward"] is { } r && !JsonEx.IsAbsent(r) && mirror is not null)
        {
            mirror["reward"] = JsonEx.GetBool(r);
            model?.Save();
        }
        // Status 4 with reward false gives the open chest; status 4 with reward true, or status 1,
        // gives the closed one.
        var waiting = status == TeamChest.Succeeded && !JsonEx.GetBool(data, "reward");
        if (openNode.Alive()) openNode!.SetActive(waiting);
        if (normalNode.Alive()) normalNode!.SetActive(!waiting);
        if (waiting) PlayEffect();
        // The log values name the player's team, so without a team no appearance is recorded.
        if (TeamRecord.HasTeam)
        {
            var (team, progress) = TeamChest.LogValues(data);
            BIClientLog.BI_HALL_TEAMCHEST_ICON_APPEAR(team, progress);
        }
    }

    private void StopEffect()
    {
        _effect?.Kill();
        _effect = null;
        if (aniEffect.Alive()) aniEffect!.SetActive(false);
    }

    /// <summary>The open look's glow turns and breathes from the start.</summary>
    private void PlayEffect()
    {
        if (!aniEffect.Alive()) return;
        aniEffect!.SetActive(true);
        var t = aniEffect.Transform;
        // The last run may have been killed halfway through a turn; without this reset the new
        // loop would start at that angle and size.
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        // One round takes 4 s: half a turn in 2 s while the glow grows to 1.15 during the first
        // second, then the other half while it shrinks back to 1. It ends at 360 degrees and scale
        // 1, which looks like the start, so the loop shows no jump.
        _effect = Tween.Sequence().SetTarget(t).Append(t.LocalRotateTo(180, 2f)).Join(t.ScaleTo(1.15f, 1f)).Append(t.LocalRotateTo(360, 2f)).Join(t.ScaleTo(1f, 1f))
            .Loops(-1);
    }

    /// <summary>The guide step: shown once per player record while the event shows; otherwise the queue goes on at once.</summary>
    public void ShowGuid(object? payload)
    {
        var mirror = TeamChest.Mirror;
        // The guide needs a visible button to point at, and a mirror in which to note that it was
        // shown.
        if (data is not null && GameObject.ActiveInHierarchy && mirror is not null && JsonEx.GetInt(mirror, "guide") == 0)
        {
            // Marked and saved before the window opens, so the step counts as shown even if the
            // window then fails to open.
            mirror["guide"] = 1;
            model?.Save(true);
            // With the guide on screen the method returns without advancing the queue; when the
            // window does not open, control falls through to the call below.
            if (ViewFactory.Instance.PopupWindow<HallGuideWindow>("teamChest", Transform) is not null) return;
        }
        HallFacade.Instance.DoNextTask(true);
    }

    /// <summary>
    /// Logs the tap twice for a player in a team, once with team and progress and once as a plain
    /// button tap; without a team just the second record is sent.
    /// </summary>
    public void OnClickBtn()
    {
        if (TeamRecord.HasTeam)
        {
            HallFacade.Instance.PopupWindow<HallTeamChestRankWindow>();
            var (team, progress) = TeamChest.LogValues(data);
            BIClientLog.BI_HALL_TEAMCHEST_BTN_CLICK(team, progress);
        }
        else HallFacade.Instance.PopupWindow<HallTeamChestTeamWindow>();
        BIClientLog.HALL_BTN_CLICK(nameof(HallTeamChestBtn), "");
        // Sent at any tap, with or without a team, and without testing whether the guide is up.
        SendNotification(Board.Const.Event.NOTICE_GUIDE_FINISH);
    }
}

/// <summary>
/// The team chest's ranking: the team's stars towards the target, each member's stars with the player's row
/// pinned, and the claim once the target is reached. A claim waits up to 5 s for the server; the chest then opens
/// in the chest window.
/// </summary>
public sealed class HallTeamChestRankWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_teamchest2";
    public new const string resourceSkin = "ViewSkin";
    public const float ClaimTimeout = 5f;

    public Text? teamName;
    public Text? labelStarCount;
    public Text? content;
    public Image? teamSign;
    public CountDownTimer? countDown;
    public Image? progressBar;
    public TableShowSelfView? listView;
    public GameObject? nodeMatching;
    public GameObject? nodeReward;
    public Transform? waittingPos;
    public GameObject? openMask;
    /// <summary>
    /// The last detail reply, the source of the member rows.
    /// </summary>
    [NotCloned] public JObject? data;
    /// <summary>
    /// The event entry as it stood when the window was shown; status, end time, stars and target
    /// come from here and not from the detail reply.
    /// </summary>
    [NotCloned] public JObject? simpleData;
    public int starCount;
    public int propTarget;
    public GameObject? ClaimBtn;
    /// <summary>
    /// True while a claim awaits its outcome; it blocks a second claim as well as the close and
    /// return buttons.
    /// </summary>
    public bool isClick;
    [NotCloned] private List<JObject> _rows = [];
    [NotCloned] private bool _listening;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        // Init may run again on the same window; a second registration would handle each reply
        // twice.
        if (_listening) return;
        _listening = true;
        RegisterListener(TeamRecord.Notice("event_team_chest_detail"), ChangeMatchInfo);
    }

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        listView?.ScrollToIndex(0);
        if (ClaimBtn.Alive()) ClaimBtn!.SetActive(false);
        simpleData = TeamChest.Entry;
        // Both numbers have to be set before SwitchState runs below, because it takes them from
        // the fields and not as arguments.
        starCount = JsonEx.GetInt(simpleData, "star_total");
        propTarget = JsonEx.GetInt(simpleData, "prop_target");
        HallFacade.Instance.Request("event_team_chest_detail", new JObject { ["sn"] = JsonEx.GetString(simpleData, "sn") });
        ShowLoading(false, waittingPos?.Position);
        SwitchState(JsonEx.GetInt(simpleData, "status"));
        // A new showing starts without a pending claim, so the close button works and the mask is
        // off whatever state the window was left in.
        isClick = false;
        if (openMask.Alive()) openMask!.SetActive(false);
    }

    /// <summary>
    /// Fills the header and chooses the footer. The stars alone decide between the claim and the
    /// keep-going hint, while the status helps to choose the sentence above the list.
    /// </summary>
    public void SwitchState(int status)
    {
        if (labelStarCount is not null) labelStarCount.text = starCount.ToString(CultureInfo.InvariantCulture) + "/" + propTarget.ToString(CultureInfo.InvariantCulture);
        var team = TeamRecord.Team;
        if (teamSign is not null) teamSign.Sprite = TeamRecord.Badge(JsonEx.GetString(team, "badge"));
        if (teamName is not null) teamName.text = TeamRecord.Plain(JsonEx.GetString(team, "name"));
        var end = JsonEx.Getlong(simpleData, "end_time");
        countDown?.SetEndTime(end);
        if (progressBar is not null) progressBar.FillAmount = TeamChest.Fill(starCount, propTarget);
        // The label shows the raw numbers while the bar is capped: 120 of 100 reads "120/100" with
        // a full bar and offers the claim. A target of 0 counts as reached too.
        var reached = starCount >= propTarget;
        if (nodeReward.Alive()) nodeReward!.SetActive(reached);
        if (ClaimBtn.Alive()) ClaimBtn!.SetActive(reached);
        if (nodeMatching.Alive()) nodeMatching!.SetActive(!reached);
        // Status 1 with the end ahead gives the joining text. Otherwise status 4 or a set reward
        // flag gives success, and the rest, such as status 1 after the end without a reward, gives
        // failure.
        var key = status == TeamChest.Running && end > DeviceClock.UnixMilliseconds ? "Tchest_joining"
            : status == TeamChest.Succeeded || JsonEx.GetBool(simpleData, "reward") ? "Tchest_success" : "Tchest_failed";
        if (content is not null) content.text = Word.GetWord(key);
    }

    public void ChangeMatchInfo(object? payload)
    {
        // The listener stays registered after the window closes, so a late reply must not fill it
        // or close it once more.
        if (!isShown) return;
        HideLoading();
        data = payload as JObject;
        if (JsonEx.GetInt(data, "code") != 0)
        {
            // A refused detail request ends the window, as there would be no ranking to show.
            HallTipWindow.ShowWord("Techest_nowifi");
            Close();
            return;
        }
        SetRankList();
    }

    public void SetRankList()
    {
        // A missing or empty list leaves the rows as they are.
        if (data?["user_list"] is not JArray { Count: > 0 } list || listView is null) return;
        _rows = list.OfType<JObject>().ToList();
        // The refill callback holds these locals, so it keeps to the rows of this reply even after
        // the field has been given another list.
        var rows = _rows;
        var view = listView;
        listView.OnRefill = (cell, i) => cell.GetComponent<TeamChestCell>()?.Reload(view, i, i >= 0 && i < rows.Count ? rows[i] : null);
        // Turns a rank counted from 1 into an index counted from 0: rank 3 becomes 2. A player who
        // is not in the list gives -1 - 1 = -2, which no row has. This relies on the rows arriving
        // in the order of their ranking.
        listView.Setup(rows, GetSelfRank() - 1);
        Timer.Register(0, listView.ReSetSelf, autoDestroyOwner: listView);
    }

    /// <summary>
    /// Takes the rank from the player's own row rather than from its position in the list. An empty
    /// user id is refused, since it would otherwise match a row that has no id.
    /// </summary>
    public int GetSelfRank()
    {
        var me = TeamRecord.UserId;
        foreach (var row in _rows)
            if (me.Length > 0 && JsonEx.GetString(row, "user_id") == me) return JsonEx.GetInt(row, "ranking");
        return -1;
    }

    /// <summary>The claim: one attempt at a time; the reply or the 5 s time-out, whichever comes first, decides it.</summary>
    public void OnReward()
    {
        if (isClick) return;
        // Without a connection no attempt begins: nothing is locked, and the player can tap again
        // at once.
        if (!TCP.IsConnected())
        {
            HallTipWindow.ShowWord("Techest_nowifi");
            return;
        }
        // A new object per claim, so a late reply to an earlier claim meets the flags of its own
        // attempt and not those of a newer one.
        var attempt = new Attempt();
        // Lock and mask are in place before the request leaves, so the reply finds the waiting
        // state already set.
        isClick = true;
        if (openMask.Alive()) openMask!.SetActive(true);
        // The serial comes from the mirror, which the home button's refresh keeps equal to that of
        // the entry.
        HallFacade.Instance.Request("event_team_chest_open", new JObject { ["sn"] = JsonEx.GetString(TeamChest.Mirror, "sn") }, reply => OnOpen(attempt, reply), this);
        // Frees the window after 5 s without an answer and leaves it open, so the player can claim
        // again or close it. If the reply came first, Decided is set and nothing happens.
        Timer.RegisterOnComplete(ClaimTimeout, () =>
        {
            if (attempt.Decided) return;
            attempt.Decided = true;
            attempt.TimedOut = true;
            isClick = false;
            if (openMask.Alive()) openMask!.SetActive(false);
            HallTipWindow.ShowWord("Techest_nowifi");
        }, this);
    }

    private sealed class Attempt
    {
        /// <summary>
        /// Set by whichever comes first, the reply or the time-out; the other one then finds the
        /// matter settled.
        /// </summary>
        public bool Decided;
        /// <summary>
        /// Tells a claim that was given up from one that was answered, which is what lets a late
        /// confirmation still open the chest.
        /// </summary>
        public bool TimedOut;
    }

    /// <summary>
    /// A reply in time opens the chest or shows the failure tip, then closes the window. A reply
    /// after the time-out acts just on success; a late failure is dropped, as the player has
    /// already seen the tip.
    /// </summary>
    private void OnOpen(Attempt attempt, object? reply)
    {
        var ok = JsonEx.GetInt(reply as JToken, "code") == 0;
        if (attempt.Decided)
        {
            // The server opened the chest after the wait was given up: the reward is still the player's.
            if (attempt.TimedOut && ok)
            {
                Log.Info("team chest: the open was confirmed after its time-out; the chest opens now");
                // After the time-out the close button works again, so the player may have left the
                // window before this reply came.
                if (isShown) Close();
                ViewFactory.Instance.PopupWindow<OpenChestWindow>(VmConst.PROP_FROM.TEAM_CHEST);
            }
            return;
        }
        attempt.Decided = true;
        isClick = false;
        if (!ok) HallTipWindow.ShowWord("Techest_nowifi");
        else ViewFactory.Instance.PopupWindow<OpenChestWindow>(VmConst.PROP_FROM.TEAM_CHEST);
        // Runs after the chest window was asked for, so the chest comes up before OnClose moves
        // the queue on. A refused claim closes the window too, unlike a time-out.
        Close();
    }

    public void OnClickCloseBtn()
    {
        // Leaving is blocked while a claim waits, for at most the 5 s until the time-out clears
        // the flag.
        if (!isClick) Close();
    }

    public override void OnClickReturnBtn() => OnClickCloseBtn();

    public override void OnClose()
    {
        base.OnClose();
        // The detail reply may still be outstanding when the window closes, and ChangeMatchInfo
        // would then return before ending the loading display.
        HideLoading();
        HallFacade.Instance.DoNextTask(true);
    }

    public void OnTeamchest2Click() => HallFacade.Instance.PopupWindow<Teamchest1HelpWindow>();

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallTeamChestRankWindow>("activity_teamchest2");
        window._canCloseBySys = false;
        var panel = UiBuild.WordFrame(window, new Vector2(660, 1060), "Tchest_title", "title_banner");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        var help = UiBuild.Button(p, "btnHelp", "btn_round_blue", "", UiBuild.TopRight, new Vector2(-120, -30), new Vector2(70, 70), window.OnTeamchest2Click);
        UiBuild.Image(help.Transform, "icon", "icon_question", UiBuild.Middle, new Vector2(0, 2), new Vector2(44, 44));

        var head = UiBuild.Image(p, "head", "card", UiBuild.Top, new Vector2(0, -160), new Vector2(600, 160), ImageType.Sliced);
        window.teamSign = UiBuild.Image(head.Transform, "teamSign", "images/ui/team_leader/social", UiBuild.Left, new Vector2(80, 10), new Vector2(110, 110));
        window.teamName = UiBuild.Label(head.Transform, "teamName", "", 32, UiBuild.Ink, UiBuild.Left, new Vector2(300, 40), new Vector2(300, 46), TextAnchor.MiddleLeft);
        var clock = UiBuild.Image(head.Transform, "clock", "bar", UiBuild.Right, new Vector2(-110, 40), new Vector2(190, 46), ImageType.Sliced);
        var timer = UiBuild.Title(clock.Transform, "time", "", 24, UiBuild.Middle, new Vector2(0, 2), new Vector2(180, 40));
        var cd = clock.GameObject.AddComponent<CountDownTimer>();
        cd.targetLabel = timer;
        cd.showFormat = CountDownTimer.ShowFormat.dh_m;
        window.countDown = cd;
        var barBg = UiBuild.Image(head.Transform, "barBg", "bar_bg", UiBuild.Left, new Vector2(360, -30), new Vector2(420, 46), ImageType.Sliced);
        // Built as a filled image with a horizontal fill, so the FillAmount set in SwitchState
        // shows as the length of the bar.
        window.progressBar = UiBuild.Image(barBg.Transform, "progressBar", "bar_fill_pink", UiBuild.Middle, Vector2.Zero, new Vector2(412, 38), ImageType.Filled);
        window.progressBar.FillMethod = FillMethod.Horizontal;
        UiBuild.Image(barBg.Transform, "star", "icon_star", UiBuild.Left, new Vector2(0, 2), new Vector2(60, 60));
        window.labelStarCount = UiBuild.Title(barBg.Transform, "labelStarCount", "", 26, UiBuild.Middle, new Vector2(0, 2), new Vector2(300, 40));
        UiBuild.Image(barBg.Transform, "chest", "icon_chest", UiBuild.Right, new Vector2(0, 6), new Vector2(76, 76));

        window.content = UiBuild.Label(p, "content", "", 28, UiBuild.Ink, UiBuild.Top, new Vector2(0, -275), new Vector2(580, 50), bold: false);
        var holder = UiBuild.Node(p, "listView", UiBuild.Top, new Vector2(0, -310), new Vector2(600, 560), new Vector2(0.5f, 1));
        var viewport = UiBuild.Stretch(holder, "viewport");
        // This list lies in a window and not on a hall page, so sideways drags are not routed to
        // the page view. The scroll area sits on the viewport, while the list component goes on
        // the holder around it.
        var rect = TeamUi.VerticalScroll(viewport, 600, routeDrags: false);
        var list = holder.GameObject.AddComponent<TableShowSelfView>();
        list.Scroll = rect;
        list.RowSize = TeamChestCell.RowHeight;
        list.PaddingStart = 4;
        list.PaddingEnd = 4;
        list.selfBottomSpace = 4;
        list.RowTemplate = TeamChestCell.BuildRow(viewport);
        window.listView = list;
        window.waittingPos = UiBuild.Node(p, "waittingPos", UiBuild.Top, new Vector2(0, -560), new Vector2(10, 10));

        // The hint and the claim node share one place at the bottom; SwitchState shows one and
        // hides the other.
        var matching = UiBuild.Node(p, "nodeMatching", UiBuild.Bottom, new Vector2(0, 95), new Vector2(560, 110));
        WordLabel.Bind(UiBuild.Label(matching, "tip", "", 28, Color.FromBytes(110, 96, 150), UiBuild.Middle, Vector2.Zero, new Vector2(540, 90), bold: false), "Tchest_keep");
        window.nodeMatching = matching.GameObject;
        var reward = UiBuild.Node(p, "nodeReward", UiBuild.Bottom, new Vector2(0, 95), new Vector2(560, 110));
        window.nodeReward = reward.GameObject;
        var claim = UiBuild.Button(reward, "ClaimBtn", "btn_green", "", UiBuild.Middle, Vector2.Zero, new Vector2(320, 104), window.OnReward);
        WordLabel.Bind(UiBuild.Title(claim.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 84), UiBuild.ButtonInk("btn_green")), "OCW_btn_claim");
        window.ClaimBtn = claim.GameObject;
        // Added to the window root after the panel, so it covers the whole window and takes the
        // touches while a claim waits. OnReward switches it on.
        var mask = UiBuild.Stretch(window.Transform, "openMask");
        mask.GameObject.AddComponent<Empty4Raycast>();
        mask.GameObject.SetActive(false);
        window.openMask = mask.GameObject;
        return window.GameObject;
    }
}

/// <summary>A member's row of the team chest ranking: place, name and the stars collected.</summary>
public sealed class TeamChestCell : Component
{
    /// <summary>
    /// Shared by the list's RowSize and the card, which is 6 units lower (90), so neighbouring rows
    /// keep a small gap.
    /// </summary>
    public const float RowHeight = 96;

    public Text? labelRank;
    public Text? personalname;
    public Text? starCount;
    public GameObject? bgSelf;
    public GameObject? ranking4;
    public Image? imgRank;
    [NotCloned] public JObject? teamData;
    public GameObject? bottomImg;
    public GameObject? left_line;

    /// <summary>
    /// Serves both the scrolling rows and the pinned copy of the player's row, so it first finds
    /// out which of the two this cell is.
    /// </summary>
    public void Reload(TableShowSelfView view, int index, JObject? entry)
    {
        teamData = entry;
        if (bottomImg.Alive()) bottomImg!.SetActive(false);
        // The pinned cell is recognised by its game object, not by its index, because the player's
        // row in the list can carry the same index.
        var pinned = view._selfCell is { } self && self.GameObject == GameObject;
        if (pinned)
        {
            if (bgSelf.Alive()) bgSelf!.SetActive(false);
            if (bottomImg.Alive()) bottomImg!.SetActive(true);
            if (left_line.Alive()) left_line!.SetActive(false);
        }
        else
        {
            // Set for both outcomes, since a recycled cell may have shown the player's row before.
            var own = index == view.GetSelfIndex();
            if (bgSelf.Alive()) bgSelf!.SetActive(own);
            if (left_line.Alive()) left_line!.SetActive(own);
        }
        if (starCount is not null) starCount.text = JsonEx.GetInt(entry, "star").ToString(CultureInfo.InvariantCulture);
        // Escaping comes last, so markup in the name is shown as typed even after ChangeName has
        // worked on it.
        if (personalname is not null) personalname.text = TeamRecord.Plain(LanguageManager.ChangeName(JsonEx.GetString(entry, "user_info", "name")));
        var rank = JsonEx.GetInt(entry, "ranking");
        // A rank with an icon shows its medal; any other shows its number on the round plate. Each
        // part is set in both cases, so a reused cell does not keep the look of its former rank.
        var medal = VmConst.RANK_ICON.ContainsKey(rank);
        if (imgRank is not null)
        {
            if (medal && ResourceManager.Load<Sprite>(VmConst.GetRankIcon(rank)) is { } sprite) imgRank.Sprite = sprite;
            imgRank.GameObject.SetActive(medal);
        }
        labelRank?.GameObject.SetActive(!medal);
        if (labelRank is not null) labelRank.text = rank.ToString(CultureInfo.InvariantCulture);
        if (ranking4.Alive()) ranking4!.SetActive(!medal);
    }

    internal static GameObject BuildRow(Transform parent)
    {
        var row = UiBuild.Image(parent, "TeamChestCell", "rounded_white", UiBuild.Top, Vector2.Zero, new Vector2(590, RowHeight - 6), ImageType.Sliced);
        row.Color = new Color(1, 1, 1, 0.85f);
        var cell = row.GameObject.AddComponent<TeamChestCell>();
        // Created before the row's other parts, so the highlight lies beneath the texts and icons.
        var own = UiBuild.Image(row.Transform, "bgSelf", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(590, RowHeight - 6), ImageType.Sliced);
        own.Color = Color.FromBytes(255, 236, 160);
        cell.bgSelf = own.GameObject;
        var line = UiBuild.Image(row.Transform, "left_line", "rounded_white", UiBuild.Left, new Vector2(6, 0), new Vector2(10, RowHeight - 24), ImageType.Sliced);
        line.Color = Color.FromBytes(255, 170, 40);
        cell.left_line = line.GameObject;
        var bottom = UiBuild.Image(row.Transform, "bottomImg", "rounded_white", UiBuild.Bottom, new Vector2(0, 2), new Vector2(580, 8), ImageType.Sliced);
        bottom.Color = Color.FromBytes(255, 170, 40);
        cell.bottomImg = bottom.GameObject;
        // The icon of rank 1 merely fills the template; Reload sets the one that fits or hides the
        // image.
        cell.imgRank = UiBuild.Image(row.Transform, "imgRank", VmConst.RANK_ICON[1], UiBuild.Left, new Vector2(56, 0), new Vector2(70, 70));
        // Plate, number and medal share the same spot, which is why Reload shows either the medal
        // or the other two.
        var r4 = UiBuild.Image(row.Transform, "ranking4", "btn_round_blue", UiBuild.Left, new Vector2(56, 0), new Vector2(60, 60));
        cell.ranking4 = r4.GameObject;
        cell.labelRank = UiBuild.Title(row.Transform, "labelRank", "", 28, UiBuild.Left, new Vector2(56, 2), new Vector2(60, 50));
        cell.personalname = UiBuild.Label(row.Transform, "personalname", "", 30, UiBuild.Ink, UiBuild.Left, new Vector2(270, 0), new Vector2(280, 50), TextAnchor.MiddleLeft);
        UiBuild.Image(row.Transform, "star", "icon_star", UiBuild.Right, new Vector2(-150, 0), new Vector2(52, 52));
        cell.starCount = UiBuild.Title(row.Transform, "starCount", "", 32, UiBuild.Right, new Vector2(-70, 0), new Vector2(100, 50), Color.FromBytes(150, 100, 10));
        row.GameObject.SetActive(false);
        return row.GameObject;
    }
}

/// <summary>The team chest for a player without a team: the event's time left and the way to the team page.</summary>
public sealed class HallTeamChestTeamWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/activity_teamchest1";
    public new const string resourceSkin = "ViewSkin";

    /// <summary>
    /// Null when there is no hall scene at Init; the join button then just closes the window.
    /// </summary>
    public PageView? hallPageView;
    public CountDownTimer? countDown;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        hallPageView = HallFacade.Instance.instanceScene?.PagetView;
    }

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        // Read at each showing, so a window that is opened again counts down to the current end
        // time.
        countDown?.SetEndTime(JsonEx.Getlong(TeamChest.Entry, "end_time"));
    }

    public void OnClickJoinBtn()
    {
        // The page turns first and the window closes after it, so the queue that OnClose moves on
        // continues with the team page chosen.
        hallPageView?.PageTo((int)VmConst.PageType.team);
        Close();
    }

    public void TeamchestOnClick() => HallFacade.Instance.PopupWindow<Teamchest1HelpWindow>();

    public override void OnClose()
    {
        base.OnClose();
        HallFacade.Instance.DoNextTask(true);
    }

    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallTeamChestTeamWindow>("activity_teamchest1");
        var panel = UiBuild.WordFrame(window, new Vector2(620, 760), "Tchest_title", "title_banner");
        var p = panel.Transform;
        // Goes straight to Close, as this window has no pending claim that could hold it open.
        UiBuild.CloseButton(p, window.Close);
        var help = UiBuild.Button(p, "btnHelp", "btn_round_blue", "", UiBuild.TopRight, new Vector2(-120, -30), new Vector2(70, 70), window.TeamchestOnClick);
        UiBuild.Image(help.Transform, "icon", "icon_question", UiBuild.Middle, new Vector2(0, 2), new Vector2(44, 44));
        var glow = UiBuild.Image(p, "glow", "glow", UiBuild.Middle, new Vector2(0, 110), new Vector2(340, 340));
        glow.Color = new Color(1, 0.9f, 0.5f, 0.7f);
        UiBuild.Image(p, "chest", "icon_chest", UiBuild.Middle, new Vector2(0, 110), new Vector2(220, 220));
        var clock = UiBuild.Image(p, "clock", "bar", UiBuild.Middle, new Vector2(0, -30), new Vector2(240, 50), ImageType.Sliced);
        var timer = UiBuild.Title(clock.Transform, "time", "", 26, UiBuild.Middle, new Vector2(0, 2), new Vector2(230, 44));
        var cd = clock.GameObject.AddComponent<CountDownTimer>();
        cd.targetLabel = timer;
        cd.showFormat = CountDownTimer.ShowFormat.dh_m;
        window.countDown = cd;
        WordLabel.Bind(UiBuild.Label(p, "tip", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -120), new Vector2(540, 100), bold: false), "Tchest_need_team");
        var join = UiBuild.Button(p, "btnJoin", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 104), window.OnClickJoinBtn);
        WordLabel.Bind(UiBuild.Title(join.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 84), UiBuild.ButtonInk("btn_green")), "Team_join");
        return window.GameObject;
    }
}

/// <summary>The team chest's help: how the team fills the chest.</summary>
public sealed class Teamchest1HelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/Teamchest_help";
    public new const string resourceSkin = "ViewSkin";

    /// <summary>
    /// The help adds no step to the task queue on closing; the window it was opened from does that
    /// when it closes itself.
    /// </summary>
    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<Teamchest1HelpWindow>("Teamchest_help");
        var panel = UiBuild.WordFrame(window, new Vector2(600, 620), "Tchest_title", "title_banner");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);
        // Three lines, 130 units apart: i = 0, 1, 2 gives y = 120, -10, -140 and the word keys
        // Tchest_help1 to Tchest_help3.
        for (var i = 0; i < 3; i++)
        {
            UiBuild.Image(p, "icon" + i, new[] { "icon_star", "icon_team", "icon_chest" }[i], UiBuild.Left, new Vector2(90, 120 - i * 130), new Vector2(90, 90));
            WordLabel.Bind(UiBuild.Label(p, "line" + i, "", 28, UiBuild.Ink, UiBuild.Left, new Vector2(340, 120 - i * 130), new Vector2(400, 110), TextAnchor.MiddleLeft,
                bold: false), "Tchest_help" + (i + 1).ToString(CultureInfo.InvariantCulture));
        }
        return window.GameObject;
    }
}

/// <summary>The home page's team event buttons.</summary>
internal static class TeamEventTemplates
{
    /// <summary>
    /// The chest button goes into the column given, while the guide button built at the end is
    /// placed on the page itself.
    /// </summary>
    internal static void AddButtons(Transform page, Transform column)
    {
        var root = UiBuild.Node(column, "HallTeamChestBtn", UiBuild.Middle, Vector2.Zero, new Vector2(150, 170));
        var btn = root.GameObject.AddComponent<HallTeamChestBtn>();
        // Made before the two chest images, so the glow lies behind them.
        var effect = UiBuild.Image(root, "aniEffect", "glow", UiBuild.Middle, new Vector2(0, 18), new Vector2(200, 200));
        effect.Color = new Color(1, 0.85f, 0.35f, 0.85f);
        btn.aniEffect = effect.GameObject;
        effect.GameObject.SetActive(false);
        var normal = UiBuild.Image(root, "normalNode", "icon_chest", UiBuild.Middle, new Vector2(0, 22), new Vector2(120, 120));
        var open = UiBuild.Image(root, "openNode", "icon_chest_open", UiBuild.Middle, new Vector2(0, 22), new Vector2(130, 130));
        // Both looks need their own button, because the hidden one takes no taps; both lead to the
        // same handler.
        foreach (var face in new[] { normal, open })
        {
            face.RaycastTarget = true;
            var tap = face.GameObject.AddComponent<Button>();
            tap.TargetGraphic = face;
            tap.PressedScale = 0.92f;
            tap.OnClick.AddListener(btn.OnClickBtn);
        }
        UiBuild.Image(normal.Transform, "team", "icon_team", UiBuild.Middle, new Vector2(36, -34), new Vector2(54, 54));
        btn.normalNode = normal.GameObject;
        btn.openNode = open.GameObject;
        open.GameObject.SetActive(false);
        var pill = UiBuild.Image(root, "clock", "bar", UiBuild.Middle, new Vector2(0, -62), new Vector2(150, 46), ImageType.Sliced);
        var label = UiBuild.Title(pill.Transform, "time", "", 20, UiBuild.Middle, new Vector2(0, 2), new Vector2(140, 40));
        var cd = pill.GameObject.AddComponent<CountDownTimer>();
        cd.targetLabel = label;
        cd.showFormat = CountDownTimer.ShowFormat.dh_m;
        btn.countDown = cd;
        // Starts hidden; SetShowData switches it on once the event list holds the entry.
        root.GameObject.SetActive(false);

        HallTeamGuideBtn.Build(page);
    }
}
