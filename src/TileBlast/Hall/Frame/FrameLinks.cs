using TileBlast.Engine;
using TileBlast.Framework;

namespace TileBlast.Hall;

/// <summary>
/// What the hall frame asks of features that come later (the aquarium, the coin shop, purchases, the team and
/// settings windows). Each link has a harmless default: closed features, nothing opened, nothing requested.
/// </summary>
public static class FrameLinks
{
    /// <summary>The aquarium is open (its pearl counter shows).</summary>
    public static Func<bool> AquariumOpen { get; set; } = () => false;
    /// <summary>Pearl purchase rules: start level, coin and ad purchases allowed and made.</summary>
    public static Func<(int startLevel, int coinTimes, int adTimes, int hasCoinTimes, int hasAdTimes)> PearlRules { get; set; } = () => (int.MaxValue, 0, 0, 0, 0);
    /// <summary>Rewarded ads are switched on.</summary>
    public static Func<bool> RewardAdsOn { get; set; } = () => false;
    /// <summary>Opens the pearl purchase window.</summary>
    public static Action OpenBuyPearl { get; set; } = () => Log.Info("pearl purchase window: not built");
    /// <summary>Opens the out-of-lives window.</summary>
    public static Action OpenOutOfLives { get; set; } = () => Log.Info("out-of-lives window: not built");
    /// <summary>Opens the settings window.</summary>
    public static Action OpenSettings { get; set; } = () => Log.Info("settings window: not built");
    /// <summary>The support chat window is open.</summary>
    public static Func<bool> SupportChatOpen { get; set; } = () => false;
    /// <summary>Closes the team popup and the team invitation window when open (a tab was pressed).</summary>
    public static Action CloseTeamWindows { get; set; } = () => { };
    /// <summary>Closes the coin shop window when it is open.</summary>
    public static Action CloseCoinShop { get; set; } = () => { };
    /// <summary>Reloads the hall, then runs the action.</summary>
    public static Action<Action?> ReloadHall { get; set; } = finish => Startup.HallFacade.Instance.Start(finish);

    /// <summary>Hides the loading screen at once.</summary>
    public static Action ForceHideLoading { get; set; } = () => { };
    /// <summary>At least one daily task is finished and not yet claimed.</summary>
    public static Func<bool> TaskClaimable { get; set; } = DefaultTaskClaimable;

    private static bool DefaultTaskClaimable() =>
        Player.HallTaskModel.HasInstance && Player.HallTaskModel.Instance.CurrentTaskList.Any(t => Player.HallTaskModel.Instance.CheckIsSuccess(t.type));

    public static void Reset()
    {
        TaskClaimable = DefaultTaskClaimable;
        ForceHideLoading = () => { };
        AquariumOpen = () => false;
        PearlRules = () => (int.MaxValue, 0, 0, 0, 0);
        RewardAdsOn = () => false;
        OpenBuyPearl = () => Log.Info("pearl purchase window: not built");
        OpenOutOfLives = () => Log.Info("out-of-lives window: not built");
        OpenSettings = () => Log.Info("settings window: not built");
        SupportChatOpen = () => false;
        CloseTeamWindows = () => { };
        CloseCoinShop = () => { };
        ReloadHall = finish => Startup.HallFacade.Instance.Start(finish);
    }
}
