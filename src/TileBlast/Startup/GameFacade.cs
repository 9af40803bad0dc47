using TileBlast.Framework;

namespace TileBlast.Startup;

/// <summary>The level's facade. One instance, made on first use.</summary>
public partial class GameFacade : AppFacade
{
    private static GameFacade? _instance;

    public static GameFacade Instance => _instance ??= new GameFacade();

    protected GameFacade() : base("Game") { }

    internal static void ClearInstance() => _instance = null;
}
