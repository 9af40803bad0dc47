using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Protocol;

namespace TileBlast.Player;

/// <summary>
/// Where the player data reaches the features not built yet (the aquarium and fluid mini-game wait in the table of
/// features not built yet), and the request road the player models share.
/// </summary>
public static class PlayerLinks
{
    // ----- features not built yet -----

    /// <summary>The pearls a new pearl entry starts with (the aquarium configuration).</summary>
    public static Func<int>? StartPearl { get; set; }

    /// <summary>The aquarium configuration rule (with the store flag).</summary>
    public static Action<JToken, bool>? AquariumConfig { get; set; }

    /// <summary>The fluid mini-game rule object.</summary>
    public static Action<JObject>? FluidGameConfig { get; set; }

    /// <summary>The notice on which the reply (or push) of a protocol key is announced: the one the protocol table
    /// names for the key ("Notice_" + key when the table has none).</summary>
    public static string ReplyNotice(string key) =>
        ProtocolConfig.Protocols[key] is JObject entry && JsonEx.GetString(entry, "notice") is { Length: > 0 } notice ? notice : "Notice_" + key;

    /// <summary>
    /// Sends a request by protocol key through the network manager (offline it keeps only the newest command), with
    /// an optional one-shot callback that gets the reply's result.
    /// </summary>
    internal static void Send(string key, JObject? parameters, Action<JObject?>? callback = null) =>
        NetworkManager.Instance.Request(key, parameters, callback is null ? null : reply => callback(reply as JObject));

    /// <summary>Unwires everything (tests and a full restart).</summary>
    public static void Reset()
    {
        StartPearl = null;
        AquariumConfig = null;
        FluidGameConfig = null;
    }
}
