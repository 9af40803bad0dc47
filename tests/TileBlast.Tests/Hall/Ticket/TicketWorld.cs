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
internal sealed class TicketWorld : OnlineHallWorld
{
    public TicketServer Server { get; }

    public TicketWorld(int level = 10, JObject? match = null, bool listed = true)
    {
        _ = new TeamServer(Loop);
        Server = new TicketServer(Loop);
        if (match is not null) Server.Info = match;
        var entry = new JObject { ["type"] = TicketMatch.EntryKey, ["sn"] = "tm-9", ["ticket_status"] = (int)Server.Info["status"]! };
        if (listed) Server.Events.Add(entry);
        // The segment rules the player got last time open the match from level 5.
        var rules = LayerConfigDefaults.Tree();
        rules["ticket_match"] = new JObject { ["is_open"] = true, ["start_level"] = 5 };
        var store = Store(level);
        store[LayerConfigModel.ModelKey] = rules.ToString(Newtonsoft.Json.Formatting.None);
        // The event list the player got last time (marked shown, so no return step opens a window by itself).
        entry["rankShow"] = entry["passShow"] = entry["successShow"] = entry["failShow"] = 1;
        if (listed) store[TileBlast.Player.Events.ActivityInfoModel.ModelKey] = new JObject { [TicketMatch.EntryKey] = entry }.ToString(Newtonsoft.Json.Formatting.None);
        Boot(store, () => Server.Log.Count);
        Assert.True(Until(() => ShellFacade.Instance.isLogined && Button is not null && TCP.IsConnected()), "the game did not log in");
        Settle();
        // The hall entered before the socket opened: the next return to the hall asks for the match.
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_BACK_TO_HALL);
        Assert.True(Until(() => TicketMatch.Model?.MatchSn.Length > 0), "the match never arrived");
        Settle();
    }

    public TicketMatchBtn Button => HallFacade.Instance.instanceScene!.HallHomeView!.GameObject.GetComponentInChildren<TicketMatchBtn>(true)!;

    public string? Tip() => Window<TicketMatchTipWindow>()?.tip?.text;
}
