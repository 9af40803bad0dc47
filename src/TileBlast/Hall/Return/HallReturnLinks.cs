using TileBlast.Engine;

namespace TileBlast.Hall;

/// <summary>
/// What the hall return sequence asks of features that come later (the aquarium, the ad mediation). Each link has a
/// harmless default: the aquarium is closed, it has no level pearls to give, and no rewarded ad is loaded.
/// </summary>
public static class HallReturnLinks
{
    /// <summary>The aquarium is open (its fluid mini-game reward step runs on every return).</summary>
    public static Func<bool> AquariumOpen { get; set; } = () => false;

    /// <summary>The aquarium has the pearls of a won level to give (argument: the number of levels).</summary>
    public static Func<int, bool> CanGetLevelPearls { get; set; } = _ => false;

    /// <summary>Grants the aquarium's pearls of won levels (argument: the number of levels).</summary>
    public static Action<int> AddLevelPearls { get; set; } = _ => Log.Info("aquarium level pearls: not built");

    /// <summary>A rewarded ad is loaded and ready to play.</summary>
    public static Func<bool> RewardAdLoaded { get; set; } = () => false;

    public static void Reset()
    {
        AquariumOpen = () => false;
        CanGetLevelPearls = _ => false;
        AddLevelPearls = _ => Log.Info("aquarium level pearls: not built");
        RewardAdLoaded = () => false;
    }
}
