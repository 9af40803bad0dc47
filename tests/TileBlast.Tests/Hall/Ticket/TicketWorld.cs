using System.Diagnostics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Home;
using TileBlast.Hall.Ticket;
using TileBlast.Player;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.Ticket;

/// <summary>
/// A returning player's game booted against a loopback server that runs a ticket match: the game starts in the
/// hall and logs in; the segment rules open the match from level 5.
/// </summary>
internal sealed class TicketWorld : IDisposable
{
    private readonly LoopbackServer _loop;

    public TicketServer Server { get; }
    public BootedGame Game { get; }

    public TicketWorld(int level = 10, JObject? match = null, bool listed = true)
    {
        TileBlast.Tests.Startup.StartupWorld.ResetStatics();
        TCP.ResetStatics();
        _loop = LoopbackServer.Start();
        _ = new TeamServer(_loop);
        Server = new TicketServer(_loop);
        if (match is not null) Server.Info = match;
        var entry = new JObject { ["type"] = TicketMatch.EntryKey, ["sn"] = "tm-9", ["ticket_status"] = (int)Server.Info["status"]! };
        if (listed) Server.Events.Add(entry);
        var record = new JObject { ["server"] = new JObject { ["currentLevel"] = level, ["heart"] = 5 }, ["game"] = new JObject() };
        // The segment rules the player got last time open the match from level 5.
        var rules = LayerConfigDefaults.Tree();
        rules["ticket_match"] = new JObject { ["is_open"] = true, ["start_level"] = 5 };
        var store = new JObject
        {
            ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None),
            [LayerConfigModel.ModelKey] = rules.ToString(Newtonsoft.Json.Formatting.None),
        };
        // The event list the player got last time (marked shown, so no return step opens a window by itself).
        entry["rankShow"] = entry["passShow"] = entry["successShow"] = entry["failShow"] = 1;
        if (listed) store[TileBlast.Player.Events.ActivityInfoModel.ModelKey] = new JObject { [TicketMatch.EntryKey] = entry }.ToString(Newtonsoft.Json.Formatting.None);
        Game = new BootedGame(dataFolder: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), store.ToString()));
        _ = SDKBaseInfo.Instance;
        SDKBaseInfo.SystemInfo.hello = _loop.HttpBase + SDKBaseInfo.GatePath;
        Game.Play("wait-scene hall_main_scene1 30");
        Assert.True(Until(() => ShellFacade.Instance.isLogined && Button is not null && TCP.IsConnected()), "the game did not log in");
        Settle();
        // The hall entered before the socket opened: the next return to the hall asks for the match.
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_BACK_TO_HALL);
        Assert.True(Until(() => TicketMatch.Model?.MatchSn.Length > 0), "the match never arrived");
        Settle();
    }

    public TicketMatchBtn Button => HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<TicketMatchBtn>(true)!;

    public static T? Window<T>() where T : BaseWindow => ViewFactory.Instance.GetWindow<T>() is { isShown: true } w ? w : null;

    public string? Toast() => Window<HallTipWindow>()?.tip?.text;

    public string? Tip() => Window<TicketMatchTipWindow>()?.tip?.text;

    public void Step(int frames = 1) => Game.World.Step(frames);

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

    /// <summary>Steps until no request is outstanding and the replies have landed (at most a few game frames per real ms).</summary>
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

    /// <summary>Closes whatever the hall opened by itself on entering (the level start popup, reward popups).</summary>
    public void CloseAll()
    {
        foreach (var w in ViewFactory.Instance.UICanvas!.GetComponentsInChildren<BaseWindow>(true).Where(w => w.isShown).ToList()) w.Close();
        Step(30);
    }

    public void Dispose()
    {
        try { Game.Dispose(); }
        finally
        {
            TCP.ResetStatics();
            _loop.Dispose();
        }
    }
}
