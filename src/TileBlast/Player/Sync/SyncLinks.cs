using Newtonsoft.Json.Linq;
using TileBlast.Startup;

namespace TileBlast.Player.Sync;

/// <summary>What the synchronisation needs of the player record itself.</summary>
public interface ISyncRecord
{
    /// <summary>The record's tree (replaced as a whole by a guest adoption).</summary>
    JObject? Tree { get; set; }

    /// <summary>One coalesced write of the record.</summary>
    void Save();

    /// <summary>A write after which "NOTICE_USER_INFO_CHANGE" is sent.</summary>
    void SaveAndAnnounce();

    /// <summary>Loads the record again from the store under the key now in use, and repairs it.</summary>
    void Reload();

    /// <summary>Clears the stored record and puts the built-in "game" and "server" in place.</summary>
    void ResetData();

    /// <summary>Adds the keys an older or foreign record lacks.</summary>
    void FixDataForOldPlayer();
}

/// <summary>One finished level as the synchronisation reads it.</summary>
public readonly record struct LevelResult(bool Win, int Star, int GainStar, double Score);

/// <summary>
/// Where the synchronisation reaches the network: the request road, which the game's start binds to the hall
/// facade's road and a test may stand in for.
/// </summary>
public static class SyncLinks
{
    /// <summary>A request by protocol key, with an optional callback that waits once for the reply's "result".</summary>
    public static Action<string, JObject?, Action<object?>?> Request { get; set; } = DefaultRequest;

    /// <summary>The request road of the game: the hall facade (offline it keeps the request for the session).</summary>
    public static void DefaultRequest(string key, JObject? parameters, Action<object?>? callback)
    {
        if (callback is null) HallFacade.Instance.Request(key, parameters);
        else HallFacade.Instance.Request(key, parameters, callback, null);
    }

    /// <summary>Puts the road back to its default (tests, a full restart).</summary>
    public static void Reset() => Request = DefaultRequest;
}
