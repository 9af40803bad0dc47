/*
 * Drives the client's socket and its HTTP downloads against an in-process loopback server and
 * checks how each failure reaches the caller. A test scripts the server first, starts the client
 * call, then steps the NetWorld until a callback, an event count or a log line shows the outcome.
 * Socket tests read the counts of the close and error events and the captured log, while download
 * tests read the WebRequest handed to the completed callback. The client state is reached through
 * static members, so the class sits in the "World" collection, whose tests xUnit does not run in
 * parallel with each other.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol;

/// <summary>
/// What a hostile or broken server can do to the connection and the downloads, against a real loopback server:
/// replies that never come after a drop, frames and bodies too large to keep, and addresses the client must not use.
/// </summary>
[Collection("World")]
public sealed class NetworkFaultTests : IDisposable
{
    private readonly NetWorld _world = new();
    private readonly LoopbackServer _server = LoopbackServer.Start();

    public NetworkFaultTests()
    {
        TCP.CreateManager();
        // Registers the two event types whose counts the tests read later; it runs before any
        // connection so that no close or error is missed.
        _world.Listen(TCPEventType.TCP_CLOSE, TCPEventType.TCP_ERROR);
    }

    public void Dispose()
    {
        // The client side is torn down first, while the server it talks to is still running.
        _world.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_reply_callback_waiting_when_the_connection_drops_fails_once_and_the_key_can_be_asked_again()
    {
        _server.On("team_change", (JObject _, ServerSession _) => (JObject?)null); // the server never answers this one
        _world.ConnectAndOpen(_server);
        var first = new List<int>();
        HallFacade.Instance.Request("team_change", new JObject { ["teamId"] = 5 }, r => first.Add(JsonEx.GetInt((JToken?)r, "code")), this);
        // Waits until the server holds the request, so the drop below hits a reply that is truly
        // outstanding and not a request still on its way out.
        Assert.True(_world.StepUntil(() => _server.Requests().Any(q => LoopbackServer.KeyOf(q) == "team_change")));
        _server.NextSession().Drop();
        Assert.True(_world.StepUntil(() => first.Count > 0), "the waiting callback never heard of the drop");
        // Comparing the whole list checks the code and the number of calls together: a second call
        // would add a second element.
        Assert.Equal([NetworkManager.ConnectionLostCode], first);
        Assert.Empty(NetworkManager.Instance.WaitingNotices);
        Assert.Contains(_world.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("waiting replies fail: Notice_team_change", StringComparison.Ordinal));

        // After the drop the same key waits again and hears its reply.
        _server.On("team_change", (req, _) => LoopbackServer.Ok(req));
        _world.ConnectAndOpen(_server);
        var second = new List<int>();
        HallFacade.Instance.Request("team_change", null, r => second.Add(JsonEx.GetInt((JToken?)r, "code")), this);
        Assert.True(_world.StepUntil(() => second.Count > 0), "the second request was refused");
        Assert.Equal([0], second);
        // Gives a late second call to the first callback time to arrive; without these steps the
        // last assertion could pass too early.
        _world.StepFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal([NetworkManager.ConnectionLostCode], first);
    }

    [Fact]
    public void A_frame_over_the_limit_ends_the_connection_and_is_never_delivered()
    {
        _world.ConnectAndOpen(_server);
        var delivered = 0;
        EventManager.Instance.RegisterListener("team_change", _ => delivered++, this);
        // The padding alone is 5,242,880 characters, while cmd "team" and action "change" make
        // this a well-formed team_change frame. Only its size can therefore keep it from the
        // listener registered above.
        var huge = new JObject { ["cmd"] = "team", ["result"] = new JObject { ["code"] = 0, ["action"] = "change", ["pad"] = new string('x', 5 * 1024 * 1024) } };
        _server.NextSession().Push(huge);
        // Either event counts as the end of the connection, so the test does not depend on which
        // of the two the client raises.
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_ERROR) + _world.Count(TCPEventType.TCP_CLOSE) > 0), "the connection stayed open");
        Assert.False(TCP.IsConnected());
        Assert.Equal(0, delivered);
        Assert.Contains(_world.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("longer than", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plain ws passes for the loopback forms, including bracketed IPv6, and fails for a remote
    /// name or number. The http scheme fails even on loopback, and text that is no address gives
    /// false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("wss://game.example.com/ws", true)]
    [InlineData("ws://127.0.0.1:4000/ws", true)]
    [InlineData("ws://[::1]:4000/ws", true)]
    [InlineData("ws://localhost:4000/ws", true)]
    [InlineData("ws://203.0.113.9:4000/ws", false)]
    [InlineData("ws://game.example.com/ws", false)]
    [InlineData("http://127.0.0.1:4000/ws", false)]
    [InlineData("not an address", false)]
    public void The_socket_opens_only_wss_or_plain_ws_to_this_machine(string address, bool allowed) =>
        Assert.Equal(allowed, TCP.IsAllowedAddress(address));

    [Fact]
    public void A_gate_naming_a_plain_remote_socket_leaves_the_game_offline_without_connecting()
    {
        // Counting from here isolates the one error that Connect must raise. Nothing steps the
        // world before the next assertion, so the refusal has to be reported before Connect
        // returns.
        var before = _world.Count(TCPEventType.TCP_ERROR);
        TCP.Connect("ws://203.0.113.9:4000/ws");
        Assert.Equal(before + 1, _world.Count(TCPEventType.TCP_ERROR));
        Assert.False(TCP.isConnecting);
        Assert.Contains(_world.LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("socket address refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_body_over_its_limit_is_refused_while_it_streams_and_leaves_no_file()
    {
        // The body is 2,097,152 bytes: twice the 1 MiB limit of the first two requests and half
        // the 4 MiB limit of the last one.
        _server.Serve("big", Encoding.ASCII.GetBytes(new string('z', 2 * 1024 * 1024)));
        WebRequest? inMemory = null, toFile = null;
        var file = Path.Combine(Path.GetTempPath(), "tb-body-" + Guid.NewGuid().ToString("N"));
        WebRequest.Get(_server.FileUrl("big"), completed: r => inMemory = r, maxBytes: 1024 * 1024);
        WebRequest.Get(_server.FileUrl("big"), completed: r => toFile = r, maxBytes: 1024 * 1024, saveTo: file);
        Assert.True(_world.StepUntil(() => inMemory is not null && toFile is not null));
        Assert.True(inMemory!.TooLarge);
        // A refused body is dropped whole; the caller does not receive the part read before the
        // limit.
        Assert.Empty(inMemory.Bytes);
        Assert.True(toFile!.TooLarge);
        Assert.False(File.Exists(file));

        // Within its limit the body streams into the file, readable by its user only.
        WebRequest? fits = null;
        WebRequest.Get(_server.FileUrl("big"), completed: r => fits = r, maxBytes: 4 * 1024 * 1024, saveTo: file);
        Assert.True(_world.StepUntil(() => fits is not null));
        Assert.True(fits!.IsSuccess, fits.Error);
        Assert.Equal(file, fits.BodyFile);
        Assert.Equal(2 * 1024 * 1024, new FileInfo(file).Length);
        // File.GetUnixFileMode is not supported on Windows, so this assertion needs a Unix system.
        Assert.Equal(AtomicFile.UserOnly, File.GetUnixFileMode(file));
        File.Delete(file);
    }

    [Fact]
    public void A_redirect_is_followed_only_to_an_address_the_first_check_allows_and_only_a_few_times()
    {
        _server.Serve("level", [1, 2, 3]);
        // Each entry maps a file name to a status and a target. The relative target has to be
        // resolved against the address that was requested, and "loop" points back at itself.
        _server.Redirects["moved"] = (302, _server.FileUrl("level"));
        _server.Redirects["relative"] = (307, "/files/level");
        _server.Redirects["elsewhere"] = (302, "http://192.0.2.1/files/level");
        _server.Redirects["file"] = (302, "file:///etc/passwd");
        _server.Redirects["loop"] = (302, _server.FileUrl("loop"));
        const string refused = "a redirect to an address that cannot be requested";
        (string Name, string? Error)[] cases = [("moved", null), ("relative", null), ("elsewhere", refused), ("file", refused), ("loop", "too many redirects")];
        foreach (var (name, error) in cases)
        {
            WebRequest? done = null;
            // The download rule: https anywhere, plain http only on this machine.
            WebRequest.Get(_server.FileUrl(name), completed: r => done = r,
                allowRedirect: u => TileBlast.Framework.Downloads.Util_DownloadZip.IsAllowedAddress(u.AbsoluteUri));
            Assert.True(_world.StepUntil(() => done is not null), name);
            Assert.Equal(error, done!.Error);
            // A refused redirect leaves the body empty as well as setting the error.
            Assert.Equal(error is null ? [1, 2, 3] : [], done.Bytes);
        }
        // The first request is not a redirect, so a limit of n lets the server see n + 1 requests
        // before the client gives up.
        Assert.Equal(1 + WebRequest.MaxRedirects, _server.FileRequests.Count(n => n == "loop"));
    }
}
