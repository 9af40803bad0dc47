using TileBlast.Framework;

namespace TileBlast.Startup;

/// <summary>The shell: start-up, login and session. One instance, made on first use.</summary>
public partial class ShellFacade : AppFacade
{
    private static ShellFacade? _instance;

    public static ShellFacade Instance => _instance ??= new ShellFacade();

    protected ShellFacade() : base("Shell") { }

    /// <summary>The SDK's last anti-addiction record; none until one arrives (for an account the game server has not verified).</summary>
    public Newtonsoft.Json.Linq.JToken? antiAddictionData;

    /// <summary>Forgets the instance (tests, a full restart).</summary>
    internal static void ClearInstance() => _instance = null;
}
