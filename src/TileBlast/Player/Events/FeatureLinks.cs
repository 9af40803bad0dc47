using TileBlast.Engine;
using TileBlast.Framework;
using TileBlast.Protocol;

namespace TileBlast.Player;

/// <summary>
/// Where the feature models (events, matches, daily tasks, jigsaw, in-level events, ads, difficulty) reach the hall's
/// windows, the shell's login, the connection and the analytics records of other subsystems. Every link has a
/// working default or logs; the windows and the hall wire the rest when they exist, tests replace them.
/// </summary>
public static class FeatureLinks
{
    /// <summary>Opens a window by its class name with its arguments (the window factory wires it).</summary>
    public static Action<string, object?[]> OpenWindow { get; set; } = DefaultOpenWindow;

    /// <summary>The hall's task queue goes on with its next step (the flag forces it).</summary>
    public static Action<bool> DoNextTask { get; set; } = _ => Log.Debug("hall task queue: no hall yet");

    /// <summary>Starts a new login of the shell (the flag is the shell's own).</summary>
    public static Action<bool> Login { get; set; } = _ => Log.Debug("login: no shell yet");

    /// <summary>Whether the socket to the game server is open.</summary>
    public static Func<bool> IsConnected { get; set; } = TCP.IsConnected;

    /// <summary>The text of a word-table key in the current language.</summary>
    public static Func<string, string> Word { get; set; } = Framework.Word.GetWord;

    /// <summary>Queues a top tip with its arguments on the hall's top-tip queue.</summary>
    public static Action<object?[]> QueueTopTip { get; set; } = DefaultQueueTopTip;

    /// <summary>The analytics record of a change of the ads segment (its new serial).</summary>
    public static Action<string> LogAdLayerChange { get; set; } = DefaultLogAdLayerChange;

    /// <summary>The analytics record of a main-level start with its difficulty.</summary>
    public static Action<DifficultyEntryRecord> LogEnterLevelDiff { get; set; } = DefaultLogEnterLevelDiff;

    public const int BI_GAME_AD_LAYER_CHANGE = 204360067;
    public const int BI_ENTER_LEVEL_DIFF = 204362025;

    private static void DefaultOpenWindow(string window, object?[] args) => Log.Info("window not available: " + window);

    private static void DefaultQueueTopTip(object?[] args) =>
        TopTipWindowTaskHelper.AddTask(() => OpenWindow("TopTipWindow", args));

    private static void DefaultLogAdLayerChange(string sn)
    {
        var record = BIClientLog.NewRecord();
        record["ad_sn"] = sn;
        BIClientLog._SendBiLogWithUserInfo(BI_GAME_AD_LAYER_CHANGE, record);
    }

    private static void DefaultLogEnterLevelDiff(DifficultyEntryRecord e)
    {
        var record = BIClientLog.NewRecord();
        record["userLayer"] = e.UserLayer;
        record["abilityGroup"] = e.AbilityGroup;
        record["diffScore"] = e.DiffScore;
        record["dayScore"] = e.DayScore;
        record["levelScore"] = e.LevelScore;
        record["recurScore"] = e.RecurScore;
        record["daySwitch"] = BIClientLog.Text(e.DaySwitch);
        record["abilityStatus"] = BIClientLog.Text(e.AbilityStatus);
        record["passLevelStatus"] = BIClientLog.Text(e.PassLevelStatus);
        record["levelVersion"] = e.LevelConfigVersion;
        record["dayVersion"] = e.DayConfigVersion;
        record["from_name"] = e.FromName;
        record["totalScore"] = BIClientLog.Text(e.TotalScore);
        record["difflevel"] = BIClientLog.Text(e.DiffLevel);
        record["level_version"] = e.LevelVersion;
        BIClientLog._SendBiLogWithUserInfo(BI_ENTER_LEVEL_DIFF, record);
    }

    /// <summary>Puts every link back to its default (tests, a full restart).</summary>
    public static void Reset()
    {
        OpenWindow = DefaultOpenWindow;
        DoNextTask = _ => Log.Debug("hall task queue: no hall yet");
        Login = _ => Log.Debug("login: no shell yet");
        IsConnected = TCP.IsConnected;
        Word = Framework.Word.GetWord;
        QueueTopTip = DefaultQueueTopTip;
        LogAdLayerChange = DefaultLogAdLayerChange;
        LogEnterLevelDiff = DefaultLogEnterLevelDiff;
    }
}

/// <summary>What the difficulty logs at a main-level start, in the record's order.</summary>
public sealed record DifficultyEntryRecord(
    string UserLayer, string AbilityGroup, string DiffScore, string DayScore, string LevelScore, string RecurScore,
    bool DaySwitch, int AbilityStatus, int PassLevelStatus, string LevelConfigVersion, string DayConfigVersion,
    string FromName, int TotalScore, int DiffLevel, string LevelVersion);
