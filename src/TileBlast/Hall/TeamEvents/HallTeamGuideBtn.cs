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
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Return;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Analytics;
using TileBlast.Protocol;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.TeamEvents;

/// <summary>The team offer's record (server.teamInviteGuide) and the join reply both forms of the offer share.</summary>
internal static class TeamOffer
{
    public static JObject? Guide => TeamRecord.Server?["teamInviteGuide"] as JObject;

    /// <summary>Offers off: as after a join.</summary>
    public static void Reset(JObject guide)
    {
        guide["state"] = -1;
        guide["lastTime"] = 0;
        guide["open"] = false;
        guide["enable"] = false;
    }

    /// <summary>A join reply: a refusal shows its word; a join reloads the team page.</summary>
    public static bool OnJoin(JObject? reply, Action onSuccess)
    {
        var code = JsonEx.GetInt(reply, "code");
        if (code != 0)
        {
            var word = code switch
            {
                HallTeamInfoJoinWindow.FullCode => "Tips_team_full",
                HallTeamInfoJoinWindow.KickedCode => "Tips_team_havekick",
                HallTeamInfoJoinWindow.RemovedCode => "Tips_team_bekick",
                HallTeamInfoJoinWindow.LevelCode => "Tips_team_lvlimit",
                _ => null,
            };
            if (word is not null) HallTipWindow.ShowWord(word);
            return false;
        }
        onSuccess();
        HallFacade.Instance.SendNotification(Ev.NOTICE_TEAM_SWITCH);
        BIClientLog.SendOperatingLog("JOIN_TEAM");
        if (JsonEx.GetInt(reply, "result_code") == HallTeamInfoJoinWindow.AlreadyInTeamCode)
        {
            HallTipWindow.ShowWord("Tips_team_1havehad");
            HallFacade.Instance.SendNotification(Ev.NOTICE_SEARCH_TEAM_AGAIN);
            return true;
        }
        if (JsonEx.GetBool(reply, "is_first")) TeamRecord.AnnounceFirstJoin();
        TeamRecord.HideJoinCoins();
        return true;
    }
}

/// <summary>
/// The team offer on the home page: for a player without a team who has reached the team level, a banner slides in
/// with one team the server recommends, at most once per hall entry and only when the wait after the last refusal
/// is over. Join joins that team at once; refuse slides it out and makes the next offer wait longer.
/// </summary>
public sealed class HallTeamGuideBtn : ViewComponent
{
    public const float SlideSeconds = 1f;
    public const float ShownX = -165f;
    public const float HiddenX = -2000f;

    public RectTransform? content;
    [NotCloned] public JObject? data;
    public UserInfoModel? model;
    public int teamId;
    public Text? teamName;
    public GameObject?[] teamReward = new GameObject?[2];
    [NotCloned] private bool _initDone;

    private string NameAndId => TeamRecord.NameAndId(teamName?.text ?? "", teamId);

    public override void Init(params object?[] objects)
    {
        if (_initDone) return;
        _initDone = true;
        base.Init(objects);
        model = UserInfoModel.Current;
        RegisterListener(TeamRecord.Notice("team_recommand"), SetTeamDate);
        HallFacade.Instance.Request("team_recommand");
        // A request made before the login is not kept by the socket: the login asks again while nothing has arrived.
        TCP.registerMessage(TCPEventType.BIND_USER, _ =>
        {
            if (data is null) HallFacade.Instance.Request("team_recommand");
        }, this);
        RegisterListener(Ev.NOTICE_TEAM_SWITCH_FINISH, _ => PlayHideAnimation());
        RegisterListener(Ev.NOTICE_TEAM_INFO_CHANGED, OnTeamChange);
        RegisterListener(Ev.NOTICE_TEAM_INVITE_GUIDE, SetShowData);
        RegisterListener(Ev.NOTICE_TEAM_LEAVE, OnTeamLeave);
        HallReturnSteps.Claim(Ev.NOTICE_TEAM_INVITE_GUIDE, this);
    }

    protected override void OnDestroy()
    {
        HallReturnSteps.Release(Ev.NOTICE_TEAM_INVITE_GUIDE, this);
        TCP.RemoveListener(this);
        base.OnDestroy();
    }

