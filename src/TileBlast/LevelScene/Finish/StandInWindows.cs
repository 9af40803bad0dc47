using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Startup;

namespace TileBlast.LevelScene.Finish;

// Stand-ins for the features the end of a won level calls into and that do not exist yet: the interstitial rules,
// the aquarium's pearl rewards, the fluid mini-game's entrance and the end-of-level surprise box. Each does the least
// its caller needs and says so; the real feature replaces the class of the same name.

/// <summary>
/// Stand-in of the interstitial rules ("insertAd_config"): an interstitial may follow a won main level from level
/// 10 on, at most once every three levels; it always plays before the success window.
/// </summary>
public sealed class InsertAdConfigModel
{
    public const string ModelKey = "insertAd_config";
    public const int StartLevel = 10;
    public const int LevelSpacing = 3;

    private static InsertAdConfigModel? _instance;
    public static InsertAdConfigModel Instance => _instance ??= new InsertAdConfigModel();

    private readonly JObject _tree;

    private InsertAdConfigModel() => _tree = JsonEx.TryParseObject(PlayerPrefs.GetString(ModelKey, "")) ?? new JObject();

    public static void ResetInstance() => _instance = null;

    /// <summary>The interstitial plays after the success window instead of before it.</summary>
    public bool InsertPlayAfterSuccess => JsonEx.GetBool(_tree, "InsertPlayAfterSuccess");

    /// <summary>An interstitial of the placement may play at this level.</summary>
    public bool CanPlay(string placement, int level)
    {
        if (level < StartLevel) return false;
        var last = JsonEx.Get(_tree, "lastLevel", placement);
        return last is null || level - JsonEx.GetInt(last) >= LevelSpacing;
    }

    /// <summary>Books a played interstitial of the placement at the player's level.</summary>
    public void AfterPlayProcessData(string placement)
    {
        if (_tree["lastLevel"] is not JObject last) _tree["lastLevel"] = last = new JObject();
        last[placement] = UserInfoModel.Current?.currentLevel ?? 1;
    }

    /// <summary>A main level started: "successfulWindowOpenLevelTime" counts it, and the rules are saved.</summary>
    public void AddSuccessfulWindowOpenLevelTime()
    {
        _tree["successfulWindowOpenLevelTime"] = JsonEx.GetInt(_tree, "successfulWindowOpenLevelTime") + 1;
        Save();
    }

    public void Save() => PlayerPrefs.SetString(ModelKey, _tree.ToString(Newtonsoft.Json.Formatting.None));
}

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

/// <summary>Stand-in of the fluid mini-game's entrance: it never shows until the mini-game exists.</summary>
public static class GameFishModel02
{
    public static string biPosition = "";

    public static bool IsCanShowEntrance(out string text)
    {
        text = "";
        return false;
    }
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
