using System.Diagnostics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Player;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.Master;

/// <summary>
/// A returning player's game booted against a loopback server that lists a master match and a team tournament:
/// the game starts in the hall, logs in and takes the event list. A probe task waits in the hall queue, so a test
/// sees each advance of it.
/// </summary>
internal sealed class MatchWorld : IDisposable
{
    private readonly LoopbackServer _loop;

    public MatchServer Server { get; }
    public BootedGame Game { get; }
    public int Advances { get; private set; }

    /// <param name="master">The event list's "master" entry (null: none listed).</param>
    /// <param name="stored">The master-match state the player stored last time (null: none).</param>
    /// <param name="teamStar">The event list's "team_star" entry (null: none listed).</param>
    public MatchWorld(int level, JObject? master, JObject? stored = null, JObject? teamStar = null)
    {
        TileBlast.Tests.Startup.StartupWorld.ResetStatics();
        TCP.ResetStatics();
        _loop = LoopbackServer.Start();
        _ = new TeamServer(_loop);
        Server = new MatchServer(_loop);
        if (master is not null) Server.Events.Add(new JObject(master) { ["type"] = "master" });
        if (teamStar is not null) Server.Events.Add(new JObject(teamStar) { ["type"] = "team_star" });
        var record = new JObject { ["server"] = new JObject { ["currentLevel"] = level, ["heart"] = 5 }, ["game"] = new JObject() };
        var store = new JObject
        {
            ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None),
        };
        if (stored is not null) store[MasterMatchModel.PrefsKey] = stored.ToString(Newtonsoft.Json.Formatting.None);
        Game = new BootedGame(dataFolder: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), store.ToString()));
        _ = SDKBaseInfo.Instance;
        SDKBaseInfo.SystemInfo.hello = _loop.HttpBase + SDKBaseInfo.GatePath;
        Game.Play("wait-scene hall_main_scene1 30");
        Assert.True(Until(() => ShellFacade.Instance.isLogined && TCP.IsConnected()), "the game did not log in");
        Assert.True(Until(() => Server.Count("profile_events") > 0), "the event list was never asked for");
        Settle();
        CloseAll();
        HallFacade.Instance.taskQueue.ClearTodoTask();
    }

    /// <summary>Puts the probe task into the hall queue; each run counts one advance.</summary>
    public void Probe()
    {
        Advances = 0;
        HallFacade.Instance.AddTask(() => Advances++);
    }

    public static T? Window<T>() where T : BaseWindow => ViewFactory.Instance.GetWindow<T>() is { isShown: true } w ? w : null;

    public string? Toast() => Window<HallTipWindow>()?.tip?.text;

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
