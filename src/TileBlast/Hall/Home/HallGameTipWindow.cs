using TileBlast.Framework;

namespace TileBlast.Hall;

/// <summary>The level start popup between the hall and a level: boosters, the start ad, and the life it takes.</summary>
public class HallGameTipWindow : BaseWindow
{
    public static readonly string resourceFile = "prefabs/hall_prefabs/pupop_start_booster";

    /// <summary>True in the level-failed window, which reuses this popup with the fail keys.</summary>
    public bool isFailWindow;
}

/// <summary>Reports a lost level, offers the retry and the crown ad, and returns to the hall.</summary>
public class GameFailedWindow : HallGameTipWindow
{
    public static new readonly string resourceFile = "pupop_fail";
    public static new readonly string resourceSkin = "ViewSkin";
}

/// <summary>Offers a refill when the player has no lives.</summary>
public class HallOutOfLivesWindow : BaseWindow
{
    public static readonly string resourceFile = "prefabs/hall_prefabs/pupop_outoflives";
}
