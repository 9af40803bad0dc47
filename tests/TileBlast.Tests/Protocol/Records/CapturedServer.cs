using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>A loopback server that answers scripted keys and keeps, per key, the last request it read and the reply it sent.</summary>
internal sealed class CapturedServer : IDisposable
{
    public LoopbackServer Server { get; } = LoopbackServer.Start();

    /// <summary>The last request frame of each answered key, as text.</summary>
    public ConcurrentDictionary<string, string> Sent { get; } = new(StringComparer.Ordinal);

    /// <summary>The last reply frame of each answered key, as text.</summary>
    public ConcurrentDictionary<string, string> Replied { get; } = new(StringComparer.Ordinal);

    /// <summary>Answers a key with the default reply (its code the number 0, its action) carrying these result members.</summary>
    public void Answer(string key, JObject result) => Server.On(key, (request, _) =>
    {
        Sent[key] = request.ToString(Formatting.None);
        var reply = LoopbackServer.Ok(request, result);
        Replied[key] = reply.ToString(Formatting.None);
        return reply;
    });

    public void Dispose() => Server.Dispose();
}
