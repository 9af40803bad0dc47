
using TileBlast.Engine.Core;

namespace TileBlast.Hall.Frame;

/// <summary>
/// What the hall frame asks of features that are not built yet (the aquarium's pearl purchase and the team windows). Each link has a harmless default: nothing opened, nothing open.
/// </summary>
public static class FrameLinks
{
    /// <summary>Pearl purchase rules: start level, coin and ad purchases allowed and made.</summary>
    public static Func<(int startLevel, int coinTimes, int adTimes, int hasCoinTimes, int hasAdTimes)> PearlRules { get; set; } = () => (int.MaxValue, 0, 0, 0, 0);
    /// <summary>Opens the pearl purchase window.</summary>
    public static Action OpenBuyPearl { get; set; } = () => Log.Info("pearl purchase window: not built");
    /// <summary>Closes the team popup and the team invitation window when open (a tab was pressed).</summary>
    public static Action CloseTeamWindows { get; set; } = () => { };

    public static void Reset()
    {
        PearlRules = () => (int.MaxValue, 0, 0, 0, 0);
        OpenBuyPearl = () => Log.Info("pearl purchase window: not built");
        CloseTeamWindows = () => { };
    }
}
