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
internal sealed class TeamWorld : IDisposable
{
    public static readonly string[] TeamNotices =
    [
        VmConst.Event.NOTICE_TEAM_INFO_CHANGED, VmConst.Event.NOTICE_TEAM_LEAVE, VmConst.Event.NOTICE_TEAM_RED_CHANGE, VmConst.Event.NOTICE_JOIN_TEAM_FIRST,
        VmConst.Event.NOTICE_TEAM_SWITCH, VmConst.Event.NOTICE_TEAM_SWITCH_FINISH, VmConst.Event.NOTICE_SEARCH_TEAM_AGAIN,
    ];

    private readonly LoopbackServer _loop;
    private readonly object _owner = new();

    public TeamServer Server { get; }
    public BootedGame Game { get; }
    public List<string> Heard { get; } = new();

    /// <param name="level">The player's current level.</param>
    /// <param name="setup">Teams and messages the server holds before the game starts.</param>
    public TeamWorld(int level = 10, Action<TeamServer>? setup = null, Action<JObject>? game = null, Action<JObject>? server = null)
    {
        TileBlast.Tests.Startup.StartupWorld.ResetStatics();
        TCP.ResetStatics();
        _loop = LoopbackServer.Start();
        Server = new TeamServer(_loop);
        setup?.Invoke(Server);
        var record = new JObject
        {
            ["server"] = new JObject { ["currentLevel"] = level, ["heart"] = 5 },
            ["game"] = new JObject { ["showCoinsLabel"] = true },
        };
        game?.Invoke((JObject)record["game"]!);
        server?.Invoke((JObject)record["server"]!);
        var store = new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) };
        Game = new BootedGame(dataFolder: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), store.ToString()));
        _ = SDKBaseInfo.Instance;
        SDKBaseInfo.SystemInfo.hello = _loop.HttpBase + SDKBaseInfo.GatePath;
        foreach (var n in TeamNotices) EventManager.Instance.RegisterListener(n, _ => Heard.Add(n), _owner);
        Game.Play("wait-scene hall_main_scene1 30");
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

    public void Step(int frames = 1) => Game.World.Step(frames);

    /// <summary>Steps frames until the condition holds (real time bounded); the game clock moves only by frames.</summary>
    public bool Until(Func<bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            Game.World.Step(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Steps until the server heard the key (and a few frames more for the reply to land).</summary>
    public void AwaitReply(string key)
    {
        Assert.True(Until(() => Server.Log.Any(r => r.Key == key)), "the game never sent " + key);
        Settle();
    }

    /// <summary>Steps until no request is outstanding and the replies have landed.</summary>
    public void Settle(int quietFrames = 20)
    {
        var quiet = 0;
        var seen = Server.Log.Count;
        var clock = Stopwatch.StartNew();
        while (quiet < quietFrames && clock.Elapsed.TotalSeconds < 15)
        {
            Game.World.Step(1);
            Thread.Sleep(2);
            if (Server.Log.Count != seen) { seen = Server.Log.Count; quiet = 0; }
            else quiet++;
        }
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
        _loop.RefuseSockets = true;
        foreach (var s in _loop.Sessions) s.Drop();
    }

    /// <summary>The window of the class when it shows.</summary>
    public T? Shown<T>() where T : BaseWindow => ViewFactory.Instance.GetWindow<T>() is { isShown: true } w ? w : null;

    public string? Toast() => ViewFactory.Instance.GetWindow<HallTipWindow>() is { isShown: true } tip ? tip.tip?.text : null;

    public void Dispose()
    {
        EventManager.Instance.RemoveListener(_owner);
        try { Game.Dispose(); }
        finally
        {
            TCP.ResetStatics();
            _loop.Dispose();
        }
    }
}
