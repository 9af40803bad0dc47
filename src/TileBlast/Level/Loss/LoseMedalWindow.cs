using TileBlast.Framework;

namespace TileBlast.LevelScene;

/// <summary>The last chance to keep the crown before the player leaves or retries a lost level.</summary>
public class LoseMedalWindow : BaseWindow
{
    public static readonly string resourceFile = "pupop_lose_medal";
    public static new readonly string resourceSkin = "ViewSkin";
}
