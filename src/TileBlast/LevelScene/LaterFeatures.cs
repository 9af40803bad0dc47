namespace TileBlast.LevelScene;

/// <summary>The in-level energy-meter events: none is scheduled while the feature is off.</summary>
public sealed class GameEventManager
{
    private static GameEventManager? _instance;
    public static GameEventManager Instance => _instance ??= new GameEventManager();

    public bool Started { get; private set; }

    public void Init() => Started = true;

    internal static void ResetInstance() => _instance = null;
}

/// <summary>
/// The daily-collect pickups: the kind counted today, the pieces picked up in the running level and the end of the
/// challenge (Unix ms); kind 0 and no pieces while the feature is off.
/// </summary>
public static class DailyCollectManager
{
    public static int collectType;
    public static int collectNum;
    public static long endTime;

    /// <summary>Kind, pieces and end back to the feature being off (tests, a new game).</summary>
    public static void Reset() => (collectType, collectNum, endTime) = (0, 0, 0);
}