    public void SetTeamDate(object? payload)
    {
        data = payload as JObject;
        GameObject.SetActive(data is not null);
        if (teamName is not null) teamName.text = TeamRecord.Plain(JsonEx.GetString(data, "team_info", "name"));
        teamId = JsonEx.GetInt(data, "team_info", "id");
    }

    /// <summary>The offer check of the return sequence (which advances by itself).</summary>
    public void SetShowData(object? payload)
    {
        content?.GameObject.SetActive(false);
        var coins = JsonEx.GetBool(TeamRecord.Game, "showCoinsLabel");
        if (teamReward[0].Alive()) teamReward[0]!.SetActive(coins);
        if (teamReward[1].Alive()) teamReward[1]!.SetActive(!coins);
        if (TeamOffer.Guide is not { } guide || TeamRecord.HasTeam) return;
        if (TeamRecord.CurrentLevel < TeamRecord.TeamLevel || !JsonEx.GetBool(guide, "enable")) return;
        // No recommended team (offline, or the server named none): an invisible offer must not count as shown.
        if (data?["team_info"] is not JObject) return;
        var i = JsonEx.GetInt(guide, "state");
        if (i != -1)
        {
            var elapsed = DeviceClock.UnixMilliseconds - JsonEx.Getlong(guide, "lastTime");
            var waits = ABStrategyModel.Current?.GetData("Teamduration") as JArray ?? [];
            if (i >= waits.Count) i = waits.Count - 1;
            if (i >= 0 && elapsed < JsonEx.GetDouble(waits[i]) * 1000) return;
        }
        guide["open"] = true;
        GameSetting.PlayEffect("UI_pupop_appear_small");
        if (content is not null)
        {
            content.GameObject.SetActive(true);
            content.KillTweens();
            var p = content.LocalPosition;
            content.LocalPosition = new Vector3(Transform.LocalPosition.X - Screen.Width, p.Y, p.Z);
            content.MoveLocalXTo(ShownX, SlideSeconds).Ease(Ease.OutBack).SetTarget(content);
        }
        model?.Save();
        BIClientLog.TEAM_INVITE_GUIDE_SHOW(i, NameAndId);
    }

    public void OnClickJoinBtn()
    {
        if (!TCP.IsConnected())
        {
            HallTipWindow.ShowWord("Team_nocnt_stn_big");
            return;
        }
        if (TeamOffer.Guide is { } guide) TeamOffer.Reset(guide);
        var name = NameAndId;
        BIClientLog.TEAM_INVITE_GUIDE_JOIN_BTN(name);
        HallFacade.Instance.Request("team_join", new JObject { ["team_id"] = teamId }, reply => TeamOffer.OnJoin(reply as JObject, () =>
        {
            model?.Save();
            BIClientLog.TEAM_INVITE_GUIDE_JOIN_SUCCESS(name);
        }), this);
    }

    public void OnClickRefuseBtn()
    {
        if (TeamOffer.Guide is { } guide)
        {
            guide["lastTime"] = DeviceClock.UnixMilliseconds;
            guide["state"] = JsonEx.GetInt(guide, "state") + 1;
            guide["open"] = false;
        }
        model?.Save();
        PlayHideAnimation();
        BIClientLog.TEAM_INVITE_GUIDE_REFUSE_BTN(NameAndId);
    }

    public void PlayHideAnimation()
    {
        if (content is null || !content.GameObject.ActiveSelf) return;
        content.KillTweens();
        content.MoveLocalXTo(HiddenX, SlideSeconds).Ease(Ease.InBack).SetTarget(content).OnComplete(() => content.GameObject.SetActive(false));
    }

    /// <summary>The player's team record arrived: while offers are on and the player is in a team, they go off as after a join.</summary>
    public void OnTeamChange(object? payload)
    {
        if (model is null || TeamOffer.Guide is not { } guide || TeamRecord.Game is null || !TeamRecord.HasTeam) return;
        if (!JsonEx.GetBool(guide, "enable")) return;
        TeamOffer.Reset(guide);
        model.Save();
        PlayHideAnimation();
    }

