using TileBlast.Engine;

namespace TileBlast.Hall;

/// <summary>
/// What the hall return sequence asks of features that come later (the aquarium) and of the ad controller. Each link
/// has a harmless default: the aquarium is closed and has no level pearls to give; the ad answer is the controller's.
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
    public static Func<bool> RewardAdLoaded { get; set; } = AdLoaded;

    private static bool AdLoaded() => Platform.Ads.TavloController.Instance.IsRewardAdLoadSuccess;

    public static void Reset()
    {
        AquariumOpen = () => false;
        CanGetLevelPearls = _ => false;
        AddLevelPearls = _ => Log.Info("aquarium level pearls: not built");
        RewardAdLoaded = AdLoaded;
    }
}
