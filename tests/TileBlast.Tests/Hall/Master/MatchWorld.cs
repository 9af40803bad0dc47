using Newtonsoft.Json.Linq;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.Master;

/// <summary>
/// A returning player's game booted against a loopback server that lists a master match and a team tournament:
/// the game starts in the hall, logs in and takes the event list. A probe task waits in the hall queue, so a test
/// sees each advance of it.
/// </summary>
internal sealed class MatchWorld : OnlineHallWorld
{
    public MatchServer Server { get; }
    public int Advances { get; private set; }

    /// <param name="master">The event list's "master" entry (null: none listed).</param>
    /// <param name="stored">The master-match state the player stored last time (null: none).</param>
    /// <param name="teamStar">The event list's "team_star" entry (null: none listed).</param>
    /// <param name="seed">The game's seed (null: the booted game's usual one).</param>
    public MatchWorld(int level, JObject? master, JObject? stored = null, JObject? teamStar = null, int? seed = null)
    {
        _ = new TeamServer(Loop);
        Server = new MatchServer(Loop);
        if (master is not null) Server.Events.Add(new JObject(master) { ["type"] = "master" });
        if (teamStar is not null) Server.Events.Add(new JObject(teamStar) { ["type"] = "team_star" });
        var store = Store(level);
        if (stored is not null) store[MasterMatchModel.PrefsKey] = stored.ToString(Newtonsoft.Json.Formatting.None);
        Boot(store, () => Server.Log.Count, seed: seed);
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
}
