using Newtonsoft.Json.Linq;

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
