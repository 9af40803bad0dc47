
using TileBlast.Engine.Core;

namespace TileBlast.Hall.Return;

/// <summary>
/// What the hall return sequence asks of the aquarium, which is not built yet. Each link has a harmless default: the
/// aquarium has no level pearls to give.
/// </summary>
public static class HallReturnLinks
{
    /// <summary>The aquarium has the pearls of a won level to give (argument: the number of levels).</summary>
    public static Func<int, bool> CanGetLevelPearls { get; set; } = _ => false;

    /// <summary>Grants the aquarium's pearls of won levels (argument: the number of levels).</summary>
    public static Action<int> AddLevelPearls { get; set; } = _ => Log.Info("aquarium level pearls: not built");

    public static void Reset()
    {
        CanGetLevelPearls = _ => false;
        AddLevelPearls = _ => Log.Info("aquarium level pearls: not built");
    }
}