    /// <summary>The player left the team: offers are on again.</summary>
    public void OnTeamLeave(object? payload)
    {
        if (TeamOffer.Guide is { } guide) guide["enable"] = true;
        model?.Save();
    }

    // ----- template -----

    internal static HallTeamGuideBtn Build(Transform page)
    {
        var root = UiBuild.Node(page, "HallTeamGuideBtn", UiBuild.Middle, new Vector2(165, -455), new Vector2(10, 10));
        var btn = root.GameObject.AddComponent<HallTeamGuideBtn>();
        var panel = UiBuild.Image(root, "content", "card", UiBuild.Middle, new Vector2(ShownX, 0), new Vector2(660, 170), ImageType.Sliced);
        panel.RaycastTarget = true;
        btn.content = (RectTransform)panel.Transform;
        var c = panel.Transform;
        UiBuild.Image(c, "icon", "icon_team", UiBuild.Left, new Vector2(70, 10), new Vector2(96, 96));
        WordLabel.Bind(UiBuild.Label(c, "title", "", 24, Color.FromBytes(110, 96, 150), UiBuild.Left, new Vector2(250, 48), new Vector2(220, 34), TextAnchor.MiddleLeft,
            bold: false), "Team_offer_stn");
        btn.teamName = UiBuild.Label(c, "teamName", "", 32, UiBuild.Ink, UiBuild.Left, new Vector2(250, 8), new Vector2(220, 44), TextAnchor.MiddleLeft);
        var coins = UiBuild.Node(c, "reward0", UiBuild.Left, new Vector2(250, -40), new Vector2(220, 44));
        UiBuild.Image(coins, "coin", "icon_coin", UiBuild.Left, new Vector2(20, 0), new Vector2(40, 40));
        UiBuild.Title(coins, "count", "+100", 28, UiBuild.Left, new Vector2(90, 0), new Vector2(100, 40), Color.FromBytes(150, 100, 10));
        var plain = UiBuild.Node(c, "reward1", UiBuild.Left, new Vector2(250, -40), new Vector2(220, 44));
        WordLabel.Bind(UiBuild.Label(plain, "line", "", 22, Color.FromBytes(110, 96, 150), UiBuild.Middle, Vector2.Zero, new Vector2(220, 40), TextAnchor.MiddleLeft,
            bold: false), "Team_offer_play");
        btn.teamReward = [coins.GameObject, plain.GameObject];
        var join = UiBuild.Button(c, "btnJoin", "btn_green", "", UiBuild.Right, new Vector2(-190, 0), new Vector2(150, 90), btn.OnClickJoinBtn);
        WordLabel.Bind(UiBuild.Title(join.Transform, "label", "", 30, UiBuild.Middle, new Vector2(0, 4), new Vector2(134, 70), UiBuild.ButtonInk("btn_green")), "Team_join");
        var refuse = UiBuild.Button(c, "btnRefuse", "btn_round_red", "", UiBuild.Right, new Vector2(-55, 0), new Vector2(80, 80), btn.OnClickRefuseBtn);
        UiBuild.Image(refuse.Transform, "icon", "icon_close", UiBuild.Middle, new Vector2(0, 2), new Vector2(50, 50));
        panel.GameObject.SetActive(false);
        root.GameObject.SetActive(false);
        return btn;
    }
}

