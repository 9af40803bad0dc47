using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Finish;

// Stand-ins for the features the end of a won level calls into and that do not exist yet: the end-of-level surprise
// box. Each does the least its caller needs and says so; the real feature replaces the class of the same name.

/// <summary>Stand-ins of windows the success window opens.</summary>
public static class StandInWindows
{
    /// <summary>
    /// The end-of-level surprise box: until it exists, the box won in the level is only logged and the player goes
    /// back to the hall as the box window would after its reward.
    /// </summary>
    public static void OpenSurpriseBoxGameOver()
    {
        Log.Info("surprise box at the end of the level: not built yet; back to the hall");
        GameFacade.Instance.BackHall();
    }

    internal static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
