/*
 * Follows a command from the facade's Request to the waiting slot, and a reply from OnResponse to
 * its listeners. A request key selects a table entry, CreateCmd merges its params with the
 * identity and the caller's members, and with no socket the result stays in TCP.waitCmds. A reply
 * is raised first under its cmd and action, then, for a table key, under the notice name, where a
 * one-shot callback may be waiting. The network manager, facades, event manager and TCP slot are
 * reached through static members, so each test builds a NetWorld and disposes it afterwards.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol;

/// <summary>Envelopes, one-shot callbacks and reply dispatch, with no socket (requests wait in the offline slot).</summary>
[Collection("World")]
public sealed class RequestAndDispatchTests : IDisposable
{
    private readonly NetWorld _world = new();
    /// <summary>
    /// Field initialisers run in text order, so the manager is read after the world has been built;
    /// keep the two in this order.
    /// </summary>
    private readonly NetworkManager _net = NetworkManager.Instance;
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the smallest reply that OnResponse can route. With a null action the member is left
    /// out altogether, which makes the reply go out under its bare cmd.
    /// </summary>
    private static JObject Reply(string cmd, string? action, int code = 0)
    {
        var result = new JObject { ["code"] = code };
        if (action is not null) result["action"] = action;
        return new JObject { ["cmd"] = cmd, ["result"] = result };
    }

    [Fact]
    public void The_envelope_puts_defaults_identity_and_caller_members_in_order()
    {
        _ = SDKBaseInfo.Instance;
        SDKBaseInfo.UserInfo.userId = 123;
        // A table entry as the request table holds it. Its notice names the event for the reply
        // and stays on the client: the expected envelope below has no such member.
        var entry = JObject.Parse("""{"cmd": "team", "params": {"action": "change"}, "notice": "Notice_team_change"}""");
        var envelope = _net.CreateCmd(entry, JObject.Parse("""{"from_team_id": 5, "to_team_id": 9}"""));
        Assert.Equal(
            """{"cmd":"team","version":"1.1.30","params":{"action":"change","gameId":20436,"userId":123,"clientId":"Android_5.0_vmGuest,facebook.googleplay.0-hall20436.googleplay.Plumvex","from_team_id":5,"to_team_id":9}}""",
            envelope.ToString(Formatting.None));

        // A caller's identity member replaces the value in place; the table's defaults are never shared.
        var over = _net.CreateCmd(entry, JObject.Parse("""{"userId": 7}"""));
        // Overwriting userId keeps its third place, between gameId and clientId, instead of moving
        // it to the end with the caller's new members.
        Assert.Equal(new[] { "action", "gameId", "userId", "clientId" }, ((JObject)over["params"]!).Properties().Select(p => p.Name));
        Assert.Equal(7, (int)over["params"]!["userId"]!);
        ((JObject)over["params"]!)["action"] = "tampered";
        Assert.Equal("change", (string?)entry["params"]!["action"]);
    }

    [Fact]
    public void Before_the_SDK_login_every_envelope_carries_user_id_0()
    {
        HallFacade.Instance.Request("profile_sync");
        Assert.Equal(0, (int)TCP.waitCmds[^1]["params"]!["userId"]!);
        Assert.Equal(20436, (int)TCP.waitCmds[^1]["params"]!["gameId"]!);
    }

    [Fact]
    public void An_unknown_key_sends_nothing_registers_nothing_and_keeps_the_slot()
    {
        _world.Listen(TCPEventType.TCP_RELOAD);
        HallFacade.Instance.Request("team_change", null);
        // The list is copied because waitCmds is live: comparing it with itself would pass even if
        // the unknown key had changed the slot. The count of 1 below likewise belongs to the known
        // request before it.
        var kept = TCP.waitCmds.ToList();
        HallFacade.Instance.Request("team_nonsense", null, _ => { }, this);
        Assert.Equal(kept, TCP.waitCmds);
        Assert.Equal(1, _world.Count(TCPEventType.TCP_RELOAD));
        Assert.Equal(0, EventManager.Instance.CountListeners("Notice_team_nonsense"));
    }

    [Fact]
    public void A_reply_goes_out_under_cmd_action_with_the_whole_reply_then_under_the_notice_with_its_result()
    {
        var order = new List<(string, object?)>();
        EventManager.Instance.RegisterListener("team_change", p => order.Add(("team_change", p)), this);
        EventManager.Instance.RegisterListener("Notice_team_change", p => order.Add(("Notice_team_change", p)), this);
        var reply = Reply("team", "change", code: 501014);
        _net.OnResponse(reply);
        Assert.Equal(2, order.Count);
        Assert.Equal(("team_change", (object?)reply), order[0]);
        Assert.Equal("Notice_team_change", order[1].Item1);
        // Same, not Equal: the notice listener gets the very result object inside the reply, so a
        // change it makes is seen by others holding that reply.
        Assert.Same(reply["result"], order[1].Item2); // a failed code is dispatched like a success
    }

    [Fact]
    public void A_reply_without_action_goes_out_under_its_cmd_and_reaches_a_notice_only_for_a_table_key()
    {
        // All four names are listened to, so a wrongly raised one would show up in Heard.
        // Notice_team stays silent because bare team is no request key, while profile_status is
        // one.
        _world.Listen("team", "Notice_team", "profile_status", "Notice_profile_status");
        _net.OnResponse(Reply("team", null));
        _net.OnResponse(Reply("profile", "status"));
        Assert.Equal(new[] { "team", "profile_status", "Notice_profile_status" }, _world.Heard);
    }

    /// <summary>
    /// Cases fail for different reasons: tcp_load and tcp_opened have a legal form but belong to
    /// the client, while the others contain capitals or a space, or are empty.
    /// </summary>
    [Theory]
    [InlineData("tcp", "load")]        // the client's own re-login notice
    [InlineData("tcp", "opened")]
    [InlineData("NOTICE_APP", "QUIT")] // an internal notice name
    [InlineData("NOTICE_GAME_FINISH", null)]
    [InlineData("team", "Change")]
    [InlineData("team", "change now")]
    [InlineData("", null)]
    public void A_reply_may_not_raise_a_notice_that_is_not_lower_snake_case_or_is_the_clients_own(string cmd, string? action)
    {
        var name = action is null ? cmd : cmd + "_" + action;
        // The empty name cannot be listened to here, so for that case the warning in the log
        // carries the proof.
        if (name.Length > 0) _world.Listen(name);
        _net.OnResponse(Reply(cmd, action));
        Assert.Empty(_world.Heard);
        Assert.Contains(_world.LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("reply dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same reply object is sent three times, so just the outstanding state decides its fate:
    /// dropped before the request, raised under two names after it, and dropped again because the
    /// first accepted reply used the state up.
    /// </summary>
    [Fact]
    public void A_bind_user_reply_is_taken_only_while_a_bind_is_outstanding()
    {
        _world.Listen("bind_user", "Notice_bind_user");
        var bind = new JObject { ["cmd"] = "bind_user", ["result"] = new JObject { ["code"] = 0, ["is_create"] = false } };
        _net.OnResponse(bind);
        Assert.Empty(_world.Heard);

        HallFacade.Instance.Request("bind_user", new JObject { ["authorCode"] = "a" });
        Assert.True(_net.IsBindOutstanding);
        _net.OnResponse(bind);
        Assert.Equal(new[] { "bind_user", "Notice_bind_user" }, _world.Heard);
        _net.OnResponse(bind); // a second, unsolicited one
        Assert.Equal(2, _world.Heard.Count);
    }

    /// <summary>
    /// Both facades share one place per notice, so a callback given through GameFacade collides
    /// with one from HallFacade. The member n tells the replies apart: the first callback records 1
    /// and is gone when 2 arrives.
    /// </summary>
    [Fact]
    public void Only_one_callback_waits_on_a_notice_the_second_is_refused_with_a_log_line()
    {
        var calls = new List<string>();
        HallFacade.Instance.Request("team_detail", null, r => calls.Add("first:" + JsonEx.GetInt((JToken?)r, "n")), this);
        GameFacade.Instance.Request("team_detail", null, r => calls.Add("second"), this);
        Assert.Contains(_world.LogLines, l => l.Text.Contains("a callback already waits on Notice_team_detail", StringComparison.Ordinal));

        var reply = Reply("team", "detail");
        reply["result"]!["n"] = 1;
        _net.OnResponse(reply);
        reply["result"]!["n"] = 2;
        _net.OnResponse(reply);
        Assert.Equal(new[] { "first:1" }, calls);
    }

    [Fact]
    public void A_request_made_inside_the_waiting_callback_is_sent_but_its_callback_is_refused()
    {
        var calls = new List<string>();
        // While the callback runs, its place on the notice is still taken, so the inner callback
        // is refused just like a second one from outside. Code that chains requests on one key
        // this way gets no answer for the inner one.
        HallFacade.Instance.Request("team_detail", null, _ =>
        {
            calls.Add("first");
            HallFacade.Instance.Request("team_detail", new JObject { ["team_id"] = 2 }, _ => calls.Add("inner"), this);
        }, this);
        _net.OnResponse(Reply("team", "detail"));
        Assert.Equal(2, (int)TCP.waitCmd!["params"]!["team_id"]!); // the inner request went out (to the slot)
        _net.OnResponse(Reply("team", "detail"));
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void Register_message_goes_through_the_network_manager_for_protocol_keys_and_removal_drops_every_name()
    {
        var owner = new object();
        var heard = new List<string>();
        // Two kinds of name share one owner: a protocol key, which takes the network manager's
        // path and leaves the log line checked below, and a TCP event.
        TCP.registerMessage("bind_user", _ => heard.Add("bind"), owner);
        TCP.registerMessage(TCPEventType.TCP_OPENED, _ => heard.Add("open"), owner);
        Assert.Contains(_world.LogLines, l => l.Text == "register network msg:bind_user");
        EventManager.Instance.DispatchNotice(TCPEventType.TCP_OPENED);
        // One call with the owner removes both registrations. The open event was raised once
        // before it, so a single "open" proves that neither later dispatch reached a handler.
        TCP.RemoveListener(owner);
        EventManager.Instance.DispatchNotice(TCPEventType.TCP_OPENED);
        EventManager.Instance.DispatchNotice("bind_user");
        Assert.Equal(new[] { "open" }, heard);
    }
}
