using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Player;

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
/// Where the synchronisation reaches services that live elsewhere: the request road, the loading screen, the models
/// whose data rides inside the record, the running game's crown carrier. Each has a working default or does nothing.
/// </summary>
public static class SyncLinks
{
    /// <summary>A request by protocol key, with an optional callback that waits once for the reply's "result".</summary>
    public static Action<string, JObject?, Action<object?>?> Request { get; set; } = DefaultRequest;

    /// <summary>The models whose data lives in the record's "server" subtree read their parts again.</summary>
    public static Action? ReloadSubtrees { get; set; }

    /// <summary>Daily-task progress: task type, amount.</summary>
    public static Action<string, int>? AddTaskCount { get; set; }

    /// <summary>Whether the SDK-wait overlay is showing.</summary>
    public static Func<bool> IsSdkWaitShowing { get; set; } = () => false;

    /// <summary>The medal league's third gift threshold.</summary>
    public static Func<int> MedalThirdGiftThreshold { get; set; } = () => 0;

    /// <summary>The crown level carried by the running game's last-game record.</summary>
    public static Func<int> GetCarriedCrown { get; set; } = () => 0;
    public static Action<int> SetCarriedCrown { get; set; } = _ => { };

    /// <summary>Reads the payload of "NOTICE_GAME_FINISH"; null when it is not a level result.</summary>
    public static Func<object?, LevelResult?> ReadLevelResult { get; set; } = p => p as LevelResult?;

    /// <summary>The request road of the game: the hall facade (offline it keeps the request for the session).</summary>
    public static void DefaultRequest(string key, JObject? parameters, Action<object?>? callback)
    {
        if (callback is null) HallFacade.Instance.Request(key, parameters);
        else HallFacade.Instance.Request(key, parameters, callback, null);
    }

    /// <summary>Puts every link back to its default (tests, a full restart).</summary>
    public static void Reset()
    {
        Request = DefaultRequest;
        ReloadSubtrees = null;
        AddTaskCount = null;
        IsSdkWaitShowing = () => false;
        MedalThirdGiftThreshold = () => 0;
        GetCarriedCrown = () => 0;
        SetCarriedCrown = _ => { };
        ReadLevelResult = p => p as LevelResult?;
    }
}
