using TileBlast.Framework;

namespace TileBlast.Startup;

/// <summary>The facade hall and global code use for notices, windows and requests. One instance, made on first use.</summary>
public partial class HallFacade : AppFacade
{
    private static HallFacade? _instance;

    public static HallFacade Instance => _instance ??= new HallFacade();

    protected HallFacade() : base("Hall") => OnCreated();

    partial void OnCreated();

    internal static void ClearInstance() => _instance = null;

    /// <summary>The facade if one was made; null after <see cref="ClearInstance"/> (a forgotten facade's listeners went with it).</summary>
    internal static HallFacade? Existing => _instance;
}
