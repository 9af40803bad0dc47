using System.Diagnostics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Chat;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.Team;

/// <summary>
/// A returning player's game booted against a loopback server that hosts the teams and the team chat: the game
/// starts in the hall, logs in and the team page is one tab away. Notices of the team flow are recorded in order.
/// </summary>
internal sealed class TeamWorld : OnlineHallWorld
{
    public static readonly string[] TeamNotices =
    [
        VmConst.Event.NOTICE_TEAM_INFO_CHANGED, VmConst.Event.NOTICE_TEAM_LEAVE, VmConst.Event.NOTICE_TEAM_RED_CHANGE, VmConst.Event.NOTICE_JOIN_TEAM_FIRST,
        VmConst.Event.NOTICE_TEAM_SWITCH, VmConst.Event.NOTICE_TEAM_SWITCH_FINISH, VmConst.Event.NOTICE_SEARCH_TEAM_AGAIN,
    ];

    private readonly object _owner = new();

    public TeamServer Server { get; }
    public List<string> Heard { get; } = new();

    /// <param name="level">The player's current level.</param>
    /// <param name="setup">Teams and messages the server holds before the game starts.</param>
    public TeamWorld(int level = 10, Action<TeamServer>? setup = null, Action<JObject>? game = null, Action<JObject>? server = null)
    {
        Server = new TeamServer(Loop);
        setup?.Invoke(Server);
        var store = Store(level, record =>
        {
            record["game"]!["showCoinsLabel"] = true;
            game?.Invoke((JObject)record["game"]!);
            server?.Invoke((JObject)record["server"]!);
        });
        Boot(store, () => Server.Log.Count, () =>
        {
            foreach (var n in TeamNotices) EventManager.Instance.RegisterListener(n, _ => Heard.Add(n), _owner);
        });
        Assert.True(Until(() => ShellFacade.Instance.isLogined && Page is not null && TCP.IsConnected()), "the game did not log in");
        Step(10);
    }

    public HallTeamView Page => (HallTeamView)HallFacade.Instance.instanceScene!.HallTeamView!;
    public HallTeamChatView Chat => Page.chatView!;
    public NoTeamView NoTeam => Page.noTeamView!;
    public HallTeamSearchView Search => Page.searchView!;
    public UserInfoModel Record => UserInfoModel.Current!;
    public JObject GameTree => (JObject)Record.GetValue("game")!;
    public JToken? Team => GameTree["team"];

    /// <summary>The keys the game sent to the team server since the last call.</summary>
    public List<string> Sent()
    {
        var keys = new List<string>();
        while (Server.Log.TryDequeue(out var r)) keys.Add(r.Key);
        return keys;
    }

    /// <summary>Steps until the server heard the key (and a few frames more for the reply to land).</summary>
    public void AwaitReply(string key)
    {
        Assert.True(Until(() => Server.Log.Any(r => r.Key == key)), "the game never sent " + key);
        Settle();
    }

    /// <summary>The player taps the team tab of the bottom bar (from the home page when already there) and the page settles.</summary>
    public void OpenTeamPage()
    {
        if (HallFacade.Instance.instanceScene?.PagetView?.currentPageIndex == (int)VmConst.PageType.team) Game.Play("click-on tab2\nwait 1\n");
        Game.Play("""
            click-on tab1
            wait 1
            """);
        Settle();
    }

    /// <summary>The network goes: the connection drops and the server takes no new one.</summary>
    public void DropConnection()
    {
        Loop.RefuseSockets = true;
        foreach (var s in Loop.Sessions) s.Drop();
    }

    /// <summary>The window of the class when it shows.</summary>
    public T? Shown<T>() where T : BaseWindow => ViewFactory.Instance.GetWindow<T>() is { isShown: true } w ? w : null;

    public override void Dispose()
    {
        EventManager.Instance.RemoveListener(_owner);
        base.Dispose();
    }
}
