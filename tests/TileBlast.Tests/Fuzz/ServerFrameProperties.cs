using System.Text;
using CsCheck;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Protocol;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Fuzz;

/// <summary>
/// Server frames generated from the real reply shape and broken at random, sent by a loopback server over the game's
/// socket: each is delivered or dropped with its logged reason, the connection stays usable (a good frame after it is
/// heard), a frame past the size cap ends the connection unread, and no reply handler throws.
/// </summary>
[Collection("World")]
public sealed class ServerFrameProperties : IDisposable
{
    private const string Probe = "fuzz_probe";
    private const int Cap = 64 * 1024;
    private readonly NetWorld _world = new();
    private readonly LoopbackServer _server = LoopbackServer.Start();

    public ServerFrameProperties()
    {
        TCP.CreateManager();
        _world.Listen(Probe, TCPEventType.TCP_CLOSE, TCPEventType.TCP_ERROR, TCPEventType.TCP_RELOAD);
    }

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
    }

    /// <summary>Replies as the server sends them: a module, a result with the action, a code and data.</summary>
    private static readonly JObject[] Replies =
    [
        new() { ["cmd"] = "team", ["result"] = new JObject { ["action"] = "change", ["code"] = 0, ["data"] = new JObject { ["teamId"] = 5, ["members"] = new JArray(1, 2, 3) } } },
        new() { ["cmd"] = "user", ["result"] = new JObject { ["action"] = "login", ["code"] = 0, ["token"] = "t", ["info"] = new JObject { ["level"] = 12, ["coins"] = 300 } } },
        new() { ["cmd"] = "heart_beat", ["result"] = new JObject { ["code"] = 0, ["time"] = 1767000000000 } },
        new() { ["cmd"] = "user", ["result"] = new JObject { ["action"] = "login", ["code"] = TCP.LostLoginCode } },
    ];

    public readonly record struct Case(int Reply, Edit[] Edits, Mutator.TextEdit Text)
    {
        public string Frame() => Encoding.UTF8.GetString(Mutator.Bytes(Mutator.Apply(Replies[Reply], Edits).ToString(Newtonsoft.Json.Formatting.None), Text));
        public override string ToString() => $"reply {Reply}, edits [{string.Join(", ", Edits)}], text {Text}";
    }

    private static readonly Gen<Case> Cases = Gen.Select(Gen.Int[0, Replies.Length - 1], Mutator.GenEdits, Mutator.GenTextEdit, (r, e, t) => new Case(r, e, t));

    private static string ProbeFrame => new JObject { ["cmd"] = "fuzz", ["result"] = new JObject { ["action"] = "probe", ["code"] = 0 } }.ToString(Newtonsoft.Json.Formatting.None);

    private ServerSession Connect()
    {
        _world.ConnectAndOpen(_server);
        TCP.webSocket!.MaxMessageBytes = Cap;
        return _server.NextSession();
    }

    [Fact]
    public void A_broken_frame_is_delivered_or_dropped_and_the_connection_goes_on()
    {
        var session = Connect();
        Property.Check(Cases, c =>
        {
            var frame = c.Frame();
            if (Encoding.UTF8.GetByteCount(frame) > Cap) return; // the cap has its own property below
            var probes = _world.Count(Probe);
            var ends = _world.Count(TCPEventType.TCP_CLOSE) + _world.Count(TCPEventType.TCP_ERROR) + _world.Count(TCPEventType.TCP_RELOAD);
            session.SendText(frame);
            session.SendText(ProbeFrame);
            Assert.True(_world.StepUntil(() => _world.Count(Probe) > probes
                || _world.Count(TCPEventType.TCP_CLOSE) + _world.Count(TCPEventType.TCP_ERROR) + _world.Count(TCPEventType.TCP_RELOAD) > ends), "the frame hung the connection");
            if (_world.Count(Probe) > probes) return;
            // Only the server's lost-login code closes the connection (the game logs in again); connect anew.
            Assert.True(_world.Count(TCPEventType.TCP_RELOAD) > 0, "the connection ended on a frame under the cap");
            _world.Heard.Clear();
            session = Connect();
        }, 200, c => c + "\nthe frame: " + Mutator.Show(c.Frame()));
    }

    [Fact]
    public void A_frame_at_the_cap_is_read_and_one_past_it_ends_the_connection_unread()
    {
        Property.Check(Gen.Int[-3, 3], over =>
        {
            var session = Connect();
            var frame = ProbeFrame;
            frame = frame.Insert(frame.Length - 1, ",\"pad\":\"" + new string('x', Cap + over - frame.Length - 9) + "\"");
            Assert.Equal(Cap + over, Encoding.UTF8.GetByteCount(frame));
            var probes = _world.Count(Probe);
            session.SendText(frame);
            if (over <= 0)
            {
                Assert.True(_world.StepUntil(() => _world.Count(Probe) > probes), "a frame within the cap was not read");
                TCP.Close();
                return;
            }
            Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_ERROR) + _world.Count(TCPEventType.TCP_CLOSE) > 0), "the connection stayed open");
            Assert.Equal(probes, _world.Count(Probe));
            Assert.Contains(_world.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("longer than", StringComparison.Ordinal));
            _world.Heard.Clear();
        }, 7, over => $"{over} bytes past the cap");
    }
}
