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
