using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Finish;

// Stand-ins for the features the end of a won level calls into and that do not exist yet: the aquarium's pearl
// rewards and the end-of-level surprise box. Each does the least
// its caller needs and says so; the real feature replaces the class of the same name.

/// <summary>
/// Stand-in of the aquarium's pearl rewards: closed until the aquarium exists (tests open it and fill its tables).
/// </summary>
public sealed class MarivelConfigModel
{
    private static MarivelConfigModel? _instance;
    public static MarivelConfigModel Instance => _instance ??= new MarivelConfigModel();
    public static void ResetInstance() => _instance = null;

    public bool IsOpen;
    public int StartLevel = 1;
    /// <summary>Pearls of a main level without the star part, by level number.</summary>
    public Dictionary<int, int> LevelReward = new();
    /// <summary>Pearls for 1, 2 and 3 stars.</summary>
    public int[] starReward = [];

    private static int Level(bool hasPass) => (UserInfoModel.Current?.currentLevel ?? 1) - (hasPass ? 1 : 0);

    /// <summary>The level earns pearls: false asks about the current level, true about the one just passed.</summary>
    public bool CheckCanGetLevelReward(bool hasPass) =>
        IsOpen && !VmConst.isInSideLevel && Level(hasPass) >= StartLevel && LevelReward.ContainsKey(Level(hasPass));

    /// <summary>The pearls of that level without the star part (0 when it has none).</summary>
    public int GetLevelReward(bool hasPass) => LevelReward.GetValueOrDefault(Level(hasPass));
}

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
