using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Chat;
using TileBlast.Player;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Hall.Team;

/// <summary>What the team page shows (the index of its layer).</summary>
public enum TeamStatus { lowLevel = 0, noNet = 1, noTeam = 2, hasTeam = 3, loading = 4 }

/// <summary>
/// Hall page 1, the team page. It shows one of five layers (locked below the team level, offline, no team, the
/// player's team with its chat, loading), keeps the player's team record up to date from the server, and keeps the
/// lives counters that drive the team tab's badge. A load that finds a team ends only when the team's chat has its
/// messages, so the page never shows a team without its chat.
/// </summary>
public sealed class HallTeamView : ViewComponent
{
    public const string resourceFile = "prefabs/hall_prefabs/team/page_team";
    public const string LowLevelKey = "Team_low_stn_big";
    public const float ConnectCheckSeconds = 1f;

    public HallTeamChatView? chatView;
    public NoTeamView? noTeamView;
    public HallTeamSearchView? searchView;
    public HallTeamMyTeamView? myTeamView;
    public PageView? pageView;
    public bool isNeedShowLoad = true;
    public bool isSwitchTeam;
    public Text? joinLabel;
    public GameObject? maskNode;
    public UserInfoModel? model;
    /// <summary>The five layers, by <see cref="TeamStatus"/>.</summary>
    public GameObject?[] stateLayers = new GameObject?[5];
    public TeamStatus status = TeamStatus.loading;
    /// <summary>The header of the own-team layer: badge, name and member count.</summary>
    public Image? teamSign;
    public Text? teamName;
    public Text? teamNumber;
    [NotCloned] private Timer? _connectCheck;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        if (maskNode.Alive()) maskNode!.SetActive(false);
        pageView = HallFacade.Instance.instanceScene?.PagetView;
        isNeedShowLoad = true;
        model = UserInfoModel.Current;
        if (joinLabel is not null)
            joinLabel.text = string.Format(CultureInfo.InvariantCulture, Word.GetWord(LowLevelKey), TeamRecord.TeamLevel - 1);

        TCP.registerMessage(TCPEventType.BIND_USER, _ =>
        {
            isNeedShowLoad = true;
            LoadTeam();
        }, this);
        RegisterListener(TCPEventType.TCP_ERROR, OnConnectError);
        RegisterListener(TCPEventType.TCP_CLOSE, OnConnectError);
        RegisterListener(VmConst.Event.NOTICE_TEAM_SWITCH, SwitchTeam);
        RegisterListener(TeamRecord.Notice("team_get_join_team"), OnTeamInfoReceive);
        RegisterListener(TeamRecord.Notice("team_accept_join"), OnTeamInfoReceive);
        RegisterListener(TeamRecord.Notice("team_exit"), OnExitTeam);
        RegisterListener(TeamRecord.Notice("profile_status"), UpdateTeamRed);
        RegisterListener(TeamRecord.Notice("chat_get_team_message"), OnLoadMessageFinish);
        RegisterListener(VmConst.Event.NOTICE_TEAM_INFO_CHANGED, _ => ShowHeader());
        RegisterListener(VmConst.Event.NOTICE_CHANGE_USER, _ =>
        {
            if (TeamRecord.Game is { } game) game["team"] = null;
            isNeedShowLoad = true;
            LoadTeam();
        });
        RegisterListener(VmConst.Event.NOTICE_DRAG_TO_PAGE, page =>
        {
            if (page is int p && p == (int)VmConst.PageType.team) LoadTeam();
        });

