using System.Numerics;
using TileBlast.Framework.Models;

namespace TileBlast.Player;

/// <summary>The loading screen's behaviour for a scene switch.</summary>
public enum LoadingType
{
    none = 0,
    defaultType = 1,
    refresh = 2,
    login = 3,
    Build = 4,
    Fish = 5,
}

/// <summary>Result of the last level, or the carrier of the crown level while a level runs.</summary>
public sealed class LastGameData
{
    public int level = -1;
    public int gainStar = -1;
    public bool winFlag;
    public float score;
    public int star;
    public int crownLevel;
    public int dailyCollectNum;
    public bool needPlayKeyAni;
    public int winPlayTimes = 1;

    public LastGameData() { }

    public LastGameData(int level, int gainStar, bool winFlag)
    {
        this.level = level;
        this.gainStar = gainStar;
        this.winFlag = winFlag;
    }
}

/// <summary>The hall progress as it was when the player left the hall.</summary>
public sealed class LastHallData
{
    public int level = -1;
    public int hallBoxStar = -1;
    public int hallHuntData = -1;
    public int crownLevel = -1;
    public int hallDailyCollectData;

    public LastHallData() { }

    public LastHallData(int level, int hallBoxStar, int crownLevel, int hallHuntData, int hallDailyCollectData)
    {
        this.level = level;
        this.hallBoxStar = hallBoxStar;
        this.crownLevel = crownLevel;
        this.hallHuntData = hallHuntData;
        this.hallDailyCollectData = hallDailyCollectData;
    }

    /// <summary>The hall progress read from the record now, with the given shown level and crown level.</summary>
    public static LastHallData FromRecord(UserInfoModel record, int level, int crownLevel) => new(
        level,
        record.GetInt("server", "hallBoxData", "starCount"),
        crownLevel,
        record.GetInt("server", "hallHuntData", "huntCount"),
        record.GetInt("server", "dailyCollectData", "hasCollectNum"));
}

/// <summary>The argument of a scene switch.</summary>
public sealed class SwitchSceneData
{
    public List<int> listSelectBooster = new();
    public LoadingType type = LoadingType.defaultType;
    public bool isEnterGame;

    public SwitchSceneData() { }

    public SwitchSceneData(bool isEnterGame, LoadingType type)
    {
        this.isEnterGame = isEnterGame;
        this.type = type;
    }
}

/// <summary>The actions a shop or offer window runs on success and when closed without success.</summary>
public sealed class CallbackData
{
    public Action? Success { get; set; }
    public Action? Fail { get; set; }
}

/// <summary>The argument of a coin flight: its start (none: the top bar's default point) and what runs at its end.</summary>
public sealed class GainCoinData
{
    public Action? callback;
    public Vector3? pos;
}

/// <summary>The argument of the shop window: the coins the player lacks.</summary>
public sealed class ShopShowData
{
    public int needCoin;
}

/// <summary>The running game's flags and records; in memory only, its tree stays null and it is never saved.</summary>
public sealed class GameRunningData : BaseModel
{
    public const string ModelKey = "game_running_data";

    public bool isGaming;
    public bool isLogout = true;
    public bool isWaittingSDK;
    public bool isWatchCrownAd;
    public bool isAddUserPupopCount;
    private LastGameData _lastGameData = new(-1, -1, false);
    public LastHallData lastHallData = new();

    public GameRunningData(string? key = null, object? initData = null) : base(ModelKey)
    {
        _ = key;
        _ = initData;
    }

    public LastGameData lastGameData
    {
        get => _lastGameData;
        set => _lastGameData = value ?? new LastGameData(-1, -1, false);
    }

    /// <summary>
    /// Leaving the hall for a level: a fresh last-game record that keeps the crown level of the one it replaces,
    /// and the hall progress as it is now.
    /// </summary>
    public void OnLeaveHall(UserInfoModel record, int shownLevel, int crownLevel)
    {
        lastGameData = new LastGameData(-1, -1, false) { crownLevel = _lastGameData.crownLevel };
        lastHallData = LastHallData.FromRecord(record, shownLevel, crownLevel);
    }

    /// <summary>Leaving the hall for a level, with the level the hall shows and the crown level it keeps now.</summary>
    public void OnLeaveHall(UserInfoModel record)
    {
        var (shown, crown) = HallShown(record);
        OnLeaveHall(record, shown, crown);
    }

    /// <summary>
    /// Entering a level: one entered without the hall before it (a new player's first level, a level opened from
    /// the command line) keeps the hall progress as the record holds it now, so that the way back after a win
    /// starts from the level and chest stars of before the attempt instead of from an empty record.
    /// </summary>
    public void OnEnterLevel(UserInfoModel record)
    {
        if (lastHallData.level >= 0) return;
        var (shown, crown) = HallShown(record);
        lastHallData = LastHallData.FromRecord(record, shown, crown);
    }

    private static (int Shown, int Crown) HallShown(UserInfoModel record) => (
        Events.MasterMatchModel.HasInstance ? Events.MasterMatchModel.Instance.GetShowLevel() : record.currentLevel,
        Events.ActivityInfoModel.Current?.GetData("crown_reward") is not null ? record.GetInt("game", "crownData", "level") : -1);
}
