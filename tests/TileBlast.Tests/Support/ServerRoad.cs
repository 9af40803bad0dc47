using System.Diagnostics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Protocol;

namespace TileBlast.Tests.Support;

/// <summary>
/// The game's own request road to a loopback server: the socket opened as the game opens it, each request read on
/// the server's side as the frame the game sent, each reply pushed from the server and dispatched by the game. The
/// server answers nothing by itself; a test replies with <see cref="Reply"/>. One server serves every road of the
/// test run; each road has its own connection.
/// </summary>
public sealed class ServerRoad : IDisposable
{
    private const string Fence = "road_fence";
    private static readonly Lazy<LoopbackServer> Shared = new(() =>
    {
        var server = LoopbackServer.Start();
        server.Answer = false;
        return server;
    });

    private readonly Action _step;
    private readonly List<(string Key, JObject? Params)> _requests = new();
    private readonly object _owner = new();
    private readonly HashSet<string> _fencesHeard = new(StringComparer.Ordinal);
    private ServerSession? _session;
    private int _read;
    private int _fences;

    /// <summary>Opens the game's socket to the shared loopback server, stepping the game with <paramref name="step"/>.</summary>
    public ServerRoad(Action step)
    {
        _step = step;
        TCP.Connect(Server.SocketUrl);
        Assert.True(StepUntil(TCP.IsConnected), "the game's socket did not open");
    }

    public static LoopbackServer Server => Shared.Value;

    /// <summary>
    /// Every request the game sent so far, in order, once each has reached the server: its protocol key and the
    /// parameters the caller gave (the envelope's defaults and identity taken off; none left reads as null). Clearing
    /// the list forgets what was read.
    /// </summary>
    public List<(string Key, JObject? Params)> Requests
    {
        get
        {
            Flush();
            return _requests;
        }
    }

    /// <summary>Waits until every frame the game sent has reached the server and reads them.</summary>
    public void Flush()
    {
        if (!TCP.IsConnected()) return;
        var id = Guid.NewGuid().ToString("N");
        TCP.SendMsg(new JObject { ["cmd"] = Fence, ["params"] = new JObject { ["id"] = id } });
        bool Arrived(ServerSession s) => s.Received.Any(f => f.Contains(id, StringComparison.Ordinal));
        Assert.True(StepUntil(() => (_session ??= Server.Sessions.FirstOrDefault(Arrived)) is { } session && Arrived(session)), "the requests never reached the server");
        var frames = _session?.Received.ToArray() ?? [];
        for (; _read < frames.Length; _read++)
        {
            if (JsonEx.TryParseObject(frames[_read]) is not { } frame) continue;
            var cmd = JsonEx.GetString(frame["cmd"]);
            if (cmd is Fence or TCP.HeartBeatCmd) continue;
            _requests.Add(Read(frame));
        }
    }

    /// <summary>Whether a reply callback of the key waits in the network manager.</summary>
    public static bool Waits(string key) =>
        ProtocolConfig.Protocols[key] is JObject entry && EventManager.Instance.HasListener(JsonEx.GetString(entry, "notice"), NetworkManager.Instance);

    /// <summary>
    /// The server answers the key with this result (its action added from the protocol table when it has none), and
    /// the game has dispatched it when this returns.
    /// </summary>
    public void Reply(string key, JObject result)
    {
        Assert.True(ProtocolConfig.Protocols[key] is JObject, "no protocol key " + key);
        var entry = (JObject)ProtocolConfig.Protocols[key]!;
        var reply = (JObject)result.DeepClone();
        if (entry["params"]?["action"] is JValue { Type: JTokenType.String } action && reply["action"] is null) reply["action"] = action.DeepClone();
        Push(new JObject { ["cmd"] = entry["cmd"]!.DeepClone(), ["result"] = reply });
    }

    /// <summary>The server sends any frame; the game has handled it when this returns.</summary>
    public void Push(JObject frame)
    {
        Flush();
        Assert.NotNull(_session);
        _session!.Push(frame);
        var id = "f" + (++_fences).ToString(System.Globalization.CultureInfo.InvariantCulture);
        EventManager.Instance.RegisterListener(Fence + "_" + id, _ => _fencesHeard.Add(id), _owner);
        _session.Push(new JObject { ["cmd"] = Fence, ["result"] = new JObject { ["code"] = 0, ["action"] = id } });
        Assert.True(StepUntil(() => _fencesHeard.Contains(id)), "the reply never reached the game");
    }

    /// <summary>The connection drops (as a lost network would); the game has heard it when this returns.</summary>
    public void Drop()
    {
        Flush();
        Assert.NotNull(_session);
        _session!.Drop();
        Assert.True(StepUntil(() => TCP.webSocket is not { IsOpen: true }), "the game never heard the drop");
    }

    /// <summary>A request frame as the caller made it: the key from the protocol table, the caller's parameters.</summary>
    internal static (string Key, JObject? Params) Read(JObject frame)
    {
        var cmd = JsonEx.GetString(frame["cmd"]);
        var parameters = frame["params"] as JObject ?? new JObject();
        var action = parameters["action"] is JValue { Type: JTokenType.String } a ? (string?)a : null;
        var key = LoopbackServer.KeyOf(frame);
        JObject? defaults = null;
        foreach (var p in ProtocolConfig.Protocols.Properties())
        {
            if (p.Value is not JObject entry || JsonEx.GetString(entry["cmd"]) != cmd) continue;
            var entryAction = entry["params"]?["action"] is JValue { Type: JTokenType.String } e ? (string?)e : null;
            if (entryAction != action) continue;
            key = p.Name;
            defaults = entry["params"] as JObject;
            break;
        }
        var own = (JObject)parameters.DeepClone();
        foreach (var name in new[] { "gameId", "userId", "clientId" }) own.Remove(name);
        if (defaults is not null)
            foreach (var d in defaults.Properties())
                if (own[d.Name] is { } value && JToken.DeepEquals(value, d.Value)) own.Remove(d.Name);
        return (key, own.Count == 0 ? null : own);
    }

    private bool StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > NetWorld.Deadline) return condition();
            var pending = MainThread.Pending;
            _step();
            if (pending == 0) Thread.Yield();
        }
        return true;
    }

    public void Dispose()
    {
        EventManager.Instance.RemoveListener(_owner);
        TCP.ResetStatics();
    }
}