        HallFacade.Instance.Request("profile_status");
        ChangeState(TeamStatus.loading);
        chatView?.Init();
        LoadTeam();
    }

    /// <summary>The status the current data gives: locked, offline, with or without a team.</summary>
    public static TeamStatus UpdateStatus()
    {
        if (TeamRecord.BelowTeamLevel) return TeamStatus.lowLevel;
        if (!TCP.IsConnected()) return TeamStatus.noNet;
        return TeamRecord.HasTeam ? TeamStatus.hasTeam : TeamStatus.noTeam;
    }

    /// <summary>Shows exactly the layer of the status.</summary>
    public void ChangeState(TeamStatus state)
    {
        status = state;
        for (var i = 0; i < stateLayers.Length; i++)
            if (stateLayers[i].Alive() && stateLayers[i]!.ActiveSelf != (i == (int)state)) stateLayers[i]!.SetActive(i == (int)state);
        if (state == TeamStatus.hasTeam) ShowHeader();
    }

    /// <summary>Shows the status and, unless the page is locked, asks the server for the player's team.</summary>
    public void LoadTeam()
    {
        var now = UpdateStatus();
        if (now == TeamStatus.hasTeam) chatView?.SetLivesState(null);
        ChangeState(now);
        if (now == TeamStatus.lowLevel) return;
        TryShowLoading();
        HallFacade.Instance.Request("team_get_join_team");
    }

    public void TryShowLoading()
    {
        if (!TCP.IsConnected() || !isNeedShowLoad) return;
        if (maskNode.Alive()) maskNode!.SetActive(true);
        ShowLoading(false);
    }

    public void HideLoadingAndShowTeam()
    {
        HideLoading();
        ChangeState(UpdateStatus());
        if (maskNode.Alive()) maskNode!.SetActive(false);
    }

    /// <summary>A join or a switch was accepted: the page reloads the team and still shows the old one meanwhile.</summary>
    public void SwitchTeam(object? payload)
    {
        isNeedShowLoad = true;
        isSwitchTeam = true;
        LoadTeam();
        if (TeamRecord.Game is { } game) game["team"] = null;
    }

    /// <summary>
    /// The team reply (or the push of an accepted join request): an error means no team; a team record replaces
    /// the player's, and the load goes on until its chat has arrived. A record of the wrong shape is refused and the
    /// player's team is kept.
    /// </summary>
    public void OnTeamInfoReceive(object? payload)
    {
        isNeedShowLoad = false;
        var reply = payload as JObject;
        if (JsonEx.GetInt(reply, "code") != 0)
        {
            if (TeamRecord.Game is { } game) game["team"] = null;
            OnLoadMessageFinish(null);
            return;
        }
        if (!TeamRecord.IsTeamRecord(reply?["team_info"]))
        {
            Log.Warning("team reply refused: its team_info is not a team record; the team shown stays");
            OnLoadMessageFinish(null);
            return;
        }
        if (TeamRecord.Game is { } g) g["team"] = reply!["team_info"]!.DeepClone();
        SendNotification(VmConst.Event.NOTICE_TEAM_INFO_CHANGED);
        HallFacade.Instance.Request("profile_status");
    }

    /// <summary>The load is over (the chat's messages arrived, or there is no team).</summary>
    public void OnLoadMessageFinish(object? payload)
    {
        HideLoadingAndShowTeam();
        if (isSwitchTeam)
        {
            pageView?.PageTo((int)VmConst.PageType.team);
            SendNotification(VmConst.Event.NOTICE_TEAM_SWITCH_FINISH);
        }
        isSwitchTeam = false;
    }

    /// <summary>The player left the team (whoever asked): the record loses it and the counters are zeroed.</summary>
    public void OnExitTeam(object? payload)
    {
        if (JsonEx.GetInt(payload as JToken, "code") != 0) return;
        TeamRecord.ClearTeam();
        ChangeState(UpdateStatus());
        SendNotification(VmConst.Event.NOTICE_TEAM_RED_CHANGE);
        SendNotification(VmConst.Event.NOTICE_TEAM_LEAVE);
    }

    /// <summary>The status reply: the lives counters, and the first team join when the server reports it.</summary>
    public void UpdateTeamRed(object? payload)
    {
        var reply = payload as JObject;
        if (JsonEx.GetInt(reply, "code") != 0 || TeamRecord.Game is not { } game) return;
        game["canHelpNum"] = reply!["can_help_num"]?.DeepClone();
        game["canRequestHelp"] = reply["can_request_help"]?.DeepClone();
        game["nextRequestHelpTime"] = reply["next_request_help_time"]?.DeepClone();
        if (JsonEx.GetBool(reply, "first_join_team"))
        {
            TeamRecord.AnnounceFirstJoin();
            TeamRecord.HideJoinCoins();
        }
        SendNotification(VmConst.Event.NOTICE_TEAM_RED_CHANGE);
    }

    /// <summary>The connection failed or closed: the wait overlay shows for a second, then the page shows what is left.</summary>
    public void OnConnectError(object? payload)
    {
        isNeedShowLoad = true;
        ShowLoading(false);
        Timer.Cancel(_connectCheck);
        _connectCheck = Timer.RegisterOnComplete(ConnectCheckSeconds, () =>
        {
            _connectCheck = null;
            HideLoadingAndShowTeam();
        }, this);
    }

    /// <summary>The own-team header: the team's badge, name and member count.</summary>
    public void ShowHeader()
    {
        var team = TeamRecord.Team;
        if (team is null) return;
        if (teamName is not null) teamName.text = TeamRecord.Plain(JsonEx.GetString(team, "name"));
        if (teamNumber is not null) teamNumber.text = TeamRecord.Members(team);
        if (teamSign is not null) teamSign.Sprite = TeamRecord.Badge(JsonEx.GetString(team, "badge"));
    }

    protected override void OnDestroy()
    {
        TCP.RemoveListener(this);
        Timer.Cancel(_connectCheck);
        chatView?.RemoveAllLister();
        noTeamView?.RemoveAllLister();
        searchView?.RemoveAllLister();
        noTeamView?.createView?.RemoveAllLister();
        myTeamView?.RemoveAllLister();
        base.OnDestroy();
    }

    // ----- template -----

    private static readonly Color Deep = Color.FromBytes(26, 92, 120);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var root = GameObject.CreateUI("page_team");
        var rt = root.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(HallMainScene.PageWidth, 1280));
        HallUi.Panel(rt, Color.FromBytes(104, 206, 196), Color.FromBytes(36, 112, 150));
        var view = root.AddComponent<HallTeamView>();
        // Between the top bar and the bottom bar.
        var body = UiBuild.Stretch(rt, "body");
        body.OffsetMin = new Vector2(0, 160);
        body.OffsetMax = new Vector2(0, -160);

        var locked = Layer(body, "lowLevel");
        var lockCard = UiBuild.Image(locked, "card", "card_purple", UiBuild.Middle, new Vector2(0, 40), new Vector2(600, 520), ImageType.Sliced);
        UiBuild.Image(lockCard.Transform, "lock", "icon_lock", UiBuild.Top, new Vector2(0, -150), new Vector2(190, 190));
        view.joinLabel = UiBuild.Title(lockCard.Transform, "joinLabel", "", 40, UiBuild.Middle, new Vector2(0, -110), new Vector2(520, 200), Deep);

        var offline = Layer(body, "noNet");
        var netCard = UiBuild.Image(offline, "card", "card_purple", UiBuild.Middle, new Vector2(0, 40), new Vector2(600, 460), ImageType.Sliced);
        UiBuild.Image(netCard.Transform, "icon", "icon_lightning", UiBuild.Top, new Vector2(0, -130), new Vector2(160, 160));
        WordLabel.Bind(UiBuild.Title(netCard.Transform, "label", "", 40, UiBuild.Middle, new Vector2(0, -90), new Vector2(520, 180), Deep), "Team_no_net");

        var noTeam = Layer(body, "noTeam");
        view.noTeamView = NoTeamView.Build(noTeam, out view.searchView);

        var hasTeam = Layer(body, "hasTeam");
        var header = UiBuild.Image(hasTeam, "teamHeader", "card", UiBuild.Top, new Vector2(0, -83), new Vector2(680, 150), ImageType.Sliced);
        view.teamSign = UiBuild.Image(header.Transform, "teamSign", "images/ui/team_leader/social", UiBuild.Left, new Vector2(85, 0), new Vector2(120, 120));
        view.teamName = UiBuild.Label(header.Transform, "teamName", "", 38, UiBuild.Ink, UiBuild.Left, new Vector2(330, 24), new Vector2(360, 56), TextAnchor.MiddleLeft);
        UiBuild.Image(header.Transform, "membersIcon", "icon_crown", UiBuild.Left, new Vector2(175, -30), new Vector2(40, 40));
        view.teamNumber = UiBuild.Label(header.Transform, "teamNumber", "", 28, Color.FromBytes(110, 96, 150), UiBuild.Left, new Vector2(300, -30), new Vector2(200, 40),
            TextAnchor.MiddleLeft, bold: false);
        var chatHolder = UiBuild.Stretch(hasTeam, "chat");
        chatHolder.OffsetMax = new Vector2(0, -260);
        view.chatView = HallTeamChatView.Build(chatHolder, header.Transform);
        view.myTeamView = HallTeamMyTeamView.Build(hasTeam, header, view.teamSign, view.teamName, view.teamNumber, chatHolder);

        var loading = Layer(body, "loading");
        WordLabel.Bind(UiBuild.Title(loading, "label", "", 40, UiBuild.Middle, new Vector2(0, -150), new Vector2(520, 80), Deep), "Team_loading");

        view.stateLayers = [locked.GameObject, offline.GameObject, noTeam.GameObject, hasTeam.GameObject, loading.GameObject];
        foreach (var layer in view.stateLayers) layer!.SetActive(false);
        loading.GameObject.SetActive(true);

        var mask = UiBuild.Stretch(rt, "maskNode");
        mask.GameObject.AddComponent<Empty4Raycast>();
        mask.GameObject.SetActive(false);
        view.maskNode = mask.GameObject;
        return root;
    }

    private static RectTransform Layer(RectTransform body, string name) => UiBuild.Stretch(body, name);
}