/// <summary>
/// The window form of the team offer (no step of the hall opens it; a tab press closes it): the recommended team
/// with join and refuse.
/// </summary>
public sealed class HallTeamInviteWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/Team_invite";
    public new const string resourceSkin = "ViewSkin";

    [NotCloned] public JObject? data;
    public UserInfoModel? model;
    public int teamId;
    public Text? teamName;
    public GameObject?[] teamReward = new GameObject?[2];
    public GameObject? body;
    [NotCloned] private bool _listening;

    private string NameAndId => TeamRecord.NameAndId(teamName?.text ?? "", teamId);

    /// <summary>Closes the window when it is open.</summary>
    public static void CloseOpen()
    {
        if (ViewFactory.Instance.GetWindow<HallTeamInviteWindow>() is { isShown: true } open) open.Close();
    }

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        if (_listening) return;
        _listening = true;
        RegisterListener(Ev.NOTICE_TEAM_SWITCH_FINISH, _ =>
        {
            if (isShown) Close();
        });
    }

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        model = UserInfoModel.Current;
        var coins = JsonEx.GetBool(TeamRecord.Game, "showCoinsLabel");
        if (teamReward[0].Alive()) teamReward[0]!.SetActive(coins);
        if (teamReward[1].Alive()) teamReward[1]!.SetActive(!coins);
        if (body.Alive()) body!.SetActive(false);
        RegisterListener(TeamRecord.Notice("team_recommand"), SetShowData, this);
        HallFacade.Instance.Request("team_recommand");
    }

    public void SetShowData(object? payload)
    {
        data = payload as JObject;
        if (body.Alive()) body!.SetActive(data is not null);
        if (teamName is not null) teamName.text = TeamRecord.Plain(JsonEx.GetString(data, "team_info", "name"));
        teamId = JsonEx.GetInt(data, "team_info", "id");
    }

    public void OnClickJoinBtn()
    {
        var level = TeamRecord.TeamLevel;
        if (level - 1 < TeamRecord.CurrentLevel)
        {
            var name = NameAndId;
            BIClientLog.HALL_TEAM_INVITE_JOIN(name);
            HallFacade.Instance.Request("team_join", new JObject { ["team_id"] = teamId },
                reply => TeamOffer.OnJoin(reply as JObject, () =>
                {
                    model?.Save();
                    BIClientLog.HALL_TEAM_INVITE_SUCCESS(name);
                }), this);
        }
        else HallFacade.Instance.PopupWindow<HallTipWindow>(string.Format(CultureInfo.InvariantCulture, Word.GetWord("Tips_team_joinlow"), level - 1));
    }

    public void OnClickRefuseBtn()
    {
        BIClientLog.HALL_TEAM_INVITE_REFUSE(NameAndId);
        Close();
    }

    public override void OnClose()
    {
        base.OnClose();
        Framework.Notices.EventManager.Instance.RemoveListener(TeamRecord.Notice("team_recommand"), null, this);
        HallFacade.Instance.DoNextTask(true);
    }

    public override void OnClickReturnBtn() => OnClickRefuseBtn();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallTeamInviteWindow>("Team_invite");
        var panel = UiBuild.WordFrame(window, new Vector2(620, 640), "Team_offer_title", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.OnClickRefuseBtn);
        var body = UiBuild.Node(p, "body", UiBuild.Middle, Vector2.Zero, new Vector2(600, 600));
        window.body = body.GameObject;
        UiBuild.Image(body, "icon", "icon_team", UiBuild.Middle, new Vector2(0, 120), new Vector2(150, 150));
        window.teamName = UiBuild.Title(body, "teamName", "", 40, UiBuild.Middle, new Vector2(0, 0), new Vector2(520, 70), Color.FromBytes(26, 92, 120));
        var coins = UiBuild.Node(body, "reward0", UiBuild.Middle, new Vector2(0, -70), new Vector2(300, 50));
        UiBuild.Image(coins, "coin", "icon_coin", UiBuild.Middle, new Vector2(-50, 0), new Vector2(46, 46));
        UiBuild.Title(coins, "count", "+100", 30, UiBuild.Middle, new Vector2(30, 0), new Vector2(120, 44), Color.FromBytes(150, 100, 10));
        var plain = UiBuild.Node(body, "reward1", UiBuild.Middle, new Vector2(0, -70), new Vector2(500, 50));
        WordLabel.Bind(UiBuild.Label(plain, "line", "", 26, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(500, 44), bold: false), "Team_offer_play");
        window.teamReward = [coins.GameObject, plain.GameObject];
        var join = UiBuild.Button(body, "btnJoin", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(300, 100), window.OnClickJoinBtn);
        WordLabel.Bind(UiBuild.Title(join.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(270, 80), UiBuild.ButtonInk("btn_green")), "Team_join");
        return window.GameObject;
    }
}
