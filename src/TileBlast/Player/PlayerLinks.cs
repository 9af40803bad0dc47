using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Framework;
using TileBlast.Protocol;

namespace TileBlast.Player;

/// <summary>
/// Where the player data reaches the network and the features not built yet: the request road and the downloads,
/// which the game's start binds to the network manager and the download component (a test may stand in for the
/// network here), and the aquarium and fluid mini-game, which wait in the table of features not built yet.
/// </summary>
public static class PlayerLinks
{
    /// <summary>Sends a request by protocol key with its parameters and an optional one-shot reply callback.</summary>
    public static Action<string, JObject?, Action<JObject?>?>? Request { get; set; } = DefaultRequest;

    /// <summary>Fetches a configuration text: address, completion with the text (empty or null on failure).</summary>
    public static Action<string, Action<string?>>? DownConfigData { get; set; }

    /// <summary>Fetches a picture: address, width, height, success, failure text.</summary>
    public static Action<string, int, int, Action<Sprite>, Action<string>>? DownLoadImage { get; set; }

    /// <summary>
    /// Fetches a picture and writes it as PNG: address, width, height, file path, success (the sprite), failure (the
    /// reason).
    /// </summary>
    public static Action<string, int, int, string, Action<Sprite>, Action<string>>? DownLoadImageToFile { get; set; }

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

    /// <summary>The request road of the game: the network manager (offline it keeps only the newest command).</summary>
    public static void DefaultRequest(string key, JObject? parameters, Action<JObject?>? callback) =>
        NetworkManager.Instance.Request(key, parameters, callback is null ? null : reply => callback(reply as JObject));

    /// <summary>Sends a request when the road is wired; logs otherwise.</summary>
    internal static void Send(string key, JObject? parameters, Action<JObject?>? callback = null)
    {
        if (Request is { } r) r(key, parameters, callback);
        else Log.Debug("request not sent: " + key);
    }

    /// <summary>Unwires everything (tests and a full restart).</summary>
    public static void Reset()
    {
        Request = DefaultRequest;
        DownConfigData = null;
        DownLoadImage = null;
        DownLoadImageToFile = null;
        StartPearl = null;
        AquariumConfig = null;
        FluidGameConfig = null;
    }
}
