using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol;

/// <summary>
/// A session through every fault the server can cause. The test plays the shell's part the simplest way (on
/// "tcp_load" connect again, on "tcp_opened" bind, after a bind with code 0 send the kept command), so the kept command
/// and the re-login road can be followed end to end.
/// </summary>
[Collection("World")]
public sealed class ConnectionFaultTests : IDisposable
{
    private readonly NetWorld _world = new();
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly ConcurrentQueue<Func<JObject, ServerSession, Task<JObject?>>> _bindScripts = new();
    /// <summary>The clock of the login time-out: it moves only when the test moves it.</summary>
    private readonly FakeTimeProvider _clock = new();
    private int _binds;

    public ConnectionFaultTests()
    {
        TCP.CreateManager();
        TCP.Clock = _clock;
        TCP.LoginTimeout = TimeSpan.FromMilliseconds(600);
        _world.Listen(TCPEventType.TCP_OPENED, TCPEventType.TCP_RELOAD, TCPEventType.TCP_CLOSE, TCPEventType.TCP_ERROR, TCPEventType.NOTICE_CONNECTON_CLOSE);
        _server.On("bind_user", (req, s) => _bindScripts.TryDequeue(out var script) ? script(req, s) : Task.FromResult<JObject?>(LoopbackServer.Ok(req)));
        // The shell's part.
        var shell = new object();
        TCP.registerMessage(TCPEventType.TCP_RELOAD, _ => { if (AutoRelogin) Relogin(); }, shell);
        TCP.registerMessage(TCPEventType.TCP_OPENED, _ => HallFacade.Instance.Request("bind_user", new JObject { ["authorCode"] = "code-1234" }), shell);
        TCP.registerMessage("bind_user", reply =>
        {
            if (JsonEx.GetInt((JToken?)reply, "result", "code") != 0) { TCP.Close(); return; }
            _binds++;
            TCP.SetTimeOutState(false);
            TCP.CheckUnfinished();
        }, shell);
    }

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
    }

    private bool AutoRelogin { get; set; } = true;

    private void Relogin()
    {
        TCP.Connect(_server.SocketUrl);
        TCP.SetTimeOutState(true);
    }

    private int Delivered(string key) => _server.Requests().Count(r => LoopbackServer.KeyOf(r) == key);

    [Fact]
    public void The_client_survives_drops_refusals_lost_logins_bad_frames_and_late_answers_without_losing_the_kept_command()
    {
        // A session, bound.
        Relogin();
        Assert.True(_world.StepUntil(() => _binds == 1));

        // The server drops the connection mid-session; a request made now waits and asks for a login.
        AutoRelogin = false;
        _server.NextSession().Drop();
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_CLOSE) + _world.Count(TCPEventType.TCP_ERROR) == 1));
        HallFacade.Instance.Request("level_set_star", new JObject { ["level"] = 12, ["star"] = 3 });
        Assert.Equal(1, _world.Count(TCPEventType.TCP_RELOAD));
        Assert.Equal("level", (string?)Assert.Single(TCP.waitCmds)["cmd"]);

        // It refuses the next connection: an error, the command still waits.
        _server.RefuseSockets = true;
        var errors = _world.Count(TCPEventType.TCP_ERROR);
        Relogin();
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_ERROR) == errors + 1));
        Assert.Equal("level", (string?)Assert.Single(TCP.waitCmds)["cmd"]);

        // It answers the bind late, after the login time-out: an error again, the command still waits.
        _server.RefuseSockets = false;
        var bindHeld = new TaskCompletionSource();
        var late = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _bindScripts.Enqueue(async (req, _) => { bindHeld.TrySetResult(); await late.Task; return LoopbackServer.Ok(req); });
        Relogin();
        Assert.True(_world.StepUntil(() => bindHeld.Task.IsCompleted), "the bind never reached the server");
        _clock.Advance(TimeSpan.FromMilliseconds(599));
        _world.Step(3);
        Assert.Equal(errors + 1, _world.Count(TCPEventType.TCP_ERROR));
        _clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_ERROR) == errors + 2));
        late.SetResult(true);
        Assert.Contains("time-out", (string?)_world.HeardPayloads.Last(p => p.Name == TCPEventType.TCP_ERROR).Payload);
        Assert.Equal(0, Delivered("level_set_star"));

        // Next attempt: malformed frames, frames without "result", a late (but timely) bind; then the command goes out once.
        _bindScripts.Enqueue(async (req, s) =>
        {
            await s.SendTextAsync("{not json");
            await s.SendTextAsync("""{"cmd": "bind_user"}""");
            await s.SendTextAsync("""{"cmd": "bind_user", "result": """);
            await s.SendTextAsync("\"text\"");
            await Task.Delay(200);
            return LoopbackServer.Ok(req);
        });
        Relogin();
        Assert.True(_world.StepUntil(() => Delivered("level_set_star") == 1));
        Assert.Empty(TCP.waitCmds);
        Assert.Equal(2, _binds);

        // A lost login (500001) closes, asks for a login through "tcp_load", and the client binds again.
        AutoRelogin = true;
        _server.On("profile_status", (req, _) => JObject.Parse("""{"cmd": "profile", "result": {"code": "500001", "action": "status"}}"""));
        var loads = _world.Count(TCPEventType.TCP_RELOAD);
        _world.Listen("profile_status");
        HallFacade.Instance.Request("profile_status", null);
        Assert.True(_world.StepUntil(() => _binds == 3));
        Assert.Equal(loads + 1, _world.Count(TCPEventType.TCP_RELOAD));
        Assert.Equal(0, _world.Count("profile_status"));

        // The session works; the kept command was delivered exactly once through all of it.
        JToken? result = null;
        HallFacade.Instance.Request("team_detail", null, r => result = (JToken?)r, this);
        Assert.True(_world.StepUntil(() => result is not null));
        Assert.Equal(1, Delivered("level_set_star"));
        Assert.True(TCP.IsConnected());
        Assert.DoesNotContain(_world.LogLines, l => l.Text.Contains("code-1234", StringComparison.Ordinal));
    }
}
